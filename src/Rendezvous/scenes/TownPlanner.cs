using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Scenes;

/// <summary>The pieces the generator lined the streets with: fixed by the level's seed, so a town looks the same every time.</summary>
public sealed record TownPlan(IReadOnlyList<PlannedHouse> Houses, IReadOnlyList<PlannedTree> Trees, IReadOnlyList<Vector3> Lamps, Area Bounds);

/// <summary>A house standing on its footprint and facing its street (yaw as for spots).</summary>
public readonly record struct PlannedHouse(Area Footprint, float Height, float Yaw, int Wall, int Roof, bool FlatRoof);

public enum TreeShape { Round, Pine, Palm }

public readonly record struct PlannedTree(Vector3 Position, float Height, int Leaves, TreeShape Shape);


/// <summary>
/// Lays a level's town out from its content alone: where the houses, trees and lamps stand, and the
/// ground kept free for the goals and the car. Pure, so a town's layout can be checked without a
/// scene; <see cref="TownBuilder"/> makes the objects.
/// </summary>
public static class TownPlanner
{
    /// <summary>The ground the car park's trigger volume covers, as seen from above.</summary>
    public static Area CarParkVolume(LevelData level) => TownGeometry.Bounds(level.CarPark,
        -TownGeometry.CarParkTriggerWidth / 2, TownGeometry.CarParkTriggerWidth / 2,
        -TownGeometry.LotHalfDepth, -TownGeometry.LotHalfDepth + TownGeometry.CarParkTriggerDepth);

    private sealed record StyleRules(
        float WidthMin, float WidthMax, float DepthMin, float DepthMax, float HeightMin, float HeightMax,
        float SetbackMin, float SetbackMax, float GapMin, float GapMax, float Skip, float FlatShare,
        float KerbTreeStep, int ScatterTrees, float PineShare, float PalmShare, float LampStep, int MaxHouses);

    private static StyleRules Rules(string style) => style switch
    {
        "village" => new(5.5f, 8f, 5f, 7f, 2.8f, 3.4f, 3f, 6f, 3.5f, 8f, 0.35f, 0f, 10f, 16, 0.5f, 0f, 36f, 22),
        "downtown" => new(10f, 15f, 8f, 11f, 8f, 15f, 2.5f, 3.5f, 2.5f, 4f, 0.1f, 1f, 18f, 0, 0f, 0f, 22f, 24),
        "seaside" => new(6f, 9f, 6f, 8f, 3f, 5f, 3.5f, 5f, 3f, 7f, 0.3f, 0.5f, 13f, 6, 0f, 0.7f, 28f, 22),
        _ => new(7f, 10f, 6f, 8f, 3f, 3.8f, 3.5f, 5f, 3f, 6f, 0.2f, 0f, 14f, 6, 0.2f, 0f, 30f, 26),
    };

    /// <summary>
    /// How far from the road's edge a verge tree's trunk stands: past the pavement and a car's
    /// width more, so a car that strays off the asphalt brushes grass, not bark.
    /// </summary>
    public const float VergeTreeSetback = 4.4f;

    /// <summary>The ground inside the hedge round a level's town: all that a car or a walker can reach.</summary>
    public static Area PlayArea(LevelData level) => TownEdgeBuilder.PlayArea(TownBounds(level));

    /// <summary>The ground off the roads where a car belongs: its bay, the car park and the driveway up to its gap.</summary>
    public static IReadOnlyList<Area> CarYards(LevelData level)
    {
        float toRoad = TownGeometry.DistanceToRoad(level.Town.Roads, level.CarParkEntrance);
        float gap = TownGeometry.EntranceGap / 2 + 1f;
        return
        [
            Area.Around(level.Car.X, level.Car.Z, TownGeometry.CarClearance + 1f),
            level.CarParkLot.Inflate(1f),
            TownGeometry.Bounds(level.CarPark, -gap, gap, -TownGeometry.LotHalfDepth - toRoad - 1f, -TownGeometry.LotHalfDepth + 1f),
        ];
    }

    /// <summary>The planned town: its streets and a margin for the houses along them.</summary>
    public static Area TownBounds(LevelData level)
    {
        var roads = level.Town.Roads;
        var bounds = roads[0].Area;
        foreach (var r in roads) bounds = Union(bounds, r.Area);
        return bounds.Inflate(22);
    }

