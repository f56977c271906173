/*
 * Checks looping tweens: the value partway and at the end for the loop types, endless loops, and
 * single frames that span several cycles. The tests tween a captured local through a getter and a
 * setter with a linear ease, so the expected values follow directly from elapsed time divided by
 * cycle length. OnStepComplete counts finished cycles, and OnComplete marks the end of the whole
 * tween.
 */
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class TweenLoopTests
{
    // A linear tween from 0 to 1 over 0.5 s.
    [Theory]
    [InlineData(LoopType.Restart, 3, 0.25f, 1f)]
    [InlineData(LoopType.Yoyo, 2, 0.75f, 0f)]
    [InlineData(LoopType.Yoyo, 3, 0.75f, 1f)]
    [InlineData(LoopType.Incremental, 3, 1.25f, 3f)]
    public void Finite_loops_play_each_cycle_and_end_on_the_right_value(LoopType loopType, int loops, float atOneAndAQuarterCycles, float end)
    {
        using var tw = new TweenWorld();
        var value = 0f;
        var steps = 0;
        var completions = 0;
        long completedAt = -1;
        Tweens.To(() => value, v => value = v, 1f, 0.5f).SetEase(Ease.Linear).SetLoops(loops, loopType)
            .OnStepComplete(() => steps++)
            .OnComplete(() => { completions++; completedAt = tw.World.Clock.FrameCount; });

        tw.Step(37); // 0.6167 s: a quarter into the second cycle is 0.625 s
        // Adds half a frame to land on 1.25 cycles exactly. A quarter into the second cycle,
        // Restart reads 0.25, Yoyo is on its way back at 0.75, and Incremental reads 1.25.
        tw.World.Step(0.625f - 37f / 60f);
        Assert.Equal(atOneAndAQuarterCycles, value, 4);

        tw.Step(loops * 30);
        Assert.Equal(end, value);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completions);
        // The short step used up a frame number for half a frame of time, so three loops, worth 90
        // full frames, end in frame 91.
        Assert.Equal(loops * 30 + 1, completedAt);
    }

    [Fact]
    public void An_endless_loop_is_still_running_after_many_cycles()
    {
        using var tw = new TweenWorld();
        var value = 0f;
        var steps = 0;
        var tween = Tweens.To(() => value, v => value = v, 1f, 0.1f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo)
            .OnStepComplete(() => steps++);

        tw.Step(6000); // 100 s: a thousand cycles

        Assert.True(tween.IsActive);
        Assert.True(tween.IsPlaying);
        // Summing 6000 float deltas may drift, so a few cycles fewer than 1000 are accepted.
        Assert.InRange(steps, 995, 1000);
        Assert.InRange(value, 0f, 1f);
        Assert.Equal(float.PositiveInfinity, tween.FullDuration);
        Assert.Equal(1, tw.World.Tweens.ActiveCount);
    }

    [Fact]
    public void A_big_frame_crosses_several_cycles_and_reports_each()
    {
        using var tw = new TweenWorld();
        var value = 0f;
        var steps = 0;
        Tweens.To(() => value, v => value = v, 1f, 0.05f).SetEase(Ease.Linear).SetLoops(5, LoopType.Incremental).OnStepComplete(() => steps++);
        tw.Step();

        tw.World.Step(0.175f - 1f / 60f); // to 0.175 s: three and a half cycles

        Assert.Equal(3, steps);
        Assert.Equal(3.5f, value, 4);
    }
}
