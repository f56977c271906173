using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

/// <summary>
/// The layout of a UI element inside its parent's rect: anchors, pivot, anchored position and size delta.
/// The object's <see cref="Transform"/> stays the truth for where it is drawn (so moves, scales and rotations of the
/// transform apply, and tweens of the transform just work); the anchored position is kept in step with it: a write to
/// the transform's local position is read back as a new anchored position, and a change of the parent's rect moves
/// the element so that its anchored position holds.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f);
    private Vector2 _anchoredPosition;
    private Vector2 _writtenLocal;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => Edit(ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => Edit(ref _anchorMax, value);
    }

    /// <summary>The point of the rect (0..1 of its size) that sits at the transform's position; scale and rotation turn about it.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => Edit(ref _pivot, value);
    }

    /// <summary>The size added to the stretch between the anchors (with both anchors together: the size).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => Edit(ref _sizeDelta, value);
    }

    /// <summary>Where the pivot is, measured from the anchors' reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncLocal();
            return _anchoredPosition;
        }
        set => Edit(ref _anchoredPosition, value);
    }

    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition = _anchoredPosition + offset * (Vector2.One - _pivot);
        }
    }

    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition = _anchoredPosition + offset * _pivot;
        }
    }

    /// <summary>The rect transform of the parent object, if it has one.</summary>
    public RectTransform? ParentRect => Transform.Parent?.GameObject.GetComponent<RectTransform>();

    /// <summary>The canvas at the top of this element's hierarchy, if any.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) found = c;
            return found;
        }
    }

    /// <summary>The size in local units.</summary>
    public Vector2 Size
    {
        get
        {
            if (OwnRootCanvas is { } canvas) return canvas.Size;
            var parentSize = ParentRect?.Size ?? Vector2.Zero;
            return parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        }
    }

    /// <summary>The rect in local units, relative to the pivot (y up).</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            var pivot = OwnRootCanvas is null ? _pivot : new Vector2(0.5f);
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    private Canvas? OwnRootCanvas => GameObject.GetComponent<Canvas>() is { } c && c.IsRootCanvas ? c : null;

    /// <summary>Sets the size, whatever the anchors' stretch.</summary>
    public void SetSize(Vector2 size)
    {
        var parentSize = ParentRect?.Size ?? Vector2.Zero;
        SizeDelta = size - parentSize * (_anchorMax - _anchorMin);
    }

    /// <summary>Fills the parent's rect, less an inset on every side.</summary>
    public void StretchToParent(float inset = 0f)
    {
        SyncChain();
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-2f * inset);
        // With a centred pivot the inset is even on all sides; other pivots shift by the pivot's share of it.
        _anchoredPosition = (new Vector2(0.5f) - _pivot) * _sizeDelta * -1f;
        AfterEdit();
    }

    /// <summary>Anchors and pivot together at one point of the parent (0..1), keeping the size.</summary>
    public void SetAnchorsAndPivot(Vector2 point)
    {
        var size = Size;
        SyncChain();
        _anchorMin = point;
        _anchorMax = point;
        _pivot = point;
        _sizeDelta = size;
        AfterEdit();
    }

    /// <summary>The corners in UI world space (screen pixels, y up): bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        SyncChain();
        var r = Rect;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(r.X, r.Y, 0f), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMax, r.Y, 0f), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0f), m);
        corners[3] = Vector3.Transform(new Vector3(r.X, r.YMax, 0f), m);
    }

    /// <summary>The element's four corners on screen, in pixels with y down.</summary>
    public ScreenQuad GetScreenQuad()
    {
        Span<Vector3> c = stackalloc Vector3[4];
        GetWorldCorners(c);
        var h = World.Screen.Height;
        return new ScreenQuad(ToScreen(c[0], h), ToScreen(c[1], h), ToScreen(c[2], h), ToScreen(c[3], h));
    }

    /// <summary>The screen rectangle in pixels (top-left origin); for a rotated element, the box around it.</summary>
    public Rect GetScreenRect() => GetScreenQuad().Bounds;

    public bool ContainsScreenPoint(Vector2 screen) => GetScreenQuad().Contains(screen);

    /// <summary>A screen point in this element's local space (relative to its pivot, y up); false if the element has no area.</summary>
    public bool ScreenToLocalPoint(Vector2 screen, out Vector2 local)
    {
        SyncChain();
        var world = new Vector3(screen.X, World.Screen.Height - screen.Y, 0f);
        if (!Matrix4x4.Invert(Transform.LocalToWorld, out var inverse))
        {
            local = default;
            return false;
        }
        var p = Vector3.Transform(world, inverse);
        local = new Vector2(p.X, p.Y);
        return true;
    }

    /// <summary>A local point (relative to the pivot) on screen.</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        SyncChain();
        var w = Vector3.Transform(new Vector3(local, 0f), Transform.LocalToWorld);
        return ToScreen(w, World.Screen.Height);
    }

    /// <summary>Pixels per local unit along y (canvas scale times the transforms' scale).</summary>
    public float PixelsPerUnit
    {
        get
        {
            SyncChain();
            return MathF.Abs(Transform.LossyScale.Y);
        }
    }

    internal static Vector2 ToScreen(Vector3 uiWorld, float screenHeight) => new(uiWorld.X, screenHeight - uiWorld.Y);

    /// <summary>Brings this element and every ancestor's transform in step with their layout, top down.</summary>
    internal void SyncChain()
    {
        var chain = ChainScratch;
        var start = chain.Count;
        // Every ancestor, not only the rect ones: an element under a plain object still needs the canvas above placed.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<RectTransform>() is { } rt) chain.Add(rt);
        for (var i = chain.Count - 1; i >= start; i--) chain[i].SyncLocal();
        chain.RemoveRange(start, chain.Count - start);
    }

    [ThreadStatic] private static List<RectTransform>? _chainScratch;
    private static List<RectTransform> ChainScratch => _chainScratch ??= [];

    /// <summary>
    /// Reconciles the transform's local position with the anchored position, assuming the parent is in step already.
    /// </summary>
    internal void SyncLocal()
    {
        if (IsDestroyed) return;
        if (OwnRootCanvas is { } canvas)
        {
            canvas.ApplyLayout();
            return;
        }
        var reference = AnchorReference();
        var local = Transform.LocalPosition;
        var local2 = new Vector2(local.X, local.Y);
        // Someone moved the transform directly (a tween, the game): that is the new anchored position.
        if (local2 != _writtenLocal) _anchoredPosition = local2 - reference;
        var target = reference + _anchoredPosition;
        if (target != local2) Transform.LocalPosition = new Vector3(target, local.Z);
        _writtenLocal = target;
    }

    /// <summary>Where the anchors put the pivot when the anchored position is zero, in the parent's local space.</summary>
    private Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent is null) return Vector2.Zero;
        var pr = parent.Rect;
        var anchor = _anchorMin + (_anchorMax - _anchorMin) * _pivot;
        return pr.PointAt(anchor);
    }

    private void Edit(ref Vector2 field, Vector2 value)
    {
        SyncChain();
        if (field == value) return;
        field = value;
        AfterEdit();
    }

    private void AfterEdit()
    {
        SyncLocal();
        SyncDescendants(Transform);
    }

    protected override void Awake() => SyncChain();

    /// <summary>This element and everything under it, after a change above.</summary>
    internal void SyncTree()
    {
        SyncLocal();
        SyncDescendants(Transform);
    }

    /// <summary>Children follow a change of this rect at once, so their transforms are right when next read.</summary>
    private static void SyncDescendants(Transform t)
    {
        var children = t.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            child.GameObject.GetComponent<RectTransform>()?.SyncLocal();
            SyncDescendants(child);
        }
    }
}
