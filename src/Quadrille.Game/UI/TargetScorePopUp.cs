/*
 * Presents the current level's goal in a popup, then sends it towards the header and hides the
 * popup. A level-load or hard-popup-closed signal starts Play, which fills the content, restores
 * the resting layout, shows the panel and hands over to FlyScore or FlyGems, depending on whether
 * the row has a target score. Awake records the resting size, scale and position that Reset puts
 * back before each showing. The items made by Fill stay in a shared list that FlyGems walks, so
 * Fill has to run first.
 */
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI.MissionTargetUI;

namespace Quadrille.Game.UI;

/// <summary>
/// The level's goal shown as the level starts: the target score, or the gem goals, which then fly up to their place
/// in the header. Every fifth level waits for its hard-level popup to be closed instead.
/// </summary>
public sealed class TargetScorePopUp : Component, IInjectable
{
    /// <summary>The every-fifth rule: levels 5, 10, 15… as the player counts them.</summary>
    public const int FifthLevel = 5;

    public const float HardLevelWait = 2f;
    public const float ShowSeconds = 0.75f;
    public const float ShrinkDelay = 0.25f;
    public const float ShrinkSeconds = 0.5f;
    public const float FadeSeconds = 0.1f;
    public const float FlightSeconds = 0.5f;
    public const float FlightStagger = 0.05f;
    public const float MoveSeconds = 0.5f;
    public const float LandScale = 0.7f;
    public const float BounceScale = 0.77f;
    public const float BounceSeconds = 0.1f;

    public GameObject? panel;
    public RectTransform? panelBg;
    public GameObject? targetScoreObj;
    public GameObject? collectTargetsObj;

    /// <summary>The gem goal item, one per goal under <see cref="collectTargetsObj"/>.</summary>
    public Prefab? targetItemPrefab;

    /// <summary>Where in <see cref="collectTargetsObj"/> the items go (a row); the object itself when not set.</summary>
    public Transform? itemParent;

    public Label? targetScore;
    public RectTransform? targetScoreBg;

    /// <summary>Where the target flies to: the header's target.</summary>
    public Transform? scoreTargetTransform;

    private readonly List<CollectTargetItem> _spawnedTargetItems = [];
    private LevelDataContainer? _levelData;
    private LevelManager? _levelManager;
    private CollectTargetMissionUIController? _collectTargetMissionUIController;
    private Vector2 _panelBgSize;
    private Vector3 _targetRestScale = Vector3.One;
    private Vector2 _targetRestPosition;

    public IReadOnlyList<CollectTargetItem> SpawnedTargetItems => _spawnedTargetItems;

