using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using static Quadrille.Game.Tests.Spawner.SpawnerScene;

namespace Quadrille.Game.Tests.Spawner;

public class BlastAssistTests
{
    /// <summary>A 6 × 6 board (rows and columns of 5 cells, 16 edges each) whose assist tries the given names.</summary>
    private static SpawnerScene Board(params string[] candidates)
    {
        var s = Create(6, 6, [1, 0, 0, 0], Weights(("RectangleH", 1)));
        s.Spawner.movableTagsForBlastAlgo = [.. candidates];
        return s;
    }

    /// <summary>Every edge of the top row of cells except the given ones.</summary>
    private static void TopRowBut(SpawnerScene s, params string[] missing)
    {
        var skip = missing.ToHashSet();
        for (var x = 0; x < 5; x++)
        {
            if (!skip.Contains($"H({x},0)")) s.DrawEdge(true, x, 0);
            if (!skip.Contains($"H({x},1)")) s.DrawEdge(true, x, 1);
        }
        for (var x = 0; x <= 5; x++)
            if (!skip.Contains($"V({x},0)")) s.DrawEdge(false, x, 0);
    }

    private static (List<Node>? Cells, bool Vertical, int Where) Line(SpawnerScene s)
    {
        var vertical = true;
        var where = 0;
        var cells = s.Spawner.GetBlastLine(s.Grid.DeepCopy(), ref vertical, ref where);
        return (cells, vertical, where);
    }

