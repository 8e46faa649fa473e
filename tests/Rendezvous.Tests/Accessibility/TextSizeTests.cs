using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Progress;
using Rendezvous.Tests.Play;

namespace Rendezvous.Tests.Accessibility;

/// <summary>
/// The player's text size, from the display page to every panel: at each size each text, button
/// and label lies inside its box and every box inside the window, at the window sizes players open.
/// Text is measured with the window font's own advances (headless there is no window to hand its
/// measure), at the size the window draws it.
/// </summary>
public sealed class TextSizeTests
{
    private const string Page = "Canvas/DisplayPanel/Window";

    [Fact]
    public void The_text_size_is_chosen_on_the_display_page_applied_at_once_and_kept()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition);
        game.Frames(2);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/DisplayButton");
        var drop = game.Get<Dropdown>($"{Page}/TextSizeDropdown");
        Assert.Equal(["100 %", "125 %", "150 %", "200 %"], drop.Options);
        Assert.Equal(0, drop.Value);
        drop.Value = 3;
        Assert.Equal(2f, game.App.Services.Display.TextScale);
        Assert.Equal(2f, game.App.Gui.TextScale);
        Assert.Equal(200, game.App.Store.GetInt(StoredDisplay.TextSizeKey));

        game.Restart();
        game.Frames(2);
        Assert.Equal(2f, game.App.Services.Display.TextScale);
        game.Click("Canvas/MainMenuPanel/SettingButton");
        game.Click("Canvas/SettingPanel/Window/DisplayButton");
        Assert.Equal(3, game.Get<Dropdown>($"{Page}/TextSizeDropdown").Value);
    }

    [Fact]
    public void A_stored_text_size_the_game_does_not_offer_is_read_as_the_usual_size_with_a_warning()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(StoredDisplay.TextSizeKey, 175);
            StoredDisplay.Apply(app);
        });
        game.Frames(2);
        Assert.Equal(1f, game.App.Services.Display.TextScale);
        Assert.Contains(StoredDisplay.TextSizeKey, File.ReadAllText(Path.Combine(game.DataPath, "rendezvous.log")));
    }

    /// <summary>
    /// The window sizes a player opens at: the usual one, --size 1920x1080 and 800x600, and full
    /// screen on the screens players have (wide, 16:10, 4:3, 5:4 and an ultra-wide), each at the
    /// usual and the largest text.
    /// </summary>
    public static TheoryData<int, int, int> Windows()
    {
        var data = new TheoryData<int, int, int>();
        foreach (var (w, h) in new[] { (1280, 720), (1920, 1080), (800, 600), (2560, 1600), (1024, 768), (1280, 1024), (3440, 1440) })
            foreach (int percent in new[] { 100, 200 }) data.Add(w, h, percent);
        return data;
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void At_each_window_and_text_size_every_front_end_panel_fits_its_boxes_and_the_window(int width, int height, int percent)
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, beforeFirstScene: app =>
        {
            app.Store.SetInt(StoredDisplay.TextSizeKey, percent);
            StoredDisplay.Apply(app);
            app.Ui.SetScreenSize(width, height);
        });
        game.Frames(2);
        var faults = new List<string>();
        Assert.True(EachPanel(game, faults) > 100, "the front end shows its texts");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(1, 100, 1280, 720)]
    [InlineData(1, 200, 1280, 720)]
    [InlineData(7, 200, 1280, 720)]
    [InlineData(2, 200, 1920, 1080)]
    [InlineData(2, 100, 800, 600)]
    [InlineData(2, 200, 800, 600)]
    [InlineData(7, 200, 2560, 1600)]
    [InlineData(7, 200, 1024, 768)]
    [InlineData(7, 200, 1280, 1024)]
    [InlineData(12, 200, 3440, 1440)]
    public void At_each_window_and_text_size_the_hud_pause_end_and_chat_panels_fit(int level, int percent, int width, int height)
    {
        using var play = new LevelPlay(level, before: app =>
        {
            app.Store.SetInt(StoredDisplay.TextSizeKey, percent);
            app.Ui.SetScreenSize(width, height);
        });
        var faults = new List<string>();
        play.WakeUp();
        play.Game.Seconds(1);
        Assert.True(Check(play.Game, play.Game.Find("Canvas"), faults) > 5, "the HUD shows its texts");
        // Set up: the level's chat opened where it stands and read to its question, so every bubble and the conversation panel show.
        var chat = play.Game.Get<Rendezvous.Story.ChatScript>($"Canvas/ChatPanel{level}");
        chat.GameObject.SetActive(true);
        play.Game.Frames(2);
        while (play.Game.IsActive($"Canvas/ChatPanel{level}/NextButton")) play.Game.Click($"Canvas/ChatPanel{level}/NextButton");
        play.Game.Frames(2);
        Assert.True(Check(play.Game, play.Game.Find("Canvas"), faults) > 12, "the chat shows its texts");
        Assert.True(play.Game.Get<Text>($"Canvas/ChatPanel{level}/Question/Bubble/Bubble/Text").Enabled, "the question is in view over its answers");
        Assert.True(EachPanel(play.Game, faults) > 20, "the panels in play show their texts");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    public static TheoryData<int> Levels() => new(Enumerable.Range(1, 20));

    [Theory]
    [MemberData(nameof(Levels))]
    public void At_the_largest_text_every_chat_read_to_its_end_shows_its_question_over_its_answers(int level)
    {
        using var play = new LevelPlay(level, before: app => app.Store.SetInt(StoredDisplay.TextSizeKey, 200));
        var game = play.Game;
        // Set up: the chat opened where the player stands, then read with its own button.
        game.Find($"Canvas/ChatPanel{level}").SetActive(true);
        game.Frames(2);
        while (game.IsActive($"Canvas/ChatPanel{level}/NextButton")) game.Click($"Canvas/ChatPanel{level}/NextButton");
        game.Frames(2);
        Assert.True(game.Get<Text>($"Canvas/ChatPanel{level}/Question/Bubble/Bubble/Text").Enabled, "the question is in view over its answers");
        var faults = new List<string>();
        Check(game, game.Find($"Canvas/ChatPanel{level}"), faults);
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Theory]
    [InlineData(100)]
    [InlineData(200)]
    public void At_each_text_size_the_file_window_keeps_its_text_in_its_controls_and_the_window(int percent)
    {
        using var data = new Rendezvous.Tests.Audio.TempTree("data");
        for (int i = 1; i <= 5; i++) data.Dir($"folder {i}");
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.Extras, dataPath: data.Root, beforeFirstScene: app =>
        {
            app.Store.SetInt(StoredDisplay.TextSizeKey, percent);
            StoredDisplay.Apply(app);
        });
        game.Frames(2);
        game.Tap(Key.Space);
        game.Frames();
        float scale = percent / 100f;
        var measure = game.App.Gui.TextMeasure ?? Rendezvous.Scenes.TextEstimate.Width;
        var window = game.App.Ui.CanvasRect;
        var faults = new List<string>();
        int texts = 0;
        foreach (var command in game.App.Gui.Commands)
        {
            if (command.Style is not { } style || command.Text.Length == 0 || command.Kind is "window" or "textfield") continue;
            // What its list has scrolled out of sight is clipped, not shown.
            if (command.Clip is { } clip && (command.Rect.Bottom <= clip.Y || command.Rect.Y >= clip.Bottom)) continue;
            var r = command.Rect;
            // A control wider than the file window (a long folder name on the path row) is cut at the window's edge.
            if (command.Clip is { } c)
            {
                float x0 = Math.Max(r.X, c.X), y0 = Math.Max(r.Y, c.Y);
                r = new UiRect(x0, y0, Math.Max(0, Math.Min(r.Right, c.Right) - x0), Math.Max(0, Math.Min(r.Bottom, c.Bottom) - y0));
            }
            if (r.X < window.X - 0.5f || r.Y < window.Y - 0.5f || r.Right > window.Right + 0.5f || r.Bottom > window.Bottom + 0.5f)
                faults.Add($"{command.Kind} \"{command.Text}\" ({r}) lies outside the window");
            float w = command.Rect.Width - style.Padding.Horizontal, h = command.Rect.Height - style.Padding.Vertical;
            float drawn = TextFit.Size(command.Text, style.FontSize, scale, w, h, wrap: false, measure, roomAtEnds: false);
            texts++;
            if (!TextFit.Fits(command.Text, drawn, w, h, false, measure))
                faults.Add($"{command.Kind} \"{command.Text}\" does not fit its {w:0}x{h:0} box");
        }
        Assert.True(texts > 5, "the file window shows its texts");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Opens each panel of the canvas alone (a set-up, not a path through the menus) and checks it.</summary>
    internal static int EachPanel(HeadlessGame game, List<string> faults)
    {
        var canvas = game.Find("Canvas");
        var panels = canvas.Children.ToList();
        var wasActive = panels.Select(p => p.ActiveSelf).ToList();
        int texts = 0;
        foreach (var panel in panels)
        {
            foreach (var other in panels) other.SetActive(other == panel);
            texts += Check(game, canvas, faults);
        }
        for (int i = 0; i < panels.Count; i++) panels[i].SetActive(wasActive[i]);
        return texts;
    }

    /// <summary>Adds what does not fit to the faults; the number of texts looked at.</summary>
    internal static int Check(HeadlessGame game, GameObject root, List<string> faults)
    {
        int checkedTexts = 0;
        float scale = game.App.Services.Display.TextScale;
        var measure = game.App.Gui.TextMeasure ?? Rendezvous.Scenes.TextEstimate.Width;
        var window = game.App.Ui.CanvasRect;
        Walk(root, widget =>
        {
            var r = widget.Rect;
            if (r.Width <= 0 || r.Height <= 0) return;
            string path = widget.GameObject.Path;
            if (r.X < window.X - 0.5f || r.Y < window.Y - 0.5f || r.Right > window.Right + 0.5f || r.Bottom > window.Bottom + 0.5f)
                faults.Add($"{path} ({r}) lies outside the window at {scale:0.##}");
            var (content, size, w, h, wrap) = widget switch
            {
                Text t => (t.Content, t.FontSize, r.Width, r.Height, t.Wrap),
                // A two-line switch keeps a one-line box, a fifth of it clear at either side, and room at the label's ends.
                Toggle t => (t.Label, t.LabelSize,
                    t.WrapLabel ? r.Width - 1.4f * MathF.Min(r.Height * 0.7f, t.LabelSize * scale * 1.4f) - t.LabelSize * scale * 0.5f : r.Width - r.Height,
                    r.Height, t.WrapLabel),
                Dropdown d => (d.Options.Count > 0 ? d.Options[Math.Clamp(d.Value, 0, d.Options.Count - 1)] : d.Label, d.LabelSize,
                    r.Width - r.Height - d.LabelSize * 0.5f, r.Height, false),
                Button b => (b.Label, b.LabelSize, b.WrapLabel ? r.Width - b.LabelSize * scale * 0.5f : r.Width, r.Height, b.WrapLabel),
                _ => ("", 0f, 0f, 0f, false),
            };
            if (content.Length == 0) return;
            float drawn = TextFit.Size(content, size, scale, w, h, wrap, measure);
            checkedTexts++;
            if (!TextFit.Fits(content, drawn, w, h, wrap, measure))
                faults.Add($"\"{content}\" ({path}) does not fit its {w:0}x{h:0} box even at {drawn:0.#} at {scale:0.##}");
            // A larger text size may make a text less large than asked, never smaller than the usual size.
            // A single line is drawn at the size the player chose: its box makes room for it.
            else if (!wrap && drawn < size * scale - 0.01f)
                faults.Add($"\"{content}\" ({path}) stops at {drawn:0.#} of {size * scale:0.#} in its {w:0}x{h:0} box at {scale:0.##}");
            else if (drawn < size - 0.01f)
                faults.Add($"\"{content}\" ({path}) comes out at {drawn:0.#}, under its usual {size:0.#}, to fit its {w:0}x{h:0} box at {scale:0.##}");
        });
        Overlaps(root, faults, scale);
        return checkedTexts;
    }

    /// <summary>Adds every two controls shown side by side that run into each other.</summary>
    private static void Overlaps(GameObject go, List<string> faults, float scale)
    {
        if (!go.ActiveInHierarchy) return;
        var controls = go.Children.Where(c => c.ActiveInHierarchy)
            .Select(c => c.Components.OfType<Button>().FirstOrDefault(b => b.Enabled)).OfType<Button>().ToList();
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
            {
                var a = controls[i].Rect;
                var b = controls[j].Rect;
                float across = MathF.Min(a.Right, b.Right) - MathF.Max(a.X, b.X), down = MathF.Min(a.Bottom, b.Bottom) - MathF.Max(a.Y, b.Y);
                if (across > 0.5f && down > 0.5f)
                    faults.Add($"{controls[i].GameObject.Path} ({a}) runs into {controls[j].GameObject.Name} ({b}) at {scale:0.##}");
            }
        foreach (var child in go.Children) Overlaps(child, faults, scale);
    }

    private static void Walk(GameObject go, Action<Widget> visit)
    {
        if (!go.ActiveInHierarchy) return;
        foreach (var c in go.Components)
            if (c is Widget { Enabled: true } w) visit(w);
        foreach (var child in go.Children) Walk(child, visit);
    }
}
