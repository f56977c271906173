/*
 * Checks when a CheckForFail signal ends the game. AlmostFull builds a board with a single free
 * edge and starts play, and Check fires the signal with shapes made by name. The tests then read
 * the OnLost count and the game state. AlmostFull clears the recorded signals after starting play,
 * so a later count covers only what the test itself caused.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.Tests.Rules;

public class FailCheckerTests
{
    /// <summary>A 3 × 3 board with every edge drawn but the top-left horizontal one, in play.</summary>
    private static RulesScene AlmostFull()
    {
        // The sizes count nodes, so 3 by 3 gives 2 by 2 cells. The bounds on x and y below keep
        // edges from leaving the last column or row.
        var s = RulesScene.Create(3, 3);
        for (var x = 0; x < 3; x++)
            for (var y = 0; y < 3; y++)
            {
                if (x < 2 && (x, y) != (0, 0)) s.Edge(x, y, Directions.Right);
                if (y < 2) s.Edge(x, y, Directions.Down);
            }
        s.Game.GamePlay();
        s.Signals.Clear();
        return s;
    }

    private static void Check(RulesScene s, params string[] names)
    {
        var offered = names.Select(n => s.Shape(n, 0, 0)).ToList();
        s.Bus.Fire(new CheckForFail { Movables = offered });
    }

    [Theory]
    [InlineData(new[] { "RectangleH" }, false)]
    [InlineData(new[] { "RectangleV" }, true)]
    [InlineData(new[] { "RectangleV", "LShapeL", "RectangleH" }, false)]
    [InlineData(new[] { "RectangleH2X1", "RectangleV", "UShapeB" }, true)]
    [InlineData(new string[0], true)]
    public void The_game_is_lost_only_when_no_offered_shape_fits_anywhere(string[] offered, bool lost)
    {
        using var s = AlmostFull();
        Check(s, offered);
        Assert.Equal(lost ? 1 : 0, s.Signals.Count<OnLost>());
        Assert.Equal(lost ? GameStates.Lost : GameStates.GamePlay, s.Game.GameState);
    }

    [Fact]
    public void A_free_edge_on_a_locked_node_does_not_count()
    {
        using var s = AlmostFull();
        // Node (1, 0) is the right end of the only free edge, so locking it leaves RectangleH
        // nowhere to go.
        s.Node(1, 0).IsAvailable = false;
        Check(s, "RectangleH");
        Assert.Equal(1, s.Signals.Count<OnLost>());
    }

    [Fact]
    public void Fallen_sticks_of_a_shape_are_left_out_of_the_test()
    {
        using var s = AlmostFull();
        // A corner whose vertical stick has fallen fits as its horizontal stick alone; whole, it fits nowhere.
        var shape = s.Shape("LShapeTL", 0, 0);
        Assert.False(FailChecker.AnyFits([shape], s.Grid));
        // Only the vertical pieces are marked as fallen. The same shape that failed above now
        // needs just the free horizontal edge.
        foreach (var line in shape.Positions.Where(p => p.direction is Directions.Up or Directions.Down)) line.piece.IsFall = true;
        s.Bus.Fire(new CheckForFail { Movables = [shape] });
        Assert.Equal(0, s.Signals.Count<OnLost>());
    }

    [Fact]
    public void A_check_outside_play_changes_nothing()
    {
        using var s = AlmostFull();
        s.Game.Lost();
        // Lost() may have left signals of its own, so they are dropped before the check.
        s.Signals.Clear();
        Check(s, "RectangleV");
        Assert.Equal(0, s.Signals.Count<OnLost>());
        Assert.Equal(GameStates.Lost, s.Game.GameState);
    }
}
