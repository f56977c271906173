using System.Numerics;
using System.Runtime.InteropServices;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Physics;

/// <summary>
/// The 2D physics of the world: bodies under gravity and forces, box colliders and point and ray queries.
/// Bodies do not collide with one another; queries see every switched-on collider on an active object.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly World _world;
    private readonly List<Rigidbody2D> _bodies = [];
    private readonly List<Collider2D> _colliders = [];
    private readonly List<RaycastHit2D> _scratch = [];
    private long _enableSequence;

    internal PhysicsWorld2D(World world) => _world = world;

    public Vector2 Gravity { get; set; } = new(0f, -9.81f);

    /// <summary>Whether ray casts and overlap queries find trigger colliders.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>The longest sub-step a frame is cut into; a long frame takes several so a hitch does not overshoot.</summary>
    public float SubStepSeconds { get; set; } = 0.02f;

    /// <summary>At most this many sub-steps per frame; beyond it the sub-steps get longer.</summary>
    public int MaxSubSteps { get; set; } = 50;

    /// <summary>Switched-on bodies on active objects, in the order they were switched on.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => _bodies;

    /// <summary>Switched-on colliders on active objects, in the order they were switched on.</summary>
    public IReadOnlyList<Collider2D> Colliders => _colliders;

    internal void Add(Rigidbody2D body) => _bodies.Add(body);
    internal void Remove(Rigidbody2D body) => _bodies.Remove(body);

    internal void Add(Collider2D collider)
    {
        collider.EnableSequence = ++_enableSequence;
        _colliders.Add(collider);
    }

    internal void Remove(Collider2D collider) => _colliders.Remove(collider);

    internal void Step(float deltaTime)
    {
        if (deltaTime <= 0f || _bodies.Count == 0) return;
        var subSteps = SubStepSeconds > 0f ? (int)MathF.Ceiling(deltaTime / SubStepSeconds - 1e-4f) : 1;
        subSteps = Math.Clamp(subSteps, 1, Math.Max(1, MaxSubSteps));
        var gravity = Gravity;
        // Integration calls no game code, so the list cannot change under the loop.
        foreach (var body in _bodies) body.Integrate(deltaTime, subSteps, gravity);
    }

    /// <summary>The topmost collider at a point (smallest z, then the most recently switched on), or none.</summary>
    public Collider2D? OverlapPoint(Vector2 point) => Raycast(point, Vector2.Zero, 0f).Collider;

    /// <summary>Every collider at a point, topmost first. Returns how many were added to <paramref name="results"/>.</summary>
    public int OverlapPointAll(Vector2 point, List<Collider2D> results)
    {
        _scratch.Clear();
        Collect(point, Vector2.Zero, 0f, _scratch);
        foreach (var hit in _scratch) results.Add(hit.Collider!);
        var count = _scratch.Count;
        _scratch.Clear();
        return count;
    }

    /// <summary>
    /// The first collider along a ray. A zero <paramref name="direction"/> asks what lies under the origin. Nearer hits
    /// win; among equally near ones (every collider under a point is at distance 0) the topmost wins: the smallest
    /// world z, as the camera looks along +z, and then the most recently switched on.
    /// </summary>
    public RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        var best = default(RaycastHit2D);
        var bestZ = 0f;
        var bestSequence = 0L;
        Normalize(ref direction, ref distance);
        foreach (var collider in _colliders)
        {
            if (!TryHit(collider, origin, direction, distance, out var hit)) continue;
            var z = collider.Transform.Position.Z;
            if (best.Collider is null || IsBefore(hit.Distance, z, collider.EnableSequence, best.Distance, bestZ, bestSequence))
            {
                best = hit;
                bestZ = z;
                bestSequence = collider.EnableSequence;
            }
        }
        return best;
    }

    /// <inheritdoc cref="Raycast"/>
    public RaycastHit2D Raycast(Vector3 origin, Vector3 direction, float distance = float.PositiveInfinity)
        => Raycast(origin.ToVector2(), direction.ToVector2(), distance);

    /// <summary>Every collider along a ray, in the order <see cref="Raycast(Vector2, Vector2, float)"/> ranks them.</summary>
    public RaycastHit2D[] RaycastAll(Vector2 origin, Vector2 direction, float distance = float.PositiveInfinity)
    {
        _scratch.Clear();
        Collect(origin, direction, distance, _scratch);
        var result = _scratch.ToArray();
        _scratch.Clear();
        return result;
    }

    /// <summary>As <see cref="RaycastAll(Vector2, Vector2, float)"/>, adding to a list the caller keeps; returns the count added.</summary>
    public int RaycastAll(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results)
    {
        var start = results.Count;
        Collect(origin, direction, distance, results);
        return results.Count - start;
    }

    private void Collect(Vector2 origin, Vector2 direction, float distance, List<RaycastHit2D> results)
    {
        var start = results.Count;
        Normalize(ref direction, ref distance);
        foreach (var collider in _colliders)
            if (TryHit(collider, origin, direction, distance, out var hit)) results.Add(hit);
        CollectionsMarshal.AsSpan(results)[start..].Sort(HitOrder);
    }

    private bool TryHit(Collider2D collider, Vector2 origin, Vector2 direction, float distance, out RaycastHit2D hit)
    {
        hit = default;
        if (collider.IsTrigger && !QueriesHitTriggers) return false;
        if (direction == Vector2.Zero)
        {
            if (!collider.OverlapPoint(origin)) return false;
            hit = new RaycastHit2D(collider, origin, Vector2.Zero, 0f);
            return true;
        }
        if (!collider.IntersectRay(origin, direction, distance, out var d, out var normal)) return false;
        hit = new RaycastHit2D(collider, origin + direction * d, normal, d);
        return true;
    }

    private static void Normalize(ref Vector2 direction, ref float distance)
    {
        if (float.IsNaN(distance) || distance < 0f) distance = 0f;
        var length = direction.Length();
        direction = length > 1e-6f && float.IsFinite(length) ? direction / length : Vector2.Zero;
    }

    private static bool IsBefore(float distance, float z, long sequence, float otherDistance, float otherZ, long otherSequence)
    {
        if (distance != otherDistance) return distance < otherDistance;
        if (z != otherZ) return z < otherZ;
        return sequence > otherSequence;
    }

    private static readonly Comparison<RaycastHit2D> HitOrder = static (a, b) =>
    {
        if (ReferenceEquals(a.Collider, b.Collider)) return 0;
        var ca = a.Collider!;
        var cb = b.Collider!;
        return IsBefore(a.Distance, ca.Transform.Position.Z, ca.EnableSequence, b.Distance, cb.Transform.Position.Z, cb.EnableSequence) ? -1 : 1;
    };
}
