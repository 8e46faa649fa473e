using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Story;

namespace Rendezvous.Tests.Play;

/// <summary>A fresh install is not a fault: its first level logs no warning, only the lines play always writes.</summary>
public sealed class FreshInstallLogTests
{
    public static TheoryData<int, int, bool> Stores => new()
    {
        // PlayerSelect, PlayerColor stored (0: none, as on a fresh install), and whether that is worth a warning
        { 0, 0, false },
        { 2, 3, false },
        { 7, 0, true },
        { 1, 9, true },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Only_a_stored_choice_past_the_end_is_reported(int select, int colour, bool warned)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: "GamePlay", seed: 1, beforeFirstScene: app =>
        {
            app.Store.SetInt("_Level", 1);
            if (select != 0) app.Store.SetInt("PlayerSelect", select);
            if (colour != 0) app.Store.SetInt("PlayerColor", colour);
            // Set up the moment: a bad answer, so the closing figures and the after-play ad both come.
            EndingPreview.Request(2, quitAtLastShot: false);
        });
        game.Until(() => game.IsActive("Canvas/GameOverPanel"), maxSeconds: 60, what: "the loss panel");
        game.Seconds(2);

        var lines = game.App.Log.Recent;
        Assert.Equal(warned, lines.Any(r => r.Level == LogLevel.Warning));
        if (warned) Assert.All(lines.Where(r => r.Level == LogLevel.Warning), r => Assert.Contains(select == 7 ? "7" : "9", r.Message));
        // The closing figures' own line, the stored number alone, is kept as play has always written it.
        Assert.Contains(lines, r => r.Message == select.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }
}
