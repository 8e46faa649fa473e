using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Languages;
using Rendezvous.Platform;
using Rendezvous.Play;
using static Rendezvous.Scenes.Palette;

namespace Rendezvous.Scenes;

/// <summary>
/// Turns a level's layout into its town: ground, streets, houses, trees, lamps, the goals with their
/// trigger volumes, and the meeting places. Also builds the home every level starts in. Where things
/// stand is the <see cref="TownPlanner"/>'s to say; this makes the objects.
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
        return new ObjectTemplate(name, (scene, parent) => new Streets(new PrimitiveKit(scene)).Town(level, plan.Value, parent, name));
    }

    /// <summary>The player's home at the origin, the same in every level: a roofless room with its door gap on the +Z side.</summary>
    public static HomeLayout Home(Scene scene, GameObject parent) => HomeBuilder.Build(new PrimitiveKit(scene), parent);

    // The planner's answers, for play and the tests that ask the town builder.

    /// <inheritdoc cref="TownPlanner.Plan"/>
    public static TownPlan Plan(LevelData level) => TownPlanner.Plan(level);
    /// <inheritdoc cref="TownPlanner.PlayArea"/>
    public static Area PlayArea(LevelData level) => TownPlanner.PlayArea(level);
    /// <inheritdoc cref="TownPlanner.CarYards"/>
    public static IReadOnlyList<Area> CarYards(LevelData level) => TownPlanner.CarYards(level);
    /// <inheritdoc cref="TownPlanner.CarParkVolume"/>
    public static Area CarParkVolume(LevelData level) => TownPlanner.CarParkVolume(level);

    /// <summary>The streets, houses, trees, lamps and goals of one town.</summary>
    private sealed class Streets(PrimitiveKit kit)
    {
        private GameObject Trigger(string name, string tag, GameObject parent, Spot spot, Vector3 size, Vector3 center)
        {
            var go = kit.Scene.Create(name, parent, spot.Position, spot.Yaw);
            go.Tag = tag;
            go.AddComponent(new BoxCollider { IsTrigger = true, Size = size, Center = center });
            return go;
        }

        // ---- the town ----

        public GameObject Town(LevelData level, TownPlan plan, GameObject? parent, string name)
        {
            var town = level.Town;
            var root = kit.Scene.Create(name, parent);

            var sun = kit.Scene.Create("Sun", root);
            sun.LocalRotation = Quaternion.CreateFromYawPitchRoll(town.Sun.Yaw * MathF.PI / 180f, town.Sun.Pitch * MathF.PI / 180f, 0);
            sun.AddComponent(new Light { Kind = LightKind.Directional, Color = town.Sun.Color, Intensity = town.Sun.Intensity });

            TownEdgeBuilder.Build(kit, root, level, plan.Bounds);

            var look = TownLook.For(town);
            Roads(level, look, root);
            Houses(level, plan, look, root);
            Trees(level, plan, look, root);
            Lamps(level, plan, root);
            ClothesStall(level, root);
            if (level.CarIsBusStop) BusStop(level, root); else CarBay(level, root);
            CarPark(level, root);
            var places = kit.Scene.Create("MeetPlaces", root);
            var sets = new MeetPlaceSets(kit);
            for (int i = 0; i < level.MeetPoints.Count; i++) sets.Build(level, level.MeetPoints[i], i, places);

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
            TownLifeBuilder.Build(kit, root, level, plan);
            return root;
        }

        private void Roads(LevelData level, TownLook look, GameObject root)
        {
            var group = kit.Scene.Create("Roads", root);
            var roads = level.Town.Roads;
            var road = level.Town.Palette.Road;
            var side = Color.Lerp(road, Pavement, 0.7f);
            for (int i = 0; i < roads.Count; i++)
            {
                var r = roads[i];
                var a = r.Area;
                kit.Flat(group, $"Road{i}", a.Center.X, GroundLayer.Road, a.Center.Z, a.Width, a.Depth, road);
                // Sidewalks sit a little lower than the asphalt, so at crossings the road wins.
                if (r.AlongX)
                {
                    kit.Flat(group, $"Road{i}SidewalkA", a.Center.X, GroundLayer.Sidewalk, a.MaxZ + 1, a.Width, 2, side);
                    kit.Flat(group, $"Road{i}SidewalkB", a.Center.X, GroundLayer.Sidewalk, a.MinZ - 1, a.Width, 2, side);
                }
                else
                {
                    kit.Flat(group, $"Road{i}SidewalkA", a.MaxX + 1, GroundLayer.Sidewalk, a.Center.Z, 2, a.Depth, side);
                    kit.Flat(group, $"Road{i}SidewalkB", a.MinX - 1, GroundLayer.Sidewalk, a.Center.Z, 2, a.Depth, side);
                }
            }
            // The paint and the kerbs of every street, each one mesh: a dash or a stripe apiece would be a draw apiece.
            Shaped(group, "Paint", StreetGenerator.Paint(roads, GroundLayer.Marking), look.Paint, 0.1f, shadow: false);
            Shaped(group, "Kerbs", StreetGenerator.Kerbs(roads), look.Kerb);
        }

        /// <summary>A piece drawn with a generated mesh in one colour.</summary>
        private GameObject Shaped(GameObject parent, string name, MeshShape shape, Color color, float glow = 0, bool shadow = true)
        {
            var go = kit.Scene.Create(name, parent);
            go.AddComponent(new MeshRenderer { Shape = shape, SharedMaterial = kit.Mat(color, glow), CastsShadow = shadow });
            return go;
        }

        /// <summary>A solid box that stops walkers, cars and sight lines but is not drawn: what is drawn is a generated mesh beside it.</summary>
        private GameObject Solid(GameObject parent, string name, Vector3 centre, Vector3 size)
        {
            var go = kit.Scene.Create(name, parent, centre);
            go.LocalScale = size;
            go.AddComponent(new BoxCollider { Size = Vector3.One });
            return go;
        }

        private void Houses(LevelData level, TownPlan plan, TownLook look, GameObject root)
        {
            var group = kit.Scene.Create("Houses", root);
            var detail = group.AddComponent(new DetailRange());
            var palette = level.Town.Palette;
            for (int i = 0; i < plan.Houses.Count; i++)
            {
                var h = plan.Houses[i];
                bool sideways = h.Yaw is 90 or 270;
                float w = sideways ? h.Footprint.Depth : h.Footprint.Width;
                float d = sideways ? h.Footprint.Width : h.Footprint.Depth;
                var house = PrimitiveKit.Fades(kit.Group(group, $"House{i}", h.Footprint.Center, h.Yaw));
                Solid(house, "Body", new Vector3(0, h.Height / 2, 0), new Vector3(w, h.Height, d));
                // The roof stops the cameras' sight lines too, so a camera never ends up inside one.
                float roofRise = h.FlatRoof ? 0.3f : MathF.Min(2.2f, 0.35f * d);
                SightBlock(house, "RoofBlock", new Vector3(0, h.Height + roofRise / 2, 0), new Vector3(w + 0.4f, roofRise, d + 0.6f));
                // The front yard: from the wall to the road's edge, the pavement in it.
                var front = h.Footprint.Center + Vector3.Transform(new Vector3(0, 0, d / 2), GameObject.YawRotation(h.Yaw));
                float yard = TownGeometry.DistanceToRoad(level.Town.Roads, front);
                var shapes = HouseGenerator.Make(level.Town.Style, w, d, h.Height, h.FlatRoof, roofRise, yard, level.Town.Seed * 1009 + i);
                Shaped(house, "Walls", shapes.Walls, palette.Walls[h.Wall]);
                Shaped(house, "Roof", shapes.Roof, palette.Roofs[h.Roof]);
                detail.Add(Shaped(house, "Trim", shapes.Trim, look.Trim).GetComponent<MeshRenderer>()!);
                Shaped(house, "Windows", shapes.Glass, look.Glass, look.GlassGlow);
            }
        }

        private void Trees(LevelData level, TownPlan plan, TownLook look, GameObject root)
        {
            var group = kit.Scene.Create("Trees", root);
            var leaves = level.Town.Palette.Leaves;
            for (int i = 0; i < plan.Trees.Count; i++)
            {
                var t = plan.Trees[i];
                var tree = PrimitiveKit.Fades(kit.Group(group, $"Tree{i}", t.Position));
                var grown = TreeGenerator.Make(t.Shape, t.Height, leaves[t.Leaves], Bark, look, level.Town.Seed * 7919 + i);
                Shaped(tree, "Bark", grown.Bark, grown.BarkColour);
                Shaped(tree, "Leaves", grown.Leaves, grown.LeafColour);
                // The trunk stops walkers and cars as the plain trunk always did, whatever the kind grown round it.
                switch (t.Shape)
                {
                    case TreeShape.Palm:
                        Solid(tree, "Trunk", new Vector3(0, t.Height * 0.6f, 0), new Vector3(0.28f, t.Height * 1.2f, 0.28f));
                        CrownForCameras(tree, t.Height * 1.2f, 1.5f);
                        break;
                    case TreeShape.Pine:
                        Solid(tree, "Trunk", new Vector3(0, 0.8f, 0), new Vector3(TrunkWidth, 1.6f, TrunkWidth));
                        CrownForCameras(tree, 1.4f + t.Height * 0.45f, 1.1f);
                        break;
                    default:
                        Solid(tree, "Trunk", new Vector3(0, t.Height * 0.3f, 0), new Vector3(TrunkWidth, t.Height * 0.6f, TrunkWidth));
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
            var block = kit.Scene.Create(name, parent, centre);
            block.AddComponent(new BoxCollider { Size = size });
        }

        private void Lamps(LevelData level, TownPlan plan, GameObject root)
        {
            var group = kit.Scene.Create("Lamps", root);
            // In the evening towns the lamps carry the light; at noon they only glow a little.
            float intensity = Math.Clamp(1.3f - level.Town.Sun.Intensity, 0.25f, 1f);
            for (int i = 0; i < plan.Lamps.Count; i++)
            {
                var lamp = kit.Group(group, $"Lamp{i}", plan.Lamps[i]);
                var arm = StreetGenerator.ArmDirection(level.Town.Roads, plan.Lamps[i]);
                Solid(lamp, "Pole", new Vector3(0, 2.1f, 0), new Vector3(LampPoleWidth, 4.2f, LampPoleWidth));
                Shaped(lamp, "Post", StreetGenerator.LampPost(arm), Dark);
                var head = kit.Piece(lamp, "Head", PrimitiveMesh.Sphere, arm * StreetGenerator.LampArm + new Vector3(0, StreetGenerator.LampHeadHeight, 0), new Vector3(0.42f, 0.3f, 0.42f), LampGlow, glow: 1f);
                // Every lamp carries a light; the renderer lights only the few nearest the eye.
                head.AddComponent(new Light { Kind = LightKind.Point, Color = LampGlow, Intensity = intensity, Range = 11f });
            }
        }

        // ---- the goals ----

        private void ClothesStall(LevelData level, GameObject root)
        {
            var stall = PrimitiveKit.Fades(kit.Group(root, "ClothesStall", level.Clothes.Position, level.Clothes.Yaw));
            var trim = level.Town.Palette.Roofs[0];
            var panel = level.Town.Palette.Walls[level.Town.Palette.Walls.Count - 1];
            kit.Flat(stall, "Floor", 0, GroundLayer.Surface, -0.3f, 2.8f, 2.4f, Wood);
            kit.Box(stall, "Back", new Vector3(0, 1.2f, -1.45f), new Vector3(2.9f, 2.4f, 0.12f), panel, solid: true);
            kit.Box(stall, "LeftSide", new Vector3(-1.4f, 1.2f, -0.75f), new Vector3(0.12f, 2.4f, 1.4f), panel, solid: true);
            kit.Box(stall, "RightSide", new Vector3(1.4f, 1.2f, -0.75f), new Vector3(0.12f, 2.4f, 1.4f), panel, solid: true);
            kit.Box(stall, "Canopy", new Vector3(0, 2.45f, -0.55f), new Vector3(3.1f, 0.1f, 2.0f), trim);
            kit.Box(stall, "Mirror", new Vector3(0.5f, 1.3f, -1.37f), new Vector3(0.7f, 1.5f, 0.04f), Glass, glow: 0.3f);
            kit.Box(stall, "Rail", new Vector3(-1.15f, 1.95f, -0.75f), new Vector3(0.05f, 0.05f, 1.3f), Metal);
            kit.Box(stall, "ShirtA", new Vector3(-1.15f, 1.5f, -1.05f), new Vector3(0.12f, 0.8f, 0.45f), new Color(0.85f, 0.3f, 0.35f));
            kit.Box(stall, "ShirtB", new Vector3(-1.15f, 1.5f, -0.5f), new Vector3(0.12f, 0.8f, 0.45f), new Color(0.3f, 0.5f, 0.85f));
            kit.Box(stall, "Curtain", new Vector3(1.2f, 1.25f, 0.0f), new Vector3(0.3f, 2.1f, 0.06f), new Color(0.75f, 0.25f, 0.5f));
            kit.Label(stall, "Sign", new Vector3(0, 3.0f, -1.0f), Strings.Get("strip.clothes"), White);
        }

        private void CarBay(LevelData level, GameObject root)
        {
            var bay = kit.Group(root, "CarBay", level.Car.Position, level.Car.Yaw);
            kit.Flat(bay, "Asphalt", 0, GroundLayer.Surface, 0, 3.4f, 6.2f, level.Town.Palette.Road.Scaled(0.9f));
            kit.Flat(bay, "LineLeft", -1.7f, GroundLayer.Line, 0, 0.12f, 6f, White, 0.1f);
            kit.Flat(bay, "LineRight", 1.7f, GroundLayer.Line, 0, 0.12f, 6f, White, 0.1f);
        }

        private void BusStop(LevelData level, GameObject root)
        {
            var stop = PrimitiveKit.Fades(kit.Group(root, "BusStop", level.Car.Position, level.Car.Yaw));
            var frame = new Color(0.25f, 0.45f, 0.35f);
            kit.Flat(stop, "Slab", 0, GroundLayer.Surface, -0.3f, 3.8f, 2.2f, Pavement);
            kit.Box(stop, "Back", new Vector3(0, 1.25f, -1.0f), new Vector3(3.2f, 2.3f, 0.08f), Glass, solid: true, glow: 0.1f);
            kit.Box(stop, "LeftPanel", new Vector3(-1.6f, 1.25f, -0.5f), new Vector3(0.08f, 2.3f, 1.0f), Glass, solid: true, glow: 0.1f);
            kit.Box(stop, "RightPanel", new Vector3(1.6f, 1.25f, -0.5f), new Vector3(0.08f, 2.3f, 1.0f), Glass, solid: true, glow: 0.1f);
            kit.Box(stop, "Roof", new Vector3(0, 2.45f, -0.4f), new Vector3(3.6f, 0.12f, 1.7f), frame);
            kit.Box(stop, "Bench", new Vector3(0, 0.45f, -0.7f), new Vector3(2.4f, 0.1f, 0.45f), Wood, solid: true);
            kit.Piece(stop, "SignPole", PrimitiveMesh.Cylinder, new Vector3(2.3f, 1.3f, 0.3f), new Vector3(0.1f, 2.6f, 0.1f), Metal, solid: true);
            var disc = kit.Piece(stop, "SignPlate", PrimitiveMesh.Cylinder, new Vector3(2.3f, 2.7f, 0.3f), new Vector3(0.7f, 0.06f, 0.7f), new Color(0.95f, 0.8f, 0.15f), glow: 0.4f);
            disc.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            kit.Label(stop, "Sign", new Vector3(0, 3.1f, -0.4f), Strings.Get("strip.busStop"), new Color(1f, 0.92f, 0.4f));
        }

        private void CarPark(LevelData level, GameObject root)
        {
            const float hw = TownGeometry.LotHalfWidth, hd = TownGeometry.LotHalfDepth, gap = TownGeometry.EntranceGap / 2;
            var lot = kit.Group(root, "CarPark", level.CarPark.Position, level.CarPark.Yaw);
            var road = level.Town.Palette.Road;
            var fence = new Color(0.85f, 0.82f, 0.75f);
            kit.Flat(lot, "Asphalt", 0, GroundLayer.Surface, 0, hw * 2, hd * 2, road.Scaled(1.1f));

            // The way in, from the street's edge up to the gap, so the last metres are not driven on grass.
            float toRoad = TownGeometry.DistanceToRoad(level.Town.Roads, level.CarParkEntrance);
            if (toRoad > 0.01f) kit.Flat(lot, "Driveway", 0, GroundLayer.Driveway, -hd - toRoad / 2, TownGeometry.EntranceGap + 1, toRoad + 0.4f, road);

            for (int i = 0; i < 5; i++) kit.Flat(lot, $"BayLine{i}", -6 + 3 * i, GroundLayer.Line, hd - 2.5f, 0.12f, 5, White, 0.1f);
            for (int i = 0; i < 3; i++)
            {
                kit.Flat(lot, $"LeftBayLine{i}", -hw + 2.5f, GroundLayer.Line, -4 + 3 * i, 5, 0.12f, White, 0.1f);
                kit.Flat(lot, $"RightBayLine{i}", hw - 2.5f, GroundLayer.Line, -4 + 3 * i, 5, 0.12f, White, 0.1f);
            }

            float h = TownGeometry.FenceHeight, t = 0.2f, outer = hw + t;
            kit.Box(lot, "FenceBack", new Vector3(0, h / 2, hd + t / 2), new Vector3(outer * 2, h, t), fence, solid: true);
            kit.Box(lot, "FenceLeft", new Vector3(-hw - t / 2, h / 2, 0), new Vector3(t, h, hd * 2 + t * 2), fence, solid: true);
            kit.Box(lot, "FenceRight", new Vector3(hw + t / 2, h / 2, 0), new Vector3(t, h, hd * 2 + t * 2), fence, solid: true);
            float piece = outer - gap;
            kit.Box(lot, "FenceFrontLeft", new Vector3(-gap - piece / 2, h / 2, -hd - t / 2), new Vector3(piece, h, t), fence, solid: true);
            kit.Box(lot, "FenceFrontRight", new Vector3(gap + piece / 2, h / 2, -hd - t / 2), new Vector3(piece, h, t), fence, solid: true);

            kit.Piece(lot, "GatePostLeft", PrimitiveMesh.Cylinder, new Vector3(-gap - 0.15f, 0.7f, -hd - t / 2), new Vector3(0.3f, 1.4f, 0.3f), Metal, solid: true);
            kit.Piece(lot, "GatePostRight", PrimitiveMesh.Cylinder, new Vector3(gap + 0.15f, 0.7f, -hd - t / 2), new Vector3(0.3f, 1.4f, 0.3f), Metal, solid: true);
            kit.Box(lot, "SignBoard", new Vector3(gap + 2.2f, 1.6f, -hd - t / 2), new Vector3(1.6f, 0.9f, 0.08f), new Color(0.15f, 0.35f, 0.8f), glow: 0.3f);
            kit.Label(lot, "Sign", new Vector3(gap + 2.2f, 2.5f, -hd - t / 2), Strings.Get("strip.carPark"), White);

            // Two cars already parked at the back, clear of the trigger so only the player's car is caught.
            var walls = level.Town.Palette.Walls;
            for (int i = 0; i < 2; i++)
            {
                var car = kit.Group(lot, $"ParkedCar{i}", new Vector3(i == 0 ? -4.5f : 3f, 0, hd - 2.5f));
                var paint = walls[(i + 1) % walls.Count].Scaled(0.8f);
                kit.Box(car, "Body", new Vector3(0, 0.55f, 0), new Vector3(1.8f, 0.75f, 4f), paint, solid: true);
                kit.Box(car, "Cabin", new Vector3(0, 1.2f, -0.2f), new Vector3(1.6f, 0.55f, 2.1f), Glass, glow: 0.05f);
            }
        }

    }
}


/// <summary>
/// Heights of the flat pieces above the ground. Whatever overlaps is kept a few millimetres
/// apart, enough for the depth buffer at the far end of a town not to flicker between them.
/// </summary>
internal static class GroundLayer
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
