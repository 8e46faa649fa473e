using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>
/// raylib on its own: a window and one frame of text, no game. The start-up benchmark measures
/// it beside the game to tell our cost from raylib's. It stays in the program, unlisted, so that a
/// packaged build is measured against a window from the very same launcher, runtime and library.
/// </summary>
public static class BareWindow
{
    public static int Run(DesktopOptions options)
    {
        using var display = DisplayProbe.Hold();
        if (display.WhyNoWindow is { } why)
        {
            Console.Error.WriteLine($"rendezvous: cannot open a window: {why}");
            return Program.Failed;
        }
        // The start-up benchmark's plain window asking for samples, as the game does at High.
        bool multisample = Environment.GetEnvironmentVariable("RENDEZVOUS_MSAA") == "1";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(DesktopHost.WindowWidth, DesktopHost.WindowHeight, "raylib");
        if (WindowCheck.WhyNotReady() is { } notReady)
        {
            Console.Error.WriteLine($"rendezvous: {notReady}");
            return Program.Failed;
        }
        display.Dispose();
        Raylib.SetTargetFPS(60);
        int frames = options.Frames ?? 1;
        for (int i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Color.RayWhite);
            Raylib.DrawText("raylib", 20, 20, 40, Color.DarkGray);
            Raylib.EndDrawing();
            if (i == 0 && options.ReportFirstFrame) FirstFrameReport.Print();
        }
        Raylib.CloseWindow();
        return Program.Ok;
    }
}
