using BenchmarkDotNet.Running;
using Rendezvous.Bench;

// "play" and "window" are runners of our own: they time real play, frame by frame, where
// BenchmarkDotNet's repeated calls would replay one frame of a level that moves on.
if (args.Length > 0 && args[0] == "play") return PlayLogicBenchmark.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
