using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// On the walking player's root: looks straight ahead for a car within reach and, when the game
/// asks to get in, puts the player in it.
/// </summary>
public sealed class VehicleEntryCheck : Component
{
    /// <summary>How far ahead a car can be and still be got into, in metres.</summary>
    public float MaxDistance { get; set; } = 2.0f;
    /// <summary>Height of the look above the player's feet in third person; a first-person view looks from the eyes at the origin.</summary>
    public float RayHeight { get; set; } = 1.0f;
    public bool ThirdPerson { get; set; } = true;
    /// <summary>
    /// When the game asks to get in and no car is straight ahead, a car this close on any side
    /// counts too, so a player who walks up to its flank or a corner is not left standing. 0 keeps
    /// to the look ahead alone.
    /// </summary>
    public float AroundDistance { get; set; }
    /// <summary>Asked only while a car is in reach; true gets the player in.</summary>
    public Func<bool>? EnterRequested { get; set; }
    /// <summary>
    /// Asked first, every frame: false means no request can come this frame, so the look for a
    /// car is skipped (and <see cref="VehicleInReach"/> is null). For a game whose request is a
    /// plain flag, which then pays for the ray only while the flag is up. Null always looks.
    /// </summary>
    public Func<bool>? MayEnter { get; set; }

    /// <summary>The car straight ahead and within reach as of this frame, for a "get in" prompt.</summary>
    public VehicleController? VehicleInReach { get; private set; }

    protected internal override void OnDisable() => VehicleInReach = null;

    protected internal override void Update()
    {
        if (MayEnter is { } may && !may())
        {
            VehicleInReach = null;
            return;
        }
        var go = GameObject;
        var origin = ThirdPerson ? go.Position + new Vector3(0, RayHeight, 0) : go.Position;
        // Trigger zones round a car (a mission marker, say) must not hide the car itself.
        VehicleInReach = App.Physics.Raycast(origin, go.Forward, MaxDistance, out var hit, includeTriggers: false, ignore: go)
            ? hit.Collider.GameObject.GetComponentInParent<VehicleController>()
            : null;
        if (VehicleInReach is null && AroundDistance > 0 && EnterRequested?.Invoke() == true) VehicleInReach = LookAround(origin, go);
        if (VehicleInReach is not null && EnterRequested?.Invoke() == true) VehicleInReach.TryTakeIn(go);
    }

    private const int AroundRays = 24;

    /// <summary>The nearest car round the player within <see cref="AroundDistance"/>, looking all the way round.</summary>
    private VehicleController? LookAround(Vector3 origin, GameObject go)
    {
        VehicleController? nearest = null;
        float best = float.MaxValue;
        for (int i = 0; i < AroundRays; i++)
        {
            float a = i * MathF.PI * 2 / AroundRays;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            if (!App.Physics.Raycast(origin, dir, AroundDistance, out var hit, includeTriggers: false, ignore: go) || hit.Distance >= best) continue;
            if (hit.Collider.GameObject.GetComponentInParent<VehicleController>() is not { } car) continue;
            nearest = car;
            best = hit.Distance;
        }
        return nearest;
    }
}
