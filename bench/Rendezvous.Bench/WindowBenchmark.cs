using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rendezvous.Bench;

/// <summary>
/// The real window against plain raylib, run as pairs of processes taking turns, so that whatever
/// else the machine is doing falls on both alike; each figure is the median of the rounds.
/// Needs a display and a Release build of the desktop program:
///   dotnet build -c Release src/Rendezvous.Desktop
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1920x1080x24 -noreset" dotnet run -c Release --project bench/Rendezvous.Bench -- window
/// (-noreset: Xvfb otherwise resets as the last window closes and turns the next one away).
/// Commands:
///   window [LEVEL] [ROUNDS] [walk]  a GamePlay frame at each quality, uncapped, against plain raylib
///                             doing the same work: the game's last frame as its renderer recorded it
///                             (the drawn meshes in order, lit the same way, shadows, sky, picture size,
///                             smoothing, multisampling, labels and interface); and with every mesh
///                             drawn; with "walk", at the view the walk below ends at
///   levels [FRAMES] [walk]    every level at the default quality, uncapped, at 1280x720 and 1920x1080:
///                             median, 90th percentile and worst frame; with "walk", the player wakes
///                             and walks out into the town (a play script)
///   (window and levels take a quality name, Low, Medium or High, to measure only that one; levels takes
///   720 or 1080 to measure only that size)
///   panels [FRAMES] [ROUNDS]  the front end's panels, uncapped, at both sizes
///   startup [ROUNDS]          start to first frame, and peak memory in GamePlay, against a plain window
/// </summary>
public static partial class WindowBenchmark
{
    private static readonly string[] Qualities = ["Low", "Medium", "High"];

