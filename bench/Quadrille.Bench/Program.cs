using BenchmarkDotNet.Running;
using Quadrille.Bench;

// "soak" is a long run of play and "deal-bytes" a count of bytes per deal rather than timed measurements, so they
// run on their own.
if (args.Length > 0 && args[0] == "deal-bytes") return DealBytes.Run(args);
if (args.Length > 0 && args[0] == "soak") return EndlessSoak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
