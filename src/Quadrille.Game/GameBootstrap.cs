using Quadrille.Engine.Core;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes;

namespace Quadrille.Game;

/// <summary>Everything the game puts into a fresh world before its first scene: content, application services, scenes.</summary>
public static class GameBootstrap
{
    public const string LoadingSceneName = "Loading";

    public static void Install(World world)
    {
        world.Clock.TargetFrameRate = 60;
        ShapeTemplates.Register(world.Resources);
        LevelContent.Register(world.Resources);

        // The application's own objects live outside every scene.
        var persistent = world.Scenes.PersistentScene;
        var size = new GameObject(nameof(SizeController), persistent).AddComponent<SizeController>();
        new GameObject(nameof(ThemeColorController), persistent).AddComponent<ThemeColorController>();
        new GameObject(nameof(PendingPlayWatch), persistent).AddComponent<PendingPlayWatch>();
        AudioSetup.Create(world);
        world.InstallApplication(new ProjectInstaller { sizeController = size });

        // After the application container: it takes the scene switcher from there.
        new GameObject(nameof(AnalyticsManager), persistent).AddComponent<AnalyticsManager>().Inject(world.AppServices);

        world.Scenes.Register(new LoadingSceneBuilder());
        world.Scenes.Register(new GameSceneBuilder());
    }

    /// <summary>Installs and loads the first scene.</summary>
    public static void Start(World world)
    {
        Install(world);
        world.Scenes.LoadSceneImmediate(LoadingSceneName);
    }
}
