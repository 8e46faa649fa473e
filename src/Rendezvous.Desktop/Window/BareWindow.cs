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
        using var display = DisplayProbe.Hold();
        if (display.WhyNoWindow is { } why)
        {
            Console.Error.WriteLine($"rendezvous: cannot open a window: {why}");
            return Program.Failed;
        }
        bool multisample = BenchKnobs.Get(BenchKnobs.MultisampleVariable) == "1";
        if (BenchKnobs.Get(BenchKnobs.DrawListInVariable) is { } drawList)
        {
            DrawListFile list;
            try { list = DrawListFile.Read(drawList); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"rendezvous: cannot read the mesh list: {e.Message}");
                return Program.Failed;
            }
            return PlainScene.Run(list, options.Frames ?? 600, multisample, options.ReportFirstFrame);
        }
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
