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

    /// <summary>Keeps the most recent frames up to the capacity (a long run keeps its last ten minutes at 60 a second).</summary>
    public FrameStats(int capacity = 36_000) => _times = new float[Math.Max(capacity, 1)];

    public void Add(float seconds)
    {
        _times[_count % _times.Length] = seconds;
        _count++;
        _total++;
    }

    public long Count => _total;

    /// <summary>The median and 90th percentile in milliseconds of the frames kept, or null with none.</summary>
    public (double Median, double P90)? Summary()
    {
        int n = Math.Min(_count, _times.Length);
        if (n == 0) return null;
        var sorted = _times[..n];
        Array.Sort(sorted);
        return (sorted[n / 2] * 1000.0, sorted[Math.Min(n - 1, (int)(n * 0.9))] * 1000.0);
    }

    public string Describe()
    {
        if (Summary() is not { } s) return "";
        return $", median frame {s.Median:0.00} ms ({1000 / s.Median:0.0} a second), 90th percentile {s.P90:0.00} ms";
    }
}
