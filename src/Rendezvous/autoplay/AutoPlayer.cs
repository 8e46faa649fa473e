using System.Globalization;
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Autoplay;

/// <summary>
/// Plays the stored level to a chosen ending the way a person would: it holds and releases keys
/// and presses the on-screen buttons, and it only looks at the world (where things stand, what the
/// screen shows). It walks round houses, fences and trees, drives the car on the roads and in
/// through the car park's gap, reads the chat to the end and picks the answer for its ending.
/// Call <see cref="BeforeFrame"/> before every frame; it reports each stage with its time.
/// </summary>
public sealed class AutoPlayer : IPlayBot
{
    public const int Success = 0;
    public const int Stuck = 1;
    /// <summary>Game seconds a bot waits for the level to come up (the loading screen and its ad included).</summary>
    public const double DefaultWaitLimit = 60;

    private enum Stage { Waiting, Wake, ToClothes, ToCar, Driving, GettingOut, ToCarPark, ToMeet, Chat, Outcome, Done }

    private readonly int _ending;
    private readonly HashSet<Key> _held = new();
    private readonly List<string> _log = new();
    private Stage _stage = Stage.Waiting;
    private App? _app;
    private int _level;
    private LevelData? _data;
    private double _start;
    private int _startFrame;
    private double _stageStart;
    private double _lastPress = double.NegativeInfinity;
    private double _firstFrame = double.NaN;

    private GameObject _player = null!;
    private FollowCamera? _camera;
    private GameObject? _car;
    private VehicleController? _vehicle;
    private GameObject[] _goals = [];

    private Walker? _walker;
    private Driver? _driver;

    /// <summary>Plays with the gamepad's sticks and triggers instead of the keys, as a player on the sofa does.</summary>
    public bool UsePad { get; init; }

    public AutoPlayer(int ending)
    {
        if (ending is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(ending), "an ending is 1, 2 or 3");
        _ending = ending;
    }

    public bool Finished => _stage == Stage.Done;
    public int ExitCode { get; private set; } = Stuck;
    /// <summary>Seconds from the start of the level to the chat opening; NaN until then.</summary>
    public double MeetTime { get; private set; } = double.NaN;
    /// <summary>Seconds left on the level's clock when the ending's outcome arrived; NaN until then.</summary>
    public double TimeLeft { get; private set; } = double.NaN;
    /// <summary>Where the player woke up: "bed", "sofa" or "mat".</summary>
    public string SleepSpot { get; private set; } = "";
    public string? Failure { get; private set; }
    public IReadOnlyList<string> Lines => _log;
    /// <summary>Game seconds from the bot's first frame after which it gives up even if the clock never ran out.</summary>
    public double GiveUpAfter { get; set; } = 400;
    /// <summary>Game seconds the bot waits for the level to come up before it gives up.</summary>
    public double WaitLimit { get; set; } = DefaultWaitLimit;

    private double Now => _app!.Time.PreciseTime - _start;
    // The step beside the seconds lets runs at different frame rates be compared exactly.
    private string At => Now.ToString("0.0", CultureInfo.InvariantCulture) + $" s (step {_app!.Time.FrameCount - _startFrame})";

    private void Say(string line)
    {
        _log.Add(line);
        _app!.Log.Info("autoplay: " + line);
    }

