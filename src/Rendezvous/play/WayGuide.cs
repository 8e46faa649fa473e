using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Languages;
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

    /// <summary>
    /// The way the strip leads along now: from where the player stands, straight to the farthest
    /// waypoint in plain sight, and on from each waypoint the same way. Its length is the distance shown.
    /// </summary>
    public IReadOnlyList<Vector3> Shown => _shown;

    private readonly List<Vector3> _shown = new();
    // The way is pulled tight again only once the player has moved on or the way has changed: each
    // pull sweeps the walker's body along the legs, far too much to do every frame for nothing.
    private Vector3 _pulledFrom;
    private List<Vector3>? _pulledWay;
    private int _pulledNext = -1;
    private const float PullAgainAfter = 0.25f;
    private bool[] _hard = Array.Empty<bool>();

    protected override void Start()
    {
        if (Level is not null) _map = new RoadMap(Level.Town.Roads);
    }

    protected override void Update()
    {
        var (goal, target) = LitGoal();
        bool shown = Level is not null && _map is not null && goal != GuideGoal.None && (Player.ActiveInHierarchy || Player.Parent is not null) && AnyShown();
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
        TryStraight(p);
        if (!ReferenceEquals(_pulledWay, _way) || _pulledNext != _next || Vector3.DistanceSquared(p, _pulledFrom) > PullAgainAfter * PullAgainAfter)
        {
            Pull(p);
            (_pulledWay, _pulledNext, _pulledFrom) = (_way, _next, p);
        }
        else _shown[0] = p;

        var next = _shown[1];
        float distance = 0;
        for (int i = 1; i < _shown.Count; i++) distance += Vector3.Distance(_shown[i - 1], _shown[i]);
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
        GuideGoal.Clothes => Strings.Get("strip.clothes"),
        GuideGoal.Car => Level is { CarIsBusStop: true } ? Strings.Get("strip.busStop") : Strings.Get("strip.car"),
        GuideGoal.CarPark => Strings.Get("strip.carPark"),
        GuideGoal.Meet => Strings.Get("strip.meet"),
        _ => "",
    };

    private void Plan(GuideGoal goal, Vector3 target, Vector3 from, bool driving)
    {
        _goal = goal;
        _target = target;
        _driving = driving;
        _way = Waypoints.Plan(Level!, _map!, goal, target, from);
        _way = Straighter(_way, from) ?? _way;
        _hard = HardOf(_way);
        // The first point is where the player stands.
        _next = _way.Count > 1 ? 1 : 0;
    }

    private bool[] HardOf(List<Vector3> way)
    {
        var hard = Waypoints.HardPoints(Level!, _goal).ToList();
        return way.Select((w, i) => i > 0 && hard.Any(h => Vector3.Distance(h, w) < 0.1f)).ToArray();
    }

    private double _triedStraightAt = double.NegativeInfinity;
    private Vector3 _triedStraightFrom = new(float.MaxValue);
    private readonly List<Vector3> _left = new();

    /// <summary>Now and then, from where the player has got to, the way across the open: it opens up as the player comes round what hid it.</summary>
    private void TryStraight(Vector3 p)
    {
        // Worth a look only every half second, and only from somewhere new.
        if (Time.PreciseTime - _triedStraightAt < 0.5 || Vector3.DistanceSquared(p, _triedStraightFrom) < 1f) return;
        _triedStraightAt = Time.PreciseTime;
        _triedStraightFrom = p;
        // The rest of the way from here, in a list kept for it: only its length is read.
        var left = _left;
        left.Clear();
        left.Add(p);
        for (int i = _next; i < _way.Count; i++) left.Add(_way[i]);
        if (Straighter(left, p) is { } straight)
        {
            _way = straight;
            _hard = HardOf(_way);
            _next = _way.Count > 1 ? 1 : 0;
        }
    }

    /// <summary>The way across the open from a point, when it is shorter than the given way and nothing stands on it.</summary>
    private List<Vector3>? Straighter(List<Vector3> than, Vector3 from)
    {
        // Across the open when nothing stands in the way and it is shorter: a person heads for what they see.
        var goal = _goal;
        // Tried every half second and mostly turned down: it is planned in lists kept for it, and
        // only a way taken gets a list of its own.
        var straight = _straight;
        Waypoints.Plan(straight, _planLists, Level!, _map!, goal, _target, from, straight: true);
        // The last step onto a goal's own spot (the cafe's chair, the stall's floor) is the same either way.
        int legs = goal == GuideGoal.Car ? straight.Count - 1 : straight.Count - 2;
        if (Waypoints.Length(straight) >= Waypoints.Length(than) - 0.5f) return null;
        for (int i = 1; i <= legs; i++)
            if (!Clear(straight[i - 1], straight[i])) return null;
        return new List<Vector3>(straight);
    }

    private readonly List<Vector3> _straight = new();
    private readonly Waypoints.PlanLists _planLists = new();

    private bool AnyShown()
    {
        foreach (var g in ShownWith)
            if (g.ActiveInHierarchy) return true;
        return false;
    }

    /// <summary>Within this of a waypoint it counts as reached, so the tag moves on before the point swings round beside the player.</summary>
    private float Reach => _driving ? 7f : 2.5f;

    /// <summary>Right on a waypoint: reached whether or not the next one is in sight.</summary>
    private float Touch => _driving ? 4f : 1.0f;

    /// <summary>Half the width of what travels the way: a walker, or the car.</summary>
    private float Radius => _driving ? 1.0f : Player.GetComponent<CharacterMover>()?.Radius ?? 0.4f;

    private void Follow(Vector3 p)
    {
        while (_next < _way.Count - 1)
        {
            var a = _way[_next];
            var b = _way[_next + 1];
            if (_hard[_next])
            {
                // A point that lines the player up on an opening (the car park's gap, the stall's
                // open side) is passed only from the line it starts, so the way in stays square; the
                // ground in front of an opening is kept clear.
                if (Vector3.Distance(p, a) < MathF.Min(Reach, 2.5f) || (Vector3.Dot(p - a, b - a) > 0 && DistanceToLeg(p, a, b) < 2.5f)) { _next++; continue; }
                break;
            }
            // Right on it: on to the next one.
            float near = Vector3.Distance(p, a);
            // Near enough and either the point after it in sight, or already beyond it along the next leg.
            if (near < Touch || (near < Reach && (Vector3.Dot(p - a, b - a) > 0 || Clear(p, b)))) { _next++; continue; }
            // Past a waypoint without touching it (a corner cut wide): go on once the next leg is nearer.
            var leg = b - a;
            bool past = Vector3.Dot(p - a, leg) > 0;
            if (past && DistanceToLeg(p, a, b) < Vector3.Distance(p, a) && DistanceToLeg(p, a, b) < (_driving ? 8f : 1.5f)) { _next++; continue; }
            break;
        }
        // Far off the way with its next point out of sight: a new one from here.
        var from = _next > 0 ? _way[_next - 1] : _way[0];
        // Back inside the home (through the door by mistake, say): the way out is by the door again.
        if ((DistanceToLeg(p, from, _way[_next]) > (_driving ? 16f : 10f) && !Clear(p, _way[_next])) || (Waypoints.InHome(p) && !Waypoints.InHome(from)))
        {
            Plan(_goal, _target, p, _driving);
        }
    }

    /// <summary>
    /// Pulls the way tight: from the player, and then from each point it keeps, straight on to the
    /// farthest later waypoint the line to which is clear, never past a point that lines up an opening.
    /// A point the player can already go straight past is left behind for good, so the tag does not
    /// swing back to it when the sight line flickers.
    /// </summary>
    private void Pull(Vector3 p)
    {
        _shown.Clear();
        _shown.Add(p);
        var at = p;
        int i = _next;
        bool fromPlayer = true;
        while (i < _way.Count)
        {
            int limit = i;
            while (limit < _way.Count - 1 && !_hard[limit]) limit++;
            int best = i;
            for (int j = limit; j > i; j--)
                if (Clear(at, _way[j])) { best = j; break; }
            if (fromPlayer) _next = best;
            fromPlayer = false;
            _shown.Add(_way[best]);
            at = _way[best];
            i = best + 1;
        }
    }

    /// <summary>
    /// Whether the walker (or the car) could go straight from one point to the other: no solid
    /// collider stands in the way at body height, and a car keeps to the roads and the places a car belongs.
    /// </summary>
    private bool Clear(Vector3 a, Vector3 b)
    {
        float radius = Radius;
        var ignore = _driving ? Player.Parent : Player;
        float feet = ignore?.Position.Y ?? 0;
        var recovery = _driving ? Player.Parent?.GetComponent<CarRecovery>() : null;
        float length = Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });
        float spacing = radius * 0.75f;
        int count = Math.Max(1, (int)MathF.Ceiling(length / spacing));
        Span<Vector3> batch = stackalloc Vector3[12];
        int n = 0;
        for (int k = 1; k <= count; k++)
        {
            var c = Vector3.Lerp(a, b, k / (float)count) with { Y = feet };
            if (recovery is not null && !recovery.OnRoads(c)) return false;
            batch[n++] = c;
            if (n == batch.Length || k == count)
            {
                if (App.Physics.Blocked(batch[..n], radius, ignore)) return false;
                n = 0;
            }
        }
        return true;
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
