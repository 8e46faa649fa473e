using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The way out of a crash: when the driver has pressed the pedals for a moment without the car
/// getting anywhere, or has left the roads, a "reset car" button comes up, and pressing it (or its
/// key) puts the car back on the nearest road, pointing along it the way the roads lead to the car
/// park. A car that somehow gets out of the town or below the ground is put back at once.
/// </summary>
public sealed class CarRecovery : Component
{
    public VehicleController Vehicle = null!;
    public GameObject ResetButton = null!;
    public IReadOnlyList<Road> Roads = Array.Empty<Road>();
    public Vector3 ParkPoint;
    /// <summary>Where the car drives onto the roads' network for the car park: the point on a road nearest the car park's gap.</summary>
    public Vector3? ParkEntrance;
    /// <summary>Off the roads but where a car belongs: its own bay, the car park and its driveway.</summary>
    public IReadOnlyList<Area> Yards = Array.Empty<Area>();
    /// <summary>All the ground a car may reach; a car beyond it (or fallen through the ground) is put back at once.</summary>
    public Area? PlayArea;
    /// <summary>Seconds of pressing on without getting anywhere before the button is offered.</summary>
    public float StuckSeconds = 1.0f;
    /// <summary>Getting anywhere: moving this far from where the car stood within the last StuckSeconds.</summary>
    public float StuckProgress = 1.0f;
    /// <summary>Seconds off the roads before the button is offered.</summary>
    public float OffRoadSeconds = 1.2f;
    /// <summary>How far past a road's edge the car's middle may stray (the pavement) and still count as on it.</summary>
    public float RoadMargin = 2.5f;
    /// <summary>Below this height the car has gone through the ground.</summary>
    public const float FallenBelow = -1f;

    private float _stuckFor;
    private readonly Queue<(double At, Vector3 Position)> _track = new();
    private float _offRoadFor;
    private float _fineFor;

    protected override void Start() => ResetButton.SetActive(false);

    protected override void Update()
    {
        if (Escaped()) PutBack("it left the town");
        if (Vehicle.Occupant is null)
        {
            _stuckFor = _offRoadFor = _fineFor = 0;
            if (ResetButton.ActiveSelf) ResetButton.SetActive(false);
            return;
        }
        float dt = Time.DeltaTime;
        float speed = MathF.Abs(Vehicle.Speed);
        bool pressing = Input.GetKey(Key.W) || Input.GetKey(Key.S) || Input.GetKey(Key.Up) || Input.GetKey(Key.Down)
            || Vehicle.Gas is { IsHeld: true } || Vehicle.Brake is { IsHeld: true }
            || Input.GetPadAxis(PadAxis.RightTrigger) > 0 || Input.GetPadAxis(PadAxis.LeftTrigger) > 0;
        // Stuck is pressing on and getting nowhere over a while: against a post the wheels creep
        // and the car jitters along it, so no single frame's speed tells.
        var here = Vehicle.GameObject.Position with { Y = 0 };
        if (!pressing) _track.Clear();
        else
        {
            _track.Enqueue((Time.PreciseTime, here));
            while (_track.Count > 1 && Time.PreciseTime - _track.Peek().At > StuckSeconds + 1e-6) _track.Dequeue();
        }
        bool gettingNowhere = pressing && _track.Count > 1 && Time.PreciseTime - _track.Peek().At >= StuckSeconds - dt - 1e-6
            && StayedNear(here);
        if (gettingNowhere) _stuckFor += dt;
        else if (speed > 2f || !pressing) _stuckFor = 0;
        bool onRoad = OnRoads(Vehicle.GameObject.Position);
        _offRoadFor = onRoad ? 0 : _offRoadFor + dt;
        // Back on the road and going well for a while, the offer is taken back.
        _fineFor = onRoad && speed > 2f ? _fineFor + dt : 0;

        if ((_stuckFor > 0 || _offRoadFor >= OffRoadSeconds) && !ResetButton.ActiveSelf) ResetButton.SetActive(true);
        else if (_fineFor >= 2f && _stuckFor == 0 && ResetButton.ActiveSelf) ResetButton.SetActive(false);
    }

