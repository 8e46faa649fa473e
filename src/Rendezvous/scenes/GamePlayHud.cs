/*
 * Builds the level's whole interface in one pass and returns an object whose fields point at the
 * panels, texts and buttons that change during play. Build runs before the game manager and the
 * chain exist, so a button that needs either gets an empty action, and its real handler is queued
 * in Bindings. Wire must follow once both exist; it attaches the queued handlers and gives the win
 * and loss figures their manager. Pieces created later on the canvas are drawn over earlier ones,
 * so the order of the sections in Build decides what covers what.
 */
using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Scenes;

/// <summary>
/// The level's user interface: the in-play panel with the clock, the alarm, the walking and driving
/// controls, and the pause, win, loss, briefing and loading panels. The buttons are bound to the
/// game manager and the chain once the scene has made them.
/// </summary>
public sealed class GamePlayHud
{
    /// <summary>
    /// The null! initialisers only quiet the compiler. These fields hold null until Build assigns
    /// them, so get an instance from Build and not from the constructor.
    /// </summary>
    public GameObject Canvas = null!;
    public GameObject GamePlayPanel = null!;
    public GameObject PlayControls = null!;
    public GameObject MovementPanel = null!;
    public GameObject CarPanel = null!;
    public GameObject Dashboard = null!;
    public GameObject ClothChangeButton = null!;
    public GameObject ResetCarButton = null!;
    public GameObject PausePanel = null!;
    public GameObject LevelCompletePanel = null!;
    public GameObject GameOverPanel = null!;
    public GameObject WaitPanel = null!;
    public GameObject NextLevelButton = null!;
    public GameObject MessagePanel = null!;
    public GameObject CoverPanel = null!;
    public GameObject[] ChatPanels = Array.Empty<GameObject>();
    public Image FadeImage = null!;
    public Text MessageText = null!;
    public Text TimerText = null!;
    public Text ObjectiveText = null!;
    public Text SpeedText = null!;
    public Text LossReasonText = null!;
    public EndPanelFigures WinFigures = null!, LossFigures = null!;
    public GuideStripView GuideStrip = null!;
    public Button AlarmButton = null!;
    public Button WalkUp = null!, WalkDown = null!, WalkLeft = null!, WalkRight = null!;
    public Button Gas = null!, Brake = null!, SteerLeft = null!, SteerRight = null!;
    /// <summary>
    /// Handlers take the manager and the chain as arguments because neither exists when the pairs
    /// are queued. Each lambda discards the one it doesn't use.
    /// </summary>
    private readonly List<(Button Button, Action<GameManager, PlayerCustomScript> Handler)> Bindings = new();

    /// <summary>Binds the buttons to the game manager and the chain once they exist.</summary>
    public void Wire(GameManager manager, PlayerCustomScript chain)
    {
        // The briefing button already carries the banner's Show by this point, so this relies on
        // OnClick adding a handler beside the earlier ones. Call Wire once per HUD, or the queued
        // handlers are attached again.
        foreach (var (button, handler) in Bindings) button.OnClick(() => handler(manager, chain));
        WinFigures.Manager = manager;
        LossFigures.Manager = manager;
    }

