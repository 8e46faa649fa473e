using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The hairstyles: one for each character to play, and three each for the partner, one to an outfit.</summary>
public enum HairStyle { Short, Long, Crop, Ponytail, Bun, Bob, Quiff, Curls, SidePart }

/// <summary>
/// Makes a hairstyle as one mesh about the head's centre, in the figure's standing axes: a shell over the head that stops
/// at a hairline of its own (high at the brow, lower at the temples, the sides and the nape), and
/// the pieces that make the style: a fringe, a tail, a bun, curls. The seed moves the little
/// things (where a curl sits, which way a tuft leans), so two people of one style still differ.
/// </summary>
public static class HairMaker
{
    // Where the hairline comes to at the brow, the temples, over the ears and at the nape, and how far the shell stands off the head.
    private readonly record struct Line(float Brow, float Temple, float Ear, float Nape, float Puff);

    public static MeshShape Build(HairStyle style, int seed) =>
        MeshBuilder.Once(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"hair/{style}/{seed}"), key => Make(key, style, seed));

    private static MeshShape Make(string key, HairStyle style, int seed)
    {
        var rng = new System.Random(seed * 31 + (int)style);
        float Jitter(float amount) => ((float)rng.NextDouble() * 2 - 1) * amount;
        var b = new MeshBuilder();
        var c = FaceMaker.HeadCentre;
        var none = Quaternion.Identity;
        switch (style)
        {
            case HairStyle.Short:
                Shell(b, new Line(1.675f, 1.63f, 1.57f, 1.47f, 1.08f));
                // A short fringe of three tufts falling to one side.
                for (int i = -1; i <= 1; i++)
                    b.Blob(c + new Vector3(i * 0.05f + 0.01f, 0.14f - 0.01f * i, 0.12f), new Vector3(0.055f, 0.035f, 0.05f),
                        Rig.Turn(0, 18 + Jitter(6)), rings: 2, slices: 5);
                break;
            case HairStyle.Crop:
                Shell(b, new Line(1.68f, 1.64f, 1.6f, 1.5f, 1.05f));
                break;
            case HairStyle.Long:
                Shell(b, new Line(1.685f, 1.62f, 1.42f, 1.42f, 1.1f));
                // A parting's two sweeps over the brow, and the length behind and down the sides.
                b.Blob(c + new Vector3(0.06f, 0.13f, 0.12f), new Vector3(0.09f, 0.04f, 0.06f), Rig.Turn(0, 14), rings: 2, slices: 6);
                b.Blob(c + new Vector3(-0.07f, 0.125f, 0.115f), new Vector3(0.08f, 0.04f, 0.06f), Rig.Turn(0, -20), rings: 2, slices: 6);
                b.Blob(c + new Vector3(0, -0.12f, -0.1f), new Vector3(0.19f, 0.24f, 0.09f), none, rings: 3, slices: 6);
                for (int side = -1; side <= 1; side += 2)
                    b.Blob(c + new Vector3(side * 0.16f, -0.1f, -0.02f), new Vector3(0.045f, 0.2f, 0.08f), Rig.Turn(side * 8, 0), rings: 3, slices: 5);
                break;
            case HairStyle.Ponytail:
                Shell(b, new Line(1.685f, 1.63f, 1.56f, 1.5f, 1.06f));
                b.Blob(c + new Vector3(0, 0.09f, -0.19f), new Vector3(0.05f, 0.05f, 0.05f), none, rings: 3, slices: 5);
                b.Blob(c + new Vector3(0, -0.05f, -0.24f), new Vector3(0.055f, 0.16f, 0.05f), Rig.Turn(0, Jitter(8)) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.35f), rings: 3, slices: 5);
                break;
            case HairStyle.Bun:
                Shell(b, new Line(1.685f, 1.63f, 1.56f, 1.49f, 1.06f));
                b.Blob(c + new Vector3(0, 0.19f, -0.09f), new Vector3(0.08f, 0.07f, 0.08f), none, rings: 4, slices: 8);
                break;
            case HairStyle.Bob:
                Shell(b, new Line(1.67f, 1.52f, 1.44f, 1.42f, 1.14f));
                // A straight fringe across the brow.
                b.Blob(c + new Vector3(0, 0.125f, 0.13f), new Vector3(0.14f, 0.04f, 0.05f), none, rings: 2, slices: 6);
                break;
            case HairStyle.Quiff:
                Shell(b, new Line(1.68f, 1.64f, 1.58f, 1.48f, 1.06f));
                // Tufts swept up and forward off the brow.
                for (int i = -1; i <= 1; i++)
                    b.Cone(c + new Vector3(i * 0.055f, 0.15f, 0.04f), c + new Vector3(i * 0.07f + Jitter(0.01f), 0.25f, 0.17f), 0.055f, slices: 5);
                break;
            case HairStyle.Curls:
                Shell(b, new Line(1.67f, 1.62f, 1.56f, 1.47f, 1.1f));
                // Curls scattered over the crown, each a little ball sat on the shell.
                for (int i = 0; i < 14; i++)
                {
                    float lon = MathF.Tau * i / 14 + Jitter(0.2f);
                    float lat = 0.45f + 0.55f * (i % 3) / 2f + Jitter(0.1f);
                    var at = c + new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * FaceMaker.HeadRadii * 1.1f;
                    if (at.Y < 1.6f && MathF.Cos(lon) > 0.3f) continue;
                    b.Blob(at, new Vector3(0.045f), none, rings: 2, slices: 5);
                }
                break;
            case HairStyle.SidePart:
                Shell(b, new Line(1.675f, 1.63f, 1.57f, 1.47f, 1.07f));
                b.Blob(c + new Vector3(-0.03f, 0.15f, 0.1f), new Vector3(0.13f, 0.05f, 0.08f), Rig.Turn(0, -16), rings: 2, slices: 6);
                break;
        }
        return b.Build(key, FaceMaker.HeadCentre);
    }

    // The shell: the head's own shape grown by the puff, from the top down to the hairline.
    private static void Shell(MeshBuilder b, Line line)
    {
        const int slices = 12, rings = 5;
        var c = FaceMaker.HeadCentre + new Vector3(0, 0.005f, -0.008f);
        var r = FaceMaker.HeadRadii * line.Puff;
        float LineAt(float lon)
        {
            // 0 at the brow, 1 at the nape, through the temple (0.28) and the ear (0.5).
            float t = MathF.Abs(lon) / MathF.PI;
            if (t < 0.28f) return Lerp(line.Brow, line.Temple, Smooth(t / 0.28f));
            if (t < 0.5f) return Lerp(line.Temple, line.Ear, Smooth((t - 0.28f) / 0.22f));
            return Lerp(line.Ear, line.Nape, Smooth((t - 0.5f) / 0.5f));
        }
        Vector3 At(float lon, int ring)
        {
            float low = MathF.Asin(Math.Clamp((LineAt(lon) - c.Y) / r.Y, -0.95f, 0.95f));
            float lat = low + (MathF.PI / 2 - low) * ring / rings;
            return c + new Vector3(MathF.Cos(lat) * MathF.Sin(lon), MathF.Sin(lat), MathF.Cos(lat) * MathF.Cos(lon)) * r;
        }
        for (int s = 0; s < slices; s++)
        {
            float a0 = MathF.Tau * s / slices - MathF.PI, a1 = MathF.Tau * (s + 1) / slices - MathF.PI;
            for (int k = 0; k < rings; k++)
            {
                b.Triangle(At(a0, k), At(a1, k), At(a1, k + 1), c);
                b.Triangle(At(a0, k), At(a1, k + 1), At(a0, k + 1), c);
            }
        }
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
    private static float Smooth(float t) => t * t * (3 - 2 * t);
}
