using System.Globalization;
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Scenes;

namespace Rendezvous.Autoplay;

/// <summary>
/// Plays the stored level to a chosen ending from what the screen shows, as a newcomer would: the
/// way strip's direction and distance, the panels and buttons that are up, the speed on the
/// dashboard, and what a player feels (pressing on and not moving). It knows nothing of the town's
/// streets or walls; it turns towards the strip's tag, and when it runs into something it backs
/// off, turns aside and tries again. Only held keys and on-screen buttons reach the game.
/// </summary>
public sealed class GuideBot : IPlayBot
{
    private enum Stage { Waiting, Wake, Playing, Chat, Outcome, Done }

    private const string Panel = "Canvas/GamePlayPanel/PlayControls/";
    private const string WalkPanel = Panel + "PlayerMovementPanel";
    private const string CarPanel = Panel + "CarControlPanel";
    private const string ClothesButton = Panel + "ClothChangeButton";
    private const string ResetButton = CarPanel + "/ResetCarButton";
    private const string SpeedText = CarPanel + "/Dashboard/SpeedText";

    private readonly int _ending;
    private readonly HashSet<Key> _held = new();
    private readonly List<string> _log = new();
    private Stage _stage = Stage.Waiting;
    private App? _app;
    private int _level;
    private double _start;
    private double _stageStart;
    private double _firstFrame = double.NaN;
    private double _lastPress = double.NegativeInfinity;
    private GuideStripView? _strip;
    private GameObject? _player;
    private GameObject? _chatPanel;

    // What the body feels: where it was a moment ago.
    private Vector3 _feltAt;
    private double _feltSince;
    private bool _pushing;
    // A bump's answer: back off, then turn aside, then go on.
    private double _backUntil = -1, _asideUntil = -1, _onwardUntil = -1;
    private int _bumpsHere;
    private float _distanceAtBump = float.MaxValue;
    private int _asideSign = 1;
    private int _bumps;
    private float _bestDistance = float.MaxValue;
    private double _bestAt;
    private double _lastReset = double.NegativeInfinity;
    private float _steerCarry;
    private string _mode = "";
    private bool _dressed;

    public GuideBot(int ending)
    {
        if (ending is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(ending), "an ending is 1, 2 or 3");
        _ending = ending;
    }

    public bool Finished => _stage == Stage.Done;
    public int ExitCode { get; private set; } = AutoPlayer.Stuck;
    public double TimeLeft { get; private set; } = double.NaN;
    public double MeetTime { get; private set; } = double.NaN;
    public string? Failure { get; private set; }
    public IReadOnlyList<string> Lines => _log;
    /// <summary>Game seconds from the first frame after which the bot gives up.</summary>
    public double GiveUpAfter { get; set; } = 400;
    /// <summary>Game seconds the bot waits for the level to come up before it gives up.</summary>
    public double WaitLimit { get; set; } = AutoPlayer.DefaultWaitLimit;

    private double Now => _app!.Time.PreciseTime - _start;
    private string At => Now.ToString("0.0", CultureInfo.InvariantCulture) + " s";

    private void Say(string line)
    {
        _log.Add(line);
        _app!.Log.Info("autoplay: " + line);
    }

    public void BeforeFrame(App app)
    {
        _app = app;
        foreach (var key in _held) app.Input.SetKey(key, false);
        _held.Clear();
        if (_stage == Stage.Done) return;
        if (double.IsNaN(_firstFrame)) _firstFrame = app.Time.PreciseTime;
        double sinceFirst = app.Time.PreciseTime - _firstFrame;

        if (_stage == Stage.Waiting)
        {
            if (app.Scenes.Current?.Name != SceneNames.GamePlay || app.Find("Canvas/GamePlayPanel/AlarmButton") is null)
            {
                if (sinceFirst > WaitLimit) WaitedTooLong(app, sinceFirst);
                return;
            }
            _start = app.Time.PreciseTime;
            _level = app.Store.GetInt(Preferences.LevelKey);
            _strip = app.Find("Canvas/GamePlayPanel/PlayControls/GuideStrip")?.GetComponent<GuideStripView>();
            _player = app.Find("Player");
            Say($"level {_level}, ending {_ending}: guided by the screen alone");
            Enter(Stage.Wake);
        }

        if (sinceFirst > GiveUpAfter) { Fail("the bot gave up"); return; }
        if (_stage < Stage.Outcome && Shown("Canvas/GameOverPanel")) { Fail("the clock ran out"); return; }

        switch (_stage)
        {
            case Stage.Wake: Wake(); break;
            case Stage.Playing: Play(); break;
            case Stage.Chat: Chat(); break;
            case Stage.Outcome: Outcome(); break;
        }
        foreach (var key in _held) app.Input.SetKey(key, true);
    }

    private void WaitedTooLong(App app, double waited)
    {
        _app = app;
        _start = _firstFrame;
        string scene = app.Scenes.Current?.Name ?? "no scene";
        Fail(scene == SceneNames.GamePlay
            ? $"waited {waited:0} s for the level to come up; GamePlay shows no alarm"
            : $"waited {waited:0} s for the level; the scene is {scene}, not GamePlay");
    }

