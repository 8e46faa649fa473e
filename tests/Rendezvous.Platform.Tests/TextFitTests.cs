using Rendezvous.Platform;

namespace Rendezvous.Tests.Platform;

/// <summary>The size a text is drawn at: grown by the player's text size, brought back only as far as its box needs.</summary>
public sealed class TextFitTests
{
    // Every character half its size wide, so the widths below can be worked out by hand.
    private static float Half(ReadOnlySpan<char> text, float size) => text.Length * size * 0.5f;

    [Theory]
    // A short label in a roomy box grows in full.
    [InlineData("Play", 20f, 2f, 300f, 60f, false, 40f, 40f)]
    // One line that would run out of its box at twice the size stops short of it, above the usual size.
    [InlineData("Settings", 20f, 2f, 150f, 60f, false, 20f, 33.3f)]
    // The same line wrapped takes two lines instead, and grows further.
    [InlineData("Two words", 20f, 2f, 100f, 100f, true, 20f, 40f)]
    // A box too small even at the usual size: the text shrinks below it rather than spill out.
    [InlineData("Much too long a label", 20f, 1f, 100f, 30f, false, 6f, 9.6f)]
    public void A_text_is_drawn_as_large_as_asked_where_it_fits_and_never_spills(string text, float size, float scale, float w, float h, bool wrap,
        float atLeast, float atMost)
    {
        float drawn = TextFit.Size(text, size, scale, w, h, wrap, Half);
        Assert.InRange(drawn, atLeast, atMost);
        Assert.True(TextFit.Fits(text, drawn, w, h, wrap, Half));
    }
}
