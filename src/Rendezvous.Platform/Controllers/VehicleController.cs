using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Arcade driving on a car's root object (with a Rigidbody and a solid BoxCollider), and getting
/// the player in and out. Gas and brake (W/S, the arrow keys or held on-screen buttons) speed up,
/// slow down and reverse; steering turns faster the faster the car goes and not at all standing
/// still; Space is the handbrake. The car bumps into solid obstacles as a row of circles along its
/// length, so it stops at walls and slides along them.
/// </summary>
public sealed class VehicleController : Component
{
    private const float Stopped = 0.05f;

    private Rigidbody? _body;
    private BoxCollider? _box;
    private Vector3[] _centres = new Vector3[4];
    private double _enteredAt = double.NegativeInfinity;
    private double _leftAt = double.NegativeInfinity;
    // The car's placement version when an empty car last stood still without being pushed.
    private int _restingAt = -1;

    // ---- how it drives ----

    /// <summary>Top speed forwards, metres per second.</summary>
    public float MaxSpeed { get; set; } = 16f;
    /// <summary>Top speed in reverse, metres per second.</summary>
    public float MaxReverseSpeed { get; set; } = 5f;
    public float Acceleration { get; set; } = 7f;
    public float ReverseAcceleration { get; set; } = 4f;
    public float BrakeDeceleration { get; set; } = 14f;
    public float HandbrakeDeceleration { get; set; } = 20f;
    /// <summary>How quickly the car rolls to a stop with no pedal pressed.</summary>
    public float Drag { get; set; } = 2.5f;
    /// <summary>Degrees per second of turning at full lock, the most the car ever turns.</summary>
    public float SteerRate { get; set; } = 75f;
    /// <summary>Below this speed steering is gentler, down to none at a standstill.</summary>
    public float FullSteerSpeed { get; set; } = 4f;
    /// <summary>
    /// The tightest circle the car drives at full lock, in metres. When set, the turn follows the
    /// speed through it (a car creeping off an obstacle still turns) instead of FullSteerSpeed.
    /// </summary>
    public float MinTurnRadius { get; set; }
    /// <summary>The least turn, in degrees per second, while the car is rolling at all; 0 for none.</summary>
    public float CreepSteerRate { get; set; }
    /// <summary>The share of the turn left at top speed, so the car does not snap round at speed; 1 keeps it all.</summary>
    public float TopSpeedSteerShare { get; set; } = 1f;
    /// <summary>From this speed up the turn eases towards its top-speed share.</summary>
    public float SteerFadeFrom { get; set; } = 6f;
    /// <summary>
    /// The most sideways pull a turn may put on the car, in metres per second squared; 0 for no
    /// limit. The lock falls with speed as it does on a real car: full at a crawl, a lane's worth
    /// for a tap of the key at town speed.
    /// </summary>
    public float SteerGrip { get; set; }

    // ---- what the scene wires up ----

    /// <summary>Driving input counts only while this is shown (and the player is in); null means always.</summary>
    public GameObject? DriveSetup { get; set; }
    /// <summary>The chase camera's object: on while the player drives, off otherwise.</summary>
    public GameObject? CarCamera { get; set; }
    /// <summary>Shown while the player is in the car.</summary>
    public GameObject? Dashboard { get; set; }
    /// <summary>The keyboard drives only while this panel is shown; null means the keyboard always drives.</summary>
    public GameObject? ControlPanel { get; set; }
    public Button? Gas { get; set; }
    public Button? Brake { get; set; }
    public Button? Left { get; set; }
    public Button? Right { get; set; }

    public bool EngineRunning { get; set; }
    /// <summary>Leave the engine running when the player gets out.</summary>
    public bool KeepEngineRunning { get; set; }
    /// <summary>Seconds after getting in before the player may get out, and after getting out before getting in again.</summary>
    public float WaitTime { get; set; } = 1.0f;
    /// <summary>Where the player stands after getting out, in the car's own axes: by default 3 m to its left (local -X).</summary>
    public Vector3 GetOutOffset { get; set; } = new(-3f, 0f, 0f);
    /// <summary>
    /// Whether the player may be set down at a point; when the get-out point fails this or stands
    /// in something solid, the nearest point round the car that passes is used instead. Null
    /// accepts any clear point.
    /// </summary>
    public Func<Vector3, bool>? GetOutAllowed { get; set; }
    /// <summary>Asked every frame while the player is in; true takes the player out once the wait is over.</summary>
    public Func<bool>? ExitRequested { get; set; }

    // ---- what it reports ----

