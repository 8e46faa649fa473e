using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using Color = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// The one font the window draws with, loaded large and scaled down so text stays sharp at any
/// size. Measuring and drawing go through the glyph tables directly: they agree to the pixel and
/// neither allocates in a frame.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    public const int LoadSize = 64;
    private const string FallbackPath = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";

    /// <summary>Symbols the game's panels use beyond Latin-1.</summary>
    private const string ExtraSymbols = "←↑→↓▲▼◀▶⏸✓✔✗✘★☆•…–—‘’“”€™♪♫●○■□🔒";

    private readonly Font _font;
    private readonly bool _owned;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly int _fallbackGlyph;
    private readonly int[] _codepoints = new int[1024];
    private readonly float _spacingFactor;
    private readonly UiPaint _standIns = new();

    private FontAtlas(Font font, bool owned)
    {
        _font = font;
        _owned = owned;
        // raylib's built-in bitmap font runs its letters together unless they are spaced out.
        _spacingFactor = owned ? 0f : 0.1f;
        for (int i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            // raylib keeps a blank glyph for a symbol the font lacks; beyond Latin-1 (whose blanks are
            // real spaces) such a glyph is treated as missing, so it gets a stand-in or a "?".
            if (glyph.Value > 255 && glyph.Image.Width == 0 && owned) continue;
            _glyphIndex.TryAdd(glyph.Value, i);
        }
        _fallbackGlyph = _glyphIndex.TryGetValue('?', out int q) ? q : 0;
    }

    // raylib's own padding round each glyph of a TrueType atlas.
    private const int GlyphPadding = 4;
    // DejaVu Sans is under a megabyte; the largest fonts with every script run to some tens.
    private const long FileLimit = 64 << 20;

    /// <summary>
    /// A font file made into glyphs and their atlas, still in memory: all that loading a font does
    /// but sending the atlas to the graphics card, which only the window's thread can.
    /// </summary>
    public sealed class Prepared
    {
        internal string Path = "";
        internal GlyphInfo* Glyphs;
        internal Rectangle* Recs;
        internal Raylib_cs.Image Atlas;
        internal int Count;
    }

    /// <summary>
    /// Asks fontconfig for the font and draws its glyphs in the background, so both run while the
    /// window opens: the window's thread then only sends the atlas to the graphics card.
    /// </summary>
    public static Task<Prepared?> Prepare(Log log) => Task.Run(() => PrepareNow(log, FindWithFontconfig(log)));

    /// <summary>Loads DejaVu Sans as fontconfig knows it, then from its usual place, then raylib's own small font.</summary>
    public static FontAtlas Load(Log log, Task<Prepared?>? prepared = null)
    {
        var made = prepared is null ? PrepareNow(log, FindWithFontconfig(log)) : prepared.GetAwaiter().GetResult();
        if (made is not null)
        {
            var texture = Raylib.LoadTextureFromImage(made.Atlas);
            Raylib.UnloadImage(made.Atlas);
            var font = new Font { BaseSize = LoadSize, GlyphCount = made.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = made.Recs, Glyphs = made.Glyphs };
            if (Raylib.IsFontValid(font))
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                var atlas = new FontAtlas(font, owned: true);
                var codepoints = Codepoints();
                string missing = string.Concat(codepoints.Where(c => !atlas._glyphIndex.ContainsKey(c)).Select(char.ConvertFromUtf32));
                log.Info($"font: {made.Path} at {LoadSize} px, {font.GlyphCount} glyphs" + (missing.Length > 0 ? $"; it has no {missing}" : ""));
                return atlas;
            }
            log.Warning($"font {made.Path} could not be loaded");
            Raylib.UnloadFont(font);
        }
        log.Warning("no TrueType font found (is fonts-dejavu-core installed?); using raylib's built-in font");
        return new FontAtlas(Raylib.GetFontDefault(), owned: false);
    }

    /// <summary>The first of the found font and the usual one that reads as a TrueType font, drawn into glyphs and an atlas; null when neither does.</summary>
    private static Prepared? PrepareNow(Log log, string? found)
    {
        var codepoints = Codepoints();
        foreach (string? candidate in new[] { found, FallbackPath })
        {
            if (string.IsNullOrEmpty(candidate) || !File.Exists(candidate)) continue;
            byte[] data;
            try { data = RegularFile.ReadAllBytes(candidate, FileLimit); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"font {candidate} could not be read: {e.Message}");
                continue;
            }
            GlyphInfo* glyphs;
            fixed (byte* file = data)
            fixed (int* wanted = codepoints)
                glyphs = Raylib.LoadFontData(file, data.Length, LoadSize, wanted, codepoints.Length, FontType.Default);
            if (glyphs is null)
            {
                log.Warning($"font {candidate} could not be loaded");
                continue;
            }
            // As raylib's own loading does: one atlas of every glyph, and each glyph's picture cut from it.
            Rectangle* recs;
            var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, LoadSize, GlyphPadding, 0);
            for (int i = 0; i < codepoints.Length; i++)
            {
                Raylib.UnloadImage(glyphs[i].Image);
                glyphs[i].Image = Raylib.ImageFromImage(atlas, recs[i]);
            }
            return new Prepared { Path = candidate, Glyphs = glyphs, Recs = recs, Atlas = atlas, Count = codepoints.Length };
        }
        return null;
    }

    private static string? FindWithFontconfig(Log log)
    {
        try
        {
            var info = new ProcessStartInfo("fc-match")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("%{file}");
            info.ArgumentList.Add("DejaVu Sans");
            using var process = Process.Start(info);
            if (process is null) return null;
            string path = process.StandardOutput.ReadToEnd().Trim();
            process.StandardError.ReadToEnd();
            if (!process.WaitForExit(5000)) { process.Kill(); return null; }
            // fontconfig answers with its nearest font even when DejaVu is missing; only a TrueType file will do.
            return process.ExitCode == 0 && path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) ? path : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            log.Info($"fc-match is not available ({e.Message}); trying the usual font folder");
            return null;
        }
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        for (int i = 0; i < ExtraSymbols.Length; i++)
        {
            int cp = char.ConvertToUtf32(ExtraSymbols, i);
            if (char.IsHighSurrogate(ExtraSymbols[i])) i++;
            if (!list.Contains(cp)) list.Add(cp);
        }
        return list.ToArray();
    }

    /// <summary>Extra pixels between letters; a TrueType font's own advances already read well.</summary>
    public float Spacing(float size) => size * _spacingFactor;

    public float LineHeight(float size) => size * 1.2f;

    /// <summary>Width in pixels of one line of text at a size.</summary>
    public float Measure(ReadOnlySpan<char> text, float size)
    {
        float scale = size / _font.BaseSize;
        float spacing = Spacing(size);
        float width = 0;
        int count = 0;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n' || cp == '\r' || IsJoiner(cp)) continue;
            width += !_glyphIndex.ContainsKey(cp) && IsStandIn(cp) ? StandInWidth(size) : Advance(Glyph(cp)) * scale;
            count++;
        }
        return count == 0 ? 0 : width + spacing * (count - 1);
    }

    /// <summary>Draws one line with its top left corner at a pixel.</summary>
    public void Draw(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color)
    {
        float scale = size / _font.BaseSize;
        float spacing = Spacing(size);
        int[] buffer = _codepoints;
        int n = 0;
        float runWidth = 0;
        var pen = topLeft;
        for (int i = 0; i < text.Length;)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n' || cp == '\r' || IsJoiner(cp)) continue;
            if (!_glyphIndex.ContainsKey(cp) && IsStandIn(cp))
            {
                Flush(buffer, ref n, ref pen, ref runWidth, size, spacing, color);
                DrawStandIn(cp, pen, size, color);
                pen.X += StandInWidth(size) + spacing;
                continue;
            }
            if (n == buffer.Length) Flush(buffer, ref n, ref pen, ref runWidth, size, spacing, color);
            buffer[n++] = cp;
            runWidth += Advance(Glyph(cp)) * scale + spacing;
        }
        Flush(buffer, ref n, ref pen, ref runWidth, size, spacing, color);
    }

    /// <summary>
    /// The codepoint at a position, moving past it. Half of a surrogate pair (cut text, a broken
    /// file name) reads as the replacement character instead of stopping the frame.
    /// </summary>
    public static int NextCodepoint(ReadOnlySpan<char> text, ref int i)
    {
        System.Text.Rune.DecodeFromUtf16(text[i..], out var rune, out int used);
        i += Math.Max(1, used);
        return rune.Value;
    }

    /// <summary>
    /// The parts of an emoji sequence that shape the symbol before them (joiners, skin tones,
    /// emoji style); the font has none of them, and each would show as a "?" of its own.
    /// </summary>
    private bool IsJoiner(int cp) => !_glyphIndex.ContainsKey(cp) && cp is 0x200D or (>= 0xFE00 and <= 0xFE0F) or (>= 0x1F3FB and <= 0x1F3FF);

    /// <summary>
    /// Where the interface's text goes while it is set: written down with the rest of its frame,
    /// to be drawn only when the frame differs from the last. Text over the world is drawn at once.
    /// </summary>
    public UiPaint? Paint { get; set; }

    /// <summary>The raylib font, for drawing written-down text.</summary>
    public Font Font => _font;

    private void Flush(int[] buffer, ref int n, ref Vector2 pen, ref float runWidth, float size, float spacing, Color color)
    {
        if (n == 0) return;
        if (Paint is { } paint) paint.Text(buffer.AsSpan(0, n), pen, size, spacing, color);
        else
            fixed (int* p = buffer)
                Raylib.DrawTextCodepoints(_font, p, n, pen, size, spacing, color);
        pen.X += runWidth;
        runWidth = 0;
        n = 0;
    }

    // ---- symbols no installed font has, drawn as shapes so a panel never shows a stray "?" ----

    private const int Padlock = 0x1F512;
    private const int Pause = 0x23F8;

    private static bool IsStandIn(int codepoint) => codepoint is Padlock or Pause;

    private static float StandInWidth(float size) => size * 0.7f;

    private void DrawStandIn(int codepoint, Vector2 topLeft, float size, Color color)
    {
        // Recorded into a list of its own when nothing else is, then drawn straight away.
        var paint = Paint ?? _standIns;
        if (Paint is null) _standIns.Clear();
        float w = StandInWidth(size);
        // Glyphs sit on a line a little below the middle of the box; the shapes sit there too.
        float top = topLeft.Y + size * 0.18f;
        float height = size * 0.72f;
        switch (codepoint)
        {
            case Padlock:
            {
                float bodyWidth = w * 0.78f;
                float bodyHeight = height * 0.55f;
                var body = new Rectangle(topLeft.X + (w - bodyWidth) / 2, top + height - bodyHeight, bodyWidth, bodyHeight);
                var hub = new Vector2(body.X + bodyWidth / 2, body.Y);
                float outer = bodyWidth * 0.38f;
                paint.Ring(hub, outer * 0.62f, outer, 180f, 360f, 16, color);
                paint.Rect(new Rectangle((int)(hub.X - outer), (int)(body.Y - 1), (int)(outer * 0.38f) + 1, 2), color);
                paint.Rect(new Rectangle((int)(hub.X + outer * 0.62f), (int)(body.Y - 1), (int)(outer * 0.38f) + 1, 2), color);
                paint.Rounded(body, 0.25f, 4, color);
                break;
            }
            case Pause:
            {
                float bar = w * 0.28f;
                paint.Rect(new Rectangle(topLeft.X + w * 0.14f, top, bar, height), color);
                paint.Rect(new Rectangle(topLeft.X + w * 0.58f, top, bar, height), color);
                break;
            }
        }
        if (Paint is null) _standIns.Replay(_font);
    }

    /// <summary>Draws one line with a dark rim around it, for text over the world where the background is unknown.</summary>
    public void DrawOutlined(ReadOnlySpan<char> text, Vector2 topLeft, float size, Color color, Color rim)
    {
        float d = MathF.Max(1f, size / 18f);
        Draw(text, topLeft + new Vector2(-d, 0), size, rim);
        Draw(text, topLeft + new Vector2(d, 0), size, rim);
        Draw(text, topLeft + new Vector2(0, -d), size, rim);
        Draw(text, topLeft + new Vector2(0, d), size, rim);
        Draw(text, topLeft + new Vector2(d, d), size, rim);
        Draw(text, topLeft, size, color);
    }

    private int Glyph(int codepoint) => _glyphIndex.TryGetValue(codepoint, out int i) ? i : _fallbackGlyph;

    private float Advance(int glyph)
    {
        var g = _font.Glyphs[glyph];
        return g.AdvanceX != 0 ? g.AdvanceX : _font.Recs[glyph].Width + g.OffsetX;
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(_font);
    }
}
