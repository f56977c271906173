/*
 * Checks what the application, loading, menu and game scene installers put in their containers,
 * and that signals stay within one scene load. Tests that load the game scene call InstallProject
 * first, because the scene's container also hands out application services such as
 * SceneController. LoadGameScene then builds the objects the scene needs and runs
 * GameSceneInstaller over them. Each test has its own TestWorld, whose Resolve answers from the
 * scene loaded last, so a reload test must keep the old services in locals.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Injection;

public class InstallerTests
{
    /// <summary>
    /// Builds the application container, with the size controller on an object in the persistent
    /// scene, so that it does not belong to a scene that a later load replaces. Returns the
    /// instance so a test can compare it with the one the container resolves.
    /// </summary>
    private static SizeController InstallProject(TestWorld t)
    {
        var holder = new GameObject("SizeController", t.World.Scenes.PersistentScene);
        var size = holder.AddComponent<SizeController>();
        t.World.InstallApplication(new ProjectInstaller { sizeController = size });
        return size;
    }

    /// <summary>A scene that plays a board, wired by its installer, with its line rules on a switched-off object.</summary>
    private static Scene LoadGameScene(TestWorld t, PlayerInput? input = null)
        => t.LoadScene("GameScene", ctx =>
        {
            // The object is inactive, so the tests must search with includeInactive to find the
            // same LineChecker that the container hands out.
            var rules = new GameObject("LineChecker", active: false);
            rules.AddComponent<LineChecker>();
            new GameObject("LevelManager", active: false).AddComponent<LevelManager>();
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            // Forty sprites are enough for a 36-node 6x6 board, and also leave room for a 4x4
            // board to be drawn twice, so a duplicate listener would show as 32 active instead of
            // 16.
            pooler.pools.Add(new Pool { Tag = CreateGroundSprite.GroundSpriteTag, Prefab = BoardPrefabs.GroundSprite, InitialSize = 40, MaxSize = 40 });
            // Installing comes last because the installer works on this scene, and the container
            // must return the very LineChecker and LevelManager created above.
            ctx.Install(new GameSceneInstaller { scene = ctx.Scene, playerInput = input });
        });

    [Fact]
    public void The_application_container_makes_its_services_at_once_and_holds_the_size_table()
    {
        using var t = new TestWorld();
        var size = InstallProject(t);
        var app = t.World.AppServices;
        Assert.Same(size, app.GetRequiredService<SizeController>());
        Assert.Same(app.GetRequiredService<SceneController>(), app.GetRequiredService<SceneController>());
        Assert.NotNull(app.GetRequiredService<MoneyManager>());
        Assert.NotNull(app.GetRequiredService<LevelDataContainer>());
    }

    [Fact]
    public void The_loading_scene_hands_out_its_save_controller()
    {
        using var t = new TestWorld();
        SaveController? save = null;
        t.LoadScene("Loading", ctx =>
        {
            // The controller is created inside the load callback so that it belongs to the new
            // scene; the outer local keeps it for the comparison after the load.
            save = new GameObject("SaveController").AddComponent<SaveController>();
            ctx.Install(new LoadingSceneInjection { saveController = save });
        });
        Assert.Same(save, t.World.Resolve<SaveController>());
    }

    [Fact]
    public void The_game_scene_binds_every_service_once_per_load()
    {
        using var t = new TestWorld();
        InstallProject(t);
        var input = new PlayerInput(t.World.Input);
        var scene = LoadGameScene(t, input);
        var services = scene.Services;

        var bus = services.GetRequiredService<SignalBus>();
        Assert.Equal(61, bus.DeclaredTypes.Count());
        Assert.Equal(GameSceneInstaller.BusName, bus.Name);
        Assert.Same(input, services.GetRequiredService<PlayerInput>());
        Assert.Same(scene.FindObjectOfType<LineChecker>(includeInactive: true), services.GetRequiredService<LineChecker>());
        Assert.Same(scene.FindObjectOfType<LevelManager>(includeInactive: true), services.GetRequiredService<LevelManager>());
        Assert.Same(services.GetRequiredService<GridController>(), services.GetRequiredService<GridController>());

        // The game state is made before the score service and still reaches the scene's one instance.
        var gameManager = services.GetRequiredService<GameManager>();
        var win = services.GetRequiredService<WinController>();
        Assert.Same(win, services.GetRequiredService<WinController>());
        Assert.NotNull(services.GetRequiredService<FailChecker>());
        Assert.NotNull(services.GetRequiredService<GlowChecker>());
        // The scene's container must pass on the application's instance here, not make a second
        // SceneController.
        Assert.Same(t.World.AppServices.GetRequiredService<SceneController>(), services.GetRequiredService<SceneController>());
        Assert.NotNull(gameManager);

        // Started services subscribed when the scene was built.
        Assert.Equal(1, bus.SubscriberCount<CreateSprites>());
        Assert.NotNull(services.GetRequiredService<TapticManager>());
        Assert.NotNull(services.GetRequiredService<ReviveManager>());
        // Counted after ReviveManager has been resolved, so it also shows that asking for the
        // service does not add a second subscription.
        Assert.Equal(1, bus.SubscriberCount<Revive>());
    }

    [Fact]
    public void After_a_reload_only_the_new_services_hear()
    {
        using var t = new TestWorld();
        InstallProject(t);
        LoadGameScene(t);
        // Taken before the second load, since Resolve would afterwards return the new scene's bus.
        var oldBus = t.World.Resolve<SignalBus>();
        var oldGrid = t.World.Resolve<GridController>();

        LoadGameScene(t);
        var bus = t.World.Resolve<SignalBus>();
        var grid = t.World.Resolve<GridController>();
        Assert.NotSame(oldBus, bus);
        Assert.NotSame(oldGrid, grid);
        // Zero here means the reload released the old scene's subscriptions; otherwise old
        // services would still react to signals fired on the old bus.
        Assert.Equal(0, oldBus.SubscriberCount<CreateSprites>());
        Assert.Equal(1, bus.SubscriberCount<CreateSprites>());

        // Creating the grid fires CreateSprites, and its one listener takes a ground sprite from
        // the pool for each node: 4 × 4 = 16.
        grid.CreateGrid(4, 4, 1f, false);
        Assert.Equal(16, ObjectPooler.instance.poolDictionary[CreateGroundSprite.GroundSpriteTag].CountActive);
        Assert.All(grid.Grid!.AllNodes(), n => Assert.NotNull(n.GridVisual));
        Assert.Equal(1, t.Signals.Count<CreateSprites>());
    }

    [Fact]
    public void Menu_and_game_never_share_signals()
    {
        using var t = new TestWorld();
        InstallProject(t);
        t.LoadScene("MainMenu", ctx => ctx.Install(new MainMenuInstaller()));
        var menuBus = t.World.Resolve<SignalBus>();
        Assert.Equal([typeof(OnMainScreen), typeof(OnChallengeScreen)], menuBus.DeclaredTypes);
        // Firing a signal that the bus has not declared throws, so a signal sent to the wrong
        // scene's bus fails at once instead of going unheard.
        Assert.Throws<InvalidOperationException>(() => menuBus.Fire(new OnLevelLoad { TargetScore = 10 }));

        LoadGameScene(t);
        var gameBus = t.World.Resolve<SignalBus>();
        Assert.NotSame(menuBus, gameBus);
        Assert.False(gameBus.IsDeclared<OnMainScreen>());
        Assert.Throws<InvalidOperationException>(() => gameBus.Fire(new OnChallengeScreen()));
    }
}
