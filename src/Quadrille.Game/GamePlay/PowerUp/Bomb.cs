using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// The bomb: after its button, a tap on the board picks a cell; a copy of the icon flies there and the 3 × 3 block
/// of cells around it loses its boxes and every side inside it, each stick worth 2 points. The block's outline stays.
/// </summary>
public sealed class Bomb : PowerUp
{
    public const string TapActionName = "Bomb";
    public const string BombExplodePoolTag = "BombExplode";

    public const float FlightSeconds = 0.55f;
    public const int FlightMilliseconds = 550;
    public const float GrowScale = 3f;
    public const float GrowSeconds = 0.4f;
    public const float SettleDelay = 0.45f;
    public const float SettleScale = 1.4f;
    public const float SettleSeconds = 0.15f;
    public const float ExplodeEffectSeconds = 1f;

    public const float ShakeSeconds = 0.2f;
    public const float ShakeStrength = 0.1f;
    public const int ShakeVibrato = 15;
    public const float ShakeRandomness = 90f;

    // Passed to the stick break, which does not need it.
    private readonly Vector2 _offSet = new(0.5f, -0.5f);

    private InputAction? _tapAction;
    private bool _bombAnimationPlaying;
    private Node? _selectedNode;

    /// <summary>From the tap until the block is gone; a press of the button meanwhile does nothing.</summary>
    public bool IsAnimating => _bombAnimationPlaying;

    /// <summary>The key node of the chosen cell, while the block is being taken.</summary>
    public Node? SelectedNode => _selectedNode;

    /// <summary>The tap on the board is being waited for.</summary>
    public bool IsWaitingForTap => _tapAction is { Enabled: true };

    public override bool IsCancellable => IsInUse && IsWaitingForTap;

    protected override void Start()
    {
        base.Start();
        _tapAction = PlayerInput?.FindAction(TapActionName);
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
        if (_bombAnimationPlaying) return;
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
        RunAsync(token => Blow(grid, target, token), "Bomb.Explode");
    }

    private async Task Blow(Grid grid, BoardTap target, CancellationToken token)
    {
        _bombAnimationPlaying = true;
        var copy = CopyIcon();
        if (icon is not null) icon.Enabled = false;
        var landing = UiPointOf(target.Centre);
        copy.Transform.TweenMove(landing, FlightSeconds).SetEase(Ease.InQuad);
        copy.Transform.TweenScale(GrowScale, GrowSeconds).SetEase(Ease.OutSine);
        copy.Transform.TweenScale(SettleScale, SettleSeconds).SetDelay(SettleDelay).SetEase(Ease.OutBack);
        await Wait.Milliseconds(FlightMilliseconds, token);

        PlaySount();
        GameObject.Destroy(copy);
        PlayEffect(BombExplodePoolTag, target.Centre, ExplodeEffectSeconds);
        if (icon is not null) icon.Enabled = true;
        _selectedNode = target.Cell(grid);
        Taptic.Play(HapticFeedback.HeavyImpact);
        if (World.Rendering.MainCamera is { } camera)
            camera.Transform.ShakePosition(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, snapping: false, fadeOut: true)
                .SetEase(Ease.InSine).SetTarget(camera);

        ShowRemoval(new BoardRules(grid, SceneController.ABValue).Bomb(_selectedNode), _offSet);

        _bombAnimationPlaying = false;
        PowerUpUsed();
        _selectedNode = null;
    }

    /// <summary>A pooled effect at a world point, played and given back after its time (real seconds).</summary>
    internal static void PlayEffect(string tag, Vector3 at, float seconds)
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
