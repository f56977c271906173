/*
 * Checks how sequences lay tweens, intervals and callbacks on one time line and play them. A test
 * builds a TweenWorld first, then the sequence, then steps frames of 1/60 second and compares
 * positions, scales or recorded calls with hand-worked times. Building must be finished before the
 * first step, because a sequence that plays refuses further items. Exact comparisons are used
 * where an item has ended or not yet begun, and rounded ones while it is moving.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class SequenceTests
{
    [Fact]
    public void Append_join_and_insert_place_tweens_on_the_time_line()
    {
        using var tw = new TweenWorld();
        var a = tw.NewObject("a");
        var b = tw.NewObject("b");
        var c = tw.NewObject("c");
        // The items cover these times: a moves in X from 0 to 0.5 and in Y from 0.5 to 1, b joins
        // that second move from 0.5 to 0.75, and c is inserted from 0.25 to 0.75. The joined and
        // inserted items end before 1, so they do not lengthen the sequence.
        var sequence = Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(a.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear))
            .Join(b.TweenMoveX(2f, 0.25f).SetEase(Ease.Linear))
            .Insert(0.25f, c.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear));
        Assert.Equal(1f, sequence.Duration);

        tw.Step(15); // 0.25 s
        Assert.Equal(0.5f, a.Position.X, 4);
        Assert.Equal(0f, a.Position.Y);
        Assert.Equal(0f, b.Position.X);
        Assert.Equal(0f, c.Position.X, 4);

        tw.Step(15); // 0.5 s
        Assert.Equal(1f, a.Position.X);
        Assert.Equal(0f, b.Position.X, 4);
        Assert.Equal(0.5f, c.Position.X, 4);

        tw.Step(15); // 0.75 s
        Assert.Equal(0.5f, a.Position.Y, 4);
        Assert.Equal(2f, b.Position.X);
        Assert.Equal(1f, c.Position.X);

        tw.Step(15); // 1 s
        Assert.Equal(new Vector3(1, 1, 0), a.Position);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void Join_starts_with_the_last_item_added_be_it_an_interval_or_a_callback()
    {
        using var tw = new TweenWorld();
        var a = tw.NewObject("a");
        var b = tw.NewObject("b");
        var c = tw.NewObject("c");
        // The interval runs from 0.5 to 1, so b joins at 0.5. The callback sits at 1 and has no
        // length, so c joins at 1 and ends at 1.25, which sets the duration.
        var sequence = Tweens.Sequence()
            .Append(a.TweenMoveX(1f, 0.5f))
            .AppendInterval(0.5f)
            .Join(b.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .AppendCallback(() => { })
            .Join(c.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear));
        Assert.Equal(1.25f, sequence.Duration);

        tw.Step(39); // 0.65 s
        // b has played 0.15 of its 0.25 seconds, which is 0.6. After 66 frames, c has played 0.1
        // of 0.25, which is 0.4.
        Assert.Equal(0.6f, b.Position.X, 4);
        Assert.Equal(0f, c.Position.X);

        tw.Step(27); // 1.1 s
        Assert.Equal(1f, b.Position.X);
        Assert.Equal(0.4f, c.Position.X, 4);
    }

    [Fact]
    public void A_later_item_reads_its_start_value_when_its_turn_comes()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        Tweens.Sequence()
            .AppendInterval(0.5f)
            .Append(obj.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear));
        tw.Step(10);
        // Moved while the interval is still running. Had the tween taken its start value when it
        // was built, it would go from 0 to 1 and stand at 0.5 at the check instead of 2.
        obj.Position = new Vector3(0, 3, 0);

        tw.Step(35); // 0.75 s: halfway from 3 to 1
        Assert.Equal(2f, obj.Position.Y, 4);
    }

    [Fact]
    public void Callbacks_and_intervals_fire_at_their_times()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var fired = new List<(string What, long Frame)>();
        void Note(string what) => fired.Add((what, tw.World.Clock.FrameCount));
        // PrependInterval comes last and shifts everything already placed, the inserted callback
        // included, by 0.25 seconds or 15 frames. "quarter" therefore moves from 0.25 to 0.5
        // seconds, which is frame 30.
        var sequence = Tweens.Sequence()
            .AppendCallback(() => Note("start"))
            .AppendInterval(0.5f)
            .AppendCallback(() => Note("half"))
            .Append(obj.TweenMoveX(1f, 0.5f))
            .InsertCallback(0.25f, () => Note("quarter"))
            .PrependInterval(0.25f)
            .OnComplete(() => Note("done"));
        Assert.Equal(1.25f, sequence.Duration);

        // Runs 25 frames beyond the end at frame 75, so a callback that fired twice would show up
        // as an extra entry.
        tw.Step(100);

        Assert.Equal([("start", 15L), ("quarter", 30L), ("half", 45L), ("done", 75L)], fired);
        Assert.Equal(1f, obj.Position.X);
    }

    [Fact]
    public void A_callback_at_the_start_fires_at_the_first_update()
    {
        using var tw = new TweenWorld();
        var hook = new GameObject("hook").AddComponent<FrameHook>();
        var obj = tw.NewObject();
        var fired = 0;
        // The sequence is created inside a frame's update, and that same frame must already run
        // its callback and its zero-length scale. The move that follows stays at exactly 0, so no
        // playing time is spent in the frame of creation.
        hook.OnUpdate = () => Tweens.Sequence()
            .AppendCallback(() => fired++)
            .Append(obj.TweenScale(0.5f, 0f))
            .Append(obj.TweenMoveX(1f, 1f));

        tw.Step();

        Assert.Equal(1, fired);
        Assert.Equal(new Vector3(0.5f), obj.LocalScale);
        Assert.Equal(0f, obj.Position.X);
    }

    [Fact]
    public void Nested_tweens_belong_to_the_sequence()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var move = obj.TweenMoveX(1f, 1f);
        var scale = obj.TweenScale(2f, 1f);
        var sequence = Tweens.Sequence().Append(move).Join(scale);
        // Two tweens were created, but once nested they no longer count by themselves; only the
        // sequence is active.
        Assert.Equal(1, tw.World.Tweens.ActiveCount);
        // Found through the sequence only.
        Assert.False(Tweens.IsTweening(obj));
        // Killing by target must not reach into a sequence, so it returns 0 and the nested move
        // keeps playing until the sequence is paused.
        Assert.Equal(0, Tweens.Kill(obj));
        tw.Step(10);

        sequence.Pause();
        var held = obj.Position.X;
        tw.Step(30);
        Assert.Equal(held, obj.Position.X);

        // Killing the sequence also ends the tweens it owns, leaving nothing active.
        sequence.Kill();
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.Equal(0, tw.World.Tweens.ActiveCount);
    }

    [Fact]
    public void An_endless_sequence_is_still_looping_after_many_cycles()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var cycles = 0;
        var sequence = Tweens.Sequence()
            .Append(obj.TweenMoveX(1f, 0.2f).SetEase(Ease.Linear))
            .AppendCallback(() => cycles++)
            .SetLoops(-1);

        tw.Step(600); // 10 s: fifty cycles
        Assert.True(sequence.IsActive);
        Assert.True(sequence.IsPlaying);
        // One cycle is 12 frames, so the fiftieth ends right at frame 600. Rounding decides
        // whether its callback has fired by then, hence the range.
        Assert.InRange(cycles, 49, 50);

        // Each cycle starts over from the beginning.
        tw.StepUntil(() => obj.Position.X > 0.9f);
        tw.Step(2);
        // X grows by 1/12 per frame and first passes 0.9 at 11/12. Two frames later the next cycle
        // has begun and X is about 1/12; a sequence that failed to restart would still be near 1.
        Assert.True(obj.Position.X < 0.2f, $"x = {obj.Position.X}");
    }

    [Fact]
    public void A_restarting_sequence_returns_to_its_first_state_every_cycle()
    {
        using var tw = new TweenWorld();
        var shape = tw.NewObject("shape");
        var hand = tw.NewObject("hand");
        // The second scale and the hand's move both start at 0.5 and end at 0.75 and 1.5. The last
        // interval is appended after the longer of the two, so a cycle lasts 1.75 seconds.
        Tweens.Sequence()
            .Append(shape.TweenScale(0.7f, 0f))
            .AppendInterval(0.5f)
            .Append(shape.TweenScale(1f, 0.25f))
            .Join(hand.TweenMove(new Vector3(4, 2, 0), 1f))
            .AppendInterval(0.25f)
            .SetLoops(-1);
        tw.Step(60); // 1 s of a 1.75 s cycle: the hand is halfway through its OutQuad move
        Assert.Equal(Vector3.One, shape.LocalScale);
        Assert.Equal(new Vector3(3, 1.5f, 0), hand.Position, new Vector3Tolerance(1e-4f));
        tw.Step(30);
        Assert.Equal(new Vector3(4, 2, 0), hand.Position);

        // Frame 104 is about 1.73 seconds, just before the cycle ends, so the shape must not have
        // jumped back yet.
        tw.Step(14);
        Assert.Equal(Vector3.One, shape.LocalScale);
        tw.Step(4); // into the second cycle
        Assert.Equal(new Vector3(0.7f), shape.LocalScale);
        // At frame 108 the second cycle is 0.05 seconds old and the hand's move is not due until
        // 0.5. The hand must be back at its start all the same, so the restart has to rewind items
        // whose turn has not come.
        Assert.True(hand.Position.Length() < 0.01f, $"hand at {hand.Position}");
    }

    [Theory]
    [InlineData(LoopType.Restart, 3, 3f)]
    [InlineData(LoopType.Yoyo, 2, 0f)]
    [InlineData(LoopType.Yoyo, 3, 3f)]
    [InlineData(LoopType.Incremental, 2, 3f)]
    public void A_finitely_looping_sequence_ends_on_the_right_value(LoopType loopType, int loops, float end)
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var steps = 0;
        var completions = 0;
        Tweens.Sequence()
            .Append(obj.TweenMoveX(1f, 0.25f).SetEase(Ease.Linear))
            .Append(obj.TweenMoveX(3f, 0.25f).SetEase(Ease.Linear))
            .SetLoops(loops, loopType)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);

        tw.Step(39); // 0.15 s into the second cycle: backward in a yoyo, from its time line 0.35 s
        // Forward, 0.15 of 0.25 seconds into the first move gives 0.6. Backward, 0.35 on the time
        // line is 0.1 into the second move, so 1 + 0.4 × 2 = 1.8. Incremental is expected to match
        // Restart, since both moves have absolute end values.
        Assert.Equal(loopType == LoopType.Yoyo ? 1.8f : 0.6f, obj.Position.X, 4);

        // Brings the total to one whole cycle of 30 frames past the end, so a surplus step or
        // completion would be counted.
        tw.Step(loops * 30 - 9);
        Assert.Equal(end, obj.Position.X);
        Assert.Equal(loops, steps);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_yoyo_sequence_passes_its_callbacks_both_ways()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var passes = new List<long>();
        Tweens.Sequence()
            .Append(obj.TweenMoveX(1f, 0.5f))
            .InsertCallback(0.25f, () => passes.Add(tw.World.Clock.FrameCount))
            .SetLoops(2, LoopType.Yoyo);

        tw.Step(70);

        // The callback lies at 0.25 of a 0.5 second cycle. Going forward it is passed at 0.25
        // seconds, frame 15, and on the way back at 0.75 seconds, frame 45.
        Assert.Equal([15L, 45L], passes);
        Assert.Equal(0f, obj.Position.X);
    }

    [Fact]
    public void A_destroyed_item_drops_out_and_the_sequence_plays_on()
    {
        using var tw = new TweenWorld();
        var doomed = tw.NewObject("doomed");
        var kept = tw.NewObject("kept");
        var done = false;
        var sequence = Tweens.Sequence()
            .Append(doomed.TweenMoveX(1f, 0.5f))
            .Join(kept.TweenMoveY(1f, 0.25f))
            .Append(kept.TweenMoveX(1f, 0.5f))
            .OnComplete(() => done = true);
        tw.Step(10);

        // The object dies at frame 10, in the middle of its move. The 60 frames that follow
        // outlast the one-second sequence, so the item appended behind the lost one must still run
        // and OnComplete must fire.
        GameObject.Destroy(doomed.GameObject);
        tw.Step(60);

        Assert.Empty(tw.Errors);
        Assert.True(done);
        Assert.Equal(new Vector3(1, 1, 0), kept.Position);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_linked_sequence_dies_with_its_object()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var killed = false;
        var done = false;
        Tweens.Sequence().Append(obj.TweenMoveX(1f, 0.5f)).AppendCallback(() => done = true)
            .SetLink(obj.GameObject).OnKill(() => killed = true);
        tw.Step(10);

        GameObject.Destroy(obj.GameObject);
        tw.Step(60);

        Assert.True(killed);
        Assert.False(done);
        Assert.Empty(tw.Errors);
    }

    [Fact]
    public void Sequences_nest_and_an_eased_sequence_bends_its_whole_time_line()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var inner = Tweens.Sequence()
            .Append(obj.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear))
            .Append(obj.TweenMoveY(1f, 0.5f).SetEase(Ease.Linear));
        // The ease is applied to the outer time line as a whole, interval included, while the
        // inner moves keep their own linear ease on top of it.
        var outer = Tweens.Sequence().AppendInterval(0.5f).Append(inner).SetEase(Ease.InQuad);
        Assert.Equal(1.5f, outer.Duration);

        tw.Step(45); // 0.75 s of 1.5: InQuad puts the time line at 0.375 s, still in the interval
        Assert.Equal(Vector3.Zero, obj.Position);

        tw.Step(45);
        Assert.Equal(new Vector3(1, 1, 0), obj.Position);
        Assert.False(inner.IsActive);
    }

    [Fact]
    public void Completing_a_sequence_plays_its_remaining_callbacks_and_puts_every_item_at_its_end()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var calls = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(obj.TweenMoveX(1f, 0.5f))
            .AppendCallback(() => calls.Add("middle"))
            .Append(obj.TweenScale(2f, 0.5f))
            .AppendCallback(() => calls.Add("end"))
            .OnComplete(() => calls.Add("done"));
        tw.Step(5);

        tw.World.Tweens.Complete(obj);
        Assert.Empty(calls); // the sequence has no target; the nested tweens are not found on their own
        // Complete does its work at once, without a further step. Callbacks that were passed over
        // run in time line order, and OnComplete comes last.
        sequence.Complete();

        Assert.Equal(["middle", "end", "done"], calls);
        Assert.Equal(new Vector3(1, 0, 0), obj.Position);
        Assert.Equal(new Vector3(2), obj.LocalScale);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_killed_from_its_own_callback_stops_there()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        // Declared before it is assigned because the callback below refers to the sequence that
        // contains it.
        Sequence? sequence = null;
        var after = false;
        sequence = Tweens.Sequence()
            .Append(obj.TweenMoveX(1f, 0.25f))
            .AppendCallback(() => sequence!.Kill())
            .AppendCallback(() => after = true)
            .Append(obj.TweenMoveY(1f, 0.25f));

        tw.Step(40);

        Assert.False(sequence.IsActive);
        // Both callbacks sit at 0.25 seconds and are due in the same update, so the kill must take
        // effect between two items and not only at the next frame.
        Assert.False(after);
        Assert.Equal(new Vector3(1, 0, 0), obj.Position);
    }

    [Fact]
    public void A_looping_item_plays_its_cycles_inside_a_yoyo_sequence()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var pulses = 0;
        // The item's two cycles of 0.1 seconds fill 0.2 on the time line, and the move adds 0.3,
        // which gives the duration of 0.5.
        var sequence = Tweens.Sequence()
            .Append(obj.TweenScale(1.5f, 0.1f).SetEase(Ease.Linear).SetLoops(2, LoopType.Yoyo).OnStepComplete(() => pulses++))
            .Append(obj.TweenMoveX(1f, 0.3f).SetEase(Ease.Linear))
            .SetLoops(2, LoopType.Yoyo);
        Assert.Equal(0.5f, sequence.Duration);

        tw.Step(6); // 0.1 s: the pulse is at its peak
        Assert.Equal(1.5f, obj.LocalScale.X, 4);
        tw.Step(6);
        Assert.Equal(1f, obj.LocalScale.X, 4);
        tw.Step(24); // 0.6 s: on the way back, 0.4 s on the time line
        // The move occupies 0.2 to 0.5 on the time line, so at 0.4 it has done 0.2 of 0.3, or two
        // thirds.
        Assert.Equal(2f / 3f, obj.Position.X, 4);

        tw.Step(30);
        Assert.Equal(Vector3.Zero, obj.Position);
        Assert.Equal(Vector3.One, obj.LocalScale);
        // Only the two cycles of the forward pass are counted; playing the item backward raises no
        // step callback.
        Assert.Equal(2, pulses);
        Assert.False(sequence.IsActive);
    }

    [Fact]
    public void A_sequence_cannot_change_once_it_plays_nor_take_a_tween_that_plays()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var sequence = Tweens.Sequence().Append(obj.TweenMoveX(1f, 1f));
        var loose = obj.TweenMoveY(1f, 1f);
        var endless = obj.TweenScale(2f, 0.5f).SetLoops(-1);
        var taken = Tweens.Sequence().Append(endless);
        tw.Step();

        // The tween passed in is new, so the refusal is due to the sequence, which began to play
        // in the step above. The next two lines are the reverse case: a new sequence refuses a
        // tween or a sequence that already plays.
        Assert.Throws<InvalidOperationException>(() => sequence.Append(obj.TweenScale(1f, 1f)));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(loose));
        Assert.Throws<InvalidOperationException>(() => Tweens.Sequence().Append(sequence));
        Assert.True(tw.Captured.Contains("loops forever", Diagnostics.LogLevel.Warning));
        // A nested item needs a finite length, so the endless loop is cut to a single cycle of 0.5
        // seconds, and the warning tells the caller.
        Assert.Equal(0.5f, taken.Duration);
    }
}

/// <summary>
/// Compares vectors by distance, for positions that carry rounding errors from easing. A distance
/// equal to the tolerance still counts as equal.
/// </summary>
internal sealed class Vector3Tolerance(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 x, Vector3 y) => Vector3.Distance(x, y) <= tolerance;
    /// <summary>
    /// Vectors that count as equal must share a hash code, and nearness can link any two vectors
    /// through a chain of others, so only a constant keeps that rule.
    /// </summary>
    public int GetHashCode(Vector3 obj) => 0;
}
