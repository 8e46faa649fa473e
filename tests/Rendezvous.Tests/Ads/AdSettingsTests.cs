/*
 * Checks how ad settings are read and how the command line turns test ads on or off.
 * AdSettings.Load takes the shipped file and an optional player's file laid over it; a player's
 * file with a mistake costs one warning and leaves the defaults in force. One test follows that
 * path through a running game, with the file placed in its data folder.
 */
using Rendezvous.Desktop;
using Rendezvous.Platform;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Ads;

public class AdSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the folder and the log are not shared,
    /// and a count of warnings covers one case only.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rendezvous-adsettings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new((string?)null, toConsole: false);

    public AdSettingsTests() => Directory.CreateDirectory(_dir);

    private static string Shipped => Path.Combine(AppContext.BaseDirectory, "content", AdsBuilder.SettingsFile);

    private string Write(string text)
    {
        string path = Path.Combine(_dir, "ads.json");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void TheShippedSettingsReadCleanlyAndFillEveryKind()
    {
        var settings = AdSettings.Load(Shipped, null, _log);
        Assert.DoesNotContain(_log.Recent, l => l.Level != LogLevel.Information);
        // Walks AdSettings.Kinds instead of a fixed list, so a kind added there is checked here
        // too.
        foreach (var (network, kinds) in AdSettings.Kinds)
            foreach (string kind in kinds)
                Assert.Equal(AdFill.Fills, settings.For(network, kind).Fill);
    }

    [Theory]
    [InlineData("{ \"admob\": { \"banner\": ", "not valid JSON")]
    [InlineData("[1, 2]", "the top level must be an object")]
    [InlineData("{ \"adcolony\": {} }", "unknown network \"adcolony\"")]
    [InlineData("{ \"admob\": { \"popup\": {} } }", "unknown ad kind \"admob.popup\"")]
    [InlineData("{ \"admob\": { \"banner\": { \"fill\": \"sometimes\" } } }", "admob.banner.fill must be one of")]
    [InlineData("{ \"videoAdNetwork\": { \"video\": { \"seconds\": -3 } } }", "videoAdNetwork.video.seconds must be a number from 0")]
    [InlineData("{ \"videoAdNetwork\": { \"video\": { \"end\": 2 } } }", "videoAdNetwork.video.end must be one of")]
    [InlineData("{ \"audienceNetwork\": { \"banner\": { \"colour\": \"red\" } } }", "unknown field \"audienceNetwork.banner.colour\"")]
    public void ABadSettingsFileIsNamedInTheLogAndTheDefaultsStand(string text, string fault)
    {
        string path = Write(text);
        var settings = AdSettings.Load(Shipped, path, _log);

        // Single also requires that one mistake gives one warning, not a chain of them.
        var warning = Assert.Single(_log.Recent, l => l.Level == LogLevel.Warning);
        Assert.Contains(path, warning.Message);
        Assert.Contains(fault, warning.Message);
        Assert.EndsWith("using the default ad settings", warning.Message);
        // In the "sometimes" case the faulty entry is admob.banner itself, and it must still equal
        // the shipped one.
        Assert.Equal(AdSettings.Load(Shipped, null, _log).For(AdSettings.AdMob, "banner"), settings.For(AdSettings.AdMob, "banner"));
    }

    [Fact]
    public void ThePlayersFileChangesOnlyTheKindsItNames()
    {
        // The first line is a comment, which strict JSON forbids, so this also holds the reader to
        // accepting comments.
        string path = Write("""
            // AdMob's banner is out today
            { "admob": { "banner": { "fill": "fails", "seconds": 0.5, "message": "No fill" } } }
            """);
        var shipped = AdSettings.Load(Shipped, null, _log);
        var settings = AdSettings.Load(Shipped, path, _log);

        Assert.Equal(new AdBehaviour { Fill = AdFill.Fails, Seconds = 0.5f, Message = "No fill" }, settings.For(AdSettings.AdMob, "banner"));
        Assert.Equal(shipped.For(AdSettings.VideoAdNetwork, "video"), settings.For(AdSettings.VideoAdNetwork, "video"));
    }

    [Fact]
    public void TheGameStartsWithABadFileAndShowsTheDefaultAds()
    {
        // The fixture's own TurnOn runs after this callback and would put AdSettings.Default in
        // place of what was read, hence testAds: false. The file has to be written before
        // StartTestNetworks reads it.
        using var game = AdsFixture.Start(testAds: false, before: app =>
        {
            File.WriteAllText(Path.Combine(app.Services.DataPath, AdsBuilder.SettingsFile), "{ \"admob\": 42 }");
            AdsBuilder.StartTestNetworks(app);
        });
        game.Seconds(2);

        Assert.Contains(AdsFixture.Lines(game, LogLevel.Warning), l => l.Contains("ads.json: admob must be an object of ad kinds"));
        Assert.Single(game.App.AdNetworks.Screen.Banners);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("--ads test", true)]
    [InlineData("--ads off", false)]
    [InlineData("--ads=off", false)]
    public void TheAdsFlagChoosesTestAdsOrNone(string line, bool testAds)
    {
        // Splitting an empty string gives one empty argument, not none, so the case without flags
        // is built separately. It expects test ads to be on.
        var args = line.Length == 0 ? Array.Empty<string>() : line.Split(' ');
        var result = CommandLine.Parse(args, _ => "/home/ada");
        Assert.Null(result.Error);
        Assert.Equal(testAds, result.Options!.TestAds);
    }

    [Theory]
    [InlineData("--ads live")]
    [InlineData("--ads")]
    [InlineData("--ads off --ads test")]
    public void AMistakeWithTheAdsFlagIsReported(string line)
    {
        // The three mistakes are an unknown value, a missing value and a repeated flag. The repeat
        // is refused, so the last one does not simply win.
        var result = CommandLine.Parse(line.Split(' '), _ => "/home/ada");
        Assert.NotNull(result.Error);
        Assert.Equal(CommandLine.UsageExitCode, result.ExitCode);
    }

    public void Dispose()
    {
        _log.Dispose();
        // Cleaning up is best effort: a folder that can't be deleted must not fail a test that
        // passed.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }
}