    /// <summary>
    /// A null level still gives a complete HUD: the clock reads --:--, the level labels are empty,
    /// the time limits are 0 and the briefing banner is left out.
    /// </summary>
    public static GamePlayHud Build(Scene scene, LevelData? current)
    {
        var hud = new GamePlayHud();
        var canvas = UiKit.Canvas(scene);
        hud.Canvas = canvas;

        // In play
        var play = UiKit.Group(scene, canvas, "GamePlayPanel", active: false);
        hud.GamePlayPanel = play;
        // The clock and goal bars sit across the top and the pads along the bottom: a place label
        // there would be half under them. The closing scenes hide this panel, and with it the bands.
        play.AddComponent(new LabelMargins { Top = 130, Bottom = 110 });
        UiKit.Box(scene, play, "TimerBox", 0.5f, 0f, 0, 14, 150, 54, UiKit.PanelColor, 16).BlocksPointer = false;
        // The limit is in seconds and is split into whole minutes and seconds, dropping any
        // fraction: 150 gives 2 and 30, and 89.9 gives 1 and 29.
        hud.TimerText = UiKit.Label(scene, play, "TimerText", current is null ? "--:--" : GameManager.FormatTime((int)(current.TimeLimit / 60), (int)(current.TimeLimit % 60)),
            0.5f, 0f, 0, 14, 150, 54, size: 34, bold: true);
        // Resume on the pause panel takes the same key and pad button, so one control both pauses
        // and resumes.
        var pause = UiKit.Button(scene, play, "PauseButton", Strings.Get("hud.pause"), 1f, 0f, -16, 16, 120, 50, () => { }, UiKit.AccentDark, Key.Escape);
        pause.PadShortcut = PadButton.Start;
        hud.Bindings.Add((pause, (m, _) => m.OnClickPauseButton()));
        // The world shows through everywhere else, bright sky and sand included, so every text in
        // play sits on a plate of its own.
        UiKit.Box(scene, play, "LevelBox", 0f, 0f, 16, 14, 132, 54, UiKit.PanelColor, 16).BlocksPointer = false;
        UiKit.Label(scene, play, "LevelLabel", current is null ? "" : Strings.Format("hud.level", current.Number), 0f, 0f, 16, 14, 132, 54, size: 26, bold: true);

        // Made before the alarm button because that button's action captures it.
        var alarmHint = UiKit.Box(scene, play, "SleepHint", 0.5f, 1f, 0, -128, 560, 46, UiKit.PanelColor, 14);
        alarmHint.BlocksPointer = false;
        UiKit.Label(scene, alarmHint.GameObject, "Text", Strings.Get("hud.goodMorning"), 0.5f, 0.5f, 0, 0, 540, 40, size: 24);
        // Hiding the hint needs neither the manager nor the chain, so the action is given here
        // instead of being queued for Wire.
        hud.AlarmButton = UiKit.Button(scene, play, "AlarmButton", Strings.Get("hud.alarm"), 0.5f, 1f, 0, -50, 260, 64, () => alarmHint.GameObject.SetActive(false), UiKit.Accent, Key.Space, 28);

        // Nested groups each start inactive, so showing a walking pad takes three steps: the play
        // panel, this group and the movement panel must all be active. Hiding the play panel hides
        // everything below it.
        var controls = UiKit.Group(scene, play, "PlayControls", active: false);
        hud.PlayControls = controls;
        // This button ends up with two handlers: the queued one, which shows the message panel,
        // and, when there is a level, the banner's Show.
        var briefing = UiKit.Button(scene, controls, "BriefingButton", Strings.Get("hud.briefing"), 0f, 0f, 16, 74, 180, 44, () => { }, UiKit.AccentDark, Key.Tab, 20);
        hud.Bindings.Add((briefing, (m, _) => m.ShowMessagePanel()));
        UiKit.Box(scene, controls, "ObjectiveBox", 0.5f, 0f, 0, 76, 520, 40, UiKit.PanelColor, 12).BlocksPointer = false;
        hud.ObjectiveText = UiKit.Label(scene, controls, "ObjectiveText", "", 0.5f, 0f, 0, 76, 520, 40, size: 22);

        hud.GuideStrip = Scenes.GuideStrip.Build(scene, controls);
        // The banner's text comes from the level's data, so without a level there is no banner and
        // the guide strip's Banner is left unset. This block must stay after the strip and the
        // briefing button are made, as it uses both.
        if (current is not null)
        {
            var banner = UiKit.Box(scene, controls, "BriefingBanner", 0.5f, 0f, 0, 128, 760, 70, UiKit.PanelColor, 14);
            banner.BlocksPointer = false;
            var bannerText = UiKit.Label(scene, banner.GameObject, "Text", Strings.BriefingOf(current), 0.5f, 0.5f, 0, 0, 730, 64, size: 22);
            var shown = banner.GameObject.AddComponent(new BriefingBanner { Target = bannerText, Backing = banner });
            hud.GuideStrip.Banner = banner.GameObject;
            // The briefing panel itself only flashes; the banner is what the player gets to read.
            briefing.OnClick(shown.Show);
        }

        var cloth = UiKit.Button(scene, controls, "ClothChangeButton", Strings.Get("hud.clothes"), 0.5f, 1f, 0, -150, 300, 60, () => { }, UiKit.Accent, Key.F, 26);
        hud.Bindings.Add((cloth, (_, c) => c.ClothChangeButtonFunction()));
        hud.ClothChangeButton = cloth.GameObject;
        // Hidden at first, apart from its group, so that showing the controls doesn't bring it up
        // too.
        cloth.GameObject.SetActive(false);

        // The walking and steering pads share the bottom left corner, so this panel and the car
        // panel are meant to be shown one at a time.
        var walk = UiKit.Group(scene, controls, "PlayerMovementPanel", active: false);
        hud.MovementPanel = walk;
        // The pads form a cross: Up and Down share x 120, midway between Left at 30 and Right at
        // 210, while Left and Right share y -79, midway between -128 and -30.
        hud.WalkUp = UiKit.Pad(scene, walk, "Up", "▲", 0f, 1f, 120, -128);
        hud.WalkDown = UiKit.Pad(scene, walk, "Down", "▼", 0f, 1f, 120, -30);
        hud.WalkLeft = UiKit.Pad(scene, walk, "Left", "◀", 0f, 1f, 30, -79);
        hud.WalkRight = UiKit.Pad(scene, walk, "Right", "▶", 0f, 1f, 210, -79);
        HintOnPlate(scene, walk, "WalkHint", Strings.Get("hud.walkHint"), 1f, -16, -14,
            Strings.Get("hud.walkHintPad"));

        var drive = UiKit.Group(scene, controls, "CarControlPanel", active: false);
        hud.CarPanel = drive;
        // Steering sits at the left edge and the pedals at the right, one side for each hand. The
        // pedals' x counts inwards from the right edge, so Gas at -30 is the outer one and Brake
        // at -150 the inner.
        hud.SteerLeft = UiKit.Pad(scene, drive, "SteerLeft", "◀", 0f, 1f, 30, -40, 96);
        hud.SteerRight = UiKit.Pad(scene, drive, "SteerRight", "▶", 0f, 1f, 150, -40, 96);
        hud.Brake = UiKit.Pad(scene, drive, "Brake", "▼", 1f, 1f, -150, -40, 96);
        hud.Gas = UiKit.Pad(scene, drive, "Gas", "▲", 1f, 1f, -30, -40, 96);
        var reset = UiKit.Button(scene, drive, "ResetCarButton", Strings.Get("hud.resetCar"), 0.5f, 1f, 0, -140, 240, 54, () => { }, UiKit.Accent, Key.R, 24);
        hud.ResetCarButton = reset.GameObject;
        HintOnPlate(scene, drive, "DriveHint", Strings.Get("hud.driveHint"), 0.5f, 0, -4,
            Strings.Get("hud.driveHintPad"));
        // The speed readout has its own switch inside the car panel, so the panel can be up
        // without it.
        var dash = UiKit.Group(scene, drive, "Dashboard", active: false);
        hud.Dashboard = dash;
        UiKit.Box(scene, dash, "DashBox", 0.5f, 1f, 0, -60, 180, 56, UiKit.PanelColor, 14).BlocksPointer = false;
        hud.SpeedText = UiKit.Label(scene, dash, "SpeedText", "0 km/h", 0.5f, 1f, 0, -60, 180, 56, size: 30, bold: true);

        // The briefing
        var message = UiKit.Group(scene, canvas, "messagePanel", active: false);
        hud.MessagePanel = message;
        UiKit.Box(scene, message, "MessageBox", 0.5f, 0.3f, 0, 0, 760, 130, UiKit.PanelColor, 18);
        hud.MessageText = UiKit.Label(scene, message, "MessageText", "", 0.5f, 0.3f, 0, 0, 720, 110, size: 26);

        // The chat panels go here, under the closing scene's cover; their answers are wired once the director exists.
        hud.ChatPanels = ChatPanelBuilder.Build(scene, canvas, scene.App.Log);

        // The pause, win and loss panels are made after this cover and so appear over it. Moving
        // it below them would let it hide them.
        var cover = UiKit.Screen(scene, canvas, "DuringAnimationFadePanel", Color.Black);
        hud.CoverPanel = cover;

        // Pause
        var pausePanel = UiKit.Screen(scene, canvas, "PausePanel", new Color(0, 0, 0, 0.55f));
        hud.PausePanel = pausePanel;
        UiKit.Box(scene, pausePanel, "Box", 0.5f, 0.5f, 0, 0, 420, 300, UiKit.PanelColor, 22);
        UiKit.Label(scene, pausePanel, "Title", Strings.Get("pause.title"), 0.5f, 0.5f, 0, -100, 380, 60, size: 44, bold: true);
        var resume = UiKit.Button(scene, pausePanel, "ResumeButton", Strings.Get("pause.resume"), 0.5f, 0.5f, 0, -10, 300, 60, () => { }, UiKit.Accent, Key.Escape);
        resume.PadShortcut = PadButton.Start;
        hud.Bindings.Add((resume, (m, _) => m.OnClickResumeButton()));
        var pauseMenu = UiKit.Button(scene, pausePanel, "MainMenuButton", Strings.Get("end.mainMenu"), 0.5f, 0.5f, 0, 70, 300, 60, () => { }, UiKit.AccentDark, Key.M);
        hud.Bindings.Add((pauseMenu, (m, _) => m.OnClickMainMenuButton()));

        // Win
        var win = UiKit.Screen(scene, canvas, "LevelCompletePanel", new Color(0.1f, 0.05f, 0.12f, 0.55f));
        hud.LevelCompletePanel = win;
        UiKit.Box(scene, win, "Box", 0.5f, 0.5f, 0, 0, 460, 490, UiKit.PanelColor, 22);
        UiKit.Label(scene, win, "Title", Strings.Get("end.winTitle"), 0.5f, 0.5f, 0, -190, 420, 60, size: 44, bold: true, color: Color.FromHex("ffb3c8"));
        UiKit.Label(scene, win, "Subtitle", current is null ? "" : Strings.Format("end.levelComplete", current.Number), 0.5f, 0.5f, 0, -142, 420, 40, size: 24);
        hud.WinFigures = Figures(scene, win, -96, current?.TimeLimit ?? 0);
        // The buttons step down by 72 and are 60 high, which leaves a gap of 12; the loss panel
        // keeps the same step.
        var next = UiKit.Button(scene, win, "NextLevelButton", Strings.Get("end.nextLevel"), 0.5f, 0.5f, 0, 30, 320, 60, () => { }, UiKit.Accent, Key.Enter);
        hud.Bindings.Add((next, (m, _) => m.OnClickNextLevelButton()));
        hud.NextLevelButton = next.GameObject;
        var replayWin = UiKit.Button(scene, win, "ReplayButton", Strings.Get("end.replay"), 0.5f, 0.5f, 0, 102, 320, 60, () => { }, UiKit.AccentDark, Key.R);
        hud.Bindings.Add((replayWin, (m, _) => m.OnClickReplayButton()));
        var menuWin = UiKit.Button(scene, win, "MainMenuButton", Strings.Get("end.mainMenu"), 0.5f, 0.5f, 0, 174, 320, 60, () => { }, UiKit.Muted, Key.M);
        hud.Bindings.Add((menuWin, (m, _) => m.OnClickMainMenuButton()));

        // Loss
        var loss = UiKit.Screen(scene, canvas, "GameOverPanel", new Color(0.05f, 0.05f, 0.1f, 0.6f));
        hud.GameOverPanel = loss;
        UiKit.Box(scene, loss, "Box", 0.5f, 0.5f, 0, 0, 460, 400, UiKit.PanelColor, 22);
        UiKit.Label(scene, loss, "Title", Strings.Get("end.lossTitle"), 0.5f, 0.5f, 0, -150, 420, 60, size: 42, bold: true);
        hud.LossReasonText = UiKit.Label(scene, loss, "Reason", "", 0.5f, 0.5f, 0, -104, 440, 34, size: 22, color: Color.FromHex("ffd6a0"));
        UiKit.Label(scene, loss, "Subtitle", Strings.Get("end.tryAgain"), 0.5f, 0.5f, 0, -74, 420, 34, size: 22);
        var lossTime = UiKit.Label(scene, loss, "TimeLeft", "", 0.5f, 0.5f, 0, -34, 420, 34, size: 24, bold: true);
        var lossNote = UiKit.Label(scene, loss, "StarsNote", "", 0.5f, 0.5f, 0, 2, 440, 30, size: 20, color: EndPanelFigures.Lit);
        // Put together here and not through Figures, which would also make a row of stars. Stars
        // is left unset and IsLoss marks the difference.
        hud.LossFigures = loss.AddComponent(new EndPanelFigures { TimeLeftText = lossTime, NoteText = lossNote, IsLoss = true, Limit = current?.TimeLimit ?? 0 });
        var replayLoss = UiKit.Button(scene, loss, "ReplayButton", Strings.Get("end.replay"), 0.5f, 0.5f, 0, 62, 320, 60, () => { }, UiKit.Accent, Key.R);
        hud.Bindings.Add((replayLoss, (m, _) => m.OnClickReplayButton()));
        var menuLoss = UiKit.Button(scene, loss, "MainMenuButton", Strings.Get("end.mainMenu"), 0.5f, 0.5f, 0, 134, 320, 60, () => { }, UiKit.Muted, Key.M);
        hud.Bindings.Add((menuLoss, (m, _) => m.OnClickMainMenuButton()));

        // The opening fade, then the loading overlay on top of everything.
        var fade = scene.Create("FadePanel", canvas);
        // Made after the panels above, so while it is black it covers them all.
        hud.FadeImage = fade.AddComponent(new Image { Color = Color.Black });
        hud.FadeImage.Fill();
        fade.AddComponent(new FadeIn { Target = hud.FadeImage });

        var wait = UiKit.Screen(scene, canvas, "WaitPanel", new Color(0.04f, 0.05f, 0.09f, 0.92f));
        hud.WaitPanel = wait;
        UiKit.Label(scene, wait, "Text", Strings.Get("common.loading"), 0.5f, 0.5f, 0, 0, 400, 60, size: 36);
        return hud;
    }