    // Trees and lamps are capped so a town stays at a few hundred primitives for software rendering.
    private const int MaxTrees = 34;
    private const int MaxLamps = 14;

    /// <summary>Where the generator puts the houses, trees and lamps of a level's town.</summary>
    public static TownPlan Plan(LevelData level)
    {
        var town = level.Town;
        var rules = Rules(town.Style);
        var random = new TownRandom(town.Seed);
        var roads = town.Roads;
        var keepOut = KeepOuts(level);

        var bounds = TownBounds(level);

        var houses = new List<PlannedHouse>();
        var solids = new List<Area>();
        foreach (var road in roads)
        {
            foreach (int side in new[] { 1, -1 })
            {
                var area = road.Area;
                float start = road.AlongX ? area.MinX : area.MinZ;
                float end = road.AlongX ? area.MaxX : area.MaxZ;
                float t = start + random.Range(0, 4);
                while (t < end && houses.Count < rules.MaxHouses)
                {
                    float w = random.Range(rules.WidthMin, rules.WidthMax);
                    float d = random.Range(rules.DepthMin, rules.DepthMax);
                    float setback = random.Range(rules.SetbackMin, rules.SetbackMax);
                    bool skip = random.Next() < rules.Skip;
                    var footprint = Lot(road, side, t, w, d, setback);
                    if (!skip && t + w <= end && Clear(footprint, roads, 2.5f, keepOut, solids, 2.5f) && Inside(bounds, footprint))
                    {
                        float yaw = road.AlongX ? (side > 0 ? 180 : 0) : (side > 0 ? 270 : 90);
                        bool flat = random.Next() < rules.FlatShare;
                        houses.Add(new PlannedHouse(footprint, random.Range(rules.HeightMin, rules.HeightMax), yaw,
                            random.Index(town.Palette.Walls.Count), random.Index(town.Palette.Roofs.Count), flat));
                        solids.Add(footprint);
                    }
                    t += w + random.Range(rules.GapMin, rules.GapMax);
                }
            }
        }

        var trees = new List<PlannedTree>();
        var lamps = new List<Vector3>();
        var smallThings = new List<Area>();

        foreach (var road in roads)
        {
            var area = road.Area;
            float start = road.AlongX ? area.MinX : area.MinZ;
            float end = road.AlongX ? area.MaxX : area.MaxZ;
            int side = 1;
            for (float t = start + rules.LampStep / 2; t < end && lamps.Count < MaxLamps; t += rules.LampStep, side = -side)
            {
                // At the kerb's edge of the pavement, clear of a car driven along the pavement itself.
                var p = Kerb(road, side, t, 0.6f);
                var spot = Area.Around(p.X, p.Z, 0.3f);
                if (Clear(spot, roads, 0.2f, keepOut, solids, 1.0f) && Clear(spot, smallThings, 3.2f))
                {
                    lamps.Add(p);
                    smallThings.Add(spot);
                }
            }
        }

        foreach (var road in roads)
        {
            var area = road.Area;
            float start = road.AlongX ? area.MinX : area.MinZ;
            float end = road.AlongX ? area.MaxX : area.MaxZ;
            foreach (int side in new[] { 1, -1 })
            {
                for (float t = start + random.Range(2, rules.KerbTreeStep); t < end && trees.Count < MaxTrees; t += rules.KerbTreeStep * random.Range(0.8f, 1.3f))
                {
                    var p = Kerb(road, side, t, VergeTreeSetback);
                    var spot = Area.Around(p.X, p.Z, 0.6f);
                    if (Clear(spot, roads, VergeTreeSetback - 0.8f, keepOut, solids, 1.2f) && Clear(spot, smallThings, 2.5f))
                    {
                        trees.Add(NewTree(p, rules, random, town.Palette.Leaves.Count));
                        smallThings.Add(spot);
                    }
                }
            }
        }

        for (int i = 0; i < rules.ScatterTrees * 3 && trees.Count < MaxTrees; i++)
        {
            var p = new Vector3(random.Range(bounds.MinX, bounds.MaxX), 0, random.Range(bounds.MinZ, bounds.MaxZ));
            var spot = Area.Around(p.X, p.Z, 0.6f);
            if (Clear(spot, roads, VergeTreeSetback - 0.6f, keepOut, solids, 2f) && Clear(spot, smallThings, 3f))
            {
                trees.Add(NewTree(p, rules, random, town.Palette.Leaves.Count));
                smallThings.Add(spot);
            }
        }

        return new TownPlan(houses, trees, lamps, bounds);
    }

