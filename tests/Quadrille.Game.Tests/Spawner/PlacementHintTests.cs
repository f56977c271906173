using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using static Quadrille.Game.Tests.Spawner.SpawnerScene;

namespace Quadrille.Game.Tests.Spawner;

public class PlacementHintTests
{
    /// <summary>
    /// A 7 × 7 board with every edge but the verticals V(k,k) on the diagonal and V(1,0), so that no line is complete
    /// and a stick on V(0,0) completes none (77 of 84); the low variant also leaves the top and bottom borders open
    /// (65 of 84). Sticks are offered.
    /// </summary>
    private static SpawnerScene Scene(bool lowFill, int offered)
    {
        var s = Create(7, 7, [1, 0, 0, 0], Weights(("RectangleV", 1)));
        var open = new HashSet<string>(Enumerable.Range(0, 6).Select(k => $"V({k},{k})")) { "V(1,0)" };
        if (lowFill)
        {
            for (var x = 0; x < 6; x++) open.UnionWith([$"H({x},0)", $"H({x},6)"]);
        }
        foreach (var (h, x, y) in s.AllEdges().ToList())
            if (!open.Contains($"{(h ? 'H' : 'V')}({x},{y})")) s.DrawEdge(h, x, y);
        s.SavedOffer.AddRange(Enumerable.Repeat("RectangleV", offered));
        s.Deal();
        return s;
    }

    [Theory]
    [InlineData(false, 2, true)]
    [InlineData(true, 2, false)]
    [InlineData(false, 3, false)]
    public void Thirty_seconds_after_a_placement_leaves_one_shape_on_a_nearly_full_board_its_place_is_shown(bool lowFill, int offered, bool shown)
    {
        using var s = Scene(lowFill, offered);
        s.PlaceWithPointer(s.Spawner.CurrentMovables[0], 0, 0);
        Assert.Equal(shown, s.Fill >= MovableSpawner.PlacementHintFill && s.Spawner.CurrentMovables.Count == 1);
        var left = s.Spawner.CurrentMovables[0];

        s.H.Seconds(MovableSpawner.PlacementHintDelay - 0.5f);
        Assert.Equal(0, s.Signals.Count<StartPlacementTutorial>());

        s.H.Seconds(1f);
        if (!shown)
        {
            Assert.Equal(0, s.Signals.Count<StartPlacementTutorial>());
            return;
        }
        var hint = Assert.Single(s.Signals.Of<StartPlacementTutorial>());
        // The first fitting node in column order: column 0 is full now, and V(1,0) is open.
        Assert.Equal(new Vector3(s.Node(1, 0).XPos, s.Node(1, 0).YPos, 0f), hint.shapeTargetPosition);
        Assert.Equal(left.Transform.Position, hint.shapePosition);
        Assert.Equal(left.CurrentOffset, hint.currentOffset);
        Assert.Same(left.ghost, hint.ghost);
        Assert.False(s.Spawner.IsHintPending);
    }

    [Fact]
    public void Touching_the_shape_cancels_the_hint()
    {
        using var s = Scene(false, 2);
        s.PlaceWithPointer(s.Spawner.CurrentMovables[0], 0, 0);
        Assert.True(s.Spawner.IsHintPending);
        s.H.Seconds(10f);

        s.Press(s.Spawner.CurrentMovables[0]);
        s.H.PointerUp();

        Assert.False(s.Spawner.IsHintPending);
        Assert.True(s.T.LogCapture.Contains("Tutorial Cancelled!", LogLevel.Info));
        s.H.Seconds(MovableSpawner.PlacementHintDelay);
        Assert.Equal(0, s.Signals.Count<StartPlacementTutorial>());
    }

    [Fact]
    public void A_booster_button_cancels_the_hint_and_the_game_ending_keeps_it_from_showing()
    {
        using var s = Scene(false, 2);
        s.PlaceWithPointer(s.Spawner.CurrentMovables[0], 0, 0);
        s.Bus.Fire(new PowerUpButtonClicked());
        Assert.False(s.Spawner.IsHintPending);

        // A hint that comes due after the game has ended shows nothing.
        s.Spawner.TutorialHand(new OnMovablePlaced { Movable = s.Spawner.CurrentMovables[0] });
        Assert.True(s.Spawner.IsHintPending);
        s.Game.Win();
        s.H.Seconds(MovableSpawner.PlacementHintDelay + 0.5f);
        Assert.Equal(0, s.Signals.Count<StartPlacementTutorial>());
    }
}
