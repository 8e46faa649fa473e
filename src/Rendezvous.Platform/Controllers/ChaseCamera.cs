using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// The driving camera: behind and above the car, swinging round after it on turns rather than
/// being bolted to it. Put it on the object that carries the car's Camera.
/// </summary>
public sealed class ChaseCamera : Component
{
    private bool _placed;
    private float _heading;
    private float _height;

    public GameObject? Target { get; set; }
    public float Distance { get; set; } = 7f;
    public float Height { get; set; } = 3f;
    /// <summary>Height above the car's origin that the camera looks at.</summary>
    public float LookHeight { get; set; } = 1.2f;
    /// <summary>
    /// How quickly the camera swings behind the car's heading; higher is tighter. Tight enough that
    /// in a full-lock turn it trails the nose by only a few degrees and settles within a third of a
    /// second of the wheel coming straight, so the view never seems to turn on after the car has stopped.
    /// </summary>
    public float TurnSmoothing { get; set; } = 12f;
    /// <summary>How quickly the camera follows the car's height over bumps.</summary>
    public float HeightSmoothing { get; set; } = 6f;
    public bool AvoidObstacles { get; set; } = true;

    protected internal override void OnEnable() => _placed = false;

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        float dt = Time.DeltaTime;
        float carHeading = Target.Yaw;
        float carHeight = Target.Position.Y;
        if (_placed)
        {
            _heading = Angles.LerpAngle(_heading, carHeading, Angles.Ease(TurnSmoothing, dt));
            _height += (carHeight - _height) * Angles.Ease(HeightSmoothing, dt);
        }
        else
        {
            _heading = carHeading;
            _height = carHeight;
            _placed = true;
        }

        var ground = new Vector3(Target.Position.X, _height, Target.Position.Z);
        var pivot = ground + new Vector3(0, LookHeight, 0);
        var position = ground - Angles.Direction(_heading) * Distance + new Vector3(0, Height, 0);
        // The car's own shapes (and the player riding in it) never block the view of it; the
        // town around it, which shares its root, does.
        if (AvoidObstacles)
        {
            position = FollowCamera.OverTheTopOrPullIn(App.Physics, pivot, position, Target, 5f);
            // Pulled in close behind a wall or a tree, rise over the car instead of staring into it.
            float close = Vector3.Distance(position, pivot);
            if (close < Distance * 0.6f)
            {
                var lifted = position + new Vector3(0, (Distance * 0.6f - close) * 0.8f, 0);
                if (FollowCamera.PullIn(App.Physics, pivot, lifted, Target) == lifted) position = lifted;
            }
            position = FollowCamera.KeepOffWalls(App.Physics, pivot, position, Target);
        }
        position.Y = MathF.Max(position.Y, ground.Y + 0.5f);
        GameObject.Position = position;
        GameObject.LookAt(pivot);
    }
}