    private static PlannedTree NewTree(Vector3 p, StyleRules rules, TownRandom random, int leaves)
    {
        float pick = random.Next();
        var shape = pick < rules.PalmShare ? TreeShape.Palm : pick < rules.PalmShare + rules.PineShare ? TreeShape.Pine : TreeShape.Round;
        return new PlannedTree(p, random.Range(3.5f, 5.5f), random.Index(leaves), shape);
    }

    /// <summary>The ground the generator must leave free: the home, every goal with room to reach it, and every meeting place with its way in.</summary>
    private static List<Area> KeepOuts(LevelData level)
    {
        var list = new List<Area>
        {
            Area.Around(0, 0, TownGeometry.HomeHalfSize + 2),
            new(-2, 4, 2, TownGeometry.HomeGate.Z + 1),
            Area.Around(level.Clothes.X, level.Clothes.Z, 4.5f),
            TownGeometry.Bounds(level.Clothes, -2.5f, 2.5f, 0, 7),
            Area.Around(level.Car.X, level.Car.Z, 5.5f),
            // A clear run ahead of the car, so the first press of the gas is not into a tree.
            TownGeometry.Bounds(level.Car, -2f, 2f, 0, 30),
            level.CarParkLot.Inflate(3),
            TownGeometry.Bounds(level.CarPark, -6, 6, -TownGeometry.LotHalfDepth - 6, -TownGeometry.LotHalfDepth),
        };
        foreach (var m in level.MeetPoints)
        {
            list.Add(m.Footprint.Inflate(2));
            list.Add(TownGeometry.Bounds(m.Spot, -4, 4, 0, 11));
        }
        return list;
    }

    private static Area Lot(Road road, int side, float t, float along, float depth, float setback)
    {
        var a = road.Area;
        if (road.AlongX)
            return side > 0 ? new Area(t, a.MaxZ + setback, t + along, a.MaxZ + setback + depth)
                            : new Area(t, a.MinZ - setback - depth, t + along, a.MinZ - setback);
        return side > 0 ? new Area(a.MaxX + setback, t, a.MaxX + setback + depth, t + along)
                        : new Area(a.MinX - setback - depth, t, a.MinX - setback, t + along);
    }

    private static Vector3 Kerb(Road road, int side, float t, float offset)
    {
        var a = road.Area;
        return road.AlongX
            ? new Vector3(t, 0, side > 0 ? a.MaxZ + offset : a.MinZ - offset)
            : new Vector3(side > 0 ? a.MaxX + offset : a.MinX - offset, 0, t);
    }

    private static bool Clear(Area a, IReadOnlyList<Road> roads, float roadMargin, List<Area> keepOut, List<Area> solids, float solidMargin)
    {
        foreach (var r in roads) if (r.Area.Inflate(roadMargin).Overlaps(a)) return false;
        foreach (var k in keepOut) if (k.Overlaps(a)) return false;
        return Clear(a, solids, solidMargin);
    }

    private static bool Clear(Area a, List<Area> others, float margin)
    {
        foreach (var o in others) if (o.Inflate(margin).Overlaps(a)) return false;
        return true;
    }

    private static bool Inside(Area outer, Area inner) =>
        inner.MinX >= outer.MinX && inner.MaxX <= outer.MaxX && inner.MinZ >= outer.MinZ && inner.MaxZ <= outer.MaxZ;

    private static Area Union(Area a, Area b) =>
        new(MathF.Min(a.MinX, b.MinX), MathF.Min(a.MinZ, b.MinZ), MathF.Max(a.MaxX, b.MaxX), MathF.Max(a.MaxZ, b.MaxZ));

    /// <summary>A small generator of our own, so a seed gives the same town on every machine and runtime.</summary>
    private sealed class TownRandom(int seed)
    {
        private ulong _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

        public float Next()
        {
            _state += 0x9E3779B97F4A7C15UL;
            ulong z = _state;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) / (float)(1UL << 24);
        }

        public float Range(float min, float max) => min + (max - min) * Next();
        public int Index(int count) => Math.Min(count - 1, (int)(Next() * count));
    }
}
