using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>
/// Where a town ends: a hedge all round it that nothing drives or walks through, and beyond it the
/// country running on to the horizon (fields and low hills, or the sea of a seaside town), so no
/// view from the town ever looks over the edge of the world.
/// </summary>
public static class TownEdgeBuilder
{
    /// <summary>How far outside the planned town the hedge's inner face runs: short of the ring road round it.</summary>
    public const float HedgeMargin = 4f;
    public const float HedgeHeight = 1.3f;
    public const float HedgeThickness = 0.6f;
    /// <summary>How far the ground runs on past the town on every side: past the farthest any camera draws.</summary>
    public const float CountryReach = 700f;
    /// <summary>The town's own ground reaches this far past the planned town; the country's fields start there.</summary>
    public const float GroundMargin = 40f;
    /// <summary>
    /// The fields nearest the town are cut this small: the cheap lighting shades and fogs a flat
    /// piece by its corners, so a piece much bigger than this would look fogged right under the car.
    /// </summary>
    private const float FieldSize = 120f;
    private const float FieldRing = 120f;
    /// <summary>The hedge is built in lengths no longer than this, for the same reason.</summary>
    private const float HedgeLength = 60f;

    /// <summary>The ground inside the hedge: everything a car or a walker can reach.</summary>
    public static Area PlayArea(Area townBounds) => townBounds.Inflate(HedgeMargin);

    public static void Build(PrimitiveKit kit, GameObject root, LevelData level, Area townBounds)
    {
        var edge = kit.Scene.Create("TownEdge", root);
        var palette = level.Town.Palette;
        var field = Color.Lerp(palette.Ground, new Color(0.42f, 0.62f, 0.3f), 0.5f);
        var crop = new Color(0.82f, 0.74f, 0.42f);
        bool sea = level.Town.Style == "seaside";
        var random = new Random(level.Town.Seed);

        var ground = townBounds.Inflate(GroundMargin);
        Piece(kit, edge, "Ground", PrimitiveMesh.Plane, ground.Center, new Vector3(ground.Width, 1, ground.Depth), palette.Ground);

        // A patchwork of fields all round, then open country in four great pieces out to the
        // horizon. A seaside town's south is the sea (the town life lays it), out to the haze.
        var fields = ground.Inflate(FieldRing);
        var xs = Cuts(fields.MinX, ground.MinX, ground.MaxX, fields.MaxX);
        var zs = Cuts(fields.MinZ, ground.MinZ, ground.MaxZ, fields.MaxZ);
        int n = 0;
        for (int i = 0; i + 1 < xs.Count; i++)
            for (int j = 0; j + 1 < zs.Count; j++)
            {
                var cell = new Area(xs[i], zs[j], xs[i + 1], zs[j + 1]);
                if (ground.Contains(cell.Center) || (sea && cell.MaxZ <= ground.MinZ + 0.01f)) continue;
                float k = (float)random.NextDouble();
                var tint = k < 0.25f ? Color.Lerp(field, crop, 0.3f + (float)random.NextDouble() * 0.4f) : Color.Lerp(palette.Ground, field, k);
                Piece(kit, edge, $"Field{n++}", PrimitiveMesh.Plane, cell.Center with { Y = -0.01f }, new Vector3(cell.Width, 1, cell.Depth), tint);
            }
        var far = fields.Inflate(CountryReach);
        var open = Color.Lerp(palette.Ground, field, 0.5f);
        Piece(kit, edge, "CountryNorth", PrimitiveMesh.Plane, new Vector3(far.Center.X, -0.02f, (fields.MaxZ + far.MaxZ) / 2), new Vector3(far.Width, 1, far.MaxZ - fields.MaxZ), open);
        if (!sea) Piece(kit, edge, "CountrySouth", PrimitiveMesh.Plane, new Vector3(far.Center.X, -0.02f, (fields.MinZ + far.MinZ) / 2), new Vector3(far.Width, 1, fields.MinZ - far.MinZ), open);
        Piece(kit, edge, "CountryEast", PrimitiveMesh.Plane, new Vector3((fields.MaxX + far.MaxX) / 2, -0.02f, fields.Center.Z), new Vector3(far.MaxX - fields.MaxX, 1, fields.Depth), open);
        Piece(kit, edge, "CountryWest", PrimitiveMesh.Plane, new Vector3((fields.MinX + far.MinX) / 2, -0.02f, fields.Center.Z), new Vector3(fields.MinX - far.MinX, 1, fields.Depth), open);

        var play = PlayArea(townBounds);
        Hedge(kit, edge, play, palette.Leaves[0].Scaled(0.85f));

        // The hills stand well beyond the ring road and its walkers, a fixed pattern turned by the
        // town's seed, so every town has its own skyline and keeps it.
        var country = townBounds.Inflate(TownLifeBuilder.RingMargin + TownLifeBuilder.RingWidth + 14f);
        int hills = 0;
        foreach (var side in new[] { Side.North, Side.East, Side.South, Side.West })
        {
            if (sea && side == Side.South) continue;
            for (int i = 0; i < 3; i++)
            {
                float t = (i + 0.2f + 0.6f * (float)random.NextDouble()) / 3f;
                float width = 34f + 36f * (float)random.NextDouble();
                float height = 5f + 9f * (float)random.NextDouble();
                float outward = width * 0.45f + 30f * (float)random.NextDouble();
                var at = OnSide(country, side, t, outward);
                var tint = field.Scaled(0.8f + 0.2f * (float)random.NextDouble());
                // A sphere sunk to its middle is a dome; squashed, a rolling hill.
                Piece(kit, edge, $"Hill{hills++}", PrimitiveMesh.Sphere, at, new Vector3(width, height * 2, width * (0.6f + 0.5f * (float)random.NextDouble())), tint);
            }
        }
    }

