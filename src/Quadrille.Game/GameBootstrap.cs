using Microsoft.Extensions.DependencyInjection;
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

    /// <summary>Installs the game; <paramref name="tutorial"/> replaces the shipped lesson of the first launch.</summary>
    public static void Install(World world, TutorialScript? tutorial = null)
    {
        world.Clock.TargetFrameRate = 60;
        // The settings panel's switch, as the player left it.
        world.PausesInBackground = world.Platform.Preferences.PauseInBackground;
        var shapes = ShapeTemplates.Register(world.Resources);
        TutorialScript.Register(world.Resources, shapes);
        NewShapeFeatures.Register(world.Resources, shapes);
        LevelContent.Register(world.Resources);

        // The application's own objects live outside every scene.
        var persistent = world.Scenes.PersistentScene;
        var size = new GameObject(nameof(SizeController), persistent).AddComponent<SizeController>();
        CreateTheme(world);
        new GameObject(nameof(PendingPlayWatch), persistent).AddComponent<PendingPlayWatch>();
        new GameObject(nameof(UI.ButtonFocus), persistent).AddComponent<UI.ButtonFocus>();
        AudioSetup.Create(world);
        world.InstallApplication(new ProjectInstaller { sizeController = size });

        CreateAnalytics(world);

        world.Scenes.Register(new LoadingSceneBuilder());
        world.Scenes.Register(new MainMenuSceneBuilder());
        world.Scenes.Register(new GameSceneBuilder());
        world.Scenes.Register(new TutorialSceneBuilder(tutorial));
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

    /// <summary>The level-table problem that holds the game on the loading screen, if one does.</summary>
    public static LevelTableException? ContentProblem(World world)
        => world.Scenes.ActiveScene?.FindObjectOfType<UI.LoadingSceneLoader>(includeInactive: true)?.LoadError;

    /// <summary>
    /// True once the player can act: the loading scene gone and its cover no longer whole over the next scene, which
    /// it holds for the frame that builds it.
    /// </summary>
    public static bool IsPlayable(World world)
        => world.Scenes.ActiveScene is { Name: not LoadingSceneName }
           && (world.Scenes.PersistentScene.FindObjectOfType<UI.LoadingCover>() is not { } cover || cover.PlayableFrom <= world.Clock.FrameCount);

    /// <summary>
    /// True while start-up is done and the cover is still whole over the next scene's first frames: nobody can act in
    /// them and nothing moves under the cover, so a host may show them without waiting for the display.
    /// </summary>
    public static bool IsHandingOver(World world)
        => world.Scenes.PersistentScene.FindObjectOfType<UI.LoadingCover>() is { IsLeaving: true } cover
           && cover.PlayableFrom > world.Clock.FrameCount;

    /// <summary>
    /// Installs and loads the first scene; with <paramref name="startScene"/>, start-up goes on to that scene, and with
    /// <paramref name="startUpWorkDone"/> the loading cover stays until that says done too.
    /// </summary>
    public static void Start(World world, string? startScene = null, Func<bool>? startUpWorkDone = null)
    {
        Install(world);
        var switcher = world.AppServices.GetRequiredService<SceneController>();
        if (startScene is not null) switcher.StartScene = startScene;
        switcher.StartUpWorkDone = startUpWorkDone;
        world.Scenes.LoadSceneImmediate(LoadingSceneName);
    }
}
