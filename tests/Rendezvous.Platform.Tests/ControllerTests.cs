/*
 * Drives the walking, camera, entry and car components through the inputs a player would use, each
 * time in a fresh small world. Start registers a scene that Build fills from a Layout; the test
 * then holds keys, sticks, triggers or on-screen buttons for a number of frames and reads back
 * positions, speeds and flags. Driving tests begin with InCar, which seats the player, because the
 * car does not respond with nobody in it. Many theory tables carry actions instead of plain
 * values, so one test body serves several ways of doing the same thing. Every test disposes the
 * game it started.
 */
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;

namespace Rendezvous.Tests.Platform;

public sealed class ControllerTests
{
    /// <summary>
    /// The largest distance, in world units, that AssertNear lets pass.
    /// </summary>
    private const float Tolerance = 0.02f;

    /// <summary>Where the player and the car start, and whatever else a test puts in the world.</summary>
    private sealed record Layout(Vector3 PlayerAt, float PlayerYaw, Vector3 CarAt, Quaternion CarRotation, Action<Scene>? Extra = null);

    /// <summary>
    /// The car stands 30 away, so a walk of a second or two along +X never comes near it.
    /// </summary>
    private static readonly Layout Apart = new(Vector3.Zero, 0, new Vector3(30, 0, 0), Quaternion.Identity);

    /// <summary>
    /// A small world: a player who walks, a car with its chase camera, dashboard and setup, the
    /// walking camera, and a canvas with a walking panel and a driving panel of on-screen buttons.
    /// </summary>
    private static HeadlessGame Start(Layout layout) => HeadlessGame.Start(new GameDefinition
    {
        Title = "Controller test",
        FirstScene = "Test",
        RegisterScenes = scenes => scenes.Register("Test", s => Build(s, layout)),
    });

    /// <summary>
    /// Puts the world together so that each component finds the objects it refers to already made:
    /// panels and buttons first, then the player with the walking camera, then the car. The walls
    /// of a test come last.
    /// </summary>
    private static void Build(Scene s, Layout layout)
    {
        var canvas = s.Create("Canvas");
        canvas.AddComponent<Canvas>();
        var walkPanel = s.Create("WalkPanel", canvas);
        walkPanel.AddComponent<Widget>().Fill();
        var forward = s.Create("Forward", walkPanel).AddComponent<Button>();
        forward.At(0, 1, 100, -100, 80, 80);
        var carPanel = s.Create("CarPanel", canvas);
        carPanel.AddComponent<Widget>().Fill();
        var gas = s.Create("Gas", carPanel).AddComponent<Button>();
        gas.At(1, 1, -100, -100, 80, 80);

        var player = s.Create("Player", null, layout.PlayerAt, layout.PlayerYaw);
        player.AddComponent(new BoxCollider { Size = new Vector3(0.8f, 1.8f, 0.8f), Center = new Vector3(0, 0.9f, 0) });
        s.Create("Body", player, new Vector3(0, 0.9f, 0));
        var followCamera = s.Create("FollowCam");
        followCamera.AddComponent<Camera>();
        // The camera looks along +X while the player starts facing +Z. Walking relative to the
        // camera and walking relative to the body therefore give different results, and the
        // walking test can tell them apart.
        var follow = followCamera.AddComponent(new FollowCamera { Target = player, StartBehindTarget = false, Yaw = 90 });
        player.AddComponent(new CharacterMover { ControlPanel = walkPanel, Camera = follow, Forward = forward });
        player.AddComponent<VehicleEntryCheck>();

        var car = s.Create("Car", null, layout.CarAt);
        // Set separately because Create is given only a yaw, and a layout may park the car on a
        // slope.
        car.LocalRotation = layout.CarRotation;
        car.AddComponent<Rigidbody>();
        car.AddComponent(new BoxCollider { Size = new Vector3(2, 1.5f, 4), Center = new Vector3(0, 0.75f, 0) });
        var carCamera = s.Create("CarCamera");
        carCamera.AddComponent<Camera>();
        carCamera.AddComponent(new ChaseCamera { Target = car });
        // The car's camera and dashboard start switched off, as they are with nobody in the car;
        // getting in has to switch them on.
        carCamera.SetActive(false);
        var dashboard = s.Create("Dashboard");
        dashboard.SetActive(false);
        var setup = s.Create("DriveSetup");
        car.AddComponent(new VehicleController
        {
            CarCamera = carCamera,
            Dashboard = dashboard,
            DriveSetup = setup,
            ControlPanel = carPanel,
            Gas = gas,
        });

        layout.Extra?.Invoke(s);
    }

