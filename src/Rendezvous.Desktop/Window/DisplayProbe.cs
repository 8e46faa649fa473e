using System.Runtime.InteropServices;

namespace Rendezvous.Desktop;

/// <summary>
/// Asks X whether a window with an OpenGL 3.3 context can be opened before raylib tries: raylib 5.5
/// carries on after GLFW fails to start and crashes, where a player deserves a sentence. The probe's
/// connection stays open until the window is up, because an X server started for one program (as
/// xvfb-run does) resets when its last client leaves, and GLFW connecting in that moment fails.
/// </summary>
public static partial class DisplayProbe
{
    // The raylib build we ship talks to X11 only (through XWayland on a Wayland desktop).
    private const string Xlib = "libX11.so.6";
    private const string Gl = "libGL.so.1";

    [LibraryImport(Xlib)]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport(Xlib)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XDefaultScreen(IntPtr display);

    [LibraryImport(Xlib)]
    private static partial int XFree(IntPtr data);

    [LibraryImport(Xlib)]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport(Xlib)]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);

    [LibraryImport(Gl)]
    private static partial int glXQueryExtension(IntPtr display, out int errorBase, out int eventBase);

    [LibraryImport(Gl)]
    private static partial int glXQueryVersion(IntPtr display, out int major, out int minor);

    [LibraryImport(Gl)]
    private static partial IntPtr glXChooseFBConfig(IntPtr display, int screen, int[] attributes, out int count);

    [LibraryImport(Gl, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr glXGetProcAddressARB(string name);

    [LibraryImport(Gl)]
    private static partial void glXDestroyContext(IntPtr display, IntPtr context);

    // GLX names, as in GL/glx.h and GLX_ARB_create_context.
    private const int GlxXRenderable = 0x8012, GlxDrawableType = 0x8010, GlxWindowBit = 1, GlxRenderType = 0x8011, GlxRgbaBit = 1, GlxDoubleBuffer = 5;
    private const int GlxContextMajor = 0x2091, GlxContextMinor = 0x2092, GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 1;

    private static bool _xErrorSeen;

    /// <summary>Null when a window can open, else why not, in words for the console. Closes its connection at once.</summary>
    public static string? WhyNoWindow()
    {
        using var hold = Hold();
        return hold.WhyNoWindow;
    }

    /// <summary>Probes the display and keeps the connection open until the hold is disposed, once the window is up.</summary>
    public static DisplayHold Hold()
    {
        if (!OperatingSystem.IsLinux()) return new DisplayHold(IntPtr.Zero, null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return new DisplayHold(IntPtr.Zero, "no X display is set (DISPLAY is empty); start the game from a desktop session, under xvfb-run, or with --headless");
        IntPtr connection;
        try
        {
            connection = XOpenDisplay(IntPtr.Zero);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new DisplayHold(IntPtr.Zero, "the X11 client library (libX11.so.6) is not installed");
        }
        if (connection == IntPtr.Zero) return new DisplayHold(IntPtr.Zero, $"cannot connect to the X display \"{display}\"");
        string? why;
        try
        {
            why = WhyNoGl33(connection, display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = "the OpenGL library (libGL.so.1) is not installed";
        }
        return new DisplayHold(connection, why);
    }

    private static string? WhyNoGl33(IntPtr x, string display)
    {
        if (glXQueryExtension(x, out _, out _) == 0)
            return $"the X display \"{display}\" has no OpenGL (GLX) support";
        if (glXQueryVersion(x, out int major, out int minor) == 0 || major < 1 || (major == 1 && minor < 3))
            return $"the X display \"{display}\" offers GLX {major}.{minor}, and the game needs 1.3 or later";

        int[] wanted = [GlxXRenderable, 1, GlxDrawableType, GlxWindowBit, GlxRenderType, GlxRgbaBit, GlxDoubleBuffer, 1, 0];
        IntPtr configs = glXChooseFBConfig(x, XDefaultScreen(x), wanted, out int count);
        if (configs == IntPtr.Zero || count == 0)
            return $"the X display \"{display}\" has no double-buffered OpenGL window format";
        try
        {
            IntPtr create = glXGetProcAddressARB("glXCreateContextAttribsARB");
            if (create == IntPtr.Zero)
                return $"the X display \"{display}\" cannot make OpenGL 3.3 contexts (no GLX_ARB_create_context)";
            var createContext = Marshal.GetDelegateForFunctionPointer<CreateContextAttribs>(create);
            int[] attributes = [GlxContextMajor, 3, GlxContextMinor, 3, GlxContextProfileMask, GlxContextCoreProfileBit, 0];

            // A refused context comes back as an X error, and Xlib's own handler ends the process on one.
            _xErrorSeen = false;
            IntPtr previous = XSetErrorHandler(Marshal.GetFunctionPointerForDelegate(OnXError));
            IntPtr context;
            try
            {
                context = createContext(x, Marshal.ReadIntPtr(configs), IntPtr.Zero, 1, attributes);
                XSync(x, 0);
            }
            finally
            {
                XSetErrorHandler(previous);
            }
            if (context == IntPtr.Zero || _xErrorSeen)
                return "OpenGL 3.3 is not available on this display; the game needs a graphics driver with OpenGL 3.3 (Mesa's llvmpipe will do)";
            glXDestroyContext(x, context);
            return null;
        }
        finally
        {
            XFree(configs);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateContextAttribs(IntPtr display, IntPtr config, IntPtr share, int direct, int[] attributes);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int ErrorHandler(IntPtr display, IntPtr errorEvent);

    // Kept in a static so the collector never frees it while Xlib may still call it.
    private static readonly ErrorHandler OnXError = (_, _) => { _xErrorSeen = true; return 0; };

    /// <summary>The probe's X connection, held open while the window opens.</summary>
    public sealed class DisplayHold : IDisposable
    {
        private IntPtr _connection;

        internal DisplayHold(IntPtr connection, string? whyNoWindow)
        {
            _connection = connection;
            WhyNoWindow = whyNoWindow;
        }

        /// <summary>Null when a window can open, else why not.</summary>
        public string? WhyNoWindow { get; }

        public void Dispose()
        {
            if (_connection == IntPtr.Zero) return;
            XCloseDisplay(_connection);
            _connection = IntPtr.Zero;
        }
    }
}
