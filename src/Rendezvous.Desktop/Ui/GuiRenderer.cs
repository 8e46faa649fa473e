/*
 * Turns GUI commands, one at a time, into filled boxes, borders and text. Draw sets the scale,
 * switches the clip if needed, fills the control, settles a text size and then hands the text to
 * DrawText, or to DrawField for an editable field. The clip stays open between calls, so
 * neighbouring commands in one window share it, and Unclip must follow the last command. The
 * fields _clip and _clipping have to agree with what was last sent to Paint, because SetClip
 * decides from them whether to do anything.
 */
using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// Draws the styled commands of the immediate-mode GUI: windows, labels, buttons, text fields and
/// scroll bars, each clipped to the window or scroll view it belongs to, with the same font as the
/// rest of the interface. Text too long for its control ends in an ellipsis instead of spilling out.
/// </summary>
public sealed class GuiRenderer
{
    private const int CornerSegments = 8;
    private const string Ellipsis = "…";

    private readonly FontAtlas _font;
    private float _scale = 1f;
    /// <summary>
    /// The clip last asked for, in unscaled interface units; null means none.
    /// </summary>
    private UiRect? _clip;
    /// <summary>
    /// True while a scissor opened through Paint is still waiting for its EndScissor.
    /// </summary>
    private bool _clipping;

    public GuiRenderer(FontAtlas font) => _font = font;

    /// <summary>Where the commands are drawn: the interface's frame list.</summary>
    public UiPaint Paint { get; set; } = new();

