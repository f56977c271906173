/*
 * Times a world step alone and with the draw-order query after it, so the gap between the two
 * results is the cost of that query. Setup loads BenchScene, which fills the world with sprites,
 * and both benchmarks keep stepping that one world until Cleanup.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Bench;

/// <summary>
/// The engine's cost of one frame with a busy scene: 2,000 live sprites and 200 running animations,
/// plus the host's per-frame sort of what to draw.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmarks
{
    private World _world = null!;
    /// <summary>
    /// Owns the world that _world points to, so disposing this one is enough.
    /// </summary>
    private BenchWorld _bench = null!;

    [Params(2000)]
    public int Sprites { get; set; }

    [Params(200)]
    public int Animations { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _bench = new BenchWorld();
        _world = _bench.World;
        _world.Scenes.Register(new BenchScene(Sprites, Animations));
        _world.Scenes.LoadSceneImmediate(BenchScene.SceneName);
        for (var i = 0; i < 10; i++) _world.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _bench.Dispose();
    }

    [Benchmark]
    public void StepFrame() => _world.Step(1f / 60f);

    [Benchmark]
    public int StepFrameAndSortForDrawing()
    {
        _world.Step(1f / 60f);
        return _world.Rendering.InDrawOrder().Count;
    }
}

internal sealed class BenchScene(int sprites, int animations) : ISceneBuilder
{
    public const string SceneName = "Bench";

    public string Name => SceneName;

    public void Build(SceneBuildContext context)
    {
        var camera = new GameObject("Main Camera");
        camera.AddComponent<Camera>().OrthographicSize = 8;
        var sprite = new Sprite("pin");
        for (var i = 0; i < sprites; i++)
        {
            var obj = new GameObject($"s{i}");
            // Integer division starts a new row every 50 sprites: i = 1999 is column 49, row 39,
            // at (7.7, 5.7).
            obj.Transform.Position = new Vector3(i % 50 * 0.3f - 7, i / 50 * 0.3f - 6, 0);
            var r = obj.AddComponent<SpriteRenderer>();
            r.Sprite = sprite;
            r.SortingOrder = i % 7;
            // These tweens loop without end, so the load doesn't fade however many frames are
            // measured.
            if (i < animations) BenchAnimations.Add(obj, i);
        }
    }
}
