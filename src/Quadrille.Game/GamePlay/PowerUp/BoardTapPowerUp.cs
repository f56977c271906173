using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// A booster that waits for a tap on the board after its button (the bomb, the blast): the tap action is on only
/// while it waits, a tap off the board cancels, a tap on a cell sends the booster on its way.
/// </summary>
public abstract class BoardTapPowerUp : PowerUp
{
    private readonly string _tapActionName;
    private InputAction? _tapAction;

    protected BoardTapPowerUp(string tapActionName) => _tapActionName = tapActionName;

    /// <summary>The tap on the board is being waited for.</summary>
    public bool IsWaitingForTap => _tapAction is { Enabled: true };

    public override bool IsCancellable => IsInUse && IsWaitingForTap;

    protected override void Start()
    {
        base.Start();
        _tapAction = PlayerInput?.FindAction(_tapActionName);
        _tapAction?.Disable();
        if (_tapAction is not null) _tapAction.Performed += Explode;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        _tapAction?.Disable();
        if (_tapAction is not null) _tapAction.Performed -= Explode;
    }

    public override void UsePowerUp()
    {
        base.UsePowerUp();
        _tapAction?.Enable();
        SignalBus.Fire(new ShowGameAreaMask());
    }

    public override void Close()
    {
        base.Close();
        _tapAction?.Disable();
    }

    private void Explode(InputContext tap)
    {
        if (PressIsOnAButton()) return;
        var point = WorldOf(tap.ReadValue());
        if (GridController.Grid is not { } grid || BoardTap.At(grid, point.X, point.Y) is not { } target)
        {
            Close();
            return;
        }
        _tapAction?.Disable();
        // On its way, the booster can no longer be called back.
        if (closeButton is not null) closeButton.Interactable = false;
        RunAsync(token => Land(grid, target, token), GetType().Name + ".Explode");
    }

    /// <summary>What the booster does to the board at the tapped place.</summary>
    protected abstract Task Land(Grid grid, BoardTap target, CancellationToken token);

    /// <summary>A pooled effect at a world point, played and given back after its time (real seconds).</summary>
    protected static void PlayEffect(string tag, Vector3 at, float seconds)
    {
        var pooler = ObjectPooler.instance;
        if (pooler.Spawn(tag, at, Quaternion.Identity) is not { } effect) return;
        foreach (var particles in effect.GetComponentsInChildren<ParticleSystem>(includeInactive: true)) particles.Play();
        Routines.Run(async token =>
        {
            await Wait.SecondsUnscaled(seconds, token);
            pooler.Release(effect, tag);
        }, pooler.DestroyCancellationToken, tag + " back to its pool");
    }
}
