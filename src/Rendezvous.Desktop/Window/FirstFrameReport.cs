using System.Diagnostics;

namespace Rendezvous.Desktop;

/// <summary>The line the start-up benchmark waits for: the first frame is on screen.</summary>
public static class FirstFrameReport
{
    public const string Marker = "first-frame";

    public static void Print()
    {
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.Out.WriteLine($"{Marker} {sinceStart:0} ms after the process started");
        Console.Out.Flush();
    }
}
