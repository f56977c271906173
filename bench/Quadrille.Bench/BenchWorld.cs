using Quadrille.Engine.Core;

namespace Quadrille.Bench;

/// <summary>A seeded world with a throwaway data folder, removed again when the benchmark ends.</summary>
internal sealed class BenchWorld : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "quadrille-bench", Guid.NewGuid().ToString("N"));

    public BenchWorld(int seed = 1) => World = new World(new WorldOptions { Seed = seed, DataDirectory = _dataDir });

    public World World { get; }

    public void Dispose()
    {
        World.Dispose();
        try
        {
            Directory.Delete(_dataDir, true);
        }
        catch (IOException)
        {
            // A folder still held for a moment is left to the system's temp clean-up.
        }
    }
}
