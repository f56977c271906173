using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Puts gems on closed cells of a gem level, in waves and on a timer, and collects them when their row or column
/// is cleared. The gems on the board are reported after every change so a resumed run gets them back.
/// </summary>
public sealed class CollectTargetSpawner : Component, IInjectable
{
    public const string CollectTargetItemPoolTag = "CollectTargetItem";
    public const string SpawningAtMessage = "Spawning item at {0}";
    public const string SpawningCountMessage = "Spawning {0} target...";

    /// <summary>The panel is set up by the time this has passed after the level load.</summary>
    public const float SetupDelay = 0.5f;

    public const float GrowSeconds = 0.3f;
    public const int CollectGapMilliseconds = 100;

    // Random waits in milliseconds: lower end included, upper end excluded.
    public const int ResumeWaveMinMs = 5000;
    public const int ResumeWaveMaxMs = 10000;
    public const int FirstBoxWaveMinMs = 2000;
    public const int FirstBoxWaveMaxMs = 6000;
    public const int AfterCollectMinMs = 5000;
    public const int AfterCollectMaxMs = 10000;

    /// <summary>Where the gem type's number starts in a preset tag such as "Gem03".</summary>
    public const int SpawnTagNumberStart = 3;

    /// <summary>Gems per wave, drawn uniformly: 1 with chance 7/15, 2 with 5/15, 3 with 3/15.</summary>
    public static readonly int[] CountPossibilities = [1, 1, 1, 1, 1, 1, 1, 2, 2, 2, 2, 2, 3, 3, 3];

    /// <summary>By the level's total goal amount (the first row it reaches): the gem limit and the respawn timer.</summary>
    public static readonly IReadOnlyList<(int MinTotal, int MaxGems, int TimerSeconds)> Limits =
    [
        (30, 7, 5),
        (20, 5, 10),
        (0, 3, 15),
    ];

    /// <summary>From a cell's key node to its centre.</summary>
    public static readonly Vector3 CellCentre = new(0.5f, -0.5f, 0f);

    public OrderedDictionary<Vector2Int, CollectTargetItem> SpawnedCollectTargetItems = new();

    private readonly List<CollectTargetItem> _collectTargetItemsPossibilityList = [];
    private int _totalTargetGemCount;
    private int _maxGemCountInLevel;
    private int _gemSpawnCounterTimer;
    private RoutineHandle? _respawnTimer;
    private SignalBus? _signalBus;
    private GridController? _gridController;
    private IServiceProvider? _services;

    // Held from waking to destruction, switched on or not, rather than through Listen.
    private readonly Subscriptions _subscriptions = new();

    /// <summary>The spawner of the current scene.</summary>
    /// <summary>The current world's live one, if any.</summary>
    public static CollectTargetSpawner? Instance => World.HasCurrent ? World.Current.Singletons.GetOrNull<CollectTargetSpawner>() : null;

    public int MaxGemCountInLevel => _maxGemCountInLevel;
    public int GemSpawnCounterTimer => _gemSpawnCounterTimer;
    public int TotalTargetGemCount => _totalTargetGemCount;
    public IReadOnlyList<CollectTargetItem> PossibilityList => _collectTargetItemsPossibilityList;
    public bool IsRespawnTimerRunning => _respawnTimer?.IsRunning == true;

    public void Inject(IServiceProvider services)
    {
        _services = services;
        _signalBus = services.GetRequiredService<SignalBus>();
        _gridController = services.GetRequiredService<GridController>();
    }

    protected override void Awake()
    {
        World.Singletons.Set(this);
        if (_signalBus is null) return;
        _subscriptions.Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
        _subscriptions.Listen<OnFullCube>(_signalBus, OnFullCube);
        _subscriptions.Listen<ExplosedNodes>(_signalBus, OnExplosedNodes);
    }

    protected override void OnDestroy()
    {
        World.Singletons.RemoveIf(this);
        _subscriptions.Dispose();
    }

    /// <summary>The limits row for a total goal amount.</summary>
    public static (int MaxGems, int TimerSeconds) LimitsFor(int totalTargetGemCount)
    {
        foreach (var row in Limits)
            if (totalTargetGemCount >= row.MinTotal) return (row.MaxGems, row.TimerSeconds);
        var last = Limits[^1];
        return (last.MaxGems, last.TimerSeconds);
    }

    private void OnLevelLoad(OnLevelLoad signal)
    {
        if (signal.TargetScore > 0) return;
        // Judged now, before this level's own first snapshot is written. A fresh save has level and last-played
        // level both 0, so the numbers alone would take a first launch for a resume.
        var save = SaveData.Instance;
        var resumed = !save.MissionModeSave.FirstTime && save.Level == save.LastPlayedLevel;
        RunAsync(token => SetUp(resumed, token), "CollectTargetSpawner set-up");
    }