    public static int Run(string command, string[] args)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("no display: run this under xvfb-run (see the comment at the top of WindowBenchmark.cs)");
            return 2;
        }
        string exe = Exe();
        if (!File.Exists(exe))
        {
            Console.Error.WriteLine($"{exe} is missing: build it first with dotnet build -c Release src/Rendezvous.Desktop");
            return 2;
        }
        int Arg(int i, int fallback) => args.Length > i && int.TryParse(args[i], out int v) ? v : fallback;
        string[] qualities = Qualities.Where(args.Contains).ToArray();
        if (qualities.Length == 0) qualities = Qualities;
        var sizes = Sizes.Where(s => args.Contains(s.Height.ToString(CultureInfo.InvariantCulture))).ToArray();
        if (sizes.Length == 0) sizes = Sizes;
        return command switch
        {
            "window" => Frames(exe, level: Arg(0, 1), rounds: Arg(1, 5), walking: args.Contains("walk"), qualities),
            "levels" => Levels(exe, frames: Arg(0, 600), walking: args.Contains("walk"), qualities.Length == 1 ? qualities[0] : null, sizes),
            "panels" => Panels(exe, frames: Arg(0, 600), rounds: Arg(1, 3)),
            "startup" => Startup(exe, rounds: Arg(0, 7)),
            _ => 2,
        };
    }

    // Wake at once, then walk on with a turn or two, so the frames look out over the town.
    private const string WalkScript = "at 5 press Canvas/GamePlayPanel/AlarmButton\nat 160 down W\nat 300 down D\nat 330 up D\nat 480 down A\nat 520 up A\n";
    // Past the walk's last key the player walks straight on, looking out over the town.
    private const int WalkSteps = 520;

    private static string? WalkFile(bool walking, int? stopAt = null)
    {
        if (!walking) return null;
        string script = Path.Combine(Path.GetTempPath(), $"rendezvous-walk-{Guid.NewGuid():N}.txt");
        File.WriteAllText(script, WalkScript + (stopAt is int stop ? $"at {stop} up W\n" : ""));
        return script;
    }

    private static int Frames(string exe, int level, int rounds, bool walking, string[] qualities)
    {
        const int FrameCount = 400;
        string list = Path.Combine(Path.GetTempPath(), $"rendezvous-meshes-{Guid.NewGuid():N}.txt");
        // Walking, the player stops a little before the game's timed steps begin, and stands at the
        // view the walk ended at while they are timed: the view the plain side draws.
        int steps = walking ? WalkSteps + 2 * FrameCount : FrameCount;
        string? script = WalkFile(walking, stopAt: steps - TimedSteps - SettleSteps);
        Console.WriteLine($"GamePlay level {level}, 1280x720, uncapped, {(walking ? $"waking and walking out ({steps} steps, stopping {TimedSteps + SettleSteps} before the end; the game timed over its last {TimedSteps}, standing, the plain side drawing that view)" : $"the opening view (the game timed over its last {TimedSteps} steps)")}, " +
            $"{FrameCount} plain frames a run, {rounds} rounds of the game and plain raylib taking turns");
        Console.WriteLine("plain raylib: the game's last frame as its renderer recorded it, done again with raylib alone: the same meshes in the same order, plain shaders lighting each as the game did " +
            "(per corner or per pixel, its lamps), the same shadows, sky, picture size and smoothing pass, multisampling, and the labels and interface as raylib shapes and text; 'every mesh': the same with what culling left out drawn too");
        Console.WriteLine("quality  game ms  plain ms  every mesh ms  meshes drawn/all  game/plain (rounds)          game/every mesh");
        foreach (string quality in qualities)
        {
            var game = new List<double>();
            var plain = new List<double>();
            var every = new List<double>();
            var ratios = new List<double>();
            var everyRatios = new List<double>();
            string counts = "";
            for (int r = 0; r < rounds; r++)
            {
                // Every game run writes down its last frame's work; the plain runs of the round do it again.
                double g = Median(RunGame(exe, level, quality, steps, uncapped: true,
                    extra: [(WindowGame.DrawListOutVariable, list), (WindowGame.TimeFromStepVariable, (steps - TimedSteps).ToString(CultureInfo.InvariantCulture))], script: script), late: true);
                var read = DrawListFile.Read(list);
                counts = $"{read.DrawnCount}/{read.DrawnCount + read.LeftOut.Count}";
                double p = Median(RunProcess(Self(), ["window-plain", list, FrameCount.ToString(CultureInfo.InvariantCulture)], []));
                double e = Median(RunProcess(Self(), ["window-plain", list, FrameCount.ToString(CultureInfo.InvariantCulture), "every"], []));
                game.Add(g);
                plain.Add(p);
                every.Add(e);
                ratios.Add(g / p);
                everyRatios.Add(g / e);
            }
            Console.WriteLine($"{quality,-8} {MedianOf(game),7:0.00}  {MedianOf(plain),8:0.00}  {MedianOf(every),13:0.00}  {counts,16}  {MedianOf(ratios),5:0.00}x ({string.Join(" ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))})  {MedianOf(everyRatios),5:0.00}x");
        }
        File.Delete(list);
        if (script is not null) File.Delete(script);
        return 0;
    }

    private static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080)];

    private static int Levels(string exe, int frames, bool walking, string? quality, (int Width, int Height)[] sizes)
    {
        string? script = WalkFile(walking);
        Console.WriteLine($"every level at {quality ?? "the default quality"}, uncapped, {frames} steps{(walking ? ", waking and walking out" : ", the opening view")}; " +
            "the median, 90th percentile and worst frame in ms as the game logs them (from its 10th frame on)");
        Console.WriteLine("(1920x1080 needs an X screen that large: xvfb-run -s \"-screen 0 1920x1080x24\")");
        Console.WriteLine("level" + string.Concat(sizes.Select(s => $"  {s.Width + "x" + s.Height,-9} median    p90  worst    fps")));
        var medians = sizes.Select(_ => new List<double>()).ToArray();
        for (int level = 1; level <= Content.GameNumbers.LevelCount; level++)
        {
            string row = $"{level,5}";
            for (int i = 0; i < sizes.Length; i++)
            {
                var f = Figures(RunGame(exe, level, quality: quality, frames, uncapped: true, script: script, size: sizes[i]));
                medians[i].Add(f.Median);
                row += $"  {"",-9} {f.Median,6:0.00} {f.P90,6:0.00} {f.Worst,6:0.0} {1000 / f.Median,6:0.0}";
            }
            Console.WriteLine(row);
        }
        for (int i = 0; i < sizes.Length; i++)
            Console.WriteLine($"{sizes[i].Width}x{sizes[i].Height}: worst level's median {medians[i].Max():0.00} ms ({1000 / medians[i].Max():0.0} a second); " +
                $"{medians[i].Count(m => m <= 11.0)} of {medians[i].Count} levels at 11 ms or less, {medians[i].Count(m => m <= 1000.0 / 60)} at 60 a second or more, {medians[i].Count(m => m <= 1000.0 / 30)} at 30 or more");
        if (script is not null) File.Delete(script);
        return 0;
    }

    /// <summary>The front end's panels, uncapped: the main menu, the character panel (Play pressed) and Extras.</summary>
    private static int Panels(string exe, int frames, int rounds)
    {
        string choose = Path.Combine(Path.GetTempPath(), $"rendezvous-play-{Guid.NewGuid():N}.txt");
        File.WriteAllText(choose, "at 5 press Canvas/MainMenuPanel/PlayButton\n");
        (string Name, string Scene, string? Script)[] panels = [("main menu", "MainMenu", null), ("character panel", "MainMenu", choose), ("Extras", "Extras", null)];
        Console.WriteLine($"front-end panels, uncapped, {frames} steps a run, {rounds} rounds taking turns; medians of the rounds' median, 90th percentile and worst frame in ms");
        Console.WriteLine("(a frame with nothing new keeps the last picture; 'drawn' is the median of the frames drawn, and their share)");
        Console.WriteLine("panel            " + string.Concat(Sizes.Select(s => $"  {s.Width + "x" + s.Height,-9} median    p90  worst  drawn  share")));
        var all = panels.Select(_ => Sizes.Select(_ => new List<(double Median, double P90, double Worst)>()).ToArray()).ToArray();
        var drawn = panels.Select(_ => Sizes.Select(_ => new List<(double Median, double Share)>()).ToArray()).ToArray();
        for (int r = 0; r < rounds; r++)
            for (int p = 0; p < panels.Length; p++)
                for (int i = 0; i < Sizes.Length; i++)
                {
                    var lines = RunGame(exe, level: null, quality: null, frames, uncapped: true, script: panels[p].Script, size: Sizes[i], scene: panels[p].Scene);
                    var f = Figures(lines);
                    all[p][i].Add(f);
                    drawn[p][i].Add(Drawn(lines) ?? (f.Median, 1.0));
                }
        for (int p = 0; p < panels.Length; p++)
        {
            string row = $"{panels[p].Name,-17}";
            for (int i = 0; i < Sizes.Length; i++)
            {
                var runs = all[p][i];
                row += $"  {"",-9} {MedianOf(runs.Select(x => x.Median).ToList()),6:0.00} {MedianOf(runs.Select(x => x.P90).ToList()),6:0.00} {MedianOf(runs.Select(x => x.Worst).ToList()),6:0.0}" +
                    $" {MedianOf(drawn[p][i].Select(x => x.Median).ToList()),6:0.00} {MedianOf(drawn[p][i].Select(x => x.Share).ToList()),5:0%}";
            }
            Console.WriteLine(row);
        }
        File.Delete(choose);
        return 0;
    }

    private static int Startup(string exe, int rounds)
    {
        Console.WriteLine($"start to first frame (ms after the process started, as each program reports it) and peak memory (maximum resident set), {rounds} rounds taking turns");
        var gameStart = new List<double>();
        var freshStart = new List<double>();
        // A returning player's folder: saves, and the start-up profile the runtime keeps there.
        string returning = NewDataDir();
        RunProcess(exe, ["--frames", "1", "--seed", "1", "--data-dir", returning], []);
        var plainStart = new List<double>();
        var plainMsaaStart = new List<double>();
        var gameMemory = new List<double>();
        var plainMemory = new List<double>();
        for (int r = 0; r < rounds; r++)
        {
            string data = NewDataDir();
            freshStart.Add(FirstFrame(RunProcess(exe, ["--frames", "1", "--report-first-frame", "--seed", "1", "--data-dir", data], [])));
            gameStart.Add(FirstFrame(RunProcess(exe, ["--frames", "1", "--report-first-frame", "--seed", "1", "--data-dir", returning], [])));
            plainStart.Add(FirstFrame(RunProcess(exe, ["--bare-window", "--frames", "1", "--report-first-frame"], [])));
            plainMsaaStart.Add(FirstFrame(RunProcess(exe, ["--bare-window", "--frames", "1", "--report-first-frame"], [("RENDEZVOUS_MSAA", "1")])));
            gameMemory.Add(PeakMegabytes(exe, ["--frames", "300", "--level", "19", "--scene", "GamePlay", "--seed", "1", "--data-dir", data]));
            plainMemory.Add(PeakMegabytes(exe, ["--bare-window", "--frames", "300"]));
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        try { Directory.Delete(returning, recursive: true); } catch (IOException) { }
        Console.WriteLine($"first frame: game {MedianOf(gameStart):0} ms (a returning player), {MedianOf(freshStart):0} ms (a fresh install); plain window {MedianOf(plainStart):0} ms, " +
            $"plain window asking for 4x multisampling {MedianOf(plainMsaaStart):0} ms; ratio {MedianOf(gameStart) / MedianOf(plainStart):0.00}x returning, {MedianOf(freshStart) / MedianOf(plainStart):0.00}x fresh");
        Console.WriteLine($"peak memory: game in GamePlay (level 19, 300 frames) {MedianOf(gameMemory):0.0} MiB, plain window (300 frames) {MedianOf(plainMemory):0.0} MiB; ratio {MedianOf(gameMemory) / MedianOf(plainMemory):0.00}x");
        return 0;
    }

    private static List<string> RunGame(string exe, int? level, string? quality, int frames, bool uncapped, (string, string)[]? extra = null, string? script = null,
        (int Width, int Height)? size = null, string scene = "GamePlay")
    {
        string data = NewDataDir();
        var env = new List<(string, string)>();
        if (quality is not null) env.Add((WindowGame.QualityVariable, quality));
        if (uncapped) env.Add((WindowGame.UncappedVariable, "1"));
        // Knobs a player never sees need the game hosted here; the game as shipped otherwise.
        bool hosted = quality is not null || uncapped || extra is not null;
        if (extra is not null) env.AddRange(extra);
        try
        {
            var args = new List<string>();
            if (hosted) args.Add("window-game");
            args.AddRange(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--scene", scene, "--seed", "1", "--data-dir", data]);
            if (level is int l) args.AddRange(["--level", l.ToString(CultureInfo.InvariantCulture)]);
            if (size is { } s) args.AddRange(["--size", $"{s.Width}x{s.Height}"]);
            if (script is not null) args.AddRange(["--script", script]);
            return RunProcess(hosted ? Self() : exe, [.. args], env);
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }

    private static List<string> RunProcess(string exe, string[] args, IEnumerable<(string, string)> env, string? wrapper = null)
    {
        var info = new ProcessStartInfo(wrapper ?? exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (wrapper is not null)
        {
            info.ArgumentList.Add("-f");
            info.ArgumentList.Add("peak-kib %M");
            info.ArgumentList.Add(exe);
        }
        foreach (string a in args) info.ArgumentList.Add(a);
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in env) info.Environment[k] = v;
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"{exe} did not start");
        var lines = new List<string>();
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (lines) lines.Add(e.Data); };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null) lock (lines) lines.Add(line);
        if (!process.WaitForExit(300_000)) { process.Kill(entireProcessTree: true); throw new InvalidOperationException($"{exe} did not finish"); }
        process.WaitForExit();
        if (Environment.GetEnvironmentVariable("BENCH_VERBOSE") == "1") foreach (string l in lines) if (!l.StartsWith("ALSA", StringComparison.Ordinal)) Console.WriteLine("  | " + l);
        return lines;
    }

    // The game is timed over its last steps, a few seconds of walking on, so its frames show about the view the plain side draws.
    private const int TimedSteps = 200;
    // Long enough for the player to come to a stop and the camera to settle behind them.
    private const int SettleSteps = 60;

    private static double Median(List<string> lines, bool late = false)
    {
        if (late)
            foreach (string line in lines)
                if (LateLine().Match(line) is { Success: true } m) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        foreach (string line in lines)
            if (MedianLine().Match(line) is { Success: true } m) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no median frame in the output:\n" + string.Join("\n", lines.TakeLast(15)));
    }

    /// <summary>The median, 90th percentile and worst frame of the game's closing log line.</summary>
    private static (double Median, double P90, double Worst) Figures(List<string> lines)
    {
        foreach (string line in lines)
            if (FiguresLine().Match(line) is { Success: true } m)
                return (Number(m.Groups[1].Value), Number(m.Groups[2].Value), Number(m.Groups[3].Value));
        throw new InvalidOperationException("no frame figures in the output:\n" + string.Join("\n", lines.TakeLast(15)));
    }

    /// <summary>The median of the frames drawn and their share of all, when some frames kept the last picture.</summary>
    private static (double Median, double Share)? Drawn(List<string> lines)
    {
        foreach (string line in lines)
            if (DrawnLine().Match(line) is { Success: true } m)
            {
                double kept = Number(m.Groups[1].Value), drawn = Number(m.Groups[2].Value);
                return (Number(m.Groups[3].Value), drawn / (kept + drawn));
            }
        return null;
    }

    private static double Number(string text) => double.Parse(text, CultureInfo.InvariantCulture);

    private static double FirstFrame(List<string> lines)
    {
        foreach (string line in lines)
            if (FirstFrameLine().Match(line) is { Success: true } m) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no first frame in the output:\n" + string.Join("\n", lines.TakeLast(15)));
    }

    private static double PeakMegabytes(string exe, string[] args)
    {
        const string Time = "/usr/bin/time";
        if (!File.Exists(Time)) throw new InvalidOperationException($"{Time} (GNU time) is needed for peak memory");
        foreach (string line in RunProcess(exe, args, [], wrapper: Time))
            if (line.StartsWith("peak-kib ", StringComparison.Ordinal)) return double.Parse(line[9..], CultureInfo.InvariantCulture) / 1024.0;
        throw new InvalidOperationException("GNU time reported no peak");
    }

    private static double MedianOf(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    private static string NewDataDir() => Path.Combine(Path.GetTempPath(), "rendezvous-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>This benchmark's own program, which hosts the game's window and the plain one.</summary>
    private static string Self() => Environment.ProcessPath ?? throw new InvalidOperationException("no path to this program");

    private static string Exe()
    {
        if (Environment.GetEnvironmentVariable("RENDEZVOUS_EXE") is { Length: > 0 } exe) return exe;
        foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Rendezvous.slnx")))
                    return Path.Combine(dir.FullName, "src", "Rendezvous.Desktop", "bin", "Release", "net10.0", "rendezvous");
        return "rendezvous";
    }

    [GeneratedRegex(@"median frame ([0-9.]+) ms")]
    private static partial Regex MedianLine();

    [GeneratedRegex(@"^from step [0-9]+: [0-9]+ frames, median frame ([0-9.]+) ms")]
    private static partial Regex LateLine();

    [GeneratedRegex(@"median frame ([0-9.]+) ms .*90th percentile ([0-9.]+) ms, worst ([0-9.]+) ms")]
    private static partial Regex FiguresLine();

    [GeneratedRegex(@"(\d+) frames showed nothing new and kept the last picture; the (\d+) drawn: median ([0-9.]+) ms")]
    private static partial Regex DrawnLine();

    [GeneratedRegex(@"first-frame ([0-9.]+) ms")]
    private static partial Regex FirstFrameLine();
}
