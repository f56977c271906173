using Quadrille.Engine.Core;
using Quadrille.Game.Content;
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
        world.Scenes.Register(new LoadingSceneBuilder());
    }

    /// <summary>Installs and loads the first scene.</summary>
    public static void Start(World world)
    {
        Install(world);
        world.Scenes.LoadSceneImmediate(LoadingSceneName);
    }
}
