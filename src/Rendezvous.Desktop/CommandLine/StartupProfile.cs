using System.Runtime;
using Rendezvous.Platform;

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
        // Headless runs take another path through the code; they keep a profile of their own.
        string name = headless ? "headless." + FileName : FileName;
        try
        {
            if (!Prepare(dataDir, name)) return;
            ProfileOptimization.SetProfileRoot(dataDir);
            ProfileOptimization.StartProfile(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }
    }

    /// <summary>
    /// Makes the profile's name a plain file the player alone can read before the runtime opens it:
    /// the runtime follows whatever is there and writes with the default mode. Whatever else was
    /// planted under the name (a link, a pipe) is removed, never followed. False when the profile is
    /// better skipped: in a folder others may write to, a link could be planted again before the
    /// runtime writes at exit (the app reports such a folder in the log).
    /// </summary>
    public static bool Prepare(string dataDir, string name)
    {
        string path = Path.Combine(dataDir, name);
        if (OperatingSystem.IsWindows()) return true;
        if ((File.GetUnixFileMode(dataDir) & (UnixFileMode.GroupWrite | UnixFileMode.OtherWrite)) != 0) return false;
        switch (PosixFile.KindOf(path))
        {
            case FileKind.Regular:
                File.SetUnixFileMode(path, PosixFile.PrivateFile);
                return true;
            case FileKind.Directory:
                return false;
            case FileKind.Missing:
                break;
            default:
                File.Delete(path); // the entry itself: a link goes, not what it points to
                break;
        }
        // CreateNew refuses anything that appeared at the name meanwhile, a link included.
        using (new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = PosixFile.PrivateFile })) { }
        return true;
    }
}
