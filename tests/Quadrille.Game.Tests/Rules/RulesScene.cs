using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Rules;

/// <summary>
/// A game-like scene with the board and its rules: the board owner with ground sprites, the line checker, the glow
/// and out-of-moves checkers, the effects, the pointer controller with its two actions, the game state, and a pooler
/// holding every template they use. The board is built straight away with CreateGrid; play has not begun.
/// </summary>
public sealed class RulesScene : IDisposable
{
    public const string SceneName = "Rules";

    private RulesScene(TestWorld t) => T = t;

    public TestWorld T { get; }
    public World World => T.World;
    public SignalRecorder Signals => T.Signals;
    public SignalBus Bus { get; private set; } = null!;
    public GridController GridController { get; private set; } = null!;
    public SceneController SceneController { get; private set; } = null!;
    public LineChecker Lines { get; private set; } = null!;
    public GlowChecker Glows { get; private set; } = null!;
    public ObjectPooler Pooler { get; private set; } = null!;
    public MovableController Controller { get; private set; } = null!;
    public GameManager Game { get; private set; } = null!;
    public RecordedFeedback Sounds { get; } = new();
    public RecordedFeedback Haptics => Sounds;
    public Grid Grid => GridController.Grid!;

    /// <summary>A scene with a width × height board of nodes. <paramref name="extra"/> adds to the scene as it is built.</summary>
    public static RulesScene Create(int width, int height, string variant = LineChecker.VariantNoNeighbours,
        Action<SceneBuildContext, RulesScene>? extra = null, int seed = 1)
    {
        var scene = new RulesScene(new TestWorld(seed));
        ShapeTemplates.Register(scene.World.Resources);
        scene.T.LoadScene(SceneName, ctx =>
        {
            var bus = Boards.GameBus();
            var sceneController = new SceneController();
            if (variant != SceneController.DefaultABValue)
            {
                sceneController.OverrideAB = true;
                sceneController.ABOverride = variant;
            }
            ctx.Bindings.Instance(bus);
            ctx.Bindings.Instance(sceneController);
            ctx.Bindings.Single<GridController>();
            ctx.Bindings.StartedAndStopped<CreateGroundSprite>();
            ctx.Bindings.StartedAndStopped<GlowChecker>();
            ctx.Bindings.StartedAndStopped<FailChecker>();
            ctx.Bindings.Instance(new MoneyManager());
            ctx.Bindings.Single<GameManager>();
            ctx.Bindings.Instance(MovableController.CreateInput(ctx.World.Input));
            ctx.Bindings.Instance<IBoardSounds>(scene.Sounds);
            ctx.Bindings.Instance<IBoardHaptics>(scene.Haptics);

            new GameObject("Camera").AddComponent<Camera>().OrthographicSize = 8f;

            // The game scene's own pool table and rules object, so sizes and wiring cannot drift from the game's.
            var pooler = Quadrille.Game.Scenes.GameSceneBuilder.BuildPools();

            var rules = Quadrille.Game.Scenes.GameSceneBuilder.BuildRules();
            var lines = rules.GetComponent<LineChecker>()!;
            scene.Controller = rules.GetComponent<MovableController>()!;
            ctx.Bindings.Instance(lines);

            scene.Bus = bus;
            scene.SceneController = sceneController;
            scene.Lines = lines;
            scene.Pooler = pooler;
            extra?.Invoke(ctx, scene);
        });
        scene.GridController = scene.World.Resolve<GridController>();
        scene.Glows = scene.World.Resolve<GlowChecker>();
        scene.Game = scene.World.Resolve<GameManager>();
        scene.GridController.CreateGrid(width, height, 1f, false);
        return scene;
    }

    public Node Node(int x, int y) => Grid.GetNodeWithoutCoord(x, y)!;

    public static Movable NewMovable(string name) => new GameObject(name).AddComponent<Movable>();

