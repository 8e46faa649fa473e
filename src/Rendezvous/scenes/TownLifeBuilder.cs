using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Story;

namespace Rendezvous.Scenes;

/// <summary>
/// Life around a town: a ring road round its edge with cars driving on it and parked along it, and
/// people walking on its pavement; in a seaside town, the sea beyond it. The ring lies outside
/// every street, house and goal of the town, and nothing on it is solid, so the player's route and
/// the controllers never meet a passer-by; a passer-by who meets the player gives way.
/// </summary>
public static class TownLifeBuilder
{
    /// <summary>How far beyond the planned town the ring's middle runs.</summary>
    public const float RingMargin = 10f;
    public const float RingWidth = 6f;

    private static readonly Color[] Shirts = [Color.FromHex("e57373"), Color.FromHex("64b5f6"), Color.FromHex("81c784"), Color.FromHex("ffb74d"), Color.FromHex("ba68c8")];

    /// <summary>The ring's middle line for a town of these bounds, corner by corner.</summary>
    public static Area Ring(Area townBounds) => townBounds.Inflate(RingMargin);

    public static GameObject Build(PrimitiveKit kit, GameObject town, LevelData level, TownPlan plan)
    {
        var scene = kit.Scene;
        var root = scene.Create("TownLife", town);
        var ring = Ring(plan.Bounds);
        RingRoad(kit, root, ring);
        if (level.Town.Style == "seaside") Sea(kit, root, plan.Bounds.Inflate(40));

        var random = new Random(level.Town.Seed * 31 + level.Number);
        float perimeter = 2 * (ring.Width + ring.Depth);

        // Moving cars keep to the outer lane, one way round; the parked ones stand at the inner kerb.
        for (int i = 0; i < 3; i++)
        {
            var car = Car(kit, root, $"PassingCar{i + 1}");
            // A car cannot step off its lane; it waits behind whoever stands in it.
            car.AddComponent(new LoopMover
            {
                Path = ring.Inflate(RingWidth / 4), Speed = 7f + 2f * (float)random.NextDouble(), Distance = perimeter * i / 3f,
                Radius = LoopMover.CarRadius, LookAhead = 6f,
            });
        }
        for (int i = 0; i < 3; i++)
        {
            var car = Car(kit, root, $"ParkedCar{i + 1}");
            var (at, yaw) = LoopMover.At(ring.Inflate(-RingWidth / 2 - 1.2f), perimeter * (i + 0.5f) / 3f + (float)random.NextDouble() * 8f);
            car.Position = at;
            car.Rotation = GameObject.YawRotation(yaw);
        }

        var cast = new StageCast(scene, null, null);
        for (int i = 0; i < 4; i++)
        {
            var walker = cast.Extra(root, $"Walker{i + 1}", new Placing(Vector3.Zero, 0, ActorPose.Walk), female: i % 2 == 0, Shirts[i % Shirts.Length], i);
            // Half of them walk the other way round, on the outer pavement.
            walker.AddComponent(new LoopMover
            {
                Path = ring.Inflate(RingWidth / 2 + 1.2f), Speed = 1.1f + 0.3f * (float)random.NextDouble(),
                Distance = perimeter * i / 4f, Reverse = i % 2 == 1, Aside = 1.3f,
            });
        }
        KeepWaterMoving(kit, town, ring);
        return root;
    }

