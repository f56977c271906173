/*
 * Plays the bomb and the blast through real taps and compares the result with BoardRules run on a
 * copy of the same board. A typical test boots a save with known counts, places some pieces, works
 * out the expected board, then presses the booster's button and taps a cell. Signals are cleared
 * just before the booster is used, so the counts and frame numbers read afterwards belong to it
 * alone. The other tests cover an empty board, a second press during the flight, and a tap that
 * misses the board.
 */
using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.UI;
using Quadrille.Testing;
using static Quadrille.Game.Tests.PowerUps.BoosterGame;

namespace Quadrille.Game.Tests.PowerUps;

/// <summary>The bomb and the blast in play: the spotlight while they wait, the tap, and what they take off the real board.</summary>
public class BombAndBlastTests
{
    private static Grid Board(GameHarness h) => h.Resolve<GridController>().Grid!;

    /// <summary>A few placements that leave sticks and boxes about, then the cell whose 3 × 3 block holds the most.</summary>
    private static (int X, int Y) PlayAndPickBusiestCell(GameHarness h, int placements)
    {
        var player = new BoxPlayer(h);
        player.PlayUntil(() => player.Placements >= placements, mostBoxes: true);
        // A second of play lets the last placement settle before the board is read.
        h.Seconds(1f);
        var grid = Board(h);
        var best = (X: 1, Y: 1);
        // Starting below zero lets the first cell win even when nothing would be taken, so the
        // result is always a cell that was tried.
        var most = -1;
        // Nodes are the pins at the cells' corners and a cell goes by its top left one, so the
        // last column and row of nodes name no cell.
        for (var x = 0; x < grid.width - 1; x++)
        for (var y = 0; y < grid.height - 1; y++)
        {
            // The rules take pieces off the grid they are given, so each candidate needs a fresh
            // copy. Sharing one would let earlier trials empty the board for later ones.
            var copy = grid.DeepCopy();
            var taken = new BoardRules(copy, h.Resolve<SceneController>().ABValue).Bomb(copy.GetNodeWithoutCoord(x, y)!).Steps.Count;
            // Ties keep the earlier cell, which makes the choice repeatable for a given board.
            if (taken <= most) continue;
            most = taken;
            best = (x, y);
        }
        return best;
    }

    [Fact]
    public void The_bomb_lights_the_board_and_takes_off_the_real_board_what_the_rules_take_scoring_two_a_stick()
    {
        using var h = Boot(counts: Counts(2, 1, 1, 1), seed: 5);
        var (x, y) = PlayAndPickBusiestCell(h, 4);
        var grid = Board(h);
        // The copy is taken before the bomb is pressed and the rules are run on it at once, so it
        // holds the board as it should look afterwards.
        var expected = grid.DeepCopy();
        var clear = new BoardRules(expected, h.Resolve<SceneController>().ABValue).Bomb(expected.GetNodeWithoutCoord(x, y)!);
        // Guards the test itself: with nothing to take, the comparisons below would hold even if
        // the bomb did nothing.
        Assert.NotEmpty(clear.HalfEdges);
        var score = h.Resolve<WinController>().CurrentScore;
        h.Signals.Clear();

        var bomb = Find<Bomb>(h);
        Press(h, bomb);
        // The overlay has to finish fading in before its hole is measured; the extra 0.05 s covers
        // rounding to whole frames.
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        AssertBoardLit(h);
        Assert.True(bomb.IsWaitingForTap);

        // The tap is taken in the frame after the current one, so the flight is timed from there.
        var tapFrame = h.World.Clock.FrameCount + 1;
        TapCell(h, x, y);
        Assert.True(bomb.IsAnimating);
        Assert.True(h.RunUntil(() => h.Signals.Count<PowerUpUsed>() == 1, 1f));
        // The icon's flight takes 0.55 s; the block goes as it lands.
        Assert.InRange((h.Signals.FramesOf<PowerUpUsed>()[0] - tapFrame) * GameHarness.FrameSeconds, Bomb.FlightSeconds, Bomb.FlightSeconds + 0.05f);

        Assert.Equal(HalfEdges(expected), HalfEdges(grid));
        Assert.Equal(Boxes(expected), Boxes(grid));
        Assert.Equal(clear.HalfEdges.Count(), h.Signals.Count<PieceBreakPowerUp>());
        // Points go by half-edges taken, on top of the score the placements had already earned.
        Assert.Equal(score + WinController.PieceBreakScore * clear.HalfEdges.Count(), h.Resolve<WinController>().CurrentScore);
        // Counts cannot be negative, so a sum of zero means that none of the three was fired. The
        // bomb must neither score as a completed box or line nor start a check for a lost game.
        Assert.Equal(0, h.Signals.Count<OnFullCube>() + h.Signals.Count<OnLineCube>() + h.Signals.Count<CheckForFail>());
        Assert.Equal(1, Count(PowerUpSetup.BombTag));
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        Assert.False(h.Find<MaskController>().IsShowing);
        Assert.All(h.Find<MaskController>().Holes, hole => Assert.False(hole.IsCutting));
    }

