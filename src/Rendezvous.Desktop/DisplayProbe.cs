using System.Runtime.InteropServices;

namespace Rendezvous.Desktop;

/// <summary>
/// Asks X whether a window can be opened before raylib tries: raylib 5.5 carries on after GLFW
/// fails to start and crashes in the first OpenGL call, where a player deserves a sentence.
/// </summary>
public static partial class DisplayProbe
{
    // The raylib build we ship talks to X11 only (through XWayland on a Wayland desktop).
    private const string Xlib = "libX11.so.6";

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    /// <summary>Null when a window can open, else why not, in words for the console.</summary>
    public static string? WhyNoWindow()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no X display is set (DISPLAY is empty); start the game from a desktop session, under xvfb-run, or with --headless";
        try
        {
            IntPtr connection = XOpenDisplay(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot connect to the X display \"{display}\"";
            XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "the X11 client library (libX11.so.6) is not installed";
        }
    }
}
