/*
 * Runs the bomb and the cross-shaped blast through BoardRules on boards drawn as text, and
 * compares the board left behind with an expected picture. Both calls change the grid in place and
 * return the removed half-edges and boxes, which the tests count. The last tests cover the step
 * before that, where BoardTap turns a position into a target cell or into null when it is off the
 * board.
 */
using System.Text;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.Tests.Rules;

/// <summary>What the bomb and the row and column blast take off a board drawn as text, with no scene behind it.</summary>
public class PowerUpRulesTests
{
    public static TheoryData<string> Variants => new(BoardRules.VariantNoNeighbours, BoardRules.VariantOnly, BoardRules.VariantWithNeighbours);

    private static Node At(Grid grid, int x, int y) => grid.GetNodeWithoutCoord(x, y)!;

    /// <summary>
    /// The expected picture is normalized first, so that it can be compared with the text
    /// BoardSketch writes for the grid.
    /// </summary>
    private static void AssertBoard(string expected, Grid grid) => Assert.Equal(BoardSketch.Normalize(expected), BoardSketch.Of(grid));

    /// <summary>Every edge drawn and every cell boxed.</summary>
    private static Grid Full(int width, int height)
    {
        // Sizes count nodes. Full(3, 2) gives ".-.-.", then "|#|#|", then ".-.-.": two boxed cells
        // in one row.
        var picture = new StringBuilder();
        for (var y = 0; y < height; y++)
        {
            picture.Append('.');
            for (var x = 1; x < width; x++) picture.Append("-.");
            // The last row of nodes has no cells under it, so the picture ends here without a
            // trailing line break.
            if (y == height - 1) break;
            picture.Append("\n|");
            for (var x = 1; x < width; x++) picture.Append("#|");
            picture.Append('\n');
        }
        return BoardSketch.Plain(picture.ToString());
    }

    // ---- the bomb ----

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_bomb_on_a_full_board_breaks_the_twelve_inner_edges_and_nine_boxes_of_its_block_and_keeps_the_outline(string variant)
    {
        var grid = Full(7, 7);
        var clear = new BoardRules(grid, variant).Bomb(At(grid, 2, 2));

        AssertBoard("""
            .-.-.-.-.-.-.
            |#|#|#|#|#|#|
            .-.-.-.-.-.-.
            |#|     |#|#|
            .-. . . .-.-.
            |#|     |#|#|
            .-. . . .-.-.
            |#|     |#|#|
            .-.-.-.-.-.-.
            |#|#|#|#|#|#|
            .-.-.-.-.-.-.
            |#|#|#|#|#|#|
            .-.-.-.-.-.-.
            """, grid);
        // The block covers cells (1, 1) to (3, 3). Inside it run two vertical and two horizontal
        // lines of three edges each, so 12 edges are removed, and each counts once at both of its
        // ends.
        Assert.Equal(24, clear.HalfEdges.Count());
        Assert.Equal(9, clear.Boxes.Count());
        // No half-edge or box may be listed twice, even though neighbouring cells of the block
        // share edges.
        Assert.Equal(clear.Steps.Count, clear.Steps.Select(s => (s.Node, s.Box, s.Record)).Distinct().Count());
    }

