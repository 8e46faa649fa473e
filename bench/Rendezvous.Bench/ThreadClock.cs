using System.Runtime.InteropServices;

namespace Rendezvous.Bench;

/// <summary>
/// The time this thread has spent on the processor. The machine is shared: the wall clock also
/// counts the time a thread waited for a processor, which says more about the neighbours than us.
/// </summary>
public static partial class ThreadClock
{
    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec { public long Seconds, Nanoseconds; }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private const int ThreadCpuClock = 3;

    public static double Micros()
    {
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1e6 + t.Nanoseconds / 1e3;
    }
}
