using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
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
        CreateTheme(world);
        AudioSetup.Create(world);
        world.InstallApplication(new ProjectInstaller { sizeController = size });

        CreateAnalytics(world);

        world.Scenes.Register(new LoadingSceneBuilder());
        world.Scenes.Register(new GameSceneBuilder());
        world.Scenes.Register(new InfiniteSceneBuilder());
    }

    /// <summary>The theme colours and sprite sets, which every board and shape reads; they outlive every scene.</summary>
    public static ThemeColorController CreateTheme(World world)
        => new GameObject(nameof(ThemeColorController), world.Scenes.PersistentScene).AddComponent<ThemeColorController>();

    /// <summary>The analytics reporter; made after the application container, from which it takes the scene switcher.</summary>
    public static AnalyticsManager CreateAnalytics(World world)
    {
        var analytics = new GameObject(nameof(AnalyticsManager), world.Scenes.PersistentScene).AddComponent<AnalyticsManager>();
        analytics.Inject(world.AppServices);
        return analytics;
    }

    /// <summary>
    /// The save controller, which reads the file at once and then outlives every scene. The loading scene makes it
    /// in the program; a world made for a tool or a test without that scene makes it here.
    /// </summary>
    public static SaveSystem.SaveController CreateSaveController(World world)
        => new GameObject(nameof(SaveSystem.SaveController), world.Scenes.PersistentScene).AddComponent<SaveSystem.SaveController>();

    /// <summary>Installs and loads the first scene; with <paramref name="startScene"/>, start-up goes on to that scene.</summary>
    public static void Start(World world, string? startScene = null)
    {
        Install(world);
        if (startScene is not null) world.AppServices.GetRequiredService<SceneController>().StartScene = startScene;
        world.Scenes.LoadSceneImmediate(LoadingSceneName);
    }
}
