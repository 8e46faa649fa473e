using System.Globalization;

namespace Rendezvous.Desktop;

/// <summary>Width in pixels of a piece of one line of text.</summary>
public delegate float MeasureText(ReadOnlySpan<char> text);

/// <summary>
/// Breaks text into lines that fit a width: at spaces where it can, inside a word only when the
/// word alone is too wide, and always at a line break. Lines are ranges of the text, so laying
/// out a frame's labels allocates nothing.
/// </summary>
public static class TextLayout
{
    public static void Wrap(string text, float maxWidth, MeasureText measure, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        int paragraphStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > paragraphStart && text[i - 1] == '\r' ? i - 1 : i;
            WrapParagraph(text, paragraphStart, end, maxWidth, measure, lines);
            paragraphStart = i + 1;
        }
    }

    /// <summary>Whole lines only, for text that must not wrap: each line break still starts a new line.</summary>
    public static void SplitLines(string text, List<(int Start, int Length)> lines)
    {
        lines.Clear();
        int start = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n') continue;
            int end = i > start && text[i - 1] == '\r' ? i - 1 : i;
            lines.Add((start, end - start));
            start = i + 1;
        }
    }

    private static void WrapParagraph(string text, int start, int end, float maxWidth, MeasureText measure, List<(int, int)> lines)
    {
        if (start >= end) { lines.Add((start, 0)); return; }
        int lineStart = start;
        while (lineStart < end)
        {
            if (measure(text.AsSpan(lineStart, end - lineStart)) <= maxWidth) { lines.Add((lineStart, end - lineStart)); return; }

            // The longest run of whole words that fits.
            int lastFit = -1;
            for (int i = lineStart + 1; i < end; i++)
            {
                if (text[i] != ' ' || text[i - 1] == ' ') continue;
                if (measure(text.AsSpan(lineStart, i - lineStart)) <= maxWidth) lastFit = i;
                else break;
            }

            int lineEnd;
            if (lastFit > lineStart) lineEnd = lastFit;
            else
            {
                // One word wider than the box: cut it where it overflows, between whole characters,
                // keeping at least one a line.
                int limit = end;
                int space = text.IndexOf(' ', lineStart, end - lineStart);
                if (space > lineStart) limit = space;
                lineEnd = lineStart + StringInfo.GetNextTextElementLength(text.AsSpan(lineStart, limit - lineStart));
                while (lineEnd < limit)
                {
                    int next = lineEnd + StringInfo.GetNextTextElementLength(text.AsSpan(lineEnd, limit - lineEnd));
                    if (measure(text.AsSpan(lineStart, next - lineStart)) > maxWidth) break;
                    lineEnd = next;
                }
            }

            lines.Add((lineStart, TrimEnd(text, lineStart, lineEnd) - lineStart));
            lineStart = lineEnd;
            while (lineStart < end && text[lineStart] == ' ') lineStart++;
        }
    }

    private static int TrimEnd(string text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ') end--;
        return end;
    }
}