    /// <summary>The player's root object while the player is in the car.</summary>
    public GameObject? Occupant { get; private set; }
    /// <summary>Whether the player is in, brought up to date every frame.</summary>
    public bool AcceptsInput { get; private set; }
    /// <summary>Metres per second along the car's heading; negative in reverse.</summary>
    public float Speed { get; private set; }
    /// <summary>Whether the wait after getting in is over.</summary>
    public bool CanExit => Occupant is not null && Time.PreciseTime - _enteredAt >= WaitTime - 1e-6;

    protected internal override void Awake()
    {
        _body = GetComponent<Rigidbody>();
        foreach (var c in GameObject.Components)
            if (c is BoxCollider { IsTrigger: false } box) { _box = box; break; }
    }

    protected internal override void Update()
    {
        AcceptsInput = Occupant is not null;
        if (Occupant is not null && CanExit && ExitRequested?.Invoke() == true) TakeOut();

        float dt = Time.DeltaTime;
        if (_body is { IsKinematic: true })
        {
            Speed = 0;
            _body.Velocity = Vector3.Zero;
            return;
        }
        if (dt <= 0) return;
        // An empty car that stood still last frame and has not been moved since would only work
        // out that it stays put; parked cars are most of the cars in a town.
        if (Occupant is null && Speed == 0 && _restingAt == GameObject.PlacementVersion) return;

        ReadPedals(out float throttle, out float brake, out float steer, out bool handbrake);
        Speed = NextSpeed(Speed, throttle, brake, handbrake, dt);
        Drive(steer, dt);
    }

    private void ReadPedals(out float throttle, out float brake, out float steer, out bool handbrake)
    {
        throttle = brake = steer = 0;
        handbrake = false;
        if (Occupant is null || (DriveSetup is not null && !DriveSetup.ActiveInHierarchy)) return;

        if (ControlPanel is null || ControlPanel.ActiveInHierarchy)
        {
            var input = Input;
            if (input.GetKey(Key.W) || input.GetKey(Key.Up)) throttle = 1;
            if (input.GetKey(Key.S) || input.GetKey(Key.Down)) brake = 1;
            steer = input.Axis(Key.A, Key.D, Key.Left, Key.Right);
            handbrake = input.GetKey(Key.Space);
            // The pad's triggers are pedals pressed part way; its stick is a wheel turned part way.
            throttle = MathF.Max(throttle, input.GetPadAxis(PadAxis.RightTrigger));
            brake = MathF.Max(brake, input.GetPadAxis(PadAxis.LeftTrigger));
            steer += input.GetPadAxis(PadAxis.LeftX);
            handbrake |= input.GetPadButton(PadButton.A);
        }
        if (Angles.Held(Gas)) throttle = 1;
        if (Angles.Held(Brake)) brake = 1;
        if (Angles.Held(Left)) steer -= 1;
        if (Angles.Held(Right)) steer += 1;
        steer = Math.Clamp(steer, -1, 1);
        if (!EngineRunning) throttle = 0;
    }

    private float NextSpeed(float speed, float throttle, float brake, bool handbrake, float dt)
    {
        if (throttle > 0 && brake == 0)
        {
            // Gas while rolling backwards brakes first.
            speed = speed < -Stopped ? Towards(speed, 0, BrakeDeceleration * dt) : MathF.Min(speed + Acceleration * throttle * dt, MaxSpeed);
        }
        else if (brake > 0 && throttle == 0)
        {
            // Brake while rolling forwards stops first; held at a standstill, it backs up.
            speed = speed > Stopped ? Towards(speed, 0, BrakeDeceleration * dt) : MathF.Max(speed - ReverseAcceleration * brake * dt, -MaxReverseSpeed);
        }
        else speed = Towards(speed, 0, Drag * dt);

        if (handbrake) speed = Towards(speed, 0, HandbrakeDeceleration * dt);
        return Math.Clamp(speed, -MaxReverseSpeed, MaxSpeed);
    }

    /// <summary>Degrees per second at full lock for a speed.</summary>
    public float TurnRate(float speed)
    {
        float rate;
        if (MinTurnRadius > 0)
        {
            rate = speed / MinTurnRadius * Angles.ToDegrees;
            if (CreepSteerRate > 0 && speed > Stopped) rate = MathF.Max(rate, CreepSteerRate * Math.Clamp(speed / 0.5f, 0, 1));
            rate = MathF.Min(rate, SteerRate);
        }
        else rate = SteerRate * Math.Clamp(speed / MathF.Max(FullSteerSpeed, 1e-3f), 0, 1);
        if (SteerGrip > 0 && speed > Stopped) rate = MathF.Min(rate, SteerGrip / speed * Angles.ToDegrees);
        if (TopSpeedSteerShare < 1 && MaxSpeed > SteerFadeFrom)
            rate *= 1 - (1 - TopSpeedSteerShare) * Math.Clamp((speed - SteerFadeFrom) / (MaxSpeed - SteerFadeFrom), 0, 1);
        return rate;
    }

