using System.Runtime;

namespace Rendezvous.Desktop;

/// <summary>
/// The runtime's multicore JIT: each start records which methods it compiled, into a file in the
/// data folder, and the next start compiles them on spare cores ahead of the main thread, while
/// the window opens. A missing or stale file only means an ordinary start.
/// </summary>
public static class StartupProfile
{
    public const string FileName = "startup.jitprofile";

    public static void Begin(string dataDir, bool headless)
    {
        try
        {
            ProfileOptimization.SetProfileRoot(dataDir);
            // Headless runs take another path through the code; they keep a profile of their own.
            ProfileOptimization.StartProfile(headless ? "headless." + FileName : FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }
}
