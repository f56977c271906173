/*
 * Checks how running tweens are stopped, paused, finished, restarted and counted, and what a
 * failing callback or a destroyed object does to them. The tests build a TweenWorld first, because
 * new objects and the static Tweens calls are given no world, yet the tweens they make show up in
 * tw.World.Tweens. A test then steps the world in frames of 1/60 s, acts on a tween midway, steps
 * on and compares values, flags and the manager's counts. Frame counts follow from the durations:
 * 30 frames play 0.5 s, and some runs add a frame or more beyond the end.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class TweenControlTests
{
    /// <summary>
    /// The target decides what Kill reaches. The move and the scale belong to transform a, while
    /// the fade belongs to the renderer on the same game object, so Kill(a) returns 2 and the fade
    /// plays on.
    /// </summary>
    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens()
    {
        using var tw = new TweenWorld();
        var a = tw.NewObject("a");
        var b = tw.NewObject("b");
        var renderer = a.GameObject.AddComponent<SpriteRenderer>();
        a.TweenMove(new Vector3(5, 0, 0), 1f);
        a.TweenScale(2f, 1f);
        renderer.TweenFade(0f, 1f);
        var bMove = b.TweenMove(new Vector3(0, 5, 0), 1f);
        tw.Step(30);

        Assert.True(tw.World.Tweens.IsTweening(a));
        Assert.Equal(2, tw.World.Tweens.Kill(a));

        // Read after the kill and compared exactly later, so even one more write to either value
        // would fail the test.
        var frozenPosition = a.Position;
        var frozenScale = a.LocalScale;
        Assert.False(tw.World.Tweens.IsTweening(a));
        Assert.True(tw.World.Tweens.IsTweening(renderer));
        Assert.True(Tweens.IsTweening(b));
        // Frames 31 to 61 take the surviving one-second tweens past their end at frame 60.
        tw.Step(31);

        Assert.Equal(frozenPosition, a.Position);
        Assert.Equal(frozenScale, a.LocalScale);
        Assert.Equal(0f, renderer.Color.A);
        Assert.Equal(new Vector3(0, 5, 0), b.Position);
        Assert.True(bMove.IsComplete);
        // The killed tweens no longer match their target, so a second kill finds nothing and
        // returns 0.
        Assert.Equal(0, Tweens.Kill(a));
    }

    /// <summary>
    /// A plain kill runs OnKill but not OnComplete. With complete set, the value goes to its end
    /// first, and OnComplete runs before OnKill.
    /// </summary>
    [Fact]
    public void Kill_leaves_the_value_where_it_is_and_kill_with_complete_jumps_to_the_end()
    {
        using var tw = new TweenWorld();
        var plain = tw.NewObject("plain");
        var finished = tw.NewObject("finished");
        var byTarget = tw.NewObject("byTarget");
        var events = new List<string>();
        var p = plain.TweenMoveX(1f, 1f).OnComplete(() => events.Add("plain done")).OnKill(() => events.Add("plain killed"));
        // At frame 30 this tween is halfway through the first of three cycles, so finishing it
        // also has to skip the two cycles not yet begun.
        var f = finished.TweenMoveX(1f, 1f).SetLoops(3).OnComplete(() => events.Add("finished done")).OnKill(() => events.Add("finished killed"));
        byTarget.TweenMoveX(1f, 1f).OnComplete(() => events.Add("byTarget done"));
        tw.Step(30);

        p.Kill();
        f.Kill(complete: true);
        Tweens.Kill(byTarget, complete: true);

        // The ease is left at its default, so only a broad range is checked: the value has left 0
        // and has not reached 1.
        Assert.InRange(plain.Position.X, 0.1f, 0.9f);
        Assert.Equal(1f, finished.Position.X);
        Assert.Equal(1f, byTarget.Position.X);
        Assert.Equal(["plain killed", "finished done", "finished killed", "byTarget done"], events);
        Assert.False(p.IsActive);
        Assert.False(f.IsActive);
        Assert.Equal(0, tw.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// Complete plays out what is left of a finite tween and reports the step callbacks on the way.
    /// An endless tween has no last cycle to jump to, so the call leaves it active and playing.
    /// </summary>
    [Fact]
    public void Complete_runs_the_remaining_cycles_at_once_but_leaves_endless_tweens_alone()
    {
        using var tw = new TweenWorld();
        var value = 0f;
        var steps = 0;
        var completions = 0;
        // Incremental cycles build on one another: four cycles of 2 end at 8, not at the end value
        // of 2.
        var finite = Tweens.To(() => value, v => value = v, 2f, 1f).SetLoops(4, LoopType.Incremental)
            .OnStepComplete(() => steps++).OnComplete(() => completions++);
        var endlessValue = 0f;
        var endless = Tweens.To(() => endlessValue, v => endlessValue = v, 1f, 1f).SetLoops(-1);
        // Ten frames are about 0.17 s, still inside the first one-second cycle, so the four step
        // callbacks counted below come from Complete itself.
        tw.Step(10);

        finite.Complete();
        endless.Complete();

        Assert.Equal(8f, value);
        Assert.Equal(4, steps);
        Assert.Equal(1, completions);
        Assert.False(finite.IsActive);
        Assert.True(endless.IsActive);
        Assert.True(endless.IsPlaying);
    }

    [Fact]
    public void Pause_holds_a_tween_and_Play_carries_on_from_there()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        // This tween lasts 30 frames. It plays 10, is held for 60, which would have been enough to
        // finish it, and then needs exactly the 20 that remain.
        var tween = obj.TweenMoveX(1f, 0.5f).SetEase(Ease.Linear);
        tw.Step(10);

        tween.Pause();
        var held = obj.Position.X;
        tw.Step(60);
        Assert.Equal(held, obj.Position.X);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // A paused tween still counts as tweening its target unless the caller asks for playing
        // ones only.
        Assert.True(Tweens.IsTweening(obj));
        Assert.False(Tweens.IsTweening(obj, playingOnly: true));

        tween.Play();
        tw.Step(20);
        Assert.Equal(1f, obj.Position.X);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// With auto-kill off, a finished tween stays active and in the manager's count until it is
    /// killed by hand, although its target no longer counts as being tweened.
    /// </summary>
    [Fact]
    public void A_kept_tween_can_be_restarted_after_it_finished()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject("obj", new Vector3(1, 0, 0));
        var completions = 0;
        var tween = obj.TweenMoveX(3f, 0.25f).SetAutoKill(false).OnComplete(() => completions++);
        tw.Step(15);

        Assert.True(tween.IsComplete);
        Assert.True(tween.IsActive);
        Assert.False(Tweens.IsTweening(obj));
        Assert.Equal(1, tw.World.Tweens.ActiveCount);

        tween.Restart();
        // Restart puts the start value back at once, before another frame is stepped.
        Assert.Equal(1f, obj.Position.X);
        tw.Step(15);
        Assert.Equal(3f, obj.Position.X);
        // The callback survives the restart, so the second run completes a second time.
        Assert.Equal(2, completions);
        tween.Kill();
        Assert.Equal(0, tw.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// The end value is added to the start: (1, 2, 0) plus (3, -1, 0) gives (4, 1, 0), and 10
    /// degrees minus 20 gives -10. Both tweens last 0.2 s, which is 12 frames.
    /// </summary>
    [Fact]
    public void Relative_tweens_move_by_their_end_value_from_where_they_start()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject("obj", new Vector3(1, 2, 0));
        obj.LocalEulerZ = 10f;
        obj.TweenMove(new Vector3(3, -1, 0), 0.2f).SetRelative();
        obj.TweenLocalRotateZ(-20f, 0.2f).SetRelative();
        tw.Step(12);

        Assert.Equal(new Vector3(4, 1, 0), obj.Position);
        Assert.Equal(-10f, obj.LocalEulerZ, 3);
    }

    /// <summary>
    /// Covers five ways a tween can lose what it depends on: its target component goes with the
    /// game object, its object goes with the parent, its explicit target is destroyed (for a tween
    /// and for a delayed call), or its linked object is destroyed.
    /// </summary>
    [Fact]
    public void A_tween_on_a_destroyed_object_or_target_is_killed_quietly()
    {
        using var tw = new TweenWorld();
        var parent = tw.NewObject("parent");
        var child = new GameObject("child", parent).Transform;
        var renderer = parent.GameObject.AddComponent<SpriteRenderer>();
        var owner = tw.NewObject("owner").GameObject.AddComponent<FrameHook>();
        var linkedTo = tw.NewObject("linked").GameObject;
        var survivor = tw.NewObject("survivor");
        var events = new List<string>();
        var linkedValue = 0f;

        var fade = renderer.TweenFade(0f, 1f).OnKill(() => events.Add("fade killed")).OnComplete(() => events.Add("fade done"));
        var childMove = child.TweenLocalMove(new Vector3(3, 3, 0), 1f);
        // SetTarget ties the tween to owner instead of the transform it scales, so it ends with
        // owner even though survivor lives on.
        var owned = survivor.TweenScale(3f, 1f).SetTarget(owner);
        var linked = Tweens.To(() => linkedValue, v => linkedValue = v, 1f, 1f).SetLink(linkedTo);
        var delayed = Tweens.DelayedCall(0.5f, () => events.Add("delayed call")).SetTarget(owner);
        tw.Step(10);

        GameObject.Destroy(parent.GameObject);
        GameObject.Destroy(owner);
        GameObject.Destroy(linkedTo);
        var linkedAtDestroy = linkedValue;
        var scaleAtDestroy = survivor.LocalScale;
        // Seventy frames in total would have finished the one-second tweens and fired the
        // half-second call, so the unchanged values and the single event show that they stopped.
        tw.Step(60);

        Assert.Empty(tw.Errors);
        Assert.False(fade.IsActive);
        Assert.False(childMove.IsActive);
        Assert.False(owned.IsActive);
        Assert.False(linked.IsActive);
        Assert.False(delayed.IsActive);
        // Quiet means no error and no OnComplete, but OnKill still runs.
        Assert.Equal(["fade killed"], events);
        Assert.Equal(linkedAtDestroy, linkedValue);
        Assert.Equal(scaleAtDestroy, survivor.LocalScale);
        Assert.Equal(0, tw.World.Tweens.ActiveCount);
    }

    /// <summary>
    /// An exception from OnUpdate or OnComplete goes to the error log with the callback's name. The
    /// tween still reaches its end value and is released, and the other tween is unaffected.
    /// </summary>
    [Fact]
    public void A_throwing_callback_is_logged_and_neither_its_tween_nor_the_others_stop()
    {
        using var tw = new TweenWorld();
        var bad = tw.NewObject("bad");
        var good = tw.NewObject("good");
        var goodDone = false;
        var badTween = bad.TweenMoveX(2f, 0.5f)
            .OnUpdate(() => throw new InvalidOperationException("boom in update"))
            .OnComplete(() => throw new InvalidOperationException("boom at the end"));
        good.TweenMoveX(2f, 0.5f).OnComplete(() => goodDone = true);

        tw.Step(40);

        Assert.Contains(tw.Errors, m => m.Contains("boom in update") && m.Contains("OnUpdate"));
        Assert.Contains(tw.Errors, m => m.Contains("boom at the end") && m.Contains("OnComplete"));
        Assert.Equal(2f, bad.Position.X);
        Assert.False(badTween.IsActive);
        Assert.Equal(2f, good.Position.X);
        Assert.True(goodDone);
    }

    /// <summary>
    /// A setter that throws differs from a callback that throws: the tween cannot apply its value,
    /// so it is dropped at the first failure. That is why 40 frames leave a single error.
    /// </summary>
    [Fact]
    public void A_throwing_setter_is_logged_once_and_only_that_tween_is_dropped()
    {
        using var tw = new TweenWorld();
        var good = tw.NewObject("good");
        var broken = Tweens.To(() => 0f, _ => throw new InvalidOperationException("setter broke"), 1f, 0.5f);
        good.TweenMoveX(2f, 0.5f);

        tw.Step(40);

        Assert.Single(tw.Errors, m => m.Contains("setter broke"));
        Assert.False(broken.IsActive);
        Assert.Equal(2f, good.Position.X);
    }

    /// <summary>
    /// ActiveCount includes paused tweens and drops as tweens finish or are killed.
    /// </summary>
    [Fact]
    public void The_manager_counts_the_tweens_it_runs()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var manager = tw.World.Tweens;
        var shortOne = obj.TweenMoveX(1f, 0.1f);
        var longOne = obj.TweenScale(2f, 1f);
        var paused = Tweens.DelayedCall(1f, () => { });
        paused.Pause();
        Assert.Equal(3, manager.ActiveCount);

        tw.Step(10);
        Assert.False(shortOne.IsActive);
        Assert.Equal(2, manager.ActiveCount);

        longOne.Kill();
        Assert.Equal(1, manager.ActiveCount);

        // The two tweens inside the sequence are not counted on their own: the paused call and the
        // sequence make 2.
        var sequence = Tweens.Sequence().Append(obj.TweenMoveY(1f, 0.5f)).Join(obj.TweenScale(3f, 0.5f));
        Assert.Equal(2, manager.ActiveCount);
        manager.KillAll();
        Assert.Equal(0, manager.ActiveCount);
        Assert.False(sequence.IsActive);
        Assert.False(paused.IsActive);
    }

    /// <summary>
    /// An ease name that is not recognised falls back to the default ease and logs a warning. A
    /// known name is matched despite lower case and hyphens, so "in-out-sine" gives Ease.InOutSine.
    /// </summary>
    [Fact]
    public void An_unknown_ease_name_is_a_warning_and_the_tween_plays_on()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject();
        var tween = obj.TweenMoveX(1f, 0.5f).SetEase("OutWobble");
        var named = obj.TweenMoveY(1f, 0.5f).SetEase("in-out-sine");

        tw.Step(31);

        Assert.Equal(Tween.DefaultEase, tween.Ease);
        Assert.Equal(Ease.InOutSine, named.Ease);
        Assert.True(tw.Captured.Contains("OutWobble", Diagnostics.LogLevel.Warning));
        Assert.Equal(new Vector3(1, 1, 0), obj.Position);
    }
}
