using System.Numerics;

namespace Rendezvous.Platform;

/// <summary>
/// Third-person walking on the player's root object: WASD, the arrow keys or held on-screen
/// buttons move the player relative to where the camera looks, round solid obstacles, and the body
/// turns smoothly to face the way it walks.
/// </summary>
public sealed class CharacterMover : Component
{
    private const float BobHeight = 0.05f;
    private const float StepsPerMetre = 1.4f;

    private GameObject? _body;
    private float _bodyRestY;
    private float _bobPhase;

    /// <summary>Metres per second.</summary>
    public float Speed { get; set; } = 4.5f;
    /// <summary>Degrees per second the body turns towards the way it walks.</summary>
    public float TurnSpeed { get; set; } = 540f;
    /// <summary>The player's footprint on the ground, for bumping into things.</summary>
    public float Radius { get; set; } = 0.4f;
    /// <summary>The flat ground the player stands on.</summary>
    public float GroundHeight { get; set; }

    /// <summary>Walking happens only while this is shown; without one the player always walks.</summary>
    public GameObject? ControlPanel { get; set; }
    /// <summary>The camera whose heading "forward" means; without one, forward is the world's +Z.</summary>
    public FollowCamera? Camera { get; set; }
    public Button? Forward { get; set; }
    public Button? Back { get; set; }
    public Button? Left { get; set; }
    public Button? Right { get; set; }

    /// <summary>Whether the player moved this frame; a walk animation plays while it is set.</summary>
    public bool IsMoving { get; private set; }
    /// <summary>The velocity actually reached this frame, after bumping into things.</summary>
    public Vector3 Velocity { get; private set; }

    protected internal override void Start()
    {
        // The walk bob is a touch for bodies that have one; a player without a "Body" child simply glides.
        _body = GameObject.FindChild("Body");
        if (_body is not null) _bodyRestY = _body.LocalPosition.Y;
    }

    protected internal override void OnDisable()
    {
        IsMoving = false;
        Velocity = Vector3.Zero;
        SettleBody();
    }

    protected internal override void Update()
    {
        float dt = Time.DeltaTime;
        var wish = ControlPanel is null || ControlPanel.ActiveInHierarchy ? ReadInput() : Vector2.Zero;
        if (wish == Vector2.Zero || dt <= 0)
        {
            Stand();
            return;
        }

        float heading = Camera?.Yaw ?? 0f;
        var forward = Angles.Direction(heading);
        var right = Angles.RightOf(heading);
        var direction = forward * wish.Y + right * wish.X;
        if (direction.LengthSquared() > 1f) direction = Vector3.Normalize(direction);

        var go = GameObject;
        var from = go.Position;
        from.Y = GroundHeight;
        var to = App.Physics.Move(from, direction * Speed * dt, Radius, go);
        go.Position = to;
        Velocity = (to - from) / dt;
        IsMoving = Velocity.LengthSquared() > 0.01f;

        float faceTowards = Angles.Heading(direction);
        go.Rotation = GameObject.YawRotation(Angles.MoveTowards(go.Yaw, faceTowards, TurnSpeed * dt));

        if (IsMoving && !App.Services.Display.ReducedMotion) Bob(Velocity.Length() * dt);
        else SettleBody();
    }

    /// <summary>Sideways in X, ahead in Y, each from -1 to 1.</summary>
    private Vector2 ReadInput()
    {
        var input = Input;
        float ahead = input.Axis(Key.S, Key.W, Key.Down, Key.Up);
        float side = input.Axis(Key.A, Key.D, Key.Left, Key.Right);
        var stick = input.GetStick(PadStick.Left);
        ahead += stick.Y;
        side += stick.X;
        if (Angles.Held(Forward)) ahead += 1;
        if (Angles.Held(Back)) ahead -= 1;
        if (Angles.Held(Right)) side += 1;
        if (Angles.Held(Left)) side -= 1;
        return new Vector2(Math.Clamp(side, -1, 1), Math.Clamp(ahead, -1, 1));
    }

    private void Stand()
    {
        IsMoving = false;
        Velocity = Vector3.Zero;
        var p = GameObject.Position;
        if (p.Y != GroundHeight) GameObject.Position = p with { Y = GroundHeight };
        SettleBody();
    }

    private void Bob(float metres)
    {
        if (_body is null) return;
        _bobPhase = (_bobPhase + metres * StepsPerMetre * MathF.PI) % (2 * MathF.PI);
        _body.LocalPosition = _body.LocalPosition with { Y = _bodyRestY + MathF.Abs(MathF.Sin(_bobPhase)) * BobHeight };
    }

    private void SettleBody()
    {
        if (_body is null || _body.IsDestroyed) return;
        _bobPhase = 0;
        _body.LocalPosition = _body.LocalPosition with { Y = _bodyRestY };
    }
}