    /// <summary>Draws a whole edge (both halves, one piece) from node (x, y) in a direction, unless it is drawn.</summary>
    public Piece Edge(int x, int y, Directions direction)
    {
        var piece = Boards.NewPiece($"Piece {x},{y} {direction}");
        if (!Node(x, y).UsedDirectionsList.Contains(direction)) Boards.WriteEdge(Grid, x, y, direction, piece);
        return piece;
    }

    /// <summary>Draws whatever sides of the cell keyed (x, y) are missing.</summary>
    public void DrawCell(int x, int y)
    {
        Edge(x, y, Directions.Right);
        Edge(x, y, Directions.Down);
        Edge(x, y + 1, Directions.Right);
        Edge(x + 1, y, Directions.Down);
    }

    /// <summary>Draws a cell and gives it its box at once, as a cell closed earlier would have.</summary>
    public InBox ClosedCell(int x, int y)
    {
        DrawCell(x, y);
        Lines.OpenBox(Node(x, y));
        return Node(x, y).InBox!;
    }

    /// <summary>
    /// Draws edges for a shape and then checks its nodes one per frame in the order they first appear, as a
    /// placement does. Edges are (x, y, direction) from their first node.
    /// </summary>
    public void Place(Movable movable, params (int X, int Y, Directions Direction)[] edges)
    {
        var nodes = new List<Node>();
        foreach (var (x, y, d) in edges)
        {
            Edge(x, y, d);
            var (ox, oy) = Other(x, y, d);
            foreach (var n in new[] { Node(x, y), Node(ox, oy) })
                if (!nodes.Contains(n)) nodes.Add(n);
        }
        foreach (var n in nodes)
        {
            T.Step();
            Bus.Fire(new CheckNode { Node = n, Movable = movable });
        }
    }

    public static (int X, int Y) Other(int x, int y, Directions d) => d switch
    {
        Directions.Right => (x + 1, y),
        Directions.Left => (x - 1, y),
        Directions.Down => (x, y + 1),
        _ => (x, y - 1),
    };

    /// <summary>Whether the half-edge is held at its node.</summary>
    public bool Holds(int x, int y, Directions direction) => Node(x, y).UsedDirectionsList.Contains(direction);

    /// <summary>The pooled objects of a tag that are out and switched on.</summary>
    public List<GameObject> Out(string tag)
        => Pooler.poolDictionary[tag].ActiveList.Where(o => o.ActiveSelf).Distinct().ToList();

    /// <summary>How often effects of a tag were played since the scene began (an object with several systems counts once).</summary>
    public int Played(string tag)
        => Pooler.poolDictionary[tag].PooledObjectsQueue.Concat(Pooler.poolDictionary[tag].ActiveList).Distinct()
            .Sum(o => o.GetComponentsInChildren<ParticleSystem>(includeInactive: true).Select(p => p.PlayCount).DefaultIfEmpty(0).Max());

    public Vector3 CellCentre(int x, int y) => new(Node(x, y).XPos + 0.5f, Node(x, y).YPos - 0.5f, 0f);

    /// <summary>A shape made from its template, standing over node (x, y) of the board.</summary>
    public Movable Shape(string name, int x = 0, int y = 0)
    {
        var movable = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>();
        movable.Transform.Position = new Vector3(Node(x, y).XPos, Node(x, y).YPos, 0f);
        return movable;
    }

    /// <summary>A shape dealt into a slot at a world position and settled there.</summary>
    public Movable Dealt(string name, Vector3 slot)
    {
        var holder = new GameObject("Slot");
        holder.Transform.Position = slot;
        var movable = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>(holder.Transform);
        movable.Spawned(0f, ThemeColorController.instance.CurrentColor);
        T.StepSeconds(1f);
        return movable;
    }

    public void Dispose() => T.Dispose();
}

/// <summary>The sound and haptic requests made, by name, in order.</summary>
public sealed class RecordedFeedback : IBoardSounds, IBoardHaptics
{
    public List<string> Requests { get; } = [];
    public void PlayPick() => Requests.Add("Pick");
    public void StopFill() => Requests.Add("StopFill");
    public void PlayCompletedRow() => Requests.Add("CompletedRow");
    public void MediumImpact() => Requests.Add("Medium");
}