    /// <summary>
    /// The box is raised by half its height, so the given point is the foot of the wall: one 2 high
    /// is centred at y = 1.
    /// </summary>
    private static void Wall(Scene s, string name, Vector3 at, Vector3 size) =>
        s.Create(name, null, at).AddComponent(new BoxCollider { Size = size, Center = new Vector3(0, size.Y / 2, 0) });

    /// <summary>Degrees between two headings, the short way round.</summary>
    private static float AngleGap(float a, float b) => MathF.Abs(((a - b) % 360 + 540) % 360 - 180);

    /// <summary>
    /// Measures the straight distance between the points, so the tolerance covers all three axes
    /// together and not each one alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, string why = "") =>
        Assert.True(Vector3.Distance(expected, actual) <= Tolerance, $"{why} expected {expected}, got {actual}");

    // ------------------------------------------------------------------ walking

    public static TheoryData<string, Action<HeadlessGame>> WalkInputs => new()
    {
        { "W key", g => g.HoldKey(Key.W, 60) },
        { "up arrow", g => g.HoldKey(Key.Up, 60) },
        { "on-screen forward button", g => g.HoldWidget("Canvas/WalkPanel/Forward", 60) },
        { "left stick pushed up", g => { g.Stick(PadStick.Left, 0, 1); g.Frames(60); g.Stick(PadStick.Left, 0, 0); } },
    };

    [Theory]
    [MemberData(nameof(WalkInputs))]
    public void Walking_follows_the_camera_and_happens_only_while_the_control_panel_is_shown(string why, Action<HeadlessGame> walkOneSecond)
    {
        using var game = Start(Apart);
        game.Frames();
        var player = game.Find("Player");
        var mover = game.Get<CharacterMover>("Player");

        // The camera looks along +X, so forward is +X; the body turns to face it.
        walkOneSecond(game);
        // Sixty frames at 4.5 a second. One frame's walk is 0.075, more than the tolerance, so a
        // single frame lost or added fails the test.
        AssertNear(new Vector3(4.5f, 0, 0), player.Position, why);
        Assert.InRange(player.Yaw, 90 - 0.5f, 90 + 0.5f);

        game.Find("Canvas/WalkPanel").SetActive(false);
        var before = player.Position;
        // The W key is used here whichever input the row walked with; the hidden panel has to stop
        // the keyboard too.
        game.HoldKey(Key.W, 60);
        AssertNear(before, player.Position, why);
        Assert.False(mover.IsMoving);
        Assert.Equal(Vector3.Zero, mover.Velocity);
    }

    [Fact]
    public void Walking_reports_its_velocity_and_stops_at_walls()
    {
        using var game = Start(Apart with { Extra = s => Wall(s, "Wall", new Vector3(3, 0, 0), new Vector3(0.2f, 2, 10)) });
        game.Frames();
        var mover = game.Get<CharacterMover>("Player");

        game.KeyDown(Key.W);
        // Ten frames cover about 0.75, well short of the wall, so the velocity read here is that
        // of free walking.
        game.Frames(10);
        Assert.True(mover.IsMoving);
        AssertNear(new Vector3(4.5f, 0, 0), mover.Velocity);

        // Two more seconds would carry the player some 9 further, so by now they are pressed
        // against the wall.
        game.Frames(120);
        // The wall's face is at x = 2.9 and the player is 0.4 round.
        Assert.InRange(game.Find("Player").Position.X, 2.49f, 2.5f);
        // The key is still down. IsMoving tells whether the player gets anywhere, not whether
        // walking is asked for.
        Assert.False(mover.IsMoving);
        game.KeyUp(Key.W);
    }

