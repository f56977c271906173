/*
 * Checks how the spawner deals shapes into its slots: after the opening wait, by fit test or at
 * random, from a saved offer, from a script, and after placements, an undo or the redeal key. A
 * test builds its own 7 × 7 scene, draws edges or fills the save first, because the deal reads
 * both, and then triggers the deal. The name weights are picked so that the names dealt reveal
 * which path chose them. Log messages are counted where the offer alone cannot show the path
 * taken.
 */
using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.SaveSystem;
using static Quadrille.Game.Tests.Spawner.SpawnerScene;

namespace Quadrille.Game.Tests.Spawner;

public class DealTests
{
    /// <summary>
    /// The index of a weight is the number of slots dealt without a fit test. With all the weight
    /// on index 0 the spawner logs "Spawned 0 random", so the three slots are tested.
    /// </summary>
    private static readonly int[] AllTested = [1, 0, 0, 0];
    /// <summary>
    /// All the weight is on index 3, so the three slots of a deal skip the fit test.
    /// </summary>
    private static readonly int[] AllUntested = [0, 0, 0, 1];

    /// <summary>
    /// Compares whole messages, so "Spawned 0 random" and "Spawned 3 random" are counted apart, and
    /// a change to the log wording breaks the counts.
    /// </summary>
    private static int Logged(SpawnerScene s, string message) => s.T.LogCapture.Messages(LogLevel.Info).Count(m => m == message);

    /// <summary>Every vertical edge and the horizontal edges of the first rows of nodes: 60 of 84 edges on 7 × 7.</summary>
    private static void VerticalsAndTopRows(SpawnerScene s, int rows)
    {
        // On 7 × 7 nodes there are 7 × 6 = 42 vertical edges and 6 horizontal ones per row of
        // nodes, so rows = 3 gives 42 + 18 = 60. The edges are listed before the first one is
        // drawn, so drawing cannot disturb the loop.
        foreach (var (h, x, y) in s.AllEdges().ToList())
            if (!h || y < rows) s.DrawEdge(h, x, y);
    }