    private bool _reversing;

    /// <summary>
    /// Which way the car travels for steering: 1 ahead, -1 backwards. Within a hair of standing
    /// still it keeps its last sense, so the wheel does not twitch the car from side to side.
    /// </summary>
    private float TravelSign()
    {
        if (Speed > Stopped) _reversing = false;
        else if (Speed < -Stopped) _reversing = true;
        return _reversing ? -1 : 1;
    }

    /// <summary>Puts the car at a place and heading, standing still: the way back from a crash it cannot drive out of.</summary>
    public void ResetTo(Vector3 position, float yaw)
    {
        var go = GameObject;
        go.Position = position;
        go.Rotation = GameObject.YawRotation(yaw);
        Speed = 0;
        _reversing = false;
        if (_body is not null) _body.Velocity = Vector3.Zero;
    }

    /// <summary>Whether the car's outline overlaps something solid where it stands.</summary>
    public bool IsWedged()
    {
        float radius = LayOutCircles(GameObject.Rotation, out int count);
        return App.Physics.Blocked(new ReadOnlySpan<Vector3>(_centres, 0, count), radius, GameObject);
    }

    /// <summary>Whether the car's outline would overlap something solid at a place and heading.</summary>
    public bool WouldBeWedged(Vector3 position, float yaw)
    {
        var go = GameObject;
        var (oldPosition, oldRotation) = (go.Position, go.Rotation);
        go.Position = position;
        go.Rotation = GameObject.YawRotation(yaw);
        bool wedged = IsWedged();
        go.Position = oldPosition;
        go.Rotation = oldRotation;
        return wedged;
    }

    private static float Towards(float value, float goal, float step) =>
        value < goal ? MathF.Min(value + step, goal) : MathF.Max(value - step, goal);

    private void Drive(float steer, float dt)
    {
        var go = GameObject;

        // Turning scales with speed and, as a real car's does, swings the nose the other way in reverse.
        float turn = steer * Angles.RightTurn * TurnRate(MathF.Abs(Speed)) * TravelSign() * dt;

        Vector3 moved;
        if (turn == 0 || !TryMove(Quaternion.Normalize(GameObject.YawRotation(turn) * go.Rotation), turning: true, dt, out moved))
        {
            // A turn that would wedge the car into something is not taken; it still rolls on straight.
            TryMove(go.Rotation, turning: false, dt, out moved);
        }
        if (moved.LengthSquared() < 1e-8f && MathF.Abs(Speed) > Stopped && IsWedged())
        {
            // Caught inside something (a tree between two fence posts, say): a move that comes
            // out clear is let through, so the car can always be driven out the way it came.
            var step = Angles.Direction(go.Yaw) * Speed * dt;
            if (!WouldBeWedged(go.Position + step, go.Yaw)) { go.Position += step; moved = step; }
        }

        var velocity = moved / dt;
        // Whatever the obstacles took off the car's travel is gone from its speed: head-on into a
        // wall stops it, a glancing blow leaves it sliding along.
        if (Speed != 0)
        {
            float along = Vector3.Dot(velocity, Angles.Direction(go.Yaw));
            if (MathF.Abs(along) < MathF.Abs(Speed)) Speed = along;
            if (MathF.Abs(Speed) < 1e-3f) Speed = 0;
        }
        if (_body is not null) _body.Velocity = velocity;
        _restingAt = Occupant is null && Speed == 0 && moved == Vector3.Zero ? go.PlacementVersion : -1;
    }

    /// <summary>
    /// Moves the car at the given heading as far as the obstacles let it this frame. A car that
    /// turned into a wall is pushed back out; when even that leaves it stuck, nothing changes.
    /// </summary>
    private bool TryMove(Quaternion rotation, bool turning, float dt, out Vector3 moved)
    {
        var go = GameObject;
        var physics = App.Physics;
        float radius = LayOutCircles(rotation, out int count);
        var centres = new Span<Vector3>(_centres, 0, count);
        var heading = Angles.Direction(Angles.Heading(Vector3.Transform(Vector3.UnitZ, rotation)));
        moved = physics.MoveGroup(centres, heading * Speed * dt, radius, go);

        if (turning)
        {
            for (int i = 0; i < count; i++) centres[i] += moved;
            if (physics.Blocked(centres, radius, go)) { moved = Vector3.Zero; return false; }
            go.Rotation = rotation;
        }
        go.Position += moved;
        return true;
    }

