using System.Diagnostics;
using System.Runtime.CompilerServices;
using Quadrille.Desktop.Rendering;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>
/// The hidden game (<see cref="GameWarmUp"/>) on a worker thread while the loading cover is up, so that the first
/// scene, deal, pick-up and line clear of play cost no compiling. What it hands over is drawn once on the main thread
/// into a texture nobody sees, which compiles the drawing code as well. A native build has nothing to compile and
/// does not play it. Its garbage is collected before play begins, behind the cover.
/// </summary>
internal sealed class WarmUpRun : IDisposable
{
    /// <summary>How long the hidden game waits for the main thread to draw what it handed over.</summary>
    public static readonly TimeSpan DrawWait = TimeSpan.FromSeconds(5);

    private readonly Task<GameWarmUp.Result> _task;
    private readonly ManualResetEventSlim _drawn = new(false);
    private readonly long _started = Stopwatch.GetTimestamp();
    private readonly object _gate = new();
    private World? _toDraw;
    private bool _collected;
    private bool _done;
    private volatile bool _drawing;

    private WarmUpRun(int seed, int width, int height)
        => _task = Task.Run(() => GameWarmUp.Play(seed, width, height, Show));

    /// <summary>The run, or none where the code is compiled ahead of time (a native build).</summary>
    public static WarmUpRun? Start(int seed, int width, int height)
        => RuntimeFeature.IsDynamicCodeCompiled ? new WarmUpRun(seed, width, height) : null;

    /// <summary>True once the hidden game has ended and its garbage is gone; a failed one counts as done.</summary>
    public bool IsDone => _done;

    /// <summary>True once the hidden game has ended, its garbage perhaps not yet collected.</summary>
    public bool IsFinished => _task.IsCompleted;

    /// <summary>Once a frame on the main thread, before the world's step.</summary>
    public void Poll()
    {
        // The collection's frame is not also the frame that opens the next scene.
        if (_collected) _done = true;
        if (_collected || !_task.IsCompleted) return;
        _collected = true;
        var ms = Stopwatch.GetElapsedTime(_started).TotalMilliseconds;
        if (_task.IsFaulted) Log.Warning($"The warm-up game failed ({_task.Exception?.GetBaseException().Message}); the first moves of play may stutter.");
        else Log.Info($"Warm-up: {_task.Result.Placements} placements, {_task.Result.BoxesClosed} boxes, {_task.Result.LinesCleared} lines in {ms:0} ms");
        // Its garbage would otherwise be collected during play.
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>Inside the frame's drawing, on the main thread: draws what the hidden game handed over, off screen.</summary>
    public void DrawHandedOver(FrameRenderer renderer, World game)
    {
        _drawing = true;
        // Held while drawing: a worker that stopped waiting cannot step the world under the drawing.
        lock (_gate) Draw(renderer, game);
    }

    private void Draw(FrameRenderer renderer, World game)
    {
        var hidden = _toDraw;
        if (hidden is null) return;
        int width = hidden.Screen.Width, height = hidden.Screen.Height;
        var target = Raylib.LoadRenderTexture(width, height);
        try
        {
            hidden.MakeCurrent();
            Raylib.BeginTextureMode(target);
            renderer.Draw(hidden, width, height);
            Raylib.EndTextureMode();
        }
        finally
        {
            game.MakeCurrent();
            Raylib.UnloadRenderTexture(target);
            _toDraw = null;
            _drawn.Set();
        }
    }

    // On the worker: hand the world over and wait (never for long) until the main thread has drawn it. Before the
    // program draws its first frame only the last is waited for; the others go undrawn rather than hold it up.
    private void Show(World world, bool last)
    {
        if (!_drawing && !last) return;
        lock (_gate)
        {
            _drawn.Reset();
            _toDraw = world;
        }
        _drawn.Wait(DrawWait);
        lock (_gate) _toDraw = null;
    }

    public void Dispose()
    {
        // A program closed during the warm-up does not wait for it.
        _drawn.Set();
    }
}
