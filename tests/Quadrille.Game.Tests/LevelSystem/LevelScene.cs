/*
 * Builds a small game scene for level-system tests and records what it signals. The constructor
 * prepares the save world and registers the shape templates and a scene builder, but the scene's
 * own objects exist only after Load. Loading runs Builder.Build, which sets Bus, Manager and
 * Background directly and Grids and Game through an injection callback, so a test calls Load
 * before it reads those. Step and StepSeconds then advance the world, and the test reads Fired or
 * its helpers.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.LevelSystem;

/// <summary>
/// A game scene as the level system sees it: a save controller that outlives scenes, the board owner, the game
/// state, the level tables, and the level manager, spawner and background. Records every signal with its frame.
/// </summary>
internal sealed class LevelScene : IDisposable
{
    public const string SceneName = "GameScene";

    public LevelScene(LevelDataContainer levels, LevelMode mode = LevelMode.Misson, bool randomizeAfterRotation = true)
    {
        // The builder reads Levels and Switcher from this object at build time, so a second Load
        // binds the same two instances again, while the bus and the manager are made anew.
        Levels = levels;
        Switcher = new SceneController { LevelMode = mode };
        T.CreateController();
        ShapeTemplates.Register(T.World.Resources);
        T.World.Scenes.Register(new Builder(this, randomizeAfterRotation));
    }

    public SaveTestWorld T { get; } = new();
    public LevelDataContainer Levels { get; }
    public SceneController Switcher { get; }
    public SignalBus Bus { get; private set; } = null!;
    public GridController Grids { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;
    public LevelManager Manager { get; private set; } = null!;
    public BackgroundController Background { get; private set; } = null!;
    /// <summary>
    /// Nothing here clears the list, so signals from an earlier Load stay in front of those from a
    /// later one.
    /// </summary>
    public List<(object Signal, long Frame)> Fired { get; } = [];

    public SaveData Save => SaveData.Instance;
    public long Frame => T.World.Clock.FrameCount;

    /// <summary>Builds the scene; its level starts on the first step.</summary>
    public LevelScene Load()
    {
        T.World.Scenes.LoadSceneImmediate(SceneName);
        return this;
    }

    public void Step(int frames = 1) => T.Step(frames);

    public void StepSeconds(float seconds) => T.World.StepSeconds(seconds, 1f / 60f);

    public IReadOnlyList<string> Names => Fired.Select(f => f.Signal.GetType().Name).ToList();

    /// <summary>
    /// Matches by type test, so signals derived from TSignal count too; Names lists the exact
    /// runtime types instead.
    /// </summary>
    public IReadOnlyList<TSignal> Of<TSignal>() => Fired.Select(f => f.Signal).OfType<TSignal>().ToList();

    /// <summary>
    /// Throws InvalidOperationException if no such signal has fired, so a test that expects one
    /// fails here.
    /// </summary>
    public long FrameOf<TSignal>() => Fired.First(f => f.Signal is TSignal).Frame;

    public Node Node(int x, int y) => Grids.Grid!.GetNodeWithoutCoord(x, y)!;

    public void Dispose() => T.Dispose();

    /// <summary>Levels of the given board size whose target score is 100 + their index, so a load tells which it was.</summary>
    public static LevelDataContainer NumberedLevels(int count, int width = 6, int height = 6,
        Func<int, (List<SpawnInfo> Presets, List<SpawnInfo> Gems)>? presets = null)
    {
        var container = new LevelDataContainer();
        for (var i = 0; i < count; i++)
        {
            // The callback gets the zero-based level index; with no callback both lists are empty.
            var (shapes, gems) = presets?.Invoke(i) ?? ([], []);
            // With a count of 3 the targets are 100, 101 and 102, so a loaded target of 102 means
            // index 2.
            container.DataList.Add(new LevelData(width, height, 100 + i, [1, 0, 0, 0], new OrderedDictionary<string, int> { ["LShapeL"] = 1 },
                new OrderedDictionary<string, int> { ["LShapeL"] = 1 }, shapes, gems, [], 5));
        }
        return container;
    }

    private sealed class Builder(LevelScene owner, bool randomize) : ISceneBuilder
    {
        public string Name => SceneName;

        public void Build(SceneBuildContext context)
        {
            var bus = Boards.GameBus();
            // Subscribed before the bus is bound, so no signal sent by a bound service is missed.
            // The frame is read inside the handler, at the moment of firing.
            bus.Fired += signal => owner.Fired.Add((signal, owner.Frame));
            owner.Bus = bus;
            context.Bindings.Instance(bus);
            context.Bindings.Instance(owner.Levels);
            context.Bindings.Instance(owner.Switcher);
            context.Bindings.Instance(new MoneyManager());
            context.Bindings.Single<GridController>();
            context.Bindings.Single<GameManager>();
            context.Bindings.StartedAndStopped<CreateGroundSprite>();
            // The game scene's own pool table, so sizes cannot drift from the game's.
            var pooler = Quadrille.Game.Scenes.GameSceneBuilder.BuildPools();

            var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
            manager.randomizeAfterRotation = randomize;
            owner.Manager = manager;
            context.Bindings.Instance(manager);
            new GameObject("LevelSpawner").AddComponent<LevelSpawner>();

            var background = new GameObject("Background").AddComponent<BackgroundController>();
            background.bgRenderer = new GameObject("Bg", background.Transform).AddComponent<SpriteRenderer>();
            background.bgRenderer2 = new GameObject("Bg2", background.Transform).AddComponent<SpriteRenderer>();
            background.bgRenderer2.Transform.Position = new Vector3(9, 9, 0);
            owner.Background = background;

            // The container makes these two, so they are fetched from it when injection runs; on a
            // first load Grids and Game are null until then.
            context.Inject(services =>
            {
                owner.Grids = (GridController)services.GetService(typeof(GridController))!;
                owner.Game = (GameManager)services.GetService(typeof(GameManager))!;
            });
        }
    }
}
