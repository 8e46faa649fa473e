/*
 * Writes values to the store before the game starts, then checks what Preferences, the log and the
 * level selection make of them. Odd and Unlocks supply the cases, and Read picks the property that
 * belongs to a key. The last test uses the bare ManagerFixture to see a win counted from a
 * negative unlock.
 */
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;

namespace Rendezvous.Tests.Play;

/// <summary>Values in the store that no control of the game writes: read as the nearest sensible end (sound and music as on), said once.</summary>
public sealed class StoredValueTests
{
    /// <summary>
    /// Range values go to the nearer end: an unlock of 21 reads as 20 and -1 as 0. The switches do
    /// not: music stored as 7 reads as 0, not 1.
    /// </summary>
    public static TheoryData<string, int, int> Odd => new()
    {
        // key, stored, read as
        { Preferences.UnlockLevelKey, int.MaxValue, 20 },
        { Preferences.UnlockLevelKey, 21, 20 },
        { Preferences.UnlockLevelKey, -1, 0 },
        { Preferences.UnlockLevelKey, int.MinValue, 0 },
        { Preferences.QualityKey, 4, 3 },
        { Preferences.QualityKey, -2, 0 },
        // Sound and music are off only at 1: any other value is on.
        { Preferences.SoundKey, 2, 0 },
        { Preferences.SoundKey, -1, 0 },
        { Preferences.MusicKey, 7, 0 },
        { Preferences.MusicKey, int.MinValue, 0 },
        { Preferences.ScoreKey, -100, 0 },
        { Preferences.ScoreKey, int.MaxValue, Preferences.MaxScore },
    };

    /// <summary>
    /// Any key not named here falls through to the score, so a new case for another key needs its
    /// own arm.
    /// </summary>
    private static int Read(Preferences p, string key) => key switch
    {
        Preferences.UnlockLevelKey => p.UnlockLevel,
        Preferences.QualityKey => p.Quality,
        Preferences.SoundKey => p.Sound,
        Preferences.MusicKey => p.Music,
        _ => p.Score,
    };

    [Theory]
    [MemberData(nameof(Odd))]
    public void An_odd_stored_value_reads_as_the_nearest_end_with_one_warning(string key, int stored, int readAs)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app => app.Store.SetInt(key, stored));
        game.Frames(3);

        // Each access loads a new object, so five reads would give five warnings if every load
        // reported the value.
        for (int i = 0; i < 5; i++) Assert.Equal(readAs, Read(Preferences.Instance, key));
        // Single fails on no match as well as on two. The warning must name both the key and the
        // stored number.
        Assert.Single(game.App.Log.Recent, r => r.Level == LogLevel.Warning && r.Message.Contains(key) && r.Message.Contains(stored.ToString()));

        // The next write of any value puts the sensible one back.
        Preferences.Instance.Level = 3;
        // Saving the level rewrites the other values as they were read, so a stored unlock of 21
        // becomes 20 here.
        Assert.Equal(readAs, game.App.Store.GetInt(key));
    }

    [Fact]
    public void Values_the_controls_write_are_read_as_written_and_not_reported()
    {
        // Unlock 20 and quality 3 are the highest accepted values, so a limit set one too low
        // would fail here.
        var values = new[] { (Preferences.UnlockLevelKey, 20), (Preferences.QualityKey, 3), (Preferences.SoundKey, 1), (Preferences.MusicKey, 1), (Preferences.ScoreKey, 0) };
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            foreach (var (key, value) in values) app.Store.SetInt(key, value);
        });
        game.Frames(3);

        foreach (var (key, value) in values) Assert.Equal(value, Read(Preferences.Instance, key));
        // Rejects warnings from any source, so an unrelated one during start-up also fails this
        // test.
        Assert.DoesNotContain(game.App.Log.Recent, r => r.Level == LogLevel.Warning);
    }

    /// <summary>
    /// The last open level is the corrected unlock plus one, at most 20: 4 opens level 5, -5 counts
    /// as 0 and opens level 1, and the largest int counts as 20.
    /// </summary>
    public static TheoryData<int, int> Unlocks => new()
    {
        { int.MaxValue, 20 },
        { -5, 1 },
        { 4, 5 },
    };

    [Theory]
    [MemberData(nameof(Unlocks))]
    public void The_level_selection_opens_up_to_the_level_after_the_unlock(int stored, int lastOpen)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.UnlockLevelKey, stored);
            // With a player already chosen, Play leads to the level selection; otherwise the
            // player selection would come first.
            app.Store.SetInt(SaveDataScript.PlayerSelectKey, 1);
        });
        game.Frames(2);
        game.Press("Canvas/MainMenuPanel/PlayButton");
        game.Frames(1);

        Assert.True(game.Get<Button>($"Canvas/LevelSelectionPanel/Level{lastOpen}").Interactable);
        // Level 20 has no level after it, so the closed neighbour is checked only below that.
        if (lastOpen < 20) Assert.False(game.Get<Button>($"Canvas/LevelSelectionPanel/Level{lastOpen + 1}").Interactable);
    }

    [Fact]
    public void A_negative_unlock_grows_again_when_level_one_is_won()
    {
        using var game = ManagerFixture.Start(level: 1, unlockLevel: -3);
        game.Frames(2);

        Rendezvous.Play.GameManager.instance!.LevelComplete();

        // The stored -3 counts as 0, so the win gives 1. Adding one to the raw value would give -2
        // and leave level 2 closed.
        Assert.Equal(1, Preferences.Instance.UnlockLevel);
        Assert.Equal(1, game.App.Store.GetInt(Preferences.UnlockLevelKey));
    }
}
