using Raylib_cs;
using Rendezvous.Platform;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>
/// The interface as one layer over the world, written down before anything is drawn. Under
/// software rendering a frame costs by the pixels it covers, and a front-end panel is a backdrop
/// over the whole window: when the layer opens with one, the world beneath it is not drawn at all
/// and the backdrop becomes the screen's clear, which costs next to nothing, instead of a second
/// pass over every pixel. (Keeping the drawn layer in a texture and laying it over each frame was
/// measured too: that one quad over the window costs as much as drawing the panel anew; so did
/// drawing the shapes from a white corner of the font's texture to batch them with the text; and
/// so did drawing the opaque shapes unblended, which saved nothing to be seen: the pixels a panel
/// covers cost about the same read or not.)
/// </summary>
public sealed partial class UiRenderer
{
    private int _width, _height;

    /// <summary>
    /// Writes down this frame's canvases, immediate-mode GUI, on-screen keyboard and test ads, in
    /// that order, to be drawn by <see cref="Draw"/>. Nothing is drawn yet.
    /// </summary>
    public void Write(App app)
    {
        var ads = AdScreenRenderer.For(_font);
        _paint.Clear();
        _styled.Paint = _paint;
        ads.Paint = _paint;
        _font.Paint = _paint;
        _width = Raylib.GetScreenWidth();
        _height = Raylib.GetScreenHeight();
        try
        {
            DrawCanvases(app);
            // The GUI pass ran with the last step; drawing only shows what it left.
            DrawGui(app);
            DrawKeyboard(app);
            ads.Draw(app);
        }
        finally { _font.Paint = null; }
    }

    /// <summary>What <see cref="Write"/> wrote last.</summary>
    public UiPaint Written => _paint;

    /// <summary>Whether what was written opens with an opaque backdrop over the whole window, so nothing under it shows.</summary>
    public bool HidesWorld => Backdrop(_paint, _width, _height) is not null;

    /// <summary>The colour of an opaque first rectangle that covers a window of this size, or null.</summary>
    public static RColor? Backdrop(UiPaint paint, int width, int height)
    {
        if (paint.Count == 0) return null;
        var first = paint.Ops[0];
        bool covers = first.Kind == UiPaint.Kind.Rect && first.Color.A == 255
            && first.A <= 0 && first.B <= 0 && first.A + first.C >= width && first.B + first.D >= height;
        return covers ? first.Color : null;
    }

    /// <summary>Draws what <see cref="Write"/> wrote, over the world or, when it hides the world, over nothing.</summary>
    public void Draw()
    {
        if (Backdrop(_paint, _width, _height) is { } backdrop)
        {
            Raylib.ClearBackground(backdrop);
            _paint.Replay(_font.Font, from: 1);
        }
        else _paint.Replay(_font.Font);
    }
}
