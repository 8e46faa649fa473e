using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Rendezvous.Bench;

/// <summary>
/// How long a player waits from starting the program to its first frame on screen, against a
/// bare raylib window that draws one frame: the gap is what the game's own start costs (the
/// store, the font, the shader, the first scene). Needs a display and a Release build of the
/// desktop program:
///   dotnet build -c Release src/Rendezvous.Desktop
///   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Rendezvous.Bench -- --filter '*Startup*'
/// </summary>
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class StartupBenchmark
{
    private const string Marker = "first-frame";

    private string _exe = "";
    private string _data = "";
    private Process? _running;

    [Params("game", "bare-raylib")]
    public string Program { get; set; } = "game";

    [GlobalSetup]
    public void Setup()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException("no display: run the benchmark under xvfb-run or on a desktop");
        _exe = Environment.GetEnvironmentVariable("RENDEZVOUS_EXE") ?? Path.Combine(RepositoryRoot(), "src", "Rendezvous.Desktop", "bin", "Release", "net10.0", "rendezvous");
        if (!File.Exists(_exe))
            throw new InvalidOperationException($"{_exe} is missing: build it first with dotnet build -c Release src/Rendezvous.Desktop");
        _data = Path.Combine(Path.GetTempPath(), "rendezvous-startup-" + Guid.NewGuid().ToString("N"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_data, recursive: true); }
        catch (DirectoryNotFoundException) { }
    }

    /// <summary>Ends at the first frame; the program's own shutdown is left to the cleanup, outside the measurement.</summary>
    [Benchmark]
    public void StartToFirstFrame()
    {
        var info = new ProcessStartInfo(_exe)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        info.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (string arg in Program == "game"
                     ? new[] { "--frames", "1", "--report-first-frame", "--seed", "1", "--data-dir", _data }
                     : new[] { "--bare-window", "--frames", "1", "--report-first-frame" })
            info.ArgumentList.Add(arg);

        var process = Process.Start(info) ?? throw new InvalidOperationException($"{_exe} did not start");
        _running = process;
        // Sound libraries complain on stderr on machines without sound; a full pipe would stall the program.
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        string? line;
        while ((line = process.StandardOutput.ReadLine()) is not null)
            if (line.StartsWith(Marker, StringComparison.Ordinal)) return;
        throw new InvalidOperationException($"{_exe} ended without showing a frame (exit code {WaitForExit(process)})");
    }

    [IterationCleanup]
    public void WaitForProgram()
    {
        if (_running is null) return;
        var process = _running;
        _running = null;
        process.StandardOutput.ReadToEnd();
        int code = WaitForExit(process);
        process.Dispose();
        if (code != 0) throw new InvalidOperationException($"{_exe} exited with code {code}");
    }

    private static int WaitForExit(Process process)
    {
        if (!process.WaitForExit(60_000)) { process.Kill(entireProcessTree: true); return -1; }
        return process.ExitCode;
    }

    private static string RepositoryRoot()
    {
        foreach (string start in new[] { AppContext.BaseDirectory, Environment.CurrentDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "Rendezvous.slnx"))) return dir.FullName;
        throw new InvalidOperationException("cannot find the repository (Rendezvous.slnx); set RENDEZVOUS_EXE to the program");
    }
}
