using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Game.Tests.Support;

/// <summary>A headless world with its own data folder and a log capture, torn down at the end of a test.</summary>
public sealed class TestWorld : IDisposable
{
    private readonly string _dataDirectory;

    public TestWorld(int seed = 1)
    {
        _dataDirectory = Path.Combine(Path.GetTempPath(), "quadrille-game-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataDirectory);
        World = new World(new WorldOptions { Seed = seed, DataDirectory = _dataDirectory });
        Log.AddSink(LogCapture);
    }

    public World World { get; }
    public CaptureLogSink LogCapture { get; } = new();

    public const float Frame = 1f / 60f;

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) World.Step(Frame);
    }

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, Frame);

    /// <summary>Registers a scene made by the given builder and loads it at once.</summary>
    public Scene LoadScene(string name, Action<SceneBuildContext> build)
    {
        if (!World.Scenes.HasScene(name)) World.Scenes.Register(new LambdaScene(name, build));
        return World.Scenes.LoadSceneImmediate(name);
    }

    public void Dispose()
    {
        Log.RemoveSink(LogCapture);
        World.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private sealed class LambdaScene(string name, Action<SceneBuildContext> build) : ISceneBuilder
    {
        public string Name { get; } = name;
        public void Build(SceneBuildContext context) => build(context);
    }
}
