using System.Globalization;
using System.Numerics;
using Rendezvous.Platform;
using Rendezvous.Play;
using Rendezvous.Progress;
using Rendezvous.Scenes;

namespace Rendezvous.Autoplay;

/// <summary>The stages a bot passes through; each bot walks its own share of them, in this order.</summary>
public enum BotStage { Waiting, Wake, ToClothes, ToCar, Driving, GettingOut, ToCarPark, ToMeet, Playing, Chat, Outcome, Done }

/// <summary>
/// What every bot does the same way, whatever it plans with: its hands (keys held for one frame,
/// on-screen buttons, the pad), waiting for the level to come up, reading the chat on to its
/// ending's answer, judging the outcome and the exit code, and the stage lines it logs.
/// A bot fills in how it starts the level and what it does in the stages between.
/// </summary>
public abstract class BotBase : IPlayBot
{
    public const int Success = 0;
    public const int Stuck = 1;
    /// <summary>Game seconds a bot waits for the level to come up (the loading screen and its ad included).</summary>
    public const double DefaultWaitLimit = 60;

    protected const string AlarmButton = "Canvas/GamePlayPanel/AlarmButton";

    private readonly HashSet<Key> _held = new();
    private readonly List<string> _log = new();
    private double _start;
    private double _firstFrame = double.NaN;
    private double _lastPress = double.NegativeInfinity;
    private GameObject? _chatPanel;
    private PadButton _padPress;

    protected BotBase(int ending)
    {
        if (ending is < 1 or > 3) throw new ArgumentOutOfRangeException(nameof(ending), "an ending is 1, 2 or 3");
        Ending = ending;
    }

    /// <summary>Plays with the gamepad's sticks and triggers instead of the keys, as a player on the sofa does.</summary>
    public bool UsePad { get; init; }
    public bool Finished => Stage == BotStage.Done;
    public int ExitCode { get; private set; } = Stuck;
    /// <summary>Seconds from the start of the level to the chat opening; NaN until then.</summary>
    public double MeetTime { get; private set; } = double.NaN;
    /// <summary>Seconds left on the level's clock when the ending's outcome arrived; NaN until then.</summary>
    public double TimeLeft { get; private set; } = double.NaN;
    public string? Failure { get; private set; }
    public IReadOnlyList<string> Lines => _log;
    /// <summary>Game seconds from the bot's first frame after which it gives up even if the clock never ran out.</summary>
    public double GiveUpAfter { get; set; } = 400;
    /// <summary>Game seconds the bot waits for the level to come up before it gives up.</summary>
    public double WaitLimit { get; set; } = DefaultWaitLimit;

    protected int Ending { get; }
    protected BotStage Stage { get; private set; } = BotStage.Waiting;
    protected App Game { get; private set; } = null!;
    protected int Level { get; private set; }
    protected double StageStart { get; private set; }
    protected double LastPress => _lastPress;
    protected double Now => Game.Time.PreciseTime - _start;
    protected virtual string At => Now.ToString("0.0", CultureInfo.InvariantCulture) + " s";
    /// <summary>Whether the player is at the wheel, for the pad's triggers.</summary>
    protected virtual bool Driving => false;
    /// <summary>The player, once the level is up; where it stands goes into a failure.</summary>
    protected abstract GameObject? Player { get; }

    /// <summary>Takes hold of the level that just came up; the level's number and the clock's start are set.</summary>
    protected abstract void Begin(App app);
    /// <summary>This frame's play in the stages before the chat.</summary>
    protected abstract void Play();
    /// <summary>What a failure adds after where the player stands.</summary>
    protected virtual string FailureDetail() => "";
    protected virtual void OnEnter() { }

    /// <summary>Looks at the screen and sets this frame's keys and presses. Runs before the frame.</summary>
    public void BeforeFrame(App app)
    {
        Game = app;
        foreach (var key in _held) app.Input.SetKey(key, false);
        _held.Clear();
        if (UsePad) PadHands.LetGo(app.Input);
        if (Stage == BotStage.Done) return;
        if (double.IsNaN(_firstFrame)) _firstFrame = app.Time.PreciseTime;
        double sinceFirst = app.Time.PreciseTime - _firstFrame;

        if (Stage == BotStage.Waiting)
        {
            if (app.Scenes.Current?.Name != SceneNames.GamePlay || app.Find(AlarmButton) is null)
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
            _start = app.Time.PreciseTime;
            Level = app.Store.GetInt(Preferences.LevelKey);
            Begin(app);
        }

        if (sinceFirst > GiveUpAfter) { Fail("the bot gave up"); return; }
        if (Stage < BotStage.Outcome && Shown("Canvas/GameOverPanel"))
        {
            Fail("the clock ran out");
            return;
        }

        switch (Stage)
        {
            case BotStage.Chat: Chat(); break;
            case BotStage.Outcome: Outcome(); break;
            default: Play(); break;
        }
        if (UsePad)
        {
            PadHands.Play(app.Input, _held, Driving);
            if (_padPress != PadButton.None) app.Input.SetPadButton(_padPress, true);
            _padPress = PadButton.None;
            _held.Clear();
        }
        foreach (var key in _held) app.Input.SetKey(key, true);
    }