    [Fact]
    public void A_bomb_on_an_empty_block_still_charges_one_and_scores_nothing_and_its_button_does_nothing_in_flight()
    {
        using var h = Boot(counts: Counts(2, 1, 1, 1));
        var bomb = Find<Bomb>(h);
        Press(h, bomb);
        TapCell(h, 2, 2);
        // At 0.2 s the bomb is still in its 0.55 s flight, so the press and the key chord that
        // follow both come while it is in use.
        h.Seconds(0.2f);
        Press(h, bomb);
        h.World.Input.FeedKey(Key.LeftShift, true);
        h.PressKey(Key.Digit1);
        h.World.Input.FeedKey(Key.LeftShift, false);

        Assert.True(h.RunUntil(() => h.Signals.Count<PowerUpUsed>() > 0, 1f));
        // The extra half second gives a wrongly accepted second use time to show up in the counts.
        h.Seconds(0.5f);
        Assert.Equal(1, h.Signals.Count<PowerUpUsed>());
        Assert.Equal(1, h.Signals.Count<PowerUpButtonClicked>());
        Assert.Equal(1, Count(PowerUpSetup.BombTag));
        Assert.Equal(0, h.Signals.Count<PieceBreakPowerUp>());
        Assert.Equal(0, h.Resolve<WinController>().CurrentScore);
    }

    [Fact]
    public void A_tap_off_the_board_ends_the_bomb_without_a_charge_and_the_board_takes_presses_again()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 1));
        var bomb = Find<Bomb>(h);
        Press(h, bomb);
        h.Seconds(0.4f);
        // The dark area a cell above the board's top left pin.
        var corner = Board(h).GetNodeWithoutCoord(0, 0)!;
        var above = h.ToScreen(new Vector3(corner.XPos, corner.YPos + 1.2f, 0f));
        // Makes sure the point really lies on a canvas element, so that the tap reaches the
        // overlay and not empty screen.
        Assert.NotNull(h.World.Canvases.HitTest(above));
        h.Tap(above);
        h.Seconds(MaskController.FadeSeconds + 0.05f);

        Assert.False(bomb.IsInUse);
        Assert.False(bomb.IsWaitingForTap);
        Assert.Equal(1, Count(PowerUpSetup.BombTag));
        Assert.Equal(0, h.Signals.Count<PowerUpUsed>());
        Assert.False(h.Find<MaskController>().IsShowing);
        Assert.True(h.Resolve<PlayerInput>()["Click"].Enabled);
        var player = new BoxPlayer(h);
        // An enabled action alone would not prove that the board is playable again, so a piece is
        // placed for real.
        Assert.True(player.PlayUntil(() => player.Placements == 1, mostBoxes: false));
    }

    [Fact]
    public void The_blast_takes_its_row_and_column_off_the_real_board_as_the_rules_do()
    {
        using var h = Boot(counts: Counts(1, 2, 1, 1), seed: 5);
        // The cell is the one richest for a bomb, not for a cross. That is enough here, as the
        // expected result is worked out for whichever cell is chosen.
        var (x, y) = PlayAndPickBusiestCell(h, 4);
        var grid = Board(h);
        var expected = grid.DeepCopy();
        var clear = new BoardRules(expected, h.Resolve<SceneController>().ABValue).RowAndColumn(x, y);
        var score = h.Resolve<WinController>().CurrentScore;
        h.Signals.Clear();

        var blast = Find<HVExplode>(h);
        Press(h, blast);
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        AssertBoardLit(h);
        TapCell(h, x, y);
        // The limit is longer than the bomb's, since the blast needs about 0.8 s from the tap
        // before it reports its use.
        Assert.True(h.RunUntil(() => h.Signals.Count<PowerUpUsed>() == 1, 1.5f));

        Assert.Equal(HalfEdges(expected), HalfEdges(grid));
        Assert.Equal(Boxes(expected), Boxes(grid));
        Assert.Equal(score + WinController.PieceBreakScore * clear.HalfEdges.Count(), h.Resolve<WinController>().CurrentScore);
        Assert.Equal(1, Count(PowerUpSetup.FireworksTag));
        Assert.Equal(PowerUp.FireworksName, h.Signals.Last<PowerUpUsed>().PowerUpName);
        // Flight 0.5 s, then the blast waits 0.3 s before it takes the cross.
        var tapped = h.Signals.FramesOf<PowerUpButtonClicked>()[0];
        // Time runs from the button signal and not from a tap frame as in the bomb test, so the
        // window leaves 0.4 s above the 0.8 s of flight and wait.
        Assert.InRange((h.Signals.FramesOf<PowerUpUsed>()[0] - tapped) * GameHarness.FrameSeconds, 0.8f, 1.2f);
    }

    /// <summary>The overlay is up and one hole cuts exactly the board's panel out of it.</summary>
    private static void AssertBoardLit(GameHarness h)
    {
        var mask = h.Find<MaskController>();
        Assert.True(mask.IsShowing);
        var cutting = Assert.Single(mask.Holes, hole => hole.IsCutting);
        var panel = h.Find<BackgroundController>().bgRenderer!;
        Span<Vector3> corners = stackalloc Vector3[4];
        panel.GetWorldCorners(corners);
        // Corners 0 and 2 are opposite each other, so two points give the whole rectangle. The
        // minimum and absolute values below make the check independent of which way the screen's
        // axes run.
        var a = h.ToScreen(corners[0]);
        var b = h.ToScreen(corners[2]);
        var hole = cutting.GetScreenRect();
        Assert.InRange(hole.X, MathF.Min(a.X, b.X) - 1f, MathF.Min(a.X, b.X) + 1f);
        Assert.InRange(hole.Width, MathF.Abs(b.X - a.X) - 1f, MathF.Abs(b.X - a.X) + 1f);
        Assert.InRange(hole.Height, MathF.Abs(b.Y - a.Y) - 1f, MathF.Abs(b.Y - a.Y) + 1f);
        var centre = (a + b) / 2f;
        // A miss in the middle means that a tap there passes through the overlay to the board,
        // while the point near the top edge must still be caught.
        Assert.False(mask.maskObject!.HitTest(centre), "the board's middle is in the hole");
        Assert.True(mask.maskObject.HitTest(new Vector2(centre.X, 10f)), "the header is under the overlay");
    }
}
