using System.Diagnostics;
using Rendezvous.Platform;
using Rendezvous.Platform.Headless;
using Rendezvous.Play;
using Rendezvous.Progress;

namespace Rendezvous.Bench;

/// <summary>
/// The logic of a level's first seconds in a process that has run nothing before, paced at 60
/// frames a second of real time as the window is, because the runtime's background compiling
/// keeps real time too. Start it once per run, in a fresh process each time:
///   dotnet run -c Release --project bench/Rendezvous.Bench -- first [LEVEL] [SECONDS]
/// It plays the level as a player does (the alarm, the booth, then walking with W held and a turn
/// now and then), and prints the processor time of each frame's logic, second by second.
/// </summary>
public static class FirstSecondsBenchmark
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 && int.TryParse(args[0], out int l) && l is >= 1 and <= 20 ? l : 2;
        int seconds = args.Length > 1 && int.TryParse(args[1], out int s) && s is >= 1 and <= 60 ? s : 6;
        const float Step = 1f / 60f;

        var start = Stopwatch.StartNew();
        using var game = HeadlessGame.Start(RendezvousGame.Definition, scene: SceneNames.GamePlay, seed: 3, beforeFirstScene: app =>
        {
            app.Store.SetInt(Preferences.LevelKey, level);
            app.Store.SetInt(GameControllerScript.PlayerSelectKey, 1);
            app.Store.SetInt(GameControllerScript.PlayerColorKey, 1);
        });
        var app = game.App;
        var player = game.Find("Player");
        var perSecond = Enumerable.Range(0, seconds).Select(_ => new List<double>()).ToArray();
        var paced = Stopwatch.StartNew();
        long frame = 0;
        // Up at once, dressed at once, then walking: the first seconds a player spends on the keys.
        game.Frames(2);
        game.Press("Canvas/GamePlayPanel/AlarmButton");
        for (; frame < seconds * 60; frame++)
        {
            if (player.ActiveSelf && frame % 60 == 30) app.Input.SetKey(Key.F, true);
            if (frame % 60 == 32) app.Input.SetKey(Key.F, false);
            app.Input.SetKey(Key.W, player.ActiveSelf);
            app.Input.SetKey(Key.D, player.ActiveSelf && frame % 120 < 20);
            double c0 = Rendezvous.Desktop.LogicTimes.Now();
            app.Tick(Step);
            perSecond[frame / 60].Add(Rendezvous.Desktop.LogicTimes.Now() - c0);
            // Real time between frames, as in the window: the runtime's tiering runs on its own clock.
            var due = TimeSpan.FromSeconds((frame + 1) * Step);
            var wait = due - paced.Elapsed;
            if (wait > TimeSpan.Zero) Thread.Sleep(wait);
        }
        Console.WriteLine($"level {level}, first {seconds} s of play in a new process ({start.Elapsed.TotalMilliseconds:0} ms since start), logic µs a frame:");
        Console.WriteLine("second  median   p90   max");
        for (int i = 0; i < seconds; i++)
        {
            var t = perSecond[i];
            t.Sort();
            Console.WriteLine($"{i,4}-{i + 1,-2} {t[t.Count / 2],6:0.0} {t[(int)(t.Count * 0.9)],5:0.0} {t[^1],6:0.0}");
        }
        return 0;
    }
}
