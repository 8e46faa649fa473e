/*
 * Writes the keyboard focus ring and the on-screen keyboard into the shared paint list, so nothing
 * reaches the window until that list is replayed. The canvas walk calls DrawFocus straight after
 * the focused widget, while Write calls DrawKeyboard once canvases and GUI are down, so the veil
 * lies over both. The keyboard sets its own scale but relies on the text scale those earlier
 * passes left behind.
 */
using System.Numerics;
using Raylib_cs;
using Rendezvous.Languages;
using Rendezvous.Platform;
using PColor = Rendezvous.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>The keyboard focus ring and the on-screen keyboard, drawn over everything else.</summary>
public sealed partial class UiRenderer
{
    private static readonly RColor FocusColor = new(255, 214, 102, 255);
    private static readonly RColor Veil = new(8, 6, 16, 190);
    private static readonly RColor KeyboardBack = new(40, 34, 64, 250);
    private static readonly RColor KeyColor = new(78, 70, 110, 255);
    private static readonly RColor KeyHover = new(110, 100, 150, 255);
    private static readonly RColor DoneColor = new(232, 87, 122, 255);
    private static readonly RColor Light = new(244, 241, 238, 255);

    private void DrawFocus(Button button)
    {
        // The ring stands 5 canvas units outside the button: at scale 2 a 100 by 40 pixel button
        // gets a 120 by 60 ring.
        var rect = Pixels(button.Rect);
        float grow = 5f * _scale;
        var ring = new Rectangle(rect.X - grow, rect.Y - grow, rect.Width + 2 * grow, rect.Height + 2 * grow);
        // The corner radius grows by the same 5 units, so the ring's curve stays parallel to the
        // button's.
        float radius = (button.CornerRadius + 5f) * _scale;
        _paint.RoundedLines(ring, Roundness(ring, radius), CornerSegments, MathF.Max(2f, 3.5f * _scale), FocusColor);
    }

    public void DrawKeyboard(App app)
    {
        var keyboard = app.Keyboard;
        var current = keyboard.Current;
        // With no active keyboard nothing is written, not even the veil.
        if (current is not { Active: true }) return;
        _scale = app.Ui.Scale;
        var mouse = app.Ui.ToCanvas(Raylib.GetMousePosition());
        // The veil is sized in window pixels, not canvas units, and its alpha of 190 leaves what
        // lies beneath faintly visible.
        _paint.Rect(new Rectangle(0, 0, Raylib.GetScreenWidth(), Raylib.GetScreenHeight()), Veil);
        var keys = keyboard.Keys;
        var panel = Pixels(keyboard.PanelRect);
        _paint.Rounded(panel, Roundness(panel, 20 * _scale), CornerSegments, KeyboardBack);

        var field = Pixels(keyboard.FieldRect);
        _paint.Rounded(field, Roundness(field, 12 * _scale), CornerSegments, new RColor(20, 16, 34, 255));
        _paint.RoundedLines(field, Roundness(field, 12 * _scale), CornerSegments, MathF.Max(1f, 2f * _scale), FocusColor);
        float size = 34f * _scale;
        string text = current.Text;
        // A caret that blinks on real time, so it shows even while the game's clock is paused.
        bool caret = (Environment.TickCount64 / 500) % 2 == 0;
        string shown = text.Length == 0 && !caret ? "" : text + (caret ? "|" : "");
        if (text.Length == 0) DrawLine(Strings.Get("keyboard.placeholder"), field with { X = field.X + 16 * _scale }, size * 0.8f, new RColor(160, 150, 180, 255), TextAlign.Left);
        // The 32 units are the 16 of padding at both ends; long text is shrunk to that width,
        // caret included.
        if (shown.Length > 0) DrawLine(shown, field with { X = field.X + 16 * _scale, Width = field.Width - 32 * _scale }, size, Light, TextAlign.Left);
        string count = $"{current.Length}/{current.CharacterLimit}";
        DrawLine(count, new Rectangle(panel.X, panel.Y + 6 * _scale, panel.Width - 28 * _scale, 28 * _scale), 18 * _scale, new RColor(190, 180, 210, 255), TextAlign.Right);
        DrawLine(Strings.Get("keyboard.hint"), new Rectangle(panel.X + 28 * _scale, panel.Y + 6 * _scale, panel.Width, 28 * _scale), 18 * _scale, new RColor(190, 180, 210, 255), TextAlign.Left);

        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            var rect = Pixels(key.Rect);
            bool over = key.Rect.Contains(mouse);
            var color = key.Kind == KeyboardKeyKind.Done ? DoneColor : over ? KeyHover : KeyColor;
            // Later tests win: an active shift key keeps its own colour even under the mouse, and
            // a hovered Done replaces its plain colour.
            if (key.Kind == KeyboardKeyKind.Shift && current.Shift) color = new RColor(120, 110, 170, 255);
            if (over && key.Kind == KeyboardKeyKind.Done) color = new RColor(245, 120, 150, 255);
            _paint.Rounded(rect, Roundness(rect, 10 * _scale), CornerSegments, color);
            // Shift alters character keys alone, and the invariant upper case keeps labels the
            // same under any system culture.
            string label = key.Kind switch
            {
                KeyboardKeyKind.Character => current.Shift ? char.ToUpperInvariant(key.Character).ToString() : key.Character.ToString(),
                KeyboardKeyKind.Shift => "↑",
                KeyboardKeyKind.Backspace => "←",
                KeyboardKeyKind.Space => Strings.Get("keyboard.space"),
                KeyboardKeyKind.Cancel => Strings.Get("common.cancel"),
                _ => Strings.Get("common.done"),
            };
            // Without the symbol flag, arrows and words alike are fitted to their key.
            DrawCentred(label, rect, (key.Kind == KeyboardKeyKind.Character ? 28f : 22f) * _scale, Light, bold: false);
        }
    }
}
