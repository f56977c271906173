/*
 * Keeps an insertion-ordered dictionary in two structures held in step: a list with the entries in
 * order, and a hash index from each key to its position in that list. Lookups go through the index
 * and then read the list, while enumeration reads the list alone. New keys enter through one
 * append step, and removal renumbers the positions behind the gap. Nothing here locks, so threads
 * that share an instance must coordinate themselves. A separate comparer lets whole lists serve as
 * dictionary keys by their content.
 */
using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Quadrille.Engine.Core;

/// <summary>
/// A dictionary for scene data that keeps the order its entries were added (an editor shows them as a list), so
/// iterating it never depends on hashing. Replacing a value keeps its place; removing closes the gap.
/// </summary>
public sealed class SerializableDictionary<TKey, TValue> : IDictionary<TKey, TValue>, IReadOnlyDictionary<TKey, TValue>
    where TKey : notnull
{
    private readonly List<KeyValuePair<TKey, TValue>> _entries = [];
    /// <summary>
    /// Position of each key in _entries. After every public call _index[_entries[i].Key] == i must
    /// hold for each i, so a change to one structure needs the matching change to the other.
    /// </summary>
    private readonly Dictionary<TKey, int> _index;

    public SerializableDictionary() : this(EqualityComparer<TKey>.Default)
    {
    }

    public SerializableDictionary(IEqualityComparer<TKey> comparer) => _index = new Dictionary<TKey, int>(comparer);

    public SerializableDictionary(IEnumerable<KeyValuePair<TKey, TValue>> entries, IEqualityComparer<TKey>? comparer = null)
        : this(comparer ?? EqualityComparer<TKey>.Default)
    {
        // Goes through Add, so a key that occurs twice in the input throws instead of the later
        // value winning.
        foreach (var (key, value) in entries) Add(key, value);
    }

    public IEqualityComparer<TKey> Comparer => _index.Comparer;

    public int Count => _entries.Count;
    public bool IsReadOnly => false;

    public TValue this[TKey key]
    {
        get => _index.TryGetValue(key, out var i) ? _entries[i].Value : throw new KeyNotFoundException($"No entry for '{key}'.");
        set
        {
            // Writes back the stored key, not the one passed in: with a comparer that ignores
            // case, setting "A" over "a" changes the value and leaves the key "a".
            if (_index.TryGetValue(key, out var i)) _entries[i] = new KeyValuePair<TKey, TValue>(_entries[i].Key, value);
            else Append(key, value);
        }
    }

    /// <summary>Keys in the order they were added.</summary>
    public IReadOnlyList<TKey> Keys => _entries.Select(e => e.Key).ToList();

    /// <summary>
    /// Builds a new list on each read, so the result is a snapshot that later changes don't reach;
    /// read it once before a loop rather than inside it.
    /// </summary>
    public IReadOnlyList<TValue> Values => _entries.Select(e => e.Value).ToList();

    /// <summary>The entry at a position, in the order added.</summary>
    public KeyValuePair<TKey, TValue> EntryAt(int index) => _entries[index];

    ICollection<TKey> IDictionary<TKey, TValue>.Keys => _entries.Select(e => e.Key).ToList();
    ICollection<TValue> IDictionary<TKey, TValue>.Values => _entries.Select(e => e.Value).ToList();
    IEnumerable<TKey> IReadOnlyDictionary<TKey, TValue>.Keys => Keys;
    IEnumerable<TValue> IReadOnlyDictionary<TKey, TValue>.Values => Values;

    public void Add(TKey key, TValue value)
    {
        if (_index.ContainsKey(key)) throw new ArgumentException($"An entry for '{key}' exists already.", nameof(key));
        Append(key, value);
    }

    public bool TryAdd(TKey key, TValue value)
    {
        if (_index.ContainsKey(key)) return false;
        Append(key, value);
        return true;
    }

    public bool ContainsKey(TKey key) => _index.ContainsKey(key);

    public bool TryGetValue(TKey key, [MaybeNullWhen(false)] out TValue value)
    {
        if (_index.TryGetValue(key, out var i))
        {
            value = _entries[i].Value;
            return true;
        }
        value = default;
        return false;
    }

    public TValue? GetValueOrDefault(TKey key, TValue? fallback = default) => TryGetValue(key, out var v) ? v : fallback;

    public bool Remove(TKey key)
    {
        if (!_index.Remove(key, out var i)) return false;
        _entries.RemoveAt(i);
        // Entries behind the gap have moved down by one, so their positions are rewritten.
        // Removing b from a, b, c gives i = 1; c now sits at 1 and its index goes from 2 to 1.
        // Removing the last entry rewrites nothing.
        for (var j = i; j < _entries.Count; j++) _index[_entries[j].Key] = j;
        return true;
    }

    public void Clear()
    {
        _entries.Clear();
        _index.Clear();
    }

    public IEnumerator<KeyValuePair<TKey, TValue>> GetEnumerator() => _entries.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    void ICollection<KeyValuePair<TKey, TValue>>.Add(KeyValuePair<TKey, TValue> item) => Add(item.Key, item.Value);

    bool ICollection<KeyValuePair<TKey, TValue>>.Contains(KeyValuePair<TKey, TValue> item)
        => TryGetValue(item.Key, out var v) && EqualityComparer<TValue>.Default.Equals(v, item.Value);

    void ICollection<KeyValuePair<TKey, TValue>>.CopyTo(KeyValuePair<TKey, TValue>[] array, int arrayIndex) => _entries.CopyTo(array, arrayIndex);

    /// <summary>
    /// Removes only when the value matches too; a pair with a known key but another value leaves
    /// the entry in place and returns false.
    /// </summary>
    bool ICollection<KeyValuePair<TKey, TValue>>.Remove(KeyValuePair<TKey, TValue> item)
        => ((ICollection<KeyValuePair<TKey, TValue>>)this).Contains(item) && Remove(item.Key);

    private void Append(TKey key, TValue value)
    {
        // The count before the add is the new entry's position, so this comes first: with 3
        // entries the new one gets 3. A null key throws here, before the list has changed. Callers
        // must know the key is absent, or the old entry would stay in the list with no index
        // pointing to it.
        _index[key] = _entries.Count;
        _entries.Add(new KeyValuePair<TKey, TValue>(key, value));
    }
}

/// <summary>Compares lists by their items in order, so a list of directions can key a dictionary.</summary>
public sealed class SequenceEqualityComparer<T> : IEqualityComparer<IReadOnlyList<T>>
{
    public static readonly SequenceEqualityComparer<T> Instance = new();

    public bool Equals(IReadOnlyList<T>? x, IReadOnlyList<T>? y)
    {
        if (ReferenceEquals(x, y)) return true;
        // Comparing counts first also keeps y[i] in range in the loop below.
        if (x is null || y is null || x.Count != y.Count) return false;
        var items = EqualityComparer<T>.Default;
        for (var i = 0; i < x.Count; i++)
            if (!items.Equals(x[i], y[i])) return false;
        return true;
    }

    public int GetHashCode(IReadOnlyList<T> list)
    {
        // Order counts, as it does in Equals. The hash is computed from the items on each call, so
        // a list must not change while it is a key, or lookups will miss it. HashCode is seeded
        // per process, so the result must not be saved.
        var hash = new HashCode();
        foreach (var item in list) hash.Add(item);
        return hash.ToHashCode();
    }
}
