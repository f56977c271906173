/*
 * Follows a cell's box through opening, closing and fading by stepping the test clock by the
 * durations InBox publishes. ClosedCell starts an opening, which runs a scale tween and a longer
 * shine sweep together. Close has to end both before the box returns to its pool.
 */
using System.Numerics;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.Tests.Rules;

public class InBoxTests
{
    [Fact]
    public void Opening_pops_the_box_in_while_the_shine_sweeps_once_then_the_box_turns_plain()
    {
        using var s = RulesScene.Create(3, 3);
        var box = s.ClosedCell(0, 0);
        var renderer = box.spriteRenderer!;
        Assert.Same(box.shineMat, renderer.Material);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        Assert.Equal(ThemeColorController.instance.CurrentColor with { A = 1f }, renderer.Color);
        Assert.Equal(s.CellCentre(0, 0), box.Transform.Position);

        s.T.StepSeconds(InBox.OpenScaleDuration);
        Assert.Equal(InBox.OpenScale, box.Transform.LocalScale);
        var midway = box.shineMat!.GetFloat(InBox.ShineLocation);
        Assert.InRange(midway, 0.5f, 0.95f); // eases out: past half-way at half time

        // Only the remainder is stepped, so the total since opening is exactly ShineDuration. The
        // sweep must have reached 1 and the plain material must be back by then.
        s.T.StepSeconds(InBox.ShineDuration - InBox.OpenScaleDuration);
        Assert.Equal(1f, box.shineMat.GetFloat(InBox.ShineLocation));
        Assert.Same(box.normalMat, renderer.Material);
    }

    [Fact]
    public void Each_box_sweeps_a_shine_of_its_own()
    {
        using var s = RulesScene.Create(3, 3);
        var first = s.ClosedCell(0, 0);
        s.T.StepSeconds(0.2f);
        // The second box opens 0.2 seconds later. With a shared material, its sweep could not read
        // 0 while the first one's is above 0.
        var second = s.ClosedCell(1, 0);
        Assert.NotSame(first.shineMat, second.shineMat);
        Assert.Equal(0f, second.shineMat!.GetFloat(InBox.ShineLocation));
        Assert.True(first.shineMat!.GetFloat(InBox.ShineLocation) > 0f);
    }

    [Fact]
    public void Closing_stops_the_opening_shrinks_the_box_and_gives_it_back()
    {
        using var s = RulesScene.Create(3, 3);
        var box = s.ClosedCell(0, 0);
        // Three frames leave the opening still running, so Close has a live tween to stop.
        s.T.Step(3);
        box.Close();
        s.T.StepSeconds(InBox.CloseDuration / 2);
        Assert.True(box.Transform.LocalScale.X is > 0f and < 1f);
        Assert.True(box.GameObject.ActiveSelf);

        // Waiting a whole ShineDuration outlasts anything left of the opening. A tween that
        // survived Close would have scaled the box up again or would still be found by IsTweening.
        s.T.StepSeconds(InBox.ShineDuration);
        Assert.False(box.GameObject.ActiveSelf);
        Assert.Equal(Vector3.Zero, box.Transform.LocalScale);
        Assert.False(Tweens.IsTweening(box));
        Assert.Empty(s.Out(InBox.PoolTag));
    }

    [Fact]
    public void Fade_out_takes_a_second()
    {
        using var s = RulesScene.Create(3, 3);
        var box = s.ClosedCell(0, 0);
        box.FadeOut();
        s.T.StepSeconds(InBox.FadeDuration / 2);
        Assert.InRange(box.spriteRenderer!.Color.A, 0.05f, 0.95f);
        s.T.StepSeconds(InBox.FadeDuration / 2);
        Assert.Equal(0f, box.spriteRenderer.Color.A);
    }
}
