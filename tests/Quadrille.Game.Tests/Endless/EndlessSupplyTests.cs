/*
 * Checks where endless mode gets its shapes: which table row serves a deal, how a restored offer
 * is counted, and what a placement or an undo does to the offer. FindKey is tested alone first,
 * then through the running scene with tables whose rows can each deal one shape, so a shape's tag
 * reveals its row. The later tests place shapes until the offer runs out, then look at the
 * spawner, the signals and the save.
 */
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Infinite;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Tests.Endless;

public sealed class EndlessSupplyTests
{
    // Each row weighs one shape only, so every shape of a deal names the row it came from.
    private const string Header = "Deals,LShapeL,UShapeB,RectangleH";
    private static readonly string[] RowShapes = ["LShapeL", "UShapeB", "RectangleH"];

    /// <summary>
    /// Writes the key, then a 1 under the given shape and 0 under the others, in the column order
    /// of Header: Row(10, "UShapeB") gives "10,0,1,0".
    /// </summary>
    private static string Row(int key, string shape)
        => $"{key}," + string.Join(",", RowShapes.Select(s => s == shape ? "1" : "0"));

    /// <summary>
    /// With keys 10, 5, 20, deal 11 passes over 10 and 5 and stops at 20, while deal 500 reaches no
    /// key and falls back to the largest. With 20, 10, 5, deal 7 gets 20 although 10 is nearer,
    /// because table order decides.
    /// </summary>
    [Theory]
    [InlineData(new[] { 10, 5, 20 }, 0, 10)]
    [InlineData(new[] { 10, 5, 20 }, 10, 10)]
    [InlineData(new[] { 10, 5, 20 }, 11, 20)]
    [InlineData(new[] { 10, 5, 20 }, 500, 20)]
    [InlineData(new[] { 5, 10, 20 }, 0, 5)]
    [InlineData(new[] { 5, 10, 20 }, 6, 10)]
    [InlineData(new[] { 20, 10, 5 }, 7, 20)]
    [InlineData(new[] { 7 }, 0, 7)]
    [InlineData(new[] { 7 }, 40, 7)]
    public void A_deal_takes_the_first_key_in_table_order_that_reaches_its_number_or_else_the_largest(int[] keys, int deal, int expected)
        => Assert.Equal(expected, InfiniteMovableSpawner.FindKey([.. keys], deal));

    /// <summary>
    /// The index in each expected list is the deal number, from 0. For keys 10, 5, 20, deals 0 to
    /// 10 make 11 sets from the first row and deals 11 to 19 make 9 from the third.
    /// </summary>
    public static TheoryData<int[], string[]> Tables => new()
    {
        // Keys out of order: the row of 5 is never reached, since 10 comes first and already covers deals 0 to 5.
        { [10, 5, 20], [.. Enumerable.Repeat("LShapeL", 11), .. Enumerable.Repeat("RectangleH", 9)] },
        // A single row serves every deal.
        { [3], [.. Enumerable.Repeat("LShapeL", 20)] },
    };

