using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Tests.Support;

namespace Quadrille.Game.Tests.Rules;

/// <summary>The counters and the simulated deletion the line-completion assist runs on board copies; no scene.</summary>
public class LineCounterTests
{
    /// <summary>Draws every side of the cells of row 0, one piece per edge or one per half-edge.</summary>
    private static Grid Row(int cells, bool pieceEachHalf)
    {
        var grid = Boards.Plain(cells + 1, 3);

        void Half(int x, int y, Directions d, Piece piece)
        {
            var node = grid.GetNodeWithoutCoord(x, y)!;
            node.UsedDirectionsList.Add(d);
            node.AddDirectionObject(new DirectionObject(d, piece));
        }

        void Edge(int x, int y, Directions d)
        {
            var (ox, oy) = RulesScene.Other(x, y, d);
            var opposite = d switch
            {
                Directions.Right => Directions.Left,
                Directions.Left => Directions.Right,
                Directions.Down => Directions.Up,
                _ => Directions.Down,
            };
            var piece = new Piece();
            Half(x, y, d, piece);
            Half(ox, oy, opposite, pieceEachHalf ? new Piece() : piece);
        }

        for (var x = 0; x < cells; x++)
        {
            Edge(x, 0, Directions.Right);
            Edge(x, 1, Directions.Right);
        }
        for (var x = 0; x <= cells; x++) Edge(x, 0, Directions.Down);
        return grid;
    }

    private static Node At(Grid grid, int x, int y) => grid.GetNodeWithoutCoord(x, y)!;

    private static bool Holds(Grid grid, int x, int y, Directions d) => At(grid, x, y).UsedDirectionsList.Contains(d);

    [Theory]
    [InlineData(1, true, 4)]
    [InlineData(3, true, 12)]
    [InlineData(1, false, 4)]
    [InlineData(3, false, 10)]
    [InlineData(5, false, 16)]
    public void Horizontal_count_counts_each_side_once_by_separate_or_shared_pieces(int cells, bool pieceEachHalf, int expected)
    {
        var grid = Row(cells, pieceEachHalf);
        var rules = new BoardRules(grid);
        Assert.Equal(expected, rules.CheckHorizontalCount(At(grid, 0, 0)));
        // The row below sees one half of each shared edge.
        Assert.Equal(cells, rules.CheckHorizontalCount(At(grid, 0, 1)));
    }

    [Fact]
    public void Vertical_count_and_open_cells_follow_the_column()
    {
        var grid = BoardSketch.Plain("""
            . .-.
              | |
            . .-.
              |
            . .-.
              | |
            . .-.
            """);
        var rules = new BoardRules(grid);

        // Column 1: the top cell gives 4, the middle its left side and its bottom (the lower cell's top), the lower cell 3 more.
        Assert.Equal(9, rules.CheckVerticalCount(At(grid, 1, 3)));
        Assert.Equal([At(grid, 1, 1)], rules.CheckVerticalNodeCount(At(grid, 1, 0)));
        Assert.Equal([At(grid, 0, 0), At(grid, 0, 1), At(grid, 0, 2)], rules.CheckVerticalNodeCount(At(grid, 0, 1)));
        Assert.Equal([At(grid, 0, 2)], rules.CheckHorizontalNodeCount(At(grid, 1, 2)));
        Assert.False(rules.CheckVertical(At(grid, 1, 0)));
        Assert.False(rules.CheckHorizontal(At(grid, 0, 3))); // the last row keys no cell
    }

    [Fact]
    public void Deleting_a_row_on_a_copy_leaves_the_board_and_nothing_falls()
    {
        const string board = """
            .-.-.
            | | |
            .-.-.
              | |
            . .-.
            """;
        var grid = BoardSketch.Plain(board);
        var copy = grid.DeepCopy();

        new BoardRules(copy).DeleteHorizontal(0);

        // Of (1, 1) only the left side of cell (1, 1) is left: its top was the row's bottom.
        Assert.Equal([Directions.Down], At(copy, 1, 1).UsedDirectionsList);
        Assert.Empty(At(copy, 0, 0).UsedDirectionsList);
        Assert.Empty(At(copy, 0, 1).DirectionObject);
        var onCopy = new BoardRules(copy);
        Assert.Null(onCopy.CheckForFullCube(At(copy, 0, 0)));
        // Cell (1, 1) lost its top with the row.
        Assert.Null(onCopy.CheckForFullCube(At(copy, 1, 1)));
        Assert.Equal(BoardSketch.Normalize(board), BoardSketch.Of(grid));
        Assert.All(grid.AllNodes().SelectMany(n => n.DirectionObject), o => Assert.False(o.Piece.IsFall));
    }

    [Fact]
    public void Deleting_a_column_keeps_the_top_and_bottom_sides_of_boxes_along_it()
    {
        var grid = BoardSketch.Plain("""
            .-. .
            |#|
            .-. .
            |#|
            .-. .
            | |
            .-. .
            """);
        var copy = grid.DeepCopy();

        new BoardRules(copy).DeleteVertical(0);

        // Vertical sides of the column go; the edge between (0, 0) and (0, 1) stays because the cells on both its
        // sides hold a box; the one below (0, 1) goes because (0, 2) holds none.
        Assert.False(Holds(copy, 0, 1, Directions.Down));
        Assert.True(Holds(copy, 0, 1, Directions.Right));
        Assert.True(Holds(copy, 1, 1, Directions.Left));
        Assert.False(Holds(copy, 0, 2, Directions.Right));
        Assert.False(Holds(copy, 0, 0, Directions.Right));
        Assert.NotNull(At(grid, 0, 0).InBox);
    }
}
