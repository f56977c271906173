/*
 * Runs the offer that opens when a booster with no items is pressed. A PurchasePowerUp signal
 * names the booster and shows the popup; the player then pays coins, watches a video or closes it.
 * Each of these endings hides the popup and fires PurchaseCompletedPowerUp, which brings the
 * booster row back and tells the boosters whether the sale succeeded. SetPopupVisibility is the
 * common path for showing and hiding, and also takes and returns the board's Click action. Inject
 * has to run before Awake, which looks that action up through the PlayerInput stored there.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Video;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// Offers a booster with no items left: three for its coin price, or one for watching the rewarded video.
/// </summary>
public sealed class PowerUpPurchasePopupController : Component, IInjectable
{
    public const string CoinButtonFormat = "{0}<sprite=0>";
    public const string NotEnoughMoneyLog = "Don't have enough money!";
    public const int CoinPurchaseCount = 3;
    public const int VideoPurchaseCount = 1;
    public const float FadeSeconds = 0.3f;

    /// <summary>A bought booster's confetti plays this long before the popup goes.</summary>
    public const float PurchasedHideDelay = 1.5f;

    public Image? background;
    public GameObject? popup;
    public GameObject? confettiParticle;
    public Image? icon;
    public Label? txtCoinButton;
    public Label? txtPowerUpName;
    public Button? purchaseWithRvButton;
    public Button? purchaseWithCoinButton;
    public Button? closeButton;
    public CanvasGroup? canvasGroup;

    private SignalBus _signalBus = null!;
    private MoneyManager? _moneyManager;
    private PlayerInput? _playerInput;
    private InputAction? _clickAction;
    /// <summary>
    /// Stays set after the popup closes, until the next offer replaces it; HoldBoardInput still
    /// reads it while hiding.
    /// </summary>
    private PowerUp? _currentPowerUp;
    /// <summary>
    /// True only while this popup is the one that switched the Click action off.
    /// </summary>
    private bool _clickHeldBack;
    /// <summary>
    /// The pending delayed hide, kept so that a later show or hide can stop it.
    /// </summary>
    private RoutineHandle? _visibility;

    /// <summary>The booster on offer, while the popup is up.</summary>
    public PowerUp? CurrentPowerUp => _currentPowerUp;

    /// <summary>
    /// Both parts count: after a purchase the popup object stays active for 1.5 s, but the group
    /// stops being interactable at once, so Escape already passes on to the boosters. Without a
    /// canvas group this is false.
    /// </summary>
    public bool IsOpen => popup is { ActiveSelf: true } && canvasGroup is { Interactable: true };

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _moneyManager = services.GetService<MoneyManager>();
        _playerInput = services.GetService<PlayerInput>();
        Listen<PurchasePowerUp>(_signalBus, OnPowerUpPurchase);
    }

    protected override void Awake()
    {
        // The confetti outlives the popup's own fade.
        if (confettiParticle is not null && popup?.Transform.Parent is { } parent) confettiParticle.Transform.SetParent(parent);
        _clickAction = _playerInput?.FindAction(PowerUp.ClickActionName);
        purchaseWithCoinButton?.OnClick.AddListener(PurchaseWithCoin);
        purchaseWithRvButton?.OnClick.AddListener(PurchaseWithRv);
        closeButton?.OnClick.AddListener(ClosePopup);
        SetPopupVisibility(false, 0f);
    }

    protected override void OnDestroy()
    {
        purchaseWithCoinButton?.OnClick.RemoveListener(PurchaseWithCoin);
        purchaseWithRvButton?.OnClick.RemoveListener(PurchaseWithRv);
        closeButton?.OnClick.RemoveListener(ClosePopup);
    }

    public void OnPowerUpPurchase(PurchasePowerUp purchase)
    {
        var powerUp = purchase.PowerUp;
        if (icon is not null) icon.Sprite = powerUp.IconSprite;
        if (txtCoinButton is not null) txtCoinButton.Text = string.Format(CultureInfo.InvariantCulture, CoinButtonFormat, powerUp.Cost);
        if (txtPowerUpName is not null) txtPowerUpName.Text = powerUp.PowerUpName.ToUpperInvariant();
        _currentPowerUp = powerUp;
        SetPopupVisibility(true, 0f);
        // Judged once, as the offer opens; PurchaseWithCoin checks the money again when pressed.
        if (purchaseWithCoinButton is not null) purchaseWithCoinButton.Interactable = SaveData.Instance.Money >= powerUp.Cost;
    }

    public void PurchaseWithCoin()
    {
        if (_currentPowerUp is not { } powerUp) return;
        Play(AudioName.Button2);
        if (SaveData.Instance.Money < powerUp.Cost)
        {
            Log.Warning(NotEnoughMoneyLog);
            SetPopupVisibility(false, 0f);
            _signalBus.Fire(new PurchaseCompletedPowerUp { PurchaseSuccess = false, Name = powerUp.PowerUpName });
            return;
        }
        // The price comes off before the items are added, so the save inside AddPowerUpItem
        // follows both changes.
        if (_moneyManager is not null) _moneyManager.IncreaseMoney(-powerUp.Cost);
        else SaveData.Instance.Money -= powerUp.Cost;
        // Has to come before the popup is hidden: with useAfterPurchase set, this call also
        // presses the booster, and HoldBoardInput must find it already in use to leave the board's
        // input off.
        powerUp.AddPowerUpItem(CoinPurchaseCount);
        SetPopupVisibility(false, PurchasedHideDelay);
        AnalyticsManager.CurrentOrNull?.FireCoinClaimed(powerUp.PowerUpName);
        // Comes after SetPopupVisibility, which switches the confetti off on every call.
        confettiParticle?.SetActive(true);
        _signalBus.Fire(new PurchaseCompletedPowerUp { PurchaseSuccess = true, Name = powerUp.PowerUpName });
        Play(AudioName.PurchaseCompleted);
    }

    public void PurchaseWithRv()
    {
        if (_currentPowerUp is not { } powerUp) return;
        Play(AudioName.Button2);
        if (FakeRV.Instance is not { } video)
        {
            // A scene without the video screen cannot grant anything.
            NotGranted();
            return;
        }
        // Both callbacks hold the booster taken at the press, so the reward goes to that one even
        // if _currentPowerUp changes during the video.
        video.Initialize(FakeRV.RVType.PurchasePowerUp, Granted, NotGranted, powerUp.PowerUpName);

        void Granted()
        {
            powerUp.AddPowerUpItem(VideoPurchaseCount);
            SetPopupVisibility(false, PurchasedHideDelay);
            confettiParticle?.SetActive(true);
            _signalBus.Fire(new PurchaseCompletedPowerUp { PurchaseSuccess = true, Name = powerUp.PowerUpName });
            Play(AudioName.PurchaseCompleted);
        }

        void NotGranted()
        {
            SetPopupVisibility(false, 0f);
            _signalBus.Fire(new PurchaseCompletedPowerUp { PurchaseSuccess = false, Name = powerUp.PowerUpName });
        }
    }

    public void ClosePopup()
    {
        var name = _currentPowerUp?.PowerUpName ?? "";
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.Interactable = false;
            // Hiding without a delay switches the popup object off immediately, so the fade runs
            // first and the real hide waits for its end. The board's input also comes back only
            // then, about 0.3 s later.
            canvasGroup.TweenAlpha(0f, FadeSeconds).OnComplete(() => SetPopupVisibility(false, 0f));
        }
        else SetPopupVisibility(false, 0f);
        // Fired without waiting for the fade; the name is empty if no booster was ever offered.
        _signalBus.Fire(new PurchaseCompletedPowerUp { PurchaseSuccess = false, Name = name });
    }

    /// <summary>
    /// The delay holds back only the popup object; buttons, background, group and board input
    /// change at once. A purchase passes 1.5, so the object goes after 1500 ms while the group
    /// fades out within 0.3 s.
    /// </summary>
    public void SetPopupVisibility(bool show, float delay)
    {
        if (purchaseWithRvButton is not null) purchaseWithRvButton.Enabled = show;
        if (purchaseWithCoinButton is not null) purchaseWithCoinButton.Enabled = show;
        confettiParticle?.SetActive(false);
        if (background is not null) background.Enabled = show;
        if (canvasGroup is not null)
        {
            Tweens.Kill(canvasGroup);
            canvasGroup.Interactable = show;
            canvasGroup.BlocksRaycasts = show;
            canvasGroup.TweenAlpha(show ? 1f : 0f, show ? 0f : FadeSeconds);
        }
        HoldBoardInput(show);

        // Otherwise a hide still waiting from an earlier purchase could close an offer opened
        // within those 1.5 s.
        _visibility?.Stop();
        if (delay <= 0f)
        {
            popup?.SetActive(show);
            return;
        }
        var milliseconds = (int)(delay * 1000f);
        _visibility = RunAsync(async token =>
        {
            await Wait.Milliseconds(milliseconds, token);
            popup?.SetActive(show);
        }, "Purchase popup visibility");
    }

    // The board takes no presses while the popup is up. It is given back only if the popup took it, and not to a
    // booster that was bought and put to use at once: that one is waiting for its own tap.
    private void HoldBoardInput(bool show)
    {
        if (show)
        {
            // An action that is already off was switched off by something else, so it is not
            // claimed and will not be switched on here. A second show while holding leaves the
            // flag set.
            if (_clickAction is { Enabled: true })
            {
                _clickAction.Disable();
                _clickHeldBack = true;
            }
            return;
        }
        // Also covers the hide in Awake, before anything has been taken.
        if (!_clickHeldBack) return;
        _clickHeldBack = false;
        if (_currentPowerUp is { IsInUse: true }) return;
        _clickAction?.Enable();
    }

    private static void Play(AudioName name) => AudioManager.CurrentOrNull?.PlayAudio(name);
}
