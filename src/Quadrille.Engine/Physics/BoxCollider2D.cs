using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Physics;

/// <summary>A box in the object's local space, so it turns and stretches with the object's rotation and scale.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private const float Tolerance = 1e-5f;

    private int _cachedVersion = -1;
    private Transform? _cachedTransform;
    private Matrix3x2 _localToWorld;
    private Matrix3x2 _worldToLocal;
    private bool _invertible;

    /// <summary>Width and height in the object's local units.</summary>
    public Vector2 Size { get; set; } = Vector2.One;

    /// <summary>The size in world units (scale applied, sign dropped).</summary>
    public Vector2 WorldSize
    {
        get
        {
            Refresh();
            var x = new Vector2(_localToWorld.M11, _localToWorld.M12).Length();
            var y = new Vector2(_localToWorld.M21, _localToWorld.M22).Length();
            return new Vector2(MathF.Abs(Size.X) * x, MathF.Abs(Size.Y) * y);
        }
    }

    public override Vector2 WorldCenter
    {
        get
        {
            Refresh();
            return Vector2.Transform(Offset, _localToWorld);
        }
    }

    /// <summary>The four corners in world space: bottom-left, bottom-right, top-right, top-left (in local terms).</summary>
    public void GetWorldCorners(Span<Vector2> corners)
    {
        Refresh();
        var half = Size * 0.5f;
        corners[0] = Vector2.Transform(Offset + new Vector2(-half.X, -half.Y), _localToWorld);
        corners[1] = Vector2.Transform(Offset + new Vector2(half.X, -half.Y), _localToWorld);
        corners[2] = Vector2.Transform(Offset + new Vector2(half.X, half.Y), _localToWorld);
        corners[3] = Vector2.Transform(Offset + new Vector2(-half.X, half.Y), _localToWorld);
    }

    public override bool OverlapPoint(Vector2 point)
    {
        Refresh();
        if (!_invertible) return false;
        var local = Vector2.Transform(point, _worldToLocal) - Offset;
        var half = new Vector2(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * 0.5f;
        return MathF.Abs(local.X) <= half.X + Tolerance && MathF.Abs(local.Y) <= half.Y + Tolerance;
    }

    internal override bool IntersectRay(Vector2 origin, Vector2 direction, float maxDistance, out float distance, out Vector2 normal)
    {
        distance = 0f;
        normal = default;
        Refresh();
        if (!_invertible) return false;

        // The map to local space is affine, so a distance along the world ray is the same parameter along the local one.
        var o = Vector2.Transform(origin, _worldToLocal) - Offset;
        var d = Vector2.TransformNormal(direction, _worldToLocal);
        var half = new Vector2(MathF.Abs(Size.X), MathF.Abs(Size.Y)) * 0.5f;

        var tEnter = float.NegativeInfinity;
        var tExit = float.PositiveInfinity;
        var enterAxis = -1;
        var enterSign = 0f;
        for (var axis = 0; axis < 2; axis++)
        {
            var oa = axis == 0 ? o.X : o.Y;
            var da = axis == 0 ? d.X : d.Y;
            var ha = (axis == 0 ? half.X : half.Y) + Tolerance;
            if (MathF.Abs(da) < 1e-12f)
            {
                if (MathF.Abs(oa) > ha) return false;
                continue;
            }
            var t1 = (-ha - oa) / da;
            var t2 = (ha - oa) / da;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            if (t1 > tEnter)
            {
                tEnter = t1;
                enterAxis = axis;
                enterSign = sign;
            }
            tExit = MathF.Min(tExit, t2);
            if (tEnter > tExit) return false;
        }
        if (tExit < 0f) return false;

        if (tEnter <= 0f || enterAxis < 0)
        {
            // Started inside: the shape under the origin is hit at once, facing back along the ray.
            distance = 0f;
            normal = -direction;
            return true;
        }
        if (tEnter > maxDistance) return false;
        distance = tEnter;
        var localNormal = enterAxis == 0 ? new Vector2(enterSign, 0f) : new Vector2(0f, enterSign);
        // Normals go through the inverse transpose of the local-to-world map.
        var n = new Vector2(
            localNormal.X * _worldToLocal.M11 + localNormal.Y * _worldToLocal.M12,
            localNormal.X * _worldToLocal.M21 + localNormal.Y * _worldToLocal.M22);
        normal = n.LengthSquared() > 0f ? Vector2.Normalize(n) : -direction;
        return true;
    }

    private void Refresh()
    {
        var transform = Transform;
        if (ReferenceEquals(transform, _cachedTransform) && transform.Version == _cachedVersion) return;
        _cachedTransform = transform;
        _cachedVersion = transform.Version;
        var m = transform.LocalToWorld;
        _localToWorld = new Matrix3x2(m.M11, m.M12, m.M21, m.M22, m.M41, m.M42);
        _invertible = Matrix3x2.Invert(_localToWorld, out _worldToLocal) && MathF.Abs(_localToWorld.GetDeterminant()) > 1e-12f;
    }
}