    [Theory]
    [InlineData(false, false, 4)]
    [InlineData(true, true, 0)]
    public void The_fullest_line_is_chosen_and_a_row_beats_a_column_on_a_tie(bool oneMoreColumnEdge, bool vertical, int where)
    {
        using var s = Board();
        // Row 4: 12 edges, its cell (1, 4) closed.
        s.Draw("H(0,5) H(1,5) H(2,5) H(3,5) H(4,5) V(0,4) V(1,4) V(2,4) V(3,4) V(4,4) V(5,4) H(1,4)");
        // Column 0: 12 edges with the three it shares with row 4.
        s.Draw("V(0,0) V(0,1) V(0,2) V(0,3) H(0,0) H(0,1) H(0,2) V(1,0) V(1,1)");
        if (oneMoreColumnEdge) s.Draw("H(0,3)");
        Assert.Equal(12, s.Lines.CheckHorizontalCount(s.Node(0, 4), s.Grid));
        Assert.Equal(oneMoreColumnEdge ? 13 : 12, s.Lines.CheckVerticalCount(s.Node(0, 0), s.Grid));

        var (cells, isVertical, at) = Line(s);

        Assert.Equal(vertical, isVertical);
        Assert.Equal(where, at);
        var expected = vertical ? new[] { (0, 2), (0, 3), (0, 4) } : [(0, 4), (2, 4), (3, 4), (4, 4)];
        Assert.Equal(expected, cells!.Select(n => (n.X, n.Y)));
        Assert.True(s.T.LogCapture.Contains(vertical ? "vert" : "Horiz"));
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 1)]
    public void Of_equal_columns_the_later_one_is_chosen(bool equal, int where)
    {
        using var s = Board();
        foreach (var c in new[] { 1, 3 })
            for (var y = 0; y < 5; y++)
                s.Draw($"V({c},{y}) V({c + 1},{y})");
        s.Draw("H(1,0) H(1,1) H(1,2) H(3,0) H(3,1)");
        if (equal) s.Draw("H(3,2)");
        Assert.Equal(13, s.Lines.CheckVerticalCount(s.Node(1, 0), s.Grid));
        Assert.Equal(equal ? 13 : 12, s.Lines.CheckVerticalCount(s.Node(3, 0), s.Grid));

        var (_, isVertical, at) = Line(s);

        Assert.True(isVertical);
        Assert.Equal(where, at);
    }

    [Fact]
    public void No_line_with_ten_occupied_edges_gives_nothing()
    {
        using var s = Board("RectangleV", "RectangleH");
        Assert.Null(s.Spawner.GetBlastSpawns());

        s.Draw("V(0,0) V(0,1) V(0,2) V(0,3) V(0,4) V(1,0) V(1,1) V(1,2) V(1,3)");
        Assert.Equal(9, s.Lines.CheckVerticalCount(s.Node(0, 0), s.Grid));
        Assert.Null(s.Spawner.GetBlastSpawns());

        s.Draw("V(1,4)");
        Assert.NotNull(s.Spawner.GetBlastSpawns());
    }

    [Fact]
    public void The_shapes_the_assist_tried_keep_no_hold_on_its_board_copy()
    {
        // A probe left anchored on the copy would keep that board, and every shape on it, for as long as the scene runs.
        using var s = Board("RectangleH", "LShapeL", "UShapeB");
        TopRowBut(s, "H(0,0)", "V(2,0)", "H(2,1)", "V(3,0)");

        Assert.Equal(["UShapeB", "RectangleH"], s.Spawner.GetBlastSpawns());
        var probes = s.Spawner.GetComponentsInChildren<Movable>(includeInactive: true).ToList();
        Assert.Equal(3, probes.Count);
        Assert.All(probes, probe => Assert.Null(probe.AnchorNode));
    }

    [Fact]
    public void The_larger_candidate_wins_wherever_it_fits()
    {
        // Missing: the top of cell (0, 0), and the left, bottom and right of cell (2, 0).
        using var s = Board("RectangleH", "LShapeL", "UShapeB");
        TopRowBut(s, "H(0,0)", "V(2,0)", "H(2,1)", "V(3,0)");

        Assert.Equal(["UShapeB", "RectangleH"], s.Spawner.GetBlastSpawns());
        Assert.True(s.T.LogCapture.Contains("Blast:2 : 0 : UShapeB", LogLevel.Warning));
        Assert.True(s.T.LogCapture.Contains("Blast:0 : 0 : RectangleH", LogLevel.Warning));
    }

    [Theory]
    [InlineData("LShapeR", "LShapeL")]
    [InlineData("LShapeL", "LShapeR")]
    public void Among_equal_sizes_the_first_met_is_chosen(string first, string second)
    {
        // Either L fills two of the three gaps; after it, neither fits what is left.
        using var s = Board(first, second);
        TopRowBut(s, "V(2,0)", "H(2,1)", "V(3,0)");

        Assert.Equal([first], s.Spawner.GetBlastSpawns());
        Assert.Null(s.Spawner.CopyGridForBlastAlgo);
    }

    [Fact]
    public void The_square_is_never_offered()
    {
        // A cell missing all four sides, which the square alone would close.
        using var s = Board("Square", "RectangleH", "Square", "UShapeB");
        TopRowBut(s, "H(2,0)", "V(2,0)", "H(2,1)", "V(3,0)");

        var names = s.Spawner.GetBlastSpawns()!;

        Assert.DoesNotContain("Square", names);
        Assert.Equal(["UShapeB", "RectangleH"], names);
    }

    [Fact]
    public void One_shape_closing_the_line_keeps_the_board_as_it_will_be_once_the_line_has_cleared()
    {
        using var s = Board("LShapeL", "UShapeB");
        TopRowBut(s, "V(2,0)", "H(2,1)", "V(3,0)");
        s.Draw("H(0,2) V(0,1)");

        Assert.Equal(["UShapeB"], s.Spawner.GetBlastSpawns());

        var after = s.Spawner.CopyGridForBlastAlgo!;
        Assert.NotSame(s.Grid, after);
        for (var x = 0; x < 6; x++)
        {
            Assert.False(s.Holds(after, x, 0, Directions.Right), $"top edge at {x}");
            Assert.False(s.Holds(after, x, 0, Directions.Down), $"left edge at {x}");
            Assert.False(s.Holds(after, x, 1, Directions.Up), $"left edge at {x}, lower half");
            if (x < 5) Assert.False(s.Holds(after, x, 1, Directions.Right), $"bottom edge at {x}");
        }
        // Edges outside the line stay, and the copy is open everywhere again.
        Assert.True(s.Holds(after, 0, 2, Directions.Right));
        Assert.True(s.Holds(after, 0, 2, Directions.Up));
        Assert.All(after.AllNodes(), n => Assert.True(n.IsAvailable));
        // The real board is untouched, and its pins show what they hold.
        Assert.True(s.Holds(s.Grid, 0, 0, Directions.Right));
        Assert.False(s.Holds(s.Grid, 2, 0, Directions.Down));
        var theme = ThemeColorController.instance;
        Assert.All(s.Grid.AllNodes(), n =>
            Assert.Equal(n.DirectionObject.Count > 0 ? theme.CurrentColor : theme.DefaultColor, n.GridVisual!.image!.Color));
    }

    [Fact]
    public void A_line_needing_three_shapes_gives_three_names_and_keeps_no_after_clear_board()
    {
        using var s = Board("RectangleH");
        TopRowBut(s, "H(0,0)", "H(2,0)", "H(4,0)");

        Assert.Equal(["RectangleH", "RectangleH", "RectangleH"], s.Spawner.GetBlastSpawns());
        Assert.Null(s.Spawner.CopyGridForBlastAlgo);
    }

    [Fact]
    public void No_candidate_fitting_gives_an_empty_list_and_leaves_the_after_clear_board_as_it_was()
    {
        using var s = Board("UShapeB");
        TopRowBut(s, "V(2,0)", "H(2,1)", "V(3,0)");
        s.Spawner.GetBlastSpawns();
        var earlier = s.Spawner.CopyGridForBlastAlgo;
        Assert.NotNull(earlier);

        s.Spawner.movableTagsForBlastAlgo = ["IIShapeH2X1", "QShapeB2X1"];
        Assert.Equal([], s.Spawner.GetBlastSpawns());
        Assert.Same(earlier, s.Spawner.CopyGridForBlastAlgo);
    }

    [Fact]
    public void The_missing_half_edges_are_listed_by_corner_in_the_order_first_met()
    {
        using var s = Board();
        // Cells (0, 0) and (1, 0): only the shared side and the top of (1, 0) are drawn.
        s.Draw("V(1,0) H(1,0)");
        var cells = new List<Node> { s.Node(0, 0), s.Node(1, 0) };

        var missing = s.Spawner.GetEmptyBlastNodes(s.Grid, cells);

        Assert.Equal([(0, 0), (0, 1), (1, 1), (1, 0), (2, 1), (2, 0)], missing.Keys.Select(n => (n.X, n.Y)));
        Assert.Equal([Directions.Down, Directions.Right], missing[s.Node(0, 0)]);
        Assert.Equal([Directions.Right, Directions.Up], missing[s.Node(0, 1)]);
        Assert.Equal([Directions.Left, Directions.Right], missing[s.Node(1, 1)]);
        Assert.Equal([Directions.Left], missing[s.Node(1, 0)]);
        Assert.Equal([Directions.Up, Directions.Left], missing[s.Node(2, 1)]);
        Assert.Equal([Directions.Down], missing[s.Node(2, 0)]);
    }
}

