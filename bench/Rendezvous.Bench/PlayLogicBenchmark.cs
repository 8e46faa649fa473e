using System.Diagnostics;
using System.Numerics;
using Rendezvous.Content;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Bench;

/// <summary>
/// The game's logic per frame while a level is really being played, headless: walking after the
/// clothes, driving to the car park, and the closing scene after the answer. Each phase is timed
/// frame by frame with the frame's own allocation, and the level is played through several times
/// so the later rounds run on fully compiled code (the first, thrown away, with long phases). Run it with
///   dotnet run -c Release --project bench/Rendezvous.Bench -- play [LEVEL ...]
/// (no levels: the smallest and the largest town). Only placement sets up a phase (beside the car,
/// into the car park, at the meeting point), as the tests do; the frames measured are played with
/// held keys and the chat's buttons.
/// </summary>
public static class PlayLogicBenchmark
{
    private const int Rounds = 5;
    private static readonly int PhaseFrames = int.TryParse(Environment.GetEnvironmentVariable("PLAY_PHASE_FRAMES"), out int f) && f > 0 ? f : 600;
    // The runtime compiles a method fully only once it has been called often for a while after
    // the last new method was compiled: 600 frames is about 30 ms of logic, far too short for
    // that. So the play-throughs thrown away play long phases, again and again for a few seconds,
    // and the counted ones run on the code a player has after the first seconds of a level.
    // PLAY_WARM_SECONDS=0 throws away one short play-through only: the first seconds of play.
    private static readonly int WarmUpFrames = int.TryParse(Environment.GetEnvironmentVariable("PLAY_WARM_FRAMES"), out int w) && w > 0 ? w : 4000;
    private static readonly double WarmUpSeconds = double.TryParse(Environment.GetEnvironmentVariable("PLAY_WARM_SECONDS"),
        System.Globalization.CultureInfo.InvariantCulture, out double ws) && ws >= 0 ? ws : 3;

    public static int Run(string[] args)
    {
        var levels = args.Select(a => int.TryParse(a, out int l) ? l : 0).Where(l => l is >= 1 and <= 20).ToList();
        if (levels.Count == 0)
        {
            var (smallest, largest) = SmallestAndLargestTowns();
            levels = [smallest, largest];
        }

        Console.WriteLine($"logic per GamePlay frame, headless, fixed 1/60 s step; {Rounds - 1} play-throughs a level counted, after {WarmUpSeconds:0.#} s of play-throughs thrown away");
        Console.WriteLine("level  phase     frames  median µs  p90 µs  (wall clock: median  p90)  bytes/frame");
        foreach (int level in levels)
        {
            var all = new Dictionary<string, List<double>>();
            var walls = new Dictionary<string, List<double>>();
            var bytes = new Dictionary<string, long>();
            var frames = new Dictionary<string, int>();
            for (int round = 0; round < Rounds; round++)
            {
                if (round == 0)
                {
                    var warm = Stopwatch.StartNew();
                    do PlayThrough(level, WarmUpSeconds > 0 ? WarmUpFrames : PhaseFrames);
                    while (warm.Elapsed.TotalSeconds < WarmUpSeconds);
                    continue;
                }
                var result = PlayThrough(level, PhaseFrames);
                foreach (var (phase, times, wall, allocated) in result)
                {
                    if (!all.TryGetValue(phase, out var list)) all[phase] = list = new List<double>();
                    if (!walls.TryGetValue(phase, out var wallList)) walls[phase] = wallList = new List<double>();
                    list.AddRange(times);
                    wallList.AddRange(wall);
                    bytes[phase] = bytes.GetValueOrDefault(phase) + allocated;
                    frames[phase] = frames.GetValueOrDefault(phase) + times.Length;
                }
            }
            foreach (var (phase, times) in all)
            {
                times.Sort();
                var wall = walls[phase];
                wall.Sort();
                Console.WriteLine($"{level,5}  {phase,-8} {times.Count,7}  {Percentile(times, 0.5),9:0.0}  {Percentile(times, 0.9),6:0.0}  {Percentile(wall, 0.5),20:0.0}  {Percentile(wall, 0.9),5:0.0}  {bytes[phase] / (double)frames[phase],11:0.00}");
            }
        }
        return 0;
    }

    private static double Percentile(List<double> sorted, double p) => sorted[Math.Min(sorted.Count - 1, (int)(p * sorted.Count))];

