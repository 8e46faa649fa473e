using System.Globalization;
using System.Text;

namespace Rendezvous.Platform;

/// <summary>
/// Text as a player sees it: whole characters (an emoji, a letter with its accents), never half of
/// one. Editing and limits go through here, so a name can never hold a broken character.
/// </summary>
public static class TextElements
{
    /// <summary>How many whole characters the text holds.</summary>
    public static int Count(ReadOnlySpan<char> text)
    {
        int n = 0;
        for (int i = 0; i < text.Length; n++) i += StringInfo.GetNextTextElementLength(text[i..]);
        return n;
    }

    /// <summary>The first <paramref name="limit"/> whole characters.</summary>
    public static string Truncate(string text, int limit)
    {
        int i = 0;
        for (int n = 0; n < limit && i < text.Length; n++) i += StringInfo.GetNextTextElementLength(text.AsSpan(i));
        return i >= text.Length ? text : text[..i];
    }

    /// <summary>Where the last whole character starts; the length when the text is empty.</summary>
    public static int LastStart(ReadOnlySpan<char> text)
    {
        int last = 0;
        for (int i = 0; i < text.Length;)
        {
            last = i;
            i += StringInfo.GetNextTextElementLength(text[i..]);
        }
        return last;
    }

    /// <summary>Takes the last whole character off.</summary>
    public static void RemoveLast(StringBuilder text)
    {
        if (text.Length == 0) return;
        text.Length = LastStart(text.ToString());
    }

    /// <summary>
    /// The text without halves of surrogate pairs and control characters: what is left of a pair
    /// cut elsewhere (a store written by an older build, a pasted fragment) is dropped, not shown.
    /// </summary>
    public static string Clean(string text)
    {
        int i = 0;
        for (; i < text.Length; i++)
        {
            if (!IsSound(text, i, out int width)) break;
            i += width - 1;
        }
        if (i == text.Length) return text;
        var sb = new StringBuilder(text.Length);
        for (int j = 0; j < text.Length; j++)
        {
            if (!IsSound(text, j, out int width)) continue;
            sb.Append(text, j, width);
            j += width - 1;
        }
        return sb.ToString();
    }

    private static bool IsSound(string text, int i, out int width)
    {
        width = 1;
        char c = text[i];
        if (char.IsHighSurrogate(c))
        {
            if (i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { width = 2; return true; }
            return false;
        }
        return !char.IsLowSurrogate(c) && !char.IsControl(c);
    }
}
