using System.Globalization;
using System.Numerics;
using Rendezvous.Platform;

namespace Rendezvous.Content;

/// <summary>A place on the ground and a heading in degrees (0 looks along +Z, 90 along +X).</summary>
public readonly record struct Spot(float X, float Z, float Yaw)
{
    public Vector3 Position => new(X, 0, Z);
    public Quaternion Rotation => GameObject.YawRotation(Yaw);
    public Vector3 Forward => new(MathF.Sin(Yaw * MathF.PI / 180f), 0, MathF.Cos(Yaw * MathF.PI / 180f));
    public Vector3 Right => new(MathF.Cos(Yaw * MathF.PI / 180f), 0, -MathF.Sin(Yaw * MathF.PI / 180f));

    /// <summary>A point given in this spot's own axes: metres to its right and ahead of it.</summary>
    public Vector3 ToWorld(float right, float forward) => Position + Right * right + Forward * forward;
}

/// <summary>
/// One of a level's meeting places. The spot is where the partner waits and faces the way the
/// player comes from; the prop set of its kind stands behind and beside it, never in front.
/// </summary>
public sealed record MeetPlace(Spot Spot, string Kind, string Name)
{
    public static readonly IReadOnlyList<string> Kinds = ["cafe", "park", "cinema", "museum", "beach", "college", "restaurant", "square"];

    /// <summary>The ground the prop set may use, as seen from above.</summary>
    public Area Footprint => TownGeometry.Bounds(Spot, -TownGeometry.PropHalfWidth, TownGeometry.PropHalfWidth, -TownGeometry.PropDepth, TownGeometry.PropFront);
}

/// <summary>A straight road along X or along Z; its ends are squared off half a width beyond the points so crossings join.</summary>
public readonly record struct Road(float X1, float Z1, float X2, float Z2, float Width)
{
    public bool AlongX => MathF.Abs(Z2 - Z1) < 1e-3f;
    public float Length => MathF.Abs(X2 - X1) + MathF.Abs(Z2 - Z1);
    public Area Area => new Area(MathF.Min(X1, X2), MathF.Min(Z1, Z2), MathF.Max(X1, X2), MathF.Max(Z1, Z2)).Inflate(Width / 2);
}

public sealed record TownPalette(Color Ground, Color Road, IReadOnlyList<Color> Walls, IReadOnlyList<Color> Roofs, IReadOnlyList<Color> Leaves);

/// <summary>The sun of a town: the way its light travels (a heading, and degrees down from level) and how warm and bright it is.</summary>
public readonly record struct SunLight(float Yaw, float Pitch, Color Color, float Intensity);

/// <summary>
/// A town as written: its streets, colours and light. Houses, trees and lamps are not listed; a
/// generator seeded by <see cref="Seed"/> lines the streets with them in the manner of the style,
/// keeping clear of the roads, the home and every goal, so a writer only moves streets and goals.
/// </summary>
public sealed record TownLayout(int Seed, string Style, TownPalette Palette, SunLight Sun, IReadOnlyList<Road> Roads)
{
    public static readonly IReadOnlyList<string> Styles = ["suburb", "village", "downtown", "seaside"];
}

/// <summary>
/// One level as written in the content. The car park spot is the middle of the lot and looks the way
/// a car drives in; the entrance gap is in the fence behind it, on the side facing the road.
/// </summary>
public sealed record LevelData(int Number, float TimeLimit, string Briefing, Spot Clothes, Spot Car, bool CarIsBusStop, Spot CarPark,
    IReadOnlyList<MeetPlace> MeetPoints, TownLayout Town)
{
    /// <summary>The middle of the entrance gap, on the fence line.</summary>
    public Vector3 CarParkEntrance => CarPark.ToWorld(0, -TownGeometry.LotHalfDepth);

    /// <summary>The lot inside its fence, as seen from above.</summary>
    public Area CarParkLot => TownGeometry.Bounds(CarPark, -TownGeometry.LotHalfWidth, TownGeometry.LotHalfWidth, -TownGeometry.LotHalfDepth, TownGeometry.LotHalfDepth);
}

