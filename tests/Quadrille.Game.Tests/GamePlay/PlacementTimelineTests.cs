using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.Tests.Support;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.GamePlay;

/// <summary>
/// The frame-by-frame order of one placement in the real game scene, as docs/PLACEMENT.md lays it out: release at
/// frame F writes the half-edges, one node is checked per frame, a closed cell shows its box in the frame of its
/// check, scores one frame later, has its lines tested one frame after that and cleared one frame after that; the
/// placement is scored after the last check and reported done 0.9 s later.
/// </summary>
public class PlacementTimelineTests(ITestOutputHelper output)
{
    /// <summary>A move that closes exactly one cell, the last open one of its row, once the rest of the row is drawn.</summary>
    private sealed record Plan(Movable Shape, Node Anchor, Node Cell, List<(int X, int Y, Directions Direction)> Edges);

    [Fact]
    public void A_drop_that_closes_a_box_and_a_line_runs_on_the_frames_the_docs_give()
    {
        using var h = GameHarness.BootGame(seed: 7);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var grid = h.Resolve<GridController>().Grid!;
        var lines = h.Find<LineChecker>();
        var plan = FindPlan(h, grid) ?? throw new Xunit.Sdk.XunitException("no offered shape can close a lone cell of a row");

        // The rest of the row is drawn and boxed, as earlier placements would have left it.
        foreach (var (x, y, d) in plan.Edges) Boards.WriteEdge(grid, x, y, d, Boards.NewPiece("Drawn"));
        var row = plan.Cell.Y;
        for (var x = 0; x < grid.width - 1; x++)
            if (x != plan.Cell.X) lines.OpenBox(grid.GetNodeWithoutCoord(x, row)!);
        var shape = plan.Shape;
        Assert.NotNull(shape.CanBePlaced(plan.Anchor, grid));
        var halves = shape.Positions.Select(p => (X: plan.Anchor.X + p.x, Y: plan.Anchor.Y + p.y, p.direction)).ToList();
        var checkedNodes = halves.Select(p => (p.X, p.Y)).Distinct().ToList();

        Drop(h, shape, plan.Anchor);
        var f = h.World.Clock.FrameCount;

        // F: the drop, with every half-edge on the board at once.
        Assert.Equal([f], h.Signals.FramesOf<OnMovablePlaced>());
        Assert.All(halves, p => Assert.Contains(p.direction, grid.GetNodeWithoutCoord(p.X, p.Y)!.UsedDirectionsList));
        Assert.Empty(h.Signals.Of<CheckNode>());

        long? boxFrame = null;
        var pendingFrames = new List<long>();
        while (h.World.Clock.FrameCount < f + checkedNodes.Count + Frames(Movable.PlacementDoneDelay) + 2)
        {
            h.Frame();
            var frame = h.World.Clock.FrameCount;
            if (boxFrame is null && plan.Cell.InBox is not null) boxFrame = frame;
            if (lines.IsClearPending) pendingFrames.Add(frame);
        }

        // F+1 … F+n: one node checked per frame, in the order of the shape's half-edges.
        var n = checkedNodes.Count;
        Assert.Equal(Enumerable.Range(1, n).Select(i => f + i), h.Signals.FramesOf<CheckNode>());
        Assert.Equal(checkedNodes, h.Signals.Of<CheckNode>().Select(c => (c.Node.X, c.Node.Y)));

        // F+k: the box shows in the frame of the first check of a node the cell is reached from (its key, its right
        // node, its lower node); F+k+1 it scores; F+k+2 its lines are tested and the row registered; F+k+3 the clear.
        var reachedFrom = new[] { (plan.Cell.X, plan.Cell.Y), (plan.Cell.X + 1, plan.Cell.Y), (plan.Cell.X, plan.Cell.Y + 1) };
        var k = checkedNodes.FindIndex(reachedFrom.Contains) + 1;
        output.WriteLine($"{shape.PoolTag} at ({plan.Anchor.X}, {plan.Anchor.Y}) closes ({plan.Cell.X}, {plan.Cell.Y}): n = {n}, k = {k}");
        Assert.Equal(f + k, boxFrame);
        var full = Assert.Single(h.Signals.Of<OnFullCube>());
        Assert.Same(plan.Cell, full.Node);
        Assert.Same(shape, full.Movable);
        Assert.Equal([f + k + 1], h.Signals.FramesOf<OnFullCube>());
        Assert.Equal([f + k + 2], pendingFrames);
        Assert.Equal([f + k + 3], h.Signals.FramesOf<OnLineCube>());
        Assert.False(Assert.Single(h.Signals.Of<OnLineCube>()).IsColumn);
        Assert.Equal(Enumerable.Repeat(f + k + 3, grid.width - 1), h.Signals.FramesOf<CubeBreak>());
        Assert.Equal([f + k + 3], h.Signals.FramesOf<ExplosedNodes>());
        Assert.Null(plan.Cell.InBox);

        // F+n: scored and recorded after the last check; F+n+54: done, 0.9 s later at 60 frames a second.
        Assert.Equal([f + n], h.Signals.FramesOf<PlacementDoneScore>());
        Assert.Equal([f + n], h.Signals.FramesOf<SaveMovable>());
        Assert.Equal([f + n + 54], h.Signals.FramesOf<PlacementDone>());
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    private static long Frames(float seconds) => (long)MathF.Ceiling(seconds / GameHarness.FrameSeconds);

    /// <summary>Presses the shape, drags it over the anchor, holds past the pick-up time and lets go (frame F).</summary>
    private static void Drop(GameHarness h, Movable shape, Node anchor)
    {
        BoxPlayer.Carry(h, shape, anchor);
        h.Signals.Clear();
        h.PointerUp();
    }

    /// <summary>
    /// An offered shape and anchor whose half-edges touch one cell of some row only, and close nothing but that cell
    /// once every other side of that row is drawn. Of these, one whose cell is reached late in its node checks, so
    /// that the box waits for its check.
    /// </summary>
    private static Plan? FindPlan(GameHarness h, Grid grid)
    {
        var plans = new List<(Plan Plan, int FirstReach)>();
        foreach (var shape in h.Find<MovableSpawner>().CurrentMovables)
            for (var ay = 0; ay < grid.height; ay++)
            for (var ax = 0; ax < grid.width; ax++)
            {
                var anchor = grid.GetNodeWithoutCoord(ax, ay)!;
                if (shape.CanBePlaced(anchor, grid) is null) continue;
                var halves = shape.Positions.Select(p => (ax + p.x, ay + p.y, p.direction)).ToHashSet();
                var order = shape.Positions.Select(p => (ax + p.x, ay + p.y)).Distinct().ToList();
                for (var row = 0; row < grid.height - 1; row++)
                {
                    var touched = Enumerable.Range(0, grid.width - 1).Where(x => Sides(x, row).Any(s => halves.Contains(s.A) || halves.Contains(s.B))).ToList();
                    if (touched is not [var cx]) continue;
                    var edges = Enumerable.Range(0, grid.width - 1).SelectMany(x => Sides(x, row))
                        .Where(s => !halves.Contains(s.A) && !Holds(grid, s.A)).Select(s => s.A).Distinct().ToList();
                    var cell = grid.GetNodeWithoutCoord(cx, row)!;
                    if (!ClosesOnly(grid, edges, halves, cell)) continue;
                    var reach = order.FindIndex(n => n == (cx, row) || n == (cx + 1, row) || n == (cx, row + 1));
                    plans.Add((new Plan(shape, anchor, cell, edges), reach));
                }
            }
        return plans.Count == 0 ? null : plans.MaxBy(p => p.FirstReach).Plan;
    }

    // The four sides of the cell keyed (x, y), each as its two halves, named from the left or upper end first.
    private static IEnumerable<((int, int, Directions) A, (int, int, Directions) B)> Sides(int x, int y) =>
    [
        ((x, y, Directions.Right), (x + 1, y, Directions.Left)),
        ((x, y + 1, Directions.Right), (x + 1, y + 1, Directions.Left)),
        ((x, y, Directions.Down), (x, y + 1, Directions.Up)),
        ((x + 1, y, Directions.Down), (x + 1, y + 1, Directions.Up)),
    ];

    private static bool Holds(Grid grid, (int X, int Y, Directions D) half) => grid.GetNodeWithoutCoord(half.X, half.Y)!.UsedDirectionsList.Contains(half.D);

    /// <summary>On a copy: with the edges drawn the row is one cell short and no line is full; the shape then closes that cell alone.</summary>
    private static bool ClosesOnly(Grid grid, List<(int X, int Y, Directions D)> edges, HashSet<(int, int, Directions)> shape, Node cell)
    {
        var copy = grid.DeepCopy();
        var rules = new BoardRules(copy);
        void Write((int X, int Y, Directions D) half)
        {
            var (ox, oy, opposite) = half.D switch
            {
                Directions.Right => (half.X + 1, half.Y, Directions.Left),
                Directions.Left => (half.X - 1, half.Y, Directions.Right),
                Directions.Down => (half.X, half.Y + 1, Directions.Up),
                _ => (half.X, half.Y - 1, Directions.Down),
            };
            copy.GetNodeWithoutCoord(half.X, half.Y)!.UsedDirectionsList.Add(half.D);
            copy.GetNodeWithoutCoord(ox, oy)!.UsedDirectionsList.Add(opposite);
        }

        List<(int, int)> Closed() => copy.AllNodes().Where(n => rules.CheckForFullCube(n) is not null).Select(n => (n.X, n.Y)).ToList();
        bool AnyLine() => copy.AllNodes().Any(n => rules.CheckHorizontal(n) || rules.CheckVertical(n));

        foreach (var e in edges) Write(e);
        if (AnyLine()) return false;
        var before = Closed();
        foreach (var s in shape) Write(s);
        return Closed().Except(before).SequenceEqual([(cell.X, cell.Y)]) && rules.CheckHorizontal(cell);
    }
}
