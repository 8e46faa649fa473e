using Rendezvous.Desktop;
using Rendezvous.Platform;

namespace Rendezvous.Bench;

/// <summary>
/// The game's own window, hosted here with what measuring needs and a player never sees: a quality
/// for this run only (not saved), frames without the 60 a second cap, and the last frame's mesh list
/// written out, as the renderer recorded it, for the plain window to do again. The rest of the command line is the game's.
/// </summary>
public static class WindowGame
{
    public const string QualityVariable = "RENDEZVOUS_QUALITY";
    public const string UncappedVariable = "RENDEZVOUS_UNCAPPED";
    public const string DrawListOutVariable = "RENDEZVOUS_DRAW_LIST_OUT";
    /// <summary>Frames shown once this many steps are taken are timed apart: the view a walk ends at.</summary>
    public const string TimeFromStepVariable = "RENDEZVOUS_TIME_FROM_STEP";

    public static string? Get(string name) => Environment.GetEnvironmentVariable(name) is { Length: > 0 } v ? v : null;

    /// <summary>window-game GAME-ARGUMENTS: the game in its window, with the knobs above from the environment.</summary>
    public static int Run(string[] args)
    {
        var parsed = Rendezvous.Desktop.CommandLine.Parse(args, Environment.GetEnvironmentVariable);
        if (parsed.Options is not { } options || options.Headless)
        {
            Console.Error.WriteLine($"window-game: {parsed.Error ?? "the game's window arguments, without --headless"}");
            return 2;
        }
        // The window's own cap at its most is a millisecond a frame, far under any frame drawn here.
        if (Get(UncappedVariable) == "1") Environment.SetEnvironmentVariable(FrameRate.Variable, FrameRate.Most.ToString(System.Globalization.CultureInfo.InvariantCulture));
        string data = Path.GetFullPath(options.DataDir);
        Directory.CreateDirectory(data);
        var app = new App(RendezvousGame.Definition, new AppOptions
        {
            DataPath = data,
            Seed = options.Seed ?? 1,
            BeforeFirstScene = a => { if (options.Level is int level) a.Store.SetInt("_Level", level); },
        });
        ApplyQuality(app);
        string? drawList = Get(DrawListOutVariable);
        int from = int.TryParse(Get(TimeFromStepVariable), out int f) ? f : int.MaxValue;
        var late = new FrameStats();
        int code = DesktopHost.Run(() => new Rendezvous.Desktop.Program.StartedApp(app, Rendezvous.Desktop.Program.Ok), options,
            drawList is null ? null : (scene, ui) => WriteDrawList(app, scene, ui, drawList),
            // Past the step asked for, each frame as raylib timed it as it was shown.
            steps => { if (steps > from) late.Add(Raylib_cs.Raylib.GetFrameTime()); });
        if (from != int.MaxValue) Console.Out.WriteLine($"from step {from}: {late.Count} frames{late.Describe()}");
        return code;
    }

    // The last frame as the renderer recorded it; a frame with no world (no camera, a panel over it all) writes no list.
    private static void WriteDrawList(App app, SceneRenderer scene, UiRenderer ui, string path)
    {
        if (scene.LastRecord is not { } record)
        {
            app.Log.Warning($"{DrawListOutVariable}: the last frame drew no world, so no list was written");
            return;
        }
        // A way of drawing that the record does not see would make the plain side's work smaller than the game's.
        int recorded = record.Steps.Where(s => s.Kind == SceneRenderer.StepKind.Mesh).Sum(s => s.Mesh.TriangleCount);
        if (recorded != scene.LastTriangles)
            Console.Error.WriteLine($"{DrawListOutVariable}: the record holds {recorded} triangles of the {scene.LastTriangles} the frame drew; the plain side will do less than the game");
        try
        {
            DrawListFile.From(record, ui.Written, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(),
                RenderQuality.For(app.Services.QualityLevel).Multisampling).Write(path);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{DrawListOutVariable}: no list written: {e.Message}");
        }
    }

    /// <summary>
    /// window-plain FILE FRAMES [every] [shot=PNG]: plain raylib doing the frame's work the game wrote down, uncapped;
    /// shot= saves its last frame, to set beside the game's own --screenshot of that frame.
    /// </summary>
    public static int Plain(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int frames))
        {
            Console.Error.WriteLine("window-plain FILE FRAMES [every] [shot=PNG]");
            return 2;
        }
        DrawListFile list;
        try { list = DrawListFile.Read(args[0]); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            Console.Error.WriteLine($"window-plain: cannot read the mesh list: {e.Message}");
            return 1;
        }
        string? shot = args.Skip(2).FirstOrDefault(a => a.StartsWith("shot=", StringComparison.Ordinal))?[5..];
        // raylib saves a screenshot by its file name in the working folder.
        if (shot is not null && Path.GetDirectoryName(Path.GetFullPath(shot)) is { } folder) Directory.SetCurrentDirectory(folder);
        return PlainScene.Run(list, frames, every: args.Skip(2).Contains("every"), uncapped: true, shot is null ? null : Path.GetFileName(shot));
    }

    /// <summary>Applies a quality given for this run; a value that is not a level is reported and left out.</summary>
    private static void ApplyQuality(App app)
    {
        if (Get(QualityVariable) is not { } text) return;
        if (Quality.Parse(text) is int level)
        {
            app.Services.QualityLevel = level;
            app.Log.Info($"quality {Quality.Name(level)} for this run ({QualityVariable})");
        }
        else app.Log.Warning($"{QualityVariable}=\"{text}\" is not a quality level (Low, Medium, High or 1 to 3); left as it was");
    }
}