    /// <summary>
    /// Every water surface of a scene steps one shared frame counter, a cycle of four ticks with
    /// three frames. With an even number of surfaces some would see the same count at every tick
    /// and stand still, so a town always has an odd number: when it would not, a pond by the ring
    /// makes it so. The closing scenes add water in pairs, which keeps it odd.
    /// </summary>
    private static void KeepWaterMoving(PrimitiveKit kit, GameObject town, Area ring)
    {
        var movers = new List<WaterImageMover>();
        town.GetComponentsInChildren(movers);
        if (movers.Count % 2 == 1) return;
        var at = new Vector3(ring.MinX + 7.5f, 0, ring.MinZ + 7.5f);
        var life = town.FindChild("TownLife")!;
        kit.Part(life, "PondRim", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.08f, 0), new Vector3(3.4f, 0.16f, 3.4f), Color.FromHex("8d8577"));
        var pond = kit.Part(life, "Pond", PrimitiveMesh.Cylinder, at + new Vector3(0, 0.17f, 0), new Vector3(3f, 0.02f, 3f), Color.FromHex("3d8fd0"));
        WaterFrames.Animate(pond, Color.FromHex("3d8fd0"));
    }

    /// <summary>
    /// A car for the town's edge, seen only from afar: body, cabin and wheels, six pieces, since the
    /// town keeps to a few hundred for software rendering. Painted one of the six colours at random.
    /// </summary>
    private static GameObject Car(PrimitiveKit kit, GameObject root, string name)
    {
        var car = root.Scene.Create(name, root);
        car.AddComponent(new GroundShadow { Width = 2.3f, Length = 4.6f });
        var paint = new Material(name + "Paint", Color.Gray);
        var body = PrimitiveKit.Part(root.Scene, car, "Body", PrimitiveMesh.Box, new Vector3(0, 0.62f, 0), new Vector3(1.9f, 0.7f, 4.2f), paint);
        var cabin = PrimitiveKit.Part(root.Scene, car, "Cabin", PrimitiveMesh.Box, new Vector3(0, 1.2f, -0.3f), new Vector3(1.7f, 0.55f, 2.2f), paint);
        foreach (var (x, z) in new[] { (0.85f, 1.35f), (-0.85f, 1.35f), (0.85f, -1.35f), (-0.85f, -1.35f) })
            kit.Part(car, "Wheel", PrimitiveMesh.Cylinder, new Vector3(x, 0.36f, z), new Vector3(0.72f, 0.26f, 0.72f), Palette.Tyre).LocalRotation =
                Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        car.AddComponent(new CarRandomColorScript { rend = [body.GetComponent<MeshRenderer>()!, cabin.GetComponent<MeshRenderer>()!] });
        return car;
    }

    private static void RingRoad(PrimitiveKit kit, GameObject root, Area ring)
    {
        var road = new GameObject[4];
        var sides = new (Vector3 At, Vector3 Size)[]
        {
            (new((ring.MinX + ring.MaxX) / 2, 0, ring.MinZ), new(ring.Width + RingWidth, 1, RingWidth)),
            (new((ring.MinX + ring.MaxX) / 2, 0, ring.MaxZ), new(ring.Width + RingWidth, 1, RingWidth)),
            (new(ring.MinX, 0, (ring.MinZ + ring.MaxZ) / 2), new(RingWidth, 1, ring.Depth - RingWidth)),
            (new(ring.MaxX, 0, (ring.MinZ + ring.MaxZ) / 2), new(RingWidth, 1, ring.Depth - RingWidth)),
        };
        for (int i = 0; i < sides.Length; i++)
        {
            var (at, size) = sides[i];
            road[i] = kit.Part(root, "RingRoad" + (i + 1), PrimitiveMesh.Plane, at + new Vector3(0, 0.014f, 0), size, Palette.Tarmac);
            var pavement = kit.Part(root, "RingPavement" + (i + 1), PrimitiveMesh.Plane, at + new Vector3(0, 0.01f, 0), size + new Vector3(5f, 0, 5f), Palette.Pavement);
            pavement.GetComponent<MeshRenderer>()!.CastsShadow = false;
            road[i].GetComponent<MeshRenderer>()!.CastsShadow = false;
        }
    }

    private static void Sea(PrimitiveKit kit, GameObject root, Area ground)
    {
        WaterFrames.Sea(root.Scene, root, "Sea", new Vector3(ground.Center.X, 0.02f, ground.MinZ - 60f), ground.Width + 240f, 120f, Color.FromHex("1e7fc0"), bands: 10);
        var beach = kit.Part(root, "Beach", PrimitiveMesh.Plane, new Vector3(ground.Center.X, 0.015f, ground.MinZ - 2f), new Vector3(ground.Width + 240f, 1, 6f), Color.FromHex("e9d8a6"));
        beach.GetComponent<MeshRenderer>()!.CastsShadow = false;
    }
}

/// <summary>
/// Carries its object round a rectangle at a steady speed, facing the way it goes. Town life is not
/// solid, so it gives way itself: with the player (or the player's car) in its way it steps aside
/// by up to <see cref="Aside"/> metres and walks round, or waits until the way is clear, and it
/// steps back from a player who walks into it. It never passes through.
/// </summary>
public sealed class LoopMover : Component
{
    public Area Path;
    public float Speed = 1f;
    /// <summary>How far round the loop the object is, in metres from the corner at the lowest X and Z.</summary>
    public float Distance;
    public bool Reverse;
    /// <summary>How far it may step off its line to go round someone; 0 only waits.</summary>
    public float Aside;
    /// <summary>Its own reach from its middle: a person's shoulders, or half a car's length.</summary>
    public float Radius = PersonRadius;
    /// <summary>How far ahead of its reach it looks for someone in its way.</summary>
    public float LookAhead = 2.5f;

    public const float PersonRadius = 0.45f;
    public const float CarRadius = 2.2f;
    private const float SideStepSpeed = 1.6f;

    private GameObject? _player;
    private Vector3 _offset;

