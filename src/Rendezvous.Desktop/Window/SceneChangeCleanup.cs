using System.Runtime.InteropServices;

namespace Rendezvous.Desktop;

/// <summary>
/// What the window does when a scene has taken over: the scene before it is garbage now, and the
/// frame is a long one anyway, so this is the moment to collect it whole and hand the freed pages
/// back. Left to itself the process keeps the high-water mark of every load and creeps up cycle by
/// cycle of menu and level, though nothing is still in use.
/// </summary>
internal static partial class SceneChangeCleanup
{
    private static bool _noTrim;

    public static void Run()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        if (_noTrim || !OperatingSystem.IsLinux()) return;
        try { MallocTrim(0); }
        // Only glibc has it; another C library keeps its pages as it sees fit.
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { _noTrim = true; }
    }

    [LibraryImport("libc", EntryPoint = "malloc_trim")]
    private static partial int MallocTrim(nuint pad);
}
