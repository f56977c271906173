/*
 * Pins down two rules of SerializableDictionary: entries enumerate in the order they were added,
 * whatever edits follow, and a supplied comparer decides when two keys are equal.
 */
using Quadrille.Engine.Core;
using Xunit;

namespace Quadrille.Engine.Tests.Core;

public class SerializableDictionaryTests
{
    [Fact]
    public void Entries_keep_the_order_they_were_added_through_replacing_and_removing()
    {
        var map = new SerializableDictionary<string, int>();
        foreach (var name in new[] { "zeta", "alpha", "mid", "beta", "omega" }) map.Add(name, name.Length);

        // Assigning to an existing key keeps its place, so alpha stays second. Removing mid moves
        // beta to index 2 and omega to 3, and the new key is appended at 4.
        map["alpha"] = 100;
        map.Remove("mid");
        map["new"] = 3;

        Assert.Equal(new[] { "zeta", "alpha", "beta", "omega", "new" }, map.Keys);
        Assert.Equal(new[] { 4, 100, 4, 5, 3 }, map.Values);
        Assert.Equal(new[] { "zeta", "alpha", "beta", "omega", "new" }, map.Select(e => e.Key));
        // The index still finds entries that moved up after the removal.
        Assert.Equal(5, map["omega"]);
        Assert.Equal("new", map.EntryAt(4).Key);
        Assert.Throws<ArgumentException>(() => map.Add("beta", 1));
        Assert.False(map.TryAdd("beta", 1));
        Assert.Throws<KeyNotFoundException>(() => map["mid"]);
        Assert.False(map.Remove("mid"));
    }

    [Fact]
    public void Lists_key_entries_by_their_items()
    {
        var joints = new SerializableDictionary<IReadOnlyList<int>, string>(SequenceEqualityComparer<int>.Instance)
        {
            { new[] { 0, 3 }, "corner" },
            { new List<int> { 0, 1 }, "straight" },
        };
        // The key was stored as an array and is looked up with a list, so items are compared and
        // not references. Their order counts: 3, 0 is a different key from 0, 3.
        Assert.Equal("corner", joints[new List<int> { 0, 3 }]);
        Assert.False(joints.ContainsKey(new[] { 3, 0 }));
        Assert.Throws<ArgumentException>(() => joints.Add(new[] { 0, 1 }, "again"));
    }
}
