using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The end of a lost game: the score (and in endless play the best score, stored as soon as it is beaten) and the
/// button that starts the level again. The revive offer opens on the same loss over this screen and hides it while
/// the player revives; this screen is what is left when the offer is turned down.
/// </summary>
public sealed class LostScreen : Component, IInjectable
{
    public const float Delay = 0.4f;
    public const float FadeDelay = 1f;
    public const float FadeSeconds = 0.5f;

    public GameObject? screen;
    public CanvasGroup? failGroup;
    public Label? scoreText;
    public Label? bestScoreText;

    /// <summary>The best-score line, shown in endless play only.</summary>
    public GameObject? bestScoreRow;

    /// <summary>In its place in a mission level: why the game ended.</summary>
    public GameObject? missionHint;
    public Button? loseButton;

    private SignalBus? _signalBus;
    private SceneController? _sceneController;
    private int _currentScore;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        Listen<OnScore>(_signalBus, s => _currentScore = s.CurrentScore);
        Listen<OnLost>(_signalBus, OnLost);
        Listen<OnGameplay>(_signalBus, OnGameplay);
        Listen<Revive>(_signalBus, OnGameplay);
        Listen<ReviveClicked>(_signalBus, OnGameplay);
    }

    protected override void Awake()
    {
        loseButton?.OnClick.AddListener(GoToMenu);
        screen?.SetActive(false);
    }

    public bool IsShown => screen is { ActiveSelf: true };

    private bool IsEndless => _sceneController?.LevelMode == LevelMode.Infinite;

    private void OnLost() => StartCoroutine(async token =>
    {
        if (failGroup is not null) failGroup.Alpha = 0f;
        await Wait.Seconds(Delay, token);
        var score = _currentScore;
        if (IsEndless)
        {
            var save = SaveData.Instance;
            if (save.BestScoreInfinite < score)
            {
                save.BestScoreInfinite = score;
                SaveController.instance.Save(Vector2.Zero, false);
            }
            bestScoreText.ShowNumber(save.BestScoreInfinite);
        }
        bestScoreRow?.SetActive(IsEndless);
        missionHint?.SetActive(!IsEndless);
        AudioManager.instance.PlayAudio(AudioName.Fail);
        screen?.SetActive(true);
        failGroup.FadeIn(FadeSeconds, FadeDelay);
        scoreText.ShowNumber(score);
    }, nameof(LostScreen));

    private void OnGameplay() => screen?.SetActive(false);

    /// <summary>Starts the level over without the run that was lost.</summary>
    public void GoToMenu()
    {
        _signalBus?.Fire(new ResetMovableSave());
        _signalBus?.Fire(new Restart());
    }
}
