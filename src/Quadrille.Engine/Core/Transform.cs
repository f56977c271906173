/*
 * Places a scene object in a tree of transforms. Only local position, rotation and scale are
 * stored; world values are computed on each read by walking up the parents, and world setters
 * convert back to local ones. Changes to local values or to the parent end in a recursive version
 * bump, which tells caches below that their world data is stale. Reparenting also keeps the
 * scene's root list, the object's scene and its active state in line with the tree.
 */
using System.Numerics;

namespace Quadrille.Engine.Core;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    /// <summary>
    /// Order is sibling order. A transform is in its parent's list exactly when Parent points to
    /// that parent, so both change together in SetParent.
    /// </summary>
    private readonly List<Transform> _children = [];
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    /// <summary>Bumped on every change here or above; renderers and colliders cache against it.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; Touch(); }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; Touch(); }
    }

    /// <summary>The rotation about z in degrees, the only rotation a 2D game sets.</summary>
    public float LocalEulerZ
    {
        get => MathUtil.EulerZ(_localRotation);
        // Goes through the property, not the field, so that the version is bumped.
        set => LocalRotation = MathUtil.RotationZ(value);
    }

    /// <summary>
    /// System.Numerics multiplies row vectors from the left, so the leftmost matrix applies first:
    /// scale, then rotation, then translation. Another order would scale or turn the offset as
    /// well.
    /// </summary>
    public Matrix4x4 LocalMatrix
        => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// Local comes before parent for the same reason. With an unrotated parent at x = 10 and scale
    /// 2, a child at local x = 1 lands at 1 * 2 + 10 = 12.
    /// </summary>
    public Matrix4x4 LocalToWorld => Parent is null ? LocalMatrix : LocalMatrix * Parent.LocalToWorld;

    public Matrix4x4 WorldToLocal
    {
        get
        {
            Matrix4x4.Invert(LocalToWorld, out var inverse);
            return inverse;
        }
    }

    public Vector3 Position
    {
        // The own position is expressed in the parent's space, so the parent's matrix is used;
        // LocalToWorld would apply this transform's own offset twice.
        get => Parent is null ? _localPosition : Vector3.Transform(_localPosition, Parent.LocalToWorld);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : _localRotation * Parent.Rotation;
        // Cancels the parent's part, so that the getter's product gives value back: a z turn of 90
        // degrees under a parent at 30 is stored as 60.
        set => LocalRotation = Parent is null ? value : value * Quaternion.Inverse(Parent.Rotation);
    }

    public float EulerZ
    {
        get => MathUtil.EulerZ(Rotation);
        set => Rotation = MathUtil.RotationZ(value);
    }

    /// <summary>World scale, ignoring skew (the game never rotates a scaled parent non-uniformly).</summary>
    public Vector3 LossyScale => Parent is null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>The local z axis in world space.</summary>
    public Vector3 Forward => Vector3.Normalize(Vector3.Transform(Vector3.UnitZ, Rotation));

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent)) return;
        // Checked before anything is changed, so a refused parent leaves the tree as it was. The
        // walk starts at parent itself, which also refuses making a transform its own parent.
        for (var p = parent; p is not null; p = p.Parent)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException($"'{GameObject.Name}' cannot be its own ancestor.");

        // World values and the active state depend on the old parent, so they must be read before
        // Parent changes.
        var position = Position;
        var rotation = Rotation;
        var scale = LossyScale;
        var wasActive = GameObject.ActiveInHierarchy;

        Parent?._children.Remove(this);
        var oldScene = GameObject.Scene;
        // Only parentless objects are in the scene's root list, so one that had no parent leaves
        // it here, and one that loses its parent joins it below.
        if (Parent is null) oldScene?.RemoveRoot(GameObject);
        Parent = parent;
        if (parent is null) GameObject.Scene?.AddRoot(GameObject);
        else
        {
            parent._children.Add(this);
            if (!ReferenceEquals(parent.GameObject.Scene, oldScene)) GameObject.MoveToScene(parent.GameObject.Scene);
        }

        if (worldPositionStays)
        {
            // The setters now convert against the new parent. Without this block the local values
            // stay and the object moves in the world.
            Position = position;
            Rotation = rotation;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            // Divides per axis, the inverse of LossyScale: a world scale of 4 under a parent scale
            // of 2 becomes a local 2.
            LocalScale = new Vector3(SafeDivide(scale.X, parentScale.X), SafeDivide(scale.Y, parentScale.Y), SafeDivide(scale.Z, parentScale.Z));
        }
        // Needed when worldPositionStays is false: no setter has run then, yet the world matrix
        // has changed.
        Touch();
        GameObject.OnHierarchyActiveMaybeChanged(wasActive);
    }

    /// <summary>
    /// Looks at direct children only and returns the first match in sibling order, or null.
    /// </summary>
    public Transform? Find(string name)
    {
        foreach (var child in _children)
            if (child.GameObject.Name == name) return child;
        return null;
    }

    public int GetSiblingIndex() => Parent?._children.IndexOf(this) ?? GameObject.Scene?.RootIndexOf(GameObject) ?? 0;

    public void SetAsLastSibling()
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
        Touch();
    }

    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        Parent._children.Remove(this);
        // The index counts positions after the removal: moving A to 2 in A, B, C gives B, C, A.
        // Clamping turns -1 into 0 and a too large index into the end.
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
        Touch();
    }

    /// <summary>This transform and every descendant, depth first, parents before children.</summary>
    public IEnumerable<Transform> SelfAndDescendants()
    {
        yield return this;
        // Iterates over a copy, so the caller may reparent or remove children during the walk
        // without breaking the enumeration.
        foreach (var child in _children.ToArray())
            foreach (var t in child.SelfAndDescendants())
                yield return t;
    }

    private void Touch()
    {
        // One operation can bump this several times (a reparent that keeps the world position does
        // so four times), so compare versions for equality and don't count changes with them.
        Version++;
        foreach (var child in _children) child.Touch();
    }

    /// <summary>
    /// A parent axis scaled to 0 has no inverse; the world scale is then used as the local one,
    /// avoiding infinity or NaN.
    /// </summary>
    private static float SafeDivide(float a, float b) => b == 0f ? a : a / b;
}
