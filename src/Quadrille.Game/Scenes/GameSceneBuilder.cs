using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.UI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes;

/// <summary>
/// The mission scene. Its board side (the camera that frames the board, the board's panel, the object pools, the
/// line rules with their effects, the pointer control, the level loader, the revive offer and the video screen, and
/// the loading cover, wired by the game scene's installer) is built by <see cref="BuildPlayArea"/> and
/// <see cref="BuildFlow"/>, which the endless scene shares; between them come the supply, the header and the screens.
/// A scene with a shape supply of its own (the tutorial) passes <paramref name="buildSpawner"/>.
/// </summary>
public sealed class GameSceneBuilder(string sceneName = SceneController.GameSceneName,
    Func<SceneBuildContext, MovableSpawner>? buildSpawner = null) : ISceneBuilder
{
    public const int BackgroundSortingOrder = -40;
    public const int PanelSortingOrder = -30;
    public const int LevelEndSortingOrder = 50;
    public const int CoverSortingOrder = 100;

    /// <summary>Pool sizes: the largest board has 49 nodes and 36 cells; effects overlap for a second at most.</summary>
    public const int GroundPoolSize = 64;
    public const int BoxPoolSize = 48;
    public const int GlowPoolSize = 48;
    public const int PlacedPoolSize = 12;
    public const int StickBurstPoolSize = 16;
    public const int BoxBurstPoolSize = 24;
    public const int BreakBurstPoolSize = 40;
    public const int LineBurstPoolSize = 8;
    public const int StandingPoolGrowth = 2;

    public static readonly Color Night = Color.FromBytes(0x14, 0x17, 0x26);
    /// <summary>The board's panel (and the other cards): clearly lighter than the backdrop, so the board reads at a glance.</summary>
    public static readonly Color Panel = Color.FromBytes(0x3C, 0x47, 0x6C);
    public static readonly Color Halo = Color.FromBytes(0x22, 0x29, 0x44);

    public string Name { get; } = sceneName;

    public void Build(SceneBuildContext context)
    {
        var play = BuildPlayArea();
        if (buildSpawner is null) SpawnerSetup.Build();
        else buildSpawner(context);
        ScoreSetup.Build(play.Canvas, play.Pooler);
        var screens = ScreensSetup.Build(play.Canvas);
        HardLevelSetup.Build();
        HardLevelSetup.BuildSplash();
        HardLevelSetup.BuildSkulls();
        NewFeatureSetup.Build(context, screens.Win);
        TutorialSetup.BuildPlacementHint();
        BuildFlow(context);
    }

    /// <summary>What every board scene draws on: its camera, its pools (the supply's among them) and its game canvas.</summary>
    public sealed record PlayArea(Camera Camera, ObjectPooler Pooler, Canvas Canvas);

    /// <summary>The camera, the board's panel, the pools and the game canvas; the scene adds its supply and header.</summary>
    public static PlayArea BuildPlayArea()
    {
        var cameraObject = new GameObject("Main Camera");
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = Night;
        cameraObject.AddComponent<CameraController>().cam = camera;

        BuildBackground();
        var pooler = BuildPools();
        SpawnerSetup.AddPools(pooler);
        PowerUpSetup.AddPools(pooler);
        return new PlayArea(camera, pooler, UiFactory.Canvas("GameCanvas"));
    }

    /// <summary>The rules, the level loader, the revive offer, the video screen and the loading cover, then the scene's installer.</summary>
    public static void BuildFlow(SceneBuildContext context)
    {
        BuildRules();

        var levels = new GameObject(nameof(LevelManager));
        levels.AddComponent<LevelManager>();
        levels.AddComponent<LevelSpawner>();

        new GameObject(nameof(AnalyticsTimerController)).AddComponent<AnalyticsTimerController>();
        ReviveSetup.Build();
        RewardedVideoSetup.Build();
        PowerUpSetup.Build();
        PresentationSetup.Build();
        BuildLoadingCover();

        context.Install(new GameSceneInstaller
        {
            scene = context.Scene,
            playerInput = PowerUpSetup.AddInput(MovableController.CreateInput(context.World.Input)),
        });
        context.Bindings.Instance<IBoardHaptics>(new TapticBoardHaptics());
    }

    private static void BuildBackground()
    {
        var board = new GameObject("Background");
        var controller = board.AddComponent<BackgroundController>();

        var panel = new GameObject("BoardPanel", board.Transform);
        controller.bgRenderer = panel.AddComponent<SpriteRenderer>();
        controller.bgRenderer.Color = Panel;
        controller.bgRenderer.SortingOrder = PanelSortingOrder;

        // A soft wash behind the panel; it moves with the board but keeps its own size.
        var halo = new GameObject("Halo", board.Transform);
        halo.Transform.LocalScale = new Vector3(30f, 40f, 1f);
        controller.bgRenderer2 = halo.AddComponent<SpriteRenderer>();
        controller.bgRenderer2.Color = Halo;
        controller.bgRenderer2.SortingOrder = BackgroundSortingOrder;
    }

    /// <summary>The board's rules with their effects and the pointer and keyboard control, on one object.</summary>
    public static GameObject BuildRules()
    {
        var rules = new GameObject("Rules");
        rules.AddComponent<LineChecker>();
        rules.AddComponent<BlastEffect>();
        rules.AddComponent<MovableController>();
        var keys = rules.AddComponent<MovableKeys>();
        keys.slotRing = FocusRing(rules.Transform, "SlotFocusRing", MovableKeys.SlotRingSortingOrder);
        keys.targetRing = FocusRing(rules.Transform, "TargetFocusRing", MovableKeys.TargetRingSortingOrder);
        return rules;
    }

    private static SpriteRenderer FocusRing(Transform parent, string name, int sortingOrder)
    {
        var renderer = new GameObject(name, parent, active: false).AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(ThemeContent.FocusRingSpriteId, 1f, 1f);
        renderer.Color = ThemeContent.FocusColor;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    /// <summary>The pooler with the pool table every board scene uses (the supply and the scene add theirs).</summary>
    public static ObjectPooler BuildPools()
    {
        var pooler = new GameObject(nameof(ObjectPooler)).AddComponent<ObjectPooler>();
        // Boxes and glows stay on screen while they are out, so their pools may grow rather than rotate a live one away.
        void Add(Prefab prefab, int size, int growth = 1)
            => pooler.pools.Add(new Pool { Tag = prefab.Name, Prefab = prefab, InitialSize = size, MaxSize = size * growth });
        Add(BoardPrefabs.GroundSprite, GroundPoolSize);
        Add(BoardPrefabs.PlacedParticle, PlacedPoolSize);
        Add(BoardPrefabs.BombStickParticle, StickBurstPoolSize);
        Add(RulesPrefabs.InBox, BoxPoolSize, StandingPoolGrowth);
        Add(RulesPrefabs.Glow, GlowPoolSize, StandingPoolGrowth);
        Add(RulesPrefabs.FullCubeParticle, BoxBurstPoolSize);
        Add(RulesPrefabs.NatBlast, BreakBurstPoolSize);
        Add(RulesPrefabs.FullLineParticleRow, LineBurstPoolSize);
        Add(RulesPrefabs.FullLineParticleColumn, LineBurstPoolSize);
        return pooler;
    }

    /// <summary>A cover over the whole game while a level is built, lifted a moment after it is ready.</summary>
    private static void BuildLoadingCover()
    {
        var canvas = UiFactory.Canvas("LoadingCoverCanvas", CoverSortingOrder);
        var screen = UiFactory.Stretched(canvas.Transform, "Cover");
        UiFactory.Image(screen, ThemeContent.BackgroundSpriteId, Night, raycastTarget: true);
        canvas.GameObject.AddComponent<GameSceneLoading>().screen = screen.GameObject;
    }
}

/// <summary>The board's pulses go through the player's haptics switch.</summary>
public sealed class TapticBoardHaptics : IBoardHaptics
{
    public void MediumImpact() => Taptic.Play(Engine.Platform.HapticFeedback.MediumImpact);
}
