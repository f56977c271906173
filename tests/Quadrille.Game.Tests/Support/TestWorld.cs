using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Support;

/// <summary>A headless world with only the theme of the game installed over the shared harness, with scenes made on the spot.</summary>
public sealed class TestWorld : IDisposable
{
    /// <param name="withSaveController">Whether the save controller the loading scene would have made is there.</param>
    public TestWorld(int seed = 1, bool withSaveController = true)
    {
        Harness = TestWorlds.Bare(seed);
        // Every board and shape reads the theme, which the game makes before any scene; most of play saves.
        GameBootstrap.CreateTheme(World);
        if (withSaveController) GameBootstrap.CreateSaveController(World);
        // A test reads the log of what it does, not the set-up's notice that there is no save file yet.
        Harness.Log.Clear();
    }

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