/// <summary>A rectangle on the ground, sides along X and Z.</summary>
public readonly record struct Area(float MinX, float MinZ, float MaxX, float MaxZ)
{
    public float Width => MaxX - MinX;
    public float Depth => MaxZ - MinZ;
    public Vector3 Center => new((MinX + MaxX) / 2, 0, (MinZ + MaxZ) / 2);
    public Area Inflate(float by) => new(MinX - by, MinZ - by, MaxX + by, MaxZ + by);
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);
    public bool Overlaps(Area o) => MinX < o.MaxX && o.MinX < MaxX && MinZ < o.MaxZ && o.MinZ < MaxZ;

    /// <summary>How far the point is from the rectangle; 0 inside.</summary>
    public float DistanceTo(float x, float z)
    {
        float dx = MathF.Max(MathF.Max(MinX - x, 0), x - MaxX);
        float dz = MathF.Max(MathF.Max(MinZ - z, 0), z - MaxZ);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    public float DistanceTo(Vector3 p) => DistanceTo(p.X, p.Z);

    public static Area Around(float x, float z, float half) => new(x - half, z - half, x + half, z + half);
    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"({MinX:0.#}, {MinZ:0.#})..({MaxX:0.#}, {MaxZ:0.#})");
}

/// <summary>
/// The measures the loader checks and the town builder builds to, kept in one place so that what
/// passes validation is what stands in the world.
/// </summary>
public static class TownGeometry
{
    /// <summary>The home's square around the origin (half of its 10 m side) that no town piece may enter.</summary>
    public const float HomeHalfSize = 5f;
    /// <summary>Where the path from the front door meets the street.</summary>
    public static readonly Vector3 HomeGate = new(0, 0, 6.5f);

    public const float LotHalfWidth = 8f;
    public const float LotHalfDepth = 10f;
    public const float EntranceGap = 7f;
    public const float FenceHeight = 0.9f;
    /// <summary>The car park's trigger runs from the entrance line this far into the lot.</summary>
    public const float CarParkTriggerDepth = 14f;
    public const float CarParkTriggerWidth = 14f;
    public const float TriggerHeight = 3f;

    public const float ClothesTriggerSize = 3f;
    public const float ClothesTriggerHeight = 2.5f;
    public const float CarTriggerSize = 6f;

    /// <summary>A meeting place's props keep within this many metres to each side, behind and ahead of its spot.</summary>
    public const float PropHalfWidth = 6f;
    public const float PropDepth = 8f;
    public const float PropFront = 1.5f;

    /// <summary>The clear ground the clothes stall and the car (or bus shelter) need around their spots.</summary>
    public const float ClothesClearance = 2.5f;
    public const float CarClearance = 3.5f;

    /// <summary>The axis-aligned bounds of a rectangle given in a spot's own axes.</summary>
    public static Area Bounds(Spot spot, float left, float right, float back, float front)
    {
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var (r, f) in new[] { (left, back), (left, front), (right, back), (right, front) })
        {
            var p = spot.ToWorld(r, f);
            minX = MathF.Min(minX, p.X); maxX = MathF.Max(maxX, p.X);
            minZ = MathF.Min(minZ, p.Z); maxZ = MathF.Max(maxZ, p.Z);
        }
        return new Area(MathF.Round(minX, 3), MathF.Round(minZ, 3), MathF.Round(maxX, 3), MathF.Round(maxZ, 3));
    }

    public static Area HomeSquare => Area.Around(0, 0, HomeHalfSize);

    /// <summary>The distance from a point to the nearest road's surface; 0 on a road.</summary>
    public static float DistanceToRoad(IReadOnlyList<Road> roads, Vector3 p)
    {
        float best = float.MaxValue;
        // By index: the car asks every frame, and a foreach over the interface would allocate.
        for (int i = 0; i < roads.Count; i++) best = MathF.Min(best, roads[i].Area.DistanceTo(p));
        return best;
    }
}
