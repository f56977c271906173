using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// The row and column blast ("Fireworks"): after its button, a tap on the board picks a cell; the icon flies there
/// and the whole row and column of cells through it lose their boxes and sides, to a rising train of light pulses.
/// </summary>
public sealed class HVExplode : BoardTapPowerUp
{
    public const string TapActionName = "HVExplode";
    public const string ArrowExplodePoolTag = "ArrowExplode";

    public const float FlightSeconds = 0.5f;
    public const int FlightMilliseconds = 500;
    public const float FlightScale = 1.5f;
    public const float ExplodeEffectSeconds = 1.5f;
    public const int IconBackMilliseconds = 300;

    /// <summary>Light pulses in the train, each followed by a wait of its index × this.</summary>
    public const int HapticPulses = 8;
    public const int HapticStepMilliseconds = 50;

    // Passed to the stick break, which does not need it.
    private readonly Vector2 _offSet = new(0.5f, -0.5f);

    public HVExplode() : base(TapActionName) { }

    public override void Close()
    {
        SignalBus.Fire(new HideAllMasks());
        base.Close();
    }

    /// <summary>The cell the blast goes through: a node on the last column or row keys no cell, so the one before it.</summary>
    public static (int X, int Y) ChosenCell(Grid grid, BoardTap target)
    {
        var node = target.Node;
        if (node.X == grid.width - 1) node = grid.GetNodeWithoutCoord(node.X - 1, node.Y) ?? node;
        if (node.Y == grid.height - 1) node = grid.GetNodeWithoutCoord(node.X, node.Y - 1) ?? node;
        var x = target.Horizontal is { } h && h.X < node.X ? h.X : node.X;
        var y = target.Vertical is { } v && v.Y < node.Y ? v.Y : node.Y;
        return (x, y);
    }

    protected override async Task Land(Grid grid, BoardTap target, CancellationToken token)
    {
        var cell = ChosenCell(grid, target);
        var copy = CopyIcon();
        if (icon is not null) icon.Enabled = false;
        copy.Transform.TweenMove(UiPointOf(target.Centre), FlightSeconds).SetEase(Ease.Linear);
        copy.Transform.TweenScale(copy.Transform.LocalScale * FlightScale, FlightSeconds).SetEase(Ease.Linear);
        await Wait.Milliseconds(FlightMilliseconds, token);

        GameObject.Destroy(copy);
        PlaySount();
        PlayEffect(ArrowExplodePoolTag, target.Centre, ExplodeEffectSeconds);
        PlayHaptic();
        await Wait.Milliseconds(IconBackMilliseconds, token);
        if (icon is not null) icon.Enabled = true;

        ShowRemoval(new BoardRules(grid, SceneController.ABValue).RowAndColumn(cell.X, cell.Y), _offSet);
        PowerUpUsed();
    }

    /// <summary>Eight light pulses, ever further apart: about 0, 0, 50, 150, 300, 500, 750 and 1050 ms.</summary>
    public void PlayHaptic() => RunAsync(async token =>
    {
        for (var k = 0; k < HapticPulses; k++)
        {
            Taptic.Play(HapticFeedback.LightImpact);
            await Wait.Milliseconds(k * HapticStepMilliseconds, token);
        }
    }, "HVExplode.PlayHaptic");
}
