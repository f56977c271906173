using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// Undo: takes back the latest placement, one per use, while no box has closed and no other booster has been used
/// since. Its button is open only when there is something to take back, or when no item is left to buy one.
/// </summary>
public sealed class Undo : PowerUp
{
    public const float WiggleDegrees = 20f;
    public const float WiggleStepSeconds = 0.2f;

    /// <summary>The button's state is looked at again this long after a placement or a take-back.</summary>
    public const float RecheckDelay = 0.1f;

    /// <summary>The confirm button of the first use.</summary>
    public Button? undoButton;

    // Placed since the last closed box or the last use of another booster, oldest first. Not saved.
    private readonly List<Movable> _lastMovable = [];

    public IReadOnlyList<Movable> History => _lastMovable;

    public override void Inject(IServiceProvider services)
    {
        base.Inject(services);
        ListenForLife<OnMovablePlaced>(OnMovablePlaced);
        ListenForLife<OnFullCube>(OnFullCube);
        ListenForLife<PowerUpUsed>(PowerUpUsedSignal);
    }

    protected override void Start()
    {
        base.Start();
        undoButton?.OnClick.AddListener(UndoButton);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        undoButton?.OnClick.RemoveListener(UndoButton);
    }

    // ---- button state ----

    public void CloseForButton(bool forceClose)
    {
        if (forceClose)
        {
            SetAlpha(BlockedAlpha);
            if (button is not null) button.Interactable = false;
            return;
        }
        if (!IsShowedInThisLevel())
        {
            if (button is not null) button.Interactable = false;
            return;
        }
        if (_lastMovable.Count > 0 || GetAvailableCount() <= 0)
        {
            OpenForButtoon();
            return;
        }
        SetAlpha(IdleAlpha);
        if (button is not null) button.Interactable = false;
    }

    public void OpenForButtoon()
    {
        if (!IsShowedInThisLevel()) return;
        SetAlpha(ReadyAlpha);
        if (button is not null) button.Interactable = true;
    }

    protected override void OnGamePlay()
    {
        base.OnGamePlay();
        CloseForButton(IsHardLevel());
    }

    protected override void OnHardLevelPopUpClosed() => CloseForButton(false);

    protected override void PowerUpClosed() => RunAsync(async token =>
    {
        await Wait.Seconds(ReopenDelay, token);
        CloseForButton(false);
    }, "Undo.PowerUpClosed");

    protected override void PurchaseCompletedPowerUp(PurchaseCompletedPowerUp purchase)
    {
        if (purchase.PurchaseSuccess && purchase.Name == UndoName) CloseForButton(false);
        else if (purchase.PurchaseSuccess && IsTargetingName(purchase.Name)) CloseForButton(true);
        else if (!purchase.PurchaseSuccess || purchase.Name == ShuffleName)
        {
            NormalButton();
            CloseForButton(false);
        }
    }

    // ---- the history ----

    private void OnMovablePlaced(OnMovablePlaced placed)
    {
        _lastMovable.Add(placed.Movable);
        RunAsync(async token =>
        {
            await Wait.Seconds(RecheckDelay, token);
            CloseForButton(false);
        }, "Undo.OnMovablePlaced");
    }

    private void OnFullCube()
    {
        _lastMovable.Clear();
        CloseForButton(false);
    }

    private void PowerUpUsedSignal(PowerUpUsed used)
    {
        if (used.PowerUpName == powerUpName) return;
        _lastMovable.Clear();
        CloseForButton(false);
    }

    // ---- use ----

    public override void UsePowerUp()
    {
        if (_lastMovable.Count == 0)
        {
            // Nothing to take back (just bought with nothing placed): no charge.
            SetSelectParticleVisibility(false);
            SetBubbleVisibility(true);
            NormalButton();
            SignalBus.Fire(new PowerUpClosed());
            return;
        }
        if (SaveData.Instance.firstTimeUndo)
        {
            SaveData.Instance.firstTimeUndo = false;
            base.UsePowerUp();
            return;
        }
        TakeBackLast();
        Wiggle();
        PowerUpUsed();
        RunAsync(async token =>
        {
            await Wait.Seconds(RecheckDelay, token);
            CloseForButton(false);
        }, "Undo.UsePowerUp");
    }

    /// <summary>The confirm of the first use: the last shape comes back and one item is charged.</summary>
    public void UndoButton()
    {
        if (_lastMovable.Count == 0)
        {
            SetSelectParticleVisibility(false);
            SetBubbleVisibility(true);
            return;
        }
        TakeBackLast();
        PowerUpUsed();
        CloseForButton(false);
    }

    private void TakeBackLast()
    {
        var movable = _lastMovable[^1];
        movable.Undo(GridController);
        SignalBus.Fire(new UndoSignal { Movable = movable });
        _lastMovable.RemoveAt(_lastMovable.Count - 1);
    }

    // A turn one way, back, and a still beat.
    private void Wiggle()
    {
        if (icon is null) return;
        var t = icon.Transform;
        Tweens.Kill(t);
        var rest = t.LocalEulerZ;
        Tweens.Sequence()
            .Append(t.TweenLocalRotateZ(rest - WiggleDegrees, WiggleStepSeconds))
            .Append(t.TweenLocalRotateZ(rest, WiggleStepSeconds))
            .Append(t.TweenLocalRotateZ(rest, WiggleStepSeconds))
            .SetTarget(t);
    }
}