    /// <summary>Looks at the screen and sets this frame's keys and presses. Runs before the frame.</summary>
    public void BeforeFrame(App app)
    {
        _app = app;
        foreach (var key in _held) app.Input.SetKey(key, false);
        _held.Clear();
        if (UsePad) PadHands.LetGo(app.Input);
        if (_stage == Stage.Done) return;
        if (double.IsNaN(_firstFrame)) _firstFrame = app.Time.PreciseTime;
        double sinceFirst = app.Time.PreciseTime - _firstFrame;

        if (_stage == Stage.Waiting)
        {
            if (app.Scenes.Current?.Name != SceneNames.GamePlay || app.Find("Canvas/GamePlayPanel/AlarmButton") is null)
            {
                // A first scene that is not the level, or a level that never came up, must not keep the bot waiting for good.
                if (sinceFirst > WaitLimit)
                {
                    _start = _firstFrame;
                    string scene = app.Scenes.Current?.Name ?? "no scene";
                    Fail(scene == SceneNames.GamePlay
                        ? $"waited {sinceFirst:0} s for the level to come up; GamePlay shows no alarm"
                        : $"waited {sinceFirst:0} s for the level; the scene is {scene}, not GamePlay");
                }
                return;
            }
            Begin(app);
        }

        if (sinceFirst > GiveUpAfter) { Fail("the bot gave up"); return; }
        if (_stage < Stage.Outcome && Shown("Canvas/GameOverPanel"))
        {
            Fail("the clock ran out");
            return;
        }

        switch (_stage)
        {
            case Stage.Wake: Wake(); break;
            case Stage.ToClothes: ToClothes(); break;
            case Stage.ToCar: ToCar(); break;
            case Stage.Driving: Drive(); break;
            case Stage.GettingOut: GetOut(); break;
            case Stage.ToCarPark: ToCarPark(); break;
            case Stage.ToMeet: ToMeet(); break;
            case Stage.Chat: Chat(); break;
            case Stage.Outcome: Outcome(); break;
        }
        if (UsePad)
        {
            PadHands.Play(app.Input, _held, driving: _vehicle?.Occupant is not null);
            if (_padPress != PadButton.None) app.Input.SetPadButton(_padPress, true);
            _padPress = PadButton.None;
            _held.Clear();
        }
        foreach (var key in _held) app.Input.SetKey(key, true);
    }

    // ---------------------------------------------------------------- the stages