    protected override void Start()
    {
        foreach (var root in GameObject.Scene.Roots)
            if (root.Tag == Play.Tags.Player) { _player = root; break; }
        Place();
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        bool wait = false;
        var target = Vector3.Zero;
        if (InTheWay(out var other, out float keep))
        {
            var (line, forward) = OnLine(Distance);
            var right = new Vector3(forward.Z, 0, -forward.X);
            float along = Vector3.Dot(other - (line + _offset), forward);
            float across = Vector3.Dot(other - line, right);
            float side = Vector3.Dot(_offset, right);
            bool near = along > -keep && along < LookAhead + keep;
            if (near && MathF.Abs(across - side) < keep + 0.1f)
            {
                // Off to the side away from them, as far as it may; close up, it waits for the way to open.
                target = right * (Aside <= 0 ? 0 : across > 0 ? -Aside : Aside);
                if (along > 0 && along < keep + 0.6f) wait = true;
            }
            else if (near)
                target = right * side; // keeps to the side it took until they are behind
        }

        var step = target - _offset;
        float most = SideStepSpeed * dt;
        _offset += step.Length() > most ? Vector3.Normalize(step) * most : step;
        if (!wait) Distance += Speed * dt;
        Place();
        KeepOff();
    }

    /// <summary>The player, or the car the player sits in, and how far apart the two middles must stay.</summary>
    private bool InTheWay(out Vector3 at, out float keep)
    {
        at = default;
        keep = Radius + PersonRadius;
        if (_player is null || _player.IsDestroyed) return false;
        if (_player.ActiveInHierarchy) at = _player.Position;
        else if (_player.Parent is { } car && car.ActiveInHierarchy) { at = car.Position; keep = Radius + CarRadius; }
        else return false;
        at.Y = 0;
        return true;
    }

    /// <summary>Someone who walks into it is stepped back from, straight away from them.</summary>
    private void KeepOff()
    {
        if (!InTheWay(out var other, out float keep)) return;
        var away = GameObject.Position with { Y = 0 } - other;
        float d = away.Length();
        if (d >= keep) return;
        var shift = (d > 1e-4f ? away / d : Vector3.UnitX) * (keep - d);
        _offset += shift;
        GameObject.Position += shift;
    }

    /// <summary>The point on the line a distance round, and the way it goes there.</summary>
    private (Vector3 At, Vector3 Forward) OnLine(float distance)
    {
        float perimeter = 2 * (Path.Width + Path.Depth);
        var (at, yaw) = At(Path, Reverse ? perimeter - distance % perimeter : distance);
        return (at, Heading(Reverse ? yaw + 180 : yaw).Forward);
    }

    private void Place()
    {
        float perimeter = 2 * (Path.Width + Path.Depth);
        var (at, yaw) = At(Path, Reverse ? perimeter - Distance % perimeter : Distance);
        // The town's life hangs under a town that stands still: the way back from the world into
        // it is worked out again only when the town is moved.
        var world = at + _offset;
        if (GameObject.Parent is { } parent)
        {
            if (!ReferenceEquals(parent, _parent) || parent.PlacementVersion != _parentVersion)
            {
                Matrix4x4.Invert(parent.WorldMatrix, out _fromWorld);
                (_parent, _parentVersion) = (parent, parent.PlacementVersion);
            }
            GameObject.LocalPosition = Vector3.Transform(world, _fromWorld);
        }
        else GameObject.Position = world;
        GameObject.Rotation = Heading(Reverse ? yaw + 180 : yaw).Turn;
    }

    // A side of the rectangle has one heading, so its turn and its direction are worked out once a side.
    private float _headingYaw = float.NaN;
    private (Quaternion Turn, Vector3 Forward) _heading;
    private GameObject? _parent;
    private int _parentVersion;
    private Matrix4x4 _fromWorld;

    private (Quaternion Turn, Vector3 Forward) Heading(float yaw)
    {
        if (yaw.Equals(_headingYaw)) return _heading;
        float r = yaw * MathF.PI / 180f;
        _headingYaw = yaw;
        _heading = (GameObject.YawRotation(yaw), new Vector3(MathF.Sin(r), 0, MathF.Cos(r)));
        return _heading;
    }

    /// <summary>The point a distance round the rectangle (along +X first, then +Z, -X, -Z) and the heading there.</summary>
    public static (Vector3 At, float Yaw) At(Area path, float distance)
    {
        float w = path.Width, d = path.Depth, perimeter = 2 * (w + d);
        float s = ((distance % perimeter) + perimeter) % perimeter;
        if (s < w) return (new Vector3(path.MinX + s, 0, path.MinZ), 90);
        s -= w;
        if (s < d) return (new Vector3(path.MaxX, 0, path.MinZ + s), 0);
        s -= d;
        if (s < w) return (new Vector3(path.MaxX - s, 0, path.MaxZ), 270);
        s -= w;
        return (new Vector3(path.MinX, 0, path.MaxZ - s), 180);
    }
}
