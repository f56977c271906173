using BenchmarkDotNet.Running;
using Quadrille.Bench;

// "soak" is a long run of play, "deal-bytes" and "save-bytes" counts of bytes per deal and per save, rather than timed
// measurements, so they run on their own.
if (args.Length > 0 && args[0] == "deal-bytes") return DealBytes.Run(args);
if (args.Length > 0 && args[0] == "save-bytes") return SaveBytes.Run(args);
if (args.Length > 0 && args[0] == "soak") return EndlessSoak.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