    /// <summary>A key hint along the bottom edge, on a plate cut to its words.</summary>
    private static void HintOnPlate(Scene scene, GameObject parent, string name, string hint, float ax, float x, float y, string padHint)
    {
        const float size = 18;
        // The plate is cut to the words at the player's text size.
        float scale = scene.App.Services.Display.TextScale, height = 30 + size * (scale - 1);
        // Measured at the scaled size, rounded up, with 14 spare on each side. The height grows
        // only by the extra text size: 30 at scale 1, and 30 + 18 * 0.5 = 39 at scale 1.5.
        float width = MathF.Ceiling(TextEstimate.Width(Rendezvous.Play.InputHint.Fill(hint, scene.App.Input), size * scale)) + 28;
        // The plate comes before the label so that the words are drawn over it.
        var plate = UiKit.Box(scene, parent, name + "Plate", ax, 1f, x, y, width, height, UiKit.PanelColor, 12);
        plate.BlocksPointer = false;
        // The label gets the plain size, not size * scale; the measurements above count on the
        // text scale being applied when it is drawn.
        var label = UiKit.Label(scene, parent, name, Rendezvous.Play.InputHint.Fill(hint, scene.App.Input), ax, 1f, x, y, width, height, size: size);
        // The component keeps the unfilled hints for keys and pad, so the words can be filled in
        // again later. Refit then receives the new words and resizes the plate to suit.
        label.GameObject.AddComponent(new Rendezvous.Play.InputHint
        {
            Text = label, Keys = hint, Pad = padHint,
            Refit = shown =>
            {
                // Only the width is worked out again. The scale and height are those captured when
                // the HUD was built.
                float w = MathF.Ceiling(TextEstimate.Width(shown, size * scale)) + 28;
                plate.At(ax, 1f, x, y, w, height);
                // Plate and label must keep the same rectangle, or the words drift off the plate.
                label.At(ax, 1f, x, y, w, height);
            },
        });
    }

