using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.HardLevelCanvas;

/// <summary>
/// On every fifth level, tells the player how few reach its target and holds the board and the boosters until the
/// popup is closed. The share falls level by level from <see cref="startPercentage"/>.
/// </summary>
public sealed class HardLevelPopupController : Component, IInjectable
{
    public const string LevelLog = "Hard Level Popup Level: {0}";
    public const string PercentageLog = "Percentage: {0}";
    public const string TitleFormat = "Only <color=#FFF804>{0}%</color> of players reached the target score in this level";
    public const float MinimumShare = 0.01f;
    public const float LevelLoadWait = 0.1f;

    public Label? txtTitle;
    public Button? closeButton;

    /// <summary>The object shown and hidden; the component stays on its own object so it still hears the level load.</summary>
    public GameObject? popup;

    public float startPercentage = 90f;
    public float percentageDecreaseAmount = 0.86f;
    public bool isRestart = true;

    private SignalBus? _signalBus;
    private InputAction? _click;
    private int _currentLevelTargetScore;

    /// <summary>Whether the popup is up.</summary>
    public bool IsShown => popup is { ActiveSelf: true };

    /// <summary>Every fifth level (1-based) has the popup and the booster block.</summary>
    public static bool IsFifthLevel(int level) => (level + 1) % 5 == 0;

    /// <summary>The share of players said to reach the target of <paramref name="level"/> (0-based): 90, 77.4, 66.56, ...</summary>
    public static float Share(int level, float start = 90f, float decrease = 0.86f)
    {
        var share = start * MathF.Pow(decrease, (level - 4) / 5);
        return (float)Math.Round(Math.Max(share, MinimumShare), 2, MidpointRounding.ToEven);
    }

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _click = services.GetService<PlayerInput>()?.FindAction(MovableController.ClickActionName);
        Listen<OnLevelLoad>(_signalBus, OnLevelLoad);
        // Play may begin after the level load's wait: the board stays held while the popup is up.
        Listen<OnGameplay>(_signalBus, HoldBoardWhileShown);
        closeButton?.OnClick.AddListener(ClosePopup);
    }

    protected override void Start()
    {
        var level = SaveData.Instance.Level;
        Log.Info(string.Format(CultureInfo.InvariantCulture, LevelLog, level + 1));
        if (!IsFifthLevel(level))
        {
            popup?.SetActive(false);
            return;
        }
        var share = Share(level, startPercentage, percentageDecreaseAmount);
        Log.Info(string.Format(CultureInfo.InvariantCulture, PercentageLog, share));
        if (txtTitle is not null) txtTitle.Text = string.Format(CultureInfo.InvariantCulture, TitleFormat, share);
        popup?.SetActive(true);
        RunAsync(async token =>
        {
            await Wait.NextFrame(token);
            _signalBus?.Fire(new HardLevelPopupOpened());
        }, "Hard level popup opened");
    }

    private void OnLevelLoad(OnLevelLoad signal) => RunAsync(async token =>
    {
        await Wait.Seconds(LevelLoadWait, token);
        _currentLevelTargetScore = signal.TargetScore;
        // Closed already (a quick player): the board stays free.
        if (!IsFifthLevel(SaveData.Instance.Level) || !isRestart || !IsShown) return;
        isRestart = false;
        _click?.Disable();
    }, "Hard level popup level load");

    private void HoldBoardWhileShown()
    {
        if (IsShown && !isRestart) _click?.Disable();
    }

    public void ClosePopup()
    {
        if (!IsShown) return;
        Taptic.Play(HapticFeedback.MediumImpact);
        _click?.Enable();
        _signalBus?.Fire(new HardLevelPopupClosed { TargetScore = _currentLevelTargetScore });
        popup?.SetActive(false);
    }
}
