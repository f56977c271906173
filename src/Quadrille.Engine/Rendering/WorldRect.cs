/*
 * Derives size and centre from two corners and tests points and rectangles against them, assuming
 * Min does not exceed Max on either axis.
 */
using System.Numerics;

namespace Quadrille.Engine.Rendering;

/// <summary>An axis-aligned rectangle in world units, y upward.</summary>
public readonly record struct WorldRect(Vector2 Min, Vector2 Max)
{
    public float Width => Max.X - Min.X;
    public float Height => Max.Y - Min.Y;
    public Vector2 Size => Max - Min;
    public Vector2 Center => (Min + Max) * 0.5f;

    public bool Contains(Vector2 point) => point.X >= Min.X && point.X <= Max.X && point.Y >= Min.Y && point.Y <= Max.Y;

    /// <summary>
    /// Touching edges count: x ranges 0..1 and 1..2 overlap.
    /// </summary>
    public bool Overlaps(WorldRect other) => Min.X <= other.Max.X && other.Min.X <= Max.X && Min.Y <= other.Max.Y && other.Min.Y <= Max.Y;
}
