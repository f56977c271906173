using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.CoinRewardForInfinite;
using Quadrille.Game.GamePlay.Infinite;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.UI;
using Quadrille.Game.Utility;

namespace Quadrille.Bench;

/// <summary>
/// An hour (or the minutes asked for) of endless play, headless at a fixed step: the program started into the endless
/// scene, a bot dragging shapes by the pointer (the move that closes the most boxes, the coin's cell first) and trying
/// again after every loss. Every simulated minute it writes the managed heap after a full collection, the process
/// memory, and what the scene holds (pooled objects and their hand-out lists, scene objects, tweens, waits).
/// <c>dotnet run -c Release --project bench/Quadrille.Bench -- soak [minutes] [seed]</c>; with SOAK_HOLD=15,22 it
/// stops after those minutes and waits for a line on its input, so that a heap viewer can look at the live process.
/// </summary>
public static class EndlessSoak
{
    public const float FrameSeconds = 1f / 60f;
    public const int DragSteps = 8;
    public const float HoldSeconds = 0.3f;
    public const float SettleSeconds = 1f;
    public const int WarmUpMinutes = 15;

    public static int Run(string[] args)
    {
        var minutes = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 60;
        var seed = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 1;
        var dataDir = Path.Combine(Path.GetTempPath(), "quadrille-soak", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(dataDir, "saves"));
        File.WriteAllText(Path.Combine(dataDir, "saves", "save.save"), """{ "IsFirstTime": false, "LastPlayedLevel": -1 }""");

        var log = new CountingLogSink();
        var hub = new LogHub();
        hub.AddSink(log);
        var world = new World(new WorldOptions { Seed = seed, DataDirectory = dataDir, ScreenWidth = 540, ScreenHeight = 960, Log = hub });
        var bot = new Bot(world);
        var samples = new List<Sample>();
        var wall = Stopwatch.StartNew();
        try
        {
            GameBootstrap.Start(world, SceneController.InfiniteSceneName);
            Console.WriteLine($"endless soak: {minutes} simulated minutes, seed {seed}");
            Console.WriteLine(Sample.Header);
            for (var minute = 1; minute <= minutes; minute++)
            {
                var end = minute * 60f;
                while (world.Clock.Time < end) bot.Turn();
                var sample = Sample.Take(world, minute, bot, log);
                samples.Add(sample);
                Console.WriteLine(sample.Row);
                if (Environment.GetEnvironmentVariable("SOAK_HOLD")?.Split(',').Contains(minute.ToString(CultureInfo.InvariantCulture)) == true)
                {
                    Console.WriteLine($"HOLD {Environment.ProcessId}");
                    Console.ReadLine();
                }
            }
        }
        finally
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            world.Dispose();
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }

