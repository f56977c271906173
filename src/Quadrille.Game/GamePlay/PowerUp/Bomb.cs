using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// The bomb: after its button, a tap on the board picks a cell; a copy of the icon flies there and the 3 × 3 block
/// of cells around it loses its boxes and every side inside it, each stick worth 2 points. The block's outline stays.
/// </summary>
public sealed class Bomb : BoardTapPowerUp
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

    private bool _bombAnimationPlaying;
    private Node? _selectedNode;

    public Bomb() : base(TapActionName) { }

    /// <summary>From the tap until the block is gone; a press of the button meanwhile does nothing.</summary>
    public bool IsAnimating => _bombAnimationPlaying;

    /// <summary>The key node of the chosen cell, while the block is being taken.</summary>
    public Node? SelectedNode => _selectedNode;

    public override void UsePowerUp()
    {
        if (_bombAnimationPlaying) return;
        base.UsePowerUp();
    }

    protected override async Task Land(Grid grid, BoardTap target, CancellationToken token)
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
}
