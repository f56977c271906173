using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.Scenes;

/// <summary>The first scene: the game's name over its loading cover while content and the save are read.</summary>
public sealed class LoadingSceneBuilder : ISceneBuilder
{
    public string Name => GameBootstrap.LoadingSceneName;

    public void Build(SceneBuildContext context)
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0, 0, -10);
        cameraObject.AddComponent<Camera>().OrthographicSize = 8f;

        var cover = new GameObject("LoadingCover");
        var background = cover.AddComponent<SpriteRenderer>();
        background.Sprite = new Sprite("background", 40f, 40f);
        background.Color = new Color(0.09f, 0.1f, 0.16f);
        background.SortingOrder = -100;

        // A ring of pins that fill in turn while loading runs.
        var ring = new GameObject("Spinner");
        ring.Transform.Position = new Vector3(0, -3, 0);
        for (var i = 0; i < 8; i++)
        {
            var angle = i / 8f * MathF.Tau;
            var dot = new GameObject($"Pin{i}", ring.Transform);
            dot.Transform.LocalPosition = new Vector3(MathF.Cos(angle), MathF.Sin(angle), 0) * 0.9f;
            dot.Transform.LocalScale = new Vector3(0.35f);
            var r = dot.AddComponent<SpriteRenderer>();
            r.Sprite = new Sprite("pin");
        }
        ring.AddComponent<LoadingSpinner>();
    }
}

/// <summary>Turns the loading ring so the cover never looks frozen.</summary>
public sealed class LoadingSpinner : Component
{
    public float DegreesPerSecond { get; set; } = -140f;

    protected override void Update() => Transform.LocalEulerZ += DegreesPerSecond * World.Clock.DeltaTime;
}