    /// <summary>
    /// Places the circles that stand for the car on the ground, along its length and as wide as
    /// it is, at the height of its underside. Returns their radius.
    /// </summary>
    private float LayOutCircles(Quaternion rotation, out int count)
    {
        var go = GameObject;
        var scale = Vector3.Abs(go.LossyScale);
        bool hasBox = _box is not null && Component.IsAlive(_box);
        // Without a box of its own the car counts as an ordinary saloon.
        var size = hasBox ? Vector3.Abs(_box!.Size) * scale : new Vector3(2f, 1.5f, 4f);
        var centreLocal = hasBox ? _box!.Center * go.LossyScale : new Vector3(0, size.Y / 2, 0);

        float radius = MathF.Max(size.X / 2, 0.05f);
        float span = MathF.Max(0, size.Z / 2 - radius);
        count = span <= 0 ? 1 : Math.Min((int)MathF.Ceiling(2 * span / radius) + 1, 16);
        if (_centres.Length < count) _centres = new Vector3[count];

        var middle = go.Position + Vector3.Transform(centreLocal, rotation);
        var forward = Angles.Direction(Angles.Heading(Vector3.Transform(Vector3.UnitZ, rotation)));
        float underside = middle.Y - size.Y / 2;
        for (int i = 0; i < count; i++)
        {
            float along = count == 1 ? 0 : -span + 2 * span * i / (count - 1);
            var p = middle + forward * along;
            _centres[i] = new Vector3(p.X, underside, p.Z);
        }
        return radius;
    }

    // ---- getting in and out ----

    /// <summary>
    /// Puts the player in the driver's seat: the player's object rides along inside the car,
    /// switched off, while the chase camera and the dashboard come on. Refused while someone is in,
    /// or just after getting out.
    /// </summary>
    public bool TryTakeIn(GameObject playerRoot)
    {
        if (Occupant is not null || playerRoot is null || playerRoot.IsDestroyed || playerRoot == GameObject) return false;
        if (Time.PreciseTime - _leftAt < WaitTime - 1e-6) return false;

        playerRoot.SetParent(GameObject, keepWorldPlacement: false);
        playerRoot.LocalPosition = Vector3.Zero;
        playerRoot.LocalRotation = Quaternion.Identity;
        playerRoot.SetActive(false);
        Occupant = playerRoot;
        CarCamera?.SetActive(true);
        AcceptsInput = true;
        Dashboard?.SetActive(true);
        EngineRunning = true;
        _enteredAt = Time.PreciseTime;
        return true;
    }

    /// <summary>Takes the player out if they are in and the wait after getting in is over.</summary>
    public bool TryTakeOut()
    {
        if (!CanExit) return false;
        TakeOut();
        return true;
    }

    private const float GetOutRadius = 0.45f;

    /// <summary>
    /// The get-out point, or when that is blocked or refused, the first good point on rings round
    /// the car: the mirrored door first, then ever wider circles.
    /// </summary>
    private Vector3 GetOutPosition(GameObject player)
    {
        var first = GameObject.TransformPoint(GetOutOffset);
        if (Suitable(first, player)) return first;
        var mirrored = GameObject.TransformPoint(GetOutOffset with { X = -GetOutOffset.X });
        if (Suitable(mirrored, player)) return mirrored;
        var centre = GameObject.Position;
        for (float ring = 2.2f; ring <= 9f; ring += 0.8f)
        {
            for (int i = 0; i < 24; i++)
            {
                float a = GameObject.Yaw * Angles.ToRadians + i * MathF.PI * 2 / 24;
                var p = centre + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * ring;
                p.Y = first.Y;
                if (Suitable(p, player)) return p;
            }
        }
        return first;
    }

    private bool Suitable(Vector3 p, GameObject player)
    {
        if (GetOutAllowed is { } allowed && !allowed(p)) return false;
        Span<Vector3> one = stackalloc Vector3[1];
        one[0] = p;
        return !App.Physics.Blocked(one, GetOutRadius, player);
    }

    private void TakeOut()
    {
        var player = Occupant!;
        Occupant = null;
        _leftAt = Time.PreciseTime;
        if (!player.IsDestroyed)
        {
            player.SetParent(null);
            player.Position = GetOutPosition(player);
            player.Rotation = GameObject.Rotation;
            // Out of a car parked on a slope, the player still stands up straight.
            player.Rotation = GameObject.YawRotation(player.Yaw);
            player.SetActive(true);
        }
        CarCamera?.SetActive(false);
        AcceptsInput = false;
        if (!KeepEngineRunning) EngineRunning = false;
        Dashboard?.SetActive(false);
    }
}