    private void Enter(Stage stage)
    {
        _stage = stage;
        _stageStart = Now;
    }

    private void Wake()
    {
        if (Shown("Canvas/GamePlayPanel/AlarmButton") && Now - _lastPress > 0.5) Press("Canvas/GamePlayPanel/AlarmButton");
        if (Shown(WalkPanel))
        {
            Say($"up at {At}");
            Enter(Stage.Playing);
            Feel(reset: true);
        }
    }

    // ---------------------------------------------------------------- playing from the strip

    private void Play()
    {
        if (ChatPanel() is { ActiveInHierarchy: true })
        {
            MeetTime = Now;
            Say($"at the meeting point at {At}");
            Enter(Stage.Chat);
            return;
        }
        if (Shown(ClothesButton))
        {
            if (Now - _lastPress > 0.3 && Press(ClothesButton) && !_dressed)
            {
                _dressed = true;
                Say($"dressed at {At}");
            }
            return;
        }
        var reading = _strip?.Drawn ?? default;
        string mode = Shown(CarPanel) ? "car" : Shown(WalkPanel) ? "walk" : "";
        if (mode != _mode)
        {
            if (mode == "car") Say($"in the car at {At}");
            else if (mode == "walk" && _mode == "car") Say($"out of the car at {At}");
            _mode = mode;
            Feel(reset: true);
            _bestDistance = float.MaxValue;
            _bestAt = Now;
            _backUntil = _asideUntil = _onwardUntil = -1;
            _bumpsHere = 0;
            _distanceAtBump = float.MaxValue;
        }
        if (!reading.Shown || mode.Length == 0)
        {
            if (Now - _stageStart > 20 && Now - _bestAt > 20) Fail("nothing on screen shows the way");
            return;
        }
        if (reading.Distance < _bestDistance - 0.5f) { _bestDistance = reading.Distance; _bestAt = Now; }
        if (Now - _bestAt > 60) { Fail($"no nearer to the goal ({reading.Goal}, {reading.DistanceText}) for a minute"); return; }

        if (mode == "walk") Walk(reading);
        else Drive(reading);
    }

    /// <summary>What a player feels: true once the body has stayed put for a while though a key is held.</summary>
    private bool Feel(bool reset = false, double after = 0.7, float by = 0.35f)
    {
        var p = _player?.Position ?? Vector3.Zero;
        if (reset || !_pushing || Vector3.Distance(p, _feltAt) > by)
        {
            _feltAt = p;
            _feltSince = Now;
            return false;
        }
        return Now - _feltSince > after;
    }

    private void Walk(GuideReading r)
    {
        float want = r.Bearing;
        if (Now < _backUntil) want = r.Bearing + 180;
        else if (Now < _asideUntil) want = r.Bearing + 90 * _asideSign;
        else if (Now < _onwardUntil) want = r.Bearing + 45 * _asideSign;
        else
        {
            // Turn the view towards the way, as a player lines the camera up with where they go.
            if (r.Bearing > 12) Hold(Key.E);
            else if (r.Bearing < -12) Hold(Key.Q);
        }
        WalkTowards(want);
        _pushing = true;
        if (Feel())
        {
            // Bumped into something: a step back, then along it to one side and on past it. Again
            // and again on the same side, further each time, before trying the other side.
            if (r.Distance < _distanceAtBump - 2f) _bumpsHere = 0;
            _distanceAtBump = MathF.Min(_distanceAtBump, r.Distance);
            _bumps++;
            _bumpsHere++;
            if (_bumpsHere % 4 == 0) _asideSign = -_asideSign;
            Say($"bumped into something at {At}; backing off and going round");
            _backUntil = Now + 0.3;
            _asideUntil = _backUntil + 0.5 + 0.35 * ((_bumpsHere - 1) % 4);
            _onwardUntil = _asideUntil + 0.6;
            Feel(reset: true);
        }
    }

    private void WalkTowards(float relative)
    {
        int sector = (int)MathF.Round(Wrap(relative) / 45f);
        switch ((sector + 8) % 8)
        {
            case 0: Hold(Key.W); break;
            case 1: Hold(Key.W); Hold(Key.D); break;
            case 2: Hold(Key.D); break;
            case 3: Hold(Key.S); Hold(Key.D); break;
            case 4: Hold(Key.S); break;
            case 5: Hold(Key.S); Hold(Key.A); break;
            case 6: Hold(Key.A); break;
            case 7: Hold(Key.W); Hold(Key.A); break;
        }
    }

    /// <summary>The speed the dashboard shows, in km/h.</summary>
    private float Dashboard()
    {
        var text = _app!.Find(SpeedText)?.GetComponent<Text>()?.Content ?? "";
        int end = 0;
        while (end < text.Length && (char.IsDigit(text[end]) || text[end] == '-')) end++;
        return float.TryParse(text.AsSpan(0, end), NumberStyles.Integer, CultureInfo.InvariantCulture, out float kmh) ? kmh : 0;
    }

