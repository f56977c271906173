using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;

namespace Quadrille.Game.GamePlay;

// A shape dealt again from its spawner's pool: what its template made is written down once, and put back whole on
// every new deal, so that a shape from the pool cannot be told from a new one.
public sealed partial class Movable
{
    private ShapePool? _pool;
    private TransformState[] _madeTransforms = [];
    private RendererState[] _madeRenderers = [];
    private Rigidbody2D[] _bodies = [];
    private bool _reused;

    /// <summary>Switched off in its pool, waiting to be dealt again.</summary>
    public bool IsParked { get; private set; }

    /// <summary>How many times the shape has been dealt again from its pool; a record of it from an earlier deal is stale.</summary>
    public int Deals { get; private set; }

    internal bool BelongsTo(ShapePool pool) => ReferenceEquals(_pool, pool);

    /// <summary>Writes down the shape as its template made it; called once, before its first frame.</summary>
    internal void JoinPool(ShapePool pool)
    {
        if (_pool is not null) return;
        _pool = pool;
        var transforms = new List<TransformState>();
        foreach (var t in Transform.SelfAndDescendants())
            transforms.Add(new TransformState(t, t.Parent, t.GameObject.Name, t.GameObject.ActiveSelf, t.LocalPosition, t.LocalRotation, t.LocalScale));
        _madeTransforms = [.. transforms];
        _madeRenderers = [.. GameObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true).Select(r => new RendererState(r))];
        _bodies = [.. GameObject.GetComponentsInChildren<Rigidbody2D>(includeInactive: true)];
    }

    /// <summary>
    /// The shape has nothing left on the board: it goes back to its pool if it has one, else it is destroyed.
    /// </summary>
    private void Leave()
    {
        if (_pool is { } pool) pool.Return(this);
        else GameObject.Destroy(GameObject);
    }

    internal void Park(Transform holder)
    {
        StopEverything();
        GameObject.SetActive(false);
        Transform.SetParent(holder, worldPositionStays: false);
        IsParked = true;
    }

    /// <summary>Puts back what its template made and what its last use changed, under the slot it is dealt into.</summary>
    internal void Unpark(Transform parent)
    {
        StopEverything();
        foreach (var made in _madeTransforms)
        {
            var t = made.Transform;
            // The shadow copy is made on the first frame and is not among them; it keeps its place under the root.
            if (!ReferenceEquals(t, Transform) && !ReferenceEquals(t.Parent, made.Parent)) t.SetParent(made.Parent, worldPositionStays: false);
            t.GameObject.Name = made.Name;
            t.LocalPosition = made.LocalPosition;
            t.LocalRotation = made.LocalRotation;
            t.LocalScale = made.LocalScale;
            if (!ReferenceEquals(t, Transform)) t.GameObject.SetActive(made.Active);
        }
        foreach (var made in _madeRenderers) made.Restore();
        foreach (var body in _bodies)
        {
            body.BodyType = RigidbodyType2D.Static;
            body.ClearForces();
        }
        foreach (var line in Positions) line.piece.IsFall = false;

        IsAvailable = true;
        _canBePlaced = true;
        _currentScale = Vector3.One;
        _firstPos = Vector3.Zero;
        _currentOffset = Vector2.Zero;
        _node = null;
        _leaving = false;
        _lastCheckedNode = null;
        _ownColor = default;
        DoesNotFitHere = false;
        _glowFired.Clear();
        // The shadow stands as its first frames left it: on, in its shadow look.
        _shadowGhost?.GameObject.SetActive(true);

        Transform.SetParent(parent, worldPositionStays: false);
        Transform.LocalPosition = _madeTransforms[0].LocalPosition;
        Transform.LocalRotation = _madeTransforms[0].LocalRotation;
        Transform.LocalScale = _madeTransforms[0].LocalScale;
        IsParked = false;
        _reused = true;
        Deals++;
        GameObject.SetActive(_madeTransforms[0].Active);
    }

    // No tween, hold timer or shake of the last use may reach the next one.
    private void StopEverything()
    {
        _placeBoolCorot?.Stop();
        _placeBoolCorot = null;
        _refusedShake?.Kill();
        _refusedShake = null;
        Tweens.Kill(this);
        foreach (var made in _madeTransforms) Tweens.Kill(made.Transform);
        foreach (var made in _madeRenderers) Tweens.Kill(made.Renderer);
        if (_shadowGhost is { } shadow) Tweens.Kill(shadow.Transform);
    }

    /// <summary>What the first frame does for a new shape (sprites of the theme), for a shape whose first frame has been.</summary>
    private void StartAgain()
    {
        if (!_reused) return;
        SetSprites();
    }

    private readonly record struct TransformState(Transform Transform, Transform? Parent, string Name, bool Active,
        Vector3 LocalPosition, Quaternion LocalRotation, Vector3 LocalScale);

    private readonly struct RendererState(SpriteRenderer renderer)
    {
        public SpriteRenderer Renderer { get; } = renderer;
        private readonly Sprite? _sprite = renderer.Sprite;
        private readonly Color _color = renderer.Color;
        private readonly Material? _material = renderer.Material;
        private readonly int _sortingOrder = renderer.SortingOrder;
        private readonly int _sortingLayer = renderer.SortingLayer;
        private readonly Vector2? _size = renderer.Size;
        private readonly bool _flipX = renderer.FlipX;
        private readonly bool _flipY = renderer.FlipY;
        private readonly bool _enabled = renderer.Enabled;

        public void Restore()
        {
            Renderer.Sprite = _sprite;
            Renderer.Color = _color;
            Renderer.Material = _material;
            Renderer.SortingOrder = _sortingOrder;
            Renderer.SortingLayer = _sortingLayer;
            Renderer.Size = _size;
            Renderer.FlipX = _flipX;
            Renderer.FlipY = _flipY;
            Renderer.Enabled = _enabled;
        }
    }
}
