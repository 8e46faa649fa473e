using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The kinds of tree a town grows; the planner's round, pine and palm each come in a few.</summary>
public enum TreeKind { Broadleaf, Birch, Poplar, Blossom, Fir, Spruce, Palm }

/// <summary>A generated tree as two meshes, bark and leaves, and the colours its kind wears.</summary>
public sealed record TreeShapes(TreeKind Kind, MeshShape Bark, MeshShape Leaves, Color BarkColour, Color LeafColour);

/// <summary>
/// Grows a tree from its planned shape, height and a seed: a tapered trunk, with branches for the
/// broadleaves, and a faceted crown of a few lumpy balls, stacked cones or drooping fronds. Two
/// meshes a tree, as the two plain pieces it used to be.
/// </summary>
public static class TreeGenerator
{
    public static readonly Color BirchBark = Color.FromHex("e8e4da");

    /// <summary>Which kind a planned tree grows as: fixed by the seed, blossom only in a morning or noon town.</summary>
    public static TreeKind KindOf(TreeShape shape, TownMood mood, int seed)
    {
        var random = new Random(seed);
        double roll = random.NextDouble();
        return shape switch
        {
            TreeShape.Palm => TreeKind.Palm,
            TreeShape.Pine => roll < 0.6 ? TreeKind.Fir : TreeKind.Spruce,
            _ when mood is TownMood.Morning or TownMood.Noon && roll < 0.15 => TreeKind.Blossom,
            _ => roll < 0.55 ? TreeKind.Broadleaf : roll < 0.8 ? TreeKind.Birch : TreeKind.Poplar,
        };
    }

