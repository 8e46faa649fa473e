namespace Rendezvous.Frontend;

/// <summary>
/// The game's icon, painted by code: a meeting-point pin with a heart in it on a dusk-coloured tile.
/// The window, the menu entry, the Windows program and the macOS bundle all draw from this one
/// painter, so the icon can never drift between them, and any size is painted sharp rather than scaled.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes desktop menus ask for (XDG hicolor, Windows .ico, macOS .icns).</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>Straight (not premultiplied) RGBA, rows top to bottom.</summary>
    public static byte[] Paint(int size)
    {
        if (size < 1 || size > 4096)
            throw new ArgumentOutOfRangeException(nameof(size), size, "an icon is 1 to 4096 pixels wide");
        var pixels = new byte[size * size * 4];
        // 4x4 samples a pixel: small sizes stay smooth without a resampling step.
        const int Samples = 4;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / size;
                        float v = (y + (sy + 0.5f) / Samples) / size;
                        var (cr, cg, cb, ca) = Sample(u, v);
                        // Accumulate premultiplied so transparent corners do not darken the edge.
                        r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
                    }
                }
                int i = (y * size + x) * 4;
                if (a > 0)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }
                pixels[i + 3] = ToByte(a / (Samples * Samples));
            }
        }
        return pixels;
    }

    // One sample at (u, v) in 0..1, y down.
    private static (float R, float G, float B, float A) Sample(float u, float v)
    {
        // The tile: a rounded square with a dusk gradient, warm at the foot, violet at the top.
        if (RoundedSquare(u, v, 0.06f, 0.2f) > 0)
            return (0, 0, 0, 0);
        float t = v;
        var bg = (R: Lerp(0.38f, 0.98f, t), G: Lerp(0.26f, 0.55f, t), B: Lerp(0.62f, 0.52f, t));

        // A low sun behind the pin, so the tile reads as an evening out.
        float sun = Distance(u, v, 0.5f, 0.78f) - 0.2f;
        if (sun < 0 && v < 0.86f)
            bg = (Lerp(bg.R, 1f, 0.55f), Lerp(bg.G, 0.85f, 0.55f), Lerp(bg.B, 0.55f, 0.55f));
        // The horizon the pin stands on.
        if (v > 0.86f)
            bg = (0.30f, 0.22f, 0.42f);

        // The pin: a circle above a point, white, with a soft shadow.
        float pin = Pin(u, v, 0.5f, 0.40f, 0.24f);
        float shadow = Pin(u - 0.015f, v - 0.025f, 0.5f, 0.40f, 0.24f);
        if (pin <= 0)
        {
            // The heart inside the pin's head.
            if (Heart((u - 0.5f) / 0.15f, (v - 0.38f) / 0.15f) <= 0)
                return (0.93f, 0.25f, 0.42f, 1f);
            return (1f, 0.98f, 0.96f, 1f);
        }
        if (shadow <= 0)
            return (bg.R * 0.72f, bg.G * 0.72f, bg.B * 0.72f, 1f);
        return (bg.R, bg.G, bg.B, 1f);
    }

    // Signed distance (negative inside) to a square inset by margin, with corners of the given radius.
    private static float RoundedSquare(float u, float v, float margin, float radius)
    {
        float half = 0.5f - margin - radius;
        float dx = MathF.Max(MathF.Abs(u - 0.5f) - half, 0);
        float dy = MathF.Max(MathF.Abs(v - 0.5f) - half, 0);
        return MathF.Sqrt(dx * dx + dy * dy) - radius;
    }

    // A map pin: a disc of the given radius at (cx, cy) joined to a point below it.
    private static float Pin(float u, float v, float cx, float cy, float radius)
    {
        float disc = Distance(u, v, cx, cy) - radius;
        float tipY = cy + radius * 2.1f;
        if (v < cy || v > tipY)
            return disc;
        // The point narrows linearly from the disc's width to nothing at the tip.
        float halfWidth = radius * (tipY - v) / (tipY - cy);
        float cone = MathF.Abs(u - cx) - halfWidth;
        return MathF.Min(disc, cone);
    }

    // A heart in a unit box centred on the origin, y down.
    private static float Heart(float x, float y)
    {
        y = -y + 0.25f;
        x = MathF.Abs(x);
        float q = x * x + y * y - 0.55f;
        return q * q * q - x * x * y * y * y;
    }

    private static float Distance(float u, float v, float x, float y) => MathF.Sqrt((u - x) * (u - x) + (v - y) * (v - y));
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0, 1);
    private static byte ToByte(float c) => (byte)Math.Clamp((int)MathF.Round(c * 255f), 0, 255);
}
