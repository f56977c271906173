using System.Numerics;

namespace Quadrille.Engine.UI;

/// <summary>
/// An element's final place on the screen, in pixels with y down. The corners are named as the element sees itself
/// (its own top-left stays "TopLeft" when it is rotated). To draw it with a textured quad: put the texture's top-left
/// at <see cref="TopLeft"/>, size <see cref="Width"/> x <see cref="Height"/>, and turn it by <see cref="RotationDegrees"/>
/// about that corner (clockwise on screen).
/// </summary>
public readonly record struct ScreenQuad(Vector2 BottomLeft, Vector2 BottomRight, Vector2 TopRight, Vector2 TopLeft)
{
    public float Width => Vector2.Distance(BottomLeft, BottomRight);
    public float Height => Vector2.Distance(BottomLeft, TopLeft);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => (BottomLeft + TopRight) * 0.5f;

    /// <summary>The turn of the element's x axis on screen, in degrees, clockwise positive (screen y points down).</summary>
    public float RotationDegrees
    {
        get
        {
            var d = BottomRight - BottomLeft;
            if (d == Vector2.Zero)
            {
                // No width: the x axis is the up edge turned a quarter clockwise.
                var up = TopLeft - BottomLeft;
                d = new Vector2(-up.Y, up.X);
            }
            return d == Vector2.Zero ? 0f : MathF.Atan2(d.Y, d.X) * (180f / MathF.PI);
        }
    }

    /// <summary>The smallest screen rectangle holding the four corners.</summary>
    public Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, BottomRight), Vector2.Min(TopRight, TopLeft));
            var max = Vector2.Max(Vector2.Max(BottomLeft, BottomRight), Vector2.Max(TopRight, TopLeft));
            return Rect.FromMinMax(min, max);
        }
    }

    public bool IsAxisAligned => MathF.Abs(BottomLeft.Y - BottomRight.Y) < 1e-3f && MathF.Abs(BottomLeft.X - TopLeft.X) < 1e-3f;

    /// <summary>
    /// The point at normalized element coordinates (0..1, y up as the element sees it), for sub-parts such as a fill.
    /// </summary>
    public Vector2 PointAt(Vector2 normalized)
    {
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, normalized.X);
        var top = Vector2.Lerp(TopLeft, TopRight, normalized.X);
        return Vector2.Lerp(bottom, top, normalized.Y);
    }

    /// <summary>The part of this quad between two normalized corners (0..1, y up).</summary>
    public ScreenQuad SubQuad(Vector2 min, Vector2 max)
        => new(PointAt(min), PointAt(new Vector2(max.X, min.Y)), PointAt(max), PointAt(new Vector2(min.X, max.Y)));

    /// <summary>Whether the point lies inside (the quad is a parallelogram: rotated, scaled, never skewed by the UI).</summary>
    public bool Contains(Vector2 p) => TryGetNormalized(p, out var n) && n.X >= 0f && n.X < 1f && n.Y >= 0f && n.Y < 1f;

    /// <summary>The point in normalized element coordinates; false when the quad has no area.</summary>
    public bool TryGetNormalized(Vector2 p, out Vector2 normalized)
    {
        var ex = BottomRight - BottomLeft;
        var ey = TopLeft - BottomLeft;
        var det = ex.X * ey.Y - ex.Y * ey.X;
        if (MathF.Abs(det) < 1e-9f)
        {
            normalized = default;
            return false;
        }
        var d = p - BottomLeft;
        normalized = new Vector2((d.X * ey.Y - d.Y * ey.X) / det, (ex.X * d.Y - ex.Y * d.X) / det);
        return true;
    }
}
