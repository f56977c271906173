/*
 * Measures two per-move costs of the puzzle: rebuilding the drag preview and checking whether any
 * offered shape still fits. Setup loads a scene built by PreviewScene, takes its services, draws a
 * partly filled board and proves by exceptions that the board suits both measurements.
 * PreviewRebuild then runs against the state its previous call left, so Setup calls it once before
 * timing starts. Both benchmarks share the one grid that Setup creates.
 */
using BenchmarkDotNet.Attributes;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Random;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Bench;

/// <summary>
/// The drag preview and the out-of-moves check on a 7 × 7 board with 80% of its edges drawn: one preview rebuild
/// (board copy, the shape written into it, darkened pins, glow of the row it completes) and one full CheckForFail
/// with three shapes none of which fits, so every node is tried for each.
/// </summary>
[MemoryDiagnoser]
public class PreviewBenchmarks
{
    private const int Size = 7;
    private const float Fill = 0.8f;
    /// <summary>
    /// With GapX this names the one edge kept open, from node (2, 3) to node (3, 3), which is also
    /// where the dragged shape is anchored.
    /// </summary>
    private const int Row = 3;
    private const int GapX = 2;

    private World _world = null!;
    private string _dataDir = "";
    private GridController _grids = null!;
    private SignalBus _bus = null!;
    private FailChecker _fail = null!;
    private Movable _dragged = null!;
    private Node _anchor = null!;
    private CheckForFail _threeShapes = null!;

