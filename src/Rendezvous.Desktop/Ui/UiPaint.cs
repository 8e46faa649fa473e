using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// The interface's drawing for one frame, written down before it is drawn: the shapes and runs
/// of glyphs in order, with every number that decides their pixels. The window looks at the list
/// before it draws the world (a panel over the whole window hides it). Nothing here allocates
/// once the lists have grown to a frame's size.
/// </summary>
public sealed unsafe class UiPaint
{
    public enum Kind
    {
        Rect,
        Rounded,
        RoundedLines,
        Lines,
        Sector,
        Ring,
        Line,
        Text,
        Scissor,
        EndScissor,
        Picture,
    }

    /// <summary>One drawing call: which, its numbers, and for text where its glyphs lie in the glyph list.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public readonly record struct Op(Kind Kind, float A, float B, float C, float D, float E, float F, float G, int Segments, int Start, int Count, RColor Color);

    private Op[] _ops = new Op[256];
    private int[] _glyphs = new int[2048];
    private int _opCount, _glyphCount;

    public int Count => _opCount;

    public ReadOnlySpan<Op> Ops => _ops.AsSpan(0, _opCount);

    /// <summary>The codepoints the text calls point into.</summary>
    public ReadOnlySpan<int> Glyphs => _glyphs.AsSpan(0, _glyphCount);

    private readonly List<Texture2D> _pictures = new();

    public void Clear()
    {
        _opCount = _glyphCount = 0;
        _pictures.Clear();
    }

    /// <summary>A loaded picture stretched over the rectangle; it must stay loaded until the list is drawn.</summary>
    public void Picture(Texture2D texture, Rectangle r)
    {
        Add(new Op(Kind.Picture, r.X, r.Y, r.Width, r.Height, 0, 0, 0, 0, _pictures.Count, 0, default));
        _pictures.Add(texture);
    }

    public void Rect(Rectangle r, RColor color) => Add(new Op(Kind.Rect, r.X, r.Y, r.Width, r.Height, 0, 0, 0, 0, 0, 0, color));

    public void Rounded(Rectangle r, float roundness, int segments, RColor color) =>
        Add(new Op(Kind.Rounded, r.X, r.Y, r.Width, r.Height, roundness, 0, 0, segments, 0, 0, color));

    public void RoundedLines(Rectangle r, float roundness, int segments, float thickness, RColor color) =>
        Add(new Op(Kind.RoundedLines, r.X, r.Y, r.Width, r.Height, roundness, thickness, 0, segments, 0, 0, color));

    public void Lines(Rectangle r, float thickness, RColor color) => Add(new Op(Kind.Lines, r.X, r.Y, r.Width, r.Height, thickness, 0, 0, 0, 0, 0, color));

    public void Sector(Vector2 centre, float radius, float startAngle, float endAngle, int segments, RColor color) =>
        Add(new Op(Kind.Sector, centre.X, centre.Y, radius, startAngle, endAngle, 0, 0, segments, 0, 0, color));

    public void Ring(Vector2 centre, float inner, float outer, float startAngle, float endAngle, int segments, RColor color) =>
        Add(new Op(Kind.Ring, centre.X, centre.Y, inner, outer, startAngle, endAngle, 0, segments, 0, 0, color));

    public void Line(Vector2 from, Vector2 to, float thickness, RColor color) => Add(new Op(Kind.Line, from.X, from.Y, to.X, to.Y, thickness, 0, 0, 0, 0, 0, color));

    public void Text(ReadOnlySpan<int> codepoints, Vector2 at, float size, float spacing, RColor color)
    {
        if (_glyphCount + codepoints.Length > _glyphs.Length) Array.Resize(ref _glyphs, Math.Max(_glyphs.Length * 2, _glyphCount + codepoints.Length));
        codepoints.CopyTo(_glyphs.AsSpan(_glyphCount));
        Add(new Op(Kind.Text, at.X, at.Y, size, spacing, 0, 0, 0, 0, _glyphCount, codepoints.Length, color));
        _glyphCount += codepoints.Length;
    }

    public void Scissor(int x, int y, int width, int height) => Add(new Op(Kind.Scissor, x, y, width, height, 0, 0, 0, 0, 0, 0, default));

