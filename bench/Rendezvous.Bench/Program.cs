using BenchmarkDotNet.Running;
using Rendezvous.Bench;

// "play", "window", "levels" and "startup" are runners of our own: they time real play and real
// processes, where BenchmarkDotNet's repeated calls would replay one frame of a level that moves on.
if (args.Length > 0 && args[0] == "play") return PlayLogicBenchmark.Run(args[1..]);
if (args.Length > 0 && args[0] is "window" or "levels" or "startup") return WindowBenchmark.Run(args[0], args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
