using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>The row of booster buttons: away while a purchase is offered and once the level is over, back in play.</summary>
public sealed class PowerUpPanelController : Component, IInjectable
{
    /// <summary>The row itself (set by the scene); the controller sits above it so that it hears while the row is away.</summary>
    public GameObject? row;

    public bool IsOpen => row is { ActiveSelf: true };

    public void Inject(IServiceProvider services)
    {
        var bus = services.GetRequiredService<SignalBus>();
        Listen<PurchasePowerUp>(bus, Close);
        Listen<OnWin>(bus, Close);
        Listen<OnLost>(bus, Close);
        Listen<Restart>(bus, Close);
        Listen<OnGameplay>(bus, Open);
        Listen<Revive>(bus, Open);
        Listen<PurchaseCompletedPowerUp>(bus, Open);
    }

    /// <summary>While set, the row stays closed whatever opens it (the tutorial's script: a booster would break it).</summary>
    public bool HeldClosed { get; private set; }

    public void Open()
    {
        if (!HeldClosed) row?.SetActive(true);
    }

    /// <summary>Keeps the row closed until <see cref="Release"/>.</summary>
    public void Hold()
    {
        HeldClosed = true;
        Close();
    }

    public void Release()
    {
        HeldClosed = false;
        Open();
    }

    public void Close() => row?.SetActive(false);
}
