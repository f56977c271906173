/*
 * Checks what a blast shows: pooled effects for lines and boxes, and a tween that shakes the main
 * camera. Each test builds a RulesScene, then either draws closed cells and has the line checker
 * test a node, or fires a BlastEffectSignal itself. It steps the world before reading effects that
 * come in later frames. The scene's variant picks the display: under the spreading one cleared
 * boxes burst singly, unless a signal is marked DirectExplode.
 */
using System.Numerics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Tests.Rules;

public class BlastEffectTests
{
    private static Camera MainCamera(RulesScene s) => s.World.Rendering.MainCamera!;

    [Fact]
    public void A_row_and_a_column_cleared_together_shake_the_camera_once_and_it_comes_back_to_rest()
    {
        using var s = RulesScene.Create(3, 3);
        var camera = MainCamera(s);
        // An off-origin start tells a return to rest from a reset to zero.
        camera.Transform.Position = new Vector3(0.5f, -1f, -10f);
        var rest = camera.Transform.Position;
        // Three by three nodes make 2 × 2 cells, so these three fill row 0 and column 0, sharing
        // (0, 0).
        s.ClosedCell(0, 0);
        s.ClosedCell(1, 0);
        s.ClosedCell(0, 1);
        s.Lines.CheckFullLine(s.Node(0, 0));
        s.T.Step();

        Assert.Equal(2, s.Signals.Count<BlastEffectSignal>());
        Assert.True(Tweens.IsTweening(camera.Transform));
        s.T.Step(3);
        Assert.NotEqual(rest, camera.Transform.Position);
        // Another line bursting while the camera shakes leaves the shake alone: a shake started off its rest
        // position would end there.
        s.Bus.Fire(new BlastEffectSignal { Node = s.Node(0, 1), IsColumn = false, DirectExplode = true });

        s.T.StepSeconds(BlastEffect.ShakeDuration);
        Assert.False(Tweens.IsTweening(camera.Transform));
        Assert.Equal(rest, camera.Transform.Position);
        // One row effect comes from the cleared row and one from the signal fired by hand; only
        // the shake is not repeated.
        Assert.Equal(2, s.Played(BlastEffect.FullLineRowPoolTag));
        Assert.Equal(1, s.Played(BlastEffect.FullLineColumnPoolTag));
    }

    [Fact]
    public void With_the_spreading_variant_every_broken_box_bursts_and_the_line_itself_shows_nothing()
    {
        using var s = RulesScene.Create(3, 3, LineChecker.VariantWithNeighbours);
        var camera = MainCamera(s);
        s.ClosedCell(0, 0);
        s.ClosedCell(1, 0);
        s.ClosedCell(1, 1);
        s.Lines.CheckFullLine(s.Node(0, 0));
        s.T.Step();

        // Row 0 breaks, and (1, 1) below it loses its top and breaks as well.
        Assert.Equal(3, s.Signals.Count<CubeBreak>());
        var bursts = s.Out(BlastEffect.NatBlastPoolTag);
        Assert.Equal([s.CellCentre(0, 0), s.CellCentre(1, 0), s.CellCentre(1, 1)], bursts.Select(b => b.Transform.Position));
        var colour = ThemeColorController.instance.CurrentColor with { A = NatBlastController.ParticleAlpha };
        Assert.All(bursts.SelectMany(b => b.GetComponent<NatBlastController>()!._particleSystems),
            p => Assert.Equal((colour, 1), (p.StartColor, p.PlayCount)));
        Assert.Equal(0, s.Played(BlastEffect.FullLineRowPoolTag));
        Assert.False(Tweens.IsTweening(camera.Transform));
    }

    [Fact]
    public void A_direct_blast_shows_the_line_even_with_the_spreading_variant()
    {
        using var s = RulesScene.Create(3, 3, LineChecker.VariantWithNeighbours);
        // No cell is drawn: the signal alone brings up the effect, and IsColumn picks its pool.
        s.Bus.Fire(new BlastEffectSignal { Node = s.Node(0, 1), IsColumn = true, DirectExplode = true });
        Assert.Equal([s.CellCentre(0, 1)], s.Out(BlastEffect.FullLineColumnPoolTag).Select(b => b.Transform.Position));
        Assert.True(Tweens.IsTweening(MainCamera(s).Transform));
    }
}
