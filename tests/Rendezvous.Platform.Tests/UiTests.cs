/*
 * Drives canvas widgets and the immediate-mode gui through a headless game and checks which input
 * becomes a click, a hold or a hover. Many tests start from WithButton, whose scene holds one
 * centred button and whose clicks are read through a delegate; its callback then adds what the
 * case needs. Input goes in through a helper such as Click or Tap, or by setting the raw mouse
 * state and running frames, and the counter and the widget's flags are read afterwards. The other
 * tests build their own scenes, for two rival buttons, a scene change and the immediate-mode gui.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class UiTests
{
    /// <summary>A canvas with one button in the middle of the screen, counting its clicks.</summary>
    private static HeadlessGame WithButton(out Func<int> clicks, Action<Scene, GameObject, Button>? more = null)
    {
        // The counter is a local caught by both lambdas, so each game has its own and clicks()
        // reads the value at the moment it is called.
        int count = 0;
        clicks = () => count;
        return TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var button = scene.Create("Go", canvas).AddComponent(new Button { Label = "Go" });
            // The first pair is both the anchor in the parent and the point of the box laid on it:
            // on the 1280×720 canvas x is 0.5 × 1280 − 0.5 × 200 = 540 and y is 0.5 × 720 − 0.5 ×
            // 60 = 330.
            button.At(0.5f, 0.5f, 0, 0, 200, 60);
            button.OnClick(() => count++);
            // Runs last in the set-up, so the callback can move, cover or reparent a button that
            // is already placed, and what it adds to the canvas comes after the button among its
            // siblings.
            more?.Invoke(scene, canvas, button);
        });
    }

    public static TheoryData<bool, bool, bool, bool> Pressable => new()
    {
        // object active, component enabled, interactable, click goes through
        { true, true, true, true },
        { false, true, true, false },
        { true, false, true, false },
        { true, true, false, false },
        { false, false, false, false },
    };

    [Theory]
    [MemberData(nameof(Pressable))]
    public void A_button_clicks_only_while_shown_and_interactable(bool active, bool enabled, bool interactable, bool clicked)
    {
        using var game = WithButton(out var clicks);
        var button = game.Get<Button>("Canvas/Go");
        button.GameObject.SetActive(active);
        button.Enabled = enabled;
        button.Interactable = interactable;

        // Three routes try the same button: its own Click, TryPress and a click by path. They must
        // agree, so a pressable button counts 3 and any other 0.
        Assert.Equal(clicked, button.Click());
        Assert.Equal(clicked, game.TryPress("Canvas/Go"));
        game.Click("Canvas/Go");

        Assert.Equal(clicked ? 3 : 0, clicks());
    }

    public static TheoryData<string, bool> Covers => new()
    {
        // what lies over the button, whether a mouse click still reaches it
        { "nothing", true },
        { "a blocking panel", false },
        { "a see-through panel", true },
        { "a hidden blocking panel", true },
        { "a blocking panel beneath it as its parent", true },
        { "a blocking panel on a canvas drawn above", false },
        { "a blocking panel on a canvas drawn below", true },
    };

    /// <summary>The counting button with something laid over it (or under it), as the Covers table names.</summary>
    private static HeadlessGame Covered(string cover, out Func<int> clicks)
    {
        return WithButton(out clicks, (scene, canvas, button) =>
        {
            Image Panel(GameObject parent, bool blocks)
            {
                var panel = scene.Create("Panel", parent).AddComponent(new Image { BlocksPointer = blocks });
                panel.Fill();
                return panel;
            }
            Canvas OtherCanvas(int order)
            {
                var other = scene.Create("Overlay").AddComponent(new Canvas { SortOrder = order });
                return other;
            }
            // "nothing" matches no case and leaves the button bare. An unknown name would do the
            // same, so a new row in Covers needs its own case here.
            switch (cover)
            {
                case "a blocking panel": Panel(canvas, true); break;
                case "a see-through panel": Panel(canvas, false); break;
                case "a hidden blocking panel": Panel(canvas, true).GameObject.SetActive(false); break;
                case "a blocking panel beneath it as its parent":
                    // Once reparented, the button is a child of the panel and lies over it. The
                    // panel fills the canvas, so the button keeps its centred place.
                    var under = Panel(canvas, true);
                    button.GameObject.SetParent(under.GameObject);
                    break;
                case "a blocking panel on a canvas drawn above": Panel(OtherCanvas(5).GameObject, true); break;
                case "a blocking panel on a canvas drawn below":
                    // The overlay is created after the button's canvas, so creation order cannot
                    // be what puts it below: the orders 3 and 1 decide.
                    canvas.GetComponent<Canvas>()!.SortOrder = 3;
                    Panel(OtherCanvas(1).GameObject, true);
                    break;
            }
        });
    }

    /// <summary>
    /// Reparenting changes the button's path, so that one case is looked up under the panel.
    /// </summary>
    private static string CoveredPath(string cover) => cover == "a blocking panel beneath it as its parent" ? "Canvas/Panel/Go" : "Canvas/Go";

    [Theory]
    [MemberData(nameof(Covers))]
    public void A_mouse_click_goes_to_the_topmost_widget(string cover, bool reaches)
    {
        using var game = Covered(cover, out var clicks);

        game.Click(CoveredPath(cover));

        Assert.Equal(reaches ? 1 : 0, clicks());
    }

    /// <summary>
    /// Shares its table with the mouse test, which ties both kinds of input to one rule: a cover
    /// that stops a click must stop the key too.
    /// </summary>
    [Theory]
    [MemberData(nameof(Covers))]
    public void A_shortcut_reaches_a_button_only_where_a_click_would(string cover, bool reaches)
    {
        using var game = Covered(cover, out var clicks);
        game.Get<Button>(CoveredPath(cover)).Shortcut = Key.Digit1;

        game.Tap(Key.Digit1);

        Assert.Equal(reaches ? 1 : 0, clicks());
    }

    /// <summary>
    /// Under sits in a corner and Over in the middle, so their boxes do not meet. The blocking
    /// panel fills the canvas, lying over the one and carrying the other, and so the key must count
    /// (0, 1).
    /// </summary>
    [Fact]
    public void Of_two_buttons_on_one_key_the_one_on_top_takes_it()
    {
        int under = 0, over = 0;
        using var game = TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            scene.Create("Under", canvas).AddComponent(new Button { Shortcut = Key.Escape }).OnClick(() => under++).At(1, 0, -20, 20, 100, 40);
            var panel = scene.Create("Panel", canvas).AddComponent(new Image { BlocksPointer = true });
            panel.Fill();
            scene.Create("Over", panel.GameObject).AddComponent(new Button { Shortcut = Key.Escape }).OnClick(() => over++).At(0.5f, 0.5f, 0, 0, 100, 40);
        });

        game.Tap(Key.Escape);

        Assert.Equal((0, 1), (under, over));
    }

    /// <summary>
    /// The button gets a mouse click and its own key together; were each counted by itself, the
    /// result would be 2.
    /// </summary>
    [Fact]
    public void A_click_and_its_shortcut_in_one_frame_are_one_press()
    {
        using var game = WithButton(out var clicks, (_, _, button) => button.Shortcut = Key.Enter);

        game.ClickWhilePressing("Canvas/Go", Key.Enter);

        Assert.Equal(1, clicks());
    }

    [Fact]
    public void Once_a_button_has_asked_to_leave_the_scene_no_button_of_it_acts_again()
    {
        var acted = new List<string>();
        using var game = TestGame.Start(
            ("Main", scene =>
            {
                var canvas = scene.Create("Canvas");
                canvas.AddComponent<Canvas>();
                // Each handler records its name and asks for the other scene. The buttons are 60
                // high and 80 apart, so neither covers the other and a refusal below cannot come
                // from overlap.
                foreach (var (name, key, y) in new[] { ("Next", Key.Enter, 0f), ("Menu", Key.M, 80f) })
                    scene.Create(name, canvas).AddComponent(new Button { Shortcut = key })
                        .OnClick(() => { acted.Add(name); scene.App.Scenes.LoadScene("Other"); }).At(0.5f, 0.5f, 0, y, 200, 60);
            }
        ),
            ("Other", _ => { }
        ));

        // The second press of the same button and a press of the other leaving button are both refused.
        Assert.True(game.TryPress("Canvas/Next"));
        Assert.False(game.TryPress("Canvas/Next"));
        Assert.False(game.TryPress("Canvas/Menu"));
        // A refused press must not have run its handler, so the list holds one name. The frame run
        // next lets the requested scene take over.
        Assert.Equal(["Next"], acted);
        game.Frames();
        Assert.Equal("Other", game.SceneName);
    }

    [Fact]
    public void A_button_is_held_while_pressed_and_the_pointer_is_on_it()
    {
        using var game = WithButton(out var clicks);
        var button = game.Get<Button>("Canvas/Go");
        // Both points start in canvas units and are turned into pixels, the unit the mouse
        // position is set in. (10, 10) is well clear of the button, which spans 540 to 740 across.
        var on = game.App.Ui.ToPixels(button.Rect.Center);
        var off = game.App.Ui.ToPixels(new Vector2(10, 10));
        var input = game.App.Input;
        var held = new List<bool>();

        input.SetMousePosition(on);
        input.SetMouseButton(MouseButton.Left, true);
        // Three frames show that the hold lasts beyond the frame of the press.
        for (int i = 0; i < 3; i++) { game.Frames(); held.Add(button.IsHeld); }
        // The mouse button stays down while the pointer leaves, so the hold drops but the press is
        // not over: coming back restores it, and the release there makes the one click.
        input.SetMousePosition(off);
        game.Frames(); held.Add(button.IsHeld);
        input.SetMousePosition(on);
        game.Frames(); held.Add(button.IsHeld);
        input.SetMouseButton(MouseButton.Left, false);
        game.Frames(); held.Add(button.IsHeld);

        // The six entries are three frames on the button, one off it, one back on it and one after
        // the release.
        Assert.Equal([true, true, true, false, true, false], held);
        Assert.Equal(1, clicks());
        Assert.False(game.App.Ui.PointerCaptured);
    }

    public static TheoryData<string, bool> StillPointer => new()
    {
        // what moves while the pointer rests on the button, whether the button is still lit after
        { "nothing", true },
        { "the button, away", false },
        { "its see-through parent, away", false },
        { "a blocking cover, over it", false },
        { "a see-through plate, over it", true },
        { "the button, to where it stands", true },
    };

    [Theory]
    [MemberData(nameof(StillPointer))]
    public void The_pointer_at_rest_finds_what_has_moved_under_it(string moved, bool lit)
    {
        using var game = WithButton(out _, (scene, canvas, button) =>
        {
            // Holder fills the canvas and takes the button as its child. Cover and Plate start at
            // (0, 0) to (200, 60), clear of the button at (540, 330); they come after Holder, so
            // they lie over the button once moved onto it.
            var holder = scene.Create("Holder", canvas);
            holder.AddComponent<Widget>().Fill();
            button.GameObject.SetParent(holder);
            scene.Create("Cover", canvas).AddComponent(new Image { BlocksPointer = true }).At(0, 0, 0, 0, 200, 60);
            scene.Create("Plate", canvas).AddComponent(new Image()).At(0, 0, 0, 0, 200, 60);
        });
        var button = game.Get<Button>("Canvas/Holder/Go");
        // The mouse position is set once. From here on only widgets move, so a change of hover has
        // to come from a fresh look at what is under the pointer.
        game.App.Input.SetMousePosition(game.App.Ui.ToPixels(button.Rect.Center));
        game.Frames(2);
        Assert.True(button.IsHovered);

        switch (moved)
        {
            case "the button, away": button.At(0, 0, 0, 0, 200, 60); break;
            // The button's own placement stays as it is; its centre anchor follows the holder's
            // changed rect and carries it out from under the pointer.
            case "its see-through parent, away": game.Get<Widget>("Canvas/Holder").OffsetMin = new Vector2(400, 0); break;
            case "a blocking cover, over it": game.Get<Image>("Canvas/Cover").At(0.5f, 0.5f, 0, 0, 200, 60); break;
            case "a see-through plate, over it": game.Get<Image>("Canvas/Plate").At(0.5f, 0.5f, 0, 0, 200, 60); break;
            case "the button, to where it stands": button.At(0.5f, 0.5f, 0, 0, 200, 60); break;
        }
        game.Frames(2);

        Assert.Equal(lit, button.IsHovered);
        // PointerOverUi is wider than hover: a blocking cover still counts as UI though the button
        // is no longer lit. With the button moved away, only see-through widgets are under the
        // pointer, and those do not count.
        Assert.Equal(lit || moved == "a blocking cover, over it", game.App.Ui.PointerOverUi);
    }

    /// <summary>
    /// The move and the release both happen between two frames, so the next frame sees them
    /// together and must judge the release at the new position.
    /// </summary>
    [Fact]
    public void A_press_released_off_the_button_is_no_click()
    {
        using var game = WithButton(out var clicks);
        var input = game.App.Input;
        input.SetMousePosition(game.App.Ui.ToPixels(game.Get<Button>("Canvas/Go").Rect.Center));
        input.SetMouseButton(MouseButton.Left, true);
        game.Frames();
        input.SetMousePosition(Vector2.Zero);
        input.SetMouseButton(MouseButton.Left, false);
        game.Frames();

        Assert.Equal(0, clicks());
        Assert.False(game.Get<Button>("Canvas/Go").IsHeld);
    }

    /// <summary>
    /// A frame runs with the pointer on the button before the release, so only the place where the
    /// press began can refuse the click.
    /// </summary>
    [Fact]
    public void A_press_that_starts_off_a_button_does_not_click_it_on_release()
    {
        using var game = WithButton(out var clicks);
        var input = game.App.Input;
        input.SetMousePosition(Vector2.Zero);
        input.SetMouseButton(MouseButton.Left, true);
        game.Frames();
        input.SetMousePosition(game.App.Ui.ToPixels(game.Get<Button>("Canvas/Go").Rect.Center));
        game.Frames();
        input.SetMouseButton(MouseButton.Left, false);
        game.Frames();

        Assert.Equal(0, clicks());
    }

    /// <summary>
    /// Each size is 16:9 like the 1280×720 canvas, so width and height give the same scale: 1920 /
    /// 1280 and 1080 / 720 are both 1.5.
    /// </summary>
    public static TheoryData<int, int, float> Screens => new()
    {
        { 1280, 720, 1f },
        { 2560, 1440, 2f },
        { 1920, 1080, 1.5f },
        { 640, 360, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Screens))]
    public void A_canvas_keeps_its_layout_at_any_window_size_of_the_same_shape(int width, int height, float scale)
    {
        using var game = WithButton(out var clicks, (scene, canvas, _) =>
        {
            var corner = scene.Create("Corner", canvas).AddComponent(new Button());
            // At anchor (1, 1) the box is placed by its far corner: x is 1280 − 20 − 100 = 1160
            // and y is 720 − 20 − 40 = 660.
            corner.At(1, 1, -20, -20, 100, 40);
        });
        game.App.Ui.SetScreenSize(width, height);

        // Rects stay in canvas units whatever the window size, and ToPixels brings in the scale:
        // at 1.5 the centre (640, 360) becomes (960, 540).
        Assert.Equal(scale, game.App.Ui.Scale);
        Assert.Equal(new UiRect(0, 0, 1280, 720), game.App.Ui.CanvasRect);
        Assert.Equal(new UiRect(540, 330, 200, 60), game.Get<Button>("Canvas/Go").Rect);
        Assert.Equal(new UiRect(1160, 660, 100, 40), game.Get<Button>("Canvas/Corner").Rect);
        Assert.Equal(new Vector2(640, 360) * scale, game.App.Ui.ToPixels(game.Get<Button>("Canvas/Go").Rect.Center));

        game.Click("Canvas/Go");
        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Holding the key over five frames must count once, not once a frame. The tap after the button
    /// is hidden adds nothing, so the total stays 1.
    /// </summary>
    [Fact]
    public void A_shortcut_key_presses_a_shown_button_once()
    {
        using var game = WithButton(out var clicks, (_, _, button) => button.Shortcut = Key.Enter);

        game.KeyDown(Key.Enter);
        game.Frames(5);
        game.KeyUp(Key.Enter);
        game.Frames();
        game.Find("Canvas/Go").SetActive(false);
        game.Tap(Key.Enter);

        Assert.Equal(1, clicks());
    }

    /// <summary>
    /// Button hands back its click as a return value and not through a handler, so the count goes
    /// up in the very pass that sees the click.
    /// </summary>
    private sealed class GuiPanel : Component
    {
        public int Clicks { get; private set; }

        protected override void OnGUI(ImmediateGui gui)
        {
            gui.Label(new UiRect(100, 50, 200, 30), "Debug");
            if (gui.Button(new UiRect(100, 100, 200, 50), "Go")) Clicks++;
        }
    }

    [Fact]
    public void An_immediate_mode_button_reports_a_mouse_click_in_its_frame()
    {
        GuiPanel panel = null!;
        using var game = TestGame.Start(scene => panel = scene.Create("Debug").AddComponent<GuiPanel>());
        game.Frames(2);

        // The first point is the middle of the button, which spans (100, 100) to (300, 150). The
        // second lies above both the button and the label and must not count.
        game.ClickAt(new Vector2(200, 125));
        game.ClickAt(new Vector2(200, 10));

        Assert.Equal(1, panel.Clicks);
        // Several frames have run, yet one label and one button are listed: the commands are those
        // of a single pass and do not pile up.
        Assert.Equal(["label:Debug", "button:Go"], game.App.Gui.Commands.Select(c => $"{c.Kind}:{c.Text}"));
    }
}
