namespace Rendezvous.Platform;

/// <summary>
/// Turns the window's uneven frame times into whole steps of the game's one fixed step. Every host
/// ticks the app with <see cref="Step"/> only, so a player at 20 frames a second, one at 60 and
/// the headless tests all run the same simulation; a frame draws what its last step left.
/// </summary>
public sealed class StepClock
{
    /// <summary>Seconds of game time in every tick, in the window and headless alike.</summary>
    public const float Step = 1f / 60f;

    /// <summary>
    /// A longer frame (a stall, a dragged window, a level coming in) counts only this long, so the
    /// game slows for a moment rather than stepping through walls to catch up.
    /// </summary>
    public const double MaxFrameSeconds = 0.1;

    // A frame a little short of a step still takes one, and the following frames pay it back: the
    // jitter of a display at 60 then never makes a frame of no step followed by one of two, which
    // would show as a stutter. Real time is still kept exactly over any run of frames.
    private const double Slack = Step / 4.0;

    private double _owed;

    /// <summary>The first frame steps at once, as the headless loop's first frame does.</summary>
    public StepClock() => _owed = Step;

    /// <summary>Steps taken so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Real seconds the cap has left out, over the whole run.</summary>
    public double Dropped { get; private set; }

    /// <summary>Adds a frame's real duration and says how many steps it owes the game now.</summary>
    public int Advance(double frameSeconds)
    {
        if (!double.IsFinite(frameSeconds) || frameSeconds < 0) frameSeconds = 0;
        if (frameSeconds > MaxFrameSeconds)
        {
            Dropped += frameSeconds - MaxFrameSeconds;
            frameSeconds = MaxFrameSeconds;
        }
        _owed += frameSeconds;
        int steps = 0;
        while (_owed >= Step - Slack)
        {
            _owed -= Step;
            steps++;
        }
        Steps += steps;
        return steps;
    }
}
