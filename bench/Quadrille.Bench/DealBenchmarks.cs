using BenchmarkDotNet.Attributes;
using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Game;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Utility;

namespace Quadrille.Bench;

/// <summary>
/// One full mission deal on a 7 × 7 board, as it runs inside the frame of the placement that emptied the offer:
/// the assist on every deal (its chance set to 9 and the board at least half full), three tested slots, and the
/// request to save the new offer. The boards have no complete line, as after the clears of real play.
/// Fill50, Fill80 and Fill95 deal from all 26 names; at 95% only single sticks fit. Worst is the 95% board dealing
/// from the 24 names that fit nowhere there: every slot tries every name before falling back to a random one.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1, 1)]
public class DealBenchmarks
{
    private DealBenchWorld _world = null!;

    [Params("Fill50", "Fill80", "Fill95", "Worst")]
    public string Board { get; set; } = "Fill50";

    [GlobalSetup]
    public void Setup() => _world = new DealBenchWorld(Board);

    [GlobalCleanup]
    public void Cleanup() => _world.Dispose();

    /// <summary>The last offer goes, its leftovers are stepped away, and the writer is let catch up.</summary>
    [IterationSetup]
    public void Clear() => _world.Clear();

    [Benchmark(Baseline = true)]
    public int Deal()
    {
        _world.Spawner.SpawnTest();
        return _world.Spawner.CurrentMovables.Count;
    }

    /// <summary>The same deal without the save request: the assist, the fit tests and the three new shapes.</summary>
    [Benchmark]
    public int FillSlots()
    {
        var weights = _world.Level.ProbabilityPercentage;
        _world.Spawner.Spawn([.. weights.Keys], [.. weights.Values], 0, _world.Spawner.Fill() > _world.Level.Percentage);
        return _world.Spawner.CurrentMovables.Count;
    }
}

/// <summary>A spawner whose offer the benchmark can throw away between deals.</summary>
public sealed class BenchSpawner : MovableSpawner
{
    public void Discard()
    {
        foreach (var movable in _currentMovables) GameObject.Destroy(movable.GameObject);
        _currentMovables.Clear();
        _allMovables.Clear();
        SaveData.Instance.MissionModeSave.SpawnTags.Clear();
    }
}

internal sealed class DealBenchWorld : IDisposable
{
    private const string SceneName = "DealBench";
    private const int Size = 7;
    private readonly World _world;
    private readonly string _dataDir;