    /// <summary>Cuts from the outer edge to the ground's edge, across the ground, and on to the far edge, no piece longer than a field.</summary>
    private static List<float> Cuts(float outerMin, float min, float max, float outerMax)
    {
        var cuts = new List<float>();
        void Span(float from, float to, bool last)
        {
            int pieces = Math.Max(1, (int)MathF.Ceiling((to - from) / FieldSize));
            for (int i = 0; i < pieces; i++) cuts.Add(from + (to - from) * i / pieces);
            if (last) cuts.Add(to);
        }
        Span(outerMin, min, false);
        Span(min, max, false);
        Span(max, outerMax, true);
        return cuts;
    }

    private enum Side { North, East, South, West }

    /// <summary>A point outside one side of the area: t along it from its lower corner, this far out.</summary>
    private static Vector3 OnSide(Area a, Side side, float t, float outward) => side switch
    {
        Side.North => new Vector3(a.MinX + a.Width * t, 0, a.MaxZ + outward),
        Side.South => new Vector3(a.MinX + a.Width * t, 0, a.MinZ - outward),
        Side.East => new Vector3(a.MaxX + outward, 0, a.MinZ + a.Depth * t),
        _ => new Vector3(a.MinX - outward, 0, a.MinZ + a.Depth * t),
    };

    /// <summary>Solid lengths of hedge, their inner faces on the play area's edge, overlapping at the corners.</summary>
    private static void Hedge(PrimitiveKit kit, GameObject parent, Area play, Color leaves)
    {
        const float h = HedgeHeight, t = HedgeThickness;
        var hedge = kit.Scene.Create("Hedge", parent);
        int n = 0;
        void Run(float fromX, float fromZ, float toX, float toZ)
        {
            float length = MathF.Max(MathF.Abs(toX - fromX), MathF.Abs(toZ - fromZ));
            int pieces = Math.Max(1, (int)MathF.Ceiling(length / HedgeLength));
            bool alongX = MathF.Abs(toX - fromX) > MathF.Abs(toZ - fromZ);
            for (int i = 0; i < pieces; i++)
            {
                float a = (i + 0.5f) / pieces;
                var at = new Vector3(fromX + (toX - fromX) * a, h / 2, fromZ + (toZ - fromZ) * a);
                var size = alongX ? new Vector3(length / pieces, h, t) : new Vector3(t, h, length / pieces);
                Solid(kit, hedge, $"Hedge{n++}", at, size, leaves);
            }
        }
        float x0 = play.MinX - t, x1 = play.MaxX + t, z0 = play.MinZ - t, z1 = play.MaxZ + t;
        Run(x0, play.MaxZ + t / 2, x1, play.MaxZ + t / 2);
        Run(x0, play.MinZ - t / 2, x1, play.MinZ - t / 2);
        Run(play.MaxX + t / 2, z0, play.MaxX + t / 2, z1);
        Run(play.MinX - t / 2, z0, play.MinX - t / 2, z1);
    }

    private static void Solid(PrimitiveKit kit, GameObject parent, string name, Vector3 at, Vector3 size, Color color) =>
        Piece(kit, parent, name, PrimitiveMesh.Box, at, size, color).AddComponent(new BoxCollider { Size = Vector3.One });

    // The country is far and flat, and its hills would throw shadows across half the town.
    private static GameObject Piece(PrimitiveKit kit, GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color) =>
        kit.Part(parent, name, mesh, at, size, color, shadow: false);
}