    [Fact]
    public void The_slots_are_laid_out_under_the_board_after_their_wait_and_the_first_offer_is_saved()
    {
        using var s = Create(7, 7, AllTested, Weights(("RectangleH", 1), ("LShapeL", 1), ("UShapeB", 1)));
        s.Bus.Fire(new SetSpawner { BackgroundYPosition = s.BackgroundBottom });
        // Stops 0.05 s short of the wait; the 0.1 s step further down then crosses it. The two
        // steps together pin the delay from both sides.
        s.H.Seconds(MovableSpawner.SetSpawnerDelay - 0.05f);
        Assert.Empty(s.Spawner.CurrentMovables);

        s.H.Seconds(0.1f);
        var expected = new Vector3(s.Camera.Transform.Position.X, s.BackgroundBottom - s.Sizes.GetMovableOffset(s.Grid), 0f);
        Assert.True(Vector3.Distance(expected, s.Spawner.Transform.Position) < 1e-4f, $"spawner at {s.Spawner.Transform.Position}");
        // Camera size 8: (8 - 5) x 0.06 + 1.
        Assert.Equal(1.18f, s.Spawner.Transform.LocalScale.X, 4);
        Assert.Equal(1.18f, s.Spawner.Transform.LocalScale.Y, 4);

        Assert.Equal(3, s.Spawner.CurrentMovables.Count);
        for (var i = 0; i < 3; i++) Assert.Same(s.Spawner.positions[i], s.Spawner.CurrentMovables[i].Transform.Parent);
        Assert.Equal(s.Offered, s.SavedOffer);

        // The save is written in the background, so reading the file before the pending writes end
        // could find an old file or none.
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        var file = File.ReadAllText(SerializationManager.GetSavePath(SaveController.SaveName));
        foreach (var name in s.Offered) Assert.Contains($"\"{name}\"", file);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Random_prob_decides_how_many_slots_go_without_a_fit_test(bool allTested)
    {
        // Only horizontal edges are left free, and the heavy name is a vertical stick.
        var weights = Weights(("RectangleV", 1000), ("RectangleH", 1));
        using var s = Create(7, 7, allTested ? AllTested : AllUntested, weights);
        VerticalsAndTopRows(s, 3);
        // 60 of 84 edges is about 71%, above the level's percentage. Below it the tested names of
        // a deal must differ, and RectangleH could not fill three slots.
        Assert.True(s.Fill > s.Level.Percentage);

        s.Deal();

        if (allTested)
        {
            // RectangleV outweighs RectangleH 1000 to 1 but has no free edge left, so three
            // RectangleH can only come from the fit test.
            Assert.Equal(["RectangleH", "RectangleH", "RectangleH"], s.Offered);
            Assert.True(s.FitTogether(s.Spawner.CurrentMovables));
            Assert.Equal(1, Logged(s, "Spawned 0 random"));
            Assert.Equal(3, Logged(s, "Spawned Placeable"));
        }
        else
        {
            // Untested slots follow the weights alone: three heavy names in a row have a chance of
            // about (1000/1001)³, or 99.7%, though none of them fits.
            Assert.Equal(["RectangleV", "RectangleV", "RectangleV"], s.Offered);
            Assert.Equal(1, Logged(s, "Spawned 3 random"));
            Assert.Equal(0, Logged(s, "Spawned Placeable"));
        }
    }

    /// <summary>0: an empty board; 1: 63% full; 2: 71% full. Free space is a block of cells in every case.</summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void Tested_names_of_a_deal_differ_up_to70_percent_and_may_repeat_above_it(int board, bool mayRepeat)
    {
        // RectangleH has 100 of 102 parts of the weight, so a deal that may repeat names will
        // nearly always do so, while one that may not has to use all three names.
        using var s = Create(7, 7, AllTested, Weights(("RectangleH", 100), ("RectangleV", 1), ("LShapeL", 1)));
        // A free block of 4 × 3 cells, borders included, has 4 × 4 + 5 × 3 = 31 edges, which
        // leaves 53 of 84 drawn, or 63%.
        if (board == 1) s.FillAllButBlock(1, 1, 4, 3);
        // A free block of 3 × 3 cells has 12 + 12 = 24 edges, which leaves 60 of 84 drawn, or 71%.
        if (board == 2) s.FillAllButBlock(1, 1, 3, 3);
        Assert.Equal(mayRepeat, s.Fill > s.Level.Percentage);

        var deals = new List<List<string>>();
        s.Deal();
        deals.Add(s.Offered);
        for (var i = 0; i < 19; i++)
        {
            s.H.PressKey(Key.Y);
            deals.Add(s.Offered);
        }

        Assert.All(deals, d => Assert.Equal(3, d.Count));
        // The random fallback must not have run, since its names are not fit-tested and would blur
        // the result below.
        Assert.Equal(0, Logged(s, "Can't find placeable, spawned random"));
        // Above the limit a repeat is allowed but not required, so one among the 20 deals is
        // enough; below it a single repeat fails the test.
        if (mayRepeat) Assert.Contains(deals, d => d.Distinct().Count() < 3);
        else Assert.All(deals, d => Assert.Equal(3, d.Distinct().Count()));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void When_nothing_fits_the_search_ends_and_every_slot_gets_a_random_shape(bool fullBoard)
    {
        // A full board tests without removal; a board of horizontals only (50%) with removal.
        var weights = fullBoard ? Weights(("RectangleH", 1), ("UShapeB", 3)) : Weights(("IIShapeH2X1", 1));
        using var s = Create(7, 7, AllTested, weights);
        foreach (var (h, x, y) in s.AllEdges().ToList())
            if (fullBoard || h) s.DrawEdge(h, x, y);
        Assert.Equal(fullBoard, s.Fill > s.Level.Percentage);

        s.Deal();

        Assert.Equal(3, s.Spawner.CurrentMovables.Count);
        Assert.All(s.Offered, name => Assert.Contains(name, weights.Keys));
        Assert.Equal(3, Logged(s, "Can't find placeable, spawned random"));
        Assert.Equal(0, Logged(s, "Spawned Placeable"));
    }

    [Fact]
    public void A_resumed_run_shows_its_saved_names_in_the_first_slots_without_drawing()
    {
        // The weights hold neither of the saved names, so a slot filled by a draw would show up as
        // RectangleH.
        using var s = Create(7, 7, AllTested, Weights(("RectangleH", 1)));
        s.SavedOffer.AddRange(["UShapeB", "LShapeL"]);

        s.Deal();

        Assert.Equal(["UShapeB", "LShapeL"], s.Offered);
        Assert.Same(s.Spawner.positions[0], s.Spawner.CurrentMovables[0].Transform.Parent);
        Assert.Same(s.Spawner.positions[1], s.Spawner.CurrentMovables[1].Transform.Parent);
        Assert.Null(s.Spawner.positions[2].GameObject.GetComponentInChildren<Movable>(includeInactive: true));
        Assert.Equal(["UShapeB", "LShapeL"], s.SavedOffer);
        Assert.DoesNotContain(s.T.LogCapture.Messages(LogLevel.Info), m => m.StartsWith("Random:"));
    }

    /// <summary>
    /// The rows cover a slot kept as saved, slots out of order, no slots at all, a slot past the
    /// last index 2, and a slot used twice. The last two fall back to the first slots with a
    /// warning; a missing list does so silently.
    /// </summary>
    [Theory]
    [InlineData("LShapeL", "1", "1", false)]
    [InlineData("UShapeB,LShapeL", "2,0", "2,0", false)]
    [InlineData("UShapeB,LShapeL", "", "0,1", false)]
    [InlineData("LShapeL", "5", "0", true)]
    [InlineData("UShapeB,LShapeL", "1,1", "0,1", true)]
    public void Each_saved_shape_comes_back_in_its_own_slot_and_a_file_without_slots_fills_the_first_ones(
        string names, string slots, string restoredSlots, bool warned)
    {
        using var s = Create(7, 7, AllTested, Weights(("RectangleH", 1)));
        s.SavedOffer.AddRange(names.Split(','));
        // Splitting an empty string yields one empty entry, which int.Parse rejects, so the case
        // without slots is handled apart.
        s.Save.MissionModeSave.SpawnSlots.AddRange(slots.Length == 0 ? [] : slots.Split(',').Select(int.Parse));

        s.Deal();

        Assert.Equal(names.Split(','), s.Offered);
        var expected = restoredSlots.Split(',').Select(int.Parse).ToList();
        Assert.Equal(expected, s.Spawner.CurrentMovables.Select(m => s.Spawner.positions.IndexOf(m.Transform.Parent!)));
        // The slots in use are written back, so a bad or missing list is replaced in the save by
        // the restored one.
        Assert.Equal(expected, s.Save.MissionModeSave.SpawnSlots);
        Assert.Equal(warned, s.T.LogCapture.Messages(LogLevel.Warning).Any(m => m.Contains("slots do not match")));
    }

    [Fact]
    public void A_saved_name_without_a_template_is_left_out_of_the_restored_offer()
    {
        using var s = Create(7, 7, AllTested, Weights(("RectangleH", 1)));
        s.SavedOffer.AddRange(["NoSuchShape", "LShapeL"]);

        s.Deal();

        Assert.Equal(["LShapeL"], s.Offered);
        // The unknown name takes up no slot: LShapeL was second in the save but lands in slot 0.
        Assert.Same(s.Spawner.positions[0], s.Spawner.CurrentMovables[0].Transform.Parent);
        Assert.Equal(["LShapeL"], s.SavedOffer);
    }

    [Fact]
    public void Placements_refill_only_during_play_and_each_placement_hands_the_offer_to_the_out_of_moves_check()
    {
        using var s = Create(7, 7, AllTested, Weights(("LShapeL", 1), ("UShapeB", 1), ("RectangleH", 1)));
        s.Deal();
        var first = s.Spawner.CurrentMovables.ToList();

        s.PlaceWithPointer(first[0], 0, 0);
        // The save shrinks with the placement itself, while the check for a lost game comes only
        // after PlacementDoneDelay.
        Assert.Equal([first[1].PoolTag, first[2].PoolTag], s.SavedOffer);
        s.H.Seconds(Movable.PlacementDoneDelay + 0.2f);
        var check = s.Signals.Last<CheckForFail>();
        // The signal carries the spawner's own list, not a copy, so its count has to be read
        // before the next placement changes it.
        Assert.Same(s.Spawner.CurrentMovables, check.Movables);
        Assert.Equal(2, check.Movables.Count);

        s.PlaceWithPointer(first[1], 3, 3);
        // The state must change before the last shape is reported as placed; during play an
        // emptied offer is refilled at once.
        s.Game.GameState = GameStates.Win;
        s.Bus.Fire(new OnMovablePlaced { Movable = first[2] });
        Assert.Empty(s.Spawner.CurrentMovables);
        Assert.Empty(s.SavedOffer);

        // No shape offered: nothing to check.
        var checks = s.Signals.Count<CheckForFail>();
        s.Bus.Fire(new PlacementDone());
        Assert.Equal(checks, s.Signals.Count<CheckForFail>());
    }

    [Fact]
    public void The_last_placement_of_a_set_deals_at_once_and_the_check_runs_on_the_new_set()
    {
        using var s = Create(7, 7, AllTested, Weights(("LShapeL", 1), ("UShapeB", 1), ("RectangleH", 1)));
        s.Deal();
        var first = s.Spawner.CurrentMovables.ToList();
        s.PlaceWithPointer(first[0], 0, 0);
        s.PlaceWithPointer(first[1], 2, 2);
        s.PlaceWithPointer(first[2], 4, 4);

        var fresh = s.Spawner.CurrentMovables.ToList();
        Assert.Equal(3, fresh.Count);
        Assert.DoesNotContain(fresh, first.Contains);
        Assert.Equal(fresh.Select(m => m.PoolTag), s.SavedOffer);

        // Drops the signals of the earlier placements, so that the checks read below come from the
        // time after the new deal.
        s.Signals.Clear();
        s.H.Seconds(Movable.PlacementDoneDelay + 0.3f);
        Assert.All(s.Signals.Of<CheckForFail>(), c => Assert.Equal(fresh, c.Movables));
        // Assert.All passes on an empty list, so this line is what proves that a check ran.
        Assert.NotEmpty(s.Signals.Of<CheckForFail>());
    }

    [Fact]
    public void Undo_right_after_the_last_shape_of_a_set_removes_the_fresh_set_and_offers_only_the_undone_shape()
    {
        using var s = Create(7, 7, AllTested, Weights(("LShapeL", 1), ("UShapeB", 1), ("RectangleH", 1)));
        s.Deal();
        var first = s.Spawner.CurrentMovables.ToList();
        s.PlaceWithPointer(first[0], 0, 0);
        s.PlaceWithPointer(first[1], 2, 2);
        s.PlaceWithPointer(first[2], 4, 4);
        // Copied before the undo, which takes these shapes out of the spawner's lists.
        var fresh = s.Spawner.CurrentMovables.ToList();
        s.H.Seconds(1.5f);

        var undone = first[2];
        // An undo has two steps in this order: the shape leaves the grids, then the signal makes
        // the spawner take it back into the offer.
        undone.Undo(s.Grids);
        s.Bus.Fire(new UndoSignal { Movable = undone });

        Assert.Equal([undone], s.Spawner.CurrentMovables);
        Assert.All(fresh, m => Assert.True(m.GameObject.IsDestroyed));
        Assert.DoesNotContain(fresh, s.Spawner.AllMovables.Contains);
        Assert.Equal([undone.PoolTag], s.SavedOffer);

        // An undo with a set still partly offered only adds the shape back.
        s.H.Seconds(0.5f);
        // This was the only shape on offer, so placing it ends the set and brings a new deal of
        // three.
        s.PlaceWithPointer(undone, 4, 4);
        s.H.Seconds(1f);
        var third = s.Spawner.CurrentMovables.ToList();
        s.PlaceWithPointer(third[0], 0, 4);
        s.H.Seconds(1f);
        third[0].Undo(s.Grids);
        s.Bus.Fire(new UndoSignal { Movable = third[0] });
        // The shape taken back joins the end of the list, so the order becomes 1, 2, 0 rather than
        // the one dealt.
        Assert.Equal([third[1], third[2], third[0]], s.Spawner.CurrentMovables);
        Assert.Equal(s.Offered, s.SavedOffer);
    }

    [Fact]
    public void Scripted_deals_go_out_whole_in_order_before_the_weights_take_over()
    {
        // Six names make two deals of three. QShapeB2X1, the only weighted name, is not among
        // them, so the third deal shows that the script has run out.
        string[] script = ["RectangleH", "RectangleV", "UShapeB", "LShapeL", "LShapeR", "UShapeT"];
        using var s = Create(7, 7, AllTested, Weights(("QShapeB2X1", 1)), configure: spawner =>
        {
            spawner.isSpawnSet = true;
            spawner.spawnTags = [.. script];
        });

        s.Deal();
        Assert.Equal(script[..3], s.Offered);
        Assert.Equal(script[3..], s.Spawner.spawnTags);

        s.H.PressKey(Key.Y);
        Assert.Equal(script[3..], s.Offered);
        Assert.Empty(s.Spawner.spawnTags);

        s.H.PressKey(Key.Y);
        Assert.Equal(["QShapeB2X1", "QShapeB2X1", "QShapeB2X1"], s.Offered);
    }

    [Fact]
    public void The_redeal_key_switches_the_offer_off_and_deals_again()
    {
        using var s = Create(7, 7, AllTested, Weights(("LShapeL", 1), ("UShapeB", 1), ("RectangleH", 1)));
        s.Deal();
        var old = s.Spawner.CurrentMovables.ToList();

        s.H.PressKey(Key.Y);

        // A redeal leaves the old shapes inactive, unlike the undo of a finished set, which
        // destroys the fresh ones.
        Assert.All(old, m => Assert.False(m.GameObject.ActiveSelf));
        Assert.Equal(3, s.Spawner.CurrentMovables.Count);
        Assert.DoesNotContain(s.Spawner.CurrentMovables, old.Contains);
        Assert.Equal(s.Offered, s.SavedOffer);
    }

    /// <summary>
    /// Row 3 of cells drawn but for the top of its third cell (the assist's line), verticals of rows 0, 1 and 5 and
    /// the top edges: past half full, so that the assist runs.
    /// </summary>
    internal static void AssistBoard(SpawnerScene s)
    {
        // Draws 5 + 6 + 6 = 17 horizontals, and the loop below 7 × 4 = 28 verticals: 45 of 84
        // edges, or about 54%. ShapePoolTests uses this board too, so a change here reaches its
        // tests.
        for (var x = 0; x < 6; x++)
        {
            if (x != 2) s.DrawEdge(true, x, 3);
            s.DrawEdge(true, x, 4);
            s.DrawEdge(true, x, 0);
        }
        for (var x = 0; x < 7; x++)
            foreach (var y in new[] { 0, 1, 3, 5 })
                s.DrawEdge(false, x, y);
    }

    private static (List<string> Names, List<int> Slots, int NextDraw, List<(int, int, Directions)> AfterClear) DealSeeded(SpawnerScene s, int seed)
    {
        // Reseeding just before the deal makes its draws independent of how many were used earlier
        // in the same world.
        s.World.Random.Reseed(seed);
        s.Spawner.Redeal();
        var afterClear = s.Spawner.CopyGridForBlastAlgo is { } board
            ? board.AllNodes().SelectMany(n => n.UsedDirectionsList.Select(d => (n.X, n.Y, d))).ToList()
            : [];
        // The extra draw is taken after the deal. It matches between two runs when both have used
        // the same run of random numbers, so it catches a surplus or missing draw that the offer
        // would hide.
        return (s.Offered, [.. s.Save.MissionModeSave.SpawnSlots], s.World.Random.Range(0, int.MaxValue), afterClear);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    [InlineData(29)]
    public void A_deal_on_the_kept_boards_of_earlier_deals_gives_the_offer_and_draws_of_a_first_deal(int seed)
    {
        // Keeps the names in the order of ShapeNames with equal weights, so both scenes start from
        // the same table.
        var everyName = new OrderedDictionary<string, int>();
        foreach (var name in LevelDataContainer.ShapeNames) everyName.Add(name, 1);
        (List<string> Names, List<int> Slots, int NextDraw, List<(int, int, Directions)> AfterClear) again, first;
        using (var kept = Create(7, 7, AllTested, everyName, algoTest: 9))
        {
            AssistBoard(kept);
            Assert.True(kept.Fill >= MovableSpawner.AssistFill);
            // The kept boards hold what the earlier deals wrote on them, and the board has changed since.
            DealSeeded(kept, seed + 1);
            DealSeeded(kept, seed + 2);
            // Changes the real board after two deals, so a kept copy that is not brought up to
            // date would lead to another result.
            kept.DrawEdge(true, 0, 6);
            again = DealSeeded(kept, seed);
            Assert.True(kept.T.LogCapture.Contains("Horiz"));
        }
        using (var fresh = Create(7, 7, AllTested, everyName, algoTest: 9))
        {
            AssistBoard(fresh);
            // The same edge is drawn before the first deal here, so both scenes reach the compared
            // deal with equal boards and the same seed.
            fresh.DrawEdge(true, 0, 6);
            first = DealSeeded(fresh, seed);
        }

        Assert.Equal(first.Names, again.Names);
        Assert.Equal(first.Slots, again.Slots);
        Assert.Equal(first.NextDraw, again.NextDraw);
        Assert.Equal(first.AfterClear, again.AfterClear);
    }
}
