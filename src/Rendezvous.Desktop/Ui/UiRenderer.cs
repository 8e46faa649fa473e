/*
 * Turns the scenes' canvases and the immediate-mode GUI's commands into entries in one paint list,
 * where later entries lie over earlier ones. DrawCanvases walks the object trees through Visit,
 * which hands widgets to their drawing methods; DrawGui then adds the GUI commands. Both first
 * read the scale and text scale that the pixel and text helpers depend on. Text methods pick a
 * size, break the string into the shared line list and call DrawLines at once, because the next
 * text overwrites that list. Write points the font at the paint list before these passes run.
 */
using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;
using Image = Rendezvous.Platform.Image;
using PColor = Rendezvous.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// Draws the canvases of the loaded scenes, parents before children, and the immediate-mode GUI
/// after them. Canvas units become pixels through the UI system's scale.
/// </summary>
public sealed partial class UiRenderer
{
    private const int CornerSegments = 8;
    private static readonly PColor DisabledTint = new(0.55f, 0.55f, 0.55f);

    private readonly FontAtlas _font;
    private readonly GuiRenderer _styled;
    /// <summary>
    /// Ranges into the string broken last, not text of their own, so they mean something only
    /// together with that string.
    /// </summary>
    private readonly List<(int Start, int Length)> _lines = new();
    /// <summary>
    /// Gathered during the canvas walk and written after it; cleared at the start of the next walk.
    /// </summary>
    private readonly List<Dropdown> _openDropdowns = new();
    private readonly MeasureText _measure;
    /// <summary>
    /// The size the measuring delegate below uses. Set it before wrapping, or lines break at the
    /// previous text's size.
    /// </summary>
    private float _measureSize;
    private float _scale = 1f;
    private float _textScale = 1f;
    private readonly GuiTextMeasure _fontMeasure;
    /// <summary>
    /// In canvas units, so it is compared with widget rectangles before they are scaled to pixels.
    /// </summary>
    private Vector2 _mouse;
    private readonly UiPaint _paint = new();

    public UiRenderer(FontAtlas font)
    {
        _font = font;
        _styled = new GuiRenderer(font);
        // One delegate for the whole run: a fresh closure per text would allocate every frame.
        _measure = span => _font.Measure(span, _measureSize);
        // Converted to a delegate once, for the same reason as the one above.
        _fontMeasure = _font.Measure;
    }

    public void DrawCanvases(App app)
    {
        _scale = app.Ui.Scale;
        _textScale = app.Services.Display.TextScale;
        _mouse = app.Ui.ToCanvas(Raylib.GetMousePosition());
        _openDropdowns.Clear();
        // The walk must sit between BeginPictures and EndPictures: drawing a picture stamps it
        // with this frame's number, and EndPictures unloads those without the stamp.
        BeginPictures();
        var canvases = app.Ui.Canvases();
        for (int i = 0; i < canvases.Count; i++) Visit(canvases[i].GameObject);
        EndPictures();
        // An open list lies over everything, whichever canvas its dropdown is on.
        for (int i = 0; i < _openDropdowns.Count; i++) DrawOptionList(_openDropdowns[i]);
    }

