using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;

namespace Quadrille.Game.Tests.Rules;

public class LineCounterTests
{
    /// <summary>Draws every side of the cells of row 0, one piece per edge or one per half-edge.</summary>
    private static void DrawRow(RulesScene s, int cells, bool pieceEachHalf)
    {
        void Half(int x, int y, Directions d, Piece piece)
        {
            var node = s.Node(x, y);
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
            var piece = Boards.NewPiece();
            Half(x, y, d, piece);
            Half(ox, oy, opposite, pieceEachHalf ? Boards.NewPiece() : piece);
        }

        for (var x = 0; x < cells; x++)
        {
            Edge(x, 0, Directions.Right);
            Edge(x, 1, Directions.Right);
        }
        for (var x = 0; x <= cells; x++) Edge(x, 0, Directions.Down);
    }

    private static bool Holds(Grid grid, int x, int y, Directions d) => grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList.Contains(d);

    [Theory]
    [InlineData(1, true, 4)]
    [InlineData(3, true, 12)]
    [InlineData(1, false, 4)]
    [InlineData(3, false, 10)]
    [InlineData(5, false, 16)]
    public void HorizontalCountCountsEachSideOnceBySeparateOrSharedPieces(int cells, bool pieceEachHalf, int expected)
    {
        using var s = RulesScene.Create(cells + 1, 3);
        DrawRow(s, cells, pieceEachHalf);
        Assert.Equal(expected, s.Lines.CheckHorizontalCount(s.Node(0, 0), s.Grid));
        // The row below sees one half of each shared edge.
        Assert.Equal(cells, s.Lines.CheckHorizontalCount(s.Node(0, 1), s.Grid));
    }

    [Fact]
    public void VerticalCountAndOpenCellsFollowTheColumn()
    {
        using var s = RulesScene.Create(3, 4);
        s.DrawCell(1, 0);
        s.DrawCell(1, 2);
        s.Edge(1, 1, Directions.Down);

        // Column 1: the top cell gives 4, the middle its left side and its bottom (the lower cell's top), the lower cell 3 more.
        Assert.Equal(9, s.Lines.CheckVerticalCount(s.Node(1, 3), s.Grid));
        Assert.Equal([s.Node(1, 1)], s.Lines.CheckVerticalNodeCount(s.Node(1, 0), s.Grid));
        Assert.Equal([s.Node(0, 0), s.Node(0, 1), s.Node(0, 2)], s.Lines.CheckVerticalNodeCount(s.Node(0, 1), s.Grid));
        Assert.Equal([s.Node(0, 2)], s.Lines.CheckHorizontalNodeCount(s.Node(1, 2), s.Grid));
        Assert.False(s.Lines.CheckVertical(s.Node(1, 0), s.Grid));
        Assert.False(s.Lines.CheckHorizontal(s.Node(0, 3), s.Grid)); // the last row keys no cell
    }

    [Fact]
    public void DeletingARowOnACopyLeavesTheBoardAndFiresNothing()
    {
        using var s = RulesScene.Create(3, 3);
        s.DrawCell(0, 0);
        s.DrawCell(1, 0);
        s.DrawCell(1, 1);
        var copy = s.Grid.DeepCopy();
        s.Signals.Clear();

        s.Lines.DeleteHorizontal(0, copy);

        // Of (1, 1) only the left side of cell (1, 1) is left: its top was the row's bottom.
        Assert.Equal([Directions.Down], copy.GetNodeWithoutCoord(1, 1)!.UsedDirectionsList);
        Assert.Empty(copy.GetNodeWithoutCoord(0, 0)!.UsedDirectionsList);
        Assert.Empty(copy.GetNodeWithoutCoord(0, 1)!.DirectionObject);
        Assert.Null(s.Lines.CheckForFullCube(copy.GetNodeWithoutCoord(0, 0)!, copy));
        // Cell (1, 1) lost its top with the row.
        Assert.Null(s.Lines.CheckForFullCube(copy.GetNodeWithoutCoord(1, 1)!, copy));
        Assert.NotNull(s.Lines.CheckForFullCube(s.Node(0, 0), s.Grid));
        Assert.NotNull(s.Lines.CheckForFullCube(s.Node(1, 1), s.Grid));
        Assert.Empty(s.Signals.All);
        Assert.All(s.Grid.AllNodes().SelectMany(n => n.DirectionObject), o => Assert.False(o.Piece.IsFall));
    }

    [Fact]
    public void DeletingAColumnKeepsTheTopAndBottomSidesOfBoxesAlongIt()
    {
        using var s = RulesScene.Create(3, 4);
        s.DrawCell(0, 0);
        s.DrawCell(0, 1);
        s.DrawCell(0, 2);
        s.Lines.OpenBox(s.Node(0, 0));
        s.Lines.OpenBox(s.Node(0, 1));
        var copy = s.Grid.DeepCopy();

        s.Lines.DeleteVertical(0, copy);

        // Vertical sides of the column go; the edge between (0, 0) and (0, 1) stays because the cells on both its
        // sides hold a box; the one below (0, 1) goes because (0, 2) holds none.
        Assert.False(Holds(copy, 0, 1, Directions.Down));
        Assert.True(Holds(copy, 0, 1, Directions.Right));
        Assert.True(Holds(copy, 1, 1, Directions.Left));
        Assert.False(Holds(copy, 0, 2, Directions.Right));
        Assert.False(Holds(copy, 0, 0, Directions.Right));
        Assert.NotNull(s.Node(0, 0).InBox);
    }
}
