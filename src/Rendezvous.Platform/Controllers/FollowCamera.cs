using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// The walking camera: orbits behind and above its target. Dragging with the right mouse button,
/// or with the left where the press did not land on the user interface, turns it; Q and E turn it
/// too; the wheel zooms. Put it on the object that carries the Camera.
/// </summary>
public sealed class FollowCamera : Component
{
    private bool _placed;
    private bool _dragging;
    private Vector3 _smoothed;

    public GameObject? Target { get; set; }
    public float Distance { get; set; } = 6f;
    public float Height { get; set; } = 2.5f;
    public float MinDistance { get; set; } = 2.5f;
    public float MaxDistance { get; set; } = 12f;
    /// <summary>Height above the target's feet that the camera looks at and orbits round.</summary>
    public float LookHeight { get; set; } = 1.5f;

    /// <summary>The heading the camera looks along, in degrees; walking is relative to it.</summary>
    public float Yaw { get; set; }
    /// <summary>Tilt added to the resting view, in degrees: positive lifts the camera and looks down more.</summary>
    public float Pitch { get; set; }
    public float MinPitch { get; set; } = -15f;
    public float MaxPitch { get; set; } = 45f;

    /// <summary>Degrees per pixel of mouse movement.</summary>
    public float MouseSensitivity { get; set; } = 0.25f;
    /// <summary>Degrees per second while Q or E is held.</summary>
    public float KeyTurnSpeed { get; set; } = 90f;
    /// <summary>Metres per wheel notch.</summary>
    public float ZoomStep { get; set; } = 1f;
    /// <summary>How quickly the camera catches up with where it should be; higher is tighter.</summary>
    public float Smoothing { get; set; } = 10f;
    /// <summary>Start looking the way the target faces, rather than at the Yaw the scene set.</summary>
    public bool StartBehindTarget { get; set; } = true;
    /// <summary>Pull in front of walls between the target and the camera, so the view is not blocked.</summary>
    public bool AvoidObstacles { get; set; } = true;
    /// <summary>How much higher the camera may rise to see over something in the way before it pulls in.</summary>
    public float MaxRise { get; set; } = 3f;
    /// <summary>The least height over the target's feet: the camera never dips into the ground.</summary>
    public float MinHeight { get; set; } = 0.4f;
    /// <summary>Closer to the target than this, the camera rises to look over it.</summary>
    public float LiftBelow { get; set; } = 2.2f;
    /// <summary>
    /// Stay put behind see-through things (pieces that fade out of the way) rather than pull in
    /// in front of them: the camera then moves only as the player does, never in jumps.
    /// </summary>
    public bool ThroughSeeThrough { get; set; } = true;

    protected internal override void OnEnable()
    {
        // Coming back on (say, leaving a car) should cut to the player rather than sweep across the map.
        _placed = false;
        _dragging = false;
    }

    protected internal override void Start()
    {
        if (StartBehindTarget && Target is not null) Yaw = Angles.Wrap(Target.Yaw);
    }

    protected internal override void Update()
    {
        var input = Input;
        var ui = App.Ui;

        // A left press that begins on a button belongs to the button for as long as it is held.
        if (input.GetMouseButtonDown(MouseButton.Left)) _dragging = !ui.PointerOverUi && !ui.PointerCaptured;
        if (!input.GetMouseButton(MouseButton.Left)) _dragging = false;

        bool turning = input.GetMouseButton(MouseButton.Right) || (_dragging && !ui.PointerCaptured);
        float turn = 0, tilt = 0;
        if (turning)
        {
            turn += input.MouseDelta.X * MouseSensitivity * Angles.RightTurn;
            tilt += input.MouseDelta.Y * MouseSensitivity;
        }
        float turnSpeed = KeyTurnSpeed * (App.Services.Display.ReducedMotion ? DisplaySettings.ReducedTurn : 1f);
        turn += (input.Axis(Key.Q, Key.E) + input.GetPadAxis(PadAxis.RightX)) * turnSpeed * Angles.RightTurn * Time.DeltaTime;

        // Pushed up, the stick lifts the view as the mouse moved up does.
        tilt -= input.GetPadAxis(PadAxis.RightY) * turnSpeed * 0.5f * Time.DeltaTime;
        Yaw = Angles.Wrap(Yaw + turn);
        Pitch = Math.Clamp(Pitch + tilt, MinPitch, MaxPitch);
        if (input.MouseWheel != 0 && !ui.PointerOverUi)
            Distance = Math.Clamp(Distance - input.MouseWheel * ZoomStep, MinDistance, MaxDistance);
    }

