using Quadrille.Engine.Core;

namespace Quadrille.Testing;

/// <summary>A scene made from a lambda, for tests that need a scene of their own.</summary>
public sealed class LambdaScene(string name, Action<SceneBuildContext> build) : ISceneBuilder
{
    public string Name { get; } = name;
    public void Build(SceneBuildContext context) => build(context);
}

public static class TestWorlds
{
    /// <summary>A bare world (no game installed) with its own data folder, for engine tests.</summary>
    public static GameHarness Bare(int seed = 7, params ISceneBuilder[] scenes)
        => GameHarness.Boot(seed: seed, install: world =>
        {
            foreach (var s in scenes) world.Scenes.Register(s);
        });
}
