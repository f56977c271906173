/*
 * Covers what happens after cells close: which rows and columns clear, in what order signals come,
 * and which edges and boxes go with them. Tests draw a board, then trigger the checker by placing
 * a shape, firing CheckNode or calling CheckFullLine. A full line is only registered at that
 * point, and the clear runs when frames are stepped, so assertions on its result follow a Step.
 * Boxes shrink for CloseDuration after that before they leave the scene. The last test compares a
 * clear in play with BoardRules run on a plain copy.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Rules;

public class LineClearingTests
{
    [Fact]
    public void Two_cells_closed_by_one_node_test_clear_their_row_and_the_left_cells_column_in_one_pass()
    {
        // 2 × 2 cells. (0, 0) is already a box; (0, 1) and (1, 1) lack only the edge they share.
        using var s = RulesScene.Create(3, 3);
        s.ClosedCell(0, 0);
        s.Edge(0, 1, Directions.Down);
        s.Edge(0, 2, Directions.Right);
        s.Edge(1, 1, Directions.Right);
        s.Edge(1, 2, Directions.Right);
        s.Edge(2, 1, Directions.Down);

        // This edge is the right side of (0, 1) and the left side of (1, 1), so one placement
        // closes both cells. Row 1 and column 0 are then full, while (1, 0) still lacks its top
        // and keeps row 0 and column 1 open.
        s.Place(RulesScene.NewMovable("Shape"), (1, 1, Directions.Down));
        s.T.Step(4);

        Assert.Equal(2, s.Signals.Count<OnFullCube>());
        Assert.Equal([false, true], s.Signals.Of<OnLineCube>().Select(l => l.IsColumn));
        // Both line signals must carry the same frame number, which shows that row and column went
        // in one pass.
        Assert.Single(s.Signals.FramesOf<OnLineCube>().Distinct());
        var cleared = Assert.Single(s.Signals.Of<ExplosedNodes>());
        // Row 1 is listed first and column 0 second, so their crossing (0, 1) appears in both
        // parts. It breaks only once, which makes three CubeBreak signals for four indexes.
        Assert.Equal([new(0, 1), new(1, 1), new(0, 0), new(0, 1)], cleared.NodeIndexes);
        Assert.Equal(3, s.Signals.Count<CubeBreak>());
        Assert.All(s.Grid.AllNodes(), n => Assert.Null(n.InBox));
        s.T.StepSeconds(InBox.CloseDuration);
        Assert.Empty(s.Out(InBox.PoolTag));
    }

    [Fact]
    public void Closing_the_last_cell_of_a_row_and_a_column_clears_row_first_and_lists_the_crossing_twice()
    {
        using var s = RulesScene.Create(3, 3);
        s.ClosedCell(0, 1);
        s.ClosedCell(1, 0);
        s.DrawCell(1, 1);
        // Take the bottom edge of (1, 1) off again, so the placement closes it.
        foreach (var (x, d) in new[] { (1, Directions.Right), (2, Directions.Left) })
        {
            var node = s.Node(x, 2);
            // An edge is recorded at both of its end nodes, in DirectionObject and in
            // UsedDirectionsList. All four entries have to go, or the edge would still count as
            // drawn on one side. Single throws if the half is missing or doubled.
            node.DeleteDirectionObject(node.DirectionObject.Single(o => o.Direction == d));
            node.UsedDirectionsList.Remove(d);
        }
        s.Signals.Clear();

        s.Place(RulesScene.NewMovable("Shape"), (1, 2, Directions.Right));
        s.T.Step(4);

        var names = s.Signals.Names.Where(n => n is nameof(OnLineCube) or nameof(CubeBreak) or nameof(ExplosedNodes)).ToList();
        // The row breaks (0, 1) and (1, 1). The column then finds (1, 1) already broken, so only
        // (1, 0) follows its line signal.
        Assert.Equal([nameof(OnLineCube), nameof(CubeBreak), nameof(CubeBreak), nameof(OnLineCube), nameof(CubeBreak), nameof(ExplosedNodes)], names);
        Assert.Equal([false, true], s.Signals.Of<OnLineCube>().Select(l => l.IsColumn));
        Assert.Equal([s.Node(0, 1), s.Node(1, 1), s.Node(1, 0)], s.Signals.Of<CubeBreak>().Select(c => c.Node));
        Assert.Equal([new(0, 1), new(1, 1), new(1, 0), new(1, 1)], s.Signals.Last<ExplosedNodes>().NodeIndexes);
        Assert.Equal(["StopFill", "CompletedRow"], s.Sounds.Requests);
        // The effects of each line start at its last cell.
        Assert.Equal([(s.Node(1, 1), false), (s.Node(1, 1), true)],
            s.Signals.Of<BlastEffectSignal>().Select(b => (b.Node, b.IsColumn)));
        s.T.StepSeconds(InBox.CloseDuration);
        Assert.Empty(s.Out(InBox.PoolTag));
        // The flag and the registered rows must be reset after a clear, or the next one would
        // start with old lines.
        Assert.False(s.Lines.IsClearPending);
        Assert.Empty(s.Lines.ExplosionsHorizontal);
    }

    [Fact]
    public void Cleared_row_takes_its_edges_and_makes_them_fall_but_keeps_sides_shared_with_boxes_outside_under_v_hno_n()
    {
        // 3 × 3 cells; the middle row clears while (1, 0) above it is a box.
        using var s = RulesScene.Create(4, 4);
        s.ClosedCell(1, 0);
        // This piece is the bottom of the box at (1, 0) and also the top of cell (1, 1) in the row
        // about to clear.
        var top = s.Node(1, 1).DirectionObject.Single(o => o.Direction == Directions.Right).Piece;
        s.DrawCell(0, 1);
        s.DrawCell(1, 1);
        s.DrawCell(2, 1);
        var lineVertical = s.Node(0, 1).DirectionObject.Single(o => o.Direction == Directions.Down).Piece;
        var bottom = s.Node(1, 2).DirectionObject.Single(o => o.Direction == Directions.Right).Piece;

        s.Bus.Fire(new CheckNode { Node = s.Node(0, 1), Movable = RulesScene.NewMovable("A") });
        // DrawCell leaves the row without boxes, so the checks must open them. Node (0, 1) is a
        // corner of cell (0, 1), and node (2, 1) is a corner of both (1, 1) and (2, 1), so two
        // signals cover the three cells.
        s.Bus.Fire(new CheckNode { Node = s.Node(2, 1), Movable = RulesScene.NewMovable("B") });
        s.T.Step(4);

        Assert.Equal([false], s.Signals.Of<OnLineCube>().Select(l => l.IsColumn));
        // Vertical sides of the row go, so does its bottom; the top of (1, 1) is the box above's bottom and stays.
        Assert.False(s.Holds(0, 1, Directions.Down));
        Assert.False(s.Holds(3, 1, Directions.Down));
        Assert.False(s.Holds(1, 2, Directions.Right));
        Assert.True(s.Holds(1, 1, Directions.Right) && s.Holds(2, 1, Directions.Left));
        Assert.False(s.Holds(0, 1, Directions.Right));
        Assert.True(lineVertical.IsFall);
        Assert.True(bottom.IsFall);
        Assert.False(top.IsFall);
        Assert.NotNull(s.Node(1, 0).InBox);
        // The box above still passes the full-cell test, so all four of its sides survived the
        // clear, including the shared one.
        Assert.NotNull(s.Lines.CheckForFullCube(s.Node(1, 0), s.Grid));
    }

    /// <summary>
    /// The first three flags tell whether box (0, 1), its edge shared with the row, and its other
    /// sides remain, and farBox does the same for box (0, 0). With neighbours, the clear spreads
    /// from the row to (0, 1) and on to (0, 0): two row cells plus two boxes give four breaks, each
    /// with its own blast in place of the single row burst.
    /// </summary>
    [Theory]
    [InlineData(LineChecker.VariantNoNeighbours, true, true, true, true, 2, 0, 1)]
    [InlineData(LineChecker.VariantOnly, false, false, true, true, 2, 0, 1)]
    [InlineData(LineChecker.VariantWithNeighbours, false, false, false, false, 4, 4, 0)]
    public void Boxes_beside_a_cleared_row_follow_the_variant_value(string variant, bool nearBox, bool nearBottomSide,
        bool nearOtherSides, bool farBox, int cubeBreaks, int natBlasts, int rowBursts)
    {
        // 2 × 4 cells. Row 2 clears; (0, 1) sits on it and (0, 0) on that.
        using var s = RulesScene.Create(3, 5, variant);
        s.ClosedCell(0, 0);
        s.ClosedCell(0, 1);
        s.DrawCell(0, 2);
        s.DrawCell(1, 2);
        // Drops what the setup fired, so the counts below belong to the clear alone.
        s.Signals.Clear();

        s.Bus.Fire(new CheckNode { Node = s.Node(0, 2), Movable = RulesScene.NewMovable("Shape") });
        s.Bus.Fire(new CheckNode { Node = s.Node(1, 2), Movable = RulesScene.NewMovable("Shape") });
        s.T.Step(4);

        Assert.Equal(1, s.Signals.Count<OnLineCube>());
        Assert.Equal(nearBox, s.Node(0, 1).InBox is not null);
        // The edge is looked up from both ends with "or", so a false result requires both halves
        // to be gone. The next check uses "and", so a true result requires all the other sides to
        // be present.
        Assert.Equal(nearBottomSide, s.Holds(0, 2, Directions.Right) || s.Holds(1, 2, Directions.Left));
        Assert.Equal(nearOtherSides, s.Holds(0, 1, Directions.Down) && s.Holds(1, 1, Directions.Down)
                                     && s.Holds(0, 1, Directions.Right));
        Assert.Equal(farBox, s.Node(0, 0).InBox is not null);
        // Only a box that breaks fires CubeBreak; a box that merely closes under "VHonly" does not.
        Assert.Equal(cubeBreaks, s.Signals.Count<CubeBreak>());
        Assert.Equal(natBlasts, s.Played(BlastEffect.NatBlastPoolTag));
        Assert.Equal(rowBursts, s.Played(BlastEffect.FullLineRowPoolTag));
    }

    [Fact]
    public void Lines_registered_while_a_clear_waits_join_it()
    {
        using var s = RulesScene.Create(3, 3);
        s.DrawCell(0, 0);
        s.DrawCell(1, 0);
        s.Lines.OpenBox(s.Node(0, 0));
        s.Lines.OpenBox(s.Node(1, 0));
        s.DrawCell(0, 1);
        s.Lines.OpenBox(s.Node(0, 1));

        // Row 0 is full and gets registered, but column 1 is not, because (1, 1) is empty. The
        // clear now waits for the next frame.
        s.Lines.CheckFullLine(s.Node(1, 0));
        Assert.True(s.Lines.IsClearPending);
        Assert.Empty(s.Lines.ExplosionsVertical);
        s.Lines.CheckFullLine(s.Node(0, 1));
        // Row 0 and column 0 are both registered already. Checking (0, 0) must not add them again,
        // so each list still holds a single 0.
        s.Lines.CheckFullLine(s.Node(0, 0));
        Assert.Equal([0], s.Lines.ExplosionsHorizontal);
        Assert.Equal([0], s.Lines.ExplosionsVertical);
        s.T.Step();

        Assert.Equal([false, true], s.Signals.Of<OnLineCube>().Select(l => l.IsColumn));
        Assert.Single(s.Signals.Of<ExplosedNodes>());
        // Both signals carry (1, 0), the node whose check started the wait, although column 0 does
        // not contain it.
        Assert.All(s.Signals.Of<OnLineCube>(), l => Assert.Same(s.Node(1, 0), l.Node));
        Assert.False(s.Lines.IsClearPending);
    }

    [Fact]
    public void Switching_the_checker_off_drops_the_pending_clear_and_lets_the_next_one_run()
    {
        using var s = RulesScene.Create(2, 2);
        s.ClosedCell(0, 0);
        s.Lines.CheckFullLine(s.Node(0, 0));
        // Deactivating the object while the clear waits must cancel it and also reset the pending
        // state. If the state stayed set, the check after reactivation would join a clear that
        // never runs.
        s.Lines.GameObject.SetActive(false);
        s.T.Step(2);
        Assert.Equal(0, s.Signals.Count<OnLineCube>());

        s.Lines.GameObject.SetActive(true);
        s.Lines.CheckFullLine(s.Node(0, 0));
        s.T.Step();
        // The board's only cell is a row and a column, so the second attempt gives two lines.
        Assert.Equal(2, s.Signals.Count<OnLineCube>());
    }

    [Fact]
    public void Cleared_lines_give_theme_coloured_bursts_at_their_last_cell()
    {
        using var s = RulesScene.Create(3, 3);
        s.ClosedCell(0, 0);
        s.ClosedCell(1, 0);
        s.Lines.CheckFullLine(s.Node(0, 0));
        s.T.Step();

        // Only row 0 is complete, as row 1 is empty and leaves both columns open. One row burst is
        // therefore out, and it sits at (1, 0) although (0, 0) was the cell checked.
        var burst = Assert.Single(s.Out(BlastEffect.FullLineRowPoolTag));
        Assert.Equal(s.CellCentre(1, 0), burst.Transform.Position);
        // The particle system is on the burst's first child, not on its root.
        var particles = burst.Transform.GetChild(0).GameObject.GetComponent<Engine.Rendering.ParticleSystem>()!;
        var colour = ThemeColorController.instance.CurrentColor;
        Assert.Equal(colour with { A = BlastEffect.LineParticleAlpha }, particles.StartColor);
        Assert.Equal(1, particles.PlayCount);
        Assert.Empty(s.Out(BlastEffect.FullLineColumnPoolTag));
        Assert.Equal([new Vector2Int(0, 0), new Vector2Int(1, 0)], s.Signals.Last<ExplosedNodes>().NodeIndexes);
    }

    /// <summary>
    /// Each case gives the variant, the board, the node to check in play, and the rows and columns
    /// to clear on the copy. On CrossBoard, node (1, 1) completes row 1 and column 1; on
    /// ChainBoard, node (0, 2) completes row 2 and no column.
    /// </summary>
    public static TheoryData<string, string, int, int, int[], int[]> ClearsInPlay => new()
    {
        { LineChecker.VariantNoNeighbours, BoardRulesTests.CrossBoard, 1, 1, [1], [1] },
        { LineChecker.VariantOnly, BoardRulesTests.CrossBoard, 1, 1, [1], [1] },
        { LineChecker.VariantWithNeighbours, BoardRulesTests.CrossBoard, 1, 1, [1], [1] },
        { LineChecker.VariantNoNeighbours, BoardRulesTests.ChainBoard, 0, 2, [2], [] },
        { LineChecker.VariantOnly, BoardRulesTests.ChainBoard, 0, 2, [2], [] },
        { LineChecker.VariantWithNeighbours, BoardRulesTests.ChainBoard, 0, 2, [2], [] },
    };

    /// <summary>Each piece on the board by the edge it draws, named from the edge's left or upper end.</summary>
    private static Dictionary<Piece, (int X, int Y, Directions Direction)> Edges(Grid grid)
        => grid.AllNodes().SelectMany(n => n.DirectionObject.Where(d => d.Direction is Directions.Right or Directions.Down)
                .Select(d => (d.Piece, Edge: (n.X, n.Y, d.Direction))))
            .ToDictionary(e => e.Piece, e => e.Edge);

    [Theory]
    [MemberData(nameof(ClearsInPlay))]
    public void The_clear_shown_in_play_is_the_clear_the_rules_compute_on_a_copy_of_the_board(string variant, string board, int x, int y,
        int[] rows, int[] columns)
    {
        using var s = RulesScene.Create(4, 4, variant);
        BoardSketch.Draw(s.Grid, board, () => Boards.NewPiece(), s.Lines.OpenBox);
        // Pieces are mapped to edges before the clear, since afterwards the nodes no longer hold
        // the removed ones. Only right and down halves are read, so a piece shared by both ends of
        // an edge gives one key and ToDictionary meets no duplicate.
        var sceneEdges = Edges(s.Grid);
        var plain = BoardSketch.Plain(board);
        var plainEdges = Edges(plain);
        s.Signals.Clear();

        s.Lines.CheckFullLine(s.Node(x, y));
        s.T.Step();
        // ClearLines changes the plain board in place, so the sketch below compares two boards
        // after their clears.
        var clear = new BoardRules(plain, variant).ClearLines(rows, columns);

        Assert.Equal(BoardSketch.Of(plain), BoardSketch.Of(s.Grid));
        Assert.Equal(clear.Lines.Select(l => l.IsColumn), s.Signals.Of<OnLineCube>().Select(l => l.IsColumn));
        // The comparison keeps the order, so boxes must break in the same sequence in play as on
        // the copy.
        Assert.Equal(clear.Changes.Where(c => c.Broken).Select(c => (c.Node.X, c.Node.Y)),
            s.Signals.Of<CubeBreak>().Select(c => (c.Node.X, c.Node.Y)));
        Assert.Equal(clear.Lines.Select(l => (l.Last!.X, l.Last.Y, l.IsColumn)),
            s.Signals.Of<BlastEffectSignal>().Select(b => (b.Node.X, b.Node.Y, b.IsColumn)));
        Assert.Equal(clear.Cleared, Assert.Single(s.Signals.Of<ExplosedNodes>()).NodeIndexes);
        var fellInPlay = sceneEdges.Where(e => e.Key.IsFall).Select(e => e.Value).Order();
        // The two boards hold different piece objects, so fallen pieces are compared by the edge
        // they drew. Two falling halves can name the same edge, which Distinct reduces to one
        // before sorting.
        var fellOnCopy = clear.Changes.SelectMany(c => c.Falling).Select(f => plainEdges[f.Record.Piece]).Distinct().Order();
        Assert.Equal(fellOnCopy, fellInPlay);
        // Every box the clear took out shrinks away; the others stand.
        s.T.StepSeconds(InBox.CloseDuration);
        Assert.Equal(plain.AllNodes().Count(n => n.InBox is not null), s.Out(InBox.PoolTag).Count);
    }
}
