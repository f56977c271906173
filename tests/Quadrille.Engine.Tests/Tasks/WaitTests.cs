/*
 * Checks when awaited waits resume, and how routines end, by stepping a headless world frame by
 * frame. A routine runs at once up to its first wait; after that it advances only when the world
 * steps a frame. Most tests record the frame count or a tick count on resuming and compare it with
 * the number of frames stepped. Stopping, failing, switching off and destroying each have their
 * own rule for what happens to a waiting routine.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Tasks;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Tasks;

public class WaitTests
{
    [Fact]
    public void Waits_resume_in_registration_order_at_frame_boundaries()
    {
        using var h = TestWorlds.Bare();
        var order = new List<string>();
        Routines.Run(async ct => { await Wait.NextFrame(ct); order.Add($"a{h.World.Clock.FrameCount}"); });
        Routines.Run(async ct => { await Wait.NextFrame(ct); order.Add($"b{h.World.Clock.FrameCount}"); });
        Routines.Run(async ct => { await Wait.Frames(2, ct); order.Add($"c{h.World.Clock.FrameCount}"); });
        // Starting a routine runs it only to its first wait, so nothing is recorded before a frame
        // has passed.
        Assert.Empty(order);

        h.Frame();
        Assert.Equal(["a1", "b1"], order);
        h.Frame();
        Assert.Equal(["a1", "b1", "c2"], order);
    }

    [Fact]
    public void A_wait_scheduled_during_a_frame_runs_in_the_next_frame_not_the_same_one()
    {
        using var h = TestWorlds.Bare();
        var frames = new List<long>();
        Routines.Run(async ct =>
        {
            await Wait.NextFrame(ct);
            frames.Add(h.World.Clock.FrameCount);
            // Registered while frame 1 is resuming waits: must not run again in frame 1.
            await Wait.NextFrame(ct);
            frames.Add(h.World.Clock.FrameCount);
            // A wait of zero seconds still gives up the rest of the frame, so it resumes in frame
            // 3 and not in frame 2.
            await Wait.Seconds(0f, ct);
            frames.Add(h.World.Clock.FrameCount);
        });
        h.Frame(3);
        Assert.Equal([1L, 2L, 3L], frames);
    }

    [Fact]
    public void Seconds_follow_the_game_clock_and_unscaled_seconds_ignore_the_time_scale()
    {
        using var h = TestWorlds.Bare();
        double? scaledAt = null, unscaledAt = null;
        h.World.Clock.TimeScale = 0.5f;
        Routines.Run(async ct => { await Wait.Seconds(0.5f, ct); scaledAt = h.World.Clock.UnscaledTime; });
        Routines.Run(async ct => { await Wait.SecondsUnscaled(0.5f, ct); unscaledAt = h.World.Clock.UnscaledTime; });
        // At half speed, 0.5 game seconds take 1.0 real second, so 1.2 real seconds are enough for
        // both waits to end.
        h.Seconds(1.2f);
        Assert.NotNull(scaledAt);
        Assert.NotNull(unscaledAt);
        // The lower limit says a wait never ends early; the upper one allows a frame and a half,
        // since waits resume only at frame boundaries.
        Assert.InRange(unscaledAt!.Value, 0.5, 0.5 + 1.5 / 60);
        Assert.InRange(scaledAt!.Value, 1.0, 1.0 + 1.5 / 60);
    }

    [Fact]
    public void A_wait_of_0_9_seconds_resumes_on_frame_54_at_60_fps()
    {
        using var h = TestWorlds.Bare();
        long? frame = null;
        Routines.Run(async ct => { await Wait.Seconds(0.9f, ct); frame = h.World.Clock.FrameCount; });
        h.Frame(60);
        // 0.9 × 60 = 54. Rounding in the summed frame times must not push the resume to frame 55.
        Assert.Equal(54, frame);
    }

    [Fact]
    public void Until_resumes_on_the_first_frame_the_condition_holds()
    {
        using var h = TestWorlds.Bare();
        var flag = false;
        long? resumed = null;
        Routines.Run(async ct => { await Wait.Until(() => flag, ct); resumed = h.World.Clock.FrameCount; });
        h.Frame(5);
        Assert.Null(resumed);
        // The condition is looked at when a frame steps, so a flag set after frame 5 is seen in
        // frame 6.
        flag = true;
        h.Frame();
        Assert.Equal(6, resumed);
    }

    [Fact]
    public void Cancellation_ends_a_routine_quietly()
    {
        using var h = TestWorlds.Bare();
        var reached = false;
        var handle = Routines.Run(async ct => { await Wait.Seconds(10f, ct); reached = true; });
        h.Frame();
        handle.Stop();
        h.Frame();
        Assert.False(handle.IsRunning);
        Assert.False(reached);
        // A stopped routine's task completes normally rather than as cancelled, so awaiting it
        // does not throw.
        Assert.True(handle.Task.IsCompletedSuccessfully);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void An_exception_in_a_routine_is_logged_with_its_stack_and_others_go_on()
    {
        using var h = TestWorlds.Bare();
        var other = 0;
        // The failing routine is registered first and throws in frame 1. The other must still tick
        // in that same frame, which makes 3 ticks in 3 frames.
        Routines.Run(Failing, name: "failing");
        Routines.Run(async ct => { while (true) { await Wait.NextFrame(ct); other++; } });
        h.Frame(3);

        var error = Assert.Single(h.Log.Messages(LogLevel.Error));
        Assert.Contains("Routine 'failing' failed", error);
        Assert.Contains("boom", error);
        Assert.Contains(nameof(Failing), error); // the stack names the throwing method
        Assert.Equal(3, other);
    }

    /// <summary>
    /// Waits a frame before throwing, so the exception comes up while the world is resuming waits
    /// and not inside the call that starts the routine.
    /// </summary>
    private static async Task Failing(CancellationToken ct)
    {
        await Wait.NextFrame(ct);
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void Routines_of_a_component_stop_when_it_is_destroyed_and_coroutines_when_switched_off()
    {
        using var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        var obj = new GameObject("owner");
        var owner = obj.AddComponent<Probe>();
        int coroutineTicks = 0, asyncTicks = 0;
        // Both loops belong to the same component and differ only in how they were started, so the
        // different counts below come from that alone.
        owner.StartCoroutine(async ct => { while (true) { await Wait.NextFrame(ct); coroutineTicks++; } });
        owner.RunAsync(async ct => { while (true) { await Wait.NextFrame(ct); asyncTicks++; } });
        h.Frame(2);

        obj.SetActive(false);
        h.Frame(2);
        // The coroutine stopped at its 2 ticks when the object was switched off. The async routine
        // ran on through the 2 inactive frames to 4, and only destruction ends it.
        Assert.Equal(2, coroutineTicks);
        Assert.Equal(4, asyncTicks);

        GameObject.Destroy(obj);
        h.Frame(2);
        Assert.Equal(4, asyncTicks);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    private sealed class Probe : Component;
}

public class RoutineOwnershipTests
{
    private sealed class Owner : Quadrille.Engine.Core.Component;

    [Fact]
    public void Routines_started_while_switched_off_or_after_destruction_never_outlive_their_component()
    {
        using var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        var ticks = 0;
        async Task Tick(CancellationToken ct) { while (true) { await Wait.NextFrame(ct); ticks++; } }

        // Covers both awkward starts: a coroutine on an inactive object, then routines of both
        // kinds on an object already passed to Destroy. None of them may tick or log an error.
        var off = new GameObject("Off", active: false).AddComponent(new Owner());
        off.StartCoroutine(Tick);
        GameObject.Destroy(off.GameObject);
        off.RunAsync(Tick);
        off.StartCoroutine(Tick);
        h.Frame(5);

        Assert.Equal(0, ticks);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_kept_frame_wait_resumes_where_a_next_frame_wait_would_registers_again_from_its_step_and_still_runs_when_cancelled()
    {
        using var h = TestWorlds.Bare();
        var order = new List<string>();
        // A wait object that the caller keeps and registers again, instead of awaiting a new wait
        // each frame.
        var kept = new Scheduler.KeptFrameWait();
        using var cancel = new CancellationTokenSource();
        var steps = 0;
        void Step()
        {
            steps++;
            order.Add($"kept{h.World.Clock.FrameCount}{(cancel.IsCancellationRequested ? " cancelled" : "")}");
            // Registered again from its own step: the next frame, not this one.
            if (steps < 3) h.World.Scheduler.ResumeNextFrame(kept, Step, cancel.Token);
        }
        Action step = Step;
        Routines.Run(async ct => { await Wait.NextFrame(ct); order.Add($"a{h.World.Clock.FrameCount}"); });
        // Registered after the routine above, so it resumes after it within frame 1.
        h.World.Scheduler.ResumeNextFrame(kept, step, cancel.Token);
        Assert.True(kept.IsWaiting);

        h.Frame();
        Assert.Equal(["a1", "kept1"], order);
        h.Frame();
        // Step has already registered for frame 3 when the token is cancelled. That registration
        // is still honoured, so the step can see the cancellation itself. It is the third step and
        // does not register again, so frame 4 adds nothing.
        cancel.Cancel();
        h.Frame(2);
        Assert.Equal(["a1", "kept1", "kept2", "kept3 cancelled"], order);
        Assert.False(kept.IsWaiting);
    }
}
