using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Scenes;

/// <summary>The player's home as built: where the sleeping figures lie and where the player stands up.</summary>
public sealed record HomeLayout(GameObject Root, IReadOnlyList<GameObject> SleepSpots, Vector3 PlayerStart, float PlayerStartYaw);

/// <summary>The pieces the generator lined the streets with: fixed by the level's seed, so a town looks the same every time.</summary>
public sealed record TownPlan(IReadOnlyList<PlannedHouse> Houses, IReadOnlyList<PlannedTree> Trees, IReadOnlyList<Vector3> Lamps, Area Bounds);

/// <summary>A house standing on its footprint and facing its street (yaw as for spots).</summary>
public readonly record struct PlannedHouse(Area Footprint, float Height, float Yaw, int Wall, int Roof, bool FlatRoof);

public enum TreeShape { Round, Pine, Palm }

public readonly record struct PlannedTree(Vector3 Position, float Height, int Leaves, TreeShape Shape);

/// <summary>
/// Turns a level's layout into its town: ground, streets, houses, trees, lamps, the goals with their
/// trigger volumes, and the meeting places. Also builds the home every level starts in.
/// </summary>
public static class TownBuilder
{
    public const float TrunkWidth = 0.35f;
    public const float LampPoleWidth = 0.18f;

    public static ObjectTemplate Template(LevelData level)
    {
        // Planned on first use, since a scene holds templates for twenty towns and builds only one,
        // and then kept: every copy of the template is the same town.
        var plan = new Lazy<TownPlan>(() => Plan(level));
        string name = $"Level{level.Number}Town";
        return new ObjectTemplate(name, (scene, parent) => new Kit(scene).Town(level, plan.Value, parent, name));
    }

    /// <summary>The ground the car park's trigger volume covers, as seen from above.</summary>
    public static Area CarParkVolume(LevelData level) => TownGeometry.Bounds(level.CarPark,
        -TownGeometry.CarParkTriggerWidth / 2, TownGeometry.CarParkTriggerWidth / 2,
        -TownGeometry.LotHalfDepth, -TownGeometry.LotHalfDepth + TownGeometry.CarParkTriggerDepth);

    // ---- planning ----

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

    /// <summary>
    /// Heights of the flat pieces above the ground. Whatever overlaps is kept a few millimetres
    /// apart, enough for the depth buffer at the far end of a town not to flicker between them.
    /// </summary>
    private static class Layer
    {
        public const float Lawn = 0.006f;
        public const float Sidewalk = 0.012f;
        public const float Path = 0.018f;
        public const float Surface = 0.02f;
        public const float Floor = 0.024f;
        public const float Overlay = 0.026f;
        public const float Driveway = 0.026f;
        public const float Line = 0.032f;
        public const float Rug = 0.032f;
        public const float Road = 0.034f;
        public const float Marking = 0.045f;
    }

    // ---- the home ----

    /// <summary>The player's home at the origin, the same in every level: a roofless room with its door gap on the +Z side.</summary>
    public static HomeLayout Home(Scene scene, GameObject parent) => new Kit(scene).Home(parent);

    // ---- building ----

    /// <summary>Makes the objects; shares one material per colour so a town does not carry hundreds of copies.</summary>
    private sealed class Kit(Scene scene)
    {
        private readonly Dictionary<(Color, float), Material> _materials = new();

        private static readonly Color White = new(0.95f, 0.95f, 0.92f);
        private static readonly Color Dark = new(0.18f, 0.18f, 0.2f);
        private static readonly Color Wood = new(0.55f, 0.38f, 0.22f);
        private static readonly Color DarkWood = new(0.36f, 0.24f, 0.15f);
        private static readonly Color Glass = new(0.62f, 0.8f, 0.92f);
        private static readonly Color Metal = new(0.55f, 0.57f, 0.6f);
        private static readonly Color Pavement = new(0.72f, 0.71f, 0.68f);
        private static readonly Color Grass = new(0.38f, 0.62f, 0.3f);
        private static readonly Color LampGlow = new(1f, 0.9f, 0.62f);

        private Material Mat(Color c, float glow = 0)
        {
            if (!_materials.TryGetValue((c, glow), out var m))
                _materials[(c, glow)] = m = new Material($"Town {c.R:0.00} {c.G:0.00} {c.B:0.00}", c, glow);
            return m;
        }

        private GameObject Group(string name, GameObject parent, Vector3 at, float yaw = 0) => scene.Create(name, parent, at, yaw);

        private GameObject Piece(string name, GameObject parent, PrimitiveMesh mesh, Vector3 at, Vector3 size, Color color,
            bool solid = false, float yaw = 0, float glow = 0)
        {
            var go = scene.Create(name, parent, at, yaw);
            go.LocalScale = size;
            go.AddComponent(new MeshRenderer { Mesh = mesh, SharedMaterial = Mat(color, glow), CastsShadow = mesh != PrimitiveMesh.Plane });
            if (solid) go.AddComponent(new BoxCollider { Size = Vector3.One });
            return go;
        }

        /// <summary>Lets the piece fade out of the walking camera's way rather than hide the player behind it.</summary>
        private static GameObject Fades(GameObject piece)
        {
            piece.AddComponent(new FadingOccluder());
            return piece;
        }

        private GameObject Box(string name, GameObject parent, Vector3 at, Vector3 size, Color color, bool solid = false, float glow = 0) =>
            Piece(name, parent, PrimitiveMesh.Box, at, size, color, solid, 0, glow);

        private GameObject Flat(string name, GameObject parent, float x, float y, float z, float width, float depth, Color color, float glow = 0) =>
            Piece(name, parent, PrimitiveMesh.Plane, new Vector3(x, y, z), new Vector3(width, 1, depth), color, false, 0, glow);

        private GameObject Sign(string name, GameObject parent, Vector3 at, string text, Color color, float size = 20f)
        {
            var go = scene.Create(name, parent, at);
            go.AddComponent(new WorldLabel { Text = text, Color = color, Size = size, MaxDistance = 45f });
            return go;
        }

