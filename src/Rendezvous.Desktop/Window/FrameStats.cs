using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Frame times of a run, kept without allocating: the median says whether a level holds 60
/// frames a second, which an average dragged up by one slow loading frame would hide.
/// </summary>
public sealed class FrameStats
{
    private readonly float[] _times;
    private int _count;
    private long _total;
    // Frames by the game steps they took: none, one, two, ... and the last for any more.
    private readonly long[] _steps = new long[8];

    /// <summary>Keeps the most recent frames up to the capacity (a long run keeps its last ten minutes at 60 a second).</summary>
    public FrameStats(int capacity = 36_000) => _times = new float[Math.Max(capacity, 1)];

    public void Add(float seconds)
    {
        _times[_count % _times.Length] = seconds;
        _count++;
        _total++;
    }

    public long Count => _total;

    public void AddSteps(int steps) => _steps[Math.Clamp(steps, 0, _steps.Length - 1)]++;

    /// <summary>How many frames took no step, one, two and so on (the last entry counts every larger number too).</summary>
    public IReadOnlyList<long> StepsPerFrame => _steps;

    /// <summary>The median, 90th percentile and worst in milliseconds of the frames kept, or null with none.</summary>
    public (double Median, double P90, double Worst)? Summary()
    {
        int n = Math.Min(_count, _times.Length);
        if (n == 0) return null;
        var sorted = _times[..n];
        Array.Sort(sorted);
        return (sorted[n / 2] * 1000.0, sorted[Math.Min(n - 1, (int)(n * 0.9))] * 1000.0, sorted[n - 1] * 1000.0);
    }

    public string Describe()
    {
        string steps = "";
        for (int i = 0; i < _steps.Length; i++)
            if (_steps[i] > 0) steps += $"{(steps.Length == 0 ? ", frames by steps taken: " : ", ")}{_steps[i]} x {i}{(i == _steps.Length - 1 ? "+" : "")}";
        if (Summary() is not { } s) return steps;
        return $", median frame {s.Median:0.00} ms ({1000 / s.Median:0.0} a second), 90th percentile {s.P90:0.00} ms, worst {s.Worst:0.00} ms{steps}";
    }
}
