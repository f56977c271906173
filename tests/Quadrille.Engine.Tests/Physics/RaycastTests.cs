/*
 * Checks point and ray queries against box colliders in the physics world. Each test makes a bare
 * harness first, places boxes with the Box helper and queries through Physics. A zero direction
 * asks what covers a point, and the answers are ordered by depth and then by how recently a
 * collider was switched on; a real direction travels, and the answers are ordered by distance. The
 * remaining tests cover where transforms, offsets and bodies place a box and which colliders are
 * left out.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Engine.Tests.Physics;

public sealed class RaycastTests
{
    /// <summary>
    /// Position and rotation, in degrees, are local, so they are relative to the parent when one is
    /// given. The default box is 1 × 1 and reaches 0.5 from its centre.
    /// </summary>
    private static BoxCollider2D Box(string name, float x = 0f, float y = 0f, float z = 0f, float width = 1f, float height = 1f,
        float rotation = 0f, Transform? parent = null)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(x, y, z);
        go.Transform.LocalEulerZ = rotation;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        return box;
    }

    private static PhysicsWorld2D Physics(GameHarness h) => h.World.Physics;

    [Fact]
    public void Under_a_point_the_collider_nearest_the_viewer_wins()
    {
        using var h = TestWorlds.Bare();
        // A smaller z is nearer the viewer. The creation order differs from the depth order, so
        // the expected result cannot come from the order of creation.
        var back = Box("back", z: 1f);
        var front = Box("front", z: -2f);
        var middle = Box("middle", z: 0f);

        var hit = Physics(h).Raycast(Vector2.Zero, Vector2.Zero, 25f);

        Assert.Same(front, hit.Collider);
        // Nothing travels in a point query, so the distance is 0 and the hit point is the origin,
        // whatever maximum distance was passed.
        Assert.Equal(0f, hit.Distance);
        Assert.Equal(Vector2.Zero, hit.Point);
        Assert.Same(front, Physics(h).OverlapPoint(Vector2.Zero));
        Assert.Equal([front, middle, back], Physics(h).RaycastAll(Vector2.Zero, Vector2.Zero).Select(x => x.Collider));

        // Lifting a shape towards the viewer (as a picked-up shape is) puts it on top.
        back.Transform.Position = new Vector3(0f, 0f, -5f);
        Assert.Same(back, Physics(h).Raycast(Vector2.Zero, Vector2.Zero).Collider);
    }

    [Fact]
    public void At_equal_depth_the_most_recently_switched_on_collider_wins()
    {
        using var h = TestWorlds.Bare();
        var first = Box("first");
        var second = Box("second");
        Assert.Same(second, Physics(h).OverlapPoint(Vector2.Zero));

        // Both boxes lie at z 0, so only the switching order decides. Switching off and on again
        // makes a collider the latest, whether done on the component or, as below, on its object.
        first.Enabled = false;
        first.Enabled = true;
        Assert.Same(first, Physics(h).OverlapPoint(Vector2.Zero));

        second.GameObject.SetActive(false);
        second.GameObject.SetActive(true);
        Assert.Same(second, Physics(h).OverlapPoint(Vector2.Zero));
        Assert.Equal([second, first], Physics(h).RaycastAll(Vector2.Zero, Vector2.Zero).Select(x => x.Collider));
    }

    [Fact]
    public void Switched_off_colliders_inactive_objects_and_shrunk_boxes_are_not_found()
    {
        using var h = TestWorlds.Bare();
        // The only box that should be found lies farthest from the viewer. The others are at z -1,
        // -2 and -3, so one that was wrongly included would win over it.
        var bottom = Box("bottom", z: 3f);
        var disabled = Box("disabled", z: -1f);
        disabled.Enabled = false;
        var parent = new GameObject("hidden parent");
        Box("under hidden", z: -2f, parent: parent.Transform);
        parent.SetActive(false);
        var shrunk = Box("shrunk", z: -3f);
        // A scale of zero leaves no area to hit, and it cannot be inverted to bring a point into
        // the box's own space.
        shrunk.Transform.LocalScale = Vector3.Zero;

        Assert.Same(bottom, Physics(h).Raycast(Vector2.Zero, Vector2.Zero).Collider);

        bottom.GameObject.SetActive(false);
        var none = Physics(h).Raycast(Vector2.Zero, Vector2.Zero);
        // A miss is still a RaycastHit2D value, one that converts to false and has no collider, so
        // callers can test it directly.
        Assert.False(none);
        Assert.Null(none.Collider);
        Assert.Null(Physics(h).OverlapPoint(Vector2.Zero));
        Assert.Empty(Physics(h).RaycastAll(Vector2.Zero, Vector2.Zero));
    }

    /// <summary>
    /// The last two columns before the result are offsets from the box centre. In the 45° case
    /// (0.45, 0.45) the sum 0.9 exceeds 0.707, so the point is outside, although an unturned box
    /// would contain it.
    /// </summary>
    [Theory]
    // A 1×1 box scaled (4, 0.5) and turned 90°: it spans x ±0.25, y ±2.
    [InlineData(4f, 0.5f, 90f, 0f, 1.9f, true)]
    [InlineData(4f, 0.5f, 90f, 0.2f, -1.9f, true)]
    [InlineData(4f, 0.5f, 90f, 1.9f, 0f, false)]
    [InlineData(4f, 0.5f, 90f, 0.3f, 0f, false)]
    // Turned 45°: a diamond reaching 0.707 along the axes.
    [InlineData(1f, 1f, 45f, 0.7f, 0f, true)]
    [InlineData(1f, 1f, 45f, 0f, -0.7f, true)]
    [InlineData(1f, 1f, 45f, 0.45f, 0.45f, false)]
    // A negative scale mirrors the box but keeps its extent.
    [InlineData(-2f, 1f, 0f, -0.9f, 0f, true)]
    [InlineData(-2f, 1f, 0f, 1.1f, 0f, false)]
    public void Rotated_and_scaled_boxes_are_hit_where_they_are_drawn(float sx, float sy, float rotation, float px, float py, bool expected)
    {
        using var h = TestWorlds.Bare();
        // The box stands away from the origin so that a query ignoring its position would fail.
        var box = Box("box", x: 10f, y: -3f, rotation: rotation);
        box.Transform.LocalScale = new Vector3(sx, sy, 1f);

        var hit = Physics(h).Raycast(new Vector2(10f + px, -3f + py), Vector2.Zero);

        // On a miss the collider is null and the comparison gives false. The world query and the
        // collider's own test must agree.
        Assert.Equal(expected, hit.Collider == box);
        Assert.Equal(expected, box.OverlapPoint(new Vector2(10f + px, -3f + py)));
    }

    [Fact]
    public void The_box_offset_size_and_parent_transform_all_place_the_box()
    {
        using var h = TestWorlds.Bare();
        var parent = new GameObject("parent");
        parent.Transform.Position = new Vector3(5f, 0f, 0f);
        parent.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        parent.Transform.LocalEulerZ = 90f;
        var box = Box("child", width: 0.5f, height: 0.5f, parent: parent.Transform);
        box.Offset = new Vector2(1f, 0f);

        // Local (1, 0) → scaled (2, 0) → turned (0, 2) → moved (5, 2); half-size 0.25 · 2.
        Assert.Equal(5f, box.WorldCenter.X, 4);
        Assert.Equal(2f, box.WorldCenter.Y, 4);
        // With a half-size of 0.5 the box spans x 4.5 to 5.5 and y 1.5 to 2.5. This point is just
        // inside a corner and the next just outside a side; the third is the parent's own
        // position.
        Assert.Same(box, Physics(h).OverlapPoint(new Vector2(5.45f, 2.45f)));
        Assert.Null(Physics(h).OverlapPoint(new Vector2(5.55f, 2f)));
        Assert.Null(Physics(h).OverlapPoint(new Vector2(5f, 0f)));

        // Moving the parent moves the box (the cached placement follows the transform).
        parent.Transform.Position = new Vector3(0f, 0f, 0f);
        // The centre is now 2 above the parent's new place, at (0, 2), and the old place must be
        // empty.
        Assert.Same(box, Physics(h).OverlapPoint(new Vector2(0f, 2f)));
        Assert.Null(Physics(h).OverlapPoint(new Vector2(5f, 2f)));
    }

    [Fact]
    public void A_zero_direction_asks_what_is_under_the_point_while_a_real_ray_travels()
    {
        using var h = TestWorlds.Bare();
        var box = Box("box", x: 5f);

        // The box covers x 4.5 to 5.5. With no direction the ray cannot reach it, even with a
        // maximum distance of 25.
        Assert.False(Physics(h).Raycast(Vector2.Zero, Vector2.Zero, 25f));

        // The direction has length 2, yet the distance is 4.5 and not 2.25: it is measured in
        // world units, not in multiples of the direction.
        var hit = Physics(h).Raycast(Vector2.Zero, new Vector2(2f, 0f), 10f);
        Assert.Same(box, hit.Collider);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(4.5f, hit.Point.X, 4);
        Assert.Equal(0f, hit.Point.Y, 4);
        Assert.Equal(-1f, hit.Normal.X, 4);
        Assert.Equal(0f, hit.Normal.Y, 4);

        // Three misses: a limit of 4 ends short of the face at 4.5, the second ray points away,
        // and the third passes at y 0.6, above the top edge at 0.5.
        Assert.False(Physics(h).Raycast(Vector2.Zero, Vector2.UnitX, 4f));
        Assert.False(Physics(h).Raycast(Vector2.Zero, -Vector2.UnitX, 100f));
        Assert.False(Physics(h).Raycast(new Vector2(0f, 0.6f), Vector2.UnitX, 100f));

        // Starting inside: hit at once, at the origin.
        var inside = Physics(h).Raycast(new Vector2(5.2f, 0.1f), Vector2.UnitY, 10f);
        Assert.Same(box, inside.Collider);
        Assert.Equal(0f, inside.Distance);
        Assert.Equal(new Vector2(5.2f, 0.1f), inside.Point);
    }

    [Fact]
    public void A_real_ray_meets_turned_and_stretched_boxes_on_their_drawn_faces()
    {
        using var h = TestWorlds.Bare();
        // Scaled (4, 0.5) and turned 90°: spans x 4.75..5.25, y −2..2.
        var bar = Box("bar", x: 5f, rotation: 90f);
        bar.Transform.LocalScale = new Vector3(4f, 0.5f, 1f);
        // Turned 45° at (10, 0): its upper-left face is |x − 10| + |y| = 0.707 facing (−1, 1).
        var diamond = Box("diamond", x: 10f, rotation: 45f);

        // At y 1.5 only the upright bar is in the way, as the diamond reaches no higher than
        // 0.707.
        var first = Physics(h).Raycast(new Vector2(0f, 1.5f), Vector2.UnitX);
        Assert.Same(bar, first.Collider);
        Assert.Equal(4.75f, first.Distance, 3);
        Assert.Equal(-1f, first.Normal.X, 3);

        // Starts beyond the bar. At y 0.3 the diamond's face lies at x = 10 − 0.707 + 0.3 = 9.593,
        // and its normal points up and to the left.
        var second = Physics(h).Raycast(new Vector2(7f, 0.3f), Vector2.UnitX);
        Assert.Same(diamond, second.Collider);
        Assert.Equal(10f - MathF.Sqrt(0.5f) + 0.3f, second.Point.X, 3);
        Assert.Equal(-MathF.Sqrt(0.5f), second.Normal.X, 3);
        Assert.Equal(MathF.Sqrt(0.5f), second.Normal.Y, 3);

        var bothWays = Physics(h).RaycastAll(new Vector2(0f, 0.3f), Vector2.UnitX, 20f);
        Assert.Equal([bar, diamond], bothWays.Select(x => x.Collider));
    }

    [Fact]
    public void Along_a_real_ray_the_nearer_collider_wins_over_the_one_on_top()
    {
        using var h = TestWorlds.Bare();
        // The nearer box along the ray has the larger z, so ordering by depth would pick the wrong
        // one.
        var near = Box("near", x: 3f, z: 5f);
        var top = Box("top", x: 6f, z: -5f);

        Assert.Same(near, Physics(h).Raycast(Vector2.Zero, Vector2.UnitX).Collider);

        var results = new List<RaycastHit2D>();
        // This overload fills the caller's list and returns the number of hits. The distances run
        // to the near faces: 3 − 0.5 and 6 − 0.5.
        Assert.Equal(2, Physics(h).RaycastAll(Vector2.Zero, Vector2.UnitX, 100f, results));
        Assert.Equal([near, top], results.Select(x => x.Collider));
        Assert.Equal([2.5f, 5.5f], results.Select(x => MathF.Round(x.Distance, 3)));
    }

    [Fact]
    public void Triggers_are_found_unless_queries_skip_them()
    {
        using var h = TestWorlds.Bare();
        var solid = Box("solid", z: 1f);
        var trigger = Box("trigger", z: -1f);
        trigger.IsTrigger = true;

        // The trigger lies in front and wins by default. The switch belongs to the physics world
        // and applies to the next query, with no change to the collider.
        Assert.Same(trigger, Physics(h).OverlapPoint(Vector2.Zero));
        Physics(h).QueriesHitTriggers = false;
        Assert.Same(solid, Physics(h).OverlapPoint(Vector2.Zero));
    }

    [Fact]
    public void A_hit_names_the_body_the_collider_belongs_to()
    {
        using var h = TestWorlds.Bare();
        var shape = new GameObject("shape");
        var body = shape.AddComponent<Rigidbody2D>();
        body.BodyType = RigidbodyType2D.Static;
        // The collider sits on a child of the object with the body. The hit names the child as its
        // GameObject but the parent's body as its Rigidbody; a collider with no body, such as
        // loose, gives null.
        var piece = Box("piece", parent: shape.Transform);
        var loose = Box("loose", x: 3f);

        var hit = Physics(h).Raycast(Vector2.Zero, Vector2.Zero);
        Assert.Same(piece, hit.Collider);
        Assert.Same(piece.GameObject, hit.GameObject);
        Assert.Same(body, hit.Rigidbody);
        Assert.Null(Physics(h).Raycast(new Vector2(3f, 0f), Vector2.Zero).Rigidbody);
        // A direction along z has no x or y part, so in the plane this is a point query at (3, 0).
        Assert.Same(loose, Physics(h).Raycast(new Vector3(3f, 0f, 0f), Vector3.UnitZ, 25f).Collider);
    }

    [Fact]
    public void A_falling_body_is_found_where_it_has_fallen_to()
    {
        using var h = TestWorlds.Bare();
        var box = Box("segment", y: 0f);
        box.GameObject.AddComponent<Rigidbody2D>();

        h.Seconds(1f);

        // After one second the body has fallen about 4.9, far more than the box's half-height of
        // 0.5, so the start point is free and the collider must be found at the body's new
        // position.
        Assert.Null(Physics(h).OverlapPoint(Vector2.Zero));
        Assert.Same(box, Physics(h).OverlapPoint(new Vector2(0f, box.Transform.Position.Y)));
    }
}