    /// <summary>
    /// The last value is the expected turn in degrees from the starting yaw of 90. A drag of 100
    /// pixels gives 25, or a quarter of a degree per pixel; a held key or a full stick gives 90 a
    /// second. A stick at 0.15 must give nothing, so a pad that does not quite centre leaves the
    /// view still.
    /// </summary>
    public static TheoryData<string, Action<HeadlessGame>, float> CameraTurns => new()
    {
        { "right-button drag", g => Drag(g, MouseButton.Right, new Vector2(640, 360)), 25 },
        { "left-button drag in the world", g => Drag(g, MouseButton.Left, new Vector2(640, 360)), 25 },
        { "left-button drag that began on a button", g => Drag(g, MouseButton.Left, g.App.Ui.ToPixels(g.Get<Widget>("Canvas/WalkPanel/Forward").Rect.Center)), 0 },
        { "E held a second", g => g.HoldKey(Key.E, 60), 90 },
        { "Q held a second", g => g.HoldKey(Key.Q, 60), -90 },
        { "right stick held right a second", g => { g.Stick(PadStick.Right, 1, 0); g.Frames(60); g.Stick(PadStick.Right, 0, 0); }, 90 },
        { "right stick resting a little off the middle", g => { g.Stick(PadStick.Right, 0.15f, 0); g.Frames(60); }, 0 },
    };

    /// <summary>Presses a mouse button at a point, moves 100 pixels right while holding it, and lets go.</summary>
    private static void Drag(HeadlessGame g, MouseButton button, Vector2 from)
    {
        // The pointer is placed a frame before the press, so its jump to the starting point is not
        // taken for part of the drag. Each later step gets a frame of its own as well, so that the
        // game sees them one after another.
        g.App.Input.SetMousePosition(from);
        g.Frames();
        g.App.Input.SetMouseButton(button, true);
        g.Frames();
        g.App.Input.SetMousePosition(from + new Vector2(100, 0));
        g.Frames();
        g.App.Input.SetMouseButton(button, false);
        g.Frames();
    }

    [Theory]
    [MemberData(nameof(CameraTurns))]
    public void The_walking_camera_turns_with_the_mouse_and_Q_E_but_not_for_presses_on_buttons(string why, Action<HeadlessGame> act, float turn)
    {
        using var game = Start(Apart);
        game.Frames();
        var follow = game.Get<FollowCamera>("FollowCam");

        act(game);
        // Another second shows that the view stays put once the input ends, and gives the camera
        // time to come round behind the player.
        game.Frames(60);

        // Compared round the circle: when Q should bring the yaw to 0, a reading of 359.8 gives a
        // gap of 0.2, not 359.8.
        Assert.True(AngleGap(follow.Yaw, 90 + turn) < 0.5f, $"{why}: yaw {follow.Yaw}");
        // The camera sits behind the player along its heading, looking at them.
        var toPlayer = game.Find("Player").Position - game.Find("FollowCam").Position;
        // Yaw 0 looks along +Z and 90 along +X, hence X before Z in the arctangent.
        float heading = MathF.Atan2(toPlayer.X, toPlayer.Z) * 180 / MathF.PI;
        Assert.True(AngleGap(heading, follow.Yaw) < 1f, $"{why}: camera heading {heading}");
    }

    // ------------------------------------------------------------------ getting in and out

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Getting_in_hides_the_player_in_the_car_and_getting_out_waits_then_stands_them_on_its_left(bool keepEngine)
    {
        // Parked facing +X on a slight slope.
        var parked = GameObject.YawRotation(90) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 5 * MathF.PI / 180);
        using var game = Start(Apart with { CarAt = new Vector3(10, 0, 5), CarRotation = parked });
        game.Frames();
        var player = game.Find("Player");
        var car = game.Find("Car");
        var vehicle = game.Get<VehicleController>("Car");
        vehicle.KeepEngineRunning = keepEngine;

        Assert.True(vehicle.TryTakeIn(player));
        Assert.Same(car, player.Parent);
        // The player sits at the car's own origin as its child, and so is carried along while
        // hidden.
        Assert.Equal(Vector3.Zero, player.LocalPosition);
        Assert.False(player.ActiveSelf);
        Assert.True(game.IsActive("CarCamera"));
        Assert.True(game.IsActive("Dashboard"));
        Assert.Same(game.Get<Camera>("CarCamera"), game.App.Cameras.Current);
        Assert.True(vehicle.EngineRunning);
        Assert.True(vehicle.AcceptsInput);
        Assert.Same(player, vehicle.Occupant);
        // Refused, since the seat is taken.
        Assert.False(vehicle.TryTakeIn(player));

