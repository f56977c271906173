using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Physics;

/// <summary>
/// A shape the world's queries can find. Only switched-on colliders on active objects take part; each switch-on
/// takes a fresh sequence number so that, among equally near colliders, the most recently switched on wins.
/// </summary>
public abstract class Collider2D : Component
{
    private protected Collider2D()
    {
    }

    /// <summary>The shape's centre relative to the object, in its local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Triggers are found by queries unless <see cref="PhysicsWorld2D.QueriesHitTriggers"/> is off.</summary>
    public bool IsTrigger { get; set; }

    /// <summary>The body on this object or the nearest one above it.</summary>
    public Rigidbody2D? AttachedRigidbody => GameObject.GetComponentInParent<Rigidbody2D>();

    internal long EnableSequence { get; set; }

    /// <summary>The shape's centre in world space.</summary>
    public abstract Vector2 WorldCenter { get; }

    public abstract bool OverlapPoint(Vector2 point);

    /// <summary>
    /// Where a ray from <paramref name="origin"/> along the unit <paramref name="direction"/> first meets the shape,
    /// within <paramref name="maxDistance"/>. A ray that starts inside meets it at distance 0.
    /// </summary>
    internal abstract bool IntersectRay(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal);

    protected override void OnEnable() => World.Physics.Add(this);
    protected override void OnDisable() => World.Physics.Remove(this);
}
