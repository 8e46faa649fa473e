/*
 * The dead-zone tests drive an InputState directly; the others use a headless game with one
 * canvas, or PlayScript's parser alone. Order counts in the game tests: an input is set, read as a
 * fresh press, and then a frame is run, after which it is merely held. Script lines are checked
 * both for being accepted and for the state they leave in the game's input.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

/// <summary>The pad as the platform reads it: dead zones, menu steps from the stick, whose hints show, and the script's verbs.</summary>
public sealed class PadInputTests
{
    private static HeadlessGame Start() => HeadlessGame.Start(new GameDefinition
    {
        Title = "Pad test",
        FirstScene = "Test",
        RegisterScenes = scenes => scenes.Register("Test", s => s.Create("Canvas").AddComponent<Canvas>()),
    });

    /// <summary>
    /// The expected values fit a dead zone of 0.2 with the rest stretched to the full range: 0.6
    /// gives (0.6 - 0.2) / 0.8 = 0.5. Travel beyond the rim is clamped to 1, and NaN reads as 0.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0f)]
    [InlineData(0.2f, 0f)]
    [InlineData(0.6f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(-1f, -1f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void An_axis_reads_nothing_in_its_dead_zone_and_full_travel_at_the_rim(float raw, float read)
    {
        var input = new InputState();
        input.SetPadAxis(PadAxis.LeftX, raw);
        Assert.Equal(read, input.GetPadAxis(PadAxis.LeftX), 3);
    }

    [Fact]
    public void A_stick_pushed_to_the_rim_on_a_diagonal_reads_a_full_push()
    {
        var input = new InputState();
        // The push must be judged by its length, not axis by axis. Each part here is about 0.707,
        // which alone would read about 0.634 and make a length of only 0.897.
        input.SetStick(PadStick.Left, Vector2.Normalize(new Vector2(1, 1)));
        Assert.Equal(1f, input.GetStick(PadStick.Left).Length(), 3);
        input.SetStick(PadStick.Left, new Vector2(0.1f, 0.1f));
        Assert.Equal(Vector2.Zero, input.GetStick(PadStick.Left));
    }

    [Fact]
    public void A_held_stick_steps_a_menu_once_and_the_dpad_steps_on_each_press()
    {
        using var game = Start();
        var input = game.App.Input;
        game.Stick(PadStick.Left, 0, -1);
        // Stick up is positive but menu steps count downwards, so a stick at -1 gives a step of
        // +1.
        Assert.Equal(new Vector2(0, 1), input.PadDirectionDown());
        game.Frames();
        Assert.Equal(Vector2.Zero, input.PadDirectionDown());
        // The stick is centred first, so that only the pad button can give the next step.
        game.Stick(PadStick.Left, 0, 0);
        game.Frames();
        game.PadDown(PadButton.DpadLeft);
        Assert.Equal(new Vector2(-1, 0), input.PadDirectionDown());
        game.Frames();
        Assert.Equal(Vector2.Zero, input.PadDirectionDown());
    }

    /// <summary>
    /// The key hint is swapped inside the label, whether it stands in brackets or as a leading
    /// digit. Pause shows no hint, so it stays as it is although it has a shortcut.
    /// </summary>
    [Theory]
    [InlineData("Reset car (R)", Key.R, "Reset car (Y)")]
    [InlineData("Next   (Space / Enter)", Key.Space, "Next   (A)")]
    [InlineData("2    I'm sorry", Key.Digit2, "B    I'm sorry")]
    [InlineData("Pause", Key.Escape, "Pause")]
    [InlineData("Briefing (Tab)", Key.Tab, "Briefing (Back)")]
    public void A_button_names_the_pad_button_once_the_pad_is_used_and_the_key_again_after_a_key(string label, Key key, string onPad)
    {
        using var game = Start();
        var button = game.Scene.Create("Button", game.Find("Canvas")).AddComponent(new Button { Label = label, Shortcut = key });
        Assert.Equal(label, button.Label);
        game.TapPad(PadButton.DpadDown);
        Assert.Equal(InputDevice.Pad, game.App.Input.LastDevice);
        Assert.Equal(onPad, button.Label);
        game.Tap(Key.Down);
        Assert.Equal(label, button.Label);
    }

    /// <summary>
    /// The refused lines have an unknown button, verb or side, None as a button, a missing value, a
    /// stick value beyond 1 or a trigger below 0.
    /// </summary>
    [Theory]
    [InlineData("at 1 pad down A", true)]
    [InlineData("at 1 pad up Start", true)]
    [InlineData("at 1 stick left 0.0 1.0", true)]
    [InlineData("at 1 stick right -0.5 0", true)]
    [InlineData("at 1 trigger right 1.0", true)]
    [InlineData("at 1 pad down Z", false)]
    [InlineData("at 1 pad press A", false)]
    [InlineData("at 1 pad down None", false)]
    [InlineData("at 1 stick middle 0 0", false)]
    [InlineData("at 1 stick left 2 0", false)]
    [InlineData("at 1 trigger left -0.5", false)]
    [InlineData("at 1 trigger left", false)]
    public void The_play_script_reads_pad_verbs_and_names_a_bad_line(string line, bool reads)
    {
        if (reads) PlayScript.Parse(line);
        else Assert.Contains("script:1", Assert.Throws<FormatException>(() => PlayScript.Parse(line)).Message);
    }

    [Fact]
    public void A_script_holds_the_pad_button_and_stick_until_it_lets_go()
    {
        using var game = Start();
        var script = PlayScript.Parse("at 0 pad down A\nat 0 stick left 0.0 1.0\nat 0 trigger right 1.0\nat 2 pad up A\nat 2 stick left 0 0");
        var input = game.App.Input;
        // BeforeFrame is called by hand with the frame number, so the fresh press can be read
        // before Frames() uses it up.
        script.BeforeFrame(game.App, 0, _ => { });
        Assert.True(input.GetPadButtonDown(PadButton.A));
        Assert.Equal(1f, input.GetStick(PadStick.Left).Y, 3);
        Assert.Equal(1f, input.GetPadAxis(PadAxis.RightTrigger), 3);
        game.Frames();
        script.BeforeFrame(game.App, 1, _ => { });
        Assert.True(input.GetPadButton(PadButton.A));
        game.Frames();
        script.BeforeFrame(game.App, 2, _ => { });
        Assert.False(input.GetPadButton(PadButton.A));
        Assert.Equal(Vector2.Zero, input.GetStick(PadStick.Left));
        // No script line lets go of the trigger, so it keeps its value while the button and stick
        // are released.
        Assert.Equal(1f, input.GetPadAxis(PadAxis.RightTrigger), 3);
    }
}
