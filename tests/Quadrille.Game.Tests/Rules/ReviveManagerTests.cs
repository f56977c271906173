/*
 * Checks what a Revive signal does to boxes and vertical edges on a 5 by 5 board. RulesScene
 * builds the board with a ReviveManager added to its bindings. Each test draws edges and boxes
 * straight onto the grid, fires Revive, steps time by 0.2 seconds and reads the result. With five
 * boxes the vertical edges stay; with two they are stripped.
 */
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.Tests.Rules;

public sealed class ReviveManagerTests : IDisposable
{
    private readonly RulesScene _s = RulesScene.Create(5, 5, extra: (ctx, _) => ctx.Bindings.StartedAndStopped<ReviveManager>());

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Both column bounds are inclusive. A whole edge marks both its end nodes, so one vertical
    /// edge adds two.
    /// </summary>
    private int VerticalHalfEdges(int xFrom, int xTo)
    {
        var count = 0;
        for (var x = xFrom; x <= xTo; x++)
        for (var y = 0; y < 5; y++)
        {
            if (_s.Holds(x, y, Directions.Down)) count++;
            if (_s.Holds(x, y, Directions.Up)) count++;
        }
        return count;
    }

    [Fact]
    public void Five_boxes_all_break_and_the_vertical_edges_stay()
    {
        foreach (var (x, y) in new[] { (0, 0), (2, 0), (0, 2), (2, 2), (3, 3) }) _s.ClosedCell(x, y);
        _s.Edge(1, 1, Directions.Down); // a loose vertical edge between boxes
        _s.Game.GameState = GameStates.Lost;

        _s.Bus.Fire(new Revive());
        _s.T.StepSeconds(0.2f);

        Assert.Equal(GameStates.GamePlay, _s.Game.GameState);
        Assert.Equal(5, _s.World.Resolve<ReviveManager>().LastBroken);
        Assert.All(_s.Grid.GetNodesByFillState(true, null), n => Assert.Fail($"box left at ({n.X}, {n.Y})"));
        Assert.True(_s.Holds(1, 1, Directions.Down));
    }

    [Fact]
    public void Two_boxes_break_and_then_every_vertical_edge_but_the_last_columns_goes()
    {
        _s.ClosedCell(0, 0);
        _s.ClosedCell(2, 2);
        _s.Edge(1, 3, Directions.Down);
        _s.Edge(4, 0, Directions.Down);
        _s.Edge(4, 3, Directions.Down);
        _s.Edge(0, 4, Directions.Right);

        _s.Bus.Fire(new Revive());
        Assert.True(_s.Holds(1, 3, Directions.Down)); // the strip waits for the next frame
        _s.T.StepSeconds(0.2f);

        Assert.Equal(2, _s.World.Resolve<ReviveManager>().LastBroken);
        Assert.Equal(0, VerticalHalfEdges(0, 3));
        // Two edges were drawn in column 4 and the boxes reach no further than column 3, so 2 × 2
        // halves must remain.
        Assert.Equal(4, VerticalHalfEdges(4, 4));
        Assert.True(_s.Holds(0, 4, Directions.Right));
        Assert.Empty(_s.Grid.GetNodesByFillState(true, null));
    }
}