        private GameObject Trigger(string name, string tag, GameObject parent, Spot spot, Vector3 size, Vector3 center)
        {
            var go = scene.Create(name, parent, spot.Position, spot.Yaw);
            go.Tag = tag;
            go.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = center });
            return go;
        }

        // ---- the town ----

        public GameObject Town(LevelData level, TownPlan plan, GameObject? parent, string name)
        {
            var town = level.Town;
            var root = scene.Create(name, parent);

            var sun = scene.Create("Sun", root);
            sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(town.Sun.Yaw * MathF.PI / 180f, town.Sun.Pitch * MathF.PI / 180f, 0);
            sun.AddComponent(new Light { Kind = LightKind.Directional, Color = town.Sun.Color, Intensity = town.Sun.Intensity });

            TownEdgeBuilder.Build(scene, root, level, plan.Bounds);

            Roads(level, root);
            Houses(level, plan, root);
            Trees(level, plan, root);
            Lamps(level, plan, root);
            ClothesStall(level, root);
            if (level.CarIsBusStop) BusStop(level, root); else CarBay(level, root);
            CarPark(level, root);
            var places = scene.Create("MeetPlaces", root);
            for (int i = 0; i < level.MeetPoints.Count; i++) MeetPlaceProps(level, level.MeetPoints[i], i, places);

            Trigger("ClothChangeTrigger", Tags.ClothChange, root, level.Clothes,
                new Vector3(TownGeometry.ClothesTriggerSize, TownGeometry.ClothesTriggerHeight, TownGeometry.ClothesTriggerSize),
                new Vector3(0, TownGeometry.ClothesTriggerHeight / 2, 0));
            Trigger("CarTrigger", Tags.Car, root, level.Car,
                new Vector3(TownGeometry.CarTriggerSize, TownGeometry.TriggerHeight, TownGeometry.CarTriggerSize),
                new Vector3(0, TownGeometry.TriggerHeight / 2, 0));
            // From the entrance line inward, so a car is caught the moment its nose passes the gap.
            Trigger("CarParkTrigger", Tags.CarPark, root, level.CarPark,
                new Vector3(TownGeometry.CarParkTriggerWidth, TownGeometry.TriggerHeight, TownGeometry.CarParkTriggerDepth),
                new Vector3(0, TownGeometry.TriggerHeight / 2, -TownGeometry.LotHalfDepth + TownGeometry.CarParkTriggerDepth / 2));
            TownLifeBuilder.Build(scene, root, level, plan);
            return root;
        }

        private void Roads(LevelData level, GameObject root)
        {
            var group = scene.Create("Roads", root);
            var roads = level.Town.Roads;
            var road = level.Town.Palette.Road;
            var side = Color.Lerp(road, Pavement, 0.7f);
            for (int i = 0; i < roads.Count; i++)
            {
                var r = roads[i];
                var a = r.Area;
                Flat($"Road{i}", group, a.Center.X, Layer.Road, a.Center.Z, a.Width, a.Depth, road);
                // Sidewalks sit a little lower than the asphalt, so at crossings the road wins.
                if (r.AlongX)
                {
                    Flat($"Road{i}SidewalkA", group, a.Center.X, Layer.Sidewalk, a.MaxZ + 1, a.Width, 2, side);
                    Flat($"Road{i}SidewalkB", group, a.Center.X, Layer.Sidewalk, a.MinZ - 1, a.Width, 2, side);
                }
                else
                {
                    Flat($"Road{i}SidewalkA", group, a.MaxX + 1, Layer.Sidewalk, a.Center.Z, 2, a.Depth, side);
                    Flat($"Road{i}SidewalkB", group, a.MinX - 1, Layer.Sidewalk, a.Center.Z, 2, a.Depth, side);
                }
                float start = (r.AlongX ? a.MinX : a.MinZ) + 4, end = (r.AlongX ? a.MaxX : a.MaxZ) - 4;
                int dash = 0;
                for (float t = start; t <= end; t += 8)
                {
                    var p = r.AlongX ? new Vector3(t, 0, a.Center.Z) : new Vector3(a.Center.X, 0, t);
                    if (OnOtherRoad(roads, i, p)) continue;
                    var size = r.AlongX ? (X: 3f, Z: 0.18f) : (X: 0.18f, Z: 3f);
                    Flat($"Road{i}Dash{dash++}", group, p.X, Layer.Marking, p.Z, size.X, size.Z, White, 0.1f);
                }
            }
        }

        private static bool OnOtherRoad(IReadOnlyList<Road> roads, int self, Vector3 p)
        {
            for (int j = 0; j < roads.Count; j++)
                if (j != self && roads[j].Area.Inflate(1).Contains(p)) return true;
            return false;
        }

        private void Houses(LevelData level, TownPlan plan, GameObject root)
        {
            var group = scene.Create("Houses", root);
            var palette = level.Town.Palette;
            bool evening = level.Town.Sun.Intensity < 0.8f;
            var windowColour = evening ? LampGlow : Glass;
            float windowGlow = evening ? 0.6f : 0.15f;
            for (int i = 0; i < plan.Houses.Count; i++)
            {
                var h = plan.Houses[i];
                bool sideways = h.Yaw is 90 or 270;
                float w = sideways ? h.Footprint.Depth : h.Footprint.Width;
                float d = sideways ? h.Footprint.Width : h.Footprint.Depth;
                var house = Fades(Group($"House{i}", group, h.Footprint.Center, h.Yaw));
                var wall = palette.Walls[h.Wall];
                var roof = palette.Roofs[h.Roof];
                Box("Body", house, new Vector3(0, h.Height / 2, 0), new Vector3(w, h.Height, d), wall, solid: true);
                // The roof stops the cameras' sight lines too, so a camera never ends up inside one.
                float roofRise = h.FlatRoof ? 0.3f : MathF.Min(2.2f, 0.35f * d);
                SightBlock(house, "RoofBlock", new Vector3(0, h.Height + roofRise / 2, 0), new Vector3(w + 0.4f, roofRise, d + 0.6f));
                if (h.FlatRoof)
                {
                    Box("Roof", house, new Vector3(0, h.Height + 0.15f, 0), new Vector3(w + 0.3f, 0.3f, d + 0.3f), roof);
                }
                else
                {
                    // A box turned on its edge and squashed makes a gable: half of it hides inside the walls.
                    float half = d / 2 + 0.3f;
                    float rise = MathF.Min(2.2f, 0.35f * d);
                    var pivot = Group("RoofPivot", house, new Vector3(0, h.Height, 0));
                    pivot.LocalScale = new Vector3(1, rise / half, 1);
                    var ridge = Box("Roof", pivot, Vector3.Zero, new Vector3(w + 0.4f, half * MathF.Sqrt(2), half * MathF.Sqrt(2)), roof);
                    ridge.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 4);
                }
                Box("Door", house, new Vector3(-w * 0.2f, 1.05f, d / 2 + 0.04f), new Vector3(1.1f, 2.1f, 0.08f), DarkWood);
                if (h.Height > 6)
                {
                    Box("WindowsLow", house, new Vector3(0, h.Height * 0.4f, d / 2 + 0.04f), new Vector3(w * 0.8f, 1f, 0.08f), windowColour, glow: windowGlow);
                    Box("WindowsHigh", house, new Vector3(0, h.Height * 0.72f, d / 2 + 0.04f), new Vector3(w * 0.8f, 1f, 0.08f), windowColour, glow: windowGlow);
                }
                else
                {
                    Box("Window", house, new Vector3(w * 0.22f, 1.6f, d / 2 + 0.04f), new Vector3(MathF.Min(2.2f, w * 0.3f), 1f, 0.08f), windowColour, glow: windowGlow);
                }
            }
        }

        private void Trees(LevelData level, TownPlan plan, GameObject root)
        {
            var group = scene.Create("Trees", root);
            var leaves = level.Town.Palette.Leaves;
            var bark = new Color(0.42f, 0.3f, 0.2f);
            for (int i = 0; i < plan.Trees.Count; i++)
            {
                var t = plan.Trees[i];
                var tree = Fades(Group($"Tree{i}", group, t.Position));
                var colour = leaves[t.Leaves];
                switch (t.Shape)
                {
                    case TreeShape.Palm:
                        Piece("Trunk", tree, PrimitiveMesh.Cylinder, new Vector3(0, t.Height * 0.6f, 0), new Vector3(0.28f, t.Height * 1.2f, 0.28f), bark, solid: true);
                        Piece("Fronds", tree, PrimitiveMesh.Sphere, new Vector3(0, t.Height * 1.2f, 0), new Vector3(3.2f, 0.8f, 3.2f), colour);
                        CrownForCameras(tree, t.Height * 1.2f, 1.5f);
                        break;
                    case TreeShape.Pine:
                        Piece("Trunk", tree, PrimitiveMesh.Cylinder, new Vector3(0, 0.8f, 0), new Vector3(TrunkWidth, 1.6f, TrunkWidth), bark, solid: true);
                        Piece("Needles", tree, PrimitiveMesh.Cone, new Vector3(0, 1.4f + t.Height / 2, 0), new Vector3(2.6f, t.Height, 2.6f), colour.Scaled(0.8f));
                        CrownForCameras(tree, 1.4f + t.Height * 0.45f, 1.1f);
                        break;
                    default:
                        Piece("Trunk", tree, PrimitiveMesh.Cylinder, new Vector3(0, t.Height * 0.3f, 0), new Vector3(TrunkWidth, t.Height * 0.6f, TrunkWidth), bark, solid: true);
                        Piece("Crown", tree, PrimitiveMesh.Sphere, new Vector3(0, t.Height * 0.75f, 0), new Vector3(2.8f, 2.6f, 2.8f), colour);
                        CrownForCameras(tree, t.Height * 0.75f, 1.3f);
                        break;
                }
            }
        }

        /// <summary>
        /// A solid ball in the leaves that the cameras' sight lines meet, so they pull in before a
        /// crown fills the view. It is kept above head and roof height of a car, where nothing
        /// walks or drives, so it blocks no one.
        /// </summary>
        private void CrownForCameras(GameObject tree, float centre, float radius)
        {
            float bottom = MathF.Max(centre - radius, AboveTraffic), top = centre + radius;
            if (top - bottom < 0.3f) return;
            SightBlock(tree, "CrownBlock", new Vector3(0, (bottom + top) / 2, 0), new Vector3(radius * 1.8f, top - bottom, radius * 1.8f));
        }

        /// <summary>Nothing that walks or drives reaches above this height, so solid shapes up there only stop sight lines.</summary>
        private const float AboveTraffic = PhysicsWorld.BodyHeight + 0.3f;

        private void SightBlock(GameObject parent, string name, Vector3 centre, Vector3 size)
        {
            var block = scene.Create(name, parent, centre);
            block.AddComponent(new BoxCollider { Size = size });
        }

        private void Lamps(LevelData level, TownPlan plan, GameObject root)
        {
            var group = scene.Create("Lamps", root);
            // In the evening towns the lamps carry the light; at noon they only glow a little.
            float intensity = Math.Clamp(1.3f - level.Town.Sun.Intensity, 0.25f, 1f);
            for (int i = 0; i < plan.Lamps.Count; i++)
            {
                var lamp = Group($"Lamp{i}", group, plan.Lamps[i]);
                Piece("Pole", lamp, PrimitiveMesh.Cylinder, new Vector3(0, 2.1f, 0), new Vector3(LampPoleWidth, 4.2f, LampPoleWidth), Dark, solid: true);
                var head = Piece("Head", lamp, PrimitiveMesh.Sphere, new Vector3(0, 4.3f, 0), new Vector3(0.55f, 0.55f, 0.55f), LampGlow, glow: 1f);
                // Every lamp carries a light; the renderer lights only the few nearest the eye.
                head.AddComponent(new Light { Kind = LightKind.Point, Color = LampGlow, Intensity = intensity, Range = 11f });
            }
        }

        // ---- the goals ----

        private void ClothesStall(LevelData level, GameObject root)
        {
            var stall = Fades(Group("ClothesStall", root, level.Clothes.Position, level.Clothes.Yaw));
            var trim = level.Town.Palette.Roofs[0];
            var panel = level.Town.Palette.Walls[level.Town.Palette.Walls.Count - 1];
            Flat("Floor", stall, 0, Layer.Surface, -0.3f, 2.8f, 2.4f, Wood);
            Box("Back", stall, new Vector3(0, 1.2f, -1.45f), new Vector3(2.9f, 2.4f, 0.12f), panel, solid: true);
            Box("LeftSide", stall, new Vector3(-1.4f, 1.2f, -0.75f), new Vector3(0.12f, 2.4f, 1.4f), panel, solid: true);
            Box("RightSide", stall, new Vector3(1.4f, 1.2f, -0.75f), new Vector3(0.12f, 2.4f, 1.4f), panel, solid: true);
            Box("Canopy", stall, new Vector3(0, 2.45f, -0.55f), new Vector3(3.1f, 0.1f, 2.0f), trim);
            Box("Mirror", stall, new Vector3(0.5f, 1.3f, -1.37f), new Vector3(0.7f, 1.5f, 0.04f), Glass, glow: 0.3f);
            Box("Rail", stall, new Vector3(-1.15f, 1.95f, -0.75f), new Vector3(0.05f, 0.05f, 1.3f), Metal);
            Box("ShirtA", stall, new Vector3(-1.15f, 1.5f, -1.05f), new Vector3(0.12f, 0.8f, 0.45f), new Color(0.85f, 0.3f, 0.35f));
            Box("ShirtB", stall, new Vector3(-1.15f, 1.5f, -0.5f), new Vector3(0.12f, 0.8f, 0.45f), new Color(0.3f, 0.5f, 0.85f));
            Box("Curtain", stall, new Vector3(1.2f, 1.25f, 0.0f), new Vector3(0.3f, 2.1f, 0.06f), new Color(0.75f, 0.25f, 0.5f));
            Sign("Sign", stall, new Vector3(0, 3.0f, -1.0f), "Dressing room", White);
        }

        private void CarBay(LevelData level, GameObject root)
        {
            var bay = Group("CarBay", root, level.Car.Position, level.Car.Yaw);
            Flat("Asphalt", bay, 0, Layer.Surface, 0, 3.4f, 6.2f, level.Town.Palette.Road.Scaled(0.9f));
            Flat("LineLeft", bay, -1.7f, Layer.Line, 0, 0.12f, 6f, White, 0.1f);
            Flat("LineRight", bay, 1.7f, Layer.Line, 0, 0.12f, 6f, White, 0.1f);
        }

        private void BusStop(LevelData level, GameObject root)
        {
            var stop = Fades(Group("BusStop", root, level.Car.Position, level.Car.Yaw));
            var frame = new Color(0.25f, 0.45f, 0.35f);
            Flat("Slab", stop, 0, Layer.Surface, -0.3f, 3.8f, 2.2f, Pavement);
            Box("Back", stop, new Vector3(0, 1.25f, -1.0f), new Vector3(3.2f, 2.3f, 0.08f), Glass, solid: true, glow: 0.1f);
            Box("LeftPanel", stop, new Vector3(-1.6f, 1.25f, -0.5f), new Vector3(0.08f, 2.3f, 1.0f), Glass, solid: true, glow: 0.1f);
            Box("RightPanel", stop, new Vector3(1.6f, 1.25f, -0.5f), new Vector3(0.08f, 2.3f, 1.0f), Glass, solid: true, glow: 0.1f);
            Box("Roof", stop, new Vector3(0, 2.45f, -0.4f), new Vector3(3.6f, 0.12f, 1.7f), frame);
            Box("Bench", stop, new Vector3(0, 0.45f, -0.7f), new Vector3(2.4f, 0.1f, 0.45f), Wood, solid: true);
            Piece("SignPole", stop, PrimitiveMesh.Cylinder, new Vector3(2.3f, 1.3f, 0.3f), new Vector3(0.1f, 2.6f, 0.1f), Metal, solid: true);
            var disc = Piece("SignPlate", stop, PrimitiveMesh.Cylinder, new Vector3(2.3f, 2.7f, 0.3f), new Vector3(0.7f, 0.06f, 0.7f), new Color(0.95f, 0.8f, 0.15f), glow: 0.4f);
            disc.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            Sign("Sign", stop, new Vector3(0, 3.1f, -0.4f), "Bus stop", new Color(1f, 0.92f, 0.4f));
        }

        private void CarPark(LevelData level, GameObject root)
        {
            const float hw = TownGeometry.LotHalfWidth, hd = TownGeometry.LotHalfDepth, gap = TownGeometry.EntranceGap / 2;
            var lot = Group("CarPark", root, level.CarPark.Position, level.CarPark.Yaw);
            var road = level.Town.Palette.Road;
            var fence = new Color(0.85f, 0.82f, 0.75f);
            Flat("Asphalt", lot, 0, Layer.Surface, 0, hw * 2, hd * 2, road.Scaled(1.1f));

            // The way in, from the street's edge up to the gap, so the last metres are not driven on grass.
            float toRoad = TownGeometry.DistanceToRoad(level.Town.Roads, level.CarParkEntrance);
            if (toRoad > 0.01f) Flat("Driveway", lot, 0, Layer.Driveway, -hd - toRoad / 2, TownGeometry.EntranceGap + 1, toRoad + 0.4f, road);

            for (int i = 0; i < 5; i++) Flat($"BayLine{i}", lot, -6 + 3 * i, Layer.Line, hd - 2.5f, 0.12f, 5, White, 0.1f);
            for (int i = 0; i < 3; i++)
            {
                Flat($"LeftBayLine{i}", lot, -hw + 2.5f, Layer.Line, -4 + 3 * i, 5, 0.12f, White, 0.1f);
                Flat($"RightBayLine{i}", lot, hw - 2.5f, Layer.Line, -4 + 3 * i, 5, 0.12f, White, 0.1f);
            }

            float h = TownGeometry.FenceHeight, t = 0.2f, outer = hw + t;
            Box("FenceBack", lot, new Vector3(0, h / 2, hd + t / 2), new Vector3(outer * 2, h, t), fence, solid: true);
            Box("FenceLeft", lot, new Vector3(-hw - t / 2, h / 2, 0), new Vector3(t, h, hd * 2 + t * 2), fence, solid: true);
            Box("FenceRight", lot, new Vector3(hw + t / 2, h / 2, 0), new Vector3(t, h, hd * 2 + t * 2), fence, solid: true);
            float piece = outer - gap;
            Box("FenceFrontLeft", lot, new Vector3(-gap - piece / 2, h / 2, -hd - t / 2), new Vector3(piece, h, t), fence, solid: true);
            Box("FenceFrontRight", lot, new Vector3(gap + piece / 2, h / 2, -hd - t / 2), new Vector3(piece, h, t), fence, solid: true);

            Piece("GatePostLeft", lot, PrimitiveMesh.Cylinder, new Vector3(-gap - 0.15f, 0.7f, -hd - t / 2), new Vector3(0.3f, 1.4f, 0.3f), Metal, solid: true);
            Piece("GatePostRight", lot, PrimitiveMesh.Cylinder, new Vector3(gap + 0.15f, 0.7f, -hd - t / 2), new Vector3(0.3f, 1.4f, 0.3f), Metal, solid: true);
            Box("SignBoard", lot, new Vector3(gap + 2.2f, 1.6f, -hd - t / 2), new Vector3(1.6f, 0.9f, 0.08f), new Color(0.15f, 0.35f, 0.8f), glow: 0.3f);
            Sign("Sign", lot, new Vector3(gap + 2.2f, 2.5f, -hd - t / 2), "Car park", White);

            // Two cars already parked at the back, clear of the trigger so only the player's car is caught.
            var walls = level.Town.Palette.Walls;
            for (int i = 0; i < 2; i++)
            {
                var car = Group($"ParkedCar{i}", lot, new Vector3(i == 0 ? -4.5f : 3f, 0, hd - 2.5f));
                var paint = walls[(i + 1) % walls.Count].Scaled(0.8f);
                Box("Body", car, new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.75f, 4f), paint, solid: true);
                Box("Cabin", car, new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.55f, 2.1f), Glass, glow: 0.05f);
            }
        }

        // ---- the meeting places ----

        private void MeetPlaceProps(LevelData level, MeetPlace place, int index, GameObject parent)
        {
            var g = Group($"MeetPlace{index}", parent, place.Spot.Position, place.Spot.Yaw);
            var accent = level.Town.Palette.Roofs[index % level.Town.Palette.Roofs.Count];
            var wall = level.Town.Palette.Walls[index % level.Town.Palette.Walls.Count];
            switch (place.Kind)
            {
                case "cafe": Cafe(g, place.Name, wall, accent); break;
                case "park": Park(g, place.Name, level.Town.Palette.Leaves[0]); break;
                case "cinema": Cinema(g, place.Name, wall); break;
                case "museum": Museum(g, place.Name); break;
                case "beach": Beach(g, place.Name, accent); break;
                case "college": College(g, place.Name, wall); break;
                case "restaurant": Restaurant(g, place.Name, wall, accent); break;
                default: Square(g, place.Name, level.Town.Palette.Leaves[0]); break;
            }
        }

        // Every prop set keeps its spot (the partner's place) and the ground in front of it free,
        // and stays inside the ground the loader checked: 6 m to each side, 8 m behind.

        private void Frontage(GameObject g, string name, float width, float height, Color wall, Color signColour)
        {
            Box("Building", g, new Vector3(0, height / 2, -6.2f), new Vector3(width, height, 3.6f), wall, solid: true);
            Sign("Sign", g, new Vector3(0, height + 0.8f, -4.5f), name, signColour, 22f);
        }

        private void Table(GameObject g, string name, float x, float z, Color top, Color chairs, bool candle = false)
        {
            var t = Group(name, g, new Vector3(x, 0, z));
            Piece("Top", t, PrimitiveMesh.Cylinder, new Vector3(0, 0.75f, 0), new Vector3(0.9f, 0.05f, 0.9f), top);
            Piece("Leg", t, PrimitiveMesh.Cylinder, new Vector3(0, 0.37f, 0), new Vector3(0.12f, 0.74f, 0.12f), Dark, solid: true);
            Box("ChairA", t, new Vector3(-0.75f, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), chairs, solid: true);
            Box("ChairB", t, new Vector3(0.75f, 0.25f, 0), new Vector3(0.45f, 0.5f, 0.45f), chairs, solid: true);
            if (candle) Piece("Candle", t, PrimitiveMesh.Sphere, new Vector3(0, 0.85f, 0), new Vector3(0.12f, 0.16f, 0.12f), LampGlow, glow: 1f);
        }

        private void Bench(GameObject g, string name, float x, float z, float yaw)
        {
            var b = Group(name, g, new Vector3(x, 0, z), yaw);
            Box("Seat", b, new Vector3(0, 0.45f, 0), new Vector3(1.8f, 0.1f, 0.5f), Wood, solid: true);
            Box("Back", b, new Vector3(0, 0.8f, -0.22f), new Vector3(1.8f, 0.5f, 0.08f), Wood);
        }

        private void Bush(GameObject g, string name, float x, float z, float size, Color leaves) =>
            Piece(name, g, PrimitiveMesh.Sphere, new Vector3(x, size * 0.4f, z), new Vector3(size, size * 0.8f, size), leaves);

        private void Cafe(GameObject g, string name, Color wall, Color accent)
        {
            Frontage(g, name, 10, 4, wall, White);
            Box("Awning", g, new Vector3(0, 3.1f, -3.7f), new Vector3(9.5f, 0.12f, 1.4f), accent);
            Box("Door", g, new Vector3(0, 1.1f, -4.35f), new Vector3(1.3f, 2.2f, 0.1f), DarkWood);
            Box("Window", g, new Vector3(-3f, 1.6f, -4.35f), new Vector3(2.6f, 1.4f, 0.08f), Glass, glow: 0.25f);
            Table(g, "TableLeft", -3.4f, -1.6f, White, accent);
            Table(g, "TableRight", 3.4f, -1.6f, White, accent);
            Piece("ParasolPole", g, PrimitiveMesh.Cylinder, new Vector3(3.4f, 1.3f, -1.6f), new Vector3(0.06f, 2.6f, 0.06f), Metal);
            Piece("Parasol", g, PrimitiveMesh.Cone, new Vector3(3.4f, 2.6f, -1.6f), new Vector3(2.4f, 0.6f, 2.4f), accent);
        }

        private void Park(GameObject g, string name, Color leaves)
        {
            Flat("Lawn", g, 0, Layer.Surface, -3.2f, 11.5f, 9.4f, Grass);
            Piece("Basin", g, PrimitiveMesh.Cylinder, new Vector3(0, 0.25f, -4.8f), new Vector3(3f, 0.5f, 3f), Pavement, solid: true);
            WaterFrames.Animate(Piece("Water", g, PrimitiveMesh.Cylinder, new Vector3(0, 0.5f, -4.8f), new Vector3(2.6f, 0.04f, 2.6f), new Color(0.3f, 0.6f, 0.9f), glow: 0.3f), new Color(0.3f, 0.6f, 0.9f));
            Piece("Spout", g, PrimitiveMesh.Cylinder, new Vector3(0, 0.9f, -4.8f), new Vector3(0.3f, 1f, 0.3f), Pavement);
            Piece("Bowl", g, PrimitiveMesh.Sphere, new Vector3(0, 1.5f, -4.8f), new Vector3(0.7f, 0.4f, 0.7f), Pavement);
            Bench(g, "BenchLeft", -3.6f, -1.2f, 90);
            Bench(g, "BenchRight", 3.6f, -1.2f, 270);
            Bush(g, "BushA", -4.8f, -6.5f, 1.6f, leaves);
            Bush(g, "BushB", 4.8f, -6.5f, 1.6f, leaves);
            var tree = Group("Tree", g, new Vector3(-4.6f, 0, -3.8f));
            Piece("Trunk", tree, PrimitiveMesh.Cylinder, new Vector3(0, 1.2f, 0), new Vector3(TrunkWidth, 2.4f, TrunkWidth), new Color(0.42f, 0.3f, 0.2f), solid: true);
            Piece("Crown", tree, PrimitiveMesh.Sphere, new Vector3(0, 3.2f, 0), new Vector3(2.6f, 2.4f, 2.6f), leaves);
            Piece("SignPost", g, PrimitiveMesh.Cylinder, new Vector3(2.2f, 0.9f, -7.2f), new Vector3(0.12f, 1.8f, 0.12f), DarkWood);
            Box("SignBoard", g, new Vector3(2.2f, 1.8f, -7.2f), new Vector3(1.6f, 0.6f, 0.08f), Wood);
            Sign("Sign", g, new Vector3(2.2f, 2.6f, -7.2f), name, White, 22f);
        }

        private void Cinema(GameObject g, string name, Color wall)
        {
            Frontage(g, name, 11, 6, wall.Scaled(0.7f), new Color(1f, 0.85f, 0.3f));
            Box("Marquee", g, new Vector3(0, 4.4f, -4.1f), new Vector3(8f, 1f, 0.7f), new Color(1f, 0.95f, 0.75f), glow: 0.8f);
            Box("PosterLeft", g, new Vector3(-3.6f, 1.8f, -4.36f), new Vector3(1.2f, 1.8f, 0.08f), new Color(0.8f, 0.2f, 0.3f), glow: 0.5f);
            Box("PosterRight", g, new Vector3(3.6f, 1.8f, -4.36f), new Vector3(1.2f, 1.8f, 0.08f), new Color(0.2f, 0.4f, 0.85f), glow: 0.5f);
            Box("Doors", g, new Vector3(0, 1.2f, -4.36f), new Vector3(2.4f, 2.4f, 0.08f), Dark);
            Flat("Carpet", g, 0, Layer.Overlay, -2.2f, 2f, 4f, new Color(0.7f, 0.1f, 0.15f));
            Box("TicketBooth", g, new Vector3(4.6f, 1.1f, -2.4f), new Vector3(1.4f, 2.2f, 1.2f), new Color(0.85f, 0.7f, 0.3f), solid: true);
            Piece("RopePostLeft", g, PrimitiveMesh.Cylinder, new Vector3(-1.5f, 0.5f, -1.5f), new Vector3(0.12f, 1f, 0.12f), new Color(0.85f, 0.7f, 0.3f));
            Piece("RopePostRight", g, PrimitiveMesh.Cylinder, new Vector3(1.5f, 0.5f, -1.5f), new Vector3(0.12f, 1f, 0.12f), new Color(0.85f, 0.7f, 0.3f));
        }

        private void Museum(GameObject g, string name)
        {
            var stone = new Color(0.88f, 0.86f, 0.8f);
            Box("Building", g, new Vector3(0, 3f, -6.4f), new Vector3(11.5f, 6f, 3.2f), stone, solid: true);
            var pivot = Group("PedimentPivot", g, new Vector3(0, 6f, -4.6f));
            pivot.LocalScale = new Vector3(1, 0.3f, 1);
            var ped = Box("Pediment", pivot, Vector3.Zero, new Vector3(8.4f, 4.2f, 0.6f), stone);
            ped.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4);
            for (int i = 0; i < 4; i++)
                Piece($"Column{i}", g, PrimitiveMesh.Cylinder, new Vector3(-4.2f + 2.8f * i, 2.9f, -4.2f), new Vector3(0.6f, 5.8f, 0.6f), stone, solid: true);
            Box("StepUpper", g, new Vector3(0, 0.1f, -3.6f), new Vector3(10f, 0.2f, 0.8f), stone.Scaled(0.92f));
            Box("StepLower", g, new Vector3(0, 0.05f, -2.9f), new Vector3(10.5f, 0.1f, 0.7f), stone.Scaled(0.85f));
            Box("Plinth", g, new Vector3(-4.6f, 0.5f, -0.8f), new Vector3(1f, 1f, 1f), stone.Scaled(0.8f), solid: true);
            Piece("Statue", g, PrimitiveMesh.Capsule, new Vector3(-4.6f, 1.75f, -0.8f), new Vector3(0.5f, 0.75f, 0.5f), new Color(0.5f, 0.62f, 0.55f));
            Sign("Sign", g, new Vector3(0, 7.2f, -4.6f), name, White, 22f);
        }

        private void Beach(GameObject g, string name, Color accent)
        {
            var sand = new Color(0.93f, 0.85f, 0.62f);
            Flat("Sand", g, 0, Layer.Surface, -2.6f, 12f, 8.2f, sand);
            WaterFrames.Animate(Flat("Sea", g, 0, Layer.Overlay, -7.3f, 12f, 1.4f, new Color(0.2f, 0.55f, 0.8f), 0.2f), new Color(0.2f, 0.55f, 0.8f));
            for (int i = 0; i < 2; i++)
            {
                float x = i == 0 ? -3.8f : 3.8f;
                Piece($"UmbrellaPole{i}", g, PrimitiveMesh.Cylinder, new Vector3(x, 1.2f, -3.5f), new Vector3(0.07f, 2.4f, 0.07f), White, solid: true);
                Piece($"Umbrella{i}", g, PrimitiveMesh.Cone, new Vector3(x, 2.4f, -3.5f), new Vector3(2.6f, 0.7f, 2.6f), i == 0 ? accent : new Color(0.95f, 0.95f, 0.9f));
                Flat($"Towel{i}", g, x + (i == 0 ? 1.2f : -1.2f), Layer.Line, -2.8f, 0.9f, 1.8f, i == 0 ? new Color(0.9f, 0.35f, 0.3f) : new Color(0.3f, 0.6f, 0.85f));
            }
            Box("Lounger", g, new Vector3(4.6f, 0.25f, -0.8f), new Vector3(0.7f, 0.3f, 1.9f), White, solid: true);
            Piece("Ball", g, PrimitiveMesh.Sphere, new Vector3(-2.2f, 0.25f, -0.4f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.95f, 0.3f, 0.3f));
            Piece("SignPost", g, PrimitiveMesh.Cylinder, new Vector3(-5.2f, 1f, -0.6f), new Vector3(0.12f, 2f, 0.12f), DarkWood);
            Sign("Sign", g, new Vector3(-5.2f, 2.6f, -0.6f), name, White, 22f);
        }

        private void College(GameObject g, string name, Color wall)
        {
            var brick = Color.Lerp(wall, new Color(0.65f, 0.32f, 0.25f), 0.6f);
            Box("Building", g, new Vector3(0, 3.5f, -6.3f), new Vector3(11.5f, 7f, 3.4f), brick, solid: true);
            var clock = Piece("Clock", g, PrimitiveMesh.Cylinder, new Vector3(0, 5.4f, -4.56f), new Vector3(1.4f, 0.08f, 1.4f), White, glow: 0.3f);
            clock.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            Box("HandLong", g, new Vector3(0, 5.65f, -4.5f), new Vector3(0.06f, 0.5f, 0.03f), Dark);
            Box("HandShort", g, new Vector3(0.15f, 5.4f, -4.5f), new Vector3(0.32f, 0.06f, 0.03f), Dark);
            Box("Doors", g, new Vector3(0, 1.3f, -4.56f), new Vector3(2.2f, 2.6f, 0.08f), DarkWood);
            Box("Steps", g, new Vector3(0, 0.08f, -4f), new Vector3(4f, 0.16f, 1f), Pavement);
            Piece("FlagPole", g, PrimitiveMesh.Cylinder, new Vector3(5f, 3f, -2.8f), new Vector3(0.1f, 6f, 0.1f), Metal, solid: true);
            Box("Flag", g, new Vector3(5.6f, 5.5f, -2.8f), new Vector3(1.1f, 0.7f, 0.03f), new Color(0.2f, 0.3f, 0.7f));
            Bench(g, "BenchLeft", -3.8f, -2.2f, 0);
            Box("NoticeBoard", g, new Vector3(3.2f, 1.3f, -4.5f), new Vector3(1.6f, 1.1f, 0.1f), new Color(0.75f, 0.6f, 0.4f));
            Sign("Sign", g, new Vector3(0, 7.8f, -4.6f), name, White, 22f);
        }

        private void Restaurant(GameObject g, string name, Color wall, Color accent)
        {
            Frontage(g, name, 10, 4.2f, wall.Scaled(0.9f), LampGlow);
            Box("Awning", g, new Vector3(0, 3.2f, -3.8f), new Vector3(9f, 0.12f, 1.2f), accent.Scaled(0.8f));
            Box("Door", g, new Vector3(2.8f, 1.1f, -4.35f), new Vector3(1.2f, 2.2f, 0.1f), DarkWood);
            Box("WindowLeft", g, new Vector3(-2.8f, 1.7f, -4.35f), new Vector3(3f, 1.4f, 0.08f), LampGlow, glow: 0.5f);
            Table(g, "TableLeft", -3.2f, -1.8f, White, DarkWood, candle: true);
            Table(g, "TableRight", 3.4f, -2f, White, DarkWood, candle: true);
            for (int i = 0; i < 2; i++)
            {
                float x = i == 0 ? -5.2f : 5.2f;
                Piece($"Pot{i}", g, PrimitiveMesh.Cylinder, new Vector3(x, 0.3f, -3.8f), new Vector3(0.6f, 0.6f, 0.6f), new Color(0.7f, 0.4f, 0.3f), solid: true);
                Piece($"Plant{i}", g, PrimitiveMesh.Sphere, new Vector3(x, 0.95f, -3.8f), new Vector3(0.9f, 0.9f, 0.9f), Grass);
            }
        }

        private void Square(GameObject g, string name, Color leaves)
        {
            Flat("Paving", g, 0, Layer.Surface, -3.2f, 11.5f, 9.4f, Pavement);
            Box("Plinth", g, new Vector3(0, 0.6f, -4.8f), new Vector3(1.6f, 1.2f, 1.6f), Pavement.Scaled(0.85f), solid: true);
            Piece("Figure", g, PrimitiveMesh.Capsule, new Vector3(0, 2.1f, -4.8f), new Vector3(0.6f, 0.9f, 0.6f), new Color(0.45f, 0.55f, 0.5f));
            Bench(g, "BenchLeft", -3.6f, -1.5f, 90);
            Bench(g, "BenchRight", 3.6f, -1.5f, 270);
            for (int i = 0; i < 2; i++)
            {
                float x = i == 0 ? -4.6f : 4.6f;
                Piece($"Bed{i}", g, PrimitiveMesh.Cylinder, new Vector3(x, 0.2f, -6.2f), new Vector3(1.8f, 0.4f, 1.8f), DarkWood, solid: true);
                Piece($"Flowers{i}", g, PrimitiveMesh.Sphere, new Vector3(x, 0.5f, -6.2f), new Vector3(1.5f, 0.5f, 1.5f), i == 0 ? new Color(0.9f, 0.4f, 0.55f) : leaves);
                Piece($"LampPost{i}", g, PrimitiveMesh.Cylinder, new Vector3(x, 1.6f, -3.2f), new Vector3(0.14f, 3.2f, 0.14f), Dark, solid: true);
                Piece($"LampGlobe{i}", g, PrimitiveMesh.Sphere, new Vector3(x, 3.3f, -3.2f), new Vector3(0.45f, 0.45f, 0.45f), LampGlow, glow: 1f);
            }
            Sign("Sign", g, new Vector3(0, 3.6f, -4.8f), name, White, 22f);
        }

        // ---- the home ----

        public HomeLayout Home(GameObject parent)
        {
            var home = scene.Create("Home", parent, Vector3.Zero);
            const float half = 4f, height = 2.6f, thick = 0.2f, door = 1f;
            var wall = new Color(0.93f, 0.88f, 0.8f);

            Flat("Lawn", home, 0, Layer.Lawn, 0, TownGeometry.HomeHalfSize * 2, TownGeometry.HomeHalfSize * 2, Grass);
            Flat("Floor", home, 0, Layer.Floor, 0, half * 2, half * 2, new Color(0.72f, 0.55f, 0.38f));
            // Each wall fades on its own, so the room keeps the walls that are not in the way.
            Fades(Box("WallBack", home, new Vector3(0, height / 2, -half), new Vector3(half * 2 + thick, height, thick), wall, solid: true));
            Fades(Box("WallLeft", home, new Vector3(-half, height / 2, 0), new Vector3(thick, height, half * 2 + thick), wall, solid: true));
            Fades(Box("WallRight", home, new Vector3(half, height / 2, 0), new Vector3(thick, height, half * 2 + thick), wall, solid: true));
            float piece = half - door + thick / 2;
            Fades(Box("WallFrontLeft", home, new Vector3(-door - piece / 2, height / 2, half), new Vector3(piece, height, thick), wall, solid: true));
            Fades(Box("WallFrontRight", home, new Vector3(door + piece / 2, height / 2, half), new Vector3(piece, height, thick), wall, solid: true));

            var bed = Fades(Group("Bed", home, new Vector3(-2.6f, 0, -2.7f)));
            Box("Frame", bed, new Vector3(0, 0.2f, 0), new Vector3(1.5f, 0.4f, 2.1f), DarkWood, solid: true);
            Box("Mattress", bed, new Vector3(0, 0.475f, 0), new Vector3(1.4f, 0.15f, 2f), White);
            Box("Pillow", bed, new Vector3(0, 0.6f, -0.75f), new Vector3(0.9f, 0.12f, 0.4f), new Color(0.85f, 0.9f, 0.98f));
            Box("Blanket", bed, new Vector3(0, 0.565f, 0.4f), new Vector3(1.45f, 0.04f, 1.2f), new Color(0.35f, 0.5f, 0.8f));
            Box("Headboard", bed, new Vector3(0, 0.55f, -1.02f), new Vector3(1.5f, 1.1f, 0.08f), DarkWood, solid: true);

            Box("Nightstand", home, new Vector3(-1.45f, 0.25f, -3.5f), new Vector3(0.5f, 0.5f, 0.5f), Wood, solid: true);
            Piece("LampBase", home, PrimitiveMesh.Cylinder, new Vector3(-1.45f, 0.65f, -3.5f), new Vector3(0.12f, 0.3f, 0.12f), Metal);
            var shade = Piece("LampShade", home, PrimitiveMesh.Cone, new Vector3(-1.45f, 0.92f, -3.5f), new Vector3(0.4f, 0.3f, 0.4f), LampGlow, glow: 0.9f);
            shade.AddComponent(new Light { Kind = LightKind.Point, Color = LampGlow, Intensity = 0.8f, Range = 9f });

            var wardrobe = Fades(Group("Wardrobe", home, new Vector3(2.5f, 0, -3.5f)));
            Box("Body", wardrobe, new Vector3(0, 1.05f, 0), new Vector3(1.6f, 2.1f, 0.7f), Wood, solid: true);
            Box("Seam", wardrobe, new Vector3(0, 1.05f, 0.36f), new Vector3(0.03f, 1.9f, 0.02f), DarkWood);
            Piece("KnobLeft", wardrobe, PrimitiveMesh.Sphere, new Vector3(-0.12f, 1.05f, 0.38f), new Vector3(0.07f, 0.07f, 0.07f), Metal);
            Piece("KnobRight", wardrobe, PrimitiveMesh.Sphere, new Vector3(0.12f, 1.05f, 0.38f), new Vector3(0.07f, 0.07f, 0.07f), Metal);

            var sofa = Fades(Group("Sofa", home, new Vector3(3.25f, 0, 1f)));
            var cloth = new Color(0.55f, 0.3f, 0.35f);
            Box("Seat", sofa, new Vector3(0, 0.225f, 0), new Vector3(0.8f, 0.45f, 2f), cloth, solid: true);
            Box("Back", sofa, new Vector3(0.5f, 0.45f, 0), new Vector3(0.22f, 0.9f, 2f), cloth.Scaled(0.85f), solid: true);
            Box("ArmFront", sofa, new Vector3(0.05f, 0.32f, 1.1f), new Vector3(0.9f, 0.64f, 0.2f), cloth.Scaled(0.85f), solid: true);
            Box("ArmBack", sofa, new Vector3(0.05f, 0.32f, -1.1f), new Vector3(0.9f, 0.64f, 0.2f), cloth.Scaled(0.85f), solid: true);

            Flat("Rug", home, 0, Layer.Rug, 0.3f, 2.6f, 1.8f, new Color(0.75f, 0.4f, 0.3f));
            Flat("FloorMat", home, -3f, Layer.Rug, 1.8f, 0.9f, 2f, new Color(0.4f, 0.6f, 0.55f));
            Piece("PlantPot", home, PrimitiveMesh.Cylinder, new Vector3(-3.45f, 0.25f, 3.45f), new Vector3(0.5f, 0.5f, 0.5f), new Color(0.7f, 0.4f, 0.3f), solid: true);
            Piece("Plant", home, PrimitiveMesh.Sphere, new Vector3(-3.45f, 0.8f, 3.45f), new Vector3(0.8f, 0.8f, 0.8f), Grass.Scaled(0.8f));

            Flat("Path", home, 0, Layer.Path, (half + TownGeometry.HomeGate.Z) / 2, 1.8f, TownGeometry.HomeGate.Z - half + 0.4f, Pavement);
            Flat("Doormat", home, 0, Layer.Rug, half + 0.5f, 1.2f, 0.6f, new Color(0.5f, 0.35f, 0.25f));
            Bush(home, "BushLeft", -2f, 4.7f, 0.9f, new Color(0.85f, 0.45f, 0.6f));
            Bush(home, "BushRight", 2f, 4.7f, 0.9f, new Color(0.95f, 0.8f, 0.35f));
            Piece("MailboxPost", home, PrimitiveMesh.Cylinder, new Vector3(1.3f, 0.5f, 4.8f), new Vector3(0.08f, 1f, 0.08f), DarkWood);
            Box("Mailbox", home, new Vector3(1.3f, 1.05f, 4.8f), new Vector3(0.3f, 0.25f, 0.45f), new Color(0.8f, 0.2f, 0.2f));

            // Each marker is a surface a sleeper lies on, its local Z along the length of the bed, sofa or mat, pointing to where the head goes.
            var spots = new List<GameObject>
            {
                scene.Create("SleepSpotBed", home, new Vector3(-2.6f, 0.55f, -2.6f), 180),
                scene.Create("SleepSpotSofa", home, new Vector3(3.2f, 0.45f, 1f), 180),
                scene.Create("SleepSpotMat", home, new Vector3(-3f, 0.03f, 1.8f), 180),
            };
            return new HomeLayout(home, spots, new Vector3(-1.1f, 0, -2.2f), 0f);
        }
    }
}
