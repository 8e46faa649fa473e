namespace Rendezvous.Platform;

/// <summary>Game time: the last frame's duration, the time scale, the time since the app started, and the frame count.</summary>
public sealed class GameTime
{
    private float _timeScale = 1f;

    /// <summary>The last frame's duration in game seconds (real seconds times the time scale).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the app started.</summary>
    public float TimeSinceStart => (float)PreciseTime;
    /// <summary>Game time kept in double precision so long sessions do not drift waits by a frame.</summary>
    public double PreciseTime { get; private set; }
    public double RealTime { get; private set; }
    public int FrameCount { get; private set; }

    /// <summary>1 is normal speed; 0 freezes game time. Negative values are refused.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) && value >= 0 ? value : _timeScale;
    }

    /// <summary>
    /// Whether game time has reached a moment set some seconds ahead. Frame times are floats, so N
    /// steps can add up a hair short of N times the step; the slack, far below any frame, keeps a
    /// wait of whole steps from ending one frame late.
    /// </summary>
    internal bool HasReached(double moment, double secondsAhead) =>
        PreciseTime >= moment - (1e-6 + 1e-6 * Math.Abs(secondsAhead));

    internal void Advance(float realSeconds)
    {
        if (!float.IsFinite(realSeconds) || realSeconds < 0) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        PreciseTime += DeltaTime;
        RealTime += realSeconds;
        FrameCount++;
    }
}

/// <summary>All chance in the game comes from this one generator, so a seed fixes every roll.</summary>
public sealed class Chance
{
    private System.Random _random;

    public Chance(int seed) { Seed = seed; _random = new System.Random(seed); }

    public int Seed { get; private set; }

    public void Reseed(int seed) { Seed = seed; _random = new System.Random(seed); }

    /// <summary>A whole number from min up to but not including max; min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A real number from min to max, both included.</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    /// <summary>A real number from 0 to 1.</summary>
    public float Value => (float)_random.NextDouble();
}