        int asked = 0;
        // Always says yes and counts how often it is asked. A count of zero after 0.95 s shows
        // that the question is not even put during the wait of about a second.
        vehicle.ExitRequested = () => { asked++; return true; };
        game.Seconds(0.95);
        Assert.Same(car, player.Parent);
        Assert.Equal(0, asked);
        // Asking directly does not get round the wait either.
        Assert.False(vehicle.TryTakeOut());

        // Brings the time since getting in to 1.05 s, just past the wait, and the yes above then
        // lets the player out without a further call.
        game.Seconds(0.1);
        Assert.Null(player.Parent);
        Assert.True(player.ActiveInHierarchy);
        // Facing +X, the car has its left side towards +Z, so 5 + 3 = 8.
        AssertNear(new Vector3(10, 0, 8), player.Position, "three metres to the car's left");
        // The car's slope of 5 degrees must not pass on to the player; only its heading does.
        AssertNear(Vector3.UnitY, player.Up, "standing upright");
        Assert.InRange(player.Yaw, 89.9f, 90.1f);
        Assert.False(game.IsActive("CarCamera"));
        Assert.False(game.IsActive("Dashboard"));
        Assert.Same(game.Get<Camera>("FollowCam"), game.App.Cameras.Current);
        Assert.Equal(keepEngine, vehicle.EngineRunning);
        Assert.Null(vehicle.Occupant);
        // AcceptsInput is read only after one more frame has run.
        game.Frames();
        Assert.False(vehicle.AcceptsInput);

