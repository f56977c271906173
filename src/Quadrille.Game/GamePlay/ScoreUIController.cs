/*
 * Drives the mission score label, its progress bar and the gem counts from signals. Inject
 * subscribes to the level, score and gem signals, and Awake takes the last saved score as the
 * starting point of the next count. Each score signal then counts from the remembered total to the
 * new one, which replaces it in the field and in the save data. Gems take a separate, delayed path
 * to the target panel, and the test keys act by firing signals instead of touching the display.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MissionTargetUI;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The mission score display: the score counting up to each new total, the target and a progress bar. It also
/// counts a collected gem down on the panel a second after it was collected, and keeps the A and G test keys.
/// </summary>
public sealed class ScoreUIController : Component, IInjectable
{
    public const float CountSeconds = 0.8f;
    public const float PunchScale = 1.1f;
    public const float PunchSeconds = 0.2f;

    /// <summary>The gem count drops while the gem is still in flight.</summary>
    public const float CollectCountDelay = 1f;

    /// <summary>The A key sets the mission score to this.</summary>
    public const int TestScore = 5000;

    public const Key TestScoreKey = Key.A;
    public const Key TestGemKey = Key.G;

    public Label? scoreText;
    public Label? targetText;
    public Slider? slider;
    public CollectTargetMissionUIController? collectTargetMissionUIController;

    /// <summary>
    /// Kept so that a newer score can stop a count still running; otherwise two counts would write
    /// to the same label.
    /// </summary>
    private Tween? _scoreIncreaseTextTween;
    /// <summary>
    /// Where the next count starts. It takes the new total as soon as a count begins, so it can be
    /// ahead of the number on screen.
    /// </summary>
    private int _lastScore;
    private int _targetScore;
    private SignalBus? _signalBus;
    private ITutorialFlag? _tutorial;

    public int LastScore => _lastScore;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _tutorial = services.GetService<ITutorialFlag>();
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
        Listen<OnScore>(_signalBus, OnScore);
        Listen<OnCollectTargetItem>(_signalBus, OnCollectTargetItem);
    }

    protected override void Awake()
    {
        collectTargetMissionUIController ??= GetComponentInChildren<CollectTargetMissionUIController>(includeInactive: true);
        _lastScore = SaveData.Instance.MissionModeSave.LastSavedGameScore;
    }

    protected override void Update()
    {
        if (_signalBus is null) return;
        var input = World.Input;
        if (input.WasKeyPressedThisFrame(TestScoreKey)) _signalBus.Fire(new SetScore { Score = TestScore });
        if (input.WasKeyPressedThisFrame(TestGemKey)) CollectRandomGem();
    }

    private void OnLevelLoad(OnLevelLoad signal)
    {
        _targetScore = signal.TargetScore;
        targetText.ShowNumber(signal.TargetScore);
        if (scoreText is not null) scoreText.Text = "0";
        if (slider is not null) slider.Value = 0f;
    }

    private void OnScore(OnScore signal)
    {
        // In the tutorial the score is neither shown nor saved, and the remembered total stays as
        // it was.
        if (_tutorial?.IsTutorial == true) return;
        var score = signal.CurrentScore;
        _scoreIncreaseTextTween?.Kill();
        _scoreIncreaseTextTween = scoreText.CountScore(_lastScore, score, CountSeconds);
        _lastScore = score;
        SaveData.Instance.MissionModeSave.LastSavedGameScore = score;
        SaveController.RequestSave();
        // The cast keeps the fraction that integer division would drop: 1500 of 2000 gives 0.75,
        // while 2500 of 2000 gives 1.25 and is capped at 1.
        if (slider is not null) slider.Value = Math.Min((float)score / _targetScore, 1f);
        scoreText.Punch(this, PunchScale, PunchSeconds);
    }

    private void OnCollectTargetItem(OnCollectTargetItem signal)
    {
        var type = signal.CollectedItemType;
        RunAsync(async token =>
        {
            await Wait.Seconds(CollectCountDelay, token);
            collectTargetMissionUIController?.DecreaseScore(type, 1);
            // Both save signals wait for the delay too, and go out only after the count has been
            // lowered.
            _signalBus!.Fire(new SaveCollectTargetItemStates());
            _signalBus.Fire(new SaveCollectTargetPosition());
        }, "ScoreUIController gem count");
    }

    /// <summary>
    /// Fires the signal that OnCollectTargetItem handles, so a test gem goes through the same
    /// delay, countdown and saving. With no items on the panel it does nothing.
    /// </summary>
    private void CollectRandomGem()
    {
        var items = collectTargetMissionUIController?.SpawnedTargetItems;
        if (items is null || items.Count == 0) return;
        var pick = items.GetAt(World.Random.Range(0, items.Count)).Key;
        _signalBus!.Fire(new OnCollectTargetItem { CollectedItemType = pick.CollectItemType });
    }
}
