using BenchmarkDotNet.Running;
using Rendezvous.Bench;

if (args.Length > 0 && args[0] == "store-ratio")
    return StoreWriteRatio.Run(args.Length > 1 ? int.Parse(args[1]) : 500);

// "play", "window", "levels", "panels" and "startup" are runners of our own: they time real play and real
// processes, where BenchmarkDotNet's repeated calls would replay one frame of a level that moves on.
if (args.Length > 0 && args[0] == "play") return PlayLogicBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] == "first") return FirstSecondsBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] is "window" or "levels" or "panels" or "startup") return WindowBenchmark.Run(args[0], args[1..]);
// The two programs "window" runs in pairs: the game's window hosted here, and plain raylib.
if (args.Length > 0 && args[0] == "window-game") return WindowGame.Run(args[1..]);
if (args.Length > 0 && args[0] == "window-plain") return WindowGame.Plain(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