    [Fact]
    public void The_variant_value_changes_only_the_order_in_which_the_bomb_breaks_the_block()
    {
        var orders = new List<List<string>>();
        foreach (var variant in new[] { BoardRules.VariantNoNeighbours, BoardRules.VariantOnly })
        {
            var grid = Full(7, 7);
            orders.Add(new BoardRules(grid, variant).Bomb(At(grid, 3, 3)).Steps
                .Select(s => s.IsBox ? $"box {s.Node}" : $"{s.Node} {s.Direction}").ToList());
        }
        // Sorted, the two lists must match, so the variants remove the same things. Unsorted, they
        // must differ.
        Assert.Equal(orders[0].Order(), orders[1].Order());
        Assert.NotEqual(orders[0], orders[1]);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void A_bomb_in_a_corner_is_cut_by_the_rim_and_breaks_the_board_border_lying_on_its_inner_lines(string variant)
    {
        var grid = Full(4, 4);
        // Around (0, 0) the block would span cells -1 to 1, so its inner lines are at nodes 0 and
        // 1. The board's border at 0 is thus an inner line and breaks, while the block's outline
        // at node 2 stays.
        new BoardRules(grid, variant).Bomb(At(grid, 0, 0));

        AssertBoard("""
            . . .-.
                |#|
            . . .-.
                |#|
            .-.-.-.
            |#|#|#|
            .-.-.-.
            """, grid);
    }

    [Fact]
    public void Boxes_next_to_the_block_keep_their_boxes_and_edges_and_an_empty_block_gives_nothing()
    {
        var grid = BoardSketch.Plain("""
            .-. . . .
            |#|
            .-. . . .

            . . . . .

            . . . . .
            """);
        // The block spans columns 1 to 3. The box at (0, 0) touches it only with its right side,
        // which lies on the block's outline and is therefore kept.
        var clear = new BoardRules(grid).Bomb(At(grid, 2, 1));

        Assert.Empty(clear.Steps);
        AssertBoard("""
            .-. . . .
            |#|
            .-. . . .

            . . . . .

            . . . . .
            """, grid);
    }

    // ---- the row and column blast ----

    [Fact]
    public void The_blast_on_a_full_board_in_VHnoN_clears_its_cross_and_the_boxes_beside_keep_their_sides()
    {
        var grid = Full(5, 5);
        var clear = new BoardRules(grid, BoardRules.VariantNoNeighbours).RowAndColumn(1, 2);

        AssertBoard("""
            .-. .-.-.
            |#| |#|#|
            .-. .-.-.
            |#| |#|#|
            .-. .-.-.

            .-. .-.-.
            |#| |#|#|
            .-. .-.-.
            """, grid);
        // Row 2 has width - 1 boxes and column 1 has height - 1. They share cell (1, 2), so one is
        // subtracted: 4 + 4 - 1 = 7.
        Assert.Equal(grid.width - 1 + grid.height - 2, clear.Boxes.Count());
    }

    [Theory]
    [InlineData(BoardRules.VariantOnly)]
    [InlineData(BoardRules.VariantWithNeighbours)]
    public void In_the_other_variants_the_blast_takes_the_outline_of_its_cross_and_the_boxes_beside_it(string variant)
    {
        var grid = Full(5, 5);
        // Boxes touching row 2 or column 1 go together with the sides they share with the cross,
        // but their other sides stay. Only (3, 0) touches neither line and keeps its box.
        new BoardRules(grid, variant).RowAndColumn(1, 2);

        AssertBoard("""
            .-. .-.-.
            |     |#|
            .-. .-.-.
            |     | |
            . . . . .

            . . . . .
            |     | |
            .-. .-.-.
            """, grid);
    }

    [Theory]
    [MemberData(nameof(Variants))]
    public void The_blast_breaks_every_half_edge_on_an_empty_cross_and_nothing_off_it(string variant)
    {
        var grid = BoardSketch.Plain("""
            .-.-. .
              | |
            . .-. .
            |
            . . . .
            """);
        var clear = new BoardRules(grid, variant).RowAndColumn(1, 0);

        // Row 0 and column 1: every edge of their cells goes; the stick at the far left of row 1 is off the cross.
        AssertBoard("""
            . . . .

            . . . .
            |
            . . . .
            """, grid);
        // Five drawn edges lie on the cross, and each is removed as two halves.
        Assert.Equal(10, clear.HalfEdges.Count());
        Assert.Empty(clear.Boxes);
    }

    [Theory]
    [InlineData(3.9f, -2.4f, 3, 2)] // on the last node column: the last cell column
    [InlineData(1.4f, -4.1f, 1, 3)] // on the last node row: the last cell row
    [InlineData(4.1f, -4.1f, 3, 3)] // the last corner node
    [InlineData(2.3f, -1.6f, 2, 1)] // inside a cell, nearer its upper left node
    [InlineData(1.6f, -2.3f, 1, 2)] // inside a cell, nearer its upper right node
    public void A_blast_tap_takes_the_cell_it_is_in_and_a_tap_on_the_last_node_line_the_last_cell_line(float x, float y, int cellX, int cellY)
    {
        var grid = Support.Boards.Plain(5, 5);
        var tap = BoardTap.At(grid, x, y)!.Value;

        // Rows run downwards, so y = -2.4 falls in cell row 2. The node nearest to x = 3.9 is in
        // column 4, which has no cell to its right, so the result must be column 3.
        Assert.Equal((cellX, cellY), HVExplode.ChosenCell(grid, tap));
    }

    [Theory]
    [InlineData(2.3f, -1.6f, 2, 1)]
    [InlineData(1.6f, -2.3f, 1, 2)]
    [InlineData(0.1f, -0.1f, 0, 0)]
    [InlineData(2.5f, -1.5f, 2, 1)] // between four nodes: the node rounds to the even one, (2, 2), and the nearer neighbours follow
    public void A_bomb_tap_picks_the_cell_between_the_node_under_it_and_its_nearer_neighbours(float x, float y, int cellX, int cellY)
    {
        var grid = Support.Boards.Plain(5, 5);
        // For (2.3, -1.6) the nearest node is (2, 2). The tap lies to its right and above it, so
        // the nearer neighbours are column 3 and row 1, and the cell between them is (2, 1).
        var cell = BoardTap.At(grid, x, y)!.Value.Cell(grid);

        Assert.Equal((cellX, cellY), (cell.X, cell.Y));
    }

    [Fact]
    public void A_tap_off_the_board_has_no_target()
    {
        var grid = Support.Boards.Plain(5, 5);
        // The tap is 0.7 left of the first node column, more than half a cell out. The next one
        // rounds to row 5, past the last row, 4. A tap only 0.1 outside, as in the blast cases,
        // still counts.
        Assert.Null(BoardTap.At(grid, -0.7f, 0f));
        Assert.Null(BoardTap.At(grid, 2f, -4.6f));
    }
}
