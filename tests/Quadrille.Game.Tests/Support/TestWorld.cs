using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Support;

/// <summary>A bare headless world (no game installed) over the shared harness, with scenes made on the spot.</summary>
public sealed class TestWorld : IDisposable
{
    public TestWorld(int seed = 1) => Harness = TestWorlds.Bare(seed);

    public GameHarness Harness { get; }
    public World World => Harness.World;
    public CaptureLogSink LogCapture => Harness.Log;
    public SignalRecorder Signals => Harness.Signals;

    public void Step(int frames = 1) => Harness.Frame(frames);

    public void StepSeconds(float seconds) => Harness.Seconds(seconds);

    /// <summary>Registers a scene made by the given builder (once per name) and loads it at once.</summary>
    public Scene LoadScene(string name, Action<SceneBuildContext> build)
    {
        if (!World.Scenes.HasScene(name)) World.Scenes.Register(new LambdaScene(name, build));
        return World.Scenes.LoadSceneImmediate(name);
    }

    public void Dispose() => Harness.Dispose();
}
