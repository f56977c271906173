using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Score;

/// <summary>
/// The score side of a game scene as the score parts see it: a save controller that outlives scenes, the bus, the
/// board owner, the game state, the score service and everything <see cref="ScoreSetup.Build"/> makes, on a camera
/// and a game canvas. Sounds are recorded; the tutorial flag can be switched. The level is announced by the test.
/// </summary>
internal sealed class ScoreScene : IDisposable
{
    public const string SceneName = "ScoreScene";

    private readonly int _width;
    private readonly int _height;
    private readonly bool _withLevelManager;

    public ScoreScene(LevelDataContainer? levels = null, LevelMode mode = LevelMode.Misson, int width = 6, int height = 6,
        bool withLevelManager = false)
    {
        _width = width;
        _height = height;
        _withLevelManager = withLevelManager;
        Levels = levels ?? ScoreLevels(100);
        Switcher = new SceneController { LevelMode = mode };
        T.CreateController();
        ShapeTemplates.Register(T.World.Resources);
        T.World.Scenes.Register(new Builder(this));
    }

    public SaveTestWorld T { get; } = new();
    public LevelDataContainer Levels { get; }
    public SceneController Switcher { get; }
    public RecordingSounds Sounds { get; } = new();
    public TutorialSwitch Tutorial { get; } = new();
    public SignalBus Bus { get; private set; } = null!;
    public GridController Grids { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;
    public WinController Win { get; private set; } = null!;
    public ScoreParts Parts { get; private set; } = null!;
    public Canvas Canvas { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public LevelManager? Manager { get; private set; }
    public List<(object Signal, long Frame, double Time)> Fired { get; } = [];

    public SaveData Save => SaveData.Instance;
    public World World => T.World;
    public long Frame => World.Clock.FrameCount;
    public double Time => World.Clock.Time;
    public Grid Grid => Grids.Grid!;
    public CollectTargetMissionUIController Panel => Parts.GemPanel!;
    public CollectTargetSpawner Spawner => Parts.GemSpawner!;
    public ScoreUIController ScoreUI => Parts.ScoreUI!;
    public ComboController Combo => Parts.Combo;
    public LevelSaveManager LevelSave => Parts.LevelSave;

    /// <summary>Builds the scene and, without a level manager, the board, with the game in play.</summary>
    public ScoreScene Load()
    {
        World.Scenes.LoadSceneImmediate(SceneName);
        if (!_withLevelManager)
        {
            Grids.CreateGrid(_width, _height, 1f, false);
            Game.GamePlay();
        }
        Step();
        return this;
    }

    /// <summary>Announces the level as the level loader does, with its target score.</summary>
    public void LevelLoad(int targetScore) => Bus.Fire(new OnLevelLoad { TargetScore = targetScore });

    public void Step(int frames = 1) => T.Step(frames);

    public void StepSeconds(float seconds) => World.StepSeconds(seconds, 1f / 60f);

    /// <summary>Steps until the condition holds; false if it did not within the game seconds given.</summary>
    public bool StepUntil(Func<bool> condition, float timeoutSeconds = 30f)
    {
        var frames = (int)MathF.Ceiling(timeoutSeconds * 60f);
        for (var i = 0; i < frames && !condition(); i++) Step();
        return condition();
    }

    public Node Node(int x, int y) => Grid.GetNodeWithoutCoord(x, y)!;

    /// <summary>A shape from its template standing over node (x, y), its sticks not written to the board.</summary>
    public Movable Shape(string name, int x = 0, int y = 0)
    {
        var movable = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>();
        movable.Transform.Position = new Vector3(Node(x, y).XPos, Node(x, y).YPos, 0f);
        return movable;
    }

    /// <summary>A box shown in the cell keyed by (x, y), as the box rules leave it.</summary>
    public InBox Box(int x, int y)
    {
        var box = new GameObject($"InBox {x},{y}").AddComponent<InBox>();
        Node(x, y).InBox = box;
        return box;
    }

    public IReadOnlyList<TSignal> Of<TSignal>() => Fired.Select(f => f.Signal).OfType<TSignal>().ToList();

    public IReadOnlyList<double> TimesOf<TSignal>() => Fired.Where(f => f.Signal is TSignal).Select(f => f.Time).ToList();

    public IEnumerable<T> Pooled<T>(string tag) where T : class
        => ObjectPooler.instance.poolDictionary[tag].ActiveList.Where(o => o.ActiveSelf).Select(o => o.GetComponent<T>()!).Distinct();

    public void Dispose() => T.Dispose();

    /// <summary>Score levels of the given board size with the given target.</summary>
    public static LevelDataContainer ScoreLevels(int target, int width = 6, int height = 6)
    {
        var container = new LevelDataContainer();
        container.DataList.Add(Level(width, height, target, [], []));
        return container;
    }

    /// <summary>One gem level with these goals and preset gems.</summary>
    public static LevelDataContainer GemLevels(List<CollectItemTargetData> targets, List<SpawnInfo>? presets = null, int width = 6, int height = 6)
    {
        var container = new LevelDataContainer();
        container.DataList.Add(Level(width, height, 0, targets, presets ?? []));
        return container;
    }

    private static LevelData Level(int width, int height, int target, List<CollectItemTargetData> gems, List<SpawnInfo> presets)
        => new(width, height, target, [1, 0, 0, 0], new OrderedDictionary<string, int> { ["LShapeL"] = 1 },
            new OrderedDictionary<string, int> { ["LShapeL"] = 1 }, [], presets, gems, 5);

    private sealed class Builder(ScoreScene owner) : ISceneBuilder
    {
        public string Name => SceneName;

        public void Build(SceneBuildContext context)
        {
            var bus = Boards.GameBus();
            bus.Fired += signal => owner.Fired.Add((signal, owner.Frame, owner.Time));
            owner.Bus = bus;
            var bindings = context.Bindings;
            bindings.Instance(bus);
            bindings.Instance(owner.Levels);
            bindings.Instance(owner.Switcher);
            bindings.Instance(new MoneyManager());
            bindings.Instance<IScoreSounds>(owner.Sounds);
            bindings.Instance<ITutorialFlag>(owner.Tutorial);
            bindings.Single<GridController>();
            bindings.Single<GameManager>();
            bindings.StartedAndStopped<WinController>();

            var cameraObject = new GameObject("Main Camera");
            cameraObject.Transform.Position = new Vector3(-0.5f, -5.5f, -10f);
            owner.Camera = cameraObject.AddComponent<Camera>();
            owner.Camera.OrthographicSize = 7f;

            // The game scene's own pool table, so sizes cannot drift from the game's.
            var pooler = Quadrille.Game.Scenes.GameSceneBuilder.BuildPools();
            owner.Canvas = Quadrille.Game.Scenes.UiFactory.Canvas("GameCanvas");
            owner.Parts = ScoreSetup.Build(owner.Canvas, pooler, missionHeader: owner.Switcher.LevelMode == LevelMode.Misson);

            if (owner._withLevelManager)
            {
                bindings.StartedAndStopped<CreateGroundSprite>();
                var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
                owner.Manager = manager;
                bindings.Instance(manager);
                new GameObject("LevelSpawner").AddComponent<LevelSpawner>();
            }

            context.Inject(services =>
            {
                owner.Grids = (GridController)services.GetService(typeof(GridController))!;
                owner.Game = (GameManager)services.GetService(typeof(GameManager))!;
                owner.Win = (WinController)services.GetService(typeof(WinController))!;
            });
        }
    }
}

/// <summary>Every sound the score side asked for, in order.</summary>
internal sealed class RecordingSounds : IScoreSounds
{
    public List<(string Name, float Volume, float Pitch, double Time)> Played { get; } = [];

    public IEnumerable<(string Name, float Volume, float Pitch, double Time)> Of(string name) => Played.Where(p => p.Name == name);

    public void StopFill() => Add("StopFill", 0f, 0f);
    public void PlayFill(float volume, float pitch) => Add("Fill", volume, pitch);
    public void PlayExcellent() => Add("Excellent", 1f, 1f);
    public void PlayCollectItemStart() => Add("CollectItemStart", 1f, 1f);
    public void PlayCollectItemReached() => Add("CollectItemReached", 1f, 1f);

    private void Add(string name, float volume, float pitch) => Played.Add((name, volume, pitch, World.Current.Clock.Time));
}

internal sealed class TutorialSwitch : ITutorialFlag
{
    public bool IsTutorial { get; set; }
}
