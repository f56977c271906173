/*
 * Follows a closed cell from the signal that finds it to its box, its score and the clearing of
 * its lines. Tests draw edges in a RulesScene, place a shape or fire CheckNode or OpenBoxSnap,
 * then step frames and read the recorded signals. CheckNode puts the box in at once and reports
 * OnFullCube or NoneFullCube with the shape that caused it. OpenBoxSnap only puts a box in, one
 * frame later, and reports neither.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Tests.Rules;

public class BoxClosingTests
{
    [Fact]
    public void Cell_closed_by_two_shapes_scores_for_the_second_once()
    {
        using var s = RulesScene.Create(4, 4);
        var first = RulesScene.NewMovable("First");
        var second = RulesScene.NewMovable("Second");

        // The first shape draws the left and top sides of cell (1, 1), the second its bottom and right.
        s.Place(first, (1, 1, Directions.Down), (1, 1, Directions.Right));
        s.T.Step(3);
        Assert.Null(s.Node(1, 1).InBox);
        Assert.Equal(0, s.Signals.Count<OnFullCube>());
        Assert.All(s.Signals.Of<NoneFullCube>(), n => Assert.Same(first, n.Movable));

        s.Place(second, (1, 2, Directions.Right), (2, 1, Directions.Down));
        s.T.Step(3);

        // Both nodes of the second shape lead to the same cell, as the upper one from (1, 2) and
        // the left one from (2, 1), yet it must score once only.
        var full = Assert.Single(s.Signals.Of<OnFullCube>());
        Assert.Same(second, full.Movable);
        Assert.Same(s.Node(1, 1), full.Node);
        Assert.NotNull(s.Node(1, 1).InBox);
        Assert.Single(s.Out(InBox.PoolTag));
        Assert.Equal(1, s.Played(LineChecker.FullCubePoolTag));
    }

    [Fact]
    public void Box_shows_at_once_scores_next_frame_and_lines_are_tested_the_frame_after()
    {
        // A 2 × 2 board has one cell: closing it completes its row and its column.
        using var s = RulesScene.Create(2, 2);
        // Edges drawn directly fire no check, so the cell can be prepared with three sides without
        // anything reacting.
        s.Edge(0, 0, Directions.Right);
        s.Edge(0, 0, Directions.Down);
        s.Edge(1, 0, Directions.Down);
        var shape = RulesScene.NewMovable("Shape");
        s.T.Step();
        // The frame is noted before the signal is fired, so the expected frames below count from
        // the signal itself.
        var frame = s.World.Clock.FrameCount;
        s.Edge(0, 1, Directions.Right);
        // Node (0, 1) lies in the last row and keys no cell; the closed cell is found as the one
        // above it.
        s.Bus.Fire(new CheckNode { Node = s.Node(0, 1), Movable = shape });

        Assert.NotNull(s.Node(0, 0).InBox);
        Assert.Equal(0, s.Signals.Count<OnFullCube>());
        s.T.Step(4);

        // Signals are recorded with their frame, so stepping four at once still shows when each
        // came.
        Assert.Equal([frame + 1], s.Signals.FramesOf<OnFullCube>());
        // Registered in the frame after scoring, cleared one frame later.
        Assert.Equal([frame + 3, frame + 3], s.Signals.FramesOf<OnLineCube>());
        Assert.Null(s.Node(0, 0).InBox);
    }

    [Fact]
    public void Locked_node_with_a_closed_cell_fires_nothing_and_tests_no_neighbour()
    {
        using var s = RulesScene.Create(4, 4);
        s.DrawCell(1, 1);
        s.DrawCell(0, 1);
        s.DrawCell(1, 0);
        // The left and upper cells are closed too, so a check that skipped only the own cell would
        // be caught by a box in one of them.
        s.Node(1, 1).IsAvailable = false;

        s.Bus.Fire(new CheckNode { Node = s.Node(1, 1), Movable = RulesScene.NewMovable("Shape") });
        s.T.Step(3);

        Assert.Equal(0, s.Signals.Count<OnFullCube>());
        Assert.Equal(0, s.Signals.Count<NoneFullCube>());
        Assert.Null(s.Node(1, 1).InBox);
        Assert.Null(s.Node(0, 1).InBox);
        Assert.Null(s.Node(1, 0).InBox);
    }

    [Fact]
    public void Node_that_keys_no_cell_still_reports_none_and_closes_the_cells_left_and_above()
    {
        using var s = RulesScene.Create(3, 3);
        s.DrawCell(1, 1);
        // This cell is closed but lies diagonally from (2, 1), whose upper cell would be keyed by
        // (2, 0), off the board. It must stay without a box.
        s.DrawCell(1, 0);
        var shape = RulesScene.NewMovable("Shape");

        // (2, 1) is in the last column: its own "cell" is off the board.
        s.Bus.Fire(new CheckNode { Node = s.Node(2, 1), Movable = shape });
        s.T.Step();

        // The report concerns the node's own cell only, so it comes even though the left cell
        // closes in the same check.
        var none = Assert.Single(s.Signals.Of<NoneFullCube>());
        Assert.Same(s.Node(2, 1), none.Node);
        Assert.Equal([s.Node(1, 1)], s.Signals.Of<OnFullCube>().Select(f => f.Node));
        Assert.Null(s.Node(1, 0).InBox);
    }

    [Fact]
    public void Open_box_snap_opens_only_the_nodes_own_cell_a_frame_later_without_scoring()
    {
        using var s = RulesScene.Create(4, 4);
        s.DrawCell(1, 1);
        s.DrawCell(0, 1);
        s.DrawCell(1, 0);

        s.Bus.Fire(new OpenBoxSnap { Node = s.Node(1, 1) });
        // Nothing happens within the Fire call; the box needs the step that follows.
        Assert.Null(s.Node(1, 1).InBox);
        s.T.Step();
        Assert.NotNull(s.Node(1, 1).InBox);
        Assert.Null(s.Node(0, 1).InBox);
        Assert.Null(s.Node(1, 0).InBox);

        // The next signal at the same node finds the box there and opens nothing more.
        s.Bus.Fire(new OpenBoxSnap { Node = s.Node(1, 1) });
        s.T.Step(3);
        // The left cell is closed and comes next in the search order, so it would get a box if the
        // one already at (1, 1) did not end the search.
        Assert.Null(s.Node(0, 1).InBox);
        Assert.Equal(0, s.Signals.Count<OnFullCube>());
        Assert.Equal(0, s.Signals.Count<NoneFullCube>());
        Assert.Equal(0, s.Played(LineChecker.FullCubePoolTag));
    }

    /// <summary>
    /// The upper cell is closed in both cases, so the first also shows that the left one is
    /// preferred to it.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0, 1)] // own cell open, left closed: the left cell
    [InlineData(false, false, 1, 0)] // own and left open, above closed: the cell above
    public void Open_box_snap_falls_back_to_the_left_then_the_upper_cell(bool ownClosed, bool leftClosed, int expectX, int expectY)
    {
        using var s = RulesScene.Create(4, 4);
        if (ownClosed) s.DrawCell(1, 1);
        if (leftClosed) s.DrawCell(0, 1);
        s.DrawCell(1, 0);

        s.Bus.Fire(new OpenBoxSnap { Node = s.Node(1, 1) });
        s.T.Step();

        // Searching the whole board proves that exactly one cell got a box, not merely that the
        // expected one did.
        var boxed = s.Grid.AllNodes().Where(n => n.InBox is not null).ToList();
        Assert.Equal([s.Node(expectX, expectY)], boxed);
    }
}