    private void Begin(App app)
    {
        _start = app.Time.PreciseTime;
        _startFrame = app.Time.FrameCount;
        _level = app.Store.GetInt(Preferences.LevelKey);
        _data = LevelContent.LoadDefault(app.Log).FirstOrDefault(l => l.Number == _level);
        _player = app.Find("Player")!;
        _camera = _player.FindChild("PlayerCamera")?.GetComponent<FollowCamera>();
        _car = app.Find($"World/LevelGroups/Level{_level}/Car");
        _vehicle = _car?.GetComponent<VehicleController>();
        var goals = app.Find($"World/LevelGroups/Level{_level}/Goals");
        _goals = goals is null ? [] : new[] { "ClothesGoal", "CarGoal", "CarParkGoal", "MeetGoal" }.Select(n => goals.FindChild(n)!).ToArray();
        Enter(Stage.Wake);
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

    private void Enter(Stage stage)
    {
        _stage = stage;
        _stageStart = Now;
        _walker = null;
        _driver = null;
    }

    private void Wake()
    {
        if (SleepSpot.Length == 0)
        {
            // The sleeper is laid down when the scene's components start, a frame after the scene is made.
            if (Now < 0.05) return;
            SleepSpot = WhereAsleep(_app!);
            Say($"level {_level}, ending {_ending}: asleep on the {SleepSpot}" + (UsePad ? ", playing with the pad" : ""));
        }
        if (Shown("Canvas/GamePlayPanel/AlarmButton") && Now - _lastPress > 0.5) Press("Canvas/GamePlayPanel/AlarmButton");
        if (_player.ActiveSelf && Shown("Canvas/GamePlayPanel/PlayControls/PlayerMovementPanel"))
        {
            Say($"up at {At}");
            Enter(Stage.ToClothes);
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
            Enter(Stage.ToCar);
            return;
        }
        Walk(_goals[0].Position, "the dressing booth");
    }

    private void ToCar()
    {
        if (_car is not null && _player.Parent == _car)
        {
            Say($"in the car at {At}");
            Enter(Stage.Driving);
            return;
        }
        if (_car is null && GoalLit(2))
        {
            Say($"at the bus stop at {At}");
            Enter(Stage.ToCarPark);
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
            Enter(Stage.GettingOut);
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
            Enter(Stage.ToMeet);
            return;
        }
        if (Now - _stageStart > 4) Fail("out of the car but cannot walk");
    }

    private void ToCarPark()
    {
        if (GoalLit(3) && !GoalLit(2))
        {
            Say($"at the car park at {At}");
            Enter(Stage.ToMeet);
            return;
        }
        Walk(_goals[2].Position, "the car park");
    }

    private void ToMeet()
    {
        if (ChatPanel() is { ActiveInHierarchy: true })
        {
            MeetTime = Now;
            Say($"at the meeting point at {At}");
            Enter(Stage.Chat);
            return;
        }
        Walk(_goals[3].Position, "the meeting point");
    }

    private GameObject? _chatPanel;

    private GameObject? ChatPanel()
    {
        if (_chatPanel is { IsDestroyed: false }) return _chatPanel;
        var canvas = _app!.Find("Canvas");
        return _chatPanel = canvas is null ? null : FindDeep(canvas, $"ChatPanel{_level}");
    }

    private static GameObject? FindDeep(GameObject root, string name)
    {
        foreach (var child in root.Children)
        {
            if (child.Name == name) return child;
            if (FindDeep(child, name) is { } found) return found;
        }
        return null;
    }

    private void Chat()
    {
        var panel = ChatPanel();
        if (panel is null || !panel.ActiveInHierarchy)
        {
            Enter(Stage.Outcome);
            return;
        }
        // A reader's pace: one press every half second.
        if (Now - _lastPress < 0.5) return;
        var next = panel.FindChild("NextButton");
        if (next is not null && next.ActiveInHierarchy)
        {
            Press(next.Path);
            return;
        }
        var answer = panel.FindChild($"AnswerEnding{_ending}") ?? panel.FindChild($"Answer{_ending}");
        if (answer is not null && answer.ActiveInHierarchy && Press(answer.Path))
        {
            Say($"answered for ending {_ending} at {At}");
            Enter(Stage.Outcome);
        }
        else if (Now - _stageStart > 30) Fail("the chat shows no answer to pick");
    }

    private void Outcome()
    {
        bool won = Shown("Canvas/LevelCompletePanel"), lost = Shown("Canvas/GameOverPanel");
        if (!won && !lost)
        {
            if (Now - _stageStart > 90) Fail("no outcome after the answer");
            return;
        }
        double left = TimeOnClock();
        bool wanted = _ending == 1 ? won && !lost : lost && !won;
        if (!wanted || left <= 0)
        {
            Fail(left <= 0 ? "the clock ran out during the closing scene" : $"the wrong outcome ({(won ? "won" : "lost")})");
            return;
        }
        TimeLeft = left;
        ExitCode = Success;
        Say($"{(won ? "won" : "lost")} as ending {_ending} asks at {At}, {left.ToString("0.0", CultureInfo.InvariantCulture)} s left");
        _stage = Stage.Done;
    }

    private double TimeOnClock()
    {
        var manager = GameManager.instance;
        return manager is not null && _level >= 1 && _level <= manager.LevelTime.Length ? manager.LevelTime[_level - 1] : 0;
    }

    private void Fail(string why)
    {
        Failure = $"stuck in stage {_stage} at {At}: {why}";
        if (_player is { } player) Failure += $"; player at ({player.Position.X:0.0}, {player.Position.Z:0.0})";
        if (_car is not null) Failure += $", car at ({_car.Position.X:0.0}, {_car.Position.Z:0.0}) heading {_car.Yaw:0}";
        _app!.Log.Error("autoplay: " + Failure);
        _log.Add(Failure);
        ExitCode = Stuck;
        _stage = Stage.Done;
    }

    // ---------------------------------------------------------------- input

    private bool Shown(string path) => _app!.Find(path)?.ActiveInHierarchy ?? false;

    private bool Press(string path)
    {
        _lastPress = Now;
        var button = _app!.Find(path)?.GetComponent<Button>();
        if (UsePad && button is { IsActiveAndEnabled: true, Interactable: true } && button.PadShortcut != PadButton.None)
        {
            // On the pad a button is pressed with its pad button; that lands in the coming frame.
            _padPress = button.PadShortcut;
            return true;
        }
        return button is not null && button.Click();
    }

    private PadButton _padPress;

    private void Hold(Key key) => _held.Add(key);

    // ---------------------------------------------------------------- walking

    private void Walk(Vector3 goal, string what)
    {
        if (_walker is null || Vector3.Distance(_walker.Goal, goal) > 0.5f) _walker = new Walker(this, goal, what);
        _walker.Step();
    }

    /// <summary>The ground the bot plans over: every goal and road with room around them.</summary>
    private (float MinX, float MinZ, float MaxX, float MaxZ) Bounds()
    {
        float minX = -15, minZ = -15, maxX = 15, maxZ = 15;
        void Take(Vector3 p) { minX = MathF.Min(minX, p.X); minZ = MathF.Min(minZ, p.Z); maxX = MathF.Max(maxX, p.X); maxZ = MathF.Max(maxZ, p.Z); }
        foreach (var g in _goals) Take(g.Position);
        if (_data is not null)
        {
            foreach (var r in _data.Town.Roads) { Take(new Vector3(r.Area.MinX, 0, r.Area.MinZ)); Take(new Vector3(r.Area.MaxX, 0, r.Area.MaxZ)); }
            foreach (var m in _data.MeetPoints) Take(m.Spot.Position);
        }
        return (minX - 25, minZ - 25, maxX + 25, maxZ + 25);
    }

    private bool IsUnder(GameObject go, GameObject? ancestor)
    {
        if (ancestor is null) return false;
        for (var n = go; n is not null; n = n.Parent) if (n == ancestor) return true;
        return false;
    }

    /// <summary>Walks a planned path with the keys, turning the camera with Q and E so that W leads the way.</summary>
    private sealed class Walker
    {
        private const float Reach = 0.6f;
        private readonly AutoPlayer _bot;
        private readonly string _what;
        private NavGrid _grid = null!;
        private List<Vector3> _path = new();
        private int _index;
        private float _best = float.MaxValue;
        private double _bestAt;
        private int _replans;
        private double _sidestepUntil = -1;
        private int _sidestepSign = 1;

        public Walker(AutoPlayer bot, Vector3 goal, string what)
        {
            _bot = bot;
            Goal = goal;
            _what = what;
            Plan();
        }

        public Vector3 Goal { get; }

        private void Plan()
        {
            var b = _bot.Bounds();
            var player = _bot._player;
            _grid = NavGrid.Build(_bot._app!.Physics, b.MinX, b.MinZ, b.MaxX, b.MaxZ, 0.25f, 0.6f, 0f,
                c => _bot.IsUnder(c.GameObject, player));
            var from = player.Position;
            var path = _grid.FindPath(from, Goal);
            _path = path is null ? new List<Vector3> { Goal } : _grid.Straighten(path);
            _path.Add(Goal);
            _index = 0;
            _best = float.MaxValue;
            _bestAt = _bot.Now;
            if (path is null) _bot._app!.Log.Warning($"autoplay: no way found to {_what}; walking straight at it");
        }

        public void Step()
        {
            var p = _bot._player.Position with { Y = 0 };
            while (_index < _path.Count - 1 && Vector3.Distance(p, _path[_index] with { Y = 0 }) < Reach) { _index++; _best = float.MaxValue; }
            var target = _path[_index] with { Y = 0 };
            float distance = Vector3.Distance(p, target);
            if (distance < _best - 0.1f) { _best = distance; _bestAt = _bot.Now; }
            else if (_bot.Now - _bestAt > 1.5)
            {
                // No headway: look again from here, and step aside once in a while.
                _replans++;
                if (_replans % 2 == 0) { _sidestepUntil = _bot.Now + 0.6; _sidestepSign = -_sidestepSign; }
                Plan();
                return;
            }

            var direction = target - p;
            if (_bot.Now < _sidestepUntil) direction = Vector3.Transform(direction, Quaternion.CreateFromAxisAngle(Vector3.UnitY, _sidestepSign * MathF.PI / 2));
            if (direction.LengthSquared() < 1e-4f) return;
            float want = Turn.Heading(direction);
            float yaw = _bot._camera?.Yaw ?? 0;
            float relative = Turn.Wrap(want - yaw);
            // The camera swings round to look where the walk goes, as a player steers with the view.
            if (relative > 8) _bot.Hold(Key.E);
            else if (relative < -8) _bot.Hold(Key.Q);
            int sector = (int)MathF.Round(relative / 45f);
            switch ((sector + 8) % 8)
            {
                case 0: _bot.Hold(Key.W); break;
                case 1: _bot.Hold(Key.W); _bot.Hold(Key.D); break;
                case 2: _bot.Hold(Key.D); break;
                case 3: _bot.Hold(Key.S); _bot.Hold(Key.D); break;
                case 4: _bot.Hold(Key.S); break;
                case 5: _bot.Hold(Key.S); _bot.Hold(Key.A); break;
                case 6: _bot.Hold(Key.A); break;
                case 7: _bot.Hold(Key.W); _bot.Hold(Key.A); break;
            }
        }
    }

    // ---------------------------------------------------------------- driving

    /// <summary>Drives a planned path along the roads: pure pursuit for the wheel, the bends ahead for the speed.</summary>
    private sealed class Driver
    {
        private readonly AutoPlayer _bot;
        private NavGrid _grid = null!;
        private List<Vector3> _path = new();
        private int _closest;
        private double _slowSince = -1;
        private double _reverseUntil = -1;
        private int _reverseSteer;
        private int _recoveries;
        private float _steerCarry;
        private double _lastReset = double.NegativeInfinity;
        private float _bestLeft = float.MaxValue;
        private double _bestLeftAt;

        public Driver(AutoPlayer bot)
        {
            _bot = bot;
            Plan();
        }

        private Vector3 Target
        {
            get
            {
                var park = _bot._data?.CarPark ?? new Spot(_bot._goals[2].Position.X, _bot._goals[2].Position.Z, 0);
                return park.ToWorld(0, 0);
            }
        }

        private void Plan()
        {
            var b = _bot.Bounds();
            var car = _bot._car!;
            _grid = NavGrid.Build(_bot._app!.Physics, b.MinX, b.MinZ, b.MaxX, b.MaxZ, 0.5f, 1.4f, 0.05f,
                c => _bot.IsUnder(c.GameObject, car));
            // Roads first: the grass is there to get onto them and off them.
            _grid.FillCost(5f);
            if (_bot._data is { } data)
            {
                foreach (var r in data.Town.Roads) _grid.SetCost(r.Area.MinX, r.Area.MinZ, r.Area.MaxX, r.Area.MaxZ, 1f);
                var lot = data.CarParkLot;
                _grid.SetCost(lot.MinX, lot.MinZ, lot.MaxX, lot.MaxZ, 1f);
                var way = TownGeometry.Bounds(data.CarPark, -3, 3, -TownGeometry.LotHalfDepth - 8, 0);
                _grid.SetCost(way.MinX, way.MinZ, way.MaxX, way.MaxZ, 1f);
            }
            var path = Approach(_bot._data) is { } approach && _grid.FindPath(car.Position, approach) is { } toGap
                ? Straight(toGap, Target)
                : _grid.FindPath(car.Position, Target);
            _path = path ?? new List<Vector3> { car.Position, Target };
            if (path is null) _bot._app!.Log.Warning("autoplay: no road found to the car park; driving straight at it");
            _closest = 0;
            _bestLeft = float.MaxValue;
            _bestLeftAt = _bot.Now;
        }

        /// <summary>
        /// A point out on the street square in front of the car park's gap: the car comes to it
        /// first and drives in from there straight, as a driver lines up on a narrow gate rather
        /// than cutting the corner into the fence beside it.
        /// </summary>
        private static Vector3? Approach(LevelData? data) =>
            data is null ? null : data.CarPark.ToWorld(0, -TownGeometry.LotHalfDepth - ApproachDistance);

        private const float ApproachDistance = 6f;

        /// <summary>The path on to its end, then on in a straight line to a goal, a metre a point.</summary>
        private static List<Vector3> Straight(List<Vector3> path, Vector3 goal)
        {
            var from = path[^1];
            float length = Vector3.Distance(from, goal);
            for (float t = 1f; t < length; t += 1f) path.Add(Vector3.Lerp(from, goal, t / length));
            path.Add(goal);
            return path;
        }

        private float Left(int from)
        {
            float sum = 0;
            for (int i = from; i < _path.Count - 1; i++) sum += Vector3.Distance(_path[i], _path[i + 1]);
            return sum;
        }

        public void Step()
        {
            var car = _bot._car!;
            var vehicle = _bot._vehicle!;
            var p = car.Position with { Y = 0 };
            float heading = car.Yaw;
            float speed = vehicle.Speed;

            // Where on the path the car is: search a little way ahead of where it was.
            int limit = Math.Min(_path.Count, _closest + 40);
            float bestD = float.MaxValue;
            for (int i = _closest; i < limit; i++)
            {
                float d = Vector3.DistanceSquared(p, _path[i]);
                if (d < bestD) { bestD = d; _closest = i; }
            }
            if (MathF.Sqrt(bestD) > 6f) { Plan(); return; }

            float left = Left(_closest);
            if (left < _bestLeft - 0.5f) { _bestLeft = left; _bestLeftAt = _bot.Now; }
            else if (_bot.Now - _bestLeftAt > 12 && _bot.Now - _lastReset > 5 && _bot.Shown(ResetButton))
            {
                // Long without getting any nearer: put the car back on the road and start again.
                _bot.Press(ResetButton);
                _bot.Say($"reset the car at {_bot.At}");
                _lastReset = _bot.Now;
                _reverseUntil = -1;
                Plan();
                return;
            }

            // Lining up on the car park's gap, look closer ahead, so the car keeps to the line in.
            float look = left < 20 ? 3.5f : 4.5f + 0.45f * MathF.Abs(speed);
            var aim = PointAhead(_closest, look);
            float angle = Turn.Wrap(Turn.Heading(aim - p) - heading);

            if (_bot.Now < _reverseUntil)
            {
                _bot.Hold(Key.S);
                if (_reverseSteer > 0) _bot.Hold(Key.D); else if (_reverseSteer < 0) _bot.Hold(Key.A);
                return;
            }

            // A target behind: back round towards it first.
            if (MathF.Abs(angle) > 110 && MathF.Abs(speed) < 2)
            {
                StartReverse(-MathF.Sign(angle), 1.2);
                return;
            }

            float bend = BendAhead(_closest, 16f);
            float wanted = 11.5f - 7.5f * Math.Clamp(bend / 80f, 0f, 1f);
            if (left < 18) wanted = MathF.Min(wanted, 4.5f);
            if (MathF.Abs(angle) > 40) wanted = MathF.Min(wanted, 3.5f);

            if (speed < wanted - 0.4f) _bot.Hold(Key.W);
            else if (speed > wanted + 1.5f) _bot.Hold(Key.S);

            // The wheel in steps: a share of frames held, as a player taps the keys on a gentle bend.
            float share = Math.Clamp(angle / 25f, -1f, 1f);
            _steerCarry += share;
            if (_steerCarry >= 0.5f) { _bot.Hold(Key.D); _steerCarry -= 1f; }
            else if (_steerCarry <= -0.5f) { _bot.Hold(Key.A); _steerCarry += 1f; }
            _steerCarry = Math.Clamp(_steerCarry, -1f, 1f);

            // Pressing on and not moving: something is in the way.
            if (_bot._held.Contains(Key.W) && MathF.Abs(speed) < 0.4f)
            {
                if (_slowSince < 0) _slowSince = _bot.Now;
                if (_bot.Now - _slowSince > 0.8)
                {
                    _recoveries++;
                    StartReverse(-MathF.Sign(angle == 0 ? 1 : angle), 1.3);
                }
            }
            else _slowSince = -1;
        }

        private const string ResetButton = "Canvas/GamePlayPanel/PlayControls/CarControlPanel/ResetCarButton";

        private void StartReverse(float steer, double seconds)
        {
            _reverseUntil = _bot.Now + seconds;
            _reverseSteer = (int)steer;
            _slowSince = -1;
        }

        private Vector3 PointAhead(int from, float distance)
        {
            for (int i = from; i < _path.Count - 1; i++)
            {
                float d = Vector3.Distance(_path[i], _path[i + 1]);
                if (distance <= d) return Vector3.Lerp(_path[i], _path[i + 1], distance / MathF.Max(d, 1e-4f));
                distance -= d;
            }
            return _path[^1];
        }

        /// <summary>How many degrees the road turns within a distance ahead.</summary>
        private float BendAhead(int from, float distance)
        {
            var a = PointAhead(from, 0);
            var b = PointAhead(from, distance * 0.4f);
            var c = PointAhead(from, distance);
            if (Vector3.DistanceSquared(a, b) < 0.01f || Vector3.DistanceSquared(b, c) < 0.01f) return 0;
            return MathF.Abs(Turn.Wrap(Turn.Heading(c - b) - Turn.Heading(b - a)));
        }
    }

    /// <summary>Headings on the ground in degrees, as the controllers count them: 0 along +Z, 90 along +X.</summary>
    private static class Turn
    {
        public static float Wrap(float degrees)
        {
            degrees %= 360f;
            if (degrees >= 180f) degrees -= 360f;
            else if (degrees < -180f) degrees += 360f;
            return degrees;
        }

        public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
    }
}
