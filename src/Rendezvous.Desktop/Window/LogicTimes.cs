using System.Runtime.InteropServices;

namespace Rendezvous.Desktop;

/// <summary>
/// The processor time of each game step's logic, kept without allocating, the first two seconds
/// of a run apart from the rest: the start is where a program still compiling shows, and a
/// release that is compiled ahead of time should show no difference there.
/// </summary>
public sealed partial class LogicTimes
{
    /// <summary>Two seconds of steps at 60 a second.</summary>
    public const int FirstSteps = 120;

    private readonly float[] _first = new float[FirstSteps];
    private readonly float[] _later;
    private int _count;

    public LogicTimes(int capacity = 36_000) => _later = new float[Math.Max(capacity, 1)];

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;
    private static readonly bool ThreadClock = OperatingSystem.IsLinux();

    /// <summary>This thread's processor time in microseconds where the system tells it, else the wall clock's.</summary>
    public static double Now()
    {
        // The machine may be shared: the thread's own processor time leaves out the time it waited for one.
        if (ThreadClock && ClockGetTime(ThreadCpuClock, out var t) == 0) return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
        return System.Diagnostics.Stopwatch.GetTimestamp() * 1e6 / System.Diagnostics.Stopwatch.Frequency;
    }

    public void Add(double micros)
    {
        if (_count < FirstSteps) _first[_count] = (float)micros;
        else _later[(_count - FirstSteps) % _later.Length] = (float)micros;
        _count++;
    }

    /// <summary>", logic per step: ..." for the log line at quit, or nothing before any step.</summary>
    public string Describe()
    {
        if (_count == 0) return "";
        int first = Math.Min(_count, FirstSteps);
        var head = Sorted(_first, first);
        string said = $", logic per step: median {head[first / 2]:0.0} µs in the first {first / 60.0:0.#} s (90th percentile {head[Math.Min(first - 1, first * 9 / 10)]:0.0})";
        int later = Math.Min(Math.Max(_count - FirstSteps, 0), _later.Length);
        if (later == 0) return said;
        var tail = Sorted(_later, later);
        return said + $", {tail[later / 2]:0.0} µs after (90th percentile {tail[Math.Min(later - 1, later * 9 / 10)]:0.0})";
    }

    private static float[] Sorted(float[] times, int n)
    {
        var sorted = times[..n];
        Array.Sort(sorted);
        return sorted;
    }
}
