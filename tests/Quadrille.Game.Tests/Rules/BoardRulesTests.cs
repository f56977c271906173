/*
 * Pins down the rules of BoardRules: which cells count as closed, which rows and columns are full,
 * what clearing removes, and how a revive breaks boxes or strips edges. A test draws a board with
 * BoardSketch, calls one rule on it, then compares the redrawn board and the returned record of
 * changes. A cell is keyed by its upper left node, so the last row and column of nodes key none.
 * The variant string given to BoardRules decides what happens to boxes beside a cleared line.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Rules;

/// <summary>The board rules on boards drawn as text, with no world or scene behind them.</summary>
public class BoardRulesTests
{
    /// <summary>
    /// These are constants because attribute arguments such as those of InlineData must be known at
    /// compile time.
    /// </summary>
    private const string VHnoN = BoardRules.VariantNoNeighbours;
    private const string VHonly = BoardRules.VariantOnly;
    private const string VHwithN = BoardRules.VariantWithNeighbours;

    /// <summary>
    /// The coordinates must lie on the board; the lookup gives null for a node outside it, which
    /// this helper does not check.
    /// </summary>
    private static Node At(Grid grid, int x, int y) => grid.GetNodeWithoutCoord(x, y)!;

    private static (int, int) Key(Node node) => (node.X, node.Y);

    /// <summary>
    /// Both sides lose their trailing blanks, so a picture typed without them still matches. A
    /// half-taken edge reads back as "?" and fails the comparison.
    /// </summary>
    private static void AssertBoard(string expected, Grid grid) => Assert.Equal(BoardSketch.Normalize(expected), BoardSketch.Of(grid));

    /// <summary>
    /// An edge's piece is recorded at both end nodes; the set counts it once.
    /// </summary>
    private static HashSet<Piece> PiecesOn(Grid grid)
        => grid.AllNodes().SelectMany(n => n.DirectionObject).Select(d => d.Piece).ToHashSet();

    // ---- closed cells ----

    [Theory]
    [InlineData(0, 0, Directions.Down, true)]
    [InlineData(0, 0, Directions.Right, false)]
    [InlineData(0, 1, Directions.Right, true)]
    [InlineData(0, 1, Directions.Up, false)]
    [InlineData(1, 1, Directions.Up, false)]
    [InlineData(1, 1, Directions.Left, true)]
    [InlineData(1, 0, Directions.Left, true)]
    [InlineData(1, 0, Directions.Down, true)]
    public void The_closed_cell_test_reads_five_of_the_cells_eight_half_edges(int x, int y, Directions half, bool opens)
    {
        // Each case removes one half edge from a closed cell. Five of them open it; the right half
        // at (0, 0) and the upper halves at (0, 1) and (1, 1) can go without the test noticing,
        // because the opposite half of the same edge is the one read.
        var grid = BoardSketch.Plain("""
            .-. .
            | |
            .-. .

            . . .
            """);
        var rules = new BoardRules(grid);
        Assert.Same(At(grid, 0, 0), rules.CheckForFullCube(At(grid, 0, 0)));

        // Only the direction list changes here; the matching DirectionObject stays, so the result
        // shows that the closed test goes by the list.
        At(grid, x, y).UsedDirectionsList.Remove(half);

        Assert.Equal(opens, rules.CheckForFullCube(At(grid, 0, 0)) is null);
    }

    /// <summary>
    /// The cases are the four corner cells of the board, where a slip in the border checks would
    /// show first.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    public void A_corner_cell_is_found_from_its_key_its_right_node_and_its_lower_node(int x, int y)
    {
        // 3 × 2 cells; the drawn cell has no box: closing reads the sides only.
        var grid = BoardSketch.Plain(". . . .\n\n. . . .\n\n. . . .");
        BoardSketch.Draw(grid, CellPicture(4, 3, x, y), () => new Piece(), _ => { });
        var rules = new BoardRules(grid);
        var key = At(grid, x, y);

        // The first value is the Locked flag, the second the node keying the closed cell.
        Assert.Equal(new NodeCheck(false, key), rules.CheckNode(key));
        // From its right node (the last column for x = 2) the cell is the left one; from its lower node, the upper one.
        Assert.Equal([key], rules.ClosedNeighbours(At(grid, x + 1, y)));
        Assert.Equal([key], rules.ClosedNeighbours(At(grid, x, y + 1)));
        Assert.Null(rules.CheckNode(At(grid, x + 1, y)).Own);
        // The diagonal node looks left to (x, y + 1) and up to (x + 1, y), and neither of those is
        // the drawn cell.
        Assert.Empty(rules.ClosedNeighbours(At(grid, x + 1, y + 1)));
        // Nodes of the last row and column key no cell, whatever edges meet them.
        Assert.All(grid.AllNodes().Where(n => n.X == 3 || n.Y == 2), n => Assert.Null(rules.CheckForFullCube(n)));
        // Finding a closed cell only reports it; none of the calls above puts a box in.
        Assert.Null(key.InBox);
    }

    [Theory]
    [InlineData(true, true, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void A_locked_node_stops_its_check_only_when_its_cell_is_closed(bool closed, bool locked, bool stops)
    {
        // The open picture lacks just the right side of the cell.
        var grid = BoardSketch.Plain(closed ? ".-. .\n| |\n.-. .\n\n. . ." : ".-. .\n|\n.-. .\n\n. . .");
        var node = At(grid, 0, 0);
        node.IsAvailable = !locked;

        var check = new BoardRules(grid).CheckNode(node);

        // Locked needs both conditions. A closed cell is still reported in Own when its node is
        // locked, so a caller has to look at Locked before acting on Own.
        Assert.Equal(stops, check.Locked);
        Assert.Equal(closed, check.Own is not null);
    }

    /// <summary>
    /// The pair -1, -1 stands for no cell found, since no node has a negative coordinate.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, 1, 1)]
    [InlineData(false, true, true, 0, 1)]
    [InlineData(false, false, true, 1, 0)]
    [InlineData(false, false, false, -1, -1)]
    public void First_closed_around_takes_the_own_cell_then_the_left_then_the_upper(bool own, bool left, bool up, int x, int y)
    {
        var grid = BoardSketch.Plain(". . . .\n\n. . . .\n\n. . . .\n\n. . . .");
        if (own) BoardSketch.Draw(grid, CellPicture(4, 4, 1, 1), () => new Piece(), _ => { });
        // The left and upper cells lend the own cell its left and top sides. With both drawn and
        // the own cell not, its right and bottom are still missing, so it stays open and the
        // search moves on to the left.
        if (left) BoardSketch.Draw(grid, CellPicture(4, 4, 0, 1), () => new Piece(), _ => { });
        if (up) BoardSketch.Draw(grid, CellPicture(4, 4, 1, 0), () => new Piece(), _ => { });

        var found = new BoardRules(grid).FirstClosedAround(At(grid, 1, 1));

        Assert.Equal(x < 0 ? null : At(grid, x, y), found);
    }

    // ---- full lines ----

    [Fact]
    public void A_line_is_full_when_every_cell_of_it_is_closed_box_or_not()
    {
        var grid = BoardSketch.Plain("""
            .-.-.
            |#| |
            .-.-.
              | |
            . .-.
            """);
        var rules = new BoardRules(grid);

        // Cell (1, 0) has no box, yet the row counts as full.
        Assert.True(rules.CheckHorizontal(At(grid, 0, 0)));
        Assert.True(rules.CheckHorizontal(At(grid, 2, 0))); // any node of the row will do
        Assert.False(rules.CheckHorizontal(At(grid, 0, 1)));
        Assert.False(rules.CheckHorizontal(At(grid, 0, 2))); // the last row keys no cell
        // Node (1, 2) keys no cell itself; only its X is needed to choose the column.
        Assert.True(rules.CheckVertical(At(grid, 1, 2)));
        // Cell (0, 1) borrows its top and right sides from its neighbours but lacks the left and
        // bottom, which keeps column 0 from being full.
        Assert.False(rules.CheckVertical(At(grid, 0, 0)));
        Assert.False(rules.CheckVertical(At(grid, 2, 0)));
    }

    [Fact]
    public void Closing_a_cell_also_tests_the_column_to_its_left_always_and_the_row_above_when_that_cell_is_closed()
    {
        var grid = BoardSketch.Plain("""
            . .-.
              | |
            .-.-.
            | | |
            .-.-.
            """);
        var rules = new BoardRules(grid);

        // Each node stands for a line: (0, 1) for column 0 and (1, 0) for row 0, which qualifies
        // because cell (1, 0) is closed.
        Assert.Equal([At(grid, 0, 1), At(grid, 1, 0)], rules.NeighbourLineNodes(At(grid, 1, 1)));
        // The cell left of (1, 0) is open, but its column is tested all the same; above row 0 there is nothing.
        Assert.Equal([At(grid, 0, 0)], rules.NeighbourLineNodes(At(grid, 1, 0)));
        Assert.Empty(rules.NeighbourLineNodes(At(grid, 0, 0)));
        // Above (0, 1) the cell is open: row 0 is not tested from there.
        Assert.Empty(rules.NeighbourLineNodes(At(grid, 0, 1)));
    }

    // ---- clearing ----

    /// <summary>Row 1 and column 1 full of boxes, and a box at (0, 0) touching both.</summary>
    internal const string CrossBoard = """
        .-.-. .
        |#|#|
        .-.-.-.
        |#|#|#|
        .-.-.-.
          |#|
        . .-. .
        """;

    /// <summary>
    /// The corner box loses its right side to column 1 and its bottom to row 1, unless the variant
    /// protects them. The first picture keeps all four sides, the second only the top and left that
    /// no cleared cell shares, and the third none.
    /// </summary>
    [Theory]
    [InlineData(VHnoN, """
        .-. . .
        |#|
        .-. . .

        . . . .

        . . . .
        """)]
    [InlineData(VHonly, """
        .-. . .
        |
        . . . .

        . . . .

        . . . .
        """)]
    [InlineData(VHwithN, """
        . . . .

        . . . .

        . . . .

        . . . .
        """)]
    public void ARowAndAColumnClearInOnePassAndTheVariantValueDecidesTheBoxBesideThem(string variant, string after)
    {
        // Row 1 and column 1 are full; the box at (0, 0) touches both.
        var grid = BoardSketch.Plain(CrossBoard);
        // The box and the pieces are noted before clearing, since the board may no longer hold
        // them afterwards.
        var corner = At(grid, 0, 0).InBox!;
        var before = PiecesOn(grid);

        var clear = new BoardRules(grid, variant).ClearLines([1], [1]);

        AssertBoard(after, grid);
        // Rows are cleared before columns, which decides the line that gets the crossing cell.
        Assert.Equal([(false, 1), (true, 1)], clear.Lines.Select(l => (l.IsColumn, l.Index)));
        Assert.Equal([(0, 1), (1, 1), (2, 1)], clear.Lines[0].Broken.Select(b => Key(b.Node)));
        // The crossing cell broke with the row; the column breaks only the rest.
        Assert.Equal([(1, 0), (1, 2)], clear.Lines[1].Broken.Select(b => Key(b.Node)));
        // Last is the final cell a line broke, here the right end of the row and the bottom of the
        // column.
        Assert.Equal([(2, 1), (1, 2)], clear.Lines.Select(l => Key(l.Last!)));
        // Cleared lists the cells line by line without removing repeats: the crossing cell (1, 1)
        // is there twice although it broke once.
        Assert.Equal([new Vector2Int(0, 1), new(1, 1), new(2, 1), new(1, 0), new(1, 1), new(1, 2)], clear.Cleared);

        var beside = clear.Neighbours.Select(n => (Key(n.Node), n.Broken, n.Box)).ToList();
        switch (variant)
        {
            case VHnoN:
                Assert.Empty(beside);
                Assert.Same(corner, At(grid, 0, 0).InBox);
                break;
            case VHonly:
                // The box is taken out but the cell does not count as broken, and nothing falls on
                // its account: the two sides it lost fell with the cleared cells.
                Assert.Equal([((0, 0), false, corner)], beside);
                Assert.Empty(clear.Neighbours[0].Falling);
                break;
            default:
                Assert.Equal([((0, 0), true, corner)], beside);
                break;
        }

        // Whatever left the board fell, once per half, pushed from the cell that broke.
        var falls = clear.Changes.SelectMany(c => c.Falling.Select(f => (c.Node, f))).ToList();
        var fallen = falls.Select(f => f.f.Record.Piece).ToHashSet();
        // The pieces that fell must be exactly those on the board before and gone after, so none
        // vanishes without a fall and none falls while still standing.
        Assert.True(fallen.SetEquals(before.Except(PiecesOn(grid))));
        Assert.All(falls.GroupBy(f => f.f.Record.Piece), halves => Assert.Equal(2, halves.Count()));
        Assert.All(falls, f => Assert.Same(f.Node, f.f.At));
        // Each node keeps its directions in two places, and a rule that removes an edge must
        // update both. They are sorted first because their order may differ.
        Assert.All(grid.AllNodes(), n => Assert.Equal(n.UsedDirectionsList.Order(), n.DirectionObject.Select(d => d.Direction).Order()));
    }

    [Fact]
    public void Under_v_hno_NA_cleared_column_keeps_only_the_sides_it_shares_with_boxes_beside_it()
    {
        // Column 0 clears at the left border; (1, 1) beside it is a box, (1, 0) is closed but has none.
        var grid = BoardSketch.Plain("""
            .-.-.
            |#| |
            .-.-.
            |#|#|
            .-.-.
            |#|
            .-. .
            """);

        var clear = new BoardRules(grid).ClearLines([], [0]);

        // The side between (0, 0) and (1, 0) goes because (1, 0) has no box, which leaves that
        // cell open. The side between (0, 1) and (1, 1) stays, so the box at (1, 1) remains
        // closed.
        AssertBoard("""
            . .-.
                |
            . .-.
              |#|
            . .-.

            . . .
            """, grid);
        Assert.Equal([(0, 0), (0, 1), (0, 2)], clear.Lines.Single().Broken.Select(b => Key(b.Node)));
        Assert.Empty(clear.Neighbours);
    }

    [Fact]
    public void A_full_line_whose_cells_have_no_boxes_breaks_nothing_and_keeps_its_edges()
    {
        const string board = """
            .-.-.
            | | |
            .-.-.

            . . .
            """;
        var grid = BoardSketch.Plain(board);
        var rules = new BoardRules(grid, VHwithN);

        // Break answers null when the cell has no box, even though it is closed.
        Assert.Null(rules.Break(At(grid, 0, 0), true));
        var clear = rules.ClearLines([0], []);

        AssertBoard(board, grid);
        Assert.Empty(clear.Changes);
        // Cleared names the cells of the line whether or not they broke, while Changes holds only
        // what was altered; here the first has two entries and the second none.
        Assert.Equal([new Vector2Int(0, 0), new(1, 0)], clear.Cleared);
    }

    /// <summary>Row 2 full of boxes; a chain of boxes climbs from it to the top right, and a box apart stands at (0, 0).</summary>
    internal const string ChainBoard = """
        .-. .-.
        |#| |#|
        .-. .-.
            |#|
        .-.-.-.
        |#|#|#|
        .-.-.-.
        """;

    [Fact]
    public void Under_v_hwith_n_the_breaking_spreads_through_every_box_that_loses_a_side()
    {
        var grid = BoardSketch.Plain(ChainBoard);

        var clear = new BoardRules(grid, VHwithN).ClearLines([2], []);

        AssertBoard("""
            .-. . .
            |#|
            .-. . .

            . . . .

            . . . .
            """, grid);
        // The order follows the spread: breaking (2, 2) takes the bottom of (2, 1), and breaking
        // that takes the bottom of (2, 0). The box at (0, 0) shares no side with any of them.
        Assert.Equal([(2, 1), (2, 0)], clear.Neighbours.Select(n => Key(n.Node)));
        Assert.All(clear.Neighbours, n => Assert.True(n.Broken));
    }

    // ---- revive ----

    [Theory]
    [InlineData(VHnoN, 2, new[] { true, true })]
    [InlineData(VHonly, 1, new[] { true, false })]
    [InlineData(VHwithN, 1, new[] { true, true })]
    public void Breaking_every_box_counts_only_the_boxes_it_finds_standing(string variant, int counted, bool[] broken)
    {
        var grid = BoardSketch.Plain("""
            .-.-. .
            |#|#|
            .-.-. .
            """);

        // The two boxes share a side. Without neighbours, the first break leaves that side, so the
        // second box still stands and is counted too. In the other variants the first break takes
        // the side and the second box goes with it, so the count stops at 1.
        var clear = new BoardRules(grid, variant).BreakEveryBox();

        Assert.Equal(counted, clear.BoxesBroken);
        // Changes lists both boxes in every variant, including one that went only as a neighbour
        // and is missing from the count.
        Assert.Equal([(0, 0), (1, 0)], clear.Changes.Select(c => Key(c.Node)));
        Assert.Equal(broken, clear.Changes.Select(c => c.Broken));
        Assert.All(grid.AllNodes(), n => Assert.Null(n.InBox));
        // "VHonly" closes the second box and leaves its three other sides.
        AssertBoard(variant == VHonly ? ". .-. .\n    |\n. .-. ." : ". . . .\n\n. . . .", grid);
    }

    [Fact]
    public void Stripping_the_vertical_edges_keeps_the_last_columns_and_every_horizontal_one()
    {
        var grid = BoardSketch.Plain("""
            .-. .
            | | |
            . .-.
            |   |
            .-.-.
            """);

        var falls = new BoardRules(grid).StripVerticalEdges();

        AssertBoard("""
            .-. .
                |
            . .-.
                |
            .-.-.
            """, grid);
        // Three edges fall, giving two halves each, column by column and top to bottom. At is here
        // the node that held the half, so one edge names two nodes.
        Assert.Equal([(0, 0, Directions.Down), (0, 1, Directions.Up), (0, 1, Directions.Down), (0, 2, Directions.Up),
            (1, 0, Directions.Down), (1, 1, Directions.Up)], falls.Select(f => (f.At.X, f.At.Y, f.Record.Direction)));
    }

    /// <summary>A picture of a width × height board with only the cell keyed (x, y) drawn.</summary>
    private static string CellPicture(int width, int height, int x, int y)
    {
        // Dots take every other place, so a 4 × 3 board needs 5 lines of 7 characters.
        var lines = Enumerable.Range(0, 2 * height - 1).Select(_ => new char[2 * width - 1]).ToArray();
        // New arrays hold null characters, which Draw would reject as unknown marks.
        foreach (var line in lines) Array.Fill(line, ' ');
        for (var ny = 0; ny < height; ny++)
            for (var nx = 0; nx < width; nx++) lines[2 * ny][2 * nx] = '.';
        lines[2 * y][2 * x + 1] = '-';
        lines[2 * y + 2][2 * x + 1] = '-';
        lines[2 * y + 1][2 * x] = '|';
        lines[2 * y + 1][2 * x + 2] = '|';
        return string.Join('\n', lines.Select(l => new string(l)));
    }
}
