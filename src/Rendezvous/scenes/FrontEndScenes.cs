using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The main menu, and the loading screen between the menu and a level.</summary>
public static class FrontEndScenes
{
    public const int LevelCount = Content.GameNumbers.LevelCount;

    public static void BuildMainMenu(Scene scene)
    {
        MainMenuBuilder.Build(scene, LevelCount);
        AdsBuilder.AddTo(scene);
        AddMusic(scene);
    }

    /// <summary>
    /// The music object. Every scene brings one, so the music plays whichever scene a run starts
    /// in; the first one is kept for the whole run and the later copies remove themselves.
    /// </summary>
    public static void AddMusic(Scene scene)
    {
        var music = scene.Create("Music");
        music.AddComponent(new Sound());
        music.AddComponent(new AudioSource { clip = MenuSounds.Music, loop = true, playOnAwake = true, volume = 0.55f, group = AudioGroup.Music });
    }

    public static void BuildLoading(Scene scene)
    {
        var camera = scene.Create("LoadingCamera");
        camera.AddComponent(new Camera { Background = Color.FromHex("1b1626") });
        var canvas = UiKit.Canvas(scene);
        UiKit.Label(scene, canvas, "Title", Strings.Get("loading.title"), 0.5f, 0.5f, 0, -80, 700, 60, size: 40, bold: true);
        UiKit.Box(scene, canvas, "BarBack", 0.5f, 0.5f, 0, 0, 620, 34, UiKit.PanelColor, 17);
        var fill = scene.Create("Fill", canvas);
        var image = fill.AddComponent(new Image { Color = UiKit.Accent, CornerRadius = 17, FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        image.At(0.5f, 0.5f, 0, 0, 620, 34);
        var pct = UiKit.Label(scene, canvas, "Percentage", "0%", 0.5f, 0.5f, 0, 50, 300, 40, size: 26);
        scene.Create("Loader").AddComponent(new Loading { fillImage = image, percentage = pct, ShowAds = true });
        AddMusic(scene);
    }
}
