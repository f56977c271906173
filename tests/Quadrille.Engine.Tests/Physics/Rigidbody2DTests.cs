/*
 * Checks how Rigidbody2D moves under gravity, forces, impulses, torque and drag, and how the
 * static, kinematic and dynamic types differ. Tests build a bare world, make bodies with Body or
 * Stick, and advance time through World.Step, Frame or Seconds before reading velocities and
 * transforms. Many set gravity to zero so that a single effect can be compared with a hand
 * calculation. Angular velocities are in degrees per second, counter-clockwise positive.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Engine.Tests.Physics;

public sealed class Rigidbody2DTests
{
    /// <summary>
    /// Equals the world's default gravity, so it is used only in tests that leave Gravity
    /// unchanged.
    /// </summary>
    private const float G = 9.81f;

    /// <summary>
    /// Adds no collider; a test that depends on the shape has to add a box itself.
    /// </summary>
    private static Rigidbody2D Body(string name = "body", Vector3 position = default, RigidbodyType2D type = RigidbodyType2D.Dynamic)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var body = go.AddComponent<Rigidbody2D>();
        body.BodyType = type;
        return body;
    }

    /// <summary>A 2 × 0.2 stick lying along x, like a segment of the board.</summary>
    private static Rigidbody2D Stick(Vector3 position = default)
    {
        var body = Body("stick", position);
        body.GameObject.AddComponent<BoxCollider2D>().Size = new Vector2(2f, 0.2f);
        // Without angular drag the spin can be compared directly with the value worked out from
        // force and inertia.
        body.AngularDrag = 0f;
        return body;
    }

    [Theory]
    [InlineData(60, 1f / 60f)]
    [InlineData(30, 1f / 30f)]
    [InlineData(3, 1f / 3f)] // one long frame cut into sub-steps
    public void A_dynamic_body_falls_half_g_t_squared_in_one_second(int frames, float frame)
    {
        using var t = TestWorlds.Bare();
        var body = Body(position: new Vector3(2f, 10f, 3f));

        // Each case covers one second. If velocity advances before position, n steps overshoot the
        // exact 4.905 by 1/n: 60 steps give 4.987, within the upper bound of 5.052, while three
        // uncut steps would give 6.54. The velocity does not depend on the step length.
        for (var i = 0; i < frames; i++) t.World.Step(frame);

        var p = body.Transform.Position;
        var fallen = 10f - p.Y;
        Assert.InRange(fallen, 0.5f * G * 0.98f, 0.5f * G * 1.03f);
        Assert.Equal(2f, p.X, 5);
        Assert.Equal(3f, p.Z, 5);
        Assert.Equal(-G, body.Velocity.Y, 2);
    }

    [Fact]
    public void Gravity_and_gravity_scale_set_the_pull()
    {
        using var t = TestWorlds.Bare();
        // Gravity points sideways, so the zero y velocity below shows that the default downward
        // pull is replaced and not added to.
        t.World.Physics.Gravity = new Vector2(1f, 0f);
        var plain = Body("plain");
        var doubled = Body("doubled");
        doubled.GravityScale = 2f;
        var floating = Body("floating");
        floating.GravityScale = 0f;

        t.Seconds(1f);

        Assert.Equal(1f, plain.Velocity.X, 3);
        Assert.Equal(2f, doubled.Velocity.X, 3);
        Assert.Equal(Vector2.Zero, floating.Velocity);
        Assert.Equal(0f, plain.Velocity.Y);
        // Both bodies start at the origin, so twice the pull over the same time gives twice the
        // displacement.
        Assert.Equal(2f * plain.Transform.Position.X, doubled.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, floating.Transform.Position);
    }

    [Fact]
    public void A_static_body_never_moves_whatever_is_done_to_it()
    {
        using var t = TestWorlds.Bare();
        var body = Body(position: new Vector3(1f, 2f, 0f), type: RigidbodyType2D.Static);
        // Placing a static body through its transform is allowed and must last; only the
        // velocities, forces and torque that follow have no effect.
        body.Transform.EulerZ = 30f;

        body.Velocity = new Vector2(5f, 5f);
        body.AngularVelocity = 90f;
        body.AddForce(new Vector2(100f, 100f));
        body.AddForce(new Vector2(100f, 100f), ForceMode2D.Impulse);
        body.AddForceAtPosition(new Vector2(0f, 50f), new Vector2(3f, 2f), ForceMode2D.Impulse);
        body.AddTorque(10f, ForceMode2D.Impulse);
        t.Seconds(1f);

        Assert.Equal(new Vector3(1f, 2f, 0f), body.Transform.Position);
        Assert.Equal(30f, body.Transform.EulerZ, 3);
        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
    }

    [Fact]
    public void Switching_to_static_zeroes_the_velocities_and_holds_the_body_where_it_is()
    {
        using var t = TestWorlds.Bare();
        var body = Stick();
        // Pushing at the right end both lifts and spins the stick, so there is motion of both
        // kinds to clear at the switch. The NotEqual check proves that the spin was really there.
        body.AddForceAtPosition(new Vector2(0f, 5f), new Vector2(1f, 0f), ForceMode2D.Impulse);
        t.Seconds(0.5f);
        Assert.NotEqual(0f, body.AngularVelocity);

        body.BodyType = RigidbodyType2D.Static;
        // The pose is read after the switch and compared half a second later, so any leftover
        // velocity or gravity would show.
        var held = body.Transform.Position;
        var angle = body.Transform.EulerZ;
        t.Seconds(0.5f);

        Assert.Equal(Vector2.Zero, body.Velocity);
        Assert.Equal(0f, body.AngularVelocity);
        Assert.Equal(held, body.Transform.Position);
        Assert.Equal(angle, body.Transform.EulerZ, 4);
    }

    [Fact]
    public void Switching_a_static_body_to_dynamic_starts_a_fall_from_rest()
    {
        using var t = TestWorlds.Bare();
        var body = Body(position: new Vector3(0f, 4f, 0f), type: RigidbodyType2D.Static);
        // Time spent static must not store up any fall: after the switch, one frame gives exactly
        // one step of gravity, −9.81 / 60 = −0.1635.
        t.Seconds(0.5f);
        Assert.Equal(4f, body.Transform.Position.Y);

        body.BodyType = RigidbodyType2D.Dynamic;
        t.Frame();

        Assert.True(body.Transform.Position.Y < 4f);
        Assert.Equal(-G / 60f, body.Velocity.Y, 4);
    }

    [Fact]
    public void A_kinematic_body_moves_by_its_velocity_only()
    {
        using var t = TestWorlds.Bare();
        var body = Body(type: RigidbodyType2D.Kinematic);
        body.Velocity = new Vector2(2f, 0f);
        body.AngularVelocity = 45f;
        // The impulse, like the default gravity, must leave a kinematic body alone; y stays 0
        // while the set velocities carry it 2 units and 45° in a second.
        body.AddForce(new Vector2(0f, 100f), ForceMode2D.Impulse);

        t.Seconds(1f);

        Assert.Equal(new Vector2(2f, 0f), body.Velocity);
        Assert.Equal(2f, body.Transform.Position.X, 3);
        Assert.Equal(0f, body.Transform.Position.Y, 5);
        Assert.Equal(45f, body.Transform.EulerZ, 2);
    }

    /// <summary>
    /// The sign is that of px · fy − py · fx. For the top edge this is 0 · 0 − 0.1 · 10 = −1,
    /// clockwise; for a force along the arm it is 0.
    /// </summary>
    [Theory]
    // point on the stick (x, y), force (fx, fy), expected sign of the spin (counter-clockwise positive)
    [InlineData(1f, 0f, 0f, 10f, 1)]   // up at the right end
    [InlineData(-1f, 0f, 0f, 10f, -1)] // up at the left end
    [InlineData(1f, 0f, 0f, -10f, -1)] // down at the right end
    [InlineData(0f, 0.1f, 10f, 0f, -1)] // right along the top edge
    [InlineData(0f, 0f, 10f, 10f, 0)]  // at the centre
    [InlineData(0.5f, 0f, 10f, 0f, 0)] // along the lever arm
    public void A_force_at_a_point_spins_the_body_by_its_lever_arm(float px, float py, float fx, float fy, int expectedSign)
    {
        using var t = TestWorlds.Bare();
        t.World.Physics.Gravity = Vector2.Zero;
        var body = Stick(new Vector3(3f, -1f, 0f));

        // The stick is away from the origin, and the point is given in world space, so the lever
        // arm has to be taken from the stick's centre.
        body.AddForceAtPosition(new Vector2(fx, fy), new Vector2(3f + px, -1f + py));
        t.Frame();

        // Rounding comes first, so that a tiny floating-point remainder counts as no spin.
        Assert.Equal(expectedSign, Math.Sign(MathF.Round(body.AngularVelocity, 4)));
        Assert.Equal(expectedSign, Math.Sign(MathF.Round(body.Transform.EulerZ, 4)));
        // The push on the centre of mass is the same wherever the force acts.
        Assert.Equal(fx / 60f, body.Velocity.X, 5);
        Assert.Equal(fy / 60f, body.Velocity.Y, 5);
    }

    [Fact]
    public void The_spin_from_a_force_uses_the_box_moment_of_inertia()
    {
        using var t = TestWorlds.Bare();
        t.World.Physics.Gravity = Vector2.Zero;
        var body = Stick();
        body.Mass = 2f;
        // A box has inertia m(w² + h²) / 12, here 2 · 4.04 / 12 = 0.673.
        var inertia = 2f * (2f * 2f + 0.2f * 0.2f) / 12f;
        Assert.Equal(inertia, body.Inertia, 5);

        body.AddForceAtPosition(new Vector2(0f, 3f), new Vector2(1f, 0f), ForceMode2D.Impulse);

        // The impulse of 3 acts at an arm of 1, so the spin is 3 / 0.673 = 4.455 radians, or about
        // 255.3°, per second. The lift is 3 / 2 = 1.5. No step is run, as an impulse acts at once.
        Assert.Equal(3f / inertia * MathUtil.Rad2Deg, body.AngularVelocity, 3);
        Assert.Equal(1.5f, body.Velocity.Y, 5);
    }

    [Fact]
    public void A_body_turns_about_its_collider_centre_not_its_pivot()
    {
        using var t = TestWorlds.Bare();
        t.World.Physics.Gravity = Vector2.Zero;
        var body = Body();
        var box = body.GameObject.AddComponent<BoxCollider2D>();
        // Puts the centre of the box at (1, 0) while the pivot stays at (0, 0), so turning about
        // one or the other gives different results.
        box.Offset = new Vector2(1f, 0f);
        body.AngularDrag = 0f;

        // A force through the box centre pushes without turning.
        body.AddForceAtPosition(new Vector2(0f, 1f), new Vector2(1f, 0f), ForceMode2D.Impulse);
        Assert.Equal(0f, body.AngularVelocity);

        // Clears the push from the impulse, so that only the spin moves the body in the next
        // second.
        body.Velocity = Vector2.Zero;
        body.AngularVelocity = 90f;
        t.Seconds(1f);

        Assert.Equal(90f, body.Transform.EulerZ, 1);
        // The centre must not have moved, as it is the point the body turns about.
        Assert.Equal(1f, box.WorldCenter.X, 3);
        Assert.Equal(0f, box.WorldCenter.Y, 3);
        // The pivot swung a quarter turn round the centre: from (0, 0) to (1, -1).
        Assert.Equal(1f, body.Transform.Position.X, 2);
        Assert.Equal(-1f, body.Transform.Position.Y, 2);
    }

    [Fact]
    public void An_impulse_changes_the_velocity_at_once_while_a_force_acts_over_the_next_step_only()
    {
        using var t = TestWorlds.Bare();
        t.World.Physics.Gravity = Vector2.Zero;
        var kicked = Body("kicked");
        kicked.Mass = 2f;
        var pushed = Body("pushed");
        pushed.Mass = 2f;

        kicked.AddForce(new Vector2(4f, 0f), ForceMode2D.Impulse);
        pushed.AddForce(new Vector2(4f, 0f));
        // Forces add up until the next step: 4 + 2 = 6 is pending and the velocity is still 0,
        // while the impulse has already given 4 / 2 = 2.
        pushed.AddForce(new Vector2(2f, 0f));

        Assert.Equal(2f, kicked.Velocity.X, 5);
        Assert.Equal(0f, pushed.Velocity.X);
        Assert.Equal(new Vector2(6f, 0f), pushed.PendingForce);

        // The pending force acts over the whole step, 6 / 2 · 0.1 = 0.3, and is then cleared.
        t.World.Step(0.1f);
        Assert.Equal(2f, kicked.Velocity.X, 5);
        Assert.Equal(6f / 2f * 0.1f, pushed.Velocity.X, 5);
        Assert.Equal(Vector2.Zero, pushed.PendingForce);

        // The force is used up: the next step keeps the velocity.
        t.World.Step(0.1f);
        Assert.Equal(0.3f, pushed.Velocity.X, 5);
    }

    [Fact]
    public void Drag_slows_a_moving_body()
    {
        using var t = TestWorlds.Bare();
        t.World.Physics.Gravity = Vector2.Zero;
        var body = Body();
        body.LinearDrag = 1f;
        body.AngularDrag = 1f;
        body.Velocity = new Vector2(10f, 0f);
        body.AngularVelocity = 100f;

        t.Seconds(1f);

        // Each of the 60 steps divides the velocity by 1 + drag / 60, which leaves about 0.371 of
        // it. The continuous result e⁻¹ = 0.368 would be outside the tolerance.
        var factor = MathF.Pow(1f / (1f + 1f / 60f), 60);
        Assert.Equal(10f * factor, body.Velocity.X, 3);
        Assert.Equal(100f * factor, body.AngularVelocity, 2);
    }

    [Fact]
    public void A_body_under_a_parent_falls_in_world_space()
    {
        using var t = TestWorlds.Bare();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        // The parent's scale of 2 would double the fall if the motion were applied to the local
        // position; in world space it stays at about 4.9.
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var child = new GameObject("child", parent.Transform);
        var body = child.AddComponent<Rigidbody2D>();

        t.Seconds(1f);

        Assert.Equal(10f, child.Transform.Position.X, 4);
        Assert.InRange(-child.Transform.Position.Y, 0.5f * G * 0.98f, 0.5f * G * 1.03f);
        Assert.Equal(-G, body.Velocity.Y, 2);
    }

    [Fact]
    public void Switched_off_bodies_and_bodies_on_inactive_objects_stay_put()
    {
        using var t = TestWorlds.Bare();
        var disabled = Body("disabled");
        disabled.Enabled = false;
        var hidden = Body("hidden");
        hidden.GameObject.SetActive(false);

        t.Seconds(0.5f);
        Assert.Equal(Vector3.Zero, disabled.Transform.Position);
        Assert.Equal(Vector3.Zero, hidden.Transform.Position);
        // A disabled body and one on an inactive object both leave the world's list, so the step
        // does not reach them.
        Assert.Empty(t.World.Physics.Bodies);

        // Activating the object brings its body back into the simulation, and it falls within the
        // next frame.
        hidden.GameObject.SetActive(true);
        t.Frame();
        Assert.True(hidden.Transform.Position.Y < 0f);
    }
}
