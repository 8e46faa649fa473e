/*
 * Assembles the extras room in one pass: a camera, a canvas with a title card and a back button,
 * then one object for each component that gives the room its behaviour. Build only creates and
 * connects these; the components do the work afterwards. Styles supplies the colours of the file
 * window as a component of its own.
 */
using Rendezvous.Audio;
using Rendezvous.Frontend;
using Rendezvous.Languages;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// A quiet room off the main menu: the game's own little tune plays on a loop, and Space opens a
/// window that browses the player's folders for a text file. Escape or Back returns to the menu.
/// </summary>
public static class ExtrasScene
{
    public static void Build(Scene scene)
    {
        // The time scale belongs to the app and not to this scene, so a slowed or paused value
        // from before would otherwise carry over.
        scene.App.Time.TimeScale = 1f;
        var camera = scene.Create("ExtrasCamera");
        camera.AddComponent(new Camera { Background = Color.FromHex("1f1830") });

        var canvas = UiKit.Canvas(scene);
        // The backdrop is shown at once and covers the whole screen, so it must let the pointer
        // through.
        UiKit.Screen(scene, canvas, "Backdrop", Color.FromHex("221a36"), active: true).GetComponent<Image>()!.BlocksPointer = false;
        var card = UiKit.Box(scene, canvas, "Card", 0.5f, 0.5f, 0, 40, 720, 300, UiKit.PanelColor, 18);
        card.BlocksPointer = false;
        UiKit.Label(scene, card.GameObject, "Title", Strings.Get("menu.extras"), 0.5f, 0f, 0, 50, 600, 70, size: 56, bold: true, color: Color.FromHex("ffb3c8"));
        var about = UiKit.Label(scene, card.GameObject, "About",
            Strings.Get("extras.about"),
            0.5f, 0f, 0, 160, 640, 110, size: 22);
        about.Wrap = true;
        // Starts empty and is handed to ExtrasNowPlaying at the end of Build, which holds the
        // reference to it.
        var nowPlaying = UiKit.Label(scene, canvas, "NowPlaying", "", 0f, 1f, 24, -30, 900, 40, size: 22, align: TextAlign.Left,
            color: Color.FromHex("c9c2d8"));
        // Escape is bound to the same action as a click. App.Current is read when the button is
        // used, not while the scene is built.
        UiKit.Button(scene, canvas, "BackButton", Strings.Get("common.plainBack"), 1f, 1f, -20, -20, 160, 56,
            () => Ads.BannerAway.BackToMenu(App.Current!), UiKit.Muted, Key.Escape);

        scene.Create("AudioController").AddComponent<AudioController>();
        scene.Create("MenuMusicHush").AddComponent<MenuMusicHush>();
        scene.Create("BannerAway").AddComponent<Ads.BannerAway>();
        scene.Create("FileSelectorStyles").AddComponent(Styles());
        scene.Create("FileSelectorExample").AddComponent<FileSelectorExample>();
        scene.Create("NowPlaying").AddComponent(new ExtrasNowPlaying { label = nowPlaying });
    }

    /// <summary>The file window in the menu's colours.</summary>
    private static FileSelectorStyles Styles()
    {
        // Starts from a new default skin, so whatever is not overridden below keeps the default
        // look.
        var skin = GuiSkin.CreateDefault();
        var window = new GuiStyle(skin.Window) { FontSize = 22 };
        window.Normal.Background = new Color(0.1f, 0.08f, 0.16f, 1f);
        window.Normal.Border = Color.FromHex("e8577a");
        var button = new GuiStyle(skin.Button);
        button.Normal.Background = Color.FromHex("3b4f8f");
        // Hover and active states are replaced whole, so they must name their text colour too,
        // whereas the normal state only has its background changed.
        button.Hover = new GuiStyleState { Background = Color.FromHex("4a6fd1"), TextColor = Color.White };
        button.Active = new GuiStyleState { Background = Color.FromHex("2d3d70"), TextColor = Color.White };
        var title = new GuiStyle(skin.Label) { Bold = true, FontSize = 18 };
        title.Normal.TextColor = Color.FromHex("ffb3c8");
        // Labels and text fields are left null, so this scene supplies no style for them.
        return new FileSelectorStyles
        {
            windowStyle = window,
            buttonStyle = button,
            titleStyle = title,
            labelStyle = null,
            textFieldStyle = null,
        };
    }
}
