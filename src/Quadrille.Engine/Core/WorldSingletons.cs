namespace Quadrille.Engine.Core;

/// <summary>
/// The single instances of one world, by type: the records and components the game reaches through a static-looking
/// name (a save record, a pooler, a sound manager). Each world has its own, so two worlds in one process never meet.
/// </summary>
public sealed class WorldSingletons
{
    private readonly Dictionary<Type, object> _items = [];
    private readonly object _gate = new();

    public bool TryGet<T>(out T value) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var found))
            {
                value = (T)found;
                return true;
            }
        }
        value = null!;
        return false;
    }

    public T? GetOrNull<T>() where T : class => TryGet<T>(out var value) ? value : null;

    public T GetOrAdd<T>(Func<T> create) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = create();
            _items[typeof(T)] = made;
            return made;
        }
    }

    /// <summary>As above, with what the maker needs handed in, so a caller asking every frame makes no closure.</summary>
    public T GetOrAdd<T, TState>(TState state, Func<TState, T> create) where T : class
    {
        lock (_gate)
        {
            if (_items.TryGetValue(typeof(T), out var found)) return (T)found;
            var made = create(state);
            _items[typeof(T)] = made;
            return made;
        }
    }

    public void Set<T>(T value) where T : class
    {
        lock (_gate) _items[typeof(T)] = value;
    }

    public bool Remove<T>() where T : class
    {
        lock (_gate) return _items.Remove(typeof(T));
    }

    /// <summary>Removes the entry only while it is still this value (a newer one stays).</summary>
    public bool RemoveIf<T>(T value) where T : class
    {
        lock (_gate)
        {
            if (!_items.TryGetValue(typeof(T), out var found) || !ReferenceEquals(found, value)) return false;
            return _items.Remove(typeof(T));
        }
    }
}
