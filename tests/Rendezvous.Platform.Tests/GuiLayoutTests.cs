/*
 * Drives the immediate-mode GUI through a headless game and checks where controls land and which
 * of them a click reaches. Each test puts a Drawer in the scene, runs a few frames so its OnGUI
 * fills the command list, then looks up the recorded rectangles with Find and clicks at their
 * centres. Presses collect in a list captured by the drawing lambda, so positions must be read
 * again after anything moves the layout.
 */
using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

public sealed class GuiLayoutTests
{
    private sealed class Drawer : Component
    {
        public Action<ImmediateGui> Draw { get; init; } = _ => { };
        protected override void OnGUI(ImmediateGui gui) => Draw(gui);
    }

    private static ImmediateGui.Command Find(Rendezvous.Platform.Headless.HeadlessGame game, string kind, string text) =>
        game.App.Gui.Commands.First(c => c.Kind == kind && c.Text == text);

    [Fact]
    public void A_scroll_view_scrolls_with_the_wheel_within_its_content_and_hidden_rows_take_no_clicks()
    {
        var scroll = Vector2.Zero;
        var pressed = new List<int>();
        using var game = TestGame.Start(scene => scene.Create("List").AddComponent(new Drawer
        {
            Draw = gui => gui.Window(0, new UiRect(100, 100, 400, 300), _ =>
            {
                // The offset lives outside the lambda because the view takes the current value and
                // hands back the new one each time it is drawn.
                scroll = gui.BeginScrollView(scroll);
                for (int i = 0; i < 30; i++)
                    if (gui.Button($"Row {i}")) pressed.Add(i);
                gui.EndScrollView();
            }, "List"),
        }));
        game.Frames(3);
        var window = Find(game, "window", "List");
        var first = Find(game, "button", "Row 0");
        var last = Find(game, "button", "Row 29");
        Assert.True(last.Rect.Y > window.Rect.Bottom, "the list is taller than its window");
        Assert.Contains(game.App.Gui.Commands, c => c.Kind == "scrollthumb");
        // Content height minus visible height. The visible part runs from the first row's top to
        // the window's bottom edge less its padding.
        float max = last.Rect.Bottom - first.Rect.Y - (window.Rect.Bottom - window.Style!.Padding.Bottom - first.Rect.Y);

        game.ClickAt(last.Rect.Center);
        Assert.Empty(pressed);

        game.App.Input.SetMousePosition(new Vector2(300, 250));
        game.App.Input.AddMouseWheel(-2);
        game.Frames(2);
        // Two notches move the list 80 units, 40 for each.
        Assert.Equal(80, scroll.Y, 0.01f);
        Assert.Equal(first.Rect.Y - 80, Find(game, "button", "Row 0").Rect.Y, 0.01f);

        for (int i = 0; i < 40; i++)
        {
            // Forty more notches ask for another 1600 units, so the offset has to stop at max.
            game.App.Input.AddMouseWheel(-1);
            game.Frames();
        }
        Assert.Equal(max, scroll.Y, 0.5f);
        game.ClickAt(Find(game, "button", "Row 29").Rect.Center);
        Assert.Equal([29], pressed);
    }

    [Fact]
    public void A_click_inside_the_top_window_reaches_only_its_controls_and_presses_one_of_them()
    {
        var pressed = new List<string>();
        using var game = TestGame.Start(scene => scene.Create("Windows").AddComponent(new Drawer
        {
            Draw = gui =>
            {
                if (gui.Button(new UiRect(150, 150, 200, 40), "Beneath", gui.Skin.Button)) pressed.Add("Beneath");
                gui.Window(0, new UiRect(100, 100, 300, 300), _ => { if (gui.Button("Back window")) pressed.Add("Back window"); }, "Back");
                gui.Window(1, new UiRect(120, 100, 300, 300), _ => { if (gui.Button("Front window")) pressed.Add("Front window"); }, "Front");
            },
        }));
        game.Frames(2);
        var front = Find(game, "button", "Front window");
        // Both checks guard the setup: the click point must lie on all three buttons, or the
        // single press below would prove nothing.
        Assert.True(Find(game, "button", "Back window").Rect.Contains(front.Rect.Center));
        Assert.True(Find(game, "button", "Beneath").Rect.Contains(front.Rect.Center));

        game.ClickAt(front.Rect.Center);

        Assert.Equal(["Front window"], pressed);
    }
}