    [Theory]
    [MemberData(nameof(Tables))]
    public void The_scene_deals_each_set_from_the_row_of_its_deal_count(int[] keys, string[] expectedPerDeal)
    {
        var shapeOfKey = new Dictionary<int, string>();
        // Shapes go to keys by table position, not by size: 10 gets LShapeL, 5 gets UShapeB and 20
        // gets RectangleH.
        for (var i = 0; i < keys.Length; i++) shapeOfKey[keys[i]] = RowShapes[i % RowShapes.Length];
        using var g = EndlessGame.Boot(table: [Header, .. keys.Select(k => Row(k, shapeOfKey[k]))]);
        g.WaitForOffer();

        var dealt = new List<string>();
        for (var deal = 0; deal < expectedPerDeal.Length; deal++)
        {
            // The boot has already made deal 0, so redealing starts at 1 and SpawnCount stays one
            // ahead of the deal number.
            if (deal > 0) g.Redeal();
            Assert.Equal(deal + 1, g.Spawner.SpawnCount);
            var names = g.Offered.Distinct().ToList();
            dealt.Add(Assert.Single(names));
        }
        Assert.Equal(expectedPerDeal, dealt);
        Assert.Empty(g.H.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_restored_offer_counts_as_the_first_deal_of_the_scene()
    {
        const string save = """
            { "IsFirstTime": false, "LastPlayedLevel": -1,
              "InfiniteModeSave": { "FirstTime": false, "TagsList": [], "TagsPoses": [], "SpawnTags": ["UShapeB"] } }
            """;
        // The row of key 0 covers deal 0 alone. If the restored offer were not counted, the next
        // set would still be deal 0 and would show LShapeL.
        using var g = EndlessGame.Boot(save: save, table: [Header, Row(0, "LShapeL"), Row(30, "RectangleH")]);
        g.WaitForOffer();
        Assert.Equal(["UShapeB"], g.Offered);
        Assert.Equal(1, g.Spawner.SpawnCount);

        var restored = g.Spawner.CurrentMovables[0];
        g.Drop(restored, g.Fits(restored).First());
        // Deal 1: past key 0, so the row of 30.
        Assert.Equal(["RectangleH", "RectangleH", "RectangleH"], g.Offered);
        Assert.Equal(g.Offered, g.Snapshot.SpawnTags);
    }

    [Fact]
    public void Placing_the_last_offered_shape_deals_and_checks_the_new_set_at_once_and_again_when_the_placement_is_done()
    {
        using var g = EndlessGame.Boot(seed: 4);
        g.WaitForOffer();
        Assert.True(g.PlaceAny());
        Assert.True(g.PlaceAny());
        var last = Assert.Single(g.Spawner.CurrentMovables);

        var checks = new List<(long Frame, List<Movable> Offer)>();
        // Subscribed after the first two placements, so their checks are not recorded. The offer
        // is copied as the signal arrives, because the spawner's list may change later.
        g.H.Bus.Subscribe<CheckForFail>(c => checks.Add((g.World.Clock.FrameCount, [.. c.Movables])));
        g.DropNow(last, g.Fits(last).First());

        var placedFrame = g.Signals.FramesOf<OnMovablePlaced>().Last();
        var fresh = g.Spawner.CurrentMovables.ToList();
        Assert.Equal(3, fresh.Count);
        Assert.DoesNotContain(last, fresh);
        var atOnce = Assert.Single(checks);
        Assert.Equal(placedFrame, atOnce.Frame);
        Assert.Equal(fresh, atOnce.Offer);

        // Runs 0.2 s past the delay so that PlacementDone, and the second check in the same frame,
        // have happened.
        g.H.Seconds(Movable.PlacementDoneDelay + 0.2f);
        Assert.Equal(2, checks.Count);
        Assert.Equal(g.Signals.FramesOf<PlacementDone>().Last(), checks[1].Frame);
        Assert.Equal(fresh, checks[1].Offer);
    }

    [Fact]
    public void An_undo_after_a_fresh_deal_leaves_only_the_undone_shape_offered_and_saved()
    {
        using var g = EndlessGame.Boot(seed: 4);
        g.WaitForOffer();
        Assert.True(g.PlaceAny());
        Assert.True(g.PlaceAny());
        var last = Assert.Single(g.Spawner.CurrentMovables);
        g.Drop(last, g.Fits(last).First());
        // Copied before the undo replaces the offer, so the three shapes can still be examined for
        // having been destroyed.
        var fresh = g.Spawner.CurrentMovables.ToList();
        Assert.Equal(3, fresh.Count);

        // What the undo booster does: the shape goes back to its slot and the supply is told.
        last.Undo(g.Grids);
        g.H.Bus.Fire(new UndoSignal { Movable = last });
        g.H.Seconds(1f);

        Assert.Equal([last], g.Spawner.CurrentMovables);
        Assert.Equal([last.PoolTag], g.Snapshot.SpawnTags);
        Assert.All(fresh, m => Assert.True(m.IsDestroyed));
        Assert.DoesNotContain(g.Spawner.AllMovables, fresh.Contains);
        // The snapshot above is the state in memory; the file shows that the same offer was also
        // written to disk.
        using var file = JsonDocument.Parse(g.SaveFile());
        var saved = file.RootElement.GetProperty("InfiniteModeSave").GetProperty("SpawnTags").EnumerateArray().Select(e => e.GetString()).ToList();
        Assert.Equal([last.PoolTag], saved);
    }
}
