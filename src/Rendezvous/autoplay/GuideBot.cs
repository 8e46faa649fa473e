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
public sealed class GuideBot : BotBase
{
    private const string Panel = "Canvas/GamePlayPanel/PlayControls/";
    private const string WalkPanel = Panel + "PlayerMovementPanel";
    private const string CarPanel = Panel + "CarControlPanel";
    private const string ClothesButton = Panel + "ClothChangeButton";
    private const string ResetButton = CarPanel + "/ResetCarButton";
    private const string SpeedText = CarPanel + "/Dashboard/SpeedText";

    private GuideStripView? _strip;
    private GameObject? _player;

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

    public GuideBot(int ending) : base(ending) { }

    protected override GameObject? Player => _player;
    protected override bool Driving => _mode == "car";

    protected override string FailureDetail() =>
        _strip?.Drawn is { Shown: true } seen ? $"; the strip shows {seen.Goal} at {seen.Bearing:0}°, {seen.DistanceText}" : "";

    protected override void Begin(App app)
    {
        _strip = app.Find("Canvas/GamePlayPanel/PlayControls/GuideStrip")?.GetComponent<GuideStripView>();
        _player = app.Find("Player");
        Say($"level {Level}, ending {Ending}: guided by the screen alone" + (UsePad ? ", playing with the pad" : ""));
        Enter(BotStage.Wake);
    }

    protected override void Play()
    {
        if (Stage == BotStage.Wake) Wake();
        else FollowTheStrip();
    }

    private void Wake()
    {
        PressAlarm();
        if (Shown(WalkPanel))
        {
            Say($"up at {At}");
            Enter(BotStage.Playing);
            Feel(reset: true);
        }
    }

    // ---------------------------------------------------------------- playing from the strip

    private void FollowTheStrip()
    {
        if (Met()) return;
        if (Shown(ClothesButton))
        {
            if (Now - LastPress > 0.3 && Press(ClothesButton) && !_dressed)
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
            if (Now - StageStart > 20 && Now - _bestAt > 20) Fail("nothing on screen shows the way");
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
        HoldTowards(want);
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

    /// <summary>The speed the dashboard shows, in km/h.</summary>
    private float Dashboard()
    {
        var text = Game.Find(SpeedText)?.GetComponent<Text>()?.Content ?? "";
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
        Steer(ref _steerCarry, Math.Clamp(bearing / 20f, -1f, 1f));

        // Stopped on the goal ring is parked, not stuck.
        if (Holding(Key.W) && r.Distance > 6 && Feel(after: 0.9, by: 0.4f))
        {
            // Pressing on and going nowhere: into something. Back off, wheel turned away, then try again.
            _bumps++;
            Say($"bumped into something at {At}; reversing off it");
            _asideSign = (bearing >= 0 ? 1 : -1) * (_bumps % 3 == 0 ? -1 : 1);
            _backUntil = Now + 1.3;
            Feel(reset: true);
        }
        else if (!Holding(Key.W)) Feel(reset: true);
    }
}
