/*
 * Checks the list helpers for picking, removing duplicates, shuffling and deep copying. The random
 * ones draw from the generator of the current world, so a TestWorld is created first even where
 * its variable is not used again. Its seed makes the picks repeatable, and disposing it ends that
 * world before the next test.
 */
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Utility;

public class ExtenstionsTests
{
    [Fact]
    public void Weighted_pick_never_chooses_zero_or_negative_weights()
    {
        using var t = new TestWorld(seed: 7);
        var list = new List<string> { "a", "b", "c" };
        // The positive weights add up to 5 and belong to "c" alone, so one other result in 200
        // draws would mean that a zero or negative weight took part.
        for (var i = 0; i < 200; i++) Assert.Equal("c", list.GetRandom([0, -3, 5], false));
    }

    [Theory]
    [InlineData(new[] { 0, 0, 0 })]
    [InlineData(new[] { -1, 0, -5 })]
    [InlineData(new[] { 1, 2 })]
    [InlineData(new[] { 1, 2, 3, 4 })]
    public void Weighted_pick_gives_the_empty_value_when_nothing_can_win(int[] weights)
    {
        // The first two cases have no positive weight. The other two have 2 and 4 weights for
        // three elements, and a count that does not match is refused as a whole.
        using var t = new TestWorld();
        Assert.Null(new List<string> { "a", "b", "c" }.GetRandom([.. weights], false));
        // For a list of int the empty value is 0, which is not an element here, so it cannot be
        // mistaken for a pick.
        Assert.Equal(0, new List<int> { 4, 5, 6 }.GetRandom([.. weights], false));
    }

    [Fact]
    public void Weighted_pick_handles_missing_and_empty_lists()
    {
        using var t = new TestWorld();
        Assert.Null(((List<string>?)null).GetRandom([1], false));
        Assert.Null(new List<string> { "a" }.GetRandom(null, false));
        Assert.Null(new List<string>().GetRandom([], false));
    }

    [Fact]
    public void Weighted_pick_follows_the_weights_and_removes_the_chosen_pair()
    {
        using var t = new TestWorld(seed: 3);
        var counts = new Dictionary<string, int> { ["a"] = 0, ["b"] = 0 };
        // Weights 1 and 3 give "b" a share of 3/4, about 3000 of the 4000 draws; the band around
        // 0.75 is many times wider than the expected scatter.
        for (var i = 0; i < 4000; i++) counts[new List<string> { "a", "b" }.GetRandom([1, 3], false)!]++;
        Assert.InRange(counts["b"] / 4000.0, 0.70, 0.80);

        var list = new List<string> { "a", "b", "c" };
        var weights = new List<int> { 0, 4, 0 };
        // Removal takes the element and the weight at the same index, so the two lists stay
        // aligned for the next pick.
        Assert.Equal("b", list.GetRandom(weights, true));
        Assert.Equal(["a", "c"], list);
        Assert.Equal([0, 0], weights);
    }

    [Fact]
    public void Unweighted_pick_covers_every_index_and_removes_when_asked()
    {
        using var t = new TestWorld(seed: 5);
        var seen = new HashSet<int>();
        for (var i = 0; i < 200; i++) seen.Add(new List<int> { 1, 2, 3 }.GetRandom(false));
        // Sorted first, because a set promises no order.
        Assert.Equal([1, 2, 3], seen.Order());

        var list = new List<string> { "x", "y" };
        var chosen = list.GetRandom(true);
        Assert.Single(list);
        Assert.DoesNotContain(chosen, list);
        Assert.Null(new List<string>().GetRandom(false));
        Assert.Null(((List<string>?)null).GetRandom(true));
    }

    [Theory]
    [InlineData("abac", "bc")]
    [InlineData("aabb", "")]
    [InlineData("a", "a")]
    [InlineData("aa", "")]
    [InlineData("cba", "cba")]
    [InlineData("abcbdca", "d")]
    public void Remove_duplicates_drops_every_repeated_element_entirely(string input, string expected)
    {
        // An element that occurs twice loses both copies. In "abcbdca" the letters a, b and c come
        // twice and d once, so "d" is left; in "abac" both a's go and "bc" stays in order.
        var list = input.ToList();
        list.RemoveDuplicates();
        Assert.Equal(expected, new string([.. list]));
    }

    [Fact]
    public void Remove_duplicates_compares_scene_objects_by_identity()
    {
        var a = new object();
        var b = new object();
        var list = new List<object> { a, b, new object(), a };
        var third = list[2];
        list.RemoveDuplicates();
        Assert.Equal([b, third], list);
    }

    [Fact]
    public void Shuffle_repeats_with_the_same_seed_and_keeps_the_elements()
    {
        // Every run gets a world of its own, so nothing but the seed links two runs.
        List<int> Run(int seed)
        {
            using var t = new TestWorld(seed);
            var list = Enumerable.Range(0, 20).ToList();
            list.Shuffle();
            var after = t.World.Random.Range(0, 1000);
            list.Add(after); // the generator was reseeded from itself, so what follows repeats too
            return list;
        }

        var first = Run(11);
        Assert.Equal(first, Run(11));
        Assert.NotEqual(first, Run(12));
        // The first 20 entries are the shuffled ones; entry 21 is the extra draw and has to be
        // left out.
        Assert.Equal(Enumerable.Range(0, 20), first.Take(20).Order());
        Assert.NotEqual(Enumerable.Range(0, 20), first.Take(20));
    }

    [Fact]
    public void Shuffle_of_one_element_does_not_touch_the_generator()
    {
        using var t = new TestWorld(seed: 9);
        var list = new List<int> { 1 };
        list.Shuffle();
        // The seed serves as the trace: a shuffle with work to do reseeds the generator, so an
        // unchanged 9 means it was not used.
        Assert.Equal(9, t.World.Random.Seed);
        list.Add(2);
        list.Shuffle();
        Assert.NotEqual(9, t.World.Random.Seed);
    }

    /// <summary>
    /// Value can be written, so a test can change the copy and see whether the source follows.
    /// </summary>
    private sealed class Box(int value) : ICloneable
    {
        public int Value = value;
        public object Clone() => new Box(Value);
    }

    [Fact]
    public void Deep_copy_clones_each_element_and_keeps_nulls()
    {
        var source = new List<Box?>(8) { new(1), null, new(3) };
        var copy = source.DeepCopy();
        // The copy takes over the source's capacity of 8, not its count of 3.
        Assert.Equal(8, copy.Capacity);
        Assert.Null(copy[1]);
        Assert.NotSame(source[0], copy[0]);
        copy[0]!.Value = 100;
        Assert.Equal(1, source[0]!.Value);
        Assert.Equal(3, copy[2]!.Value);
    }
}
