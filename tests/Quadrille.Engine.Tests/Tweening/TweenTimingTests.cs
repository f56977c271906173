/*
 * Checks when tweens start, how much time they play per frame and in which frame they end. The
 * moment of creation matters, because the tween phase runs after Update and before LateUpdate: a
 * tween made in Update starts in the same frame, while one made in LateUpdate or between frames
 * waits for the next. FrameHook lets a test create tweens from inside a frame, and it runs its
 * action once only. Frame numbers from the world's clock are captured in callbacks to compare
 * endings.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class TweenTimingTests
{
    private const float Frame = TweenWorld.Frame;

    /// <summary>
    /// The ends are compared exactly, so a last value that was merely interpolated close to the end
    /// would fail. The eases include some that overshoot or bounce before they settle.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear)]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.InOutBack)]
    [InlineData(Ease.OutBounce)]
    [InlineData(Ease.OutElastic)]
    public void Tweens_land_exactly_on_their_end_values_after_uneven_frames(Ease ease)
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject("mover", new Vector3(0.3f, -1.7f, 0.1f));
        var renderer = obj.GameObject.AddComponent<SpriteRenderer>();
        var endPosition = new Vector3(2.9f, 0.45f, -3.3f);
        var endColor = new Color(0.13f, 0.77f, 0.31f, 0.6f);
        var count = 0;
        var number = 0.1f;

        obj.TweenMove(endPosition, 0.7f).SetEase(ease);
        renderer.TweenColor(endColor, 0.9f).SetEase(ease);
        Tweens.Count(-13, 977, 1.1f, v => count = v).SetEase(ease);
        Tweens.To(() => number, v => number = v, 0.7f, 0.3f).SetEase(ease);

        // Since 7 and 13 share no factor, the steps run through 13 different lengths from 0.004 to
        // 0.040 s, such as 0.004, 0.025 and 0.007. The 200 steps add up to about 4.4 s, well past
        // the longest tween of 1.1 s.
        for (var i = 0; i < 200; i++) tw.World.Step(0.004f + (i * 7 % 13) * 0.003f);

        Assert.Equal(endPosition, obj.Position);
        Assert.Equal(endColor, renderer.Color);
        Assert.Equal(977, count);
        Assert.Equal(0.7f, number);
        Assert.Equal(0, tw.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// Creation plays no time and leaves the value alone. The next step then counts in full, so one
    /// frame of a linear one-second tween gives 1/60.
    /// </summary>
    [Fact]
    public void A_tween_made_between_frames_plays_a_whole_frame_at_the_next_step()
    {
        using var tw = new TweenWorld();
        var value = 0f;
        var tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);

        Assert.False(tween.IsComplete);
        Assert.Equal(0f, tween.Elapsed);
        tw.Step();

        Assert.Equal(Frame, tween.Elapsed, 6);
        Assert.Equal(Frame, value, 5);
    }

    [Fact]
    public void A_tween_made_in_Update_starts_later_that_frame_without_playing_time_and_moves_from_the_next()
    {
        using var tw = new TweenWorld();
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        var value = 0f;
        var started = 0;
        ValueTween<float>? tween = null;
        hook.OnUpdate = () =>
        {
            tween = Tweens.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear).OnStart(() => started++);
            // Changed after the tween is made but before it starts: the start is read at the tween phase.
            value = 0.25f;
        };

        tw.Step();
        Assert.NotNull(tween);
        Assert.Equal(1, started);
        Assert.Equal(0.25f, tween!.StartValue);
        // The frame's delta had passed before the tween was made, so it starts with no time
        // played.
        Assert.Equal(0f, tween.Elapsed);
        Assert.Equal(0.25f, value);

        tw.Step();
        Assert.Equal(Frame, tween.Elapsed, 6);
    }

    [Fact]
    public void A_tween_made_in_LateUpdate_first_updates_in_the_next_frame_with_that_frames_delta()
    {
        using var tw = new TweenWorld();
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        var started = 0;
        Tween? tween = null;
        hook.OnLateUpdate = () => tween = Tweens.Virtual(0f, 1f, 1f, _ => { }).OnStart(() => started++);

        tw.Step();
        // The tween phase of this frame was over when the hook ran, so OnStart has not been called
        // yet.
        Assert.Equal(0, started);

        tw.Step();
        Assert.Equal(1, started);
        Assert.Equal(Frame, tween!.Elapsed, 6);
    }

    /// <summary>
    /// The delay and the duration add up to the 0.75 s of the wait, and both must end in the same
    /// frame even where the frame length does not divide that time: at 0.0137 s it takes 55 frames.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 30f)]
    [InlineData(0.0137f)]
    public void A_tween_ends_in_the_same_frame_as_a_wait_of_the_same_length_started_with_it(float frameSeconds)
    {
        using var tw = new TweenWorld();
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        var obj = tw.NewObject();
        long tweenEnded = -1, waitEnded = -1;
        hook.OnUpdate = () => Routines.Run(async ct =>
        {
            obj.TweenMoveX(3f, 0.5f).SetDelay(0.25f).OnComplete(() => tweenEnded = tw.World.Clock.FrameCount);
            await Wait.Seconds(0.75f, ct);
            waitEnded = tw.World.Clock.FrameCount;
        });

        tw.Step(200, frameSeconds);

        // Both counters begin at -1, so without this check the test would pass if neither had
        // ended.
        Assert.True(tweenEnded > 0);
        Assert.Equal(waitEnded, tweenEnded);
    }

    /// <summary>
    /// The second tween takes over in the frame that ends the first, frame 30. At frame 45 it is
    /// halfway from 1 to 2, and it ends in frame 60, so the hand-over costs no frame.
    /// </summary>
    [Fact]
    public void A_tween_made_in_another_ones_OnComplete_follows_it_without_a_gap()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        long secondEnded = -1;
        obj.TweenMoveX(1f, 0.5f).OnComplete(() =>
            obj.TweenMoveX(2f, 0.5f).SetEase(Ease.Linear).OnComplete(() => secondEnded = tw.World.Clock.FrameCount));

        tw.Step(45);
        Assert.Equal(1.5f, obj.Position.X, 4);
        tw.Step(30);

        Assert.Equal(60, secondEnded);
        Assert.Equal(2f, obj.Position.X);
    }

    /// <summary>
    /// Zero length does not mean at once: the value is applied and OnComplete runs in the tween
    /// phase, in the same frame if made in Update, otherwise at the next step.
    /// </summary>
    [Fact]
    public void Zero_length_tweens_finish_at_their_first_update()
    {
        using var tw = new TweenWorld();
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        var inFrame = tw.NewObject("inFrame");
        var between = tw.NewObject("between");
        var completed = new List<string>();
        hook.OnUpdate = () => inFrame.TweenScale(0.7f, 0f).OnComplete(() => completed.Add("inFrame"));

        tw.Step();
        Assert.Equal(new Vector3(0.7f), inFrame.LocalScale);
        Assert.Equal(["inFrame"], completed);

        var tween = between.TweenMove(new Vector3(4, 5, 0), 0f).OnComplete(() => completed.Add("between"));
        Assert.Equal(Vector3.Zero, between.Position);
        tw.Step();
        Assert.Equal(new Vector3(4, 5, 0), between.Position);
        Assert.Equal(["inFrame", "between"], completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_delay_holds_the_tween_and_its_start_value_is_read_when_the_delay_ends()
    {
        using var tw = new TweenWorld();
        var value = 0f;
        var startedAt = -1L;
        var completedAt = -1L;
        var tween = Tweens.To(() => value, v => value = v, 10f, 0.5f).SetEase(Ease.Linear).SetDelay(0.5f)
            .OnStart(() => startedAt = tw.World.Clock.FrameCount)
            .OnComplete(() => completedAt = tw.World.Clock.FrameCount);

        tw.Step(15);
        value = 4f; // changed during the delay
        tw.Step(14);
        // After 29 frames the 30-frame delay is still running. Elapsed stays at 0 because the
        // delay is not part of it, and the tween does not overwrite the value set meanwhile.
        Assert.Equal(-1, startedAt);
        Assert.Equal(4f, value);
        Assert.Equal(0f, tween.Elapsed);

        tw.Step();
        Assert.Equal(30, startedAt);
        Assert.Equal(4f, tween.StartValue);

        tw.Step(15);
        // Halfway from the late start value: 4 + (10 - 4) / 2 = 7.
        Assert.Equal(7f, value, 4);
        tw.Step(15);
        Assert.Equal(60, completedAt);
        Assert.Equal(10f, value);
    }

    /// <summary>
    /// At time scale 0 a scaled tween or call stands still, while SetUpdate(true) and
    /// ignoreTimeScale let theirs run on real frame time.
    /// </summary>
    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_ignore_it()
    {
        using var tw = new TweenWorld();
        var scaled = tw.NewObject("scaled");
        var unscaled = tw.NewObject("unscaled");
        var scaledCalls = 0;
        var unscaledCalls = 0;
        scaled.TweenMoveX(1f, 1f);
        unscaled.TweenMoveX(1f, 1f).SetUpdate(true);
        Tweens.DelayedCall(0.5f, () => scaledCalls++);
        Tweens.DelayedCall(0.5f, () => unscaledCalls++, ignoreTimeScale: true);

        tw.World.Clock.TimeScale = 0f;
        tw.Step(60);

        Assert.Equal(0f, scaled.Position.X);
        Assert.Equal(1f, unscaled.Position.X);
        Assert.Equal(0, scaledCalls);
        Assert.Equal(1, unscaledCalls);

        tw.World.Clock.TimeScale = 0.5f;
        // At half speed the one-second tween needs 120 frames, so it is one short of its end here.
        // The half-second call was due after 60 and has fired.
        tw.Step(119);
        Assert.NotEqual(1f, scaled.Position.X);
        Assert.Equal(1, scaledCalls);
        tw.Step();
        Assert.Equal(1f, scaled.Position.X);
    }
}