        // Straight back in is refused until the wait after getting out is over too.
        vehicle.ExitRequested = null;
        Assert.False(vehicle.TryTakeIn(player));
        game.Seconds(1.0);
        Assert.True(vehicle.TryTakeIn(player));
    }

    /// <summary>
    /// Each row gives the player's place and yaw, whether the game says yes, and whether the player
    /// ends up inside. The car stands at the origin and is 2 wide, so its side is at x = 1; a yaw
    /// of -90 looks along -X, straight at it. The reach ends somewhere between the player standing
    /// at 2.5 and at 3.5.
    /// </summary>
    public static TheoryData<string, Vector3, float, bool, bool> EntryCases => new()
    {
        { "facing the car and asking", new Vector3(2.5f, 0, 0), -90, true, true },
        { "facing the car, not asking", new Vector3(2.5f, 0, 0), -90, false, false },
        { "facing away and asking", new Vector3(2.5f, 0, 0), 90, true, false },
        { "out of reach and asking", new Vector3(3.5f, 0, 0), -90, true, false },
    };

    [Theory]
    [MemberData(nameof(EntryCases))]
    public void The_entry_check_gets_the_player_in_only_when_looking_at_the_car_and_asked(
        string why, Vector3 playerAt, float playerYaw, bool asking, bool getsIn)
    {
        using var game = Start(new Layout(playerAt, playerYaw, Vector3.Zero, Quaternion.Identity));
        var check = game.Get<VehicleEntryCheck>("Player");
        var vehicle = game.Get<VehicleController>("Car");
        bool inReach = false;
        // The car in reach is noted inside the callback, at the moment the question is put. If it
        // is never put, inReach stays false, which is what the last two rows expect.
        check.EnterRequested = () => { inReach = check.VehicleInReach == vehicle; return asking; };

        game.Frames(2);

        Assert.True((vehicle.Occupant is not null) == getsIn, why);
        Assert.True(game.IsActive("Player") != getsIn, why);
        // The game is asked only while a car is in reach, so its prompt never fires at thin air.
        bool expectAsked = playerYaw < 0 && playerAt.X < 3;
        // Holds for the first two rows, so the player who declines must have been asked as well.
        Assert.True(inReach == expectAsked, why);
    }

    // ------------------------------------------------------------------ driving

    private static (HeadlessGame Game, GameObject Car, VehicleController Vehicle) InCar(Action<Scene>? extra = null)
    {
        // The player starts 20 away and is seated by a direct call: TryTakeIn does not ask for
        // nearness or facing, which are left to the entry check. The first frame runs before that
        // call. The caller owns the returned game and has to dispose it.
        var game = Start(new Layout(new Vector3(-20, 0, 0), 0, Vector3.Zero, Quaternion.Identity, extra));
        game.Frames();
        var vehicle = game.Get<VehicleController>("Car");
        Assert.True(vehicle.TryTakeIn(game.Find("Player")));
        return (game, game.Find("Car"), vehicle);
    }

    [Fact]
    public void Throttle_drives_forward_up_to_top_speed_and_a_wall_stops_the_car()
    {
        var (game, car, vehicle) = InCar(s => Wall(s, "Wall", new Vector3(0, 0, 40), new Vector3(20, 2, 0.3f)));
        using var _ = game;
        var body = game.Get<Rigidbody>("Car");

        game.KeyDown(Key.W);
        game.Seconds(1);
        Assert.True(car.Position.Z > 2, $"z {car.Position.Z}");
        // The body's velocity and the controller's own speed must agree, with all of the motion
        // along +Z.
        Assert.True(body.Velocity.Z > 5 && MathF.Abs(body.Velocity.Z - vehicle.Speed) < 0.01f, $"velocity {body.Velocity}");
        AssertNear(Vector3.Zero, body.Velocity with { Z = 0 });

        game.Seconds(2);
        // Three seconds in, the car must be at its top speed and not yet at the wall.
        Assert.Equal(16, vehicle.Speed, 3);

        game.Seconds(3);
        // The wall's face is at z = 39.85 and the car's nose 2 ahead of its middle.
        Assert.InRange(car.Position.Z, 37.8f, 37.86f);
        // W is still held, so the wall has to bring the speed itself to zero, not only stop the
        // position.
        Assert.Equal(0, vehicle.Speed);
        AssertNear(Vector3.Zero, body.Velocity);
        Assert.Equal(0, car.Position.X, 3);
        game.KeyUp(Key.W);
    }

    public static TheoryData<string, Key[], int, int> SteeringCases => new()
    {
        // pedal and steering keys, then which way the heading and the car go
        { "steering at a standstill", [Key.A], 0, 0 },
        { "forwards, steering right", [Key.W, Key.D], 1, 1 },
        { "forwards, steering left", [Key.Up, Key.Left], -1, 1 },
        { "reversing, steering right", [Key.S, Key.D], -1, -1 },
        { "reversing, steering left", [Key.Down, Key.A], 1, -1 },
    };

    [Theory]
    [MemberData(nameof(SteeringCases))]
    public void Steering_turns_with_speed_and_flips_in_reverse(string why, Key[] keys, int turnSign, int travelSign)
    {
        var (game, car, vehicle) = InCar();
        using var _ = game;

        foreach (var key in keys) game.KeyDown(key);
        // After one second the turning car has not yet come round, so the sign of its z still
        // tells forwards from backwards.
        game.Seconds(1);

        // Rounding first makes a yaw below about 0.05 count as 0, which the standstill row needs.
        Assert.True(MathF.Sign(MathF.Round(car.Yaw, 1)) == turnSign, $"{why}: yaw {car.Yaw}");
        float along = Vector3.Dot(car.Position, Vector3.UnitZ);
        Assert.True(MathF.Sign(MathF.Round(along, 2)) == travelSign, $"{why}: moved to {car.Position}");
        // Reverse is held to 5 at most, forwards to 16.
        Assert.InRange(vehicle.Speed, -5f, 16f);
        AssertNear(Vector3.UnitY, car.Up, why);
    }

    public static TheoryData<string, float, float, float, int, int> PadDrives => new()
    {
        // right trigger, left trigger, left stick across; then which way the heading and the car go
        { "gas with the wheel right", 1, 0, 1, 1, 1 },
        { "gas with the wheel left", 1, 0, -1, -1, 1 },
        { "brake held from a standstill backs up, the wheel right", 0, 1, 1, -1, -1 },
        { "the stick alone at a standstill", 0, 0, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(PadDrives))]
    public void The_pads_triggers_are_the_pedals_and_its_left_stick_the_wheel(string why, float gas, float brake, float wheel, int turnSign, int travelSign)
    {
        var (game, car, vehicle) = InCar();
        using var _ = game;

        // PadStick also names the side for a trigger: the right one is the gas, the left one the
        // brake.
        game.Trigger(PadStick.Right, gas);
        game.Trigger(PadStick.Left, brake);
        game.Stick(PadStick.Left, wheel, 0);
        game.Seconds(1);

        Assert.True(MathF.Sign(MathF.Round(car.Yaw, 1)) == turnSign, $"{why}: yaw {car.Yaw}");
        Assert.True(MathF.Sign(MathF.Round(car.Position.Z, 2)) == travelSign, $"{why}: moved to {car.Position}");
    }

    [Fact]
    public void A_trigger_and_stick_pressed_part_way_give_part_of_the_gas_and_the_lock()
    {
        // Each run has a world of its own, so the second does not start with the speed or heading
        // of the first.
        float Run(float gas, float wheel, out float speed)
        {
            var (game, car, vehicle) = InCar();
            using var _ = game;
            game.Trigger(PadStick.Right, gas);
            game.Stick(PadStick.Left, wheel, 0);
            game.Seconds(1);
            speed = vehicle.Speed;
            return car.Yaw;
        }
        float fullYaw = Run(1, 1, out float fullSpeed);
        float halfYaw = Run(0.6f, 0.6f, out float halfSpeed);
        // The bounds are wide on purpose: they only tell a graded pedal from one that is either on
        // or off.
        Assert.InRange(halfSpeed, 0.3f * fullSpeed, 0.7f * fullSpeed);
        // A car at rest does not turn, so the yaw depends on the speed as well as the wheel. Less
        // of both shrinks it twice over, hence the lower floor than for the speed.
        Assert.InRange(halfYaw, 0.05f * fullYaw, 0.8f * fullYaw);
    }

    /// <summary>
    /// InCar meets every condition for driving, and each later row takes one away. The last row
    /// hides the walking panel, so that W does not walk the player who got out, and lets 1.1 s pass
    /// to outlast the wait.
    /// </summary>
    public static TheoryData<string, Action<HeadlessGame, VehicleController>, bool> DriveGates => new()
    {
        { "in, everything shown", (_, _) => { }, true },
        { "in, keyboard's control panel hidden", (g, _) => g.Find("Canvas/CarPanel").SetActive(false), false },
        { "in, driving setup hidden", (g, _) => g.Find("DriveSetup").SetActive(false), false },
        { "in, car kinematic", (g, _) => g.Get<Rigidbody>("Car").IsKinematic = true, false },
        { "nobody in", (g, v) => { g.Find("Canvas/WalkPanel").SetActive(false); v.ExitRequested = () => true; g.Seconds(1.1); }, false },
    };

    [Theory]
    [MemberData(nameof(DriveGates))]
    public void The_car_drives_only_with_the_player_in_and_its_setup_shown(string why, Action<HeadlessGame, VehicleController> arrange, bool moves)
    {
        var (game, car, vehicle) = InCar();
        using var _ = game;
        arrange(game, vehicle);
        // Read after arranging, because the last row lets time pass first.
        var start = car.Position;

        game.HoldKey(Key.W, 60);
        game.Frames();

        Assert.True((Vector3.Distance(start, car.Position) > 1) == moves, $"{why}: moved to {car.Position}");
        // Exactly zero: a car that may not drive must not be left creeping.
        if (!moves) Assert.Equal(Vector3.Zero, game.Get<Rigidbody>("Car").Velocity);
    }

    [Fact]
    public void The_on_screen_gas_button_drives_and_the_chase_camera_follows_behind()
    {
        var (game, car, vehicle) = InCar();
        using var _ = game;

        // No key is pressed here; the button alone has to act as the pedal.
        game.HoldWidget("Canvas/CarPanel/Gas", 60);
        Assert.True(car.Position.Z > 2, $"z {car.Position.Z}");

        var chase = game.Find("CarCamera").Position;
        // The camera must trail by more than 5 along the car's heading and stand above 2. As the
        // car drives straight, its x has to match the car's to two decimals.
        Assert.True(chase.Z < car.Position.Z - 5 && chase.Y > 2, $"chase camera at {chase}");
        Assert.Equal(car.Position.X, chase.X, 2);
        Assert.True(vehicle.AcceptsInput);
    }
}
