using Raylib_cs;

namespace Rendezvous.Desktop;

/// <summary>
/// raylib on its own: a window and one frame of text, no game. The start-up benchmark measures
/// it beside the game to tell our cost from raylib's.
/// </summary>
public static class BareWindow
{
    public static int Run(DesktopOptions options)
    {
        if (DisplayProbe.WhyNoWindow() is { } why)
        {
            Console.Error.WriteLine($"rendezvous: cannot open a window: {why}");
            return Program.Failed;
        }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(DesktopHost.WindowWidth, DesktopHost.WindowHeight, "raylib");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("rendezvous: could not open a window (is a display available?)");
            return Program.Failed;
        }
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