    protected void Say(string line)
    {
        _log.Add(line);
        Game.Log.Info("autoplay: " + line);
    }

    protected void Enter(BotStage stage)
    {
        Stage = stage;
        StageStart = Now;
        OnEnter();
    }

    /// <summary>Rings off the alarm at a sleeper's pace, a press every half second while it shows.</summary>
    protected void PressAlarm()
    {
        if (Shown(AlarmButton) && Now - _lastPress > 0.5) Press(AlarmButton);
    }

    /// <summary>True once the chat has opened, which is the meeting point reached.</summary>
    protected bool Met()
    {
        if (ChatPanel() is not { ActiveInHierarchy: true }) return false;
        MeetTime = Now;
        Say($"at the meeting point at {At}");
        Enter(BotStage.Chat);
        return true;
    }

    // ---------------------------------------------------------------- the chat and the outcome

    private GameObject? ChatPanel()
    {
        if (_chatPanel is { IsDestroyed: false }) return _chatPanel;
        var canvas = Game.Find("Canvas");
        return _chatPanel = canvas is null ? null : FindDeep(canvas, $"ChatPanel{Level}");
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
            Enter(BotStage.Outcome);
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
        var answer = panel.FindChild($"AnswerEnding{Ending}") ?? panel.FindChild($"Answer{Ending}");
        if (answer is not null && answer.ActiveInHierarchy && Press(answer.Path))
        {
            Say($"answered for ending {Ending} at {At}");
            Enter(BotStage.Outcome);
        }
        else if (Now - StageStart > 30) Fail("the chat shows no answer to pick");
    }

    private void Outcome()
    {
        bool won = Shown("Canvas/LevelCompletePanel"), lost = Shown("Canvas/GameOverPanel");
        if (!won && !lost)
        {
            if (Now - StageStart > 90) Fail("no outcome after the answer");
            return;
        }
        double left = TimeOnClock();
        bool wanted = Ending == 1 ? won && !lost : lost && !won;
        if (!wanted || left <= 0)
        {
            Fail(left <= 0 ? "the clock ran out during the closing scene" : $"the wrong outcome ({(won ? "won" : "lost")})");
            return;
        }
        TimeLeft = left;
        ExitCode = Success;
        Say($"{(won ? "won" : "lost")} as ending {Ending} asks at {At}, {left.ToString("0.0", CultureInfo.InvariantCulture)} s left");
        Stage = BotStage.Done;
    }

    private double TimeOnClock()
    {
        var manager = GameManager.instance;
        return manager is not null && Level >= 1 && Level <= manager.LevelTime.Length ? manager.LevelTime[Level - 1] : 0;
    }

    protected void Fail(string why)
    {
        Failure = $"stuck in stage {Stage} at {At}: {why}";
        if (Player is { } player) Failure += $"; player at ({player.Position.X:0.0}, {player.Position.Z:0.0})";
        Failure += FailureDetail();
        Game.Log.Error("autoplay: " + Failure);
        _log.Add(Failure);
        ExitCode = Stuck;
        Stage = BotStage.Done;
    }

    // ---------------------------------------------------------------- the hands

    protected bool Shown(string path) => Game.Find(path)?.ActiveInHierarchy ?? false;

    protected bool Press(string path)
    {
        _lastPress = Now;
        var button = Game.Find(path)?.GetComponent<Button>();
        if (UsePad && button is { IsActiveAndEnabled: true, Interactable: true } && button.PadShortcut != PadButton.None)
        {
            // On the pad a button is pressed with its pad button; that lands in the coming frame.
            _padPress = button.PadShortcut;
            return true;
        }
        return button is not null && button.Click();
    }

    /// <summary>Holds a key for this frame only; every frame's keys are let go before the next.</summary>
    protected void Hold(Key key) => _held.Add(key);

    protected bool Holding(Key key) => _held.Contains(key);

    /// <summary>Walks towards a heading relative to the view with the eight ways the keys give.</summary>
    protected void HoldTowards(float relative)
    {
        int sector = (int)MathF.Round(Turn.Wrap(relative) / 45f);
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

    /// <summary>
    /// The wheel in steps: a share of frames held, as a player taps the keys on a gentle bend.
    /// The carry is what is owed from the frames before.
    /// </summary>
    protected void Steer(ref float carry, float share)
    {
        carry += share;
        if (carry >= 0.5f) { Hold(Key.D); carry -= 1f; }
        else if (carry <= -0.5f) { Hold(Key.A); carry += 1f; }
        carry = Math.Clamp(carry, -1f, 1f);
    }
}

/// <summary>Headings on the ground in degrees, as the controllers count them: 0 along +Z, 90 along +X.</summary>
internal static class Turn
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
