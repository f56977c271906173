/*
 * Checks the board grid on its own: lookup by world point or coordinates, neighbours, cell
 * listings, copying, and the pin colours a node drives. Boards come from Boards.Plain with a width
 * and a height, and a call's result is compared with exact coordinates, object identities or
 * colours. World y falls as the row number grows, so row 2 of a board with unit cells and its
 * origin at zero lies at y = -2. Tests that create game objects, pieces or read the theme open a
 * TestWorld first and dispose it when they end. Expected lists are ordered, so a change of scan
 * order fails here as well.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GridSystem;

public class GridTests
{
    /// <summary>
    /// An exact half goes to the even index: 0.5 gives column 0, while 1.5 and 2.5 both give column
    /// 2. The row comes from the negated y, so -0.6 gives row 1 and -2.51 gives row 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, 0, 0)]
    [InlineData(1.5f, 0f, 2, 0)]
    [InlineData(2.5f, 0f, 2, 0)]
    [InlineData(-0.4f, 0f, 0, 0)]
    [InlineData(0f, -0.6f, 0, 1)]
    [InlineData(0f, -1.5f, 0, 2)]
    [InlineData(3.49f, -2.51f, 3, 3)]
    public void Get_node_rounds_halves_to_even(float wx, float wy, int x, int y)
    {
        var node = Boards.Plain(4, 4).GetNode(wx, wy);
        Assert.NotNull(node);
        Assert.Equal((x, y), (node.X, node.Y));
    }

    /// <summary>
    /// Rounding comes before the bounds check, so a point up to half a cell outside still finds a
    /// node: -0.4 is column 0, but -0.6 becomes -1 and 3.6 becomes 4, both outside 0 to 3.
    /// </summary>
    [Theory]
    [InlineData(-0.6f, 0f)]
    [InlineData(0f, 0.6f)] // above row 0
    [InlineData(3.6f, 0f)]
    [InlineData(0f, -3.6f)]
    public void Get_node_off_the_board_is_none(float wx, float wy) => Assert.Null(Boards.Plain(4, 4).GetNode(wx, wy));

    [Fact]
    public void Get_node_honours_origin_and_cell_size()
    {
        // The origin is taken off before dividing by the cell size: x is (0.9 + 6) / 2 = 3.45,
        // column 3, and y is (18.9 - 8) / 2 = 5.45, row 5.
        var grid = Boards.Plain(6, 8, cellSize: 2f, origin: new Vector3(-6, -8, 0));
        var node = grid.GetNode(-6 + 2 * 3 + 0.9f, -8 - 2 * 5 - 0.9f)!;
        Assert.Equal((3, 5), (node.X, node.Y));
        // The way back is origin plus index times size, with rows going down: -6 + 3 * 2 = 0 and
        // -8 - 5 * 2 = -18. The node's own XPos and YPos must agree with it.
        Assert.Equal(new Vector3(0, -18, 0), grid.GetWorldPosition(3, 5));
        Assert.Equal((node.XPos, node.YPos), (0f, -18f));
    }

    [Theory]
    [InlineData(4, 0)]
    [InlineData(0, -1)]
    [InlineData(-1, 0)]
    [InlineData(0, 3)]
    public void Get_node_without_coord_outside_is_none(int x, int y) => Assert.Null(Boards.Plain(4, 3).GetNodeWithoutCoord(x, y));

    [Fact]
    public void Neighbours_come_left_column_right_column_then_above_and_below()
    {
        var grid = Boards.Plain(3, 3);
        static (int, int)[] Coords(List<Node> nodes) => nodes.Select(n => (n.X, n.Y)).ToArray();

        // Within a side column the order is same row, above, below. Neighbours outside the board
        // are left out, so a corner has three and the centre of a 3 by 3 board has eight.
        Assert.Equal([(1, 0), (1, 1), (0, 1)], Coords(grid.GetNodeWithoutCoord(0, 0)!.GetNeighbourList()));
        Assert.Equal([(0, 1), (0, 0), (0, 2), (2, 1), (2, 0), (2, 2), (1, 0), (1, 2)], Coords(grid.GetNodeWithoutCoord(1, 1)!.GetNeighbourList()));
        Assert.Equal([(1, 2), (1, 1), (2, 1)], Coords(grid.GetNodeWithoutCoord(2, 2)!.GetNeighbourList()));
    }

    /// <summary>
    /// The point is first rounded to its node, and then only that node's left and right neighbours
    /// compete, never the node itself. At x = 2.3 the node is column 2; column 1 is 1.3 away and
    /// column 3 is 0.7, so 3 wins.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f, 1, 0)]      // exactly on a node: equal distances, the left one wins
    [InlineData(2.3f, 0f, 3, 0)]
    [InlineData(1.7f, -0.2f, 1, 0)]
    [InlineData(0f, -1f, 1, 1)]     // column 0: only a right neighbour
    [InlineData(4f, -2f, 3, 2)]     // last column: only a left neighbour
    public void Nearest_horizontal_neighbour(float wx, float wy, int x, int y)
    {
        var node = Boards.Plain(5, 3).GetNearestToNodeHorizontal(wx, wy)!;
        Assert.Equal((x, y), (node.X, node.Y));
    }

    /// <summary>
    /// The same contest between the nodes above and below: y = -1.2 rounds to row 1, row 0 is 1.2
    /// away and row 2 is 0.8, so row 2 wins.
    /// </summary>
    [Theory]
    [InlineData(1f, -1f, 1, 0)]     // tie: the upper one wins
    [InlineData(1f, -1.2f, 1, 2)]
    [InlineData(2f, 0f, 2, 1)]      // top row: only the lower one
    public void Nearest_vertical_neighbour(float wx, float wy, int x, int y)
    {
        var node = Boards.Plain(5, 3).GetNearestToNodeVertical(wx, wy)!;
        Assert.Equal((x, y), (node.X, node.Y));
    }

    [Fact]
    public void Nearest_off_the_board_or_without_candidates_is_none()
    {
        // Three ways to get nothing: the point rounds to column -1, a board one column wide has no
        // side neighbour, and a board one row high has none above or below.
        Assert.Null(Boards.Plain(5, 3).GetNearestToNodeHorizontal(-1f, 0f));
        Assert.Null(Boards.Plain(1, 3).GetNearestToNodeHorizontal(0f, -1f));
        Assert.Null(Boards.Plain(3, 1).GetNearestToNodeVertical(1f, 0f));
    }

    [Fact]
    public void Cells_by_fill_state_come_column_by_column_and_skip_excluded()
    {
        using var t = new TestWorld();
        // A cell is keyed by its upper-left node, so 4 by 3 nodes hold 3 by 2 cells, and the last
        // column and last row key none.
        var grid = Boards.Plain(4, 3);
        var box = new GameObject("Box").AddComponent<InBox>();
        grid.GetNodeWithoutCoord(1, 0)!.InBox = box;
        grid.GetNodeWithoutCoord(2, 1)!.InBox = box;
        grid.GetNodeWithoutCoord(3, 2)!.InBox = box; // keys no cell: never listed

        static (int, int)[] Coords(List<Node> nodes) => nodes.Select(n => (n.X, n.Y)).ToArray();
        // A null exclusion list excludes nothing. The two filled and four open cells together make
        // up the six cells of the board.
        Assert.Equal([(1, 0), (2, 1)], Coords(grid.GetAllFilledNodes(null)));
        Assert.Equal([(0, 0), (0, 1), (1, 1), (2, 0)], Coords(grid.GetAllNotFilledNodes(null)));
        Assert.Equal([(2, 1)], Coords(grid.GetNodesByFillState(true, [new Vector2Int(1, 0)])));
        Assert.Equal([(0, 0), (2, 0)], Coords(grid.GetAllNotFilledNodes([new(0, 1), new(1, 1)])));
        // A single column or row of nodes encloses no cell, so the result is an empty list rather
        // than null.
        Assert.Empty(Boards.Plain(1, 5).GetAllNotFilledNodes(null));
        Assert.Empty(Boards.Plain(5, 1).GetAllNotFilledNodes(null));
    }

    [Fact]
    public void Deep_copy_has_its_own_sets_but_shares_pins_boxes_and_records()
    {
        using var t = new TestWorld();
        var grid = Boards.Plain(3, 3);
        var piece = Boards.NewPiece();
        Boards.WriteEdge(grid, 0, 0, Directions.Right, piece);
        var visual = new GameObject("Ground").AddComponent<GridVisual>();
        var source = grid.GetNodeWithoutCoord(1, 1)!;
        source.GridVisual = visual;
        source.InBox = new GameObject("Box").AddComponent<InBox>();
        // Locking makes the source nodes unavailable, which shows below that a copy starts
        // unlocked whatever the state of its source.
        grid.Lock();

        var copy = grid.DeepCopy();
        var copied = copy.GetNodeWithoutCoord(1, 1)!;
        Assert.NotSame(source, copied);
        Assert.Same(copy, copied.Grid);
        Assert.Same(visual, copied.GridVisual);
        Assert.Same(source.InBox, copied.InBox);
        Assert.Equal((source.XPos, source.YPos), (copied.XPos, copied.YPos));
        Assert.True(copy.AllNodes().All(n => n.IsAvailable));
        Assert.Same(grid.GetNodeWithoutCoord(0, 0)!.DirectionObject.Single(), copy.GetNodeWithoutCoord(0, 0)!.DirectionObject.Single());

        // Changes to the copy must not reach the source: neither the new edge, at (0, 0) or at its
        // lower end (0, 1), nor the unlock, after which the source is still locked.
        var other = Boards.NewPiece("Other");
        Boards.WriteEdge(copy, 0, 0, Directions.Down, other);
        copy.Lock();
        copy.UnLock();
        Assert.Equal([Directions.Right], grid.GetNodeWithoutCoord(0, 0)!.UsedDirectionsList);
        Assert.Single(grid.GetNodeWithoutCoord(0, 0)!.DirectionObject);
        Assert.Empty(grid.GetNodeWithoutCoord(0, 1)!.UsedDirectionsList);
        Assert.True(grid.AllNodes().All(n => !n.IsAvailable));
        Assert.Equal([Directions.Right, Directions.Down], copy.GetNodeWithoutCoord(0, 0)!.UsedDirectionsList);
    }

    [Fact]
    public void A_kept_copy_written_over_holds_the_board_as_it_is_now_and_nothing_of_its_last_use()
    {
        using var t = new TestWorld();
        var grid = Boards.Plain(4, 4);
        var first = Boards.NewPiece("First");
        Boards.WriteEdge(grid, 0, 0, Directions.Right, first);
        var kept = grid.DeepCopy();
        // The last use wrote on the copy and locked it; since then the board changed under it.
        Boards.WriteEdge(kept, 1, 1, Directions.Down, Boards.NewPiece("Preview"));
        kept.Lock();
        Boards.WriteEdge(grid, 2, 2, Directions.Right, Boards.NewPiece("Second"));
        grid.GetNodeWithoutCoord(1, 2)!.InBox = new GameObject("Box").AddComponent<InBox>();

        var copy = grid.CopyInto(kept);

        // When the sizes match, the kept grid itself is refilled and returned, so whoever still
        // holds it sees its contents replaced.
        Assert.Same(kept, copy);
        // A fresh deep copy is the yardstick: the preview edge at (1, 1) must be gone, the second
        // piece and the box must have arrived, and the lock must be lifted.
        var fresh = grid.DeepCopy();
        foreach (var node in copy.AllNodes())
        {
            var expected = fresh.GetNodeWithoutCoord(node.X, node.Y)!;
            Assert.Equal(expected.UsedDirectionsList, node.UsedDirectionsList);
            Assert.Equal(expected.DirectionObject, node.DirectionObject);
            Assert.Same(expected.InBox, node.InBox);
            Assert.Same(expected.GridVisual, node.GridVisual);
            Assert.True(node.IsAvailable);
            Assert.Same(copy, node.Grid);
        }
        // Writing on the copy again leaves the board alone.
        Boards.WriteEdge(copy, 3, 0, Directions.Down, Boards.NewPiece("Next"));
        Assert.Empty(grid.GetNodeWithoutCoord(3, 0)!.UsedDirectionsList);
    }

    [Fact]
    public void A_kept_copy_of_another_board_shape_is_not_reused()
    {
        using var t = new TestWorld();
        var kept = Boards.Plain(4, 4).DeepCopy();
        var grid = Boards.Plain(5, 4);

        // A 4 by 4 copy cannot take a 5 by 4 board, so the caller gets another grid and must use
        // the returned one, not the one passed in.
        var copy = grid.CopyInto(kept);

        Assert.NotSame(kept, copy);
        Assert.Equal((5, 4), (copy.width, copy.height));
        // Passing the board as its own target must also give a separate grid, or writing on the
        // "copy" would change the live board.
        Assert.NotSame(grid, grid.CopyInto(grid));
    }

    [Fact]
    public void Delete_direction_object_removes_every_record_of_the_piece_and_leaves_the_directions()
    {
        using var t = new TestWorld();
        var theme = ThemeColorController.instance;
        var grid = Boards.Plain(3, 3);
        var node = grid.GetNodeWithoutCoord(1, 1)!;
        var pin = new GameObject("Pin").AddComponent<SpriteRenderer>();
        node.GridVisual = new GameObject("Ground").AddComponent<GridVisual>();
        node.GridVisual.image = pin;
        var p = Boards.NewPiece("P");
        var q = Boards.NewPiece("Q");
        node.UsedDirectionsList.Add(Directions.Right);
        node.UsedDirectionsList.Add(Directions.Down);
        node.UsedDirectionsList.Add(Directions.Left);
        node.AddDirectionObject(new DirectionObject(Directions.Right, p));
        node.AddDirectionObject(new DirectionObject(Directions.Down, p));
        node.AddDirectionObject(new DirectionObject(Directions.Left, q));
        // Adding a record is enough to turn the pin to the theme's current colour.
        Assert.Equal(theme.CurrentColor, pin.Color);

        // Records are matched by piece, not by direction: Up was never recorded for p, yet both
        // its Right and Down records go. The pin keeps its colour because q still has a record.
        node.DeleteDirectionObject(new DirectionObject(Directions.Up, p));
        Assert.Equal([q], node.DirectionObject.Select(d => d.Piece));
        Assert.Equal(3, node.UsedDirectionsList.Count);
        Assert.Equal(theme.CurrentColor, pin.Color);

        // With the last record gone the pin falls back to the default colour.
        node.DeleteDirectionObject(new DirectionObject(Directions.Left, q));
        Assert.Empty(node.DirectionObject);
        Assert.Equal(theme.DefaultColor, pin.Color);
    }

    [Fact]
    public void Pin_colours_follow_the_theme()
    {
        using var t = new TestWorld();
        var theme = ThemeColorController.instance;
        var node = Boards.Plain(2, 2).GetNodeWithoutCoord(0, 0)!;
        var pin = new GameObject("Pin").AddComponent<SpriteRenderer>();
        node.GridVisual = new GameObject("Ground").AddComponent<GridVisual>();
        node.GridVisual.image = pin;

        // A preview is the current colour with its HSV value lowered by 0.2; hue and saturation
        // stay, and the pin is opaque.
        node.Preview();
        Color.RGBToHSV(theme.CurrentColor, out var h, out var s, out var v);
        Color.RGBToHSV(pin.Color, out var h2, out var s2, out var v2);
        Assert.Equal(v - 0.2f, v2, 4);
        Assert.Equal(h, h2, 4);
        Assert.Equal(s, s2, 4);
        Assert.Equal(1f, pin.Color.A);

        // DeleteColor ends a preview according to the records: the default colour for a node with
        // none, the current colour once a piece is recorded.
        node.DeleteColor();
        Assert.Equal(theme.DefaultColor, pin.Color);
        node.AddDirectionObject(new DirectionObject(Directions.Right, Boards.NewPiece()));
        node.Preview();
        node.DeleteColor();
        Assert.Equal(theme.CurrentColor, pin.Color);
        // FadeOut gives the default colour even though the node still holds a record, unlike
        // DeleteColor.
        node.FadeOut();
        Assert.Equal(theme.DefaultColor, pin.Color);

        // A node without its ground sprite yet takes colour changes quietly.
        Boards.Plain(2, 2).GetNodeWithoutCoord(1, 1)!.AddDirectionObject(new DirectionObject(Directions.Up, Boards.NewPiece()));
    }
}
