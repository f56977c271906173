using BenchmarkDotNet.Running;
using Quadrille.Bench;

// "soak" is a long run of play rather than a timed measurement, so it runs on its own.
if (args.Length > 0 && args[0] == "soak") return EndlessSoak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