    private void Drive(GuideReading r)
    {
        float kmh = Dashboard();
        float bearing = r.Bearing;
        _pushing = true;

        if (Now < _backUntil)
        {
            // Reversing swings the nose the other way, so the wheel is turned away from the way.
            Hold(Key.S);
            if (_asideSign > 0) Hold(Key.A); else Hold(Key.D);
            if (Feel(after: 1.0, by: 0.3f)) { _backUntil = -1; Feel(reset: true); }
            return;
        }

        // Lost for long: the reset button puts the car back on a road.
        if (Shown(ResetButton) && Now - _lastReset > 6 && (Now - _bestAt > 8 || _bumps >= 4))
        {
            Press(ResetButton);
            _lastReset = Now;
            _bumps = 0;
            Say($"reset the car at {At}");
            Feel(reset: true);
            return;
        }

        // The way behind: back round towards it.
        if (MathF.Abs(bearing) > 115 && kmh < 8)
        {
            _asideSign = bearing > 0 ? 1 : -1;
            _backUntil = Now + 1.4;
            Feel(reset: true);
            return;
        }

        float a = MathF.Abs(bearing);
        float wanted = a < 12 ? 30 : a < 30 ? 18 : a < 60 ? 11 : 7;
        if (r.Distance < 25) wanted = MathF.Min(wanted, 14);
        if (kmh < wanted - 1.5f) Hold(Key.W);
        else if (kmh > wanted + 5f) Hold(Key.S);

        // The wheel in steps: a share of frames held, more the further the tag is off the middle.
        float share = Math.Clamp(bearing / 20f, -1f, 1f);
        _steerCarry += share;
        if (_steerCarry >= 0.5f) { Hold(Key.D); _steerCarry -= 1f; }
        else if (_steerCarry <= -0.5f) { Hold(Key.A); _steerCarry += 1f; }
        _steerCarry = Math.Clamp(_steerCarry, -1f, 1f);

        // Stopped on the goal ring is parked, not stuck.
        if (_held.Contains(Key.W) && r.Distance > 6 && Feel(after: 0.9, by: 0.4f))
        {
            // Pressing on and going nowhere: into something. Back off, wheel turned away, then try again.
            _bumps++;
            Say($"bumped into something at {At}; reversing off it");
            _asideSign = (bearing >= 0 ? 1 : -1) * (_bumps % 3 == 0 ? -1 : 1);
            _backUntil = Now + 1.3;
            Feel(reset: true);
        }
        else if (!_held.Contains(Key.W)) Feel(reset: true);
    }

    // ---------------------------------------------------------------- the chat and the outcome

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
        if (panel is null || !panel.ActiveInHierarchy) { Enter(Stage.Outcome); return; }
        if (Now - _lastPress < 0.5) return;
        var next = panel.FindChild("NextButton");
        if (next is not null && next.ActiveInHierarchy) { Press(next.Path); return; }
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
        var manager = GameManager.instance;
        double left = manager is not null && _level >= 1 && _level <= manager.LevelTime.Length ? manager.LevelTime[_level - 1] : 0;
        bool wanted = _ending == 1 ? won && !lost : lost && !won;
        if (!wanted || left <= 0)
        {
            Fail(left <= 0 ? "the clock ran out during the closing scene" : $"the wrong outcome ({(won ? "won" : "lost")})");
            return;
        }
        TimeLeft = left;
        ExitCode = AutoPlayer.Success;
        Say($"{(won ? "won" : "lost")} as ending {_ending} asks at {At}, {left.ToString("0.0", CultureInfo.InvariantCulture)} s left");
        _stage = Stage.Done;
    }

    private void Fail(string why)
    {
        var r = _strip?.Drawn;
        Failure = $"stuck in stage {_stage} at {At}: {why}";
        if (_player is not null) Failure += $"; player at ({_player.Position.X:0.0}, {_player.Position.Z:0.0})";
        if (r is { Shown: true } seen) Failure += $"; the strip shows {seen.Goal} at {seen.Bearing:0}°, {seen.DistanceText}";
        _app!.Log.Error("autoplay: " + Failure);
        _log.Add(Failure);
        ExitCode = AutoPlayer.Stuck;
        _stage = Stage.Done;
    }

    // ---------------------------------------------------------------- input

    private bool Shown(string path) => _app!.Find(path)?.ActiveInHierarchy ?? false;

    private bool Press(string path)
    {
        _lastPress = Now;
        var button = _app!.Find(path)?.GetComponent<Button>();
        return button is not null && button.Click();
    }

    private void Hold(Key key) => _held.Add(key);

    private static float Wrap(float degrees)
    {
        degrees %= 360f;
        if (degrees >= 180f) degrees -= 360f;
        else if (degrees < -180f) degrees += 360f;
        return degrees;
    }
}
