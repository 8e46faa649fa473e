using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>How a face's eyes are: open, or shut for a blink.</summary>
public enum Eyes { Open, Shut }

/// <summary>How a face's mouth is: at rest, smiling, open on a word, or turned down.</summary>
public enum Mouth { Rest, Smile, Open, Sad }

/// <summary>
/// The few numbers that make one face unlike another: how far apart and how big the eyes are, how
/// the brows sit and how wide the mouth is. Made from a seed, so a person is the same every time.
/// </summary>
public readonly record struct FaceStyle(int Seed, float EyeGap, float EyeSize, float BrowLift, float BrowTilt, float MouthWidth, bool Lashes)
{
    public static FaceStyle FromSeed(int seed, bool female)
    {
        var rng = new System.Random(seed);
        float Between(float lo, float hi) => lo + (float)rng.NextDouble() * (hi - lo);
        return new FaceStyle(seed,
            EyeGap: Between(0.056f, 0.068f),
            EyeSize: Between(0.9f, 1.12f) * (female ? 1.08f : 1f),
            BrowLift: Between(0.044f, 0.056f),
            // Never lower at the nose than at the temple: that reads as a frown on a happy day.
            BrowTilt: Between(-12f, 2f),
            MouthWidth: Between(0.044f, 0.058f),
            Lashes: female);
    }
}

/// <summary>
/// Makes faces as one mesh each: eyes, brows and a mouth sat on the front of the figure's head,
/// about the head's centre in the figure's standing axes (facing +Z). Every pairing of eyes and mouth
/// is its own mesh, so a blink or a smile only swaps which mesh is drawn.
/// </summary>
public static class FaceMaker
{
    /// <summary>The head the features sit on: the centre and radii of the figure's head.</summary>
    public static readonly Vector3 HeadCentre = new(0, 1.55f, 0);
    public static readonly Vector3 HeadRadii = new(0.17f, 0.18f, 0.17f);

    public static MeshShape Build(FaceStyle style, Eyes eyes, Mouth mouth) =>
        MeshBuilder.Once(Key(style, eyes, mouth), key => Make(key, style, eyes, mouth));

    private static MeshShape Make(string key, FaceStyle style, Eyes eyes, Mouth mouth)
    {
        var b = new MeshBuilder();
        float eyeY = 0.028f;
        float size = style.EyeSize;
        for (int side = -1; side <= 1; side += 2)
        {
            float x = side * style.EyeGap;
            if (eyes == Eyes.Open)
                Feature(b, x, eyeY, new Vector3(0.017f, 0.025f, 0.011f) * size, 0, rings: 3, slices: 8);
            else
                Feature(b, x, eyeY - 0.01f, new Vector3(0.026f * size, 0.006f, 0.009f), 0, rings: 2, slices: 6);
            if (style.Lashes)
                Feature(b, x + side * 0.024f * size, eyeY + 0.018f * size, new Vector3(0.012f, 0.005f, 0.008f), side * -28, rings: 2, slices: 4);
            // The inner end of a brow is the lower one when it tilts down towards the nose.
            Feature(b, x + side * 0.004f, eyeY + style.BrowLift, new Vector3(0.03f, 0.007f, 0.008f), side * -style.BrowTilt, rings: 2, slices: 4);
        }
        float mouthY = -0.085f;
        float w = style.MouthWidth;
        switch (mouth)
        {
            case Mouth.Rest:
                Bar(b, 0, mouthY, new Vector3(w * 0.95f, 0.01f, 0.01f), 0);
                break;
            case Mouth.Smile or Mouth.Sad:
                // A curve of short bars end to end, rising to the corners, or falling for a sad face.
                const int bars = 4;
                float bend = mouth == Mouth.Smile ? 0.02f : -0.013f;
                for (int i = 0; i < bars; i++)
                {
                    float u0 = -1 + 2f * i / bars, u1 = -1 + 2f * (i + 1) / bars;
                    var p0 = new Vector2(u0 * w * 0.62f, bend * u0 * u0);
                    var p1 = new Vector2(u1 * w * 0.62f, bend * u1 * u1);
                    var along = p1 - p0;
                    float roll = MathF.Atan2(along.Y, along.X) * 180 / MathF.PI;
                    Bar(b, (p0.X + p1.X) / 2, mouthY + (p0.Y + p1.Y) / 2, new Vector3(along.Length() * 1.12f, 0.012f, 0.01f), roll);
                }
                break;
            case Mouth.Open:
                Feature(b, 0, mouthY - 0.004f, new Vector3(w * 0.34f, 0.018f, 0.009f), 0, rings: 3, slices: 6);
                break;
        }
        return b.Build(key, HeadCentre);
    }

    public static string Key(FaceStyle style, Eyes eyes, Mouth mouth) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture, $"face/{style.Seed}/{style.EyeGap:0.000}/{style.EyeSize:0.000}/{style.BrowLift:0.000}/{style.BrowTilt:0.0}/{style.MouthWidth:0.000}/{style.Lashes}/{eyes}/{mouth}");

    /// <summary>Where on the front of the head a point <paramref name="x"/> across and <paramref name="y"/> up from its centre lies, and the way out there.</summary>
    public static (Vector3 At, Vector3 Out) OnHead(float x, float y)
    {
        var r = HeadRadii;
        float u = x / r.X, v = y / r.Y;
        float z = r.Z * MathF.Sqrt(MathF.Max(0.05f, 1 - u * u - v * v));
        var at = HeadCentre + new Vector3(x, y, z);
        var normal = Vector3.Normalize(new Vector3(x / (r.X * r.X), y / (r.Y * r.Y), z / (r.Z * r.Z)));
        return (at, normal);
    }

    // A flat blob laid on the head's surface, facing out from it, rolled by a few degrees.
    private static void Feature(MeshBuilder b, float x, float y, Vector3 radii, float rollDegrees, int rings, int slices)
    {
        var (at, normal) = OnHead(x, y);
        b.Blob(at + normal * radii.Z * 0.35f, radii, Lay(normal, rollDegrees), rings, slices);
    }

    // A straight bar laid on the head, for a mouth's strokes, which must meet end to end.
    private static void Bar(MeshBuilder b, float x, float y, Vector3 size, float rollDegrees)
    {
        var (at, normal) = OnHead(x, y);
        b.Box(at + normal * size.Z * 0.2f, size, Lay(normal, rollDegrees));
    }

    // Turns a piece made facing +Z (its Y up the face) to face out along the head's normal, then rolls it.
    private static Quaternion Lay(Vector3 normal, float rollDegrees) =>
        Quaternion.CreateFromYawPitchRoll(MathF.Atan2(normal.X, normal.Z), -MathF.Asin(Math.Clamp(normal.Y, -1, 1)), rollDegrees * MathF.PI / 180);
}
