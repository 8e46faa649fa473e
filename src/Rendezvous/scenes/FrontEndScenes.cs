using Rendezvous.Frontend;
using Rendezvous.Platform;
using Rendezvous.Progress;

namespace Rendezvous.Scenes;

/// <summary>The main menu with its level grid, and the loading screen between the menu and a level.</summary>
public static class FrontEndScenes
{
    public const int LevelCount = 20;

    public static void BuildMainMenu(Scene scene)
    {
        scene.App.Time.TimeScale = 1f;
        var camera = scene.Create("MenuCamera", null, new System.Numerics.Vector3(0, 3, -8));
        camera.AddComponent(new Camera { Background = Color.FromHex("2a1f3d") });

        var canvas = UiKit.Canvas(scene);
        UiKit.Screen(scene, canvas, "Backdrop", Color.FromHex("2b2140"), active: true).GetComponent<Image>()!.BlocksPointer = false;
        UiKit.Label(scene, canvas, "Title", "Rendezvous", 0.5f, 0f, 0, 50, 800, 90, size: 72, bold: true, color: Color.FromHex("ffb3c8"));
        UiKit.Label(scene, canvas, "Tagline", "Twenty days, one date each. Don't be late.", 0.5f, 0f, 0, 135, 800, 40, size: 26);

        var prefs = Preferences.Instance;
        int unlocked = Math.Clamp(prefs.UnlockLevel + 1, 1, LevelCount);
        UiKit.Button(scene, canvas, "PlayButton", $"Play level {unlocked}", 0.5f, 0f, 0, 210, 320, 64,
            () => StartLevel(unlocked), UiKit.Accent, Key.Enter, 28);

        var grid = UiKit.Group(scene, canvas, "LevelSelectionPanel");
        var levelButtons = new Button[LevelCount];
        for (int i = 0; i < LevelCount; i++)
        {
            int level = i + 1;
            int col = i % 5, row = i / 5;
            bool open = level <= unlocked;
            var b = UiKit.Button(scene, grid, $"Level{level}", open ? level.ToString() : $"{level} 🔒", 0.5f, 0f,
                (col - 2) * 130, 320 + row * 86, 110, 70, () => StartLevel(level), open ? UiKit.AccentDark : UiKit.Muted);
            b.Interactable = open;
            levelButtons[i] = b;
            var lockMark = scene.Create("lock", b.GameObject);
            lockMark.AddComponent(new Text { Content = "locked", FontSize = 14, Color = new Color(1, 1, 1, 0.7f) }).At(0.5f, 1f, 0, -4, 100, 18);
            lockMark.SetActive(!open);
        }
        var lockedHint = UiKit.Label(scene, canvas, "LockedHint", "", 0.5f, 0f, 0, 668, 800, 34, size: 22, color: Color.FromHex("ffd6a0"));
        lockedHint.GameObject.SetActive(false);
        grid.AddComponent(new LockedLevelHint { LevelButtons = levelButtons, Hint = lockedHint, Unlocked = unlocked });
        UiKit.Button(scene, canvas, "QuitButton", "Quit", 1f, 1f, -20, -20, 140, 50, () => scene.App.Services.Quit(), UiKit.Muted);
    }

    private static void StartLevel(int level)
    {
        Preferences.Instance.Level = level;
        App.Current!.Scenes.LoadScene(SceneNames.Loading);
    }

    public static void BuildLoading(Scene scene)
    {
        var camera = scene.Create("LoadingCamera");
        camera.AddComponent(new Camera { Background = Color.FromHex("1b1626") });
        var canvas = UiKit.Canvas(scene);
        UiKit.Label(scene, canvas, "Title", "Getting ready…", 0.5f, 0.5f, 0, -80, 700, 60, size: 40, bold: true);
        UiKit.Box(scene, canvas, "BarBack", 0.5f, 0.5f, 0, 0, 620, 34, UiKit.PanelColor, 17);
        var fill = scene.Create("Fill", canvas);
        var image = fill.AddComponent(new Image { Color = UiKit.Accent, CornerRadius = 17, FillMethod = FillMethod.Horizontal, FillAmount = 0 });
        image.At(0.5f, 0.5f, 0, 0, 620, 34);
        var pct = UiKit.Label(scene, canvas, "Percentage", "0%", 0.5f, 0.5f, 0, 50, 300, 40, size: 26);
        scene.Create("Loader").AddComponent(new Loading { fillImage = image, percentage = pct });
    }
}
