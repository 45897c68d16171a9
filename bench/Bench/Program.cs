using BenchmarkDotNet.Running;
using MakiKitchen.Bench;

// `sounds`: the sound kit's synthesis, timed and measured (SoundKitBench). Otherwise every benchmark
// class of this assembly; pick with --filter, e.g. --filter '*EngineFrameBench*'.
if (args.Length > 0 && args[0] == "sounds")
    return SoundKitBench.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
