using Quadrille.Engine.Core;

namespace Quadrille.Engine.Rendering;

/// <summary>What the host draws in the world: the cameras, the live sprite renderers and the particle systems.</summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<ParticleSystem> _particleSystems = [];
    private readonly List<SpriteRenderer> _sortedSprites = [];
    private readonly List<ParticleSystem> _sortedParticles = [];
    private readonly List<Renderer> _sortedAll = [];
    private DrawKey[] _keys = [];
    private long _enableSequence;

    internal RenderRegistry(World world) => _world = world;

    public Camera? MainCamera
    {
        get
        {
            foreach (var c in _cameras)
                if (c.IsMain) return c;
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Switched-on sprite renderers in the order they were switched on.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    /// <summary>Switched-on particle systems in the order they were switched on.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystems => _particleSystems;

    internal void Add(Renderer r)
    {
        r.EnableSequence = ++_enableSequence;
        if (r is SpriteRenderer s) _sprites.Add(s);
        else if (r is ParticleSystem p) _particleSystems.Add(p);
    }

    internal void Remove(Renderer r)
    {
        if (r is SpriteRenderer s) _sprites.Remove(s);
        else if (r is ParticleSystem p) _particleSystems.Remove(p);
    }

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// Visible sprites in drawing order: sorting layer, then sorting order, then farther z first,
    /// then the order they were switched on. Sorting orders change often, so this sorts each call.
    /// The list is reused by the next call.
    /// </summary>
    public IReadOnlyList<SpriteRenderer> InDrawOrder() => Sort(_sprites, _sortedSprites);

    /// <summary>Particle systems with live particles, in the same drawing order as sprites. Reused by the next call.</summary>
    public IReadOnlyList<ParticleSystem> ParticleSystemsInDrawOrder() => Sort(_particleSystems, _sortedParticles);

    /// <summary>Sprites and particle systems together in drawing order, for a host that interleaves them.</summary>
    public IReadOnlyList<Renderer> RenderersInDrawOrder()
    {
        _sortedAll.Clear();
        var count = 0;
        count = Fill(_sprites, count);
        count = Fill(_particleSystems, count);
        SortKeys(count);
        for (var i = 0; i < count; i++) _sortedAll.Add(_keys[i].Renderer);
        ClearKeys(count);
        return _sortedAll;
    }

    private List<T> Sort<T>(List<T> source, List<T> sorted) where T : Renderer
    {
        sorted.Clear();
        var count = Fill(source, 0);
        SortKeys(count);
        for (var i = 0; i < count; i++) sorted.Add((T)_keys[i].Renderer);
        ClearKeys(count);
        return sorted;
    }

    private int Fill<T>(List<T> source, int count) where T : Renderer
    {
        if (_keys.Length < count + source.Count) Array.Resize(ref _keys, Math.Max(count + source.Count, _keys.Length * 2));
        foreach (var r in source)
            if (r.IsVisible)
                // z is read once per renderer: a parented transform multiplies matrices to find it.
                _keys[count++] = new DrawKey(r.SortingLayer, r.SortingOrder, r.Transform.Position.Z, r.EnableSequence, r);
        return count;
    }

    private void SortKeys(int count) => _keys.AsSpan(0, count).Sort(DrawKeyOrder);

    // Drops the references so the key buffer does not keep destroyed renderers alive.
    private void ClearKeys(int count) => Array.Clear(_keys, 0, count);

    private readonly record struct DrawKey(int Layer, int Order, float Z, long Sequence, Renderer Renderer);

    // A cached delegate: sorting through an IComparer would wrap it in a new delegate on every call.
    private static readonly Comparison<DrawKey> DrawKeyOrder = static (a, b) =>
    {
        var c = a.Layer.CompareTo(b.Layer);
        if (c != 0) return c;
        c = a.Order.CompareTo(b.Order);
        if (c != 0) return c;
        c = b.Z.CompareTo(a.Z);
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    };
}