    public DealBenchWorld(string board)
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "quadrille-bench", Guid.NewGuid().ToString("N"));
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDir });
        ShapeTemplates.Register(_world.Resources);

        var names = LevelDataContainer.ShapeNames.ToList();
        if (board == "Worst") names.RemoveAll(n => n is "RectangleH" or "RectangleV");
        var weights = new OrderedDictionary<string, int>();
        foreach (var name in names) weights.Add(name, 1);
        var levels = new LevelDataContainer();
        Level = new LevelData(Size, Size, 1000, [1, 0, 0, 0], weights, weights, [], [], [], 9);
        levels.DataList.Add(Level);

        // A deal asks for the offer to be saved; the program's loading scene makes the controller that writes it.
        GameBootstrap.CreateSaveController(_world);
        _world.Scenes.Register(new BenchSceneBuilder(levels, this));
        _world.Scenes.LoadSceneImmediate(SceneName);
        Grids.CreateGrid(Size, Size, 1f, false);
        _world.Step(1f / 60f);

        switch (board)
        {
            case "Fill50": FillRandomly(42); break;
            case "Fill80": FillRandomly(67); break;
            default: FillAllBut(["V(1,0)", "V(3,1)", "H(4,3)", "H(5,5)"]); break;
        }
        // Probes and pools are made by the first deal; the benchmark's warm-up would see that once anyway.
        Spawner.SpawnTest();
        Clear();
    }

    public BenchSpawner Spawner { get; private set; } = null!;
    public LevelData Level { get; }
    public GridController Grids => _world.Resolve<GridController>();
    private LineChecker Lines { get; set; } = null!;
    private Grid Grid => Grids.Grid!;

    public void Clear()
    {
        Spawner.Discard();
        _world.Step(1f / 60f);
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
    }

    public void Dispose()
    {
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        _world.Dispose();
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }

    private IEnumerable<(bool Horizontal, int X, int Y)> AllEdges()
    {
        for (var y = 0; y < Size; y++)
            for (var x = 0; x < Size - 1; x++)
                yield return (true, x, y);
        for (var x = 0; x < Size; x++)
            for (var y = 0; y < Size - 1; y++)
                yield return (false, x, y);
    }

    private void FillAllBut(string[] open)
    {
        foreach (var (h, x, y) in AllEdges())
            if (!open.Contains($"{(h ? 'H' : 'V')}({x},{y})")) Draw(h, x, y);
    }

    /// <summary>Random edges in a seeded order, each skipped if it would complete a row or column of cells.</summary>
    private void FillRandomly(int count)
    {
        var edges = AllEdges().ToList();
        edges.Shuffle();
        var drawn = 0;
        foreach (var (h, x, y) in edges)
        {
            if (drawn == count) break;
            Draw(h, x, y);
            if (CompletesALine()) Erase(h, x, y);
            else drawn++;
        }
        if (drawn < count) throw new InvalidOperationException($"only {drawn} of {count} edges could be drawn");
    }

    private bool CompletesALine()
    {
        for (var r = 0; r < Size - 1; r++)
            if (Lines.CheckHorizontal(Grid.GetNodeWithoutCoord(0, r)!, Grid)) return true;
        for (var c = 0; c < Size - 1; c++)
            if (Lines.CheckVertical(Grid.GetNodeWithoutCoord(c, 0)!, Grid)) return true;
        return false;
    }

    private static (Directions Here, Directions There, int Dx, int Dy) Halves(bool horizontal)
        => horizontal ? (Directions.Right, Directions.Left, 1, 0) : (Directions.Down, Directions.Up, 0, 1);

    private void Draw(bool horizontal, int x, int y)
    {
        var (here, there, dx, dy) = Halves(horizontal);
        var piece = new GameObject("Drawn").AddComponent<Piece>();
        foreach (var (node, direction) in new[] { (Grid.GetNodeWithoutCoord(x, y)!, here), (Grid.GetNodeWithoutCoord(x + dx, y + dy)!, there) })
        {
            node.UsedDirectionsList.Add(direction);
            node.AddDirectionObject(new DirectionObject(direction, piece));
        }
    }

    private void Erase(bool horizontal, int x, int y)
    {
        var (here, there, dx, dy) = Halves(horizontal);
        foreach (var (node, direction) in new[] { (Grid.GetNodeWithoutCoord(x, y)!, here), (Grid.GetNodeWithoutCoord(x + dx, y + dy)!, there) })
        {
            node.UsedDirectionsList.Remove(direction);
            node.DirectionObject.RemoveWhere(d => d.Direction == direction);
        }
    }

    private sealed class BenchSceneBuilder(LevelDataContainer levels, DealBenchWorld owner) : ISceneBuilder
    {
        public string Name => SceneName;

        public void Build(SceneBuildContext context)
        {
            var bus = new SignalBus("bench");
            GameSceneSignals.DeclareAll(bus);
            context.Bindings.Instance(bus);
            context.Bindings.Instance(levels);
            context.Bindings.Instance(new SceneController());
            context.Bindings.Instance(new MoneyManager());
            context.Bindings.Single<GridController>();
            context.Bindings.Single<GameManager>();
            context.Bindings.StartedAndStopped<CreateGroundSprite>();

            new GameObject(nameof(ThemeColorController)).AddComponent<ThemeColorController>();
            var pooler = new GameObject(nameof(ObjectPooler)).AddComponent<ObjectPooler>();
            pooler.pools.Add(new Pool { Tag = CreateGroundSprite.GroundSpriteTag, Prefab = BoardPrefabs.GroundSprite, InitialSize = Size * Size, MaxSize = Size * Size });
            SpawnerSetup.AddPools(pooler);

            var lines = new GameObject(nameof(LineChecker)).AddComponent<LineChecker>();
            context.Bindings.Instance(lines);
            owner.Lines = lines;
            owner.Spawner = SpawnerSetup.Build<BenchSpawner>();
        }
    }
}