    /// <summary>The towns with the fewest and the most scene objects.</summary>
    private static (int Smallest, int Largest) SmallestAndLargestTowns()
    {
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay, seed: 1,
            beforeFirstScene: app => app.Store.SetInt(Preferences.LevelKey, 1));
        var counts = new List<(int Level, int Objects)>();
        for (int level = 1; level <= Content.GameNumbers.LevelCount; level++)
        {
            var town = game.TryFind($"World/LevelManager/Level{level}Town");
            var group = game.TryFind($"World/LevelGroups/Level{level}");
            counts.Add((level, Count(town) + Count(group)));
        }
        counts.Sort((a, b) => a.Objects.CompareTo(b.Objects));
        Console.WriteLine($"town sizes (objects): smallest level {counts[0].Level} ({counts[0].Objects}), largest level {counts[^1].Level} ({counts[^1].Objects})");
        return (counts[0].Level, counts[^1].Level);
    }

    private static int Count(GameObject? go)
    {
        if (go is null) return 0;
        int n = 1;
        foreach (var c in go.Children) n += Count(c);
        return n;
    }

    private static List<(string Phase, double[] Micros, double[] Wall, long Bytes)> PlayThrough(int level, int phaseFrames)
    {
        var results = new List<(string, double[], double[], long)>();
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay, seed: 3, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, 1);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, 1);
        });
        var app = game.App;
        game.Frames(2);
        var player = game.Find("Player");
        var chain = player.GetComponent<PlayerCustomScript>()!;
        var town = game.Find($"World/LevelManager/Level{level}Town");

        game.Press("Canvas/GamePlayPanel/AlarmButton");
        game.Until(() => player.ActiveSelf, 10, "the player wakes");
        game.Frames(2);
        Place(game, player, FindDeep(town, "ClothChangeTrigger")!.Position with { Y = 0 });
        game.Press("Canvas/GamePlayPanel/PlayControls/ClothChangeButton");
        game.Frames(30);

        // Walking: out of the booth and on, turning now and then so the camera and the walls both work.
        game.KeyDown(Key.W);
        results.Add(("walk", Measure(app, phaseFrames, f => app.Input.SetKey(Key.D, f % 120 < 20), out var walkWall, out long walkBytes), walkWall, walkBytes));
        game.KeyUp(Key.W);
        game.KeyUp(Key.D);

        var car = game.TryFind($"World/LevelGroups/Level{level}/Car");
        if (car is not null && !PlayerCustomScript.KeepsWalkingAtCar(level))
        {
            var side = car.Position + car.Right * 1.9f;
            Place(game, player, side with { Y = 0 }, car.Position);
            game.Until(() => game.IsActive("Canvas/GamePlayPanel/PlayControls/CarControlPanel"), 5, "the player gets in");
            game.Frames(10);
            game.KeyDown(Key.W);
            results.Add(("drive", Measure(app, phaseFrames, f => app.Input.SetKey(Key.A, f % 150 < 30), out var driveWall, out long driveBytes), driveWall, driveBytes));
            game.KeyUp(Key.W);
            game.KeyUp(Key.A);

            // Parked as a player parks: driven in through the car park's entrance from a few metres out.
            var lot = LevelContent.LoadDefault(app.Log).First(l => l.Number == level).CarPark;
            car.GetComponent<VehicleController>()!.ResetTo(lot.ToWorld(0, -TownGeometry.LotHalfDepth - 5f), lot.Yaw);
            game.Frames(1);
            game.KeyDown(Key.W);
            game.Until(() => !car.FindChild("CarController")!.ActiveSelf, 6, "the car parks");
            game.KeyUp(Key.W);
            game.Seconds(1.3);
            Place(game, player, chain.ReachPoints[3].Position);
            string chat = $"Canvas/ChatPanel{level}";
            game.Until(() => game.IsActive(chat), 5, "the chat opens");
            while (game.IsActive(chat + "/NextButton")) { game.Press(chat + "/NextButton"); game.Frames(1); }
            game.Press(chat + "/AnswerEnding1");
            results.Add(("closing", Measure(app, phaseFrames, null, out var closingWall, out long closingBytes), closingWall, closingBytes));
        }
        return results;
    }

    private static double[] Measure(App app, int frames, Action<int>? beforeFrame, out double[] wall, out long bytes)
    {
        var times = new double[frames];
        wall = new double[frames];
        long start = GC.GetAllocatedBytesForCurrentThread();
        const float Step = 1f / 60f;
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(f);
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            double c0 = Rendezvous.Desktop.LogicTimes.Now();
            app.Tick(Step);
            times[f] = Rendezvous.Desktop.LogicTimes.Now() - c0;
            wall[f] = Stopwatch.GetElapsedTime(t0).TotalMicroseconds;
            long a1 = GC.GetAllocatedBytesForCurrentThread() - a0;
            // PLAY_ALLOC=1 names each frame that allocated, to find what did.
            if (a1 > 0 && Environment.GetEnvironmentVariable("PLAY_ALLOC") == "1") Console.WriteLine($"frame {f}: {a1} B");
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - start;
        return times;
    }

    private static void Place(HeadlessGame game, GameObject player, Vector3 position, Vector3? lookAt = null)
    {
        player.Position = position;
        if (lookAt is { } t) player.Rotation = GameObject.YawRotation(MathF.Atan2(t.X - position.X, t.Z - position.Z) * 180f / MathF.PI);
        game.Frames(2);
    }

    private static GameObject? FindDeep(GameObject root, string name)
    {
        foreach (var c in root.Children)
        {
            if (c.Name == name) return c;
            if (FindDeep(c, name) is { } found) return found;
        }
        return null;
    }
}