/// <summary>The assist inside a deal: its chance, its names in the first slots, and the board the other slots are tested on.</summary>
public class BlastDealTests
{
    private static int Logged(SpawnerScene s, string message) => s.T.LogCapture.Messages(LogLevel.Info).Count(m => m == message);

    /// <summary>
    /// A 7 × 7 board a little over half full with no complete line: every horizontal edge but H(2,3), and the
    /// verticals of row 3 but the given ones. Row 3 is the fullest line.
    /// </summary>
    private static void HalfFull(SpawnerScene s, params string[] missingVerticals)
    {
        foreach (var (h, x, y) in s.AllEdges().ToList())
        {
            var name = $"{(h ? 'H' : 'V')}({x},{y})";
            if (h ? name != "H(2,3)" : y == 3 && !missingVerticals.Contains(name)) s.DrawEdge(h, x, y);
        }
    }

    [Theory]
    [InlineData(9, true)]
    [InlineData(-1, false)]
    public void A_level_with_the_chance_set_deals_the_assists_shape_in_the_first_slot(int algoTest, bool assisted)
    {
        using var s = Create(7, 7, [1, 0, 0, 0], Weights(("RectangleH", 1), ("LShapeL", 1)), algoTest: algoTest);
        // Row 3 misses the left, top and right of cell (2, 3).
        HalfFull(s, "V(2,3)", "V(3,3)");
        Assert.InRange(s.Fill, 0.5f, 0.7f);

        s.Deal();
        for (var i = 0; i < 4; i++) s.H.PressKey(Key.Y);

        Assert.Equal(5, Logged(s, "Spawned 0 random"));
        Assert.Equal(assisted ? 5 : 0, s.T.LogCapture.Messages(LogLevel.Info).Count(m => m.StartsWith("Fill:")));
        if (assisted) Assert.Equal("UShapeT", s.Offered[0]);
        else Assert.DoesNotContain("UShapeT", s.Offered);
    }

