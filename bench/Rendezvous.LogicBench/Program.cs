using System.Diagnostics;
using System.Globalization;
using Rendezvous;
using Rendezvous.Autoplay;
using Rendezvous.Desktop;
using Rendezvous.Platform;

// One level played by the planning bot in a process that has run nothing before, headless, paced
// at 60 steps a second of real time as the window is. Each step is timed as the window times it
// (the game's step and its GUI pass, on the thread's processor clock, the bot's own thinking left
// out), and one line gives the first two seconds and the rest apart.
//   Rendezvous.LogicBench LEVEL [SECONDS] [ENDING] [SEED]   (SECONDS 0: to the end of the level)
// LOGIC_UNPACED=1 runs the steps back to back (caches warm: the game's own cost); LOGIC_SPIN=1 waits
// between steps by spinning instead of sleeping (the processor never idles, and the steps are as
// slow as when it sleeps); LOGIC_EVICT_MB=N runs through N MiB of memory between steps, a stand-in
// for a window's drawing that leaves the caches holding its pixels; LOGIC_ALLOC=1 lists the steps
// that allocate.
int level = args.Length > 0 && int.TryParse(args[0], CultureInfo.InvariantCulture, out int l) && l is >= 1 and <= 20 ? l : 11;
double seconds = args.Length > 1 && double.TryParse(args[1], CultureInfo.InvariantCulture, out double s) && s >= 0 ? s : 0;
int ending = args.Length > 2 && int.TryParse(args[2], CultureInfo.InvariantCulture, out int e) && e is >= 1 and <= 3 ? e : 1;
int seed = args.Length > 3 && int.TryParse(args[3], CultureInfo.InvariantCulture, out int sd) ? sd : 2;
int evictMiB = int.TryParse(Environment.GetEnvironmentVariable("LOGIC_EVICT_MB"), CultureInfo.InvariantCulture, out int m) && m > 0 ? m : 0;
bool paceSteps = Environment.GetEnvironmentVariable("LOGIC_UNPACED") != "1";
bool listAllocations = Environment.GetEnvironmentVariable("LOGIC_ALLOC") == "1";
const float Step = StepClock.Step;

string data = Path.Combine(Path.GetTempPath(), $"rendezvous-logic-{Environment.ProcessId}");
var app = new App(RendezvousGame.Definition, new AppOptions
{
    DataPath = data,
    Seed = seed,
    BeforeFirstScene = a => a.Store.SetInt("_Level", level),
});
var bot = new AutoPlayer(ending);
var times = new List<double>(capacity: 20_000);
long allocated = 0;
byte[] evict = new byte[evictMiB << 20];
int exit = 0;
try
{
    app.Start("GamePlay");
    var paced = Stopwatch.StartNew();
    for (int step = 0; seconds == 0 || step < seconds * 60; step++)
    {
        bot.BeforeFrame(app);
        if (bot.Finished) break;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double t0 = LogicTimes.Now();
        app.Tick(Step);
        app.RunGui();
        times.Add(LogicTimes.Now() - t0);
        long stepBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        allocated += stepBytes;
        // LOGIC_ALLOC=1 names each step that allocated, to find what did.
        if (listAllocations && stepBytes > 0) Console.WriteLine($"step {step}: {stepBytes} B");
        if (app.Services.QuitRequested) break;
        for (int i = 0; i < evict.Length; i += 64) evict[i]++;
        var wait = TimeSpan.FromSeconds((step + 1) * Step) - paced.Elapsed;
        if (paceSteps && wait > TimeSpan.Zero)
        {
            if (Environment.GetEnvironmentVariable("LOGIC_SPIN") == "1") { while (paced.Elapsed < TimeSpan.FromSeconds((step + 1) * Step)) { } }
            else Thread.Sleep(wait);
        }
    }
    if (seconds == 0 && bot.ExitCode != 0) { Console.Error.WriteLine($"level {level}: the bot did not win: {bot.Failure}"); exit = 1; }
}
finally
{
    app.Dispose();
    try { Directory.Delete(data, recursive: true); } catch (IOException) { }
}

const int First = LogicTimes.FirstSteps;
var head = times.Take(First).Order().ToArray();
var tail = times.Skip(First).Order().ToArray();
static double Mean(double[] t) => t.Length == 0 ? 0 : t.Average();
string Figures(double[] t) => t.Length == 0 ? "none" : string.Create(CultureInfo.InvariantCulture,
    $"{t[t.Length / 2]:0.0} p90 {t[Math.Min(t.Length - 1, t.Length * 9 / 10)]:0.0} max {t[^1]:0}");
Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
    $"level {level} steps {times.Count} first2s {Figures(head)} after {Figures(tail)} bytes/step {allocated / (double)Math.Max(1, times.Count):0.0} mean {Mean(head):0.0} {Mean(tail):0.0}"));
return exit;