    /// <summary>Whether a car's middle here is on a road (or its pavement) or in a place a car belongs.</summary>
    public bool OnRoads(Vector3 p)
    {
        // The way guide asks this of many points along each leg it checks, so the roads' surfaces
        // are worked out once, and the first one near enough answers.
        var areas = RoadAreas();
        for (int i = 0; i < areas.Length; i++) if (areas[i].DistanceTo(p) <= RoadMargin) return true;
        for (int i = 0; i < Yards.Count; i++) if (Yards[i].Contains(p)) return true;
        return Roads.Count == 0;
    }

    private IReadOnlyList<Road>? _areasOf;
    private Area[] _roadAreas = [];

    private Area[] RoadAreas()
    {
        if (ReferenceEquals(_areasOf, Roads) && _roadAreas.Length == Roads.Count) return _roadAreas;
        _areasOf = Roads;
        _roadAreas = new Area[Roads.Count];
        for (int i = 0; i < _roadAreas.Length; i++) _roadAreas[i] = Roads[i].Area;
        return _roadAreas;
    }

    /// <summary>Whether the car stands outside the town's reach or has gone through the ground.</summary>
    public bool Escaped()
    {
        var p = Vehicle.GameObject.Position;
        return p.Y < FallenBelow || (PlayArea is { } area && !area.Contains(p));
    }

    private void PutBack(string why)
    {
        var spot = Placement(Vehicle.GameObject.Position);
        if (spot is null && PlayArea is { } area)
        {
            // Nowhere clear on a road: at least back inside, on the ground.
            var p = Vehicle.GameObject.Position;
            var inside = area.Inflate(-3f);
            spot = (new Vector3(Math.Clamp(p.X, inside.MinX, inside.MaxX), 0, Math.Clamp(p.Z, inside.MinZ, inside.MaxZ)), Vehicle.GameObject.Yaw);
        }
        if (spot is not { } s) return;
        Vehicle.ResetTo(s.Position, s.Yaw);
        Log.Warning($"car put back onto the road at ({s.Position.X:0.0}, {s.Position.Z:0.0}): {why}");
        _stuckFor = _offRoadFor = 0;
    }

    public void OnClickResetCar()
    {
        if (Vehicle.Occupant is null) return;
        if (Placement(Vehicle.GameObject.Position) is { } spot)
        {
            Vehicle.ResetTo(spot.Position, spot.Yaw);
            Log.Info($"car reset onto the road at ({spot.Position.X:0.0}, {spot.Position.Z:0.0})");
        }
        else Log.Warning("no clear stretch of road near the car to put it back on");
        _stuckFor = _offRoadFor = 0;
        _track.Clear();
        ResetButton.SetActive(false);
    }

    /// <summary>The clear spot on a road's middle line nearest the car, heading the way that leads nearer the car park.</summary>
    private (Vector3 Position, float Yaw)? Placement(Vector3 origin)
    {
        (Vector3, float)? best = null;
        float bestDistance = float.MaxValue;
        foreach (var road in Roads)
        {
            var a = new Vector3(road.X1, 0, road.Z1);
            var b = new Vector3(road.X2, 0, road.Z2);
            var along = b - a;
            float length = along.Length();
            if (length < 1e-3f) continue;
            var dir = along / length;
            float t = Math.Clamp(Vector3.Dot(origin - a, dir), 0, length);
            var towardsPark = ParkEntrance is { } gate
                ? (RoadRoutes.Distance(Roads, a + dir * (t + 2f), gate) <= RoadRoutes.Distance(Roads, a + dir * (t - 2f), gate) ? dir : -dir)
                : Vector3.Dot(ParkPoint - (a + dir * t), dir) >= 0 ? dir : -dir;
            float yaw = MathF.Atan2(towardsPark.X, towardsPark.Z) * 180f / MathF.PI;
            // The nearest point first, then a few car lengths either way until one is clear.
            for (int k = 0; k < 12; k++)
            {
                float shift = (k + 1) / 2 * 5f * (k % 2 == 0 ? 1 : -1);
                float at = t + shift;
                if (at < 0 || at > length) continue;
                var p = a + dir * at;
                float d = Vector3.Distance(p, origin with { Y = 0 });
                if (d >= bestDistance) continue;
                if (Vehicle.WouldBeWedged(p, yaw)) continue;
                best = (p, yaw);
                bestDistance = d;
                break;
            }
        }
        return best;
    }

    // A loop, not a query: this runs every frame the pedal is down, and a frame allocates nothing.
    private bool StayedNear(Vector3 here)
    {
        foreach (var (_, position) in _track)
            if (Vector3.Distance(position, here) >= StuckProgress) return false;
        return true;
    }
}