    public static TreeShapes Make(TreeShape shape, float height, Color leaves, Color bark, TownLook look, int seed)
    {
        var kind = KindOf(shape, look.Mood, seed);
        var random = new Random(seed * 13 + 5);
        var trunk = new MeshShapeBuilder();
        var crown = new MeshShapeBuilder();
        var leafColour = leaves;
        var barkColour = bark;
        switch (kind)
        {
            case TreeKind.Palm:
                Palm(trunk, crown, height, random);
                break;
            case TreeKind.Fir:
            case TreeKind.Spruce:
                Conifer(trunk, crown, height, kind == TreeKind.Spruce, random);
                leafColour = leaves.Scaled(kind == TreeKind.Spruce ? 0.72f : 0.82f);
                break;
            default:
                Broadleaf(trunk, crown, height, kind, random);
                if (kind == TreeKind.Birch) { barkColour = BirchBark; leafColour = Color.Lerp(leaves, new Color(0.75f, 0.85f, 0.35f), 0.25f); }
                if (kind == TreeKind.Blossom) leafColour = look.Blossom;
                break;
        }
        return new TreeShapes(kind, trunk.Build(), crown.Build(), barkColour, leafColour);
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    private static float[] Lumps(Random random, int rings, int slices, float amount)
    {
        var lumps = new float[rings * slices];
        for (int i = 0; i < lumps.Length; i++) lumps[i] = 1f + Range(random, -amount, amount);
        return lumps;
    }

    private static void Broadleaf(MeshShapeBuilder trunk, MeshShapeBuilder crown, float height, TreeKind kind, Random random)
    {
        float top = height * 0.75f;
        switch (kind)
        {
            case TreeKind.Poplar:
                trunk.Column(Vector3.Zero, 0.2f, 0.1f, top, 6, caps: false);
                crown.Ball(new Vector3(0, top + 0.2f, 0), new Vector3(0.95f, 2.4f, 0.95f), 5, 6, Lumps(random, 5, 6, 0.12f));
                break;
            case TreeKind.Birch:
                trunk.Column(Vector3.Zero, 0.16f, 0.08f, top + 0.8f, 6, caps: false);
                crown.Ball(new Vector3(0, top + 0.2f, 0), new Vector3(1.15f, 1.7f, 1.15f), 4, 6, Lumps(random, 4, 6, 0.15f));
                crown.Ball(new Vector3(Range(random, -0.5f, 0.5f), top - 0.7f, Range(random, -0.5f, 0.5f)), new Vector3(0.9f, 0.8f, 0.9f), 3, 5, Lumps(random, 3, 5, 0.15f));
                break;
            default:
                trunk.Column(Vector3.Zero, 0.22f, 0.12f, top, 5, caps: false);
                // Two branches reaching into the crown.
                for (int i = 0; i < 2; i++)
                {
                    float a = Range(random, 0, MathF.Tau);
                    var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                    var place = Matrix4x4.CreateScale(0.12f, 1.4f, 0.12f) * Matrix4x4.CreateTranslation(0, 0.7f, 0)
                        * Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)), 0.7f)
                        * Matrix4x4.CreateTranslation(0, top * 0.6f, 0);
                    trunk.Box(place);
                }
                crown.Ball(new Vector3(0, top, 0), new Vector3(1.4f, 1.25f, 1.4f), 4, 6, Lumps(random, 4, 6, 0.14f));
                // Few facets a ball: under software rendering every corner of a crown is lit, thirty trees over.
                const int puffs = 2;
                for (int i = 0; i < puffs; i++)
                {
                    float a = MathF.Tau * i / puffs + Range(random, 0, 1);
                    var at = new Vector3(MathF.Cos(a) * 0.9f, top + Range(random, -0.5f, 0.4f), MathF.Sin(a) * 0.9f);
                    float r = Range(random, 0.75f, 1.0f);
                    crown.Ball(at, new Vector3(r, r * 0.9f, r), 3, 5, Lumps(random, 3, 5, 0.12f));
                }
                break;
        }
    }

    private static void Conifer(MeshShapeBuilder trunk, MeshShapeBuilder crown, float height, bool tall, Random random)
    {
        trunk.Column(Vector3.Zero, 0.2f, 0.1f, 1.8f, 6, caps: false);
        int tiers = tall ? 4 : 3;
        float width = tall ? 2.1f : 2.7f;
        float bottom = 1.2f;
        float span = height + 0.2f;
        for (int i = 0; i < tiers; i++)
        {
            float f = i / (float)tiers;
            float y = bottom + span * f * 0.78f;
            float r = width / 2 * (1f - f * 0.7f);
            float h = span * (1f - f * 0.6f) / tiers * 1.6f;
            crown.Column(new Vector3(0, y, 0), r, 0, h, 6, turn: Range(random, 0, 1));
        }
    }

    private static void Palm(MeshShapeBuilder trunk, MeshShapeBuilder crown, float height, Random random)
    {
        // A trunk that leans and bends a little, in rings.
        float total = height * 1.2f;
        float lean = Range(random, 0, MathF.Tau);
        var bend = new Vector3(MathF.Cos(lean), 0, MathF.Sin(lean)) * Range(random, 0.5f, 1.1f);
        const int rings = 6;
        Vector3 At(float t) => new Vector3(0, total * t, 0) + bend * t * t;
        for (int i = 0; i < rings; i++)
        {
            var a = At(i / (float)rings);
            float r0 = 0.17f - 0.05f * i / rings, r1 = 0.17f - 0.05f * (i + 1) / rings;
            trunk.Column(a, r0, r1 * 0.9f, total / rings + 0.02f, 6, turn: 0.3f * i, caps: false);
        }
        var top = At(1f);
        int fronds = 7;
        for (int i = 0; i < fronds; i++)
        {
            float a = MathF.Tau * i / fronds + Range(random, -0.2f, 0.2f);
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-dir.Z, 0, dir.X);
            // Each frond arches out and droops: two flat pieces, drawn from above and below.
            var mid = top + dir * 1.0f + new Vector3(0, 0.25f, 0);
            var tip = top + dir * 2.0f + new Vector3(0, -0.5f, 0);
            float w = 0.38f;
            DoubleQuad(crown, top - side * 0.08f, mid - side * w, mid + side * w, top + side * 0.08f);
            DoubleQuad(crown, mid - side * w, tip - side * 0.05f, tip + side * 0.05f, mid + side * w);
        }
        crown.Ball(top + new Vector3(0, -0.15f, 0), new Vector3(0.3f, 0.25f, 0.3f), 3, 5);
    }

    private static void DoubleQuad(MeshShapeBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3)
    {
        b.Quad(p0, p1, p2, p3);
        b.Quad(p3, p2, p1, p0);
    }
}
