using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;

namespace Rendezvous.Play;

/// <summary>
/// The way out of a crash: when the driver has pressed the pedals for a few seconds without the
/// car getting anywhere, a "reset car" button comes up, and pressing it (or its key) puts the car
/// back on the nearest road, pointing along it towards the car park.
/// </summary>
public sealed class CarRecovery : Component
{
    public VehicleController Vehicle = null!;
    public GameObject ResetButton = null!;
    public IReadOnlyList<Road> Roads = Array.Empty<Road>();
    public Vector3 ParkPoint;
    /// <summary>Seconds of pressing on without moving before the button is offered.</summary>
    public float StuckSeconds = 3f;

    private float _stuckFor;

    protected override void Start() => ResetButton.SetActive(false);

    protected override void Update()
    {
        if (Vehicle.Occupant is null)
        {
            _stuckFor = 0;
            if (ResetButton.ActiveSelf) ResetButton.SetActive(false);
            return;
        }
        bool pressing = Input.GetKey(Key.W) || Input.GetKey(Key.S) || Input.GetKey(Key.Up) || Input.GetKey(Key.Down)
            || Vehicle.Gas is { IsHeld: true } || Vehicle.Brake is { IsHeld: true };
        if (pressing && MathF.Abs(Vehicle.Speed) < 0.5f) _stuckFor += Time.DeltaTime;
        else if (MathF.Abs(Vehicle.Speed) > 2f) _stuckFor = 0;
        if (_stuckFor >= StuckSeconds && !ResetButton.ActiveSelf) ResetButton.SetActive(true);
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
        _stuckFor = 0;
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
            var towardsPark = Vector3.Dot(ParkPoint - (a + dir * t), dir) >= 0 ? dir : -dir;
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
}
