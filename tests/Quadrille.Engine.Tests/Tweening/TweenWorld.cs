using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Tests.Tweening;

/// <summary>A headless world of its own for one tween test, with the log captured.</summary>
internal sealed class TweenWorld : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _dataDirectory;

    public TweenWorld(int seed = 1)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "quadrille-tween-" + Guid.NewGuid().ToString("N"));
        World = new World(new WorldOptions { Seed = seed, DataDirectory = _dataDirectory });
        Log.AddSink(Captured);
    }

    public World World { get; }
    public CaptureLogSink Captured { get; } = new();

    public IEnumerable<string> Errors => Captured.Messages(LogLevel.Error);

    public Transform NewObject(string name = "Thing", Vector3 position = default)
    {
        var obj = new GameObject(name);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    public void Step(int frames = 1, float frameSeconds = Frame)
    {
        for (var i = 0; i < frames; i++) World.Step(frameSeconds);
    }

    /// <summary>Steps until the condition holds, failing after a limit so a broken tween cannot hang the run.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return i;
            World.Step(Frame);
        }
        throw new Xunit.Sdk.XunitException($"Condition not met after {maxFrames} frames.");
    }

    public void Dispose()
    {
        Log.RemoveSink(Captured);
        World.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}

/// <summary>Runs test code from inside a frame: in Update (before the tween phase) or in LateUpdate (after it).</summary>
internal sealed class FrameHook : Component
{
    public Action? OnUpdate { get; set; }
    public Action? OnLateUpdate { get; set; }

    protected override void Update()
    {
        var action = OnUpdate;
        OnUpdate = null;
        action?.Invoke();
    }

    protected override void LateUpdate()
    {
        var action = OnLateUpdate;
        OnLateUpdate = null;
        action?.Invoke();
    }
}

/// <summary>An alpha target that is not a component, as a canvas group is to the tweens.</summary>
internal sealed class AlphaBox : IAlphaTarget
{
    public float Alpha { get; set; } = 1f;
}
