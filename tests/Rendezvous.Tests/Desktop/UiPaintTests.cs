/*
 * Checks the recorded list of UI drawing calls and two decisions read from it, without opening a
 * window. UiPaint appends each call to Ops and keeps the codepoints of its texts in one shared
 * Glyphs list, which a text call refers to by start and count. UiRenderer.Backdrop decides from
 * the list whether the world behind can be skipped, and UiPaint.Invisible whether a single call
 * can.
 */
using Raylib_cs;
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

public class UiPaintTests
{
    private static readonly Color Plum = new(43, 33, 64, 255);

    /// <summary>
    /// Hiding the world wrongly would leave a hole in the picture, so the cases that must say false
    /// are near misses: slightly see-through, one row short, rounded corners, or not the first
    /// call.
    /// </summary>
    public static TheoryData<string, bool> Openings => new()
    {
        { "opaque rectangle over the window", true },
        { "larger than the window", true },
        { "see-through rectangle over the window", false },
        { "rectangle short of the foot", false },
        { "rounded plate over the window", false },
        { "backdrop after a label", false },
        { "nothing written", false },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void OnlyAnOpaqueFirstRectangleOverTheWholeWindowHidesTheWorld(string opening, bool hides)
    {
        var paint = new UiPaint();
        switch (opening)
        {
            case "opaque rectangle over the window": paint.Rect(new Rectangle(0, 0, 1280, 720), Plum); break;
            // Starting at -4, it reaches 1296 by 736, past all four edges of a 1280 by 720 window.
            case "larger than the window": paint.Rect(new Rectangle(-4, -4, 1300, 740), Plum); break;
            case "see-through rectangle over the window": paint.Rect(new Rectangle(0, 0, 1280, 720), Plum with { A = 200 }); break;
            // Row 719, the last one, stays uncovered, and the world would show there.
            case "rectangle short of the foot": paint.Rect(new Rectangle(0, 0, 1280, 719), Plum); break;
            case "rounded plate over the window": paint.Rounded(new Rectangle(0, 0, 1280, 720), 0.1f, 8, Plum); break;
            case "backdrop after a label":
                // The same full rectangle follows, but it no longer opens the list, so it does not
                // count as a backdrop.
                paint.Text([72, 105], new System.Numerics.Vector2(10, 10), 20, 0, Color.White);
                paint.Rect(new Rectangle(0, 0, 1280, 720), Plum);
                break;
        }
        // Whatever follows the backdrop is drawn over it and does not matter.
        paint.Rect(new Rectangle(100, 100, 50, 50), Color.Red);
        // This case matches no arm of the switch; clearing also removes the red square, so
        // Backdrop is given an empty list.
        if (opening == "nothing written") paint.Clear();

        // Backdrop returns the covering colour itself, not just a yes, and null when the world
        // must be drawn.
        Assert.Equal(hides ? Plum : null, UiRenderer.Backdrop(paint, 1280, 720));
    }

    [Fact]
    public void EachTextCallPointsAtItsOwnCodepointsAcrossAGrownListAndAClear()
    {
        var paint = new UiPaint();
        paint.Text([76, 101, 118, 101, 108], new System.Numerics.Vector2(0, 0), 20, 0, Color.White);
        paint.Rect(new Rectangle(0, 0, 10, 10), Plum);
        // Longer than the list holds at first, so it grows between the two texts.
        var many = Enumerable.Range(65, 3000).ToArray();
        // These 3000 codepoints start after the five of the first text, so the slices below fail
        // if growing loses the old content or a start is wrong.
        paint.Text(many, new System.Numerics.Vector2(0, 30), 20, 0, Color.White);

        var texts = paint.Ops.ToArray().Where(o => o.Kind == UiPaint.Kind.Text).ToArray();
        Assert.Equal("Level", string.Concat(paint.Glyphs.Slice(texts[0].Start, texts[0].Count).ToArray().Select(c => (char)c)));
        Assert.Equal(many, paint.Glyphs.Slice(texts[1].Start, texts[1].Count).ToArray());

        paint.Clear();
        paint.Text([79, 75], new System.Numerics.Vector2(0, 0), 20, 0, Color.White);
        // Clear has to empty the codepoints along with the calls; otherwise the 3005 old ones
        // would still stand before these two.
        Assert.Equal([79, 75], paint.Glyphs.ToArray());
    }

    /// <summary>
    /// Skipping is right only when nothing could change on screen. A clip paints nothing itself but
    /// limits what comes after it, so it must be kept.
    /// </summary>
    public static TheoryData<string, bool> Clear => new()
    {
        { "opaque button", false },
        { "see-through panel", false },
        { "opaque text", false },
        // A picture is drawn untinted whatever colour its call holds.
        { "picture", false },
        { "faded-out panel", true },
        { "faded-out text", true },
        { "clip", false },
    };

    [Theory]
    [MemberData(nameof(Clear))]
    public void OnlyACallWithNoCoverAtAllIsSkipped(string call, bool invisible)
    {
        var paint = new UiPaint();
        var box = new Rectangle(10, 10, 200, 60);
        switch (call)
        {
            case "opaque button": paint.Rounded(box, 0.5f, 8, Plum); break;
            case "see-through panel": paint.Rect(box, Plum with { A = 224 }); break;
            case "opaque text": paint.Text([72, 105], new System.Numerics.Vector2(10, 10), 20, 0, Color.White); break;
            // No tint is passed here, so an alpha test that ignored the kind of call could drop a
            // visible picture.
            case "picture": paint.Picture(default, box); break;
            case "faded-out panel": paint.Rounded(box, 0.5f, 8, Plum with { A = 0 }); break;
            case "faded-out text": paint.Text([72, 105], new System.Numerics.Vector2(10, 10), 20, 0, Color.White with { A = 0 }); break;
            case "clip": paint.Scissor(10, 10, 200, 60); break;
        }
        // Each case records exactly one call, so the first entry is the one under test.
        var op = paint.Ops[0];
        Assert.Equal(invisible, UiPaint.Invisible(op));
    }
}