    public bool IsShown => panel is { ActiveSelf: true };

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        _levelData = services.GetRequiredService<LevelDataContainer>();
        // Optional, unlike the other services: without a level manager, the lookups below fall
        // back to index 0.
        _levelManager = services.GetService<LevelManager>();
        Listen<OnLevelLoad>(bus, OnLevelLoad);
        Listen<HardLevelPopupClosed>(bus, OnHardLevelPopupClosed);
    }

    /// <summary>The gem bar in the header; the scene may leave it to be found.</summary>
    public CollectTargetMissionUIController? collectTargetMissionUIController
    {
        // Looked up on first use and then kept; while the instance is still null, the next read
        // tries again.
        get => _collectTargetMissionUIController ??= CollectTargetMissionUIController.Instance;
        set => _collectTargetMissionUIController = value;
    }

    protected override void Awake()
    {
        // Taken before any tween has touched these objects, since the animations shrink and move
        // them and Reset needs the untouched values.
        if (panelBg is not null) _panelBgSize = panelBg.SizeDelta;
        if (targetScoreBg is not null)
        {
            _targetRestScale = targetScoreBg.Transform.LocalScale;
            _targetRestPosition = targetScoreBg.AnchoredPosition;
        }
        panel?.SetActive(false);
    }

    /// <summary>
    /// The saved level counts from zero, hence the added one: saved 4 is the player's level 5 and
    /// gives true, saved 5 is level 6 and gives false.
    /// </summary>
    public static bool IsFifthLevel(int savedLevel) => (savedLevel + 1) % FifthLevel == 0;

    private void OnLevelLoad()
    {
        // This test and the one in OnHardLevelPopupClosed are opposites, so for a given saved
        // level only one of the two signals starts the popup.
        if (!IsFifthLevel(SaveData.Instance.Level)) Play();
    }

    private void OnHardLevelPopupClosed()
    {
        if (IsFifthLevel(SaveData.Instance.Level)) Play();
    }

    /// <summary>
    /// Finds the row by the level manager's index, not by the saved level that the fifth-level rule
    /// uses. Gives null when the level data is missing or the index falls outside the list.
    /// </summary>
    private LevelData? CurrentRow()
    {
        var index = _levelManager?.CurrentLevelIndex ?? 0;
        return _levelData is { } levels && index >= 0 && index < levels.DataList.Count ? levels.DataList[index] : null;
    }

    /// <summary>
    /// A level is hard only when its flag is exactly 1; a missing flag list, or one too short for
    /// the index, counts as not hard.
    /// </summary>
    private bool IsMarkedHard()
    {
        var index = _levelManager?.CurrentLevelIndex ?? 0;
        return _levelData is { HardLevelContainer: { } flags } && index >= 0 && index < flags.Count && flags[index] == 1;
    }

    /// <summary>Fills the popup from the level's row: the target score, or one item per gem goal.</summary>
    public void Fill()
    {
        foreach (var old in _spawnedTargetItems) GameObject.Destroy(old.GameObject);
        _spawnedTargetItems.Clear();
        // FlyGems switches the layout off, so it has to come back on for the new items to be lined
        // up.
        if (Row is { } layout) layout.Enabled = true;
        if (CurrentRow() is not { } row) return;
        // A positive target score makes it a score level, and any gem goals in the row are then
        // not shown.
        var scoreLevel = row.TargetScore > 0;
        targetScoreObj?.SetActive(scoreLevel);
        collectTargetsObj?.SetActive(!scoreLevel);
        if (scoreLevel || collectTargetsObj is null || targetItemPrefab is null) return;

        var saved = SaveData.Instance.MissionModeSave.CollectItemDatas;
        foreach (var target in row.CollectItemTargetDatas)
        {
            if (target.targetCollectAmount < 1) continue;
            var amount = target.targetCollectAmount;
            // With nothing saved, the full goal is shown. Otherwise the saved remainder replaces
            // it, and a kind missing from the save shows 0. For a goal of 10, an empty save gives
            // 10, a saved remainder of 4 gives 4, and a save listing only other kinds gives 0.
            if (saved.Count > 0)
            {
                var match = saved.FindIndex(s => s.CollectItemType == (int)target.CollectItemType);
                amount = match >= 0 ? saved[match].RemainingScore : 0;
            }
            var item = targetItemPrefab.Instantiate<CollectTargetItem>(itemParent ?? collectTargetsObj.Transform);
            item.InitForUI(target, amount);
            _spawnedTargetItems.Add(item);
        }
    }

    /// <summary>
    /// Runs as a coroutine: fill, an extra wait for levels marked hard, reset, show, hold, then
    /// fly. Without a level row it stops before the panel is shown.
    /// </summary>
    public RoutineHandle Play() => StartCoroutine(async token =>
    {
        Fill();
        if (CurrentRow() is not { } row) return;
        targetScore.ShowNumber(row.TargetScore);
        if (IsMarkedHard()) await Wait.Seconds(HardLevelWait, token);
        // Has to come before the panel is activated, or a replay would first appear with the
        // collapsed background and the vanished score of the last flight.
        Reset();
        panel?.SetActive(true);
        await Wait.Seconds(ShowSeconds, token);
        // Not awaited: the background collapses to zero height while the score or gems are already
        // flying. Only Y is changed, so the width stays.
        if (panelBg is not null)
            Tweens.To(() => panelBg.SizeDelta.Y, h => panelBg.SizeDelta = panelBg.SizeDelta with { Y = h }, 0f, ShrinkSeconds)
                .SetDelay(ShrinkDelay).SetTarget(panelBg);
        if (row.TargetScore > 0) FlyScore();
        else await FlyGems(token);
    }, nameof(TargetScorePopUp));

    private void Reset()
    {
        if (panelBg is not null) panelBg.SizeDelta = _panelBgSize;
        if (targetScoreBg is null) return;
        // The kill comes first, since a flight still running would overwrite the restored scale
        // and position. It finds the flight because FlyScore binds its sequence to this same
        // transform.
        Tweens.Kill(targetScoreBg.Transform);
        targetScoreBg.Transform.LocalScale = _targetRestScale;
        targetScoreBg.AnchoredPosition = _targetRestPosition;
    }

    private void FlyScore()
    {
        if (targetScoreBg is null || scoreTargetTransform is null)
        {
            panel?.SetActive(false);
            return;
        }
        var t = targetScoreBg.Transform;
        // Move and shrink run together for 0.5 s, then three 0.1 s steps swell, settle and vanish,
        // so the panel hides after 0.8 s. The scales are all multiples of the resting scale, not
        // of each other: a rest of 2 goes to 1.4, 1.54, 1.4 and then 0.
        Tweens.Sequence()
            .Append(t.TweenMove(scoreTargetTransform.Position, MoveSeconds))
            .Join(t.TweenScale(_targetRestScale * LandScale, MoveSeconds))
            .Append(t.TweenScale(_targetRestScale * BounceScale, BounceSeconds))
            .Append(t.TweenScale(_targetRestScale * LandScale, BounceSeconds))
            .Append(t.TweenScale(Vector3.Zero, BounceSeconds))
            .OnComplete(() => panel?.SetActive(false))
            .SetTarget(t)
            .SetLink(GameObject);
    }

    /// <summary>The row that lines the gem items up; it lets go of them while they fly.</summary>
    private LayoutGroup? Row => (itemParent ?? collectTargetsObj?.Transform)?.GameObject.GetComponent<LayoutGroup>();

    private async Task FlyGems(CancellationToken token)
    {
        // An active layout would keep placing the items in its row and work against their move
        // tweens.
        if (Row is { } layout) layout.Enabled = false;
        var longest = 0f;
        for (var k = 0; k < _spawnedTargetItems.Count; k++)
        {
            var item = _spawnedTargetItems[k];
            item.txtTargetAmount?.TweenFade(0f, FadeSeconds);
            var entry = collectTargetMissionUIController?.EntryFor(item.CollectItemType);
            // A goal with no entry in the header stays where it is, its amount faded out, and adds
            // nothing to the wait.
            if (entry is null) continue;
            var delay = k * FlightStagger;
            item.Transform.TweenMove(entry.Transform.Position, FlightSeconds).SetEase(Ease.InBack).SetDelay(delay);
            // Tracks when the last flight ends. Three items that all have entries start at 0, 0.05
            // and 0.1 s, so the panel hides after 0.6 s; if none has an entry, the wait is zero.
            longest = MathF.Max(longest, delay + FlightSeconds);
        }
        await Wait.Seconds(longest, token);
        panel?.SetActive(false);
    }
}
