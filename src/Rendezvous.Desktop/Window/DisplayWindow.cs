using System.Numerics;
using Raylib_cs;
using Rendezvous.Platform;

namespace Rendezvous.Desktop;

/// <summary>
/// Keeps the window as the display settings say (full screen, vsync, the frame cap), applying a
/// change at the next frame, and remembers the window's size and place for the next run.
/// </summary>
public sealed class DisplayWindow
{
    // A window being dragged moves every frame; it is kept once it has rested this many frames.
    private const int SettleFrames = 30;

    private readonly App _app;
    private bool _fullscreen, _vsync;
    private int _cap = -1;

    /// <summary>A frame rate a test asked for (<c>RENDEZVOUS_FPS</c>), which stands over the player's cap.</summary>
    public int? ForcedCap { get; set; }
    private WindowBounds _bounds, _stored;
    private int _restingFor;

    private DisplayWindow(App app, WindowBounds stored)
    {
        _app = app;
        _stored = stored;
    }

    /// <summary>The size to open at, from the command line, the last run or the usual size.</summary>
    public static (int Width, int Height, (int X, int Y)? At) StartSize(App app, DesktopOptions options)
    {
        string text = app.Store.GetString(WindowBounds.StoreKey, "");
        var kept = text.Length == 0 ? null : WindowBounds.Parse(text);
        if (text.Length > 0 && kept is null) app.Log.Warning($"the kept window size \"{text}\" cannot be read; the window opens at its usual size");
        return WindowBounds.Choose(options.Size, kept, DesktopHost.WindowWidth, DesktopHost.WindowHeight);
    }

    /// <summary>After the window opens: back to its kept place if a screen still shows it.</summary>
    public static DisplayWindow Opened(App app, (int X, int Y)? at)
    {
        if (at is { } place)
        {
            var bounds = new WindowBounds(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), place.X, place.Y);
            if (bounds.ReachableOn(Screens())) Raylib.SetWindowPosition(place.X, place.Y);
            else app.Log.Info("the window's kept place is on no screen now; the desktop places it");
        }
        // The sizes to offer come from the screen the window opened on.
        int monitor = Raylib.GetCurrentMonitor();
        app.Services.Display.WindowSizes = DisplaySettings.SizesFor(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // Whatever it opened at (the command line's size, a new place) is kept once it has rested, as a move is.
        var kept = WindowBounds.Parse(app.Store.GetString(WindowBounds.StoreKey, ""));
        return new DisplayWindow(app, kept ?? default) { _bounds = Current() };
    }

    private static IEnumerable<(int, int, int, int)> Screens()
    {
        int count = Raylib.GetMonitorCount();
        for (int i = 0; i < count; i++)
        {
            Vector2 p = Raylib.GetMonitorPosition(i);
            yield return ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    private static WindowBounds Current()
    {
        var p = Raylib.GetWindowPosition();
        return new WindowBounds(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)p.X, (int)p.Y);
    }

    /// <summary>Once a frame, before it runs.</summary>
    public void Sync()
    {
        var display = _app.Services.Display;
        if (display.Fullscreen != _fullscreen)
        {
            if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) != display.Fullscreen) Raylib.ToggleBorderlessWindowed();
            _fullscreen = display.Fullscreen;
            _app.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }
        if (display.VSync != _vsync)
        {
            if (display.VSync) Raylib.SetWindowState(ConfigFlags.VSyncHint);
            else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            _vsync = display.VSync;
        }
        // A size chosen in full screen waits for the window to come back.
        if (display.WindowSize is { } size && !_fullscreen)
        {
            Raylib.SetWindowSize(size.Width, size.Height);
            _app.Ui.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            display.WindowSize = null;
        }
        int cap = ForcedCap ?? display.FrameCap;
        if (cap != _cap)
        {
            Raylib.SetTargetFPS(cap);
            _cap = cap;
        }
        Remember();
    }

    private void Remember()
    {
        // Full screen covers the window's own size and place; those are what the next run opens at.
        if (_fullscreen || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen()) return;
        var now = Current();
        if (now != _bounds) { _bounds = now; _restingFor = 0; return; }
        if (_bounds == _stored || ++_restingFor < SettleFrames) return;
        _stored = _bounds;
        _app.Store.SetString(WindowBounds.StoreKey, _bounds.Format());
    }
}