    private async Task SetUp(bool resumed, CancellationToken token)
    {
        await Wait.Seconds(SetupDelay, token);
        var panel = CollectTargetMissionUIController.Instance;
        _collectTargetItemsPossibilityList.Clear();
        _totalTargetGemCount = 0;
        if (panel is not null)
            foreach (var entry in panel.SpawnedTargetItems.Keys)
            {
                for (var i = 0; i < entry.CollectItemTargetData.possibility; i++) _collectTargetItemsPossibilityList.Add(entry);
                _totalTargetGemCount += entry.CollectItemTargetData.targetCollectAmount;
            }
        (_maxGemCountInLevel, _gemSpawnCounterTimer) = LimitsFor(_totalTargetGemCount);
        if (_collectTargetItemsPossibilityList.Count == 0 && panel?.SpawnedTargetItems.Count > 0)
            Log.Warning("No gem goal of this level can be drawn (every possibility is 0): no gem will appear at random.");

        var save = SaveData.Instance;
        if (resumed)
        {
            // The same level is being resumed: its gems come back where they lay.
            var saved = save.MissionModeSave.CollectItemPositionDatas;
            if (saved.Count == 0)
            {
                await Wait.Milliseconds(World.Random.Range(ResumeWaveMinMs, ResumeWaveMaxMs), token);
                SpawnCollectTargetAtRandomPosition(GetGemSpawnCount());
                return;
            }
            foreach (var gem in saved.ToList()) SpawnCollectTargetAtPosition(gem.NodeInx, (CollectItemType)gem.CollectItemType);
            return;
        }

        save.LastPlayedLevel = save.Level;
        SaveController.RequestSave();
        if (CurrentLevel() is not { } level) return;
        foreach (var preset in level.CollectTargetSpawnInfos)
        {
            var node = _gridController!.Grid?.GetNodeWithoutCoord(preset.X, preset.Y);
            await Wait.NextFrame(token);
            if (node is null || !TryParseGemTag(preset.SpawnTag, out var type))
            {
                Log.Warning($"The level's gem {preset} is not on the board or names no gem kind; it is left out.");
                continue;
            }
            SpawnCollectTargetAtPosition(new Vector2Int(node.X, node.Y), type);
        }
    }

    /// <summary>"Gem03" is Gem03, the kind numbered 2.</summary>
    public static bool TryParseGemTag(string spawnTag, out CollectItemType type)
    {
        type = default;
        var tag = spawnTag.Trim();
        if (tag.Length <= SpawnTagNumberStart || !int.TryParse(tag[SpawnTagNumberStart..], out var number)) return false;
        var value = number - 1;
        if (!Enum.IsDefined(typeof(CollectItemType), value)) return false;
        type = (CollectItemType)value;
        return true;
    }

    /// <summary>Puts a gem of a kind on the cell keyed by a node and reports the gems on the board.</summary>
    public void SpawnCollectTargetAtPosition(Vector2Int nodeIndex, CollectItemType type)
    {
        var entry = CollectTargetMissionUIController.Instance?.EntryFor(type);
        if (entry is null)
        {
            Log.Warning($"A gem {type} was asked for at {nodeIndex}, but the level has no such gem goal; it is left out.");
            return;
        }
        if (Place(nodeIndex, entry.CollectItemTargetData) is null) return;
        _signalBus!.Fire(new SaveCollectTargetPosition());
    }

    /// <summary>A wave of gems on random boxed cells without a gem, each of a weighted random kind.</summary>
    public void SpawnCollectTargetAtRandomPosition(int count)
    {
        _respawnTimer?.Stop();
        var panel = CollectTargetMissionUIController.Instance;
        for (var i = 0; i < count; i++)
        {
            var candidates = _gridController!.Grid?.GetAllFilledNodes(SpawnedCollectTargetItems.Keys.ToList()) ?? [];
            if (candidates.Count == 0 || panel is null || panel.SpawnedTargetItems.Count == 0 || _collectTargetItemsPossibilityList.Count == 0)
                return;
            var node = candidates[World.Random.Range(0, candidates.Count)];
            var target = _collectTargetItemsPossibilityList[World.Random.Range(0, _collectTargetItemsPossibilityList.Count)];
            var index = new Vector2Int(node.X, node.Y);
            Place(index, target.CollectItemTargetData);
            Log.Info(string.Format(SpawningAtMessage, index));
        }
        if (SpawnedCollectTargetItems.Count <= _maxGemCountInLevel) StartSpawnCollectTargetsTimer();
        _signalBus!.Fire(new SaveCollectTargetPosition());
    }