    [Fact]
    public void An_assist_of_many_names_fills_every_slot_with_its_first_names()
    {
        // Every horizontal edge (half the board): each row misses its seven verticals, one stick each.
        using var s = Create(7, 7, [1, 0, 0, 0], Weights(("UShapeB", 1)), algoTest: 9);
        foreach (var (h, x, y) in s.AllEdges().ToList())
            if (h) s.DrawEdge(h, x, y);
        Assert.Equal(0.5f, s.Fill);

        s.Deal();

        Assert.Equal(["RectangleV", "RectangleV", "RectangleV"], s.Offered);
        Assert.Equal(0, Logged(s, "Spawned Placeable"));
    }

    /// <summary>
    /// Row 3 misses the left, top and right of cell (2, 3) and the stick V(5,3). With the stick among the candidates
    /// the assist closes the row with two shapes, and a deal that takes the after-clear board tests its last slot on
    /// the row cleared, where the long bar fits. Without the stick the row stays open, the after-clear board of the
    /// earlier deal is not this board's, and the two tested slots are tried on the board as it is, where the long bar
    /// fits nowhere.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_other_slots_are_tested_on_the_after_clear_board_only_when_this_assist_closed_its_line(bool closes)
    {
        using var s = Create(7, 7, [1, 0, 0, 0], Weights(("RectangleH2X1", 1)), algoTest: 9);
        HalfFull(s, "V(2,3)", "V(3,3)", "V(5,3)");
        s.Spawner.movableTagsForBlastAlgo = ["UShapeT", "RectangleV"];
        Assert.Equal(["UShapeT", "RectangleV"], s.Spawner.GetBlastSpawns());
        Assert.NotNull(s.Spawner.CopyGridForBlastAlgo);
        if (!closes) s.Spawner.movableTagsForBlastAlgo = ["UShapeT"];

        s.Deal();
        var found = false;
        for (var deal = 0; deal < 40 && !found; deal++)
        {
            s.T.LogCapture.Clear();
            s.H.PressKey(Key.Y);
            found = Logged(s, "unplacebale") == 1;
        }

        Assert.True(found, "no deal took the after-clear board's chance");
        Assert.Equal(closes ? ["UShapeT", "RectangleV", "RectangleH2X1"] : ["UShapeT", "RectangleH2X1", "RectangleH2X1"], s.Offered);
        Assert.Equal(closes ? 1 : 0, Logged(s, "Spawned Placeable"));
        Assert.Equal(closes ? 0 : 2, Logged(s, "Can't find placeable, spawned random"));
    }
}
