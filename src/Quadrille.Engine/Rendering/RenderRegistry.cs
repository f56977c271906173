using Quadrille.Engine.Core;

namespace Quadrille.Engine.Rendering;

/// <summary>What the host draws in the world: the cameras and the live sprite renderers.</summary>
public sealed class RenderRegistry
{
    private readonly World _world;
    private readonly List<Camera> _cameras = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<SpriteRenderer> _sorted = [];

    internal RenderRegistry(World world) => _world = world;

    public Camera? MainCamera => _cameras.FirstOrDefault(c => c.IsMain) ?? _cameras.FirstOrDefault();
    public IReadOnlyList<Camera> Cameras => _cameras;
    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    internal void Add(SpriteRenderer r) => _sprites.Add(r);

    internal void Remove(SpriteRenderer r) => _sprites.Remove(r);

    internal void AddCamera(Camera c) => _cameras.Add(c);
    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>
    /// Visible sprites in drawing order: sorting layer, then sorting order, then farther z first,
    /// then the order they were switched on. Sorting orders change often, so this sorts each call.
    /// </summary>
    public IReadOnlyList<SpriteRenderer> InDrawOrder()
    {
        _sorted.Clear();
        foreach (var s in _sprites)
            if (s.IsVisible) _sorted.Add(s);
        var index = new Dictionary<SpriteRenderer, int>(_sprites.Count);
        for (var i = 0; i < _sprites.Count; i++) index[_sprites[i]] = i;
        _sorted.Sort((a, b) =>
        {
            var c = a.SortingLayer.CompareTo(b.SortingLayer);
            if (c != 0) return c;
            c = a.SortingOrder.CompareTo(b.SortingOrder);
            if (c != 0) return c;
            c = b.Transform.Position.Z.CompareTo(a.Transform.Position.Z);
            return c != 0 ? c : index[a].CompareTo(index[b]);
        });
        return _sorted;
    }
}
