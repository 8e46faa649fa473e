/*
 * Checks how text is cut into lines, as start and length ranges into the original string. Wrap
 * takes its widths from a measuring delegate, so these cases need no font: most count ten pixels a
 * character, and the hostile strings count ten a codepoint through FontAtlas.NextCodepoint.
 * SplitLines is checked for breaking at newlines only.
 */
using Rendezvous.Desktop;

namespace Rendezvous.Tests.Desktop;

public class TextLayoutTests
{
    // Ten pixels a character keeps the expected breaks easy to read off.
    private static readonly MeasureText Monospace = span => span.Length * 10f;

    /// <summary>
    /// Turns the ranges back into strings, so a space or line ending that a break drops is visibly
    /// missing from the result.
    /// </summary>
    private static string[] Wrap(string text, float width)
    {
        var lines = new List<(int Start, int Length)>();
        TextLayout.Wrap(text, width, Monospace, lines);
        return lines.Select(l => text.Substring(l.Start, l.Length)).ToArray();
    }

    /// <summary>
    /// "hello world" is 11 characters, 110 pixels: it fits a width of exactly 110 and breaks at
    /// 109. A word wider than the box is cut inside: at 35 pixels "abcdefghij" goes three
    /// characters a line. An empty string still gives one empty line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 200, new[] { "hello world" })]
    [InlineData("hello world", 110, new[] { "hello world" })]
    [InlineData("hello world", 109, new[] { "hello", "world" })]
    [InlineData("the quick brown fox", 100, new[] { "the quick", "brown fox" })]
    [InlineData("one  two", 40, new[] { "one", "two" })]
    [InlineData("abcdefghij", 35, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("go abcdefghij", 50, new[] { "go", "abcde", "fghij" })]
    [InlineData("first\nsecond line", 200, new[] { "first", "second line" })]
    [InlineData("first\r\nsecond", 200, new[] { "first", "second" })]
    [InlineData("a\n\nb", 200, new[] { "a", "", "b" })]
    [InlineData("", 100, new[] { "" })]
    public void LinesBreakAtSpacesAndInsideOnlyTooLongWords(string text, float width, string[] expected) =>
        Assert.Equal(expected, Wrap(text, width));

    [Fact]
    public void AnyWidthGivesAtLeastOneCharacterALine()
    {
        // A character is ten pixels wide and the box one, yet each line must take a character, or
        // wrapping could not move forward.
        Assert.Equal(new[] { "a", "b", "c" }, Wrap("abc", 1));
    }

    [Fact]
    public void SplitLinesKeepsLongLinesWhole()
    {
        var lines = new List<(int Start, int Length)>();
        const string text = "a long line that is not wrapped\nnext";
        TextLayout.SplitLines(text, lines);
        Assert.Equal(new[] { "a long line that is not wrapped", "next" }, lines.Select(l => text.Substring(l.Start, l.Length)));
    }

    // Strings a name field, a file name or a content file can hand the renderer.
    // Built in code, not in attributes: an attribute's string cannot hold half of a surrogate pair.
    private static readonly string[] HostileText =
    [
        "Jo\uD83D", "\uD83Da", "\uDE00lone low", "a\uD83D\uD83Db", "😀😀😀😀😀😀😀😀😀😀",
        "שלום עולם", "مرحبا بالعالم", "👨‍👩‍👧‍👦👨‍👩‍👧‍👦👨‍👩‍👧‍👦", "e\u0301e\u0301e\u0301e\u0301", "\uFFFF\u0000\u202E", "\uD83D",
    ];

    /// <summary>
    /// The cases pass an index, so the broken surrogates never travel as test data and are read
    /// from the array inside the test.
    /// </summary>
    public static TheoryData<int> Hostile => [.. Enumerable.Range(0, HostileText.Length)];

    [Theory]
    [MemberData(nameof(Hostile))]
    public void Any_string_is_read_codepoint_by_codepoint_and_wrapped_between_whole_characters(int index)
    {
        string text = HostileText[index];
        // Measured as the font does, a codepoint at a time, and in a box a few characters wide.
        MeasureText measure = span =>
        {
            int n = 0;
            // NextCodepoint moves i on by itself, past one or two chars, so the loop header counts
            // only n.
            for (int i = 0; i < span.Length; n++) FontAtlas.NextCodepoint(span, ref i);
            return n * 10f;
        };
        var lines = new List<(int Start, int Length)>();
        TextLayout.Wrap(text, 25, measure, lines);
        // The start of each text element, plus the end of the string, are the only places a line
        // may begin or end. A family emoji is seven codepoints, 70 pixels against a box of 25, and
        // still must not be cut.
        var bounds = System.Globalization.StringInfo.ParseCombiningCharacters(text).Append(text.Length).ToHashSet();
        foreach (var (start, length) in lines)
        {
            Assert.Contains(start, bounds);
            Assert.Contains(start + length, bounds);
        }
        for (int i = 0; i < text.Length;)
        {
            int before = i;
            int cp = FontAtlas.NextCodepoint(text, ref i);
            // A reader that stood still would hang this loop and the measuring one above.
            Assert.True(i > before);
            // Half a surrogate pair is not a valid Rune, so even a lone half must be read as some
            // valid codepoint.
            Assert.True(System.Text.Rune.IsValid(cp));
        }
    }
}
