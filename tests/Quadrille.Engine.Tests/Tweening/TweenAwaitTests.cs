/*
 * Checks what a routine sees when it awaits a tween: true after completion, false after a kill,
 * and an exception on cancellation. The tween and the routine advance through the same stepped
 * frames, but the routine resumes only at a later frame boundary, so results are read after a
 * further step. Cancelling the wait and ending the tween are separate matters, and the last two
 * tests hold them apart.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class TweenAwaitTests
{
    [Fact]
    public void A_routine_resumes_at_the_frame_boundary_after_the_tween_completes()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        long completedAt = -1, resumedAt = -1;
        bool? result = null;
        var positionSeen = Vector3.Zero;
        var tween = obj.TweenMove(new Vector3(2, 1, 0), 0.5f).OnComplete(() => completedAt = tw.World.Clock.FrameCount);
        var routine = Routines.Run(async ct =>
        {
            result = await tween.AwaitCompletion(ct);
            resumedAt = tw.World.Clock.FrameCount;
            positionSeen = obj.Position;
        });

        tw.Step(40);

        Assert.False(routine.IsRunning);
        Assert.True(result);
        Assert.Equal(30, completedAt);
        // 0.5 seconds is 30 frames, so the tween completes in frame 30 and the routine wakes in
        // frame 31, when the final position is already in place.
        Assert.Equal(completedAt + 1, resumedAt);
        Assert.Equal(new Vector3(2, 1, 0), positionSeen);
    }

    [Fact]
    public void Awaiting_a_killed_tween_resumes_with_false_and_an_ended_one_still_waits_for_the_next_frame()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var tween = obj.TweenMoveX(1f, 1f);
        // A call with no delay ends within the first step, which provides a tween that is already
        // over before it is awaited.
        var done = Tweens.DelayedCall(0f, () => { });
        tw.Step();
        Assert.False(done.IsActive);
        bool? killedResult = null, doneResult = null;
        Routines.Run(async ct => killedResult = await tween.AwaitCompletion(ct));
        Routines.Run(async ct => doneResult = await done.AwaitCompletion(ct));
        // Even for an ended tween the await does not return at once, so code after it never runs
        // inside the call to Routines.Run.
        Assert.Null(doneResult);

        tw.Step(5);
        tween.Kill();
        tw.Step();

        // The results are nullable, so this check also fails if the routine never resumed and left
        // null behind.
        Assert.False(killedResult);
        Assert.True(doneResult);
    }

    [Fact]
    public void Cancelling_ends_the_await_with_OperationCanceledException_and_leaves_the_tween_running()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var tween = obj.TweenMoveX(1f, 1f);
        using var cts = new CancellationTokenSource();
        Exception? caught = null;
        var ranOn = false;
        // The routine's own token is ignored, so that only cts can cancel the await and the
        // routine itself lives on to catch the exception.
        Routines.Run(async _ =>
        {
            try
            {
                await tween.AwaitCompletion(cts.Token);
                ranOn = true;
            }
            catch (Exception e)
            {
                caught = e;
            }
        });
        tw.Step(5);

        cts.Cancel();
        tw.Step();

        // Accepts subclasses too, such as TaskCanceledException.
        Assert.IsAssignableFrom<OperationCanceledException>(caught);
        Assert.False(ranOn);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void A_component_routine_awaiting_a_tween_ends_quietly_when_the_component_is_destroyed()
    {
        using var tw = new TweenWorld();
        var owner = new GameObject("owner").AddComponent<FrameHook>();
        var other = tw.NewObject("other");
        var tween = other.TweenMoveX(1f, 1f);
        var ranOn = false;
        var routine = owner.RunAsync(async ct =>
        {
            await tween.AwaitCompletion(ct);
            ranOn = true;
        });
        tw.Step(5);

        GameObject.Destroy(owner.GameObject);
        // Reaches frame 75, past the tween's 60. The tween belongs to another object, so it must
        // arrive at 1 although the routine awaiting it has ended.
        tw.Step(70);

        Assert.False(routine.IsRunning);
        Assert.False(ranOn);
        Assert.Empty(tw.Errors);
        Assert.Equal(1f, other.Position.X);
    }
}
