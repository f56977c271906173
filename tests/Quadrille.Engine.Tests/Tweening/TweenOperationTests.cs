/*
 * Checks what the tween operations write: moves, rotations, scales, colours, material parameters,
 * counters, shakes and punches. A test sets up objects in its own TweenWorld, starts the tweens,
 * steps past their duration at 60 frames per second and compares the result. Values that must land
 * on their end are mostly compared exactly, while those that go through angles or a rotated parent
 * get a tolerance. OnUpdate callbacks record the path where the way to the end matters as well as
 * the end.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class TweenOperationTests
{
    /// <summary>
    /// The X and Y tweens on loose run together and write their own axis only, so the z set by
    /// other code at frame 10 is still 7 at the end.
    /// </summary>
    [Fact]
    public void Single_axis_moves_leave_the_other_axes_free_and_local_moves_follow_the_parent()
    {
        using var tw = new TweenWorld();
        var parent = tw.NewObject("parent", new Vector3(10, 0, 0));
        parent.LocalScale = new Vector3(2);
        var child = new GameObject("child", parent).Transform;
        var loose = tw.NewObject("loose", new Vector3(0, 0, 5));
        child.TweenLocalMove(new Vector3(1, 1, 0), 0.5f);
        loose.TweenMoveX(3f, 0.5f);
        loose.TweenLocalMoveY(-2f, 0.5f);
        tw.Step(10);
        loose.Position = loose.Position with { Z = 7 }; // someone else moves z meanwhile

        tw.Step(30);

        Assert.Equal(new Vector3(1, 1, 0), child.LocalPosition);
        // The local end point goes through the parent's scale of 2 and its offset of 10: x is 10 +
        // 2 * 1 = 12, y is 2.
        Assert.Equal(new Vector3(12, 2, 0), child.Position);
        Assert.Equal(new Vector3(3, -2, 7), loose.Position);
    }

    /// <summary>
    /// With the parent turned by 90 degrees, a world axis is a different local axis for the child.
    /// Writing the world end value into the same local axis would miss the point, and the two
    /// tweens must not undo each other.
    /// </summary>
    [Fact]
    public void A_world_move_of_a_child_ends_at_the_world_point()
    {
        using var tw = new TweenWorld();
        var parent = tw.NewObject("parent", new Vector3(-3, 4, 0));
        parent.LocalEulerZ = 90f;
        var child = new GameObject("child", parent).Transform;
        child.TweenMoveY(1f, 0.25f);
        child.TweenMoveX(6f, 0.25f);

        tw.Step(20);

        Assert.Equal(6f, child.Position.X, 4);
        Assert.Equal(1f, child.Position.Y, 4);
    }

    /// <summary>
    /// The end angle is taken as given and not by the shortest way: -1710 degrees is four and three
    /// quarter turns, and it comes to rest at 90.
    /// </summary>
    [Fact]
    public void Rotations_pass_through_whole_turns_on_their_way()
    {
        using var tw = new TweenWorld();
        var wheel = tw.NewObject("wheel");
        var turned = tw.NewObject("turned");
        var wraps = 0;
        var last = 0f;
        wheel.TweenLocalRotateZ(-1800f + 90f, 2f).SetEase(Ease.OutCubic).OnUpdate(() =>
        {
            var now = wheel.LocalEulerZ;
            // LocalEulerZ is read back wrapped, so a jump of more than 180 degrees marks a passed
            // turn. Real motion cannot be mistaken for one: OutCubic is fastest at the start, with
            // about 43 degrees per frame.
            if (MathF.Abs(now - last) > 180f) wraps++;
            last = now;
        });
        turned.TweenRotateZ(45f, 0.5f);

        tw.Step(130);

        Assert.Equal(90f, wheel.LocalEulerZ, 3);
        Assert.InRange(wraps, 4, 5);
        Assert.Equal(45f, turned.EulerZ, 3);
    }

    [Fact]
    public void Scales_go_uniform_or_per_axis()
    {
        using var tw = new TweenWorld();
        var a = tw.NewObject("a");
        var b = tw.NewObject("b");
        a.TweenScale(1.2f, 0.25f);
        b.TweenScale(new Vector3(2, 0.5f, 1), 0.25f);

        tw.Step(15);

        Assert.Equal(new Vector3(1.2f), a.LocalScale);
        Assert.Equal(new Vector3(2, 0.5f, 1), b.LocalScale);
    }

    /// <summary>
    /// A fade reads the current colour and replaces its alpha, so the red set halfway survives. A
    /// colour tween writes all four channels.
    /// </summary>
    [Fact]
    public void Fades_change_only_the_alpha_and_colour_tweens_the_whole_colour()
    {
        using var tw = new TweenWorld();
        var sprite = tw.NewObject("sprite").GameObject.AddComponent<SpriteRenderer>();
        var tinted = tw.NewObject("tinted").GameObject.AddComponent<SpriteRenderer>();
        var group = new AlphaBox { Alpha = 0f };
        sprite.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var fade = sprite.TweenFade(0f, 0.5f).SetEase(Ease.Linear);
        tinted.TweenColor(new Color(1f, 0f, 0.5f, 0.25f), 0.5f);
        var groupFade = group.TweenAlpha(1f, 0.5f);
        Assert.Same(sprite, fade.Target);
        Assert.Same(group, groupFade.Target);

        tw.Step(15);
        Assert.Equal(0.5f, sprite.Color.A, 4);
        sprite.Color = sprite.Color with { R = 0.9f }; // a recolour during the fade is kept
        tw.Step(15);

        Assert.Equal(new Color(0.9f, 0.4f, 0.6f, 0f), sprite.Color);
        Assert.Equal(new Color(1f, 0f, 0.5f, 0.25f), tinted.Color);
        Assert.Equal(1f, group.Alpha);
        // The finished fade is gone from the manager, so there is nothing left to kill for this
        // target.
        Assert.Equal(0, Tweens.Kill(group));
    }

    [Fact]
    public void A_material_parameter_tweens_and_the_material_is_its_target()
    {
        using var tw = new TweenWorld();
        var shine = new Material("shine");
        // From sets the start value and writes it to the material at once, so 0 can be read before
        // the first frame.
        var tween = shine.TweenFloat("_ShineLocation", 1f, 0.5f).SetEase(Ease.OutSine).From(0f);
        Assert.Equal(0f, shine.GetFloat("_ShineLocation"));
        Assert.True(Tweens.IsTweening(shine));

        tw.Step(15);
        // After 15 of 30 frames the progress is 0.5, and OutSine maps that to sin(0.5 * pi / 2).
        Assert.Equal(MathF.Sin(MathF.PI / 4f), shine.GetFloat("_ShineLocation"), 4);
        tw.Step(15);
        Assert.Equal(1f, shine.GetFloat("_ShineLocation"));
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// The count rises by 200/120, about 1.67 per frame, so the rounded number changes in each of
    /// the 120 frames. Numbers are skipped on the way, but the order holds and 900 falls on frame
    /// 60.
    /// </summary>
    [Fact]
    public void A_counter_hands_out_whole_numbers_in_order_and_ends_on_its_target()
    {
        using var tw = new TweenWorld();
        var shown = new List<int>();
        Tweens.Count(800, 1000, 2f, shown.Add).SetEase(Ease.Linear);

        tw.Step(125);

        // Made between frames, so the first value shown is already a frame in: 800 + 200/120, rounded.
        Assert.Equal(802, shown[0]);
        Assert.Equal(1000, shown[^1]);
        Assert.Equal(shown.OrderBy(v => v), shown);
        Assert.Contains(900, shown);
        Assert.Equal(120, shown.Count);
    }

    [Fact]
    public void A_virtual_float_and_generic_getter_setter_tweens_reach_their_ends()
    {
        using var tw = new TweenWorld();
        var seen = new List<float>();
        var v2 = new Vector2(1, 1);
        var v3 = Vector3.Zero;
        var fill = 0.25f;
        Tweens.Virtual(10f, 20f, 0.5f, seen.Add).SetEase(Ease.Linear);
        Tweens.To(() => v2, v => v2 = v, new Vector2(-3, 5), 0.5f);
        Tweens.To(() => v3, v => v3 = v, new Vector3(1, 2, 3), 0.5f);
        Tweens.To(() => fill, v => fill = v, 1f, 0.5f).SetEase(Ease.InBack);

        tw.Step(31);

        Assert.Equal(10f + 10f / 30f, seen[0], 4);
        // Index 14 is the fifteenth frame, halfway through the 30, hence 15.
        Assert.Equal(15f, seen[14], 3);
        Assert.Equal(20f, seen[^1]);
        Assert.Equal(new Vector2(-3, 5), v2);
        Assert.Equal(new Vector3(1, 2, 3), v3);
        Assert.Equal(1f, fill);
    }

    /// <summary>
    /// The offset stays within the strength of 0.2, apart from a small float tolerance, and leaves
    /// z alone. At the end the position is exactly the one it started from, so repeated shakes do
    /// not let the camera drift.
    /// </summary>
    [Fact]
    public void A_position_shake_stays_within_its_strength_and_comes_back_to_rest()
    {
        using var tw = new TweenWorld();
        var cam = tw.NewObject("camera", new Vector3(0.5f, 1f, -10f));
        var farthest = 0f;
        var moved = 0;
        var shake = cam.ShakePosition(0.25f, 0.2f, 25, 90f).SetEase(Ease.InSine).OnUpdate(() =>
        {
            var offset = cam.Position - new Vector3(0.5f, 1f, -10f);
            farthest = MathF.Max(farthest, offset.Length());
            if (offset != Vector3.Zero) moved++;
            Assert.Equal(0f, offset.Z);
        });
        Assert.True(Tweens.IsTweening(cam));

        tw.Step(20);

        Assert.False(shake.IsActive);
        Assert.Equal(new Vector3(0.5f, 1f, -10f), cam.Position);
        Assert.True(moved > 5, $"moved on {moved} frames");
        Assert.InRange(farthest, 0.01f, 0.2f + 1e-4f);
        Assert.False(Tweens.IsTweening(cam));
    }

    /// <summary>
    /// The shake takes its randomness from the world's seed. A path is recorded in a fresh world,
    /// so nothing drawn for one run carries over into the next.
    /// </summary>
    [Fact]
    public void Shakes_repeat_under_the_same_seed_and_differ_under_another()
    {
        static List<Vector3> Path(int seed)
        {
            using var tw = new TweenWorld(seed);
            var obj = tw.NewObject();
            var path = new List<Vector3>();
            obj.ShakePosition(0.5f, 1f, 10, 90f).OnUpdate(() => path.Add(obj.Position));
            tw.Step(31);
            return path;
        }

        Assert.Equal(Path(7), Path(7));
        Assert.NotEqual(Path(7), Path(8));
    }

    /// <summary>
    /// The resting position is itself on whole units, so rounding to them does not shift where the
    /// shake ends.
    /// </summary>
    [Fact]
    public void Snapping_keeps_a_shake_on_whole_units()
    {
        using var tw = new TweenWorld();
        var obj = tw.NewObject("obj", new Vector3(3, 4, 0));
        var offGrid = 0;
        obj.ShakePosition(0.5f, 5f, 10, 90f, snapping: true).OnUpdate(() =>
        {
            var p = obj.Position;
            if (p.X != MathF.Round(p.X) || p.Y != MathF.Round(p.Y)) offGrid++;
        });

        tw.Step(31);

        Assert.Equal(0, offGrid);
        Assert.Equal(new Vector3(3, 4, 0), obj.Position);
    }

    [Fact]
    public void A_scale_shake_and_a_punch_end_at_the_scale_they_started_from()
    {
        using var tw = new TweenWorld();
        var icon = tw.NewObject("icon");
        icon.LocalScale = new Vector3(0.8f);
        var button = tw.NewObject("button");
        var scales = new List<Vector3>();
        icon.ShakeScale(0.5f, 1f, 20, 90f);
        button.PunchScale(new Vector3(0.3f), 0.5f, 10, 1f).OnUpdate(() => scales.Add(button.LocalScale));

        tw.Step(15);
        Assert.NotEqual(new Vector3(0.8f), icon.LocalScale);
        // The scale shake moves x or y but leaves z at 0.8, even halfway through.
        Assert.Equal(0.8f, icon.LocalScale.Z);
        tw.Step(16);

        Assert.Equal(new Vector3(0.8f), icon.LocalScale);
        Assert.Equal(Vector3.One, button.LocalScale);
        // The punch goes out first, then swings back past rest.
        Assert.True(scales.Max(s => s.X) > 1.2f);
        Assert.True(scales.Min(s => s.X) < 0.9f);
        // Comparing the first index past each limit proves the order: above 1.2 on the way out,
        // then below 0.9 on the swing back.
        Assert.True(scales.FindIndex(s => s.X > 1.2f) < scales.FindIndex(s => s.X < 0.9f));
    }
}
