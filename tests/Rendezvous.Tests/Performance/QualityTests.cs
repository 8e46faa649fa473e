/*
 * Follows the quality setting from the stored number to the platform's level, and checks the text
 * forms of a quality and of the countdown. The first two tests run a headless game and read its
 * services, store and log; the others call Quality.Parse and GameManager.FormatTime directly.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Performance;

public sealed class QualityTests
{
    /// <summary>
    /// Levels run from 1 to 3. A stored 0 also ends at Medium but without a warning, while 9 and -1
    /// fall back to Medium with one.
    /// </summary>
    public static TheoryData<int, int, bool> StoredQualities => new()
    {
        // stored "_quality", the level the platform starts at, whether a warning is logged
        { 0, Quality.Medium, false },
        { 1, Quality.Low, false },
        { 2, Quality.Medium, false },
        { 3, Quality.High, false },
        { 9, Quality.Medium, true },
        { -1, Quality.Medium, true },
    };

    [Theory]
    [MemberData(nameof(StoredQualities))]
    public void The_saved_quality_reaches_the_platform_when_the_game_starts(int stored, int level, bool warned)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app => app.Store.SetInt(Preferences.QualityKey, stored));
        // The restart comes before the checks, so they cover a start that finds the number already
        // in the store.
        game.Restart();
        Assert.Equal(level, game.App.Services.QualityLevel);
        Assert.Equal(warned, game.App.Log.Recent.Any(l => l.Level == LogLevel.Warning && l.Message.Contains("_quality")));
        // Starting never writes the store: a value that is not a level stays for the settings panel to mend.
        Assert.Equal(stored, game.App.Store.GetInt(Preferences.QualityKey));
    }

    [Fact]
    public void Dropdown_entry_i_is_quality_level_i_plus_one_and_a_level_out_of_range_is_clamped()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        var services = game.App.Services;
        Assert.Equal(new[] { "Low", "Medium", "High" }, services.QualityNames);
        // Names count from 0 and levels from 1, so entry 0, set as level 1, must read back as Low.
        for (int i = 0; i < services.QualityNames.Count; i++)
        {
            services.QualityLevel = i + 1;
            Assert.Equal(services.QualityNames[i], Quality.Name(services.QualityLevel));
        }
        // The setter clamps rather than throws: 0 rises to 1 and 7 drops to 3.
        services.QualityLevel = 0;
        Assert.Equal(Quality.Low, services.QualityLevel);
        services.QualityLevel = 7;
        Assert.Equal(Quality.High, services.QualityLevel);
    }

    /// <summary>
    /// Parsing ignores case and outer spaces, and gives null for a number past 3, an unknown word
    /// or no text.
    /// </summary>
    [Theory]
    [InlineData("low", Quality.Low)]
    [InlineData("Medium", Quality.Medium)]
    [InlineData(" HIGH ", Quality.High)]
    [InlineData("2", Quality.Medium)]
    [InlineData("4", null)]
    [InlineData("ultra", null)]
    [InlineData("", null)]
    public void A_quality_is_read_by_name_or_number(string text, int? level) => Assert.Equal(level, Quality.Parse(text));

    /// <summary>
    /// Minutes are printed unpadded and may pass 99 or be negative; seconds take two digits.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0:00")]
    [InlineData(2, 5, "2:05")]
    [InlineData(10, 0, "10:00")]
    [InlineData(99, 59, "99:59")]
    [InlineData(100, 0, "100:00")]
    [InlineData(-1, 30, "-1:30")]
    public void The_countdown_texts_read_as_before(int minutes, int seconds, string text)
    {
        Assert.Equal(text, GameManager.FormatTime(minutes, seconds));
        // Made once: the same text object every second of every level.
        if (minutes is >= 0 and <= ClockTexts.MaxMinutes) Assert.Same(GameManager.FormatTime(minutes, seconds), GameManager.FormatTime(minutes, seconds));
    }
}
