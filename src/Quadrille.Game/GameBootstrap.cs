using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Scenes;

namespace Quadrille.Game;

/// <summary>Everything the game puts into a fresh world before its first scene: scenes, content, services.</summary>
public static class GameBootstrap
{
    public const string LoadingSceneName = "Loading";

    public static void Install(World world)
    {
        world.Clock.TargetFrameRate = 60;
        // A broken shape file stops start-up here, with its file and line.
        ShapeTemplates.Register(world.Resources);
        InstallApplication(world);
        world.Scenes.Register(new LoadingSceneBuilder());
        world.Scenes.Register(new BoardPreviewSceneBuilder());
    }

    /// <summary>The application-wide container, with the size table living on across scenes.</summary>
    private static void InstallApplication(World world)
    {
        var sizeHolder = new GameObject(nameof(SizeController), world.Scenes.PersistentScene);
        world.InstallApplication(new ProjectInstaller { sizeController = sizeHolder.AddComponent<SizeController>() });
    }

    /// <summary>Installs and loads the first scene.</summary>
    public static void Start(World world)
    {
        Install(world);
        world.Scenes.LoadSceneImmediate(LoadingSceneName);
    }
}
