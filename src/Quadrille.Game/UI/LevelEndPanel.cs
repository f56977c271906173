/*
 * Shows one panel for both outcomes of a level. OnWin and OnLost lead to Show, which waits, writes
 * the texts and fades the group in. The button, Enter or Space then lead to Continue, which hides
 * the panel and either fires Restart after a loss or loads a scene after a win. The group's
 * Interactable flag doubles as the shown state, and _won carries the outcome from Show to
 * Continue.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.UI;

/// <summary>
/// Temporary: the end of a level until the win and lost screens with the main menu exist. A win offers the next
/// level (through the main menu when there is one), a loss offers a retry. The screens' own work replaces this.
/// </summary>
public sealed class LevelEndPanel : Component, IInjectable
{
    public const float ShowDelay = 0.8f;
    public const float FadeSeconds = 0.3f;
    public const string WinTitle = "Level complete!";
    public const string LostTitle = "Out of moves";
    public const string NextCaption = "Next level";
    public const string RetryCaption = "Try again";

    public CanvasGroup? group;
    public Label? title;
    public Label? detail;
    public Button? button;
    public Label? buttonLabel;

    private SignalBus? _signalBus;
    private SceneController? _sceneController;
    private WinController? _winController;
    private bool _won;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        // Optional, unlike the two above: when none is registered this stays null and the score
        // reads 0.
        _winController = services.GetService<WinController>();
    }

    protected override void Awake()
    {
        button?.OnClick.AddListener(Continue);
        Hide();
    }

    protected override void OnEnable()
    {
        // Needs the bus already injected; with a null bus these calls are skipped. OnDisable
        // undoes the same three.
        _signalBus?.Subscribe<OnWin>(OnWin);
        _signalBus?.Subscribe<OnLost>(OnLost);
        _signalBus?.Subscribe<Revive>(Hide);
    }

    protected override void OnDisable()
    {
        _signalBus?.TryUnsubscribe<OnWin>(OnWin);
        _signalBus?.TryUnsubscribe<OnLost>(OnLost);
        _signalBus?.TryUnsubscribe<Revive>(Hide);
    }

    /// <summary>
    /// Turns true as the fade-in starts, not when it ends; without a group it stays false, so
    /// Continue does nothing.
    /// </summary>
    public bool IsShown => group is { Interactable: true };

    // On a desktop the keyboard answers the panel as well as the pointer.
    protected override void Update()
    {
        var input = World.Input;
        if (IsShown && (input.WasKeyPressedThisFrame(Engine.Input.Key.Enter) || input.WasKeyPressedThisFrame(Engine.Input.Key.Space))) Continue();
    }

    private void OnWin() => Show(won: true);
    private void OnLost() => Show(won: false);

    private void Show(bool won) => RunAsync(async token =>
    {
        _won = won;
        await Wait.Seconds(ShowDelay, token);
        if (title is not null) title.Text = won ? WinTitle : LostTitle;
        if (detail is not null) detail.Text = Detail(_winController?.CurrentScore ?? 0);
        if (buttonLabel is not null) buttonLabel.Text = won ? NextCaption : RetryCaption;
        if (group is null) return;
        // Input opens before the fade, so the player can answer while the panel is still
        // appearing.
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.TweenAlpha(1f, FadeSeconds).SetEase(Ease.OutCubic);
    }, nameof(LevelEndPanel));

    // An endless run has no target to beat but its own best.
    private string Detail(int score) => _sceneController?.LevelMode == LevelMode.Infinite
        ? $"Score {score}  ·  Best {InfiniteScoreUIController.BestScore}"
        : $"Score {score}";

    private void Hide()
    {
        if (group is null) return;
        // A fade-in still running would go on raising the alpha after it is set to 0 below.
        Tweens.Kill(group);
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    private void Continue()
    {
        if (!IsShown || _sceneController is null) return;
        // Clears IsShown before anything else happens, so a second press is turned away by the
        // check above.
        Hide();
        if (!_won)
        {
            _signalBus?.Fire(new Restart());
            return;
        }
        // With no main menu scene registered, a win goes straight to the game scene.
        if (World.Scenes.HasScene(SceneController.MainMenuSceneName)) _sceneController.LoadMainMenu(true);
        else _sceneController.LoadGameScene();
    }
}
