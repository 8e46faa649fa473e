using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// What the way strip at the top of the screen shows, and nothing more: whether it is up, the
/// goal it leads to, which way to go as seen from the camera and how far the goal is along the way.
/// The strip draws from it, and anything that plays from the screen reads it.
/// </summary>
public readonly record struct GuideReading(bool Shown, GuideGoal Goal, float Bearing, float Distance, string Place = "")
{
    /// <summary>The distance as the strip writes it.</summary>
    public string DistanceText => Distance >= 1000 ? "999+ m" : $"{(int)MathF.Round(Distance)} m";

    /// <summary>Degrees either side of straight ahead within which the strip shows the way as ahead.</summary>
    public const float AheadWithin = 10f;
}

/// <summary>
/// Follows the player (or the car the player drives) along the way to the lit goal: it plans the
/// waypoints when the goal changes, moves on past each one reached, and plans again from where the
/// player is when they wander far off it.
/// </summary>
public sealed class WayGuide : Component
{
    public LevelData? Level;
    public PlayerCustomScript Chain = null!;
    public GameObject Player = null!;
    /// <summary>The strip shows while any of these is on: the walking or the driving controls.</summary>
    public GameObject[] ShownWith = Array.Empty<GameObject>();

    private RoadMap? _map;
    private List<Vector3> _way = new();
    private int _next;
    private GuideGoal _goal;
    private Vector3 _target;
    private bool _driving;

    public GuideReading Reading { get; private set; }

    /// <summary>The waypoints still ahead, the next one first.</summary>
    public IReadOnlyList<Vector3> Ahead => _way.Count == 0 ? Array.Empty<Vector3>() : _way.GetRange(_next, _way.Count - _next);

    protected override void Start()
    {
        if (Level is not null) _map = new RoadMap(Level.Town.Roads);
    }

    protected override void Update()
    {
        var (goal, target) = LitGoal();
        bool shown = Level is not null && _map is not null && goal != GuideGoal.None && (Player.ActiveInHierarchy || Player.Parent is not null) && ShownWith.Any(g => g.ActiveInHierarchy);
        if (!shown)
        {
            Reading = Reading with { Shown = false };
            return;
        }
        // In the car the player rides along hidden; the car is what moves.
        bool driving = Player.Parent is not null;
        var p = (driving ? Player.Parent!.Position : Player.Position) with { Y = 0 };
        if (goal != _goal || Vector3.Distance(target, _target) > 0.5f || driving != _driving) Plan(goal, target, p, driving);
        Follow(p);

        var next = _way[_next];
        float distance = Vector3.Distance(p, next);
        for (int i = _next; i < _way.Count - 1; i++) distance += Vector3.Distance(_way[i], _way[i + 1]);
        float view = ViewYaw();
        var to = next - p;
        float bearing = to.LengthSquared() < 1e-4f ? 0 : Wrap(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI - view);
        Reading = new GuideReading(true, goal, bearing, distance, PlaceName(goal));
    }

    /// <summary>The goal whose marker is lit, as the objective line reads it; the car's door while the car is still to get into.</summary>
    private (GuideGoal, Vector3) LitGoal()
    {
        var markers = Chain.ReachPoints;
        for (int i = markers.Length - 1; i >= 0; i--)
        {
            if (!markers[i].ActiveSelf) continue;
            var goal = i switch { 0 => GuideGoal.Clothes, 1 => GuideGoal.Car, 2 => GuideGoal.CarPark, _ => GuideGoal.Meet };
            if (goal == GuideGoal.CarPark && Level is { CarIsBusStop: false } && Player.Parent is null)
                return (GuideGoal.Car, Level.Car.Position);
            return (goal, markers[i].Position);
        }
        return (GuideGoal.None, Vector3.Zero);
    }

    private string PlaceName(GuideGoal goal) => goal switch
    {
        GuideGoal.Clothes => "Dressing room",
        GuideGoal.Car => Level is { CarIsBusStop: true } ? "Bus stop" : "Your car",
        GuideGoal.CarPark => "Car park",
        GuideGoal.Meet => "Your date",
        _ => "",
    };

    private void Plan(GuideGoal goal, Vector3 target, Vector3 from, bool driving)
    {
        _goal = goal;
        _target = target;
        _driving = driving;
        _way = Waypoints.Plan(Level!, _map!, goal, target, from);
        // The first point is where the player stands.
        _next = _way.Count > 1 ? 1 : 0;
    }

    private float Reach => _driving ? 5f : 1.2f;

    private void Follow(Vector3 p)
    {
        while (_next < _way.Count - 1)
        {
            var a = _way[_next];
            var b = _way[_next + 1];
            if (Vector3.Distance(p, a) < Reach) { _next++; continue; }
            // Past a waypoint without touching it (a corner cut wide): go on once the next leg is nearer.
            var leg = b - a;
            bool past = Vector3.Dot(p - a, leg) > 0;
            if (past && DistanceToLeg(p, a, b) < Vector3.Distance(p, a) && DistanceToLeg(p, a, b) < (_driving ? 8f : 1.5f)) { _next++; continue; }
            break;
        }
        // Far off the way: a new one from here.
        var from = _next > 0 ? _way[_next - 1] : _way[0];
        // Back inside the home (through the door by mistake, say): the way out is by the door again.
        if (DistanceToLeg(p, from, _way[_next]) > (_driving ? 16f : 10f) || (Waypoints.InHome(p) && !Waypoints.InHome(from)))
        {
            Plan(_goal, _target, p, _driving);
        }
    }

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees >= 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }

    private static float DistanceToLeg(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>The heading the screen looks along: the camera that draws the world.</summary>
    private float ViewYaw()
    {
        var camera = App.Cameras.Current;
        if (camera is null) return Player.Yaw;
        var f = camera.GameObject.Forward;
        return MathF.Abs(f.X) + MathF.Abs(f.Z) < 1e-4f ? camera.GameObject.Yaw : MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }
}
