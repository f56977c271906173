using Quadrille.Engine.Core;

namespace Quadrille.Game.Utility;

/// <summary>List helpers; the weighted pick is what the shape supply draws with.</summary>
public static class Extenstions
{
    /// <summary>The upper end (excluded) of the seed that <see cref="Shuffle{T}"/> reseeds the generator with.</summary>
    public const int ShuffleSeedLimit = 461589152;

    /// <summary>
    /// One element picked with chances in proportion to its weight; weights of 0 or below never win.
    /// The element type's empty value when nothing can be picked.
    /// </summary>
    public static T? GetRandom<T>(this List<T>? list, List<int>? weights, bool removeAfterSelection)
    {
        if (list is null || weights is null || list.Count == 0 || list.Count != weights.Count) return default;

        var total = 0f;
        foreach (var w in weights)
            if (w > 0) total += w;
        if (total == 0f) return default;

        var r = World.Current.Random.Range(0f, total);
        var sum = 0f;
        for (var i = 0; i < list.Count; i++)
        {
            if (weights[i] <= 0) continue;
            sum += weights[i];
            if (sum <= r) continue;
            var chosen = list[i];
            if (removeAfterSelection)
            {
                list.RemoveAt(i);
                weights.RemoveAt(i);
            }
            return chosen;
        }
        // r landed exactly on the total.
        return default;
    }

    /// <summary>One element picked uniformly, or the empty value for a missing or empty list.</summary>
    public static T? GetRandom<T>(this List<T>? list, bool removeAfterSelection)
    {
        if (list is null || list.Count == 0) return default;
        var index = World.Current.Random.Range(0, list.Count);
        var chosen = list[index];
        if (removeAfterSelection) list.RemoveAt(index);
        return chosen;
    }

    /// <summary>Keeps only the elements that occur exactly once, in first-appearance order; repeated ones go entirely.</summary>
    public static void RemoveDuplicates<T>(this List<T>? list)
    {
        if (list is null || list.Count <= 1) return;
        // Grouping keeps groups in first-appearance order and compares by the element's own equality.
        var kept = list.GroupBy(item => item).Where(g => g.Count() == 1).Select(g => g.Key).ToList();
        list.Clear();
        list.AddRange(kept);
    }

    /// <summary>Reorders the list in place. The generator is reseeded from itself first, so a seeded run repeats.</summary>
    public static void Shuffle<T>(this List<T>? list)
    {
        if (list is null || list.Count <= 1) return;
        var random = World.Current.Random;
        random.Reseed(random.Range(0, ShuffleSeedLimit));
        var n = list.Count;
        while (n > 1)
        {
            var k = random.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }

    /// <summary>A new list holding a clone of every element (nulls stay null).</summary>
    public static List<T> DeepCopy<T>(this List<T> list) where T : ICloneable?
    {
        var copy = new List<T>(list.Capacity);
        foreach (var item in list) copy.Add(item is null ? item : (T)item.Clone());
        return copy;
    }
}