    public void Draw(in ImmediateGui.Command command, float scale, float textScale)
    {
        var style = command.Style;
        if (style is null) return;
        _scale = scale;
        // Needs _scale to be set already, since the clip is converted to pixels. It also runs
        // before the empty-size check, so even a command that draws nothing moves the clip on.
        SetClip(command.Clip);
        var look = style.For(command.State);
        var rect = Pixels(command.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        Fill(rect, style.CornerRadius * scale, look);

        var pad = style.Padding;
        // The player's text size, made smaller only where the line would not fit its control.
        var textBox = command.Kind == "window" ? new Rectangle(rect.X, rect.Y, rect.Width, pad.Top * scale) : Inset(rect, pad.Left, pad.Right, pad.Top, pad.Bottom);
        // A text field passes an endless width, so a long entry is not shrunk to fit across;
        // DrawField slides and clips it instead. A window is measured against its title band,
        // whose height is the top padding.
        float size = TextFit.Size(command.Text, style.FontSize * scale, textScale, command.Kind == "textfield" ? float.PositiveInfinity : textBox.Width,
            textBox.Height, wrap: false, _font.Measure, roomAtEnds: false);
        var color = Colors.ToRaylib(look.TextColor);
        switch (command.Kind)
        {
            case "window":
                var band = new Rectangle(rect.X, rect.Y, rect.Width, pad.Top * scale);
                DrawText(command.Text, Inset(band, pad.Left, pad.Right, 0, 0), size, color, GuiAlign.MiddleCenter, style.Bold);
                break;
            case "textfield":
                DrawField(command, style, rect, size, color);
                break;
            default:
                if (command.Text.Length > 0)
                    DrawText(command.Text, Inset(rect, pad.Left, pad.Right, pad.Top, pad.Bottom), size, color, style.Alignment, style.Bold);
                break;
        }
    }

    /// <summary>Ends any clipping, for what is drawn after the GUI's styled commands.</summary>
    public void Unclip()
    {
        // The remembered clip is forgotten along with the scissor, so the next Draw with a clip
        // opens it afresh.
        if (_clipping) Paint.EndScissor();
        _clipping = false;
        _clip = null;
    }

    private void SetClip(UiRect? clip)
    {
        // Skips the change when the same clip is already in force. The comparison uses unscaled
        // rectangles, so it relies on the scale staying the same while a clip is open.
        if (clip == _clip && (_clipping || clip is null)) return;
        _clip = clip;
        if (clip is not { } c)
        {
            if (_clipping) Paint.EndScissor();
            _clipping = false;
            return;
        }
        Scissor(Pixels(c));
    }

    private void Scissor(Rectangle r)
    {
        // Rounds outward so that partly covered edge pixels stay visible: a left edge of 10.4 and
        // a width of 20.3 end at 30.7, giving x 10 and width 21. A negative size becomes zero.
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        int w = Math.Max(0, (int)MathF.Ceiling(r.X + r.Width) - x), h = Math.Max(0, (int)MathF.Ceiling(r.Y + r.Height) - y);
        Paint.Scissor(x, y, w, h);
        _clipping = true;
    }

    private void DrawField(in ImmediateGui.Command command, GuiStyle style, Rectangle rect, float size, RColor color)
    {
        var pad = style.Padding;
        var inner = Inset(rect, pad.Left, pad.Right, pad.Top, pad.Bottom);
        // The text slides inside its own box, so it gets a clip of its own within the window's.
        var box = _clip is { } outer ? Intersect(inner, Pixels(outer)) : inner;
        // Goes straight to Scissor and leaves _clip alone, so the two disagree until the end of
        // this method puts them right.
        Scissor(box);
        // A larger offset moves the text left, bringing later characters into the box.
        float x = inner.X - command.TextOffset * _scale;
        float y = inner.Y + (inner.Height - size) / 2;
        if (command.Text.Length > 0) _font.Draw(command.Text, new Vector2(MathF.Round(x), MathF.Round(y)), size, color);
        // The caret shows for the first 0.6 of every second, and just in the focused field.
        if (command.State == GuiState.Focused && (Raylib.GetTime() % 1.0) < 0.6)
        {
            // Keeps the slice below within the text: a caret of 7 in a text of 5 characters is
            // drawn at 5.
            int caret = Math.Clamp(command.Caret, 0, command.Text.Length);
            float cx = x + (caret > 0 ? _font.Measure(command.Text.AsSpan(0, caret), size) : 0) + 1;
            Paint.Rect(new Rectangle(MathF.Round(cx), y, MathF.Max(1, 2 * _scale), size * 1.1f), color);
        }
        // Back to the window's clip for whatever comes next.
        _clip = null;
        // Marks the field's scissor as open; the branches below then either replace it with the
        // window's clip or end it, leaving both fields true to what Paint was told.
        _clipping = true;
        var restore = command.Clip;
        if (restore is { } r) { _clip = r; Scissor(Pixels(r)); }
        else { Paint.EndScissor(); _clipping = false; }
    }

    private void DrawText(string text, Rectangle box, float size, RColor color, GuiAlign align, bool bold)
    {
        if (size < 1f || text.Length == 0) return;
        var span = text.AsSpan();
        float width = _font.Measure(span, size);
        bool cut = false;
        // Top-left text is left uncut at any width. The half pixel of slack keeps tiny measuring
        // differences from cutting text that fits.
        if (align != GuiAlign.UpperLeft && width > box.Width + 0.5f)
        {
            float room = box.Width - _font.Measure(Ellipsis, size);
            // Whole characters only, so the cut never leaves half an emoji before the ellipsis.
            int n = 0;
            // Measures the whole prefix each time. With a box of 100, an ellipsis of 10 and
            // characters of 12, room is 90, so 7 characters (84) stay and the line is 94 wide. If
            // not even one fits, the ellipsis is drawn alone.
            while (n < span.Length)
            {
                int next = n + System.Globalization.StringInfo.GetNextTextElementLength(span[n..]);
                if (_font.Measure(span[..next], size) > room) break;
                n = next;
            }
            span = span[..n];
            width = (n > 0 ? _font.Measure(span, size) : 0) + _font.Measure(Ellipsis, size);
            cut = true;
        }
        // Centring uses the width after any cut, ellipsis included. Every other alignment starts
        // at the left edge, and all but the top-left one are centred vertically.
        float x = align == GuiAlign.MiddleCenter ? box.X + (box.Width - width) / 2 : box.X;
        float y = align == GuiAlign.UpperLeft ? box.Y : box.Y + (box.Height - size) / 2;
        var at = new Vector2(MathF.Round(x), MathF.Round(y));
        Text(span, at, size, color, bold);
        if (cut) Text(Ellipsis, at + new Vector2(span.Length > 0 ? _font.Measure(span, size) : 0, 0), size, color, bold);
    }

    private void Text(ReadOnlySpan<char> span, Vector2 at, float size, RColor color, bool bold)
    {
        if (span.Length == 0) return;
        _font.Draw(span, at, size, color);
        // Bold is the same text drawn again one pixel to the right; the measured widths do not
        // count that pixel.
        if (bold) _font.Draw(span, at + new Vector2(1, 0), size, color);
    }

    /// <summary>
    /// A fully transparent background and a missing border are skipped. The radius is in pixels,
    /// and at half a pixel or less the corners are drawn square.
    /// </summary>
    private void Fill(Rectangle rect, float radius, GuiStyleState look)
    {
        if (look.Background.A > 0)
        {
            var fill = Colors.ToRaylib(look.Background);
            if (radius > 0.5f) Paint.Rounded(rect, UiRenderer.Roundness(rect, radius), CornerSegments, fill);
            else Paint.Rect(rect, fill);
        }
        if (look.Border is { } border)
        {
            var line = Colors.ToRaylib(border);
            if (radius > 0.5f) Paint.RoundedLines(rect, UiRenderer.Roundness(rect, radius), CornerSegments, 1.5f, line);
            else Paint.Lines(rect, 1.5f, line);
        }
    }

    private Rectangle Pixels(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    /// <summary>
    /// Takes a rectangle in pixels but padding in unscaled units: at scale 1.5, paddings of 8 left
    /// and right turn a width of 100 into 76. Padding larger than the box leaves a size of zero,
    /// not a negative one.
    /// </summary>
    private Rectangle Inset(Rectangle r, float left, float right, float top, float bottom) =>
        new(r.X + left * _scale, r.Y + top * _scale, MathF.Max(0, r.Width - (left + right) * _scale), MathF.Max(0, r.Height - (top + bottom) * _scale));

    /// <summary>
    /// Rectangles that do not meet give a zero size: spans 0 to 50 and 60 to 100 start at 60 with
    /// width 0, so the field's text is clipped away entirely.
    /// </summary>
    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        float x = MathF.Max(a.X, b.X), y = MathF.Max(a.Y, b.Y);
        float r = MathF.Min(a.X + a.Width, b.X + b.Width), btm = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        return new Rectangle(x, y, MathF.Max(0, r - x), MathF.Max(0, btm - y));
    }
}
