using System.Numerics;
using System.Text.RegularExpressions;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Spawner;

/// <summary>
/// A game scene as the shape supply sees it: one level row, the board and its rules, the game state, the size
/// table, a camera, the pointer controller, the pools, and the spawner built by its scene part. The save record
/// and the save controller start fresh and are reset again at the end.
/// </summary>
internal sealed partial class SpawnerScene : IDisposable
{
    public const string SceneName = "Spawner";
    public const float CameraSize = 8f;

    private SpawnerScene(TestWorld t) => T = t;

    public TestWorld T { get; }
    public GameHarness H => T.Harness;
    public World World => T.World;
    public SignalRecorder Signals => T.Signals;
    public SignalBus Bus { get; private set; } = null!;
    public GridController Grids { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;
    public LineChecker Lines { get; private set; } = null!;
    public SizeController Sizes { get; private set; } = null!;
    public Camera Camera { get; private set; } = null!;
    public ObjectPooler Pooler { get; private set; } = null!;
    public MovableSpawner Spawner { get; private set; } = null!;
    public LevelData Level { get; private set; } = null!;
    public Grid Grid => Grids.Grid!;
    public SaveData Save => SaveData.Instance;
    public List<string> SavedOffer => SaveData.Instance.MissionModeSave.SpawnTags;

    /// <summary>The offered names, in dealing order.</summary>
    public List<string> Offered => Spawner.CurrentMovables.Select(m => m.PoolTag).ToList();

    /// <summary>
    /// A scene with a width × height board and a level dealing from the given weights (the same weights below and
    /// above the percentage unless both are given). Play has begun.
    /// </summary>
    public static SpawnerScene Create(int width, int height, int[] randomProb, OrderedDictionary<string, int> weights,
        OrderedDictionary<string, int>? percentageWeights = null, int algoTest = -1, int seed = 1,
        Action<MovableSpawner>? configure = null)
    {
        ResetStatics();
        var scene = new SpawnerScene(new TestWorld(seed));
        var levels = new LevelDataContainer();
        scene.Level = new LevelData(width, height, 1000, [.. randomProb], weights, percentageWeights ?? weights, [], [], [], algoTest);
        levels.DataList.Add(scene.Level);
        ShapeTemplates.Register(scene.World.Resources);

        scene.T.LoadScene(SceneName, ctx =>
        {
            var bus = Boards.GameBus();
            ctx.Bindings.Instance(bus);
            ctx.Bindings.Instance(levels);
            ctx.Bindings.Instance(new SceneController());
            ctx.Bindings.Instance(new MoneyManager());
            ctx.Bindings.Single<GridController>();
            ctx.Bindings.Single<GameManager>();
            ctx.Bindings.StartedAndStopped<CreateGroundSprite>();
            ctx.Bindings.StartedAndStopped<FailChecker>();
            ctx.Bindings.Instance(MovableController.CreateInput(ctx.World.Input));

            var camera = new GameObject("Main Camera").AddComponent<Camera>();
            camera.OrthographicSize = CameraSize;
            camera.Transform.Position = new Vector3(0f, -height / 2f - 1f, -10f);

            // The game scene's own pool table and rules object, so sizes and wiring cannot drift from the game's.
            var pooler = Quadrille.Game.Scenes.GameSceneBuilder.BuildPools();
            SpawnerSetup.AddPools(pooler);

            var lines = Quadrille.Game.Scenes.GameSceneBuilder.BuildRules().GetComponent<LineChecker>()!;
            ctx.Bindings.Instance(lines);

            var sizes = new GameObject(nameof(SizeController)).AddComponent<SizeController>();
            ctx.Bindings.Instance(sizes);

            var spawner = SpawnerSetup.Build();
            configure?.Invoke(spawner);

            scene.Bus = bus;
            scene.Camera = camera;
            scene.Pooler = pooler;
            scene.Lines = lines;
            scene.Sizes = sizes;
            scene.Spawner = spawner;
        });
        scene.Grids = scene.World.Resolve<GridController>();
        scene.Game = scene.World.Resolve<GameManager>();
        scene.Grids.CreateGrid(width, height, 1f, false);
        scene.Game.GamePlay();
        scene.T.Step();
        return scene;
    }

    public static OrderedDictionary<string, int> Weights(params (string Name, int Weight)[] weights)
    {
        var map = new OrderedDictionary<string, int>();
        foreach (var (name, weight) in weights) map.Add(name, weight);
        return map;
    }

    public Node Node(int x, int y) => Grid.GetNodeWithoutCoord(x, y)!;

    /// <summary>Where the background puts the line under which the slots sit.</summary>
    public float BackgroundBottom
    {
        get
        {
            var first = Node(0, 0);
            var last = Node(Grid.width - 1, Grid.height - 1);
            return (first.YPos + last.YPos) / 2f - Grid.height / 2f;
        }
    }

    /// <summary>The background's announcement, then the slot layout's wait and the shapes' entry.</summary>
    public void Deal()
    {
        Bus.Fire(new SetSpawner { BackgroundYPosition = BackgroundBottom });
        H.Seconds(MovableSpawner.SetSpawnerDelay + 0.05f);
        Settle();
    }

    /// <summary>Lets the entry animations finish.</summary>
    public void Settle() => H.Seconds(Movable.SlideInDuration + 0.3f);

    // ---- drawing the board ----

    /// <summary>Draws edges written as in the shape file: H(x,y) to the right of node (x, y), V(x,y) below it.</summary>
    public void Draw(params string[] edges)
    {
        foreach (var text in edges)
            foreach (Match m in EdgePattern().Matches(text))
                DrawEdge(m.Groups[1].Value == "H", int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value));
    }

