using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

// The folder is the booster family; the namespace is plural so that it does not shadow the base class's name.
namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// A booster under the board: its count in the save record, the states of its button, the selection flow and the
/// bookkeeping after a use. The bomb, the blast, shuffle and undo add what they do.
/// </summary>
/// <remarks>
/// The booster row is switched off while a purchase is offered, and a booster bought there may be put to use at
/// once: a booster therefore holds its signals and routines for its whole life, not only while it is switched on.
/// </remarks>
public abstract class PowerUp : Component, IInjectable
{
    public const string BombName = "Bomb";
    public const string FireworksName = "Fireworks";
    public const string ShuffleName = "Shuffle";
    public const string UndoName = "Undo";

    public const float ReadyAlpha = 1f;
    public const float IdleAlpha = 0.5f;
    public const float BlockedAlpha = 0.1f;

    public const float BigScale = 1.15f;
    public const float ButtonScaleDuration = 0.1f;
    public const float BubbleFadeDuration = 0.5f;
    public const float BubblePopSeconds = 1f;

    /// <summary>After any booster closed, a shown booster can be pressed again this much later.</summary>
    public const float ReopenDelay = 0.25f;

    /// <summary>The run snapshot is written this long after a use.</summary>
    public const float SaveDelay = 0.1f;

    /// <summary>Every fifth level is a hard one, and its popup holds the boosters back.</summary>
    public const int HardLevelEvery = 5;

    public const string FreeItemLog = "No powerup found, giving 1 for free";
    public const string OpenLevelFormat = "Lv.{0}";
    public const string ClickActionName = "Click";

    public AudioName audioName = AudioName.None;
    public CanvasGroup? canvasGroup;
    public GameObject? screen;
    public GameObject? powerUps;
    public Button? closeButton;
    public Button? button;
    public string powerUpName = "";
    public string powerUpTag = "";
    public int cost;
    public GameObject? itemCountObj;
    public Label? txtAvailableCount;
    public Image? icon;
    public Image? addIconImage;
    public GameObject? selectParticle;
    public GameObject? lockObject;
    public Label? txtOpenLevelCount;
    public Image? bubbleIcon;
    public GameObject? bubblePopParticle;
    public int powerUpOpenLevel = 1;
    public bool useAfterPurchase;
    public Vector3 oldScale = Vector3.One;

    protected InputAction? ClickAction;
    protected GridController GridController = null!;
    protected SceneController SceneController = null!;
    protected SignalBus SignalBus = null!;
    protected PlayerInput? PlayerInput;

    private readonly Subscriptions _subscriptions = new();
    private bool _waitingForHardLevelPopup;

    public string PowerUpName => powerUpName;
    public int Cost => cost;
    public Sprite? IconSprite => icon?.Sprite;
    public Image? Icon => icon;

    /// <summary>Selected: its own screen is up, waiting for a target or a confirm.</summary>
    public bool IsInUse => screen is { ActiveSelf: true };

    /// <summary>Selected and still waiting: a cancel now charges nothing.</summary>
    public virtual bool IsCancellable => IsInUse;

    /// <summary>The button's group alpha: 1 ready, 0.5 idle (undo), 0.1 blocked.</summary>
    public float Alpha => canvasGroup?.Alpha ?? ReadyAlpha;

    public bool IsInteractable => button is { Interactable: true };

    public virtual void Inject(IServiceProvider services)
    {
        GridController = services.GetRequiredService<GridController>();
        SceneController = services.GetRequiredService<SceneController>();
        SignalBus = services.GetRequiredService<SignalBus>();
        PlayerInput = services.GetService<PlayerInput>();
        ListenForLife<OnGameplay>(OnGamePlay);
        ListenForLife<PowerUpButtonClicked>(PowerUpButtonClicked);
        ListenForLife<HardLevelPopupOpened>(PowerUpButtonClicked);
        ListenForLife<HardLevelPopupClosed>(PowerUpClosed);
        ListenForLife<HardLevelPopupClosed>(HardLevelPopupClosedOnce);
        ListenForLife<PowerUpClosed>(PowerUpClosed);
        ListenForLife<PurchaseCompletedPowerUp>(PurchaseCompletedPowerUp);
    }

