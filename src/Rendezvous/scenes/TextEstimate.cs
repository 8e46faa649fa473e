namespace Rendezvous.Scenes;

/// <summary>
/// How wide a line of text comes out in the window's font, worked out ahead of drawing so that a
/// speech bubble can be sized to its words. The widths are the window font's advances (DejaVu Sans
/// at the size it is loaded), so bubbles fit their text to within a pixel or two.
/// </summary>
public static class TextEstimate
{
    private const float LoadSize = 64f;

    // Advances of the printable ASCII characters, space to tilde, at the load size.
    private static readonly byte[] Advances =
    [
        17, 22, 25, 46, 34, 52, 42, 15, 21, 21, 27, 46, 17, 19, 17, 18, 34, 34, 34, 34, 34, 34, 34, 34, 34, 34, 18, 18, 46, 46, 46, 29,
        54, 37, 37, 38, 42, 34, 31, 42, 41, 16, 16, 36, 30, 47, 41, 43, 33, 43, 38, 34, 33, 40, 37, 54, 37, 33, 37, 21, 18, 21, 46, 27,
        27, 33, 34, 30, 34, 33, 19, 34, 34, 15, 15, 31, 15, 53, 34, 33, 34, 34, 22, 28, 21, 34, 32, 44, 32, 32, 28, 34, 18, 34, 46,
    ];

    // Anything else is taken as wide as the widest common letters, so a bubble errs on the roomy side.
    private const float OtherAdvance = 40f;

    public static float Width(ReadOnlySpan<char> text, float size)
    {
        float units = 0;
        foreach (char c in text)
            units += c switch
            {
                >= ' ' and <= '~' => Advances[c - ' '],
                '…' or '—' => 54,
                '’' or '‘' => 17,
                '“' or '”' => 25,
                '–' => 27,
                _ => OtherAdvance,
            };
        return units * size / LoadSize;
    }

    /// <summary>Breaks text at spaces as the window does and returns the number of lines and the widest one.</summary>
    public static int Lines(string text, float size, float maxWidth, out float widest)
    {
        widest = 0;
        int lines = 0;
        foreach (var paragraph in text.Split('\n'))
        {
            float line = 0;
            bool empty = true;
            lines++;
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                float w = Width(word, size);
                float withSpace = empty ? w : line + Width(" ", size) + w;
                if (!empty && withSpace > maxWidth)
                {
                    widest = Math.Max(widest, line);
                    lines++;
                    line = w;
                }
                else line = withSpace;
                empty = false;
                // A word wider than the box is cut across as many lines as it needs.
                while (line > maxWidth)
                {
                    widest = maxWidth;
                    lines++;
                    line -= maxWidth;
                }
            }
            widest = Math.Max(widest, line);
        }
        return lines;
    }
}
