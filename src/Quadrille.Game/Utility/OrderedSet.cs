using System.Collections;

namespace Quadrille.Game.Utility;

/// <summary>
/// A small set that iterates in insertion order, for the handful of half-edges a node holds:
/// what is drawn and saved must not depend on hash order.
/// </summary>
public sealed class OrderedSet<T> : ICollection<T>, IReadOnlyCollection<T>
{
    private readonly List<T> _items = [];
    private readonly IEqualityComparer<T> _comparer;

    public OrderedSet(IEqualityComparer<T>? comparer = null) => _comparer = comparer ?? EqualityComparer<T>.Default;

    public OrderedSet(IEnumerable<T> items, IEqualityComparer<T>? comparer = null) : this(comparer)
    {
        // Going through Add drops repeats and keeps the first: 3, 1, 3 becomes 3, 1.
        foreach (var item in items) Add(item);
    }

    public int Count => _items.Count;
    public bool IsReadOnly => false;

    public bool Add(T item)
    {
        // The list itself would accept duplicates; on a match the stored element keeps its place.
        if (Contains(item)) return false;
        _items.Add(item);
        return true;
    }

    void ICollection<T>.Add(T item) => Add(item);

    public bool Contains(T item)
    {
        foreach (var x in _items)
            if (_comparer.Equals(x, item)) return true;
        return false;
    }

    public bool Remove(T item)
    {
        for (var i = 0; i < _items.Count; i++)
        {
            if (!_comparer.Equals(_items[i], item)) continue;
            _items.RemoveAt(i);
            return true;
        }
        return false;
    }

    public int RemoveWhere(Predicate<T> match) => _items.RemoveAll(match);

    /// <summary>As above with what the test needs handed in, so that a static test makes no closure.</summary>
    public int RemoveWhere<TArg>(Func<T, TArg, bool> match, TArg arg)
    {
        var removed = 0;
        for (var i = _items.Count - 1; i >= 0; i--)
        {
            if (!match(_items[i], arg)) continue;
            _items.RemoveAt(i);
            removed++;
        }
        return removed;
    }

    public void Clear() => _items.Clear();

    /// <summary>The same items as <paramref name="other"/>, in its order, keeping this set's storage.</summary>
    public void ResetTo(OrderedSet<T> other)
    {
        _items.Clear();
        _items.AddRange(other._items);
    }

    public void CopyTo(T[] array, int arrayIndex) => _items.CopyTo(array, arrayIndex);

    /// <summary>
    /// Returning the list's struct enumerator spares a direct foreach an allocation; adding or
    /// removing an element mid-loop makes its next step throw.
    /// </summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();
    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