        Console.WriteLine($"wall time {wall.Elapsed.TotalSeconds:0.0} s; {bot.Placements} placements, {bot.Runs} runs, {bot.Losses} losses, {bot.Pickups} coins picked up");
        Console.WriteLine($"log: {log.Errors} errors, {log.Warnings} warnings{(log.LastError is { } e ? $"; last error: {e}" : "")}");
        foreach (var (kind, count) in log.WarningKinds) Console.WriteLine($"  warning x{count}: {kind}");
        return Report(samples) && log.Errors == 0 ? 0 : 1;
    }

    /// <summary>
    /// Growth over the hour, from the first minutes (warm-up: content, pools, first scenes) to the end, and within the
    /// longest run, where nothing is unloaded: a run that keeps what it no longer needs grows there even when every
    /// restart sweeps it away.
    /// </summary>
    private static bool Report(List<Sample> samples)
    {
        if (samples.Count < 10) return true;
        var settled = samples.Skip(4).ToList();
        var heapSlope = Slope(settled, s => s.ManagedKb);
        var workingSlope = Slope(settled, s => s.WorkingSetKb);
        Console.WriteLine($"after minute 4: managed heap {heapSlope:+0.0;-0.0} KB/min, working set {workingSlope:+0.0;-0.0} KB/min; " +
                          $"managed heap {settled[0].ManagedKb:0} KB at minute {settled[0].Minute}, {settled[^1].ManagedKb:0} KB at minute {settled[^1].Minute}, " +
                          $"max {settled.Max(s => s.ManagedKb):0} KB");

        // Whole minutes of one run (the first sample of a run may hold the run before it), once the bounded records have
        // filled: the desktop haptics keep the last 4096 pulses, the audio log the last 2048 sounds, the particle
        // systems their largest bursts; an hour of this bot fills them in the first quarter.
        var longest = samples.Where(s => s.Minute > WarmUpMinutes).GroupBy(s => s.Run).Select(g => g.Skip(1).ToList()).MaxBy(g => g.Count) ?? [];
        var runSlope = longest.Count >= 3 ? Slope(longest, s => s.ManagedKb) : 0;
        if (longest.Count >= 3)
            Console.WriteLine($"longest run, minutes {longest[0].Minute}-{longest[^1].Minute}: managed heap {runSlope:+0.0;-0.0} KB/min, " +
                              $"scene objects {Slope(longest, s => s.SceneObjects):+0.0;-0.0}/min, hand-out lists {Slope(longest, s => s.HandedOut):+0.0;-0.0}/min");
        // Flat: less than 8 KB a minute (half a megabyte an hour) of managed memory kept over the hour, and no run holding
        // more than twice the objects of the first minute. A run's own slope also counts its board filling up before
        // the loss (standing shapes are kept, and there is room for some sixty); one that keeps every shape it ever
        // placed passes that bound within minutes.
        var mostObjects = samples.Max(s => s.SceneObjects);
        Console.WriteLine($"scene objects: {samples[0].SceneObjects} in the first minute, at most {mostObjects}; hand-out lists at most {samples.Max(s => s.HandedOut)}");
        var flat = heapSlope < 8.0 && mostObjects <= 2 * samples[0].SceneObjects;
        Console.WriteLine(flat ? "flat" : "GROWING");
        return flat;
    }

    private static double Slope(IReadOnlyList<Sample> samples, Func<Sample, double> value)
    {
        var n = samples.Count;
        double mx = samples.Average(s => s.Minute), my = samples.Average(value);
        double num = 0, den = 0;
        foreach (var s in samples)
        {
            num += (s.Minute - mx) * (value(s) - my);
            den += (s.Minute - mx) * (s.Minute - mx);
        }
        return n < 2 || den == 0 ? 0 : num / den;
    }

    private sealed record Sample(int Minute, double ManagedKb, double CommittedKb, double WorkingSetKb, double PrivateKb, int Pooled, int HandedOut, int Queued,
        int MaxHandedOut, string MaxPool, int SceneObjects, int Tweens, int Waits, int Money, int Best, int Run)
    {
        public const string Header = "min  managed-KB  gc-committed-KB  working-KB  private-KB  pooled  handed-out  queued  longest-list  scene-objects  tweens  waits  coins  best  run";

        public string Row => string.Create(CultureInfo.InvariantCulture,
            $"{Minute,3}  {ManagedKb,10:0}  {CommittedKb,15:0}  {WorkingSetKb,10:0}  {PrivateKb,10:0}  {Pooled,6}  {HandedOut,10}  {Queued,6}  {MaxHandedOut,5} {MaxPool,-7}  {SceneObjects,13}  {Tweens,6}  {Waits,5}  {Money,5}  {Best,4}  {Run,3}");

        public static Sample Take(World world, int minute, Bot bot, CountingLogSink log)
        {
            var pooler = world.Scenes.ActiveScene?.FindObjectOfType<ObjectPooler>(includeInactive: true);
            var pools = pooler?.poolDictionary.Values.ToList() ?? [];
            var longest = pooler?.poolDictionary.MaxBy(p => p.Value.CountActive);
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var managed = GC.GetTotalMemory(forceFullCollection: true) / 1024.0;
            var committed = GC.GetGCMemoryInfo().TotalCommittedBytes / 1024.0;
            using var process = Process.GetCurrentProcess();
            process.Refresh();
            var objects = (world.Scenes.ActiveScene?.AllObjects().Count() ?? 0) + world.Scenes.PersistentScene.AllObjects().Count();
            return new Sample(minute, managed, committed, process.WorkingSet64 / 1024.0, process.PrivateMemorySize64 / 1024.0,
                pools.Sum(p => p.CountAll), pools.Sum(p => p.CountActive), pools.Sum(p => p.CountInactive),
                longest?.Value.CountActive ?? 0, Short(longest?.Key), objects, world.Tweens.ActiveCount, world.Scheduler.PendingCount,
                SaveData.Instance.Money, SaveData.Instance.BestScoreInfinite, bot.Runs);
        }

        private static string Short(string? tag) => tag is null ? "-" : tag.Length <= 7 ? tag : tag[..7];
    }

    /// <summary>Plays by the pointer only, as a person would.</summary>
    public sealed class Bot(World world)
    {
        public int Placements { get; private set; }
        public int Losses { get; private set; }
        public int Runs { get; private set; } = 1;
        public int Pickups { get; private set; }
        private Scene? _scene;

        private T? Find<T>() where T : class => world.Scenes.ActiveScene?.FindObjectOfType<T>(includeInactive: true);

        public void Turn()
        {
            if (world.Scenes.ActiveScene is not { Name: SceneController.InfiniteSceneName } scene)
            {
                Step();
                return;
            }
            if (!ReferenceEquals(scene, _scene))
            {
                if (_scene is not null) Runs++;
                _scene = scene;
            }
            if (Find<LostScreen>() is { IsShown: true })
            {
                // What the lost screen's button does once the revive offer over it is declined.
                Losses++;
                var bus = (Engine.Signals.SignalBus)scene.Services.GetService(typeof(Engine.Signals.SignalBus))!;
                bus.Fire(new Game.Injection.ResetMovableSave());
                bus.Fire(new Game.Injection.Restart());
                StepSeconds(1f);
                return;
            }
            if (scene.Services.GetService(typeof(GameManager)) is not GameManager { GameState: GameStates.GamePlay })
            {
                StepSeconds(0.3f);
                return;
            }
            if (Choose() is not { } move)
            {
                StepSeconds(0.3f);
                return;
            }
            Drop(move.Shape, move.Node, move.TakesCoin);
        }

        /// <summary>
        /// The move that leaves the most room: lines cleared first, then boxes closed, then how many places the other
        /// offered shapes and a few common ones still fit once the cleared lines are gone; the coin's cell is worth a detour.
        /// </summary>
        private (Movable Shape, Node Node, bool TakesCoin)? Choose()
        {
            var spawner = Find<InfiniteMovableSpawner>();
            var grid = (world.Scenes.ActiveScene!.Services.GetService(typeof(GridController)) as GridController)?.Grid;
            if (spawner is null || grid is null) return null;
            var coins = Find<CoinSpawnSystem>();
            var coinCell = coins?.SpawnedCoinRewardItem is not null ? coins.SpawnedRewardNodeInx : (Vector2Int?)null;
            var closedNow = Closed(grid);
            var offer = spawner.CurrentMovables.Where(m => m.IsAvailable && m.GameObject.ActiveInHierarchy && !Engine.Tweening.Tweens.IsTweening(m)).ToList();
            (Movable, Node, bool)? best = null;
            var bestScore = int.MinValue;
            foreach (var shape in offer)
            {
                var others = offer.Where(m => !ReferenceEquals(m, shape)).ToList();
                for (var y = 0; y < grid.height; y++)
                for (var x = 0; x < grid.width; x++)
                {
                    var node = grid.GetNodeWithoutCoord(x, y)!;
                    if (shape.CanBePlaced(node, grid) is null) continue;
                    var copy = grid.DeepCopy();
                    shape.SetNodeValues(copy, copy.GetNodeWithoutCoord(x, y)!);
                    var closed = Closed(copy);
                    var takesCoin = coinCell is { } c && closed.Contains(c) && !closedNow.Contains(c);
                    var lines = ClearLines(copy, closed);
                    var room = 0;
                    foreach (var other in others)
                    {
                        var fits = Fits(other, copy);
                        room += fits == 0 ? -500 : Math.Min(fits, 12);
                    }
                    foreach (var probe in Probes(spawner)) room += Math.Min(Fits(probe, copy), 6);
                    var score = lines * 1000 + (closed.Count - closedNow.Count) * 30 + room + (takesCoin ? 200 : 0);
                    if (score <= bestScore) continue;
                    bestScore = score;
                    best = (shape, node, takesCoin);
                }
            }
            return best;
        }

        private static HashSet<Vector2Int> Closed(Grid grid)
        {
            bool Has(int x, int y, Directions d) => grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList.Contains(d);
            var closed = new HashSet<Vector2Int>();
            for (var x = 0; x < grid.width - 1; x++)
            for (var y = 0; y < grid.height - 1; y++)
                if (Has(x, y, Directions.Right) && Has(x, y, Directions.Down) && Has(x + 1, y, Directions.Down) && Has(x, y + 1, Directions.Right))
                    closed.Add(new Vector2Int(x, y));
            return closed;
        }

        private static int Fits(Movable shape, Grid grid)
        {
            var count = 0;
            for (var y = 0; y < grid.height; y++)
            for (var x = 0; x < grid.width; x++)
                if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is not null) count++;
            return count;
        }

        // Common shapes, made once from their templates and kept switched off, as the supply's own fit tests do.
        private readonly List<Movable> _probes = [];

        private IReadOnlyList<Movable> Probes(Component holder)
        {
            if (_probes.Count > 0 && !_probes[0].IsDestroyed) return _probes;
            _probes.Clear();
            var parent = new GameObject("SoakProbes", holder.Transform, active: false);
            foreach (var name in new[] { "LShapeL", "UShapeB", "RectangleH2X1", "IIShapeV2X1" })
                if (world.Resources.Load<Prefab>(Quadrille.Game.Content.ShapeTemplates.ResourcePath(name)) is { } template)
                    _probes.Add(template.Instantiate(parent.Transform).GetComponent<Movable>()!);
            return _probes;
        }

        /// <summary>Takes the edges of every full row and column of boxes off the board copy; how many lines that was.</summary>
        private static int ClearLines(Grid grid, HashSet<Vector2Int> closed)
        {
            int cellsWide = grid.width - 1, cellsHigh = grid.height - 1;
            var cleared = new List<Vector2Int>();
            var lines = 0;
            for (var y = 0; y < cellsHigh; y++)
                if (Enumerable.Range(0, cellsWide).All(x => closed.Contains(new Vector2Int(x, y))))
                {
                    lines++;
                    cleared.AddRange(Enumerable.Range(0, cellsWide).Select(x => new Vector2Int(x, y)));
                }
            for (var x = 0; x < cellsWide; x++)
                if (Enumerable.Range(0, cellsHigh).All(y => closed.Contains(new Vector2Int(x, y))))
                {
                    lines++;
                    cleared.AddRange(Enumerable.Range(0, cellsHigh).Select(y => new Vector2Int(x, y)));
                }
            foreach (var cell in cleared)
            {
                Remove(grid, cell.x, cell.y, Directions.Right);
                Remove(grid, cell.x, cell.y, Directions.Down);
                Remove(grid, cell.x + 1, cell.y, Directions.Down);
                Remove(grid, cell.x, cell.y + 1, Directions.Right);
            }
            return lines;
        }

        private static void Remove(Grid grid, int x, int y, Directions direction)
        {
            var node = grid.GetNodeWithoutCoord(x, y)!;
            node.UsedDirectionsList.Remove(direction);
            var (ox, oy, back) = direction == Directions.Right ? (x + 1, y, Directions.Left) : (x, y + 1, Directions.Up);
            grid.GetNodeWithoutCoord(ox, oy)?.UsedDirectionsList.Remove(back);
        }

        private void Drop(Movable shape, Node node, bool takesCoin)
        {
            var camera = world.Rendering.MainCamera!;
            var touch = shape.boxCollider is { } area ? new Vector3(area.WorldCenter, 0f) : shape.Transform.Position;
            var grab = camera.WorldToScreenPoint(touch);
            world.Input.FeedPointerPosition(grab);
            world.Input.FeedPointerButton(true);
            Step();
            var lifted = shape.Transform.Position;
            var target = new Vector3(node.XPos, node.YPos, lifted.Z);
            var finger = camera.ScreenToWorldPoint(grab) + (target - lifted) / Movable.XMultiplier;
            var end = camera.WorldToScreenPoint(finger with { Z = 0f });
            for (var i = 1; i <= DragSteps; i++)
            {
                world.Input.FeedPointerPosition(Vector2.Lerp(grab, end, i / (float)DragSteps));
                Step();
            }
            StepSeconds(HoldSeconds);
            var money = SaveData.Instance.Money;
            world.Input.FeedPointerButton(false);
            Step();
            Placements++;
            StepSeconds(SettleSeconds);
            if (takesCoin && SaveData.Instance.Money > money) Pickups++;
        }

        private void PressKey(Key key)
        {
            world.Input.FeedKey(key, true);
            Step();
            world.Input.FeedKey(key, false);
            Step();
        }

        private void Step() => world.Step(FrameSeconds);

        private void StepSeconds(float seconds) => world.StepSeconds(seconds, FrameSeconds);
    }

    /// <summary>Counts what the game logs and keeps only the last error: an hour of log lines would itself be a growth.</summary>
    public sealed class CountingLogSink : ILogSink
    {
        public const int KeptKinds = 12;

        private readonly Dictionary<string, int> _warningKinds = [];

        public int Errors { get; private set; }
        public int Warnings { get; private set; }
        public string? LastError { get; private set; }

        /// <summary>The first few distinct warnings, by their first words, with how often each came.</summary>
        public IReadOnlyDictionary<string, int> WarningKinds => _warningKinds;

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                Errors++;
                LastError = entry.Message;
            }
            else if (entry.Level == LogLevel.Warning)
            {
                Warnings++;
                // Warnings of one kind differ in their numbers: the words before the first one name the kind.
                var cut = entry.Message.IndexOfAny("0123456789\"".ToCharArray());
                var kind = cut > 0 ? entry.Message[..cut] : entry.Message;
                if (_warningKinds.ContainsKey(kind)) _warningKinds[kind]++;
                else if (_warningKinds.Count < KeptKinds) _warningKinds[kind] = 1;
            }
        }
    }
}
