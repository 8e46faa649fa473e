namespace Rendezvous.Platform;

/// <summary>
/// The size a text is drawn at: the size asked, times the player's text size, made smaller where
/// that would not fit the text's box. Text that wraps breaks its lines at the box's width first and
/// shrinks only when the lines run past the box's foot; a single line (a button's label, a hint)
/// shrinks until it fits across. Letters never spill out of their box. The window and the headless
/// game both ask here, with the same measure, so a test sees what the player sees.
/// </summary>
public static class TextFit
{
    /// <summary>Lines stand this many sizes apart, as the window sets them.</summary>
    public const float LineSpacing = 1.2f;
    /// <summary>Smaller than this a text is not made; a box too small even for it is a layout fault for the tests to find.</summary>
    public const float Smallest = 6f;

    /// <summary>The measure used when no window gave one: an even width per character.</summary>
    public static float RoughWidth(ReadOnlySpan<char> text, float size) => text.Length * size * 0.55f;

    /// <summary>The size to draw at, in the same units as the box.</summary>
    /// <param name="roomAtEnds">Whether a grown text keeps room at its ends; the file window's controls are cut to their text's
    /// grown width already, padding and all, and leave it false.</param>
    public static float Size(string content, float size, float scale, float boxWidth, float boxHeight, bool wrap, GuiTextMeasure? measure,
        bool roomAtEnds = true)
    {
        measure ??= RoughWidth;
        float wanted = size * (float.IsFinite(scale) && scale > 0 ? scale : 1f);
        if (content.Length == 0 || wanted <= Smallest) return wanted;
        float at = wanted;
        // Grown past its usual size, a text keeps a quarter of its size clear at either side, so it
        // does not run into the rounded ends of its plate; at its usual size the box is as laid out.
        while (roomAtEnds && at > size && !Fits(content, at, boxWidth - at * 0.5f, boxHeight, wrap, measure)) at *= 0.94f;
        if (at < size) at = MathF.Min(size, wanted);
        while (at > Smallest && !Fits(content, at, boxWidth, boxHeight, wrap, measure)) at = MathF.Max(Smallest, at * 0.94f);
        return at;
    }

    /// <summary>Whether the text at this size lies inside the box: its widest line across, its lines down.</summary>
    public static bool Fits(string content, float size, float boxWidth, float boxHeight, bool wrap, GuiTextMeasure measure)
    {
        int lines = Lines(content, size, wrap ? boxWidth : float.PositiveInfinity, measure, out float widest);
        float height = size * LineSpacing * (lines - 1) + size;
        return widest <= boxWidth + 0.5f && height <= boxHeight + 0.5f;
    }

    /// <summary>Breaks the text at spaces (and at line breaks) to the width; the number of lines and the widest one.</summary>
    public static int Lines(string content, float size, float maxWidth, GuiTextMeasure measure, out float widest)
    {
        widest = 0;
        int lines = 0;
        float space = measure(" ", size);
        foreach (var raw in content.Split('\n'))
        {
            var paragraph = raw.TrimEnd('\r');
            lines++;
            float line = 0;
            bool empty = true;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float w = measure(word, size);
                float with = empty ? w : line + space + w;
                if (!empty && with > maxWidth)
                {
                    widest = MathF.Max(widest, line);
                    lines++;
                    line = w;
                }
                else line = with;
                empty = false;
            }
            // A single word wider than the box counts whole: it does not fit, and the size must come down.
            widest = MathF.Max(widest, line);
        }
        return lines;
    }
}
