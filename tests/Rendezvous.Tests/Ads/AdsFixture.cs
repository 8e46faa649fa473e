using Rendezvous.Ads;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Rendezvous.Scenes;

namespace Rendezvous.Tests.Ads;

/// <summary>
/// A small front end with the ad manager: a "Canvas" of seven children whose last is the no-video
/// panel, a get-coins button, and a way to another scene and back. The test networks run with the
/// settings a test gives.
/// </summary>
internal static class AdsFixture
{
    public const string Menu = SceneNames.MainMenu;
    public const string Elsewhere = "Elsewhere";
    public const string NoVideoPanel = "Canvas/NoVideoPanel";
    public const string GetCoins = "Canvas/GetCoinsButton";

    public static HeadlessGame Start(AdSettings? settings = null, bool testAds = true, string? dataPath = null, Action<App>? before = null)
    {
        var definition = new GameDefinition
        {
            Title = "Ads test",
            FirstScene = Menu,
            RegisterScenes = scenes =>
            {
                scenes.Register(Menu, BuildMenu);
                scenes.Register(Elsewhere, s =>
                {
                    var canvas = UiKit.Canvas(s);
                    UiKit.Button(s, canvas, "BackButton", "Back", 0.5f, 0.5f, 0, 0, 200, 60, () => s.App.Scenes.LoadScene(Menu));
                });
            },
            ResetStatics = GameStatics.ResetAll,
        };
        return HeadlessGame.Start(definition, dataPath: dataPath, seed: 5, beforeFirstScene: app =>
        {
            before?.Invoke(app);
            if (testAds) app.AdNetworks.TurnOn(settings ?? AdSettings.Default);
        });
    }

    private static void BuildMenu(Scene s)
    {
        var canvas = UiKit.Canvas(s);
        for (int i = 0; i < AdsSDK.NoVideoPanelIndex - 2; i++) UiKit.Group(s, canvas, "Filler" + i);
        UiKit.Button(s, canvas, "GetCoinsButton", "Get coins", 0.5f, 0.5f, 0, 100, 240, 60, () => AdsSDK.Request(a => a.ShowRewardedVideoAd()));
        UiKit.Button(s, canvas, "AwayButton", "Away", 0.5f, 0.5f, 0, 200, 240, 60, () => s.App.Scenes.LoadScene(Elsewhere), shortcut: Key.N);
        var panel = UiKit.Screen(s, canvas, "NoVideoPanel", new Color(0, 0, 0, 0.8f));
        UiKit.Label(s, panel, "Text", "No video is available right now.", 0.5f, 0.5f, 0, 0, 600, 60);
        UiKit.Button(s, panel, "CloseButton", "OK", 0.5f, 0.5f, 0, 80, 160, 56, () => panel.SetActive(false));
        AdsBuilder.AddTo(s);
    }

    /// <summary>Every kind of every network behaves as the default, except those given.</summary>
    public static AdSettings With(params (string Network, string Kind, AdBehaviour Behaviour)[] changes)
    {
        var settings = AdSettings.Default;
        foreach (var (network, kind, behaviour) in changes) settings = settings.With(network, kind, behaviour);
        return settings;
    }

    public static readonly AdBehaviour Never = new() { Fill = AdFill.Never };
    public static AdBehaviour Fails(string message) => new() { Fill = AdFill.Fails, Seconds = 0.5f, Message = message };

    public static AdScreen Screen(this HeadlessGame game) => game.App.AdNetworks.Screen;
    public static AdsSDK Manager => AdsSDK.instance ?? throw new InvalidOperationException("no ad manager");
    public static int Coins(this HeadlessGame game) => game.App.Store.GetInt(Preferences.ScoreKey);

    public static List<string> Lines(this HeadlessGame game, LogLevel? level = null) =>
        game.App.Log.Recent.Where(l => level is null || l.Level == level).Select(l => l.Message).ToList();

    /// <summary>Clicks one of the full-screen ad's buttons with the mouse, as a player does.</summary>
    public static void ClickClose(this HeadlessGame game) => game.ClickAt(game.Screen().CloseButtonRect.Center);
    public static void ClickSkip(this HeadlessGame game) => game.ClickAt(game.Screen().SkipButtonRect.Center);

    /// <summary>Watches the video on screen to its end and closes it.</summary>
    public static void WatchToTheEnd(this HeadlessGame game)
    {
        game.Until(() => game.Screen().FullScreen is { HasEnded: true }, 120, "the video ends");
        game.ClickClose();
        game.Frames(2);
    }
}