    /// <summary>Holds a signal until the booster is destroyed, heard while the row is switched off too.</summary>
    protected void ListenForLife<T>(Action handler) => _subscriptions.Listen<T>(SignalBus, handler);

    protected void ListenForLife<T>(Action<T> handler) => _subscriptions.Listen(SignalBus, handler);

    // ---- set-up and tear-down ----

    protected override void Start()
    {
        oldScale = ButtonHolder.LocalScale;
        ClickAction = PlayerInput?.FindAction(ClickActionName);
        UpdateAvailableCount();
        closeButton?.OnClick.AddListener(Close);
        button?.OnClick.AddListener(Click);
        bubblePopParticle?.SetActive(false);
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        closeButton?.OnClick.RemoveListener(Close);
        button?.OnClick.RemoveListener(Click);
        ClickAction?.Disable();
    }

    // ---- counts ----

    /// <summary>The stored count; a booster never asked about before gets one item for free, saved at once.</summary>
    public int GetAvailableCount()
    {
        if (FindEntry() is { } entry) return entry.availableCount;
        Log.Info(FreeItemLog);
        SaveData.Instance.InventoryItems.Add(new InventoryData { itemTag = powerUpTag, availableCount = 1 });
        SaveController.instance.Save(Vector2.Zero, false);
        return 1;
    }

