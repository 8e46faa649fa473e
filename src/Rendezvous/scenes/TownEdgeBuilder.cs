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
    public const float CountryReach = 600f;

    /// <summary>The ground inside the hedge: everything a car or a walker can reach.</summary>
    public static Area PlayArea(Area townBounds) => townBounds.Inflate(HedgeMargin);

    public static void Build(Scene scene, GameObject root, LevelData level, Area townBounds)
    {
        var edge = scene.Create("TownEdge", root);
        var palette = level.Town.Palette;
        var field = Color.Lerp(palette.Ground, new Color(0.42f, 0.62f, 0.3f), 0.5f);
        bool sea = level.Town.Style == "seaside";

        var far = townBounds.Inflate(CountryReach);
        Piece(scene, edge, "Country", PrimitiveMesh.Plane, far.Center, new Vector3(far.Width, 1, far.Depth), palette.Ground);

        var play = PlayArea(townBounds);
        Hedge(scene, edge, play, palette.Leaves[0].Scaled(0.7f));

        // The hills stand well beyond the ring road and its walkers, a fixed pattern turned by the
        // town's seed, so every town has its own skyline and keeps it.
        var random = new Random(level.Town.Seed);
        var country = townBounds.Inflate(TownLifeBuilder.RingMargin + TownLifeBuilder.RingWidth + 14f);
        int hills = 0;
        foreach (var (side, along) in Sides())
        {
            // A seaside town's south side is the sea.
            if (sea && side == Side.South) continue;
            for (int i = 0; i < 4; i++)
            {
                float t = (i + 0.2f + 0.6f * (float)random.NextDouble()) / 4f;
                float width = 34f + 36f * (float)random.NextDouble();
                float height = 5f + 9f * (float)random.NextDouble();
                float outward = width * 0.45f + 30f * (float)random.NextDouble();
                var at = OnSide(country, side, t, outward);
                var tint = field.Scaled(0.8f + 0.2f * (float)random.NextDouble());
                // A sphere sunk to its middle is a dome; squashed, a rolling hill.
                Piece(scene, edge, $"Hill{hills++}", PrimitiveMesh.Sphere, at, new Vector3(width, height * 2, width * (0.6f + 0.5f * (float)random.NextDouble())), tint);
            }
            // A band of field along each side, between the ring road and the hills.
            var band = OnSide(country, side, 0.5f, 6f);
            bool across = side is Side.North or Side.South;
            float length = (across ? country.Width : country.Depth) + 30f;
            var size = across ? new Vector3(length, 1, 14f) : new Vector3(14f, 1, length);
            var crop = Color.Lerp(field, new Color(0.85f, 0.75f, 0.4f), (float)random.NextDouble() * 0.6f);
            Piece(scene, edge, $"Field{along}", PrimitiveMesh.Plane, band with { Y = 0.004f }, size, crop);
        }
    }

    private enum Side { North, East, South, West }

    private static IEnumerable<(Side, int)> Sides() => [(Side.North, 0), (Side.East, 1), (Side.South, 2), (Side.West, 3)];

    /// <summary>A point outside one side of the area: t along it from its lower corner, this far out.</summary>
    private static Vector3 OnSide(Area a, Side side, float t, float outward) => side switch
    {
        Side.North => new Vector3(a.MinX + a.Width * t, 0, a.MaxZ + outward),
        Side.South => new Vector3(a.MinX + a.Width * t, 0, a.MinZ - outward),
        Side.East => new Vector3(a.MaxX + outward, 0, a.MinZ + a.Depth * t),
        _ => new Vector3(a.MinX - outward, 0, a.MinZ + a.Depth * t),
    };

    /// <summary>Four solid lengths of hedge, their inner faces on the play area's edge, overlapping at the corners.</summary>
    private static void Hedge(Scene scene, GameObject parent, Area play, Color leaves)
    {
        const float h = HedgeHeight, t = HedgeThickness;
        var hedge = scene.Create("Hedge", parent);
        float midX = (play.MinX + play.MaxX) / 2, midZ = (play.MinZ + play.MaxZ) / 2;
        float longX = play.Width + 2 * t, longZ = play.Depth + 2 * t;
        Solid(scene, hedge, "North", new Vector3(midX, h / 2, play.MaxZ + t / 2), new Vector3(longX, h, t), leaves);
        Solid(scene, hedge, "South", new Vector3(midX, h / 2, play.MinZ - t / 2), new Vector3(longX, h, t), leaves);
        Solid(scene, hedge, "East", new Vector3(play.MaxX + t / 2, h / 2, midZ), new Vector3(t, h, longZ), leaves);
        Solid(scene, hedge, "West", new Vector3(play.MinX - t / 2, h / 2, midZ), new Vector3(t, h, longZ), leaves);
    }

    private static void Solid(Scene scene, GameObject parent, string name, Vector3 at, Vector3 size, Color color)
    {
        var go = Piece(scene, parent, name, PrimitiveMesh.Box, at, size, color);
        go.AddComponent(new BoxCollider { Size = Vector3.One });
    }

    private static GameObject Piece(Scene scene, GameObject parent, string name, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color)
    {
        var go = scene.Create(name, parent, at);
        go.LocalScale = size;
        // The country is far and flat, and its hills would throw shadows across half the town.
        go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = new Material($"Country {name}", color), CastsShadow = false });
        return go;
    }
}