    protected internal override void LateUpdate()
    {
        if (Target is null || Target.IsDestroyed) return;
        var pivot = Target.Position + new Vector3(0, LookHeight, 0);
        var rotation = GameObject.YawRotation(Yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, Pitch * Angles.ToRadians);
        var desired = Target.Position + Vector3.Transform(new Vector3(0, Height, -Distance), rotation);

        _smoothed = _placed ? Vector3.Lerp(_smoothed, desired, Angles.Ease(Smoothing, Time.DeltaTime)) : desired;
        _placed = true;

        var position = _smoothed;
        if (AvoidObstacles)
        {
            // Something low in the way (the bedroom's wall, a hedge, a tree's crown): look over it
            // from a little higher before pulling in close behind the head.
            bool through = ThroughSeeThrough;
            position = OverTheTopOrPullIn(App.Physics, pivot, position, Target.Root, MaxRise, Target.Position + new Vector3(0, 0.6f, 0), through);
            // Pulled in close by a wall, a camera at head height would look into the back of the
            // head; lifting it looks over the shoulder and down instead.
            // Under a roof there is nowhere to rise to, so then it stays where the wall put it.
            float close = Vector3.Distance(position, pivot);
            if (close < LiftBelow)
            {
                // Never so high that it looks straight down: over a low roof that view jams.
                var flat = position - pivot;
                flat.Y = 0;
                float rise = MathF.Min((LiftBelow - close) * 1.4f, MathF.Max(flat.Length(), 0.6f) * 1.6f);
                rise = MathF.Max(rise, MathF.Min(LiftBelow - close, 0.7f));
                var lifted = position + new Vector3(0, rise, 0);
                // The lift may stop a little short under an eave; any real rise still helps.
                var safe = PullIn(App.Physics, pivot, lifted, Target.Root, through);
                if (safe.Y > position.Y + 0.2f) position = safe;
            }
            position = KeepOffWalls(App.Physics, pivot, position, Target.Root, through);
        }
        position.Y = MathF.Max(position.Y, Target.Position.Y + MinHeight);
        GameObject.Position = position;
        // Squeezed right up behind the head by a wall, look past it the way the player faces
        // rather than straight down at the hair.
        float squeeze = Math.Clamp((1.2f - Vector3.Distance(position, pivot)) / 1.2f, 0f, 1f);
        GameObject.LookAt(LookPoint(position, pivot + Angles.Direction(Yaw) * (0.7f * squeeze), Yaw));
    }

    /// <summary>
    /// Where to look so the view's heading is the camera's own heading, whatever pushed the camera
    /// aside: walking goes by that heading, so the keys mean on screen what they do on the ground.
    /// The look point is the aim point slid along the heading's side axis until it lies dead ahead.
    /// </summary>
    internal static Vector3 LookPoint(Vector3 eye, Vector3 aim, float yaw)
    {
        var forward = Angles.Direction(yaw);
        var flat = aim - eye;
        flat.Y = 0;
        float ahead = Vector3.Dot(flat, forward);
        // A camera pushed level with or past the aim point looks a little ahead along its heading.
        if (ahead < 0.3f) ahead = 0.3f;
        var point = eye + forward * ahead;
        point.Y = aim.Y;
        return point;
    }

    /// <summary>
    /// Moves the camera away from any wall closer than its near view on the level, then checks the
    /// sight line again, so a camera squeezed along a wall does not see through it.
    /// </summary>
    internal static Vector3 KeepOffWalls(PhysicsWorld physics, Vector3 pivot, Vector3 position, GameObject ignore, bool throughSeeThrough = false)
    {
        const float Clearance = 0.35f;
        // Out in the open, one look at the bounds nearby says all four short rays would miss.
        if (!physics.AnyNear(position, Clearance, includeTriggers: false, ignore: ignore)) return position;
        var push = Vector3.Zero;
        for (int i = 0; i < 4; i++)
        {
            var dir = i switch { 0 => Vector3.UnitX, 1 => -Vector3.UnitX, 2 => Vector3.UnitZ, _ => -Vector3.UnitZ };
            if (physics.Raycast(position, dir, Clearance, out var hit, includeTriggers: false, ignore: ignore, throughSeeThrough: throughSeeThrough))
                push -= dir * (Clearance - hit.Distance);
        }
        if (push == Vector3.Zero) return position;
        return PullIn(physics, pivot, position + push, ignore, throughSeeThrough);
    }

    /// <summary>
    /// The wanted place raised just enough for a clear sight line to the pivot, up to a limit; null
    /// when the sight line is clear already or no rise clears it.
    /// </summary>
    internal static Vector3? OverTheTop(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, GameObject ignore, float maxRise, Vector3? alsoSee = null) =>
        OverTheTop(physics, pivot, wanted, ignore, maxRise, alsoSee, false, out _);

    /// <summary>The place over the top when there is one, else the place pulled in: the first sight line serves both.</summary>
    internal static Vector3 OverTheTopOrPullIn(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, GameObject ignore, float maxRise, Vector3? alsoSee = null,
        bool throughSeeThrough = false) =>
        OverTheTop(physics, pivot, wanted, ignore, maxRise, alsoSee, throughSeeThrough, out var pulledIn) ?? pulledIn;

    private static Vector3? OverTheTop(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, GameObject ignore, float maxRise, Vector3? alsoSee,
        bool through, out Vector3 pulledIn)
    {
        pulledIn = PullIn(physics, pivot, wanted, ignore, through);
        if (pulledIn == wanted) return null;
        for (float rise = 0.5f; rise <= maxRise + 1e-3f; rise += 0.5f)
        {
            var lifted = wanted + new Vector3(0, rise, 0);
            if (PullIn(physics, pivot, lifted, ignore, through) != lifted) continue;
            // Over a wall that hides all but the head, pulling in shows more of the player.
            if (alsoSee is { } low && PullIn(physics, low, lifted, ignore, through) != lifted) return null;
            return lifted;
        }
        return null;
    }

    /// <summary>The camera placed in front of the first solid thing between the pivot and where it wants to be.</summary>
    internal static Vector3 PullIn(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, GameObject ignore, bool throughSeeThrough = false)
    {
        const float Margin = 0.3f, Closest = 0.5f;
        var back = wanted - pivot;
        float length = back.Length();
        if (length < 1e-4f) return wanted;
        var dir = back / length;
        if (!physics.Raycast(pivot, dir, length + Margin, out var hit, includeTriggers: false, ignore: ignore, throughSeeThrough: throughSeeThrough)) return wanted;
        // Keep the margin where there is room for it; close to a wall, stop just short of it, never beyond.
        float distance = hit.Distance - Margin;
        if (distance < Closest) distance = MathF.Min(Closest, hit.Distance - 0.08f);
        return pivot + dir * Math.Clamp(distance, 0.05f, length);
    }
}
