using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Rendezvous.Bench;

/// <summary>
/// The real window against plain raylib, run as pairs of processes taking turns, so that whatever
/// else the machine is doing falls on both alike; each figure is the median of the rounds.
/// Needs a display and a Release build of the desktop program:
///   dotnet build -c Release src/Rendezvous.Desktop
///   LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24 -noreset" dotnet run -c Release --project bench/Rendezvous.Bench -- window
/// (-noreset: Xvfb otherwise resets as the last window closes and turns the next one away).
/// Commands:
///   window [LEVEL] [ROUNDS]   a GamePlay frame at each quality, uncapped, against plain raylib
///                             drawing the same mesh list at the same multisampling
///   levels [FRAMES] [walk]    every level at the default quality, capped at 60 as players get it;
///                             with "walk", the player wakes and walks out into the town (a play script)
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
        return command switch
        {
            "window" => Frames(exe, level: Arg(0, 1), rounds: Arg(1, 5)),
            "levels" => Levels(exe, frames: Arg(0, 600), walking: args.Contains("walk")),
            "startup" => Startup(exe, rounds: Arg(0, 7)),
            _ => 2,
        };
    }

    private static int Frames(string exe, int level, int rounds)
    {
        const int FrameCount = 400;
        string list = Path.Combine(Path.GetTempPath(), $"rendezvous-meshes-{Guid.NewGuid():N}.txt");
        Console.WriteLine($"GamePlay level {level}, 1280x720, uncapped, {FrameCount} frames a run, {rounds} rounds of game and plain raylib taking turns");
        Console.WriteLine("quality  game median ms  plain median ms  ratio (median of rounds)");
        foreach (string quality in Qualities)
        {
            bool msaa = quality == "High";
            // The mesh list of this level's opening frame, written by the game itself.
            RunGame(exe, level, quality, 60, uncapped: true, extra: [(WindowGame.DrawListOutVariable, list)]);
            var game = new List<double>();
            var plain = new List<double>();
            var ratios = new List<double>();
            for (int r = 0; r < rounds; r++)
            {
                double g = Median(RunGame(exe, level, quality, FrameCount, uncapped: true));
                double p = Median(RunProcess(Self(), ["window-plain", list, FrameCount.ToString(CultureInfo.InvariantCulture), msaa ? "1" : "0"], []));
                game.Add(g);
                plain.Add(p);
                ratios.Add(g / p);
            }
            Console.WriteLine($"{quality,-8} {MedianOf(game),13:0.00}  {MedianOf(plain),15:0.00}  {MedianOf(ratios),6:0.00}x  (rounds: {string.Join(" ", ratios.Select(x => x.ToString("0.00", CultureInfo.InvariantCulture)))})");
        }
        File.Delete(list);
        return 0;
    }

    private static int Levels(string exe, int frames, bool walking)
    {
        string? script = null;
        if (walking)
        {
            // Wake at once, then walk on with a turn or two, so the frames look out over the town.
            script = Path.Combine(Path.GetTempPath(), $"rendezvous-walk-{Guid.NewGuid():N}.txt");
            File.WriteAllText(script, "at 5 press Canvas/GamePlayPanel/AlarmButton\nat 160 down W\nat 300 down D\nat 330 up D\nat 480 down A\nat 520 up A\n");
        }
        Console.WriteLine($"every level at the default quality, capped at 60 a second as played, {frames} frames{(walking ? ", waking and walking out" : "")}, median frame as the game logs it");
        Console.WriteLine("level  median ms  frames a second");
        int holding = 0;
        for (int level = 1; level <= Content.GameNumbers.LevelCount; level++)
        {
            double median = Median(RunGame(exe, level, quality: null, frames, uncapped: false, script: script));
            // A frame of the 60 a second cap is 16.7 ms; a hair over is the timer's rounding.
            bool holds = median <= 1000.0 / 60 * 1.03;
            if (holds) holding++;
            Console.WriteLine($"{level,5}  {median,9:0.00}  {1000 / median,15:0.0}{(holds ? "" : "  below 60")}");
        }
        Console.WriteLine($"{holding} of 20 levels hold 60 frames a second");
        if (script is not null) File.Delete(script);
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

    private static List<string> RunGame(string exe, int level, string? quality, int frames, bool uncapped, (string, string)[]? extra = null, string? script = null)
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
            args.AddRange(["--frames", frames.ToString(CultureInfo.InvariantCulture), "--level", level.ToString(CultureInfo.InvariantCulture),
                "--scene", "GamePlay", "--seed", "1", "--data-dir", data]);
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

    private static double Median(List<string> lines)
    {
        foreach (string line in lines)
            if (MedianLine().Match(line) is { Success: true } m) return double.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture);
        throw new InvalidOperationException("no median frame in the output:\n" + string.Join("\n", lines.TakeLast(15)));
    }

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

    [GeneratedRegex(@"first-frame ([0-9.]+) ms")]
    private static partial Regex FirstFrameLine();
}