    private void Visit(GameObject go)
    {
        // An inactive or destroyed object ends the walk for its whole subtree, whereas a disabled
        // widget below is merely skipped and the object's children are still visited.
        if (!go.ActiveInHierarchy || go.IsDestroyed) return;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Widget { Enabled: true } widget || widget.IsDestroyed) continue;
            // Derived types come first: dropdowns and toggles are buttons, and a button is an
            // image, so an earlier base case would catch them.
            switch (widget)
            {
                case Dropdown dropdown: DrawDropdown(dropdown); break;
                case Toggle toggle: DrawToggle(toggle); break;
                case Button button: DrawButton(button); break;
                case Image image: DrawImage(image, image.Color); break;
                case Text text: DrawText(text); break;
            }
            // Written after the widget but before its children and later siblings, which can
            // therefore cover the ring.
            if (widget is Button { HasFocus: true } focused) DrawFocus(focused);
        }
        var children = go.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i]);
    }

    // ---- widgets ----

    private void DrawImage(Image image, PColor color)
    {
        // Written from the bottom up: fill, picture, outline, icon. The colour is a parameter so
        // that buttons can pass their held, hovered or disabled shade.
        var rect = Pixels(image.Rect);
        if (rect.Width <= 0 || rect.Height <= 0) return;
        float radius = image.CornerRadius * _scale;
        // A transparent colour drops the fill alone; picture, outline and icon still follow.
        if (color.A > 0)
        {
            var fill = Colors.ToRaylib(color);
            float amount = image.FillMethod == FillMethod.None ? 1f : image.FillAmount;
            switch (image.FillMethod)
            {
                case FillMethod.Horizontal:
                    // Fills from the left: 200 pixels at 0.25 gives a strip 50 wide.
                    if (amount > 0) FillRect(rect with { Width = rect.Width * amount }, radius, fill);
                    break;
                case FillMethod.Vertical:
                    // Fills from the bottom, so the top edge moves too: Y 100 and height 80 at
                    // 0.25 become Y 160 and height 20.
                    if (amount > 0) FillRect(rect with { Y = rect.Y + rect.Height * (1 - amount), Height = rect.Height * amount }, radius, fill);
                    break;
                case FillMethod.Radial:
                    // A clock hand sweeping clockwise from twelve, the way timers read.
                    if (amount > 0)
                    {
                        var centre = new Vector2(rect.X + rect.Width / 2, rect.Y + rect.Height / 2);
                        float r = MathF.Min(rect.Width, rect.Height) / 2;
                        // Raylib's zero angle points right, so -90 is twelve o'clock. An amount of
                        // 0.25 sweeps from -90 to 0 with 16 segments; small amounts keep at least
                        // 8.
                        _paint.Sector(centre, r, -90f, -90f + 360f * amount, Math.Max(8, (int)(64 * amount)), fill);
                    }
                    break;
                default:
                    FillRect(rect, radius, fill);
                    break;
            }
        }
        // False while the file is waiting its turn to load or has failed, and the icon further
        // down then stands in for it.
        bool pictured = DrawPicture(image, rect);
        if (image.Outline is { } outline)
        {
            float thickness = MathF.Max(1f, image.OutlineWidth * _scale);
            var line = Colors.ToRaylib(outline);
            if (radius > 0.5f) _paint.RoundedLines(rect, Roundness(rect, radius), CornerSegments, thickness, line);
            else _paint.Lines(rect, thickness, line);
        }
        if (!string.IsNullOrEmpty(image.Icon) && !pictured)
        {
            // The icon takes 60% of the shorter side and, as a symbol, ignores the player's text
            // scale.
            float size = MathF.Min(rect.Width, rect.Height) * 0.6f;
            DrawCentred(image.Icon, rect, size, Colors.ToRaylib(image.IconColor), bold: false, symbol: true);
        }
    }

    private void DrawButton(Button button)
    {
        DrawImage(button, ButtonColor(button, button.Color));
        // Both paths fit the label to the button; this one may break it over several lines first.
        if (button.Label.Length > 0 && button.WrapLabel) DrawWrapped(button.Label, Pixels(button.Rect), button.LabelSize * _scale, LabelColor(button), TextAlign.Center);
        else if (button.Label.Length > 0)
            DrawCentred(button.Label, Pixels(button.Rect), button.LabelSize * _scale, LabelColor(button), bold: false);
    }

    private void DrawToggle(Toggle toggle)
    {
        DrawImage(toggle, ButtonColor(toggle, toggle.Color));
        var rect = Pixels(toggle.Rect);
        float box = MathF.Min(rect.Height * 0.7f, rect.Width);
        // A switch made tall for a label on two lines keeps the box of a one-line switch.
        if (toggle.WrapLabel) box = MathF.Min(box, toggle.LabelSize * _scale * _textScale * 1.4f);
        // Pad centres the box vertically: height 40 with a box of 28 leaves 6. A wrapping switch
        // can be much taller, so its side gap follows the box instead of that large pad.
        float pad = (rect.Height - box) / 2, side = toggle.WrapLabel ? box * 0.2f : pad;
        bool hasLabel = toggle.Label.Length > 0;
        // Without a label the box sits in the middle of the control.
        var boxRect = new Rectangle(hasLabel ? rect.X + side : rect.X + (rect.Width - box) / 2, rect.Y + pad, box, box);
        var mark = LabelColor(toggle);
        _paint.Rounded(boxRect, 0.25f, CornerSegments, new RColor(0, 0, 0, 90));
        _paint.RoundedLines(boxRect, 0.25f, CornerSegments, MathF.Max(1f, 2f * _scale), mark);
        if (toggle.IsOn) DrawCentred("✓", boxRect, box * 0.9f, mark, bold: true, symbol: true);
        if (hasLabel)
        {
            float x = boxRect.X + box + side;
            // Clamped at zero, so a control too narrow for its box does not give the label a
            // negative width.
            var labelRect = new Rectangle(x, rect.Y, MathF.Max(0, rect.X + rect.Width - x), rect.Height);
            if (toggle.WrapLabel) DrawWrapped(toggle.Label, labelRect, toggle.LabelSize * _scale, mark, TextAlign.Left);
            else DrawLine(toggle.Label, labelRect, toggle.LabelSize * _scale, mark, TextAlign.Left);
        }
    }

    private void DrawDropdown(Dropdown dropdown)
    {
        DrawImage(dropdown, ButtonColor(dropdown, dropdown.Color));
        var rect = Pixels(dropdown.Rect);
        float size = dropdown.LabelSize * _scale;
        float arrowWidth = rect.Height;
        // A value out of range shows the nearest option, so 7 among three options shows the last;
        // with no options the label is shown.
        string current = dropdown.Options.Count > 0 ? dropdown.Options[Math.Clamp(dropdown.Value, 0, dropdown.Options.Count - 1)] : dropdown.Label;
        var color = LabelColor(dropdown);
        float pad = size * 0.5f;
        // The square at the right end, as wide as the control is high, is kept free for the arrow.
        DrawLine(current, new Rectangle(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - arrowWidth - pad), rect.Height), size, color, TextAlign.Left);
        DrawCentred(dropdown.IsOpen ? "▲" : "▼", new Rectangle(rect.X + rect.Width - arrowWidth, rect.Y, arrowWidth, rect.Height), size * 0.8f, color, bold: false, symbol: true);
        if (dropdown.IsOpen && dropdown.Options.Count > 0) _openDropdowns.Add(dropdown);
    }

    private void DrawOptionList(Dropdown dropdown)
    {
        float size = dropdown.LabelSize * _scale;
        // A see-through dropdown still needs a visible list, so dark grey replaces its colour.
        var baseColor = dropdown.Color.A > 0 ? dropdown.Color : new PColor(0.2f, 0.2f, 0.2f);
        for (int i = 0; i < dropdown.Options.Count; i++)
        {
            var unitRect = dropdown.OptionRect(i);
            var rect = Pixels(unitRect);
            // Full alpha keeps the widgets under the list from showing through. The two lightening
            // steps below add up for a selected option under the mouse.
            var color = baseColor.Scaled(0.8f).WithAlpha(1f);
            if (i == dropdown.Value) color = PColor.Lerp(color, PColor.White, 0.15f);
            if (unitRect.Contains(_mouse)) color = PColor.Lerp(color, PColor.White, 0.3f);
            _paint.Rect(rect, Colors.ToRaylib(color));
            float pad = size * 0.5f;
            DrawLine(dropdown.Options[i], new Rectangle(rect.X + pad, rect.Y, MathF.Max(0, rect.Width - pad * 2), rect.Height), size,
                Colors.ToRaylib(dropdown.LabelColor), TextAlign.Left);
        }
    }

    private static PColor ButtonColor(Button button, PColor color)
    {
        // Disabled outranks held, and held outranks hovered.
        if (!button.Interactable) return Grey(color);
        if (button.IsHeld) return color.Scaled(0.72f);
        if (button.IsHovered) return PColor.Lerp(color, PColor.White, 0.18f);
        return color;
    }

    /// <summary>
    /// Labels change shade only when the button is disabled, not when it is held or hovered.
    /// </summary>
    private static RColor LabelColor(Button button) =>
        Colors.ToRaylib(button.Interactable ? button.LabelColor : Grey(button.LabelColor));

    private static PColor Grey(PColor color)
    {
        float luminance = 0.3f * color.R + 0.59f * color.G + 0.11f * color.B;
        var grey = new PColor(luminance, luminance, luminance, color.A);
        // Opaque pure red has luminance 0.3, which lands halfway to the tint at 0.425 with alpha
        // 0.7. Alpha comes from the original colour, so a transparent one stays transparent.
        return PColor.Lerp(grey, DisabledTint, 0.5f).WithAlpha(color.A * 0.7f);
    }

    private void DrawText(Text text)
    {
        if (text.Content.Length == 0) return;
        var rect = Pixels(text.Rect);
        // Chosen before the text is broken into lines, since the breaks depend on the final size.
        float size = TextFit.Size(text.Content, text.FontSize * _scale, _textScale, rect.Width, rect.Height, text.Wrap, _fontMeasure);
        if (size < 1f) return;
        if (text.Wrap && rect.Width > 0)
        {
            _measureSize = size;
            // Half a pixel of slack keeps a line that just fits from being broken over a rounding
            // difference.
            TextLayout.Wrap(text.Content, rect.Width + 0.5f, _measure, _lines);
        }
        else
            TextLayout.SplitLines(text.Content, _lines);
        DrawLines(text.Content, rect, size, Colors.ToRaylib(text.Color), text.Align, text.Bold);
    }

    // ---- text helpers ----

    /// <summary>Running text centred in a rectangle, broken at its width, as a long answer on its button.</summary>
    private void DrawWrapped(string content, Rectangle rect, float size, RColor color, TextAlign align)
    {
        // The room a grown label keeps at its ends, so the lines stay off the button's rounded sides.
        float inset = size * _textScale * 0.25f;
        // Size 20 at text scale 1 gives an inset of 5, so lines have 10 pixels less than the
        // rectangle.
        float width = rect.Width - 2 * inset;
        size = TextFit.Size(content, size, _textScale, width, rect.Height, wrap: true, _fontMeasure);
        if (size < 1f) return;
        _measureSize = size;
        TextLayout.Wrap(content, width + 0.5f, _measure, _lines);
        // Centred lines were already broken to the narrower width and keep the inset by
        // themselves; left-aligned ones need the rectangle moved in.
        var inside = align == TextAlign.Center ? rect : new Rectangle(rect.X + inset, rect.Y, width, rect.Height);
        DrawLines(content, inside, size, color, align, bold: false);
    }

    /// <summary>One line, centred both ways in a rectangle; a symbol keeps the size its control gives it.</summary>
    private void DrawCentred(string content, Rectangle rect, float size, RColor color, bool bold, bool symbol = false)
    {
        // Fitting applies the player's text scale, which would push ticks and arrows out of the
        // boxes sized for them.
        if (!symbol) size = Fitted(content, rect, size);
        TextLayout.SplitLines(content, _lines);
        DrawLines(content, rect, size, color, TextAlign.Center, bold);
    }

    private void DrawLine(string content, Rectangle rect, float size, RColor color, TextAlign align)
    {
        size = Fitted(content, rect, size);
        TextLayout.SplitLines(content, _lines);
        DrawLines(content, rect, size, color, align, bold: false);
    }

    /// <summary>A label on one line at the player's text size, shrunk to its box's width and height.</summary>
    private float Fitted(string content, Rectangle rect, float size) =>
        TextFit.Size(content, size, _textScale, rect.Width, rect.Height, wrap: false, _fontMeasure);

    /// <summary>The lines in <see cref="_lines"/>, as a block centred vertically in the rectangle.</summary>
    private void DrawLines(string content, Rectangle rect, float size, RColor color, TextAlign align, bool bold)
    {
        float lineHeight = _font.LineHeight(size);
        // The last line counts its glyph size, not a full line height: three lines of size 20 with
        // line height 24 make 68, starting 16 down in a rectangle of 100.
        float blockHeight = lineHeight * (_lines.Count - 1) + size;
        float y = rect.Y + (rect.Height - blockHeight) / 2;
        for (int i = 0; i < _lines.Count; i++)
        {
            var span = content.AsSpan(_lines[i].Start, _lines[i].Length);
            if (span.Length > 0)
            {
                float width = _font.Measure(span, size);
                float x = align switch
                {
                    TextAlign.Left => rect.X,
                    TextAlign.Right => rect.X + rect.Width - width,
                    _ => rect.X + (rect.Width - width) / 2,
                };
                // Whole pixels keep the scaled-down glyphs from smearing.
                var at = new Vector2(MathF.Round(x), MathF.Round(y));
                _font.Draw(span, at, size, color);
                // Bold is the same line written again one pixel to the right; the measured width
                // leaves that pixel out.
                if (bold) _font.Draw(span, at + new Vector2(1, 0), size, color);
            }
            // Empty lines advance too, which keeps blank rows. The running position stays
            // unrounded, so rounding errors do not build up down the block.
            y += lineHeight;
        }
    }

    // ---- immediate-mode GUI ----

    private static readonly PColor GuiBox = new(0.05f, 0.06f, 0.08f, 0.7f);
    private static readonly PColor GuiButton = new(0.25f, 0.3f, 0.38f, 0.92f);

    public void DrawGui(App app)
    {
        _scale = app.Ui.Scale;
        _textScale = app.Services.Display.TextScale;
        var mouse = app.Ui.ToCanvas(Raylib.GetMousePosition());
        var commands = app.Gui.Commands;
        float size = 18f * _scale;
        var white = new RColor(240, 240, 240, 255);
        for (int i = 0; i < commands.Count; i++)
        {
            var command = commands[i];
            // Styled commands go to the GUI renderer with both scales; the rest get the plain look
            // below.
            if (command.Style is not null) { _styled.Draw(command, _scale, _textScale); continue; }
            _styled.Unclip();
            var rect = Pixels(command.Rect);
            switch (command.Kind)
            {
                case "box":
                    _paint.Rect(rect, Colors.ToRaylib(GuiBox));
                    // The title is centred in a strip at the box's top, at most 1.8 text sizes
                    // high: 32.4 pixels at scale 1.
                    if (command.Text.Length > 0)
                        DrawLine(command.Text, rect with { Height = MathF.Min(rect.Height, size * 1.8f) }, size, white, TextAlign.Center);
                    break;
                case "button":
                    var color = command.Rect.Contains(mouse) ? PColor.Lerp(GuiButton, PColor.White, 0.2f) : GuiButton;
                    _paint.Rounded(rect, Roundness(rect, 4 * _scale), CornerSegments, Colors.ToRaylib(color));
                    DrawLine(command.Text, rect, size, white, TextAlign.Center);
                    break;
                // Any other kind is written as left-aligned text with no background.
                default:
                    DrawLine(command.Text, rect, size, white, TextAlign.Left);
                    break;
            }
        }
        // Ends any clip a last styled command left open, before the keyboard is written into the
        // same list.
        _styled.Unclip();
    }

    // ---- shapes ----

    private Rectangle Pixels(UiRect r) => new(r.X * _scale, r.Y * _scale, r.Width * _scale, r.Height * _scale);

    private void FillRect(Rectangle rect, float radius, RColor color)
    {
        // Corners of half a pixel or less, and slivers from a nearly empty fill, become plain
        // rectangles. Backdrop recognises just that kind, so a rounded panel over the whole window
        // does not hide the world.
        if (radius > 0.5f && rect.Width > 1 && rect.Height > 1)
            _paint.Rounded(rect, Roundness(rect, radius), CornerSegments, color);
        else
            _paint.Rect(rect, color);
    }

    /// <summary>raylib's roundness is the corner's share of the shorter side's half; ours is a radius in pixels.</summary>
    internal static float Roundness(Rectangle rect, float radius)
    {
        // A radius of 10 on a 100 by 40 rectangle gives 20 / 40 = 0.5, and a radius of 30 is
        // clamped from 1.5 to 1. An empty rectangle returns 0 instead of dividing by zero.
        float shorter = MathF.Min(rect.Width, rect.Height);
        return shorter <= 0 ? 0 : Math.Clamp(radius * 2 / shorter, 0f, 1f);
    }
}
