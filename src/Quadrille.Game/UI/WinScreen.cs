using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.UI;

/// <summary>
/// The end of a won level: the coins it paid, then the score counting up to the final one and the button that goes on
/// to the level screen of the next level.
/// </summary>
public sealed class WinScreen : Component, IInjectable
{
    public const float Delay = 0.5f;
    public const float GroupDelay = 1f;
    public const float FadeSeconds = 0.5f;
    public const float CountSeconds = 2f;

    /// <summary>The score counts up from this much below the final score.</summary>
    public const int CountFrom = 200;

    public GameObject? screen;
    public CanvasGroup? winGroup;
    public Button? button;
    public Label? moneyText;
    public Label? scoreText;
    public GameObject? moneyGroup;

    private MoneyManager? _moneyManager;
    private SceneController? _sceneController;
    private int _currentScore;

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        _moneyManager = services.GetRequiredService<MoneyManager>();
        _sceneController = services.GetRequiredService<SceneController>();
        Listen<OnScore>(bus, s => _currentScore = s.CurrentScore);
        Listen<OnWin>(bus, OnWin);
        Listen<NewShape>(bus, NewShape);
        Listen<CloseClaim>(bus, CloseClaim);
        Listen<OnGameplay>(bus, OnGameplay);
    }

    protected override void Awake()
    {
        button?.OnClick.AddListener(Continue);
        Hide();
    }

    public bool IsShown => screen is { ActiveSelf: true };

    private void OnWin()
    {
        // What this win pays, read now: the level number moves on before the screen shows.
        var coins = _moneyManager?.CurrentWinMoney ?? 0;
        StartCoroutine(async token =>
        {
            await Wait.Seconds(Delay, token);
            screen?.SetActive(true);
            moneyText.ShowNumber(coins);
            await Wait.Seconds(GroupDelay, token);
            winGroup.FadeIn(FadeSeconds);
            var score = _currentScore;
            Tweens.Count(score - CountFrom, score, CountSeconds, ShowScore).SetEase(Ease.Linear).SetTarget(this);
        }, nameof(WinScreen));
    }

    private void ShowScore(int value) => scoreText.ShowNumber(value);

    private void NewShape()
    {
        button?.GameObject.SetActive(false);
        moneyGroup?.SetActive(false);
    }

    // Left at scale 0 for the claim's own animation to grow them back.
    private void CloseClaim()
    {
        foreach (var obj in new[] { button?.GameObject, moneyGroup })
        {
            if (obj is null) continue;
            obj.SetActive(true);
            obj.Transform.LocalScale = Vector3.Zero;
        }
    }

    private void OnGameplay() => Hide();

    private void Hide()
    {
        winGroup?.GameObject.SetActive(false);
        screen?.SetActive(false);
    }

    public void Continue() => _sceneController?.LoadMainMenu(true);
}