    /// <summary>The win panel's stars, note and time left, from <paramref name="top"/> down.</summary>
    private static EndPanelFigures Figures(Scene scene, GameObject panel, float top, float limit)
    {
        var row = UiKit.Group(scene, panel, "Stars");
        var stars = new Text[3];
        // The offsets are -50, 0 and 50, and each star is 50 wide, so the row is centred with its
        // cells touching. The array runs from left to right, and every star starts unlit.
        for (int i = 0; i < 3; i++)
            stars[i] = UiKit.Label(scene, row, "Star" + (i + 1), "★", 0.5f, 0.5f, (i - 1) * 50f, top, 50, 50, size: 42, color: EndPanelFigures.Unlit);
        var note = UiKit.Label(scene, panel, "StarsNote", "", 0.5f, 0.5f, 0, top + 36, 440, 26, size: 18, color: Color.FromHex("d8d2e0"));
        // With the win panel's top of -96, the stars sit at -96, the note at -60 and this line at
        // -26, clear of the first button at 30.
        var time = UiKit.Label(scene, panel, "TimeLeft", "", 0.5f, 0.5f, 0, top + 70, 420, 34, size: 24, bold: true);
        // Manager is still unset on the returned component; Wire fills it in.
        return panel.AddComponent(new EndPanelFigures { Stars = stars, TimeLeftText = time, NoteText = note, Limit = limit });
    }
}
