/*
 * Exercises the particle system from outside: playing, stopping and pausing, emission counts,
 * particle motion and look, and the clocks that drive it. A test opens a bare world, configures an
 * effect, usually through the Burst helper, starts it, and then advances time with Frame, Seconds
 * or World.Step before reading Particles and the state flags. Settings are made before Play
 * because a burst at time zero is emitted inside that call. Expected counts follow from rate,
 * duration and lifetime, so changing the helper's defaults shifts the numbers in many tests.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Engine.Tests.Rendering;

public sealed class ParticleSystemTests
{
    /// <summary>A one-shot burst effect like the placement sparkle: no steady rate, does not play until asked.</summary>
    private static ParticleSystem Burst(int count = 12, float lifetime = 0.5f, string name = "effect")
    {
        var ps = new GameObject(name).AddComponent<ParticleSystem>();
        // Left on, the next update would play the effect by itself and disturb the play counts.
        ps.PlayOnAwake = false;
        ps.Looping = false;
        // Emission runs for one second, which is why tests step 1.1 s to get past the end of a
        // cycle.
        ps.Duration = 1f;
        ps.RateOverTime = 0f;
        ps.StartLifetime = lifetime;
        // The burst sits at 0 s of the cycle, so it falls due the moment Play is called.
        ps.Bursts.Add(new ParticleBurst(0f, count));
        return ps;
    }

    [Fact]
    public void Play_emits_the_burst_at_once_in_the_start_colour()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst();
        var tint = new Color(0.2f, 0.4f, 0.6f, 0.5f);
        ps.StartColor = tint;
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsPlaying);

        // No frame runs between Play and the checks, so the particles must come from the call
        // itself and still have age 0.
        ps.Play();

        Assert.True(ps.IsPlaying);
        Assert.Equal(1, ps.PlayCount);
        Assert.Equal(12, ps.ParticleCount);
        foreach (var p in ps.Particles)
        {
            Assert.Equal(tint, p.Color);
            Assert.Equal(0f, p.Age);
            Assert.Equal(0.5f, p.Lifetime);
        }
    }

    [Fact]
    public void A_second_start_colour_mixes_each_particle_between_the_two()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 50);
        ps.StartColor = Color.Red;
        ps.StartColor2 = Color.Blue;

        ps.Play();

        foreach (var p in ps.Particles)
        {
            // Mixing red and blue by t gives R = 1 - t and B = t, so the sum stays 1; t = 0.25
            // gives 0.75 and 0.25.
            Assert.Equal(1f, p.Color.R + p.Color.B, 4);
            Assert.Equal(0f, p.Color.G);
        }
        var reds = ps.Particles.ToArray().Select(p => p.Color.R).ToList();
        // One mix shared by the whole burst would pass the loop above but give a spread of 0 here.
        Assert.True(reds.Max() - reds.Min() > 0.5f, "colours should spread between the two");
    }

    [Fact]
    public void PlayCount_counts_every_play_but_a_running_emission_is_not_restarted()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 5);
        ps.Play();
        h.Frame();
        // One frame into a one-second cycle, this call raises PlayCount but must not fire the
        // burst again, which would give 10 particles.
        ps.Play();

        Assert.Equal(2, ps.PlayCount);
        Assert.Equal(5, ps.ParticleCount);

        // Play on a switched-off object does nothing.
        var hidden = new GameObject("hidden", active: false).AddComponent<ParticleSystem>();
        hidden.Play();
        Assert.Equal(0, hidden.PlayCount);
        Assert.False(hidden.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_plays_at_the_next_update_unless_the_effect_was_played_first()
    {
        using var h = TestWorlds.Bare();
        // Settings made right after adding apply to the awake play.
        var onAwake = new GameObject("on awake").AddComponent<ParticleSystem>();
        onAwake.RateOverTime = 0f;
        onAwake.Bursts.Add(new ParticleBurst(0f, 3));
        Assert.Equal(0, onAwake.PlayCount);
        // The awake play waits for this update, which is what lets the rate and burst set after
        // AddComponent take effect.
        h.Frame();
        Assert.Equal(1, onAwake.PlayCount);
        Assert.Equal(3, onAwake.ParticleCount);

        // A pooled effect: switched on, then played at once by its user, plays once.
        var pooled = new GameObject("pooled", active: false).AddComponent<ParticleSystem>();
        pooled.RateOverTime = 0f;
        pooled.Bursts.Add(new ParticleBurst(0f, 4));
        pooled.GameObject.SetActive(true);
        // Switching on has already made an awake play due; this explicit play has to cancel it, or
        // the frame below would raise PlayCount to 2.
        pooled.Play();
        h.Frame();
        Assert.Equal(1, pooled.PlayCount);
        Assert.Equal(4, pooled.ParticleCount);

        var quiet = new GameObject("quiet").AddComponent<ParticleSystem>();
        quiet.PlayOnAwake = false;
        h.Frame();
        Assert.Equal(0, quiet.PlayCount);
        Assert.False(quiet.IsAlive);
    }

    [Fact]
    public void An_effect_played_while_its_scene_is_built_plays_once()
    {
        // Filled in by the scene builder, which runs inside LoadScene; reading it earlier would
        // find null.
        ParticleSystem? ps = null;
        using var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ =>
        {
            ps = new GameObject("built").AddComponent<ParticleSystem>();
            ps.RateOverTime = 0f;
            ps.Bursts.Add(new ParticleBurst(0f, 2));
            ps.Play();
        }));
        h.LoadScene("S");
        // Three updates give a leftover awake play the chance to show up as a second count.
        h.Frame(3);

        Assert.Equal(1, ps!.PlayCount);
        Assert.Equal(2, ps.ParticleCount);
        Assert.True(ps.IsPlaying);
    }

    [Fact]
    public void Play_after_a_finished_cycle_emits_again()
    {
        using var h = TestWorlds.Bare();
        // Five seconds of life keep the first burst around after the one-second cycle ends, so the
        // second play brings the count to 5 + 5 = 10.
        var ps = Burst(count: 5, lifetime: 5f);
        ps.Play();
        h.Seconds(1.1f);
        Assert.False(ps.IsEmitting);

        ps.Play();

        Assert.Equal(10, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void Restart_plays_the_burst_again_even_while_emitting()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 5);
        ps.Play();
        h.Frame();

        // Unlike Play, this drops the live particles and starts the cycle over, hence 5 fresh ones
        // at age 0 and not 10.
        ps.Restart();

        Assert.Equal(5, ps.ParticleCount);
        Assert.Equal(2, ps.PlayCount);
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void A_non_looping_system_stops_after_its_duration_and_last_lifetime_and_switches_itself_off()
    {
        using var h = TestWorlds.Bare();
        // The empty burst leaves emission to the rate: 20 a second for 1 s, with each particle
        // living 0.5 s.
        var ps = Burst(count: 0, lifetime: 0.5f);
        ps.RateOverTime = 20f;
        ps.StopAction = ParticleSystemStopAction.Disable;
        var stopped = 0;
        ps.Stopped += _ => stopped++;
        ps.Play();

        h.Seconds(0.9f);
        Assert.True(ps.IsEmitting);
        // Once births and deaths balance, about 20 × 0.5 = 10 are alive; the range allows for
        // frame rounding.
        Assert.InRange(ps.ParticleCount, 8, 11);

        // At 1.1 s the emission is over, but IsPlaying holds until the last particle, born near 1
        // s, dies near 1.5 s.
        h.Seconds(0.2f);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsPlaying);
        Assert.True(ps.ParticleCount > 0);

        h.Seconds(0.3f); // 1.4 s: the last particles are still alive
        Assert.True(ps.GameObject.ActiveSelf);
        Assert.True(ps.IsAlive);
        Assert.Equal(0, stopped);

        h.Seconds(0.2f); // 1.6 s: past duration + lifetime
        Assert.False(ps.GameObject.ActiveSelf);
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsAlive);
        Assert.Equal(1, stopped);
    }

    [Theory]
    [InlineData(ParticleSystemStopAction.None)]
    [InlineData(ParticleSystemStopAction.Disable)]
    [InlineData(ParticleSystemStopAction.Destroy)]
    [InlineData(ParticleSystemStopAction.Callback)]
    public void The_stop_action_runs_once_the_played_system_comes_to_rest(ParticleSystemStopAction action)
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 3, lifetime: 0.2f);
        ps.StopAction = action;
        var stopped = new List<ParticleSystem>();
        ps.Stopped += stopped.Add;
        ps.Play();

        // The particles die at 0.2 s, but the system rests only when its one-second duration is
        // over as well, so the wait goes past 1 s.
        h.Seconds(1.1f);

        // The Stopped event fires whichever action is set; the action decides just what becomes of
        // the object.
        Assert.Equal([ps], stopped);
        Assert.Equal(action == ParticleSystemStopAction.Destroy, ps.GameObject.IsDestroyed);
        Assert.Equal(action is ParticleSystemStopAction.None or ParticleSystemStopAction.Callback, ps.GameObject.ActiveInHierarchy);
        // More time at rest must not raise the event a second time.
        h.Seconds(0.5f);
        Assert.Single(stopped);
    }

    [Fact]
    public void Stop_ends_emission_and_lets_the_particles_play_out_unless_cleared()
    {
        using var h = TestWorlds.Bare();
        // PlayOnAwake is left at its default here, so the effect starts at the first update
        // without a call to Play.
        var ps = new GameObject("steady").AddComponent<ParticleSystem>();
        ps.RateOverTime = 60f;
        ps.StartLifetime = 1f;
        ps.StopAction = ParticleSystemStopAction.Disable;
        h.Seconds(0.5f);
        var before = ps.ParticleCount;
        // Half a second at 60 a second gives about 30, and with a lifetime of 1 s none has died
        // yet.
        Assert.InRange(before, 28, 31);

        // An explicit stop ends IsPlaying at once, unlike a cycle that runs out by itself; IsAlive
        // stays true while particles remain.
        ps.Stop();
        Assert.False(ps.IsPlaying);
        Assert.False(ps.IsEmitting);
        Assert.True(ps.IsAlive);
        h.Seconds(0.25f);
        Assert.InRange(ps.ParticleCount, 1, before);
        Assert.True(ps.GameObject.ActiveSelf);
        // Together with the 0.25 s above this makes 1.05 s, longer than the one-second lifetime,
        // so the last particle is gone and the Disable action has run.
        h.Seconds(0.8f);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.GameObject.ActiveSelf);

        ps.GameObject.SetActive(true); // plays on awake again
        h.Seconds(0.2f);
        Assert.True(ps.ParticleCount > 0);
        // Clearing empties the system inside the call, but the stop action waits for the next
        // update, hence the frame before the last check.
        ps.Stop(clear: true);
        Assert.Equal(0, ps.ParticleCount);
        h.Frame();
        Assert.False(ps.GameObject.ActiveSelf);
    }

    [Fact]
    public void Particles_die_after_their_own_lifetime()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 40);
        ps.StartLifetime = new MinMaxFloat(0.2f, 0.8f);
        ps.Play();
        var lifetimes = ps.Particles.ToArray().Select(p => p.Lifetime).ToList();
        Assert.All(lifetimes, l => Assert.InRange(l, 0.2f, 0.8f));
        // Guards against one random lifetime being shared by the burst.
        Assert.True(lifetimes.Distinct().Count() > 10);

        var age = 0f;
        // 54 frames of 1/60 s make 0.9 s, past the longest possible lifetime of 0.8 s, so the
        // count must end at 0.
        for (var frame = 0; frame < 54; frame++)
        {
            h.Frame();
            age += 1f / 60f;
            // Every particle shares one birth, so exactly those with a longer lifetime remain.
            var alive = lifetimes.Count(l => l > age + 1e-4f);
            // A lifetime within 0.0001 s of the summed age may fall on either side through float
            // rounding, so such particles may be counted or not.
            var borderline = lifetimes.Count(l => MathF.Abs(l - age) <= 1e-4f);
            Assert.InRange(ps.ParticleCount, alive, alive + borderline);
            foreach (var p in ps.Particles) Assert.True(p.Age < p.Lifetime);
        }
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Bursts_repeat_every_cycle_of_a_looping_system()
    {
        using var h = TestWorlds.Bare();
        // A lifetime of 10 s means nothing dies during the test, so the live count equals the
        // total emitted.
        var ps = Burst(count: 3, lifetime: 10f);
        ps.Looping = true;
        ps.Bursts.Add(new ParticleBurst(0.5f, 1));
        ps.Play();

        h.Seconds(2.25f); // cycles start at 0, 1 and 2; the 0.5 s bursts came at 0.5 and 1.5

        // Three cycle starts of 3 particles plus two single bursts make 11; the third half-second
        // burst, due at 2.5 s, has not come yet.
        Assert.Equal(3 * 3 + 2, ps.ParticleCount);
        Assert.True(ps.IsEmitting);
    }

    [Fact]
    public void The_rate_emits_that_many_particles_a_second()
    {
        using var h = TestWorlds.Bare();
        var ps = new GameObject("rate").AddComponent<ParticleSystem>();
        ps.RateOverTime = 30f;
        ps.StartLifetime = 5f;

        h.Seconds(2f);

        // 30 a second over 2 s is 60, and rounding may leave the last one due a moment later; the
        // 5 s lifetime keeps deaths out of the count.
        Assert.InRange(ps.ParticleCount, 59, 60);
    }

    [Fact]
    public void MaxParticles_caps_the_live_count()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 500, lifetime: 5f);
        ps.MaxParticles = 64;
        ps.Play();
        // The burst of 500 has already filled the 64 places, so a direct Emit must respect the cap
        // too and add nothing.
        ps.Emit(10);
        Assert.Equal(64, ps.ParticleCount);
    }

    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        // Builds a fresh world for each run, so the seed is the one input that differs. Ranges for
        // lifetime, speed, size and rotation, a second colour and a circle shape bring many random
        // draws into the comparison.
        static Particle[] Run(int seed)
        {
            using var h = TestWorlds.Bare(seed: seed);
            var ps = new GameObject("fx").AddComponent<ParticleSystem>();
            ps.Shape = ParticleSystemShapeType.Circle;
            ps.StartLifetime = new MinMaxFloat(0.5f, 2f);
            ps.StartSpeed = new MinMaxFloat(1f, 3f);
            ps.StartSize = new MinMaxFloat(0.1f, 0.3f);
            ps.StartRotation = new MinMaxFloat(0f, 360f);
            ps.StartColor2 = Color.Black;
            ps.GravityModifier = 0.5f;
            ps.RateOverTime = 40f;
            ps.Bursts.Add(new ParticleBurst(0.25f, 10));
            h.Seconds(1f);
            // Copies the particles out before the harness is disposed on return.
            return ps.Particles.ToArray();
        }

        var a = Run(42);
        var b = Run(42);
        var c = Run(43);

        Assert.NotEmpty(a);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Fact]
    public void Over_lifetime_multipliers_fade_and_grow_the_particles()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 1, lifetime: 1f);
        ps.StartColor = new Color(1f, 0.5f, 0.5f, 0.8f);
        ps.StartSize = 2f;
        ps.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        ps.SizeOverLifetimeStart = 0.5f;
        ps.SizeOverLifetimeEnd = 1.5f;
        ps.Play();
        // Size at birth is the start size times the starting multiplier: 2 × 0.5 = 1.
        Assert.Equal(1f, ps.Particles[0].Size, 4);

        h.World.Step(0.25f);
        h.World.Step(0.25f);

        var p = ps.Particles[0];
        Assert.Equal(0.5f, p.Age, 4);
        // Halfway through life the alpha multiplier has gone from 1 to 0.5, giving 0.8 × 0.5 =
        // 0.4; green is multiplied by 1 throughout and stays 0.5.
        Assert.Equal(0.4f, p.Color.A, 3);
        Assert.Equal(0.5f, p.Color.G, 4);
        // The size multiplier is midway between 0.5 and 1.5, so 2 × 1 = 2.
        Assert.Equal(2f, p.Size, 3);
        // The birth colour is kept apart from the current one, so fading does not compound from
        // step to step.
        Assert.Equal(0.8f, p.StartColor.A);
    }

    [Fact]
    public void Gravity_modifier_pulls_particles_with_the_physics_gravity()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 1, lifetime: 5f);
        ps.StartSpeed = 0f;
        ps.GravityModifier = 2f;
        ps.Play();

        h.Seconds(1f);

        // From rest, one second at twice 9.81 gives a speed of 19.62 downwards.
        Assert.Equal(-2f * 9.81f, ps.Particles[0].Velocity.Y, 2);
        // The exact fall would be half of 19.62, or 9.81; the looser bound leaves room for
        // stepwise integration.
        Assert.True(ps.Particles[0].Position.Y < -9f);
    }

    [Theory]
    [InlineData(ParticleSystemSimulationSpace.Local)]
    [InlineData(ParticleSystemSimulationSpace.World)]
    public void Local_particles_follow_the_emitter_and_world_particles_stay_behind(ParticleSystemSimulationSpace space)
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 1, lifetime: 5f);
        ps.SimulationSpace = space;
        ps.StartSpeed = 0f;
        // A point shape with zero speed puts the particle exactly on the emitter, so any later
        // difference comes from moving the emitter.
        ps.Shape = ParticleSystemShapeType.Point;
        ps.Transform.Position = new Vector3(2f, 3f, 1f);
        ps.Play();
        Assert.Equal(new Vector3(2f, 3f, 1f), ps.WorldPosition(ps.Particles[0]));

        ps.Transform.Position = new Vector3(-4f, 0f, 1f);
        h.Frame();

        // WorldPosition applies the emitter's present transform to local particles, while
        // world-space ones keep the place where they were born.
        var expected = space == ParticleSystemSimulationSpace.Local ? new Vector3(-4f, 0f, 1f) : new Vector3(2f, 3f, 1f);
        Assert.Equal(expected, ps.WorldPosition(ps.Particles[0]));
    }

    [Fact]
    public void Scaling_the_emitter_scales_its_particles()
    {
        using var h = TestWorlds.Bare();
        var local = Burst(count: 1, lifetime: 5f, name: "local");
        local.StartSize = 2f;
        local.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);
        var world = Burst(count: 1, lifetime: 5f, name: "world");
        world.SimulationSpace = ParticleSystemSimulationSpace.World;
        world.StartSize = 2f;
        world.Transform.LocalScale = new Vector3(0.2f, 0.2f, 1f);

        local.Play();
        world.Play();

        Assert.Equal(0.4f, local.WorldSize(local.Particles[0]), 4);
        // World-space particles ignore the emitter's later moves but still take its scale: 2 × 0.2
        // = 0.4, the same as local ones.
        Assert.Equal(0.4f, world.WorldSize(world.Particles[0]), 4);
    }

    [Theory]
    [InlineData(ParticleSystemShapeType.Point)]
    [InlineData(ParticleSystemShapeType.Circle)]
    [InlineData(ParticleSystemShapeType.Cone)]
    [InlineData(ParticleSystemShapeType.Box)]
    [InlineData(ParticleSystemShapeType.Edge)]
    public void Each_shape_places_and_aims_its_particles(ParticleSystemShapeType shape)
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 200, lifetime: 5f);
        ps.Shape = shape;
        // At speed 1 the velocity is itself the unit aiming direction, which the length check in
        // the loop confirms.
        ps.StartSpeed = 1f;
        ps.ShapeRadius = 2f;
        ps.ShapeAngle = 30f;
        ps.ShapeBoxSize = new Vector2(4f, 1f);
        ps.ShapeLength = 3f;
        ps.Play();

        var xs = new List<float>();
        var angles = new List<float>();
        foreach (var p in ps.Particles)
        {
            var pos = new Vector2(p.Position.X, p.Position.Y);
            var dir = new Vector2(p.Velocity.X, p.Velocity.Y);
            Assert.Equal(1f, dir.Length(), 4);
            xs.Add(pos.X);
            angles.Add(MathF.Atan2(dir.Y, dir.X));
            switch (shape)
            {
                case ParticleSystemShapeType.Point:
                    Assert.Equal(Vector2.Zero, pos);
                    break;
                case ParticleSystemShapeType.Circle:
                    Assert.True(pos.Length() <= 2f + 1e-4f);
                    // Two unit vectors have a dot product of 1 just when they point the same way,
                    // here away from the centre.
                    Assert.Equal(1f, Vector2.Dot(Vector2.Normalize(pos), dir), 3); // outward
                    break;
                case ParticleSystemShapeType.Cone:
                    Assert.Equal(0f, pos.Y);
                    Assert.InRange(pos.X, -2f, 2f);
                    // X comes first in this Atan2, so the angle is measured from straight up and
                    // is positive towards the right.
                    var lean = MathF.Atan2(dir.X, dir.Y) * MathUtil.Rad2Deg;
                    // The lean grows with distance from the middle: at x = 1 on a radius of 2 it
                    // is 30 × 1 / 2 = 15 degrees.
                    Assert.Equal(30f * pos.X / 2f, lean, 2); // leaning outward with the base position
                    break;
                case ParticleSystemShapeType.Box:
                    // The box is centred on the emitter, so a size of 4 by 1 reaches 2 and 0.5
                    // either way; the edge of length 3 likewise reaches 1.5.
                    Assert.InRange(pos.X, -2f, 2f);
                    Assert.InRange(pos.Y, -0.5f, 0.5f);
                    Assert.Equal(Vector2.UnitY, dir);
                    break;
                case ParticleSystemShapeType.Edge:
                    Assert.InRange(pos.X, -1.5f, 1.5f);
                    Assert.Equal(0f, pos.Y);
                    Assert.Equal(Vector2.UnitY, dir);
                    break;
            }
        }
        // Points share one position, so their spread shows in the angles, where a full turn is
        // about 6.28 radians.
        if (shape == ParticleSystemShapeType.Point) Assert.True(angles.Max() - angles.Min() > 5f, "a point emits all round");
        else Assert.True(xs.Max() - xs.Min() > 1f, "particles should spread over the shape");
    }

    [Fact]
    public void A_world_space_emitter_aims_with_its_rotation()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 1, lifetime: 5f);
        ps.SimulationSpace = ParticleSystemSimulationSpace.World;
        ps.Shape = ParticleSystemShapeType.Cone;
        // Zero radius and angle narrow the cone to a single ray straight up, leaving rotation as
        // the sole influence on direction.
        ps.ShapeRadius = 0f;
        ps.ShapeAngle = 0f;
        ps.StartSpeed = 2f;
        ps.Transform.LocalEulerZ = 90f;
        ps.Play();

        var v = ps.Particles[0].Velocity;
        // A quarter turn counter-clockwise carries up onto negative X, so speed 2 becomes (-2, 0).
        Assert.Equal(-2f, v.X, 4);
        Assert.Equal(0f, v.Y, 4);
    }

    [Fact]
    public void Pause_freezes_the_particles_and_Play_resumes_them()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 4, lifetime: 1f);
        ps.Play();
        h.Seconds(0.25f);
        var age = ps.Particles[0].Age;

        ps.Pause();
        Assert.True(ps.IsPaused);
        Assert.False(ps.IsPlaying);
        // Two seconds exceed the one-second lifetime, so particles that kept ageing would be gone
        // by now.
        h.Seconds(2f);
        Assert.Equal(age, ps.Particles[0].Age);
        Assert.Equal(4, ps.ParticleCount);

        ps.Play();
        Assert.True(ps.IsPlaying);
        Assert.Equal(4, ps.ParticleCount); // resumed, not restarted
        // Ageing goes on from 0.25 s, so another second takes the particles past their lifetime.
        h.Seconds(1f);
        Assert.Equal(0, ps.ParticleCount);
    }

    [Fact]
    public void Switching_an_effect_off_clears_it_so_it_starts_afresh()
    {
        using var h = TestWorlds.Bare();
        var ps = new GameObject("pooled").AddComponent<ParticleSystem>();
        ps.RateOverTime = 0f;
        ps.StartLifetime = 5f;
        ps.Bursts.Add(new ParticleBurst(0f, 6));
        // Plays at once and before the first update, so the burst is there without a frame.
        ps.Restart();
        Assert.Equal(6, ps.ParticleCount);
        h.Seconds(0.5f);

        ps.GameObject.SetActive(false);
        Assert.Equal(0, ps.ParticleCount);
        Assert.False(ps.IsAlive);

        ps.GameObject.SetActive(true);
        h.Frame();
        Assert.Equal(6, ps.ParticleCount);
        // Age 0 after a whole frame shows that the awake play's particles are not aged in the
        // update that emits them.
        Assert.All(ps.Particles.ToArray(), p => Assert.Equal(0f, p.Age));
    }

    [Fact]
    public void The_start_delay_holds_the_first_burst_back()
    {
        using var h = TestWorlds.Bare();
        var ps = Burst(count: 5);
        ps.StartDelay = 0.5f;
        ps.Play();
        Assert.Equal(0, ps.ParticleCount);
        h.Seconds(0.4f);
        Assert.Equal(0, ps.ParticleCount);
        // At 0.6 s the delay of 0.5 s is over, and the new particles are about 0.1 s old, well
        // inside their half-second life.
        h.Seconds(0.2f);
        Assert.Equal(5, ps.ParticleCount);
    }

    [Fact]
    public void The_unscaled_clock_keeps_an_effect_running_while_the_game_is_paused()
    {
        using var h = TestWorlds.Bare();
        var scaled = Burst(count: 1, lifetime: 5f, name: "scaled");
        var unscaled = Burst(count: 1, lifetime: 5f, name: "unscaled");
        unscaled.UseUnscaledTime = true;
        scaled.Play();
        unscaled.Play();
        // Set after both plays, so the two effects start alike and differ just in the clock they
        // read.
        h.World.Clock.TimeScale = 0f;

        h.Seconds(0.5f);

        Assert.Equal(0f, scaled.Particles[0].Age);
        Assert.Equal(0.5f, unscaled.Particles[0].Age, 3);
    }
}
