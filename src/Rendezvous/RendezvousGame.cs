using Rendezvous.Platform;
using Rendezvous.Scenes;

namespace Rendezvous;

/// <summary>The game as the platform sees it: its scenes and its process-wide values.</summary>
public static class RendezvousGame
{
    public const string Title = "Rendezvous";

    /// <summary>The version the build stamped on the game, without the source revision the build adds after a "+".</summary>
    public static string Version { get; } = ReadVersion();

    private static string ReadVersion()
    {
        var stamped = typeof(RendezvousGame).Assembly
            .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
            .OfType<System.Reflection.AssemblyInformationalVersionAttribute>()
            .FirstOrDefault()?.InformationalVersion;
        if (string.IsNullOrEmpty(stamped)) return "0";
        int plus = stamped.IndexOf('+', StringComparison.Ordinal);
        return plus < 0 ? stamped : stamped[..plus];
    }

    public static GameDefinition Definition { get; } = new()
    {
        Title = Title,
        Version = Version,
        FirstScene = SceneNames.MainMenu,
        RegisterScenes = RegisterScenes,
        ResetStatics = GameStatics.ResetAll,
        ApplySettings = app =>
        {
            Progress.StoredQuality.Apply(app);
            Frontend.KeyBindings.Apply(app);
            Progress.StoredDisplay.Apply(app);
            Languages.Strings.Apply(app);
            // The window puts its font's own measure in place of this when it opens.
            app.Gui.TextMeasure ??= Scenes.TextEstimate.Width;
        },
    };

    private static void RegisterScenes(SceneManager scenes)
    {
        scenes.Register(DemoScene.Name, DemoScene.Build);
        scenes.Register(PeopleSheet.Name, PeopleSheet.Build);
        scenes.Register(PeopleSheet.FacesName, PeopleSheet.BuildFaces);
        scenes.Register(SceneNames.MainMenu, FrontEndScenes.BuildMainMenu);
        scenes.Register(SceneNames.Loading, FrontEndScenes.BuildLoading);
        scenes.Register(SceneNames.GamePlay, scene =>
        {
            GamePlayScene.Build(scene);
            scene.Create("PlayKeys").AddComponent<Play.PlayKeys>();
            Play.SoundCaptions.Build(scene);
        });
        scenes.Register(SceneNames.Extras, ExtrasScene.Build);
        scenes.Register(SceneNames.Memory, MemoryScene.Build);
    }
}

/// <summary>
/// The one place that puts every process-wide value of the game back to its start; the app calls it
/// when it starts and when it ends. A static left out of it fails the static-state test.
/// </summary>
public static class GameStatics
{
    public static void ResetAll()
    {
        Progress.Preferences.ResetStatics();
        Play.GameManager.ResetStatics();
        Play.CarTriggerScript.ResetStatics();
        Ads.AdsSDK.ResetStatics();
        Story.FadePanelScript.ResetStatics();
        Audio.FileSelector.ResetStatics();
        Progress.SaveDataScript.ResetStatics();
        Frontend.PlayerSelection.ResetStatics();
        Story.WaterImageMover.ResetStatics();
        Frontend.MenuManager.ResetStatics();
        Languages.Strings.ResetStatics();
    }
}