    public void UpdateAvailableCount()
    {
        var count = GetAvailableCount();
        if (txtAvailableCount is not null)
        {
            txtAvailableCount.Enabled = count > 0;
            txtAvailableCount.Text = count.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (addIconImage is not null) addIconImage.Enabled = count <= 0;
    }

    public void AddPowerUpItem(int addCount)
    {
        if (FindEntry() is { } entry) entry.availableCount += addCount;
        else SaveData.Instance.InventoryItems.Add(new InventoryData { itemTag = powerUpTag, availableCount = addCount });
        SaveController.instance.Save(Vector2.Zero, false);
        UpdateAvailableCount();
        if (useAfterPurchase) Click();
    }

    private InventoryData? FindEntry()
    {
        foreach (var item in SaveData.Instance.InventoryItems)
            if (item.itemTag == powerUpTag) return item;
        return null;
    }

    // ---- level start ----

    public bool IsShowedInThisLevel() => SaveData.Instance.Level + 1 >= powerUpOpenLevel;

    /// <summary>Levels 5, 10, 15 … open behind a popup that holds the boosters back.</summary>
    public static bool IsHardLevel() => (SaveData.Instance.Level + 1) % HardLevelEvery == 0;

    protected virtual void OnGamePlay()
    {
        var shown = IsShowedInThisLevel();
        if (icon is not null) icon.Enabled = shown;
        itemCountObj?.SetActive(shown);
        if (button is not null) button.Interactable = shown;
        lockObject?.SetActive(!shown);
        if (txtOpenLevelCount is not null) txtOpenLevelCount.Text = string.Format(OpenLevelFormat, powerUpOpenLevel);
        if (!IsHardLevel()) return;
        SetAlpha(BlockedAlpha);
        if (button is not null) button.Interactable = false;
        _waitingForHardLevelPopup = true;
    }

    private void HardLevelPopupClosedOnce()
    {
        if (!_waitingForHardLevelPopup) return;
        _waitingForHardLevelPopup = false;
        OnHardLevelPopUpClosed();
    }

    protected virtual void OnHardLevelPopUpClosed()
    {
        SetAlpha(ReadyAlpha);
        if (button is not null) button.Interactable = IsShowedInThisLevel();
    }

    // ---- the press ----

    public void Click()
    {
        PlayAudio(AudioName.Button2);
        var count = GetAvailableCount();
        if (count <= 0)
        {
            SignalBus.Fire(new PurchasePowerUp { PowerUp = this });
            NormalButton();
        }
        else
        {
            SignalBus.Fire(new PowerUpButtonClicked());
            SetBubbleVisibility(false);
            SetSelectParticleVisibility(true);
            UsePowerUp();
            SetAlpha(ReadyAlpha);
            Tweens.Kill(ButtonTarget);
            BigButton();
        }
        if (button is not null) button.Interactable = false;
    }

    /// <summary>The booster's own behaviour; here the board stops taking presses and the booster's screen comes up.</summary>
    public virtual void UsePowerUp()
    {
        ClickAction?.Disable();
        if (closeButton is not null) closeButton.Interactable = true;
        screen?.SetActive(true);
    }

    /// <summary>The common ending of a successful use: one item charged, the run saved a moment later.</summary>
    public void PowerUpUsed()
    {
        EndUse();
        ChargeOne();
        FinishUse();
    }

    /// <summary>The screen closes and everyone hears of the use.</summary>
    protected void EndUse()
    {
        SetAlpha(ReadyAlpha);
        SignalBus.Fire(new PowerUpClosed());
        powerUps?.SetActive(true);
        SignalBus.Fire(new HideAllMasks());
        SignalBus.Fire(new PowerUpUsed { PowerUpName = powerUpName });
        screen?.SetActive(false);
    }

    protected void ChargeOne()
    {
        if (FindEntry() is { } entry) entry.availableCount = Math.Max(entry.availableCount - 1, 0);
        UpdateAvailableCount();
    }

    /// <summary>The board takes presses again; 0.1 s later the run is saved and the use reported.</summary>
    protected void FinishUse()
    {
        ClickAction?.Enable();
        SetSelectParticleVisibility(false);
        SetBubbleVisibility(true);
        RunAsync(async token =>
        {
            await Wait.Seconds(SaveDelay, token);
            SignalBus.Fire(new SaveGame());
            NormalButton();
            AnalyticsManager.CurrentOrNull?.FireBoosterUsed(powerUpName);
        }, powerUpName + " used");
    }

    /// <summary>Cancels a selection; nothing is charged.</summary>
    public virtual void Close()
    {
        NormalButton();
        SignalBus.Fire(new PowerUpClosed());
        SignalBus.Fire(new HideAllMasks());
        powerUps?.SetActive(true);
        selectParticle?.SetActive(false);
        SetBubbleVisibility(true);
        screen?.SetActive(false);
        ClickAction?.Enable();
    }

    // ---- the other boosters ----

    protected virtual void PowerUpClosed()
    {
        SetAlpha(ReadyAlpha);
        if (!IsShowedInThisLevel()) return;
        RunAsync(async token =>
        {
            await Wait.Seconds(ReopenDelay, token);
            if (button is not null) button.Interactable = true;
        }, powerUpName + " reopens");
    }

    public void PowerUpButtonClicked()
    {
        SetAlpha(BlockedAlpha);
        if (button is not null) button.Interactable = false;
    }

    protected virtual void PurchaseCompletedPowerUp(PurchaseCompletedPowerUp purchase)
    {
        if (!IsShowedInThisLevel()) return;
        if (purchase.PurchaseSuccess && IsTargetingName(purchase.Name))
        {
            // The bought booster is in use now; the others wait for it.
            if (purchase.Name == powerUpName) return;
            SetAlpha(BlockedAlpha);
            if (button is not null) button.Interactable = false;
            return;
        }
        SetAlpha(ReadyAlpha);
        if (button is not null) button.Interactable = true;
    }

    /// <summary>The boosters that wait for a tap on the board after they are bought.</summary>
    protected static bool IsTargetingName(string name) => name is BombName or FireworksName;

    // ---- flights ----

    /// <summary>
    /// A copy of the booster's icon under the booster's grandparent (above the row, so hiding the row keeps it), at
    /// the icon's place; it flies to the board.
    /// </summary>
    protected GameObject CopyIcon()
    {
        var parent = Transform.Parent?.Parent ?? Transform.Parent ?? Transform;
        var copy = new GameObject((icon?.Name ?? powerUpName) + " flying", parent);
        var rect = copy.AddComponent<RectTransform>();
        if (icon is not null) rect.SizeDelta = icon.RectTransform.Size;
        var image = copy.AddComponent<Image>();
        image.Sprite = icon?.Sprite;
        image.Color = icon?.Color ?? Engine.Core.Color.White;
        image.RaycastTarget = false;
        image.PreserveAspect = true;
        copy.Transform.Position = icon?.Transform.Position ?? Transform.Position;
        return copy;
    }

    /// <summary>A world point of the board as a point in the UI's world space (screen pixels, y up).</summary>
    protected Vector3 UiPointOf(Vector3 world)
    {
        var camera = World.Rendering.MainCamera;
        var screenPoint = camera?.WorldToScreenPoint(world) ?? Vector2.Zero;
        return World.Canvases.ScreenToUIWorld(screenPoint);
    }

    /// <summary>A screen point (pixels, y down) as a world point on the board's plane.</summary>
    protected Vector3 WorldOf(Vector2 screenPoint, float z = 0f)
    {
        var camera = World.Rendering.MainCamera;
        return camera is null ? new Vector3(screenPoint, z) : camera.ScreenToWorldPoint(screenPoint, z);
    }

    /// <summary>
    /// The press is working a button (the screen's close button, a booster): the button answers it, not the board.
    /// </summary>
    protected bool PressIsOnAButton() => World.Canvases.PressedSelectable is not null;

    /// <summary>Shows what a bomb or blast took: boxes shrink away and sticks burst in the theme's colour, 2 points each.</summary>
    protected void ShowRemoval(PowerUpClear clear, Vector2 offSet)
    {
        var colour = ThemeColorController.instance.CurrentColor;
        foreach (var step in clear.Steps)
        {
            if (step.Box is { } box) box.Close();
            else step.Record?.Piece.FallLineForBomb(step.Node, offSet, step.Direction, colour, SignalBus);
        }
    }

    // ---- looks ----

    public void BigButton()
    {
        Tweens.Kill(ButtonTarget);
        ButtonHolder.TweenScale(oldScale * BigScale, ButtonScaleDuration).SetTarget(ButtonTarget);
    }

    public void NormalButton() => RunAsync(async token =>
    {
        await Wait.NextFrame(token);
        Tweens.Kill(ButtonTarget);
        ButtonHolder.TweenScale(oldScale, ButtonScaleDuration).SetTarget(ButtonTarget);
    }, powerUpName + " button");

    public void SetSelectParticleVisibility(bool visible) => selectParticle?.SetActive(visible);

    public void SetBubbleVisibility(bool visible)
    {
        if (bubbleIcon is null) return;
        if (visible)
        {
            bubbleIcon.Enabled = true;
            bubbleIcon.Color = bubbleIcon.Color with { A = 0f };
            bubbleIcon.TweenFade(1f, BubbleFadeDuration);
            RunAsync(async token =>
            {
                await Wait.SecondsUnscaled(BubblePopSeconds, token);
                bubblePopParticle?.SetActive(false);
            }, powerUpName + " bubble");
            return;
        }
        bubbleIcon.Enabled = false;
        bubblePopParticle?.SetActive(true);
    }

    public void PlaySount() => PlayAudio(audioName);

    protected static void PlayAudio(AudioName name)
    {
        if (name != AudioName.None) AudioManager.CurrentOrNull?.PlayAudio(name);
    }

    protected void SetAlpha(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }

    /// <summary>The object the button's group sits on: scaled when selected.</summary>
    protected Transform ButtonHolder => canvasGroup?.Transform ?? Transform;

    // The button's animations are bound to the button so that the next one can stop them.
    private object ButtonTarget => (object?)button ?? this;
}