    public void EndScissor() => Add(new Op(Kind.EndScissor, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0, default));

    /// <summary>
    /// Whether the two lists draw the same pixels: the same calls with the same numbers, glyphs and
    /// pictures. Compared byte for byte, so it costs a few microseconds and allocates nothing.
    /// </summary>
    public bool SameAs(UiPaint other)
    {
        if (_opCount != other._opCount || _glyphCount != other._glyphCount || _pictures.Count != other._pictures.Count) return false;
        if (!MemoryMarshal.AsBytes(Ops).SequenceEqual(MemoryMarshal.AsBytes(other.Ops))) return false;
        if (!_glyphs.AsSpan(0, _glyphCount).SequenceEqual(other._glyphs.AsSpan(0, _glyphCount))) return false;
        for (int i = 0; i < _pictures.Count; i++)
            if (_pictures[i].Id != other._pictures[i].Id) return false;
        return true;
    }

    /// <summary>Makes this list a copy of <paramref name="other"/>, growing it if need be.</summary>
    public void CopyFrom(UiPaint other)
    {
        if (_ops.Length < other._opCount) _ops = new Op[other._ops.Length];
        if (_glyphs.Length < other._glyphCount) _glyphs = new int[other._glyphs.Length];
        other.Ops.CopyTo(_ops);
        other._glyphs.AsSpan(0, other._glyphCount).CopyTo(_glyphs);
        _opCount = other._opCount;
        _glyphCount = other._glyphCount;
        _pictures.Clear();
        _pictures.AddRange(other._pictures);
    }

    /// <summary>Draws the list with raylib, text in <paramref name="font"/>, from one of its calls on.</summary>
    public void Replay(Font font, int from = 0)
    {
        bool clipping = false;
        fixed (int* glyphs = _glyphs)
        {
            for (int i = from; i < _opCount; i++)
            {
                ref readonly var o = ref _ops[i];
                var rect = new Rectangle(o.A, o.B, o.C, o.D);
                if (Invisible(o)) continue;
                switch (o.Kind)
                {
                    case Kind.Rect: Raylib.DrawRectangleRec(rect, o.Color); break;
                    case Kind.Rounded: Raylib.DrawRectangleRounded(rect, o.E, o.Segments, o.Color); break;
                    case Kind.RoundedLines: Raylib.DrawRectangleRoundedLinesEx(rect, o.E, o.Segments, o.F, o.Color); break;
                    case Kind.Lines: Raylib.DrawRectangleLinesEx(rect, o.E, o.Color); break;
                    case Kind.Sector: Raylib.DrawCircleSector(new Vector2(o.A, o.B), o.C, o.D, o.E, o.Segments, o.Color); break;
                    case Kind.Ring: Raylib.DrawRing(new Vector2(o.A, o.B), o.C, o.D, o.E, o.F, o.Segments, o.Color); break;
                    case Kind.Line: Raylib.DrawLineEx(new Vector2(o.A, o.B), new Vector2(o.C, o.D), o.E, o.Color); break;
                    case Kind.Text: Raylib.DrawTextCodepoints(font, glyphs + o.Start, o.Count, new Vector2(o.A, o.B), o.C, o.D, o.Color); break;
                    case Kind.Scissor: Raylib.BeginScissorMode((int)o.A, (int)o.B, (int)o.C, (int)o.D); clipping = true; break;
                    case Kind.EndScissor: if (clipping) Raylib.EndScissorMode(); clipping = false; break;
                    case Kind.Picture:
                        var picture = _pictures[o.Start];
                        Raylib.DrawTexturePro(picture, new Rectangle(0, 0, picture.Width, picture.Height), rect, Vector2.Zero, 0, RColor.White);
                        break;
                }
            }
        }
        if (clipping) Raylib.EndScissorMode();
    }

    /// <summary>Whether a call leaves every pixel as it was: a colour with no cover at all (a faded-out piece).</summary>
    public static bool Invisible(in Op op) => op.Kind is not (Kind.Picture or Kind.Scissor or Kind.EndScissor) && op.Color.A == 0;

    private void Add(in Op op)
    {
        if (_opCount == _ops.Length) Array.Resize(ref _ops, _ops.Length * 2);
        _ops[_opCount++] = op;
    }
}