    public void DrawEdge(bool horizontal, int x, int y)
    {
        var direction = horizontal ? Directions.Right : Directions.Down;
        if (Node(x, y).UsedDirectionsList.Contains(direction)) return;
        Boards.WriteEdge(Grid, x, y, direction, Boards.NewPiece($"Drawn {(horizontal ? 'H' : 'V')}({x},{y})"));
    }

    /// <summary>Every edge of the board, horizontal ones row by row and then vertical ones column by column.</summary>
    public IEnumerable<(bool Horizontal, int X, int Y)> AllEdges()
    {
        for (var y = 0; y < Grid.height; y++)
            for (var x = 0; x < Grid.width - 1; x++)
                yield return (true, x, y);
        for (var x = 0; x < Grid.width; x++)
            for (var y = 0; y < Grid.height - 1; y++)
                yield return (false, x, y);
    }

    /// <summary>Draws every edge that is not a side of a cell in the given block of cells.</summary>
    public void FillAllButBlock(int x0, int y0, int cellsWide, int cellsHigh)
    {
        bool InBlock(bool horizontal, int x, int y) => horizontal
            ? x >= x0 && x < x0 + cellsWide && y >= y0 && y <= y0 + cellsHigh
            : y >= y0 && y < y0 + cellsHigh && x >= x0 && x <= x0 + cellsWide;
        foreach (var (h, x, y) in AllEdges())
            if (!InBlock(h, x, y)) DrawEdge(h, x, y);
    }

    public float Fill => Spawner.Fill();

    /// <summary>Whether the shapes fit on a copy of the board all together, each beside the ones before it.</summary>
    public bool FitTogether(IEnumerable<Movable> movables)
    {
        var copy = Grid.DeepCopy();
        var probe = Spawner;
        return movables.All(m => probe.Test(m, copy, true));
    }

    /// <summary>A shape from its template standing on node (x, y) with its half-edges written, as a finished placement leaves it.</summary>
    public Movable Placed(string name, int x, int y)
    {
        var movable = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>();
        movable.Transform.Position = new Vector3(Node(x, y).XPos, Node(x, y).YPos, 0f);
        movable.SetNodeValues(Grid, Node(x, y));
        return movable;
    }

    public bool Holds(Grid grid, int x, int y, Directions d) => grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList.Contains(d);

    // ---- the pointer ----

    /// <summary>Presses on the shape as a finger would.</summary>
    public void Press(Movable shape) => H.PointerDownWorld(shape.Transform.Position with { Z = 0f });

    /// <summary>Drags the shape from its slot so that its anchor lands on node (x, y), holds and lets go.</summary>
    public void PlaceWithPointer(Movable shape, int x, int y)
    {
        Press(shape);
        var target = new Vector3(Node(x, y).XPos, Node(x, y).YPos, 0f);
        var pointer = H.ToWorld(World.Input.FedPointerPosition);
        var delta = (target - shape.Transform.Position) / Movable.XMultiplier;
        H.PointerMoveWorld(new Vector3(pointer.X + delta.X, pointer.Y + delta.Y, 0f));
        H.Seconds(Movable.HoldSeconds + 0.05f);
        H.PointerUp();
    }

    public void Dispose()
    {
        try
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            T.Dispose();
        }
        finally
        {
            ResetStatics();
        }
    }

    private static void ResetStatics()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        SaveData.ClearInstance();
        MonoSingleton<SaveController>.ClearInstance();
    }

    [GeneratedRegex(@"([HV])\((\d+),(\d+)\)")]
    private static partial Regex EdgePattern();
}