    [GlobalSetup]
    public void Setup()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "quadrille-bench", Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDir });
        ShapeTemplates.Register(_world.Resources);
        _world.Scenes.Register(new PreviewScene());
        var scene = _world.Scenes.LoadSceneImmediate(PreviewScene.SceneName);
        _grids = scene.Services.GetRequiredService<GridController>();
        _bus = scene.Services.GetRequiredService<SignalBus>();
        _fail = scene.Services.GetRequiredService<FailChecker>();
        _grids.CreateGrid(Size, Size, 1f, false);
        // The fixed seed draws the same board on every run, so results compare. Another seed, size
        // or fill gives another board, which the two fit checks below may reject.
        FillBoard(_grids.Grid!, new Rng(7));

        _dragged = Shape("RectangleH");
        _anchor = _grids.Grid!.GetNodeWithoutCoord(GapX, Row)!;
        _threeShapes = new CheckForFail { Movables = [Shape("IIShapeH2X1"), Shape("QShapeB2X1"), Shape("UShapeB2X1")] };
        if (_dragged.CanBePlaced(_anchor, _grids.Grid!) is null) throw new InvalidOperationException("The dragged shape must fit.");
        if (FailChecker.AnyFits(_threeShapes.Movables, _grids.Grid!)) throw new InvalidOperationException("No offered shape may fit.");
        _world.Step(1f / 60f);
        // Builds the first preview, so the glow count can be checked and the first timed call
        // already has an old preview to clear.
        PreviewRebuild();
        if (scene.Services.GetRequiredService<GlowChecker>().OpenedGlows.Count != Size - 1)
            throw new InvalidOperationException("The preview must light the completed row.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        // A leftover temporary folder, or one that was never created, raises an IOException and
        // must not fail the run.
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    /// <summary>What the drag does when the anchor changes: close the old glow, clear the pins, build the new preview.</summary>
    [Benchmark]
    public int PreviewRebuild()
    {
        // Clearing comes before building, so repeated calls don't pile up directions on the nodes.
        // The returned count gives the benchmark a result to consume.
        _dragged.CloseGlow(_bus);
        _dragged.DeleteNodeColors(_grids.Grid!);
        _dragged.CheckGlow(_grids, _anchor, _bus);
        return _anchor.UsedDirectionsList.Count;
    }

    [Benchmark]
    public void CheckForFailThreeShapes() => _fail.CheckForFail(_threeShapes);

    /// <summary>
    /// Needs the templates registered first. Each call makes a new instance.
    /// </summary>
    private Movable Shape(string name)
        => _world.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(name))!.Instantiate<Movable>();

    /// <summary>Row 3 drawn but for one top edge (the dragged stick completes it), then random edges up to 80%.</summary>
    private static void FillBoard(Grid grid, Rng random)
    {
        var edges = new List<(int X, int Y, Directions D)>();
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size; y++)
            {
                // The last column has no right edge and the last row no down edge, so a 7 × 7
                // board lists 42 + 42 = 84 edges, each once.
                if (x < Size - 1) edges.Add((x, y, Directions.Right));
                if (y < Size - 1) edges.Add((x, y, Directions.Down));
            }
        // 84 × 0.8 = 67.2, cut to 67.
        var target = (int)(edges.Count * Fill);
        var drawn = 0;
        // The copy made by ToList lets the loop remove from edges while it runs. This pass draws
        // 18 edges.
        foreach (var e in edges.Where(e => InRow(e) && e != (GapX, Row, Directions.Right)).ToList())
        {
            Draw(grid, e);
            edges.Remove(e);
            drawn++;
        }
        // Takes the gap out of the draw; were it picked at random, the dragged shape would have no
        // free edge to complete.
        edges.Remove((GapX, Row, Directions.Right));
        while (drawn < target)
        {
            // Drawn edges leave the list, so none is picked twice: 49 more come from the 65 left.
            var i = random.Range(0, edges.Count);
            Draw(grid, edges[i]);
            edges.RemoveAt(i);
            drawn++;
        }
    }

    /// <summary>
    /// True for the border of the cells between node rows 3 and 4: six right edges on each row and
    /// seven down edges, 19 with the gap.
    /// </summary>
    private static bool InRow((int X, int Y, Directions D) e)
        => e.D == Directions.Right ? e.Y is Row or Row + 1 && e.X < Size - 1 : e.Y == Row;

    /// <summary>
    /// An edge is stored at both its nodes, with one shared piece: (0, 3, Right) also marks Left on
    /// (1, 3). Y grows downwards, so Down pairs with Up on Y + 1.
    /// </summary>
    private static void Draw(Grid grid, (int X, int Y, Directions D) e)
    {
        var piece = new GameObject("Stick").AddComponent<Piece>();
        var (ox, oy, opposite) = e.D == Directions.Right ? (e.X + 1, e.Y, Directions.Left) : (e.X, e.Y + 1, Directions.Up);
        foreach (var (x, y, d) in new[] { (e.X, e.Y, e.D), (ox, oy, opposite) })
        {
            var node = grid.GetNodeWithoutCoord(x, y)!;
            node.UsedDirectionsList.Add(d);
            node.AddDirectionObject(new DirectionObject(d, piece));
        }
    }
}

internal sealed class PreviewScene : ISceneBuilder
{
    public const string SceneName = "Preview";

    public string Name => SceneName;

    public void Build(SceneBuildContext context)
    {
        var bus = new SignalBus("bench");
        GameSceneSignals.DeclareAll(bus);
        context.Bindings.Instance(bus);
        context.Bindings.Instance(new SceneController());
        context.Bindings.Instance(new MoneyManager());
        context.Bindings.Single<GridController>();
        context.Bindings.Single<GameManager>();
        context.Bindings.StartedAndStopped<GlowChecker>();
        context.Bindings.StartedAndStopped<FailChecker>();
        context.Bindings.StartedAndStopped<CreateGroundSprite>();

        // The glow takes the theme's colour.
        new GameObject(nameof(ThemeColorController)).AddComponent<ThemeColorController>();
        var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
        pooler.pools.Add(new Pool { Tag = GlowChecker.GlowTag, Prefab = RulesPrefabs.Glow, InitialSize = 16, MaxSize = 16 });
        // The 49 equals 7 × 7 but is a literal, so it doesn't follow a change of Size.
        pooler.pools.Add(new Pool { Tag = CreateGroundSprite.GroundSpriteTag, Prefab = BoardPrefabs.GroundSprite, InitialSize = 49, MaxSize = 49 });
        var lines = new GameObject("Rules").AddComponent<LineChecker>();
        context.Bindings.Instance(lines);
    }
}
