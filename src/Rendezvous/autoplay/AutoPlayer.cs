using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;

namespace Rendezvous.Autoplay;

/// <summary>
/// Plays the stored level to a chosen ending the way a person would: it holds and releases keys
/// and presses the on-screen buttons, and it only looks at the world (where things stand, what the
/// screen shows). It walks round houses, fences and trees, drives the car on the roads and in
/// through the car park's gap, reads the chat to the end and picks the answer for its ending.
/// Call <see cref="BeforeFrame"/> before every frame; it reports each stage with its time.
/// </summary>
public sealed partial class AutoPlayer : BotBase
{
    private int _startFrame;
    private LevelData? _data;

    private GameObject _player = null!;
    private FollowCamera? _camera;
    private GameObject? _car;
    private VehicleController? _vehicle;
    private GameObject[] _goals = [];

    private Walker? _walker;
    private Driver? _driver;

    public AutoPlayer(int ending) : base(ending) { }

    /// <summary>Where the player woke up: "bed", "sofa" or "mat".</summary>
    public string SleepSpot { get; private set; } = "";

    // The step beside the seconds lets runs at different frame rates be compared exactly.
    protected override string At => base.At + $" (step {Game.Time.FrameCount - _startFrame})";
    protected override bool Driving => _vehicle?.Occupant is not null;
    protected override GameObject? Player => _player;

    protected override string FailureDetail() =>
        _car is null ? "" : $", car at ({_car.Position.X:0.0}, {_car.Position.Z:0.0}) heading {_car.Yaw:0}";

    protected override void Play()
    {
        switch (Stage)
        {
            case BotStage.Wake: Wake(); break;
            case BotStage.ToClothes: ToClothes(); break;
            case BotStage.ToCar: ToCar(); break;
            case BotStage.Driving: Drive(); break;
            case BotStage.GettingOut: GetOut(); break;
            case BotStage.ToCarPark: ToCarPark(); break;
            case BotStage.ToMeet: ToMeet(); break;
        }
    }

    // ---------------------------------------------------------------- the stages

    protected override void Begin(App app)
    {
        _startFrame = app.Time.FrameCount;
        _data = LevelContent.LoadDefault(app.Log).FirstOrDefault(l => l.Number == Level);
        _player = app.Find("Player")!;
        _camera = _player.FindChild("PlayerCamera")?.GetComponent<FollowCamera>();
        _car = app.Find($"World/LevelGroups/Level{Level}/Car");
        _vehicle = _car?.GetComponent<VehicleController>();
        var goals = app.Find($"World/LevelGroups/Level{Level}/Goals");
        _goals = goals is null ? [] : new[] { "ClothesGoal", "CarGoal", "CarParkGoal", "MeetGoal" }.Select(n => goals.FindChild(n)!).ToArray();
        Enter(BotStage.Wake);
    }

    private static string WhereAsleep(App app)
    {
        foreach (var name in new[] { "SleeperUnderBlanket", "SleeperCurledUp" })
        {
            var sleeper = app.Find("World/" + name);
            if (sleeper is null || !sleeper.ActiveSelf) continue;
            string best = "";
            float bestDistance = float.MaxValue;
            foreach (var (spot, label) in new[] { ("SleepSpotBed", "bed"), ("SleepSpotSofa", "sofa"), ("SleepSpotMat", "mat") })
            {
                var s = app.Find("World/Home/" + spot);
                if (s is null) continue;
                float d = Vector3.Distance(s.Position, sleeper.Position);
                if (d < bestDistance) { bestDistance = d; best = label; }
            }
            return best;
        }
        return "unknown spot";
    }

    protected override void OnEnter()
    {
        _walker = null;
        _driver = null;
    }

    private void Wake()
    {
        if (SleepSpot.Length == 0)
        {
            // The sleeper is laid down when the scene's components start, a frame after the scene is made.
            if (Now < 0.05) return;
            SleepSpot = WhereAsleep(Game);
            Say($"level {Level}, ending {Ending}: asleep on the {SleepSpot}" + (UsePad ? ", playing with the pad" : ""));
        }
        PressAlarm();
        if (_player.ActiveSelf && Shown("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel"))
        {
            Say($"up at {At}");
            Enter(BotStage.ToClothes);
        }
    }

    private bool GoalLit(int i) => i < _goals.Length && _goals[i].ActiveSelf;

    private void ToClothes()
    {
        if (Shown("Canvas/GamePlayPanel/PlayControls/ClothChangeButton"))
        {
            Press("Canvas/GamePlayPanel/PlayControls/ClothChangeButton");
            return;
        }
        if (!GoalLit(0) && GoalLit(1))
        {
            Say($"dressed at {At}");
            Enter(BotStage.ToCar);
            return;
        }
        Walk(_goals[0].Position, "the dressing booth");
    }

    private void ToCar()
    {
        if (_car is not null && _player.Parent == _car)
        {
            Say($"in the car at {At}");
            Enter(BotStage.Driving);
            return;
        }
        if (_car is null && GoalLit(2))
        {
            Say($"at the bus stop at {At}");
            Enter(BotStage.ToCarPark);
            return;
        }
        if (_car is null) { Walk(_goals[1].Position, "the bus stop"); return; }
        if (!Shown("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel"))
        {
            // In the car's zone walking is off while the car takes the player in; it must not stay off.
            if (_waitingAtCarSince < 0) _waitingAtCarSince = Now;
            if (Now - _waitingAtCarSince > 3) Fail("standing at the car, neither walking nor in it");
            return;
        }
        _waitingAtCarSince = -1;
        // The nearer door.
        var left = _car.Position - _car.Right * 2f;
        var right = _car.Position + _car.Right * 2f;
        var door = Vector3.Distance(left, _player.Position) <= Vector3.Distance(right, _player.Position) ? left : right;
        Walk(door, "the car");
    }

    private double _waitingAtCarSince = -1;

    private void Drive()
    {
        if (_car is null || _vehicle is null) { Fail("no car to drive"); return; }
        var setup = _car.FindChild("CarController");
        if (setup is not null && !setup.ActiveSelf)
        {
            Say($"parked at {At}");
            Enter(BotStage.GettingOut);
            return;
        }
        _driver ??= new Driver(this);
        _driver.Step();
    }

    private void GetOut()
    {
        if (_player.ActiveSelf && _player.Parent is null && Shown("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel") && GoalLit(3))
        {
            Say($"out of the car at {At}");
            Enter(BotStage.ToMeet);
            return;
        }
        if (Now - StageStart > 4) Fail("out of the car but cannot walk");
    }

    private void ToCarPark()
    {
        if (GoalLit(3) && !GoalLit(2))
        {
            Say($"at the car park at {At}");
            Enter(BotStage.ToMeet);
            return;
        }
        Walk(_goals[2].Position, "the car park");
    }

    private void ToMeet()
    {
        if (Met()) return;
        Walk(_goals[3].Position, "the meeting point");
    }
}
