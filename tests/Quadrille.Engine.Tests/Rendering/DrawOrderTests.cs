/*
 * Checks which renderers a world's rendering service lists and in what sequence, from first drawn
 * to last. A test opens a bare world, builds sprites or particle effects through the two helpers,
 * and compares the names from the draw-order calls with a written-out list. The helpers take no
 * world, yet what they create turns up in the open harness, so TestWorlds.Bare() has to run before
 * them. Creation order matters too, because it breaks ties between renderers whose sort keys are
 * equal.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Engine.Tests.Rendering;

public sealed class DrawOrderTests
{
    private static readonly Sprite Dot = new("dot");

    private static SpriteRenderer Sprite(string name, int layer = 0, int order = 0, float z = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = Dot;
        r.SortingLayer = layer;
        r.SortingOrder = order;
        return r;
    }

    private static ParticleSystem Effect(string name, int layer = 0, int order = 0, float z = 0f)
    {
        var go = new GameObject(name);
        go.Transform.Position = new Vector3(0f, 0f, z);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.SortingLayer = layer;
        ps.SortingOrder = order;
        // One live particle is what gets the system drawn; with PlayOnAwake off, no later update
        // adds others.
        ps.Emit(1);
        return ps;
    }

    private static string[] Names<T>(IEnumerable<T> renderers) where T : Renderer => renderers.Select(r => r.Name).ToArray();

    [Fact]
    public void Sprites_sort_by_layer_then_order_then_farther_z_then_switch_on_order()
    {
        using var h = TestWorlds.Bare();
        // Layer outranks order: this sprite has order -10 and still comes last, while order 99 on
        // layer -1 comes first.
        Sprite("top layer", layer: 1, order: -10);
        Sprite("high order", order: 5);
        Sprite("near", order: 0, z: -1f);
        Sprite("far", order: 0, z: 2f);
        Sprite("first at zero");
        Sprite("second at zero");
        Sprite("back layer", layer: -1, order: 99);

        Assert.Equal(
            ["back layer", "far", "first at zero", "second at zero", "near", "high order", "top layer"],
            Names(h.World.Rendering.InDrawOrder()));
    }

    [Fact]
    public void Switching_a_sprite_off_and_on_draws_it_last_among_its_equals()
    {
        using var h = TestWorlds.Bare();
        var a = Sprite("a");
        Sprite("b");
        Sprite("c");

        a.Enabled = false;
        Assert.Equal(["b", "c"], Names(h.World.Rendering.InDrawOrder()));
        a.Enabled = true;
        Assert.Equal(["b", "c", "a"], Names(h.World.Rendering.InDrawOrder()));

        // Switching through the object re-enters "a" as well, and as it is already last the order
        // stays the same.
        a.GameObject.SetActive(false);
        a.GameObject.SetActive(true);
        Assert.Equal(["b", "c", "a"], Names(h.World.Rendering.InDrawOrder()));
    }

    [Fact]
    public void Changed_sorting_orders_and_depths_take_effect_on_the_next_call()
    {
        using var h = TestWorlds.Bare();
        var a = Sprite("a");
        var b = Sprite("b");
        Assert.Equal(["a", "b"], Names(h.World.Rendering.InDrawOrder()));

        a.SortingOrder = 1;
        Assert.Equal(["b", "a"], Names(h.World.Rendering.InDrawOrder()));

        a.SortingOrder = 0;
        // The orders are tied again, so switch-on order alone would give a, b; the larger z moves
        // b to the front.
        b.Transform.Position = new Vector3(0f, 0f, 3f);
        Assert.Equal(["b", "a"], Names(h.World.Rendering.InDrawOrder()));
    }

    [Fact]
    public void Invisible_sprites_are_left_out()
    {
        using var h = TestWorlds.Bare();
        Sprite("shown");
        Sprite("no sprite").Sprite = null;
        Sprite("transparent").Color = Color.Clear;
        Sprite("disabled").Enabled = false;
        Sprite("inactive").GameObject.SetActive(false);
        var child = new GameObject("child of hidden", new GameObject("hidden", active: false).Transform);
        child.AddComponent<SpriteRenderer>().Sprite = Dot;

        Assert.Equal(["shown"], Names(h.World.Rendering.InDrawOrder()));
        // The list still holds "shown", "no sprite" and "transparent", which are switched on but
        // filtered out when drawing; the other three are off themselves or through their parent.
        Assert.Equal(3, h.World.Rendering.Sprites.Count);
    }

    [Fact]
    public void Particle_systems_with_live_particles_are_drawn_in_the_same_order_and_interleave_with_sprites()
    {
        using var h = TestWorlds.Bare();
        Sprite("board", order: -1);
        Effect("sparkle", order: 5);
        Sprite("shape", order: 1);
        Effect("dust", order: 0, z: 1f);
        var idle = Effect("idle", order: 3);
        // Without particles "idle" still counts among the four systems but drops out of both
        // drawing lists.
        idle.Clear();
        Effect("overlay", layer: 2);

        var rendering = h.World.Rendering;
        Assert.Equal(4, rendering.ParticleSystems.Count);
        Assert.Equal(["dust", "sparkle", "overlay"], Names(rendering.ParticleSystemsInDrawOrder()));
        // On layer 0 the orders run -1, 0, 1, 5 across both renderer kinds; the overlay's layer 2
        // puts it last.
        Assert.Equal(["board", "dust", "shape", "sparkle", "overlay"], Names(rendering.RenderersInDrawOrder()));

        idle.GameObject.SetActive(false);
        Assert.Equal(3, rendering.ParticleSystems.Count);
    }
}
