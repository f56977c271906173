using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI.MissionTargetUI;

/// <summary>
/// The gem panel at the top of the screen: one entry per gem goal of the level with what remains of it. A score level
/// shows the score display instead.
/// </summary>
public sealed class CollectTargetMissionUIController : Component, IInjectable
{
    public const string AllCollectedMessage = "All Targets Collected! Win Game";

    /// <summary>The score display and the gem panel; exactly one is shown.</summary>
    public GameObject? scoreUI;
    public GameObject? collectTargetUI;

    /// <summary>The panel entry, copied under <see cref="collectTargetUI"/> once per gem goal.</summary>
    public Prefab? collectTargetItemPrefab;

    /// <summary>Where the entries go (a row in the panel); the panel itself when not set.</summary>
    public Transform? entryParent;

    /// <summary>Remaining amount per gem goal, in the level's order.</summary>
    public OrderedDictionary<CollectTargetItem, int> SpawnedTargetItems = new();

    private readonly List<CollectItemType> _completedTargetItems = [];
    private SignalBus? _signalBus;
    private IServiceProvider? _services;

    /// <summary>The panel of the current scene.</summary>
    /// <summary>The current world's live one, if any.</summary>
    public static CollectTargetMissionUIController? Instance => World.HasCurrent ? World.Current.Singletons.GetOrNull<CollectTargetMissionUIController>() : null;

    public IReadOnlyList<CollectItemType> CompletedTargetItems => _completedTargetItems;

    public void Inject(IServiceProvider services)
    {
        _services = services;
        _signalBus = services.GetRequiredService<SignalBus>();
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
    }

    protected override void Awake() => World.Singletons.Set(this);

    protected override void OnDestroy()
    {
        World.Singletons.RemoveIf(this);
    }

    /// <summary>The first entry of a gem kind, or none.</summary>
    public CollectTargetItem? EntryFor(CollectItemType type)
    {
        foreach (var entry in SpawnedTargetItems.Keys)
            if (entry.CollectItemType == type) return entry;
        return null;
    }

    private void OnLevelLoad(OnLevelLoad signal)
    {
        var isScoreLevel = signal.TargetScore > 0;
        scoreUI?.SetActive(isScoreLevel);
        collectTargetUI?.SetActive(!isScoreLevel);
        if (isScoreLevel) return;

        foreach (var old in SpawnedTargetItems.Keys) GameObject.Destroy(old.GameObject);
        SpawnedTargetItems = new OrderedDictionary<CollectTargetItem, int>();
        _completedTargetItems.Clear();
        if (CurrentLevel() is not { } level) return;

        var saved = SaveData.Instance.MissionModeSave.CollectItemDatas;
        foreach (var target in level.CollectItemTargetDatas)
        {
            var remaining = target.targetCollectAmount;
            // A resumed run: its counted goals, and 0 for a goal it does not list.
            if (saved.Count > 0)
            {
                var match = saved.FindIndex(s => s.CollectItemType == (int)target.CollectItemType);
                remaining = match >= 0 ? saved[match].RemainingScore : 0;
            }
            if (collectTargetItemPrefab?.Instantiate<CollectTargetItem>(entryParent ?? (collectTargetUI ?? GameObject).Transform) is not { } entry) continue;
            entry.InitForUI(target, remaining);
            SpawnedTargetItems[entry] = remaining;
        }
    }

    /// <summary>Counts a gem kind down, never below 0; a kind already at 0 stays as it is.</summary>
    public void DecreaseScore(CollectItemType collectItemType, int decreaseAmount)
    {
        if (_completedTargetItems.Contains(collectItemType)) return;
        if (EntryFor(collectItemType) is not { } entry) return;
        var value = Math.Max(SpawnedTargetItems[entry] - decreaseAmount, 0);
        SpawnedTargetItems[entry] = value;
        entry.SetAmount(value);
        if (value != 0) return;
        _completedTargetItems.Add(collectItemType);
        if (_completedTargetItems.Count >= SpawnedTargetItems.Count) Log.Info(AllCollectedMessage);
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
