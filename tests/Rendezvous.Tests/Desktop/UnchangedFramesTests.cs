/*
 * Checks when a front-end frame may be left undrawn because the screen already shows it.
 * UnchangedFrames carries state from call to call: ShouldDraw compares the new UiPaint list with
 * an earlier one and also weighs steps, elapsed time, window size and a requested shot. Each case
 * therefore draws a first frame and then asks about a second. The last test covers CopyFrom and
 * SameAs, the list copy and comparison on their own.
 */
using System.Numerics;
using Raylib_cs;
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

public class UnchangedFramesTests
{
    private static readonly Color Plum = new(43, 33, 64, 255);

    // A front-end panel: its plate, a button and its label.
    private static UiPaint Panel(Color button, string label = "Play")
    {
        var paint = new UiPaint();
        // Alpha 209 leaves the plate see-through, and it covers only part of the window, so the
        // world can show around and behind it.
        paint.Rect(new Rectangle(400, 0, 480, 720), Plum with { A = 209 });
        paint.Rounded(new Rectangle(470, 290, 340, 68), 0.3f, 8, button);
        paint.Text(label.Select(c => (int)c).ToArray(), new Vector2(612, 308), 32, 0, Color.White);
        return paint;
    }

    /// <summary>
    /// Each true case changes one thing that should force a drawing; the two false ones repeat the
    /// first frame with a single step taken.
    /// </summary>
    public static TheoryData<string, bool> Frames => new()
    {
        { "nothing new, a step taken, the world hidden", false },
        { "nothing new, one step, the world behind", false },
        { "the world behind, its third step", true },
        { "a button lit under the mouse", true },
        { "a label changed", true },
        { "a picture to save", true },
        { "the window resized", true },
        { "half a second kept", true },
        { "play, nothing new", true },
    };

    [Theory]
    [MemberData(nameof(Frames))]
    public void AFrontEndFrameIsDrawnOnlyWhenItShowsSomethingNew(string frame, bool drawn)
    {
        // A fresh instance has shown nothing yet, so the call below both checks the first-frame
        // rule and sets what the second frame is compared with.
        var frames = new UnchangedFrames();
        var blue = new Color(72, 110, 215, 255);
        bool frontEnd = frame != "play, nothing new";
        bool hidden = frame == "nothing new, a step taken, the world hidden";
        // The first frame of a scene is always drawn.
        Assert.True(frames.ShouldDraw(Panel(blue), hidden, frontEnd, steps: 1, seconds: 1 / 60f, shot: false, 1280, 720));

        // Most arms pass no steps and 1/240 of a second, so neither the world nor the clock can be
        // the reason to draw. The "half a second kept" arm does the reverse: same list, hidden
        // world, no steps, only the time reaches Refresh. The last arm serves both false cases and
        // play, where an identical list is drawn all the same.
        bool result = frame switch
        {
            "the world behind, its third step" => frames.ShouldDraw(Panel(blue), false, true, steps: UnchangedFrames.WorldSteps, 1 / 20f, false, 1280, 720),
            "a button lit under the mouse" => frames.ShouldDraw(Panel(new Color(110, 140, 225, 255)), false, true, 0, 1 / 240f, false, 1280, 720),
            "a label changed" => frames.ShouldDraw(Panel(blue, "Plaz"), false, true, 0, 1 / 240f, false, 1280, 720),
            "a picture to save" => frames.ShouldDraw(Panel(blue), false, true, 0, 1 / 240f, shot: true, 1280, 720),
            "the window resized" => frames.ShouldDraw(Panel(blue), false, true, 0, 1 / 240f, false, 1920, 1080),
            "half a second kept" => frames.ShouldDraw(Panel(blue), true, true, 0, UnchangedFrames.Refresh, false, 1280, 720),
            _ => frames.ShouldDraw(Panel(blue), hidden, frontEnd, steps: 1, 1 / 60f, false, 1280, 720),
        };
        Assert.Equal(drawn, result);
    }

    [Fact]
    public void TheWorldBehindAPanelIsDrawnEveryFewStepsAndTheRestAreKept()
    {
        var frames = new UnchangedFrames();
        var panel = Panel(Color.Blue);
        // Sixty steps of a second, one a frame, with the menu's street corner behind the panel.
        int drawn = 0;
        for (int i = 0; i < 60; i++)
            if (frames.ShouldDraw(panel, hidesWorld: false, frontEnd: true, steps: 1, seconds: 1 / 60f, shot: false, 1280, 720)) drawn++;
        // The first frame is drawn and then every WorldSteps-th one: with 3 steps, frames 0, 3 and
        // so on to 57, which makes 20. The division matches that count only while WorldSteps
        // divides 60 evenly.
        Assert.Equal(60 / UnchangedFrames.WorldSteps, drawn);
        Assert.Equal(drawn, frames.Drawn);
        // Every call is counted once, as either drawn or kept, so the two add up to the 60 calls.
        Assert.Equal(60 - drawn, frames.Kept);
    }

    [Fact]
    public void ACopiedListDrawsTheSameAndAnyChangedNumberDoesNot()
    {
        var copy = new UiPaint();
        copy.CopyFrom(Panel(Color.Blue));
        // The panel is built anew, so this holds only if SameAs compares contents and not
        // references.
        Assert.True(copy.SameAs(Panel(Color.Blue)));
        Assert.False(copy.SameAs(Panel(Color.Blue, "Pla")));
        var moved = Panel(Color.Blue);
        // The panel's own calls stay equal and one is added at the end, so the number of calls has
        // to be compared too.
        moved.Line(new Vector2(0, 0), new Vector2(1, 1), 1, Color.Red);
        Assert.False(copy.SameAs(moved));
        // A list grown past its first size copies whole.
        var many = new UiPaint();
        for (int i = 0; i < 600; i++) many.Rect(new Rectangle(i, 0, 1, 1), Color.Red);
        // The copy still holds the panel, so CopyFrom must replace the old calls, not add to them,
        // for the 600 rectangles to match.
        copy.CopyFrom(many);
        Assert.True(copy.SameAs(many));
    }
}