    /// <summary>How many gems the next wave brings.</summary>
    public int GetGemSpawnCount()
    {
        var count = CountPossibilities[World.Random.Range(0, CountPossibilities.Length)];
        Log.Info(string.Format(SpawningCountMessage, count));
        return count;
    }

    /// <summary>(Re)starts the respawn timer: when it runs out, a wave up to the gem limit.</summary>
    public void StartSpawnCollectTargetsTimer()
    {
        _respawnTimer?.Stop();
        _respawnTimer = RunAsync(async token =>
        {
            await Wait.Seconds(_gemSpawnCounterTimer, token);
            var count = GetGemSpawnCount();
            var room = _maxGemCountInLevel - SpawnedCollectTargetItems.Count;
            if (room < count) count = room;
            SpawnCollectTargetAtRandomPosition(count);
        }, "CollectTargetSpawner respawn timer");
    }

    private void OnFullCube()
    {
        if (SpawnedCollectTargetItems.Count > 0) return;
        RunAsync(async token =>
        {
            await Wait.Milliseconds(World.Random.Range(FirstBoxWaveMinMs, FirstBoxWaveMaxMs), token);
            if (SpawnedCollectTargetItems.Count == 0) SpawnCollectTargetAtRandomPosition(GetGemSpawnCount());
        }, "CollectTargetSpawner first box");
    }

    private void OnExplosedNodes(ExplosedNodes signal)
    {
        var indexes = signal.NodeIndexes.ToList();
        RunAsync(async token =>
        {
            foreach (var index in indexes)
            {
                if (!SpawnedCollectTargetItems.ContainsKey(index)) continue;
                await Wait.Milliseconds(CollectGapMilliseconds, token);
                CollectTargetItem(index);
            }
        }, "CollectTargetSpawner collect");
    }

    /// <summary>Collects the gem on a cell: it flies to the panel, leaves the board, and the respawn timer restarts later.</summary>
    public void CollectTargetItem(Vector2Int nodeIndex)
    {
        if (SpawnedCollectTargetItems.Count == 0) return;
        // Another clear may have taken it while this one waited.
        if (!SpawnedCollectTargetItems.TryGetValue(nodeIndex, out var gem)) return;
        _signalBus!.Fire(new OnCollectTargetItem { CollectedItemType = gem.CollectItemType, StartPosition = gem.Transform.Position });
        SpawnedCollectTargetItems.Remove(nodeIndex);
        RunAsync(async token =>
        {
            await Wait.NextFrame(token);
            ObjectPooler.instance.Release(gem.GameObject, CollectTargetItemPoolTag);
            // The gem's leaving the board is saved together with its count, by the score display a second later: saved
            // apart, closing in between would lose the gem from both the board and the goal.
            await Wait.Milliseconds(World.Random.Range(AfterCollectMinMs, AfterCollectMaxMs), token);
            if (SpawnedCollectTargetItems.Count <= _maxGemCountInLevel) StartSpawnCollectTargetsTimer();
        }, "CollectTargetSpawner collected");
    }

    private CollectTargetItem? Place(Vector2Int nodeIndex, CollectItemTargetData data)
    {
        var node = _gridController!.Grid?.GetNodeWithoutCoord(nodeIndex.x, nodeIndex.y);
        if (node is null)
        {
            Log.Warning($"A gem was asked for at {nodeIndex}, which is not on the board; it is left out.");
            return null;
        }
        var position = new Vector3(node.XPos, node.YPos, 0f) + CellCentre;
        if (ObjectPooler.instance.Spawn(CollectTargetItemPoolTag, position, Quaternion.Identity)?.GetComponent<CollectTargetItem>() is not { } gem)
            return null;
        gem.Transform.LocalScale = Vector3.Zero;
        gem.Transform.TweenScale(Vector3.One, GrowSeconds).SetEase(Ease.OutBack).SetLink(gem.GameObject);
        gem.InitFor3D(data);
        // A gem already there (a damaged save listing a cell twice) is replaced rather than left orphaned.
        if (SpawnedCollectTargetItems.TryGetValue(nodeIndex, out var old) && !ReferenceEquals(old, gem))
            ObjectPooler.instance.Release(old.GameObject, CollectTargetItemPoolTag);
        SpawnedCollectTargetItems[nodeIndex] = gem;
        return gem;
    }

    private LevelData? CurrentLevel()
    {
        var levels = _services?.GetService<LevelDataContainer>();
        if (levels is null) return null;
        var manager = _services!.GetService<LevelManager>() ?? World.Scenes.ActiveScene?.FindObjectOfType<LevelManager>();
        var index = manager?.CurrentLevelIndex ?? 0;
        return index >= 0 && index < levels.DataList.Count ? levels.DataList[index] : null;
    }
}
