/*
 * Measures the cost of stepping a world by one 60 fps frame while 200 endless tweens run. Setup
 * fills two worlds, one with plain moves and one with a mix of scales, fades, shakes and
 * sequences, then advances both before timing. Each benchmark makes its own world current and
 * steps it once, so tween state carries on from call to call.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;

namespace Quadrille.Bench;

/// <summary>
/// One frame of a world with 200 running tweens. The targets: a small fraction of a 60 fps frame (tens of
/// microseconds, not milliseconds), and nothing allocated per frame once the tweens have started (Allocated: -).
/// </summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int TweenCount = 200;
    private World _moves = null!;
    private World _mixed = null!;
    private string _dataDirectory = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "quadrille-bench-" + Guid.NewGuid().ToString("N"));

        _moves = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDirectory });
        for (var i = 0; i < TweenCount; i++)
        {
            var obj = new GameObject($"mover {i}");
            // Durations run from 0.5 to 1.1 s by i % 7, so the turns do not all land on the same
            // frame. Endless loops keep the count at 200 however many frames are measured.
            obj.Transform.TweenMove(new Vector3(i, 3, 0), 0.5f + i % 7 * 0.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }

        _mixed = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDirectory });
        // Each box starts four top-level tweens (scale, fade, shake, sequence), so 50 boxes make
        // 200.
        for (var i = 0; i < TweenCount / 4; i++)
        {
            var obj = new GameObject($"box {i}");
            var renderer = obj.AddComponent<SpriteRenderer>();
            obj.Transform.TweenScale(1.2f, 0.25f).SetEase(Ease.OutBack).SetLoops(-1, LoopType.Yoyo);
            renderer.TweenFade(0.2f, 0.7f).SetLoops(-1, LoopType.Yoyo);
            obj.Transform.ShakePosition(1f, 0.2f, 25).SetLoops(-1);
            // Turns to 90° and back to 0° in 0.6 s, so a restart causes no jump; the empty
            // callback adds a callback step to the work.
            Tweens.Sequence()
                .Append(obj.Transform.TweenLocalRotateZ(90f, 0.3f))
                .AppendCallback(() => { })
                .Append(obj.Transform.TweenLocalRotateZ(0f, 0.3f))
                .SetLoops(-1);
        }

        // Past start-up, so what is measured is the steady state.
        for (var i = 0; i < 120; i++)
        {
            // 120 steps cover two seconds, longer than the longest leg of 1.1 s, so the tweens
            // have already looped at least once.
            _moves.Step(1f / 60f);
            _mixed.Step(1f / 60f);
        }
    }

    [Benchmark]
    public void FrameWith200Moves()
    {
        // Two worlds are alive at once, so the one being stepped is selected first.
        _moves.MakeCurrent();
        _moves.Step(1f / 60f);
    }

    [Benchmark]
    public void FrameWith200MixedTweensAndSequences()
    {
        _mixed.MakeCurrent();
        _mixed.Step(1f / 60f);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _moves.Dispose();
        _mixed.Dispose();
        // Both worlds share this directory, so it is deleted after both are disposed. Only its
        // absence is tolerated; other errors surface.
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
