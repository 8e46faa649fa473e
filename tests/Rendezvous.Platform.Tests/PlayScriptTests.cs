/*
 * Checks that a text play script reports unreadable lines by file and line number, and that its
 * steps drive a headless game. The playing tests start a TestGame, parse a script, then loop:
 * BeforeFrame applies the steps due for a frame number and game.Frames() plays that frame.
 * BeforeFrame has to come first, because the frame works from the input it leaves behind.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class PlayScriptTests
{
    [Theory]
    [InlineData("press Canvas/Button", "2")]
    [InlineData("at x press A", "1")]
    [InlineData("at 3 fly away", "1")]
    [InlineData("at 3 down NotAKey", "1")]
    [InlineData("at 3 place A 1 2", "1")]
    public void A_line_it_cannot_read_is_named(string bad, string line)
    {
        // Case "2" gets a comment line in front, so a skipped line must still be counted: the
        // error then starts with moment.txt:2.
        string text = line == "2" ? "# first a comment\n" + bad : bad;
        var e = Assert.Throws<FormatException>(() => PlayScript.Parse(text, "moment.txt"));
        Assert.StartsWith($"moment.txt:{line}:", e.Message);
    }

    [Fact]
    public void Steps_run_before_their_frame_and_held_keys_stay_held()
    {
        int clicks = 0;
        using var game = TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            scene.Create("Button", canvas).AddComponent<Button>().OnClick(() => clicks++);
            scene.Create("Box");
            scene.Create("Target", null, new Vector3(4, 0, 5), 90);
        });
        // Frame 2 is listed before frame 1, so steps have to run by their frame number and not by
        // their place in the text.
        var script = PlayScript.Parse("at 2 press Canvas/Button\nat 1 down W\nat 4 up W\nat 3 moveto Box Target\nat 5 shot a.png");
        var shots = new List<string>();
        var held = new List<bool>();
        for (int frame = 0; frame < 6; frame++)
        {
            script.BeforeFrame(game.App, frame, shots.Add);
            // Sampled after the steps and before the frame is played: W goes down at 1 and up at
            // 4, which gives true for frames 1, 2 and 3.
            held.Add(game.App.Input.GetKey(Key.W));
            game.Frames();
        }
        Assert.Equal(1, clicks);
        Assert.Equal(new[] { false, true, true, true, false, false }, held);
        Assert.Equal(new Vector3(4, 0, 5), game.Find("Box").Position);
        Assert.Equal(new[] { "a.png" }, shots);
        Assert.True(script.Finished);
    }

    [Fact]
    public void A_click_lands_on_its_button_wherever_the_real_pointer_rests()
    {
        int clicks = 0;
        using var game = TestGame.Start(scene =>
        {
            var canvas = scene.Create("Canvas");
            canvas.AddComponent<Canvas>();
            var button = scene.Create("Button", canvas).AddComponent<Button>();
            button.At(0f, 0f, 900, 500, 100, 60);
            button.OnClick(() => clicks++);
        });
        // The point is the middle of the button: 900 + 100 / 2 and 500 + 60 / 2.
        var script = PlayScript.Parse("at 1 click 950 530");
        for (int frame = 0; frame < 4; frame++)
        {
            // What the window reads each frame: the pointer resting in a corner, its button up.
            game.App.Input.SetMousePosition(Vector2.Zero);
            game.App.Input.SetMouseButton(MouseButton.Left, false);
            // Has to follow the two resting-pointer calls, which would otherwise overwrite the
            // scripted position and button before the frame sees them.
            script.BeforeFrame(game.App, frame, _ => { });
            game.Frames();
        }
        Assert.Equal(1, clicks);
    }
}
