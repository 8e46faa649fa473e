using BenchmarkDotNet.Running;
using Rendezvous.Bench;

if (args.Length > 0 && args[0] == "store-ratio")
    return StoreWriteRatio.Run(args.Length > 1 ? int.Parse(args[1]) : 500);

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
