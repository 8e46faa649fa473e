/*
 * Colour conversions in which the byte forms clamp each channel and the vector form passes values
 * through unclamped, without alpha.
 */
using System.Numerics;
using PColor = Rendezvous.Platform.Color;
using RColor = Raylib_cs.Color;

namespace Rendezvous.Desktop;

/// <summary>The platform's colours (0 to 1) as raylib's bytes and as shader vectors.</summary>
public static class Colors
{
    public static RColor ToRaylib(PColor c) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A));

    public static RColor ToRaylib(PColor c, float alphaFactor) => new(Byte(c.R), Byte(c.G), Byte(c.B), Byte(c.A * alphaFactor));

    public static Vector3 ToVector(PColor c) => new(c.R, c.G, c.B);

    /// <summary>
    /// NaN and infinities become 0; adding 0.5 makes the truncating cast round, so 0.5 gives 128.
    /// </summary>
    private static byte Byte(float v) => (byte)(Math.Clamp(float.IsFinite(v) ? v : 0, 0, 1) * 255f + 0.5f);
}
