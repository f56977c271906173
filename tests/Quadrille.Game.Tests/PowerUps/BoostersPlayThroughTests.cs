/*
 * Plays one long session in which all four boosters are used and the bomb is bought again, then
 * checks the totals it leaves behind. Play does the session through the pointer and asserts
 * nothing; the test boots the save, clears the signals, runs it and inspects signals, coins,
 * counts, analytics and the save file. Busiest picks the cells to tap by trying a booster's rules
 * on copies of the board. The waits between steps matter, because a press made while an animation
 * or popup is still busy could be lost.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using static Quadrille.Game.Tests.PowerUps.BoosterGame;

namespace Quadrille.Game.Tests.PowerUps;

/// <summary>A level played through the pointer alone, every booster used once, and one bought when it ran out.</summary>
public class BoostersPlayThroughTests
{
    /// <summary>
    /// Plays the session: a placement taken back with undo (confirming its first use), more placements, the bomb and
    /// the blast on the busiest cells, a shuffle (confirmed), then the bomb again with none left: bought for coins,
    /// it is selected at once and dropped.
    /// </summary>
    internal static void Play(GameHarness h)
    {
        var player = new BoxPlayer(h);
        var move = player.Choose(mostBoxes: false)!.Value;
        player.Drop(move.Shape, move.Node);

        var undo = Find<Undo>(h);
        Press(h, undo);
        // The save marks undo as not yet used, so the first press only brings up its explanation
        // and this button carries it out.
        Press(h, undo.undoButton);
        h.Seconds(0.6f);

        player.PlayUntil(() => player.Placements >= 5, mostBoxes: true);
        h.Seconds(0.5f);

        Press(h, Find<Bomb>(h));
        h.Seconds(0.5f);
        // The cell is chosen while the bomb waits for its tap, so the search sees the very board
        // it will land on.
        var (bx, by) = Busiest(h, (rules, node) => rules.Bomb(node));
        TapCell(h, bx, by);
        h.Seconds(1f);

        Press(h, Find<HVExplode>(h));
        h.Seconds(0.5f);
        var (fx, fy) = Busiest(h, (rules, node) => rules.RowAndColumn(node.X, node.Y));
        TapCell(h, fx, fy);
        // Longer than the bomb's wait, because the blast pauses after its flight before it takes
        // the row and column.
        h.Seconds(1.5f);

        var shuffle = Find<Shuffle>(h);
        Press(h, shuffle);
        h.Seconds(0.3f);
        Press(h, shuffle.shuffleButton);
        h.Seconds(4f);

        var bomb = Find<Bomb>(h);
        // The free bomb is gone by now, so this press opens the purchase popup instead of
        // selecting the bomb.
        Press(h, bomb);
        h.Seconds(0.4f);
        Press(h, h.Find<PowerUpPurchasePopupController>().purchaseWithCoinButton);
        // The bomb is not pressed again after the purchase: it becomes selected by itself, and the
        // next tap on the board drops it.
        h.Seconds(1.7f);
        var (cx, cy) = Busiest(h, (rules, node) => rules.Bomb(node));
        TapCell(h, cx, cy);
        h.Seconds(1f);
    }

    /// <summary>
    /// The booster's rule is passed in, so one search serves both the bomb's block and the blast's
    /// cross.
    /// </summary>
    private static (int X, int Y) Busiest(GameHarness h, Func<BoardRules, Node, PowerUpClear> use)
    {
        var grid = h.Resolve<GridController>().Grid!;
        var variant = h.Resolve<SceneController>().ABValue;
        var best = (1, 1);
        var most = -1;
        for (var x = 0; x < grid.width - 1; x++)
        for (var y = 0; y < grid.height - 1; y++)
        {
            // A new copy for each cell, since the rule changes the grid it works on.
            var copy = grid.DeepCopy();
            var taken = use(new BoardRules(copy, variant), copy.GetNodeWithoutCoord(x, y)!).Steps.Count;
            if (taken <= most) continue;
            most = taken;
            best = (x, y);
        }
        return best;
    }

    [Fact]
    public void Every_booster_is_used_once_through_the_pointer_and_an_empty_bomb_is_bought_and_dropped()
    {
        using var h = Boot(money: 400, firstUses: true, seed: 6);
        h.Signals.Clear();
        Play(h);

        Assert.Equal([PowerUp.UndoName, PowerUp.BombName, PowerUp.FireworksName, PowerUp.ShuffleName, PowerUp.BombName],
            h.Signals.Of<PowerUpUsed>().Select(u => u.PowerUpName));
        Assert.Equal(1, h.Signals.Count<UndoSignal>());
        Assert.Equal(1, h.Signals.Count<ShuffleSignal>());
        // Two bombs and one blast each light the board; undo and shuffle need no cell and so do
        // not.
        Assert.Equal(3, h.Signals.Count<ShowGameAreaMask>());
        Assert.True(h.Signals.Count<PieceBreakPowerUp>() > 0);
        Assert.Single(h.Signals.Of<PurchaseCompletedPowerUp>(), p => p is { PurchaseSuccess: true, Name: PowerUp.BombName });
        Assert.Equal(400 - PowerUpSetup.BombCost, SaveData.Instance.Money);

        // The free bomb was used up, the purchase added three and one of those was dropped: 0 + 3
        // - 1 = 2. The others had only their free one, hence zero.
        Assert.Equal(2, Count(PowerUpSetup.BombTag));
        foreach (var tag in new[] { PowerUpSetup.FireworksTag, PowerUpSetup.ShuffleTag, PowerUpSetup.UndoTag })
            Assert.Equal(0, Count(tag));
        Assert.Equal(5, DesignEvents(h).Count(e => e.StartsWith("Booster:Used:", StringComparison.Ordinal)));
        Assert.Equal(GameStates.GamePlay, h.Resolve<GameManager>().GameState);
        Assert.All(Row(h), b => Assert.False(b.IsInUse));
        Assert.True(h.Resolve<Engine.Input.PlayerInput>()["Click"].Enabled);
        // CountOnDisk waits only for writes already asked for, so the game first gets half a
        // second to ask for its last one.
        h.Seconds(0.5f);
        Assert.Equal(2, CountOnDisk(h, PowerUpSetup.BombTag));
        Assert.Empty(h.Log.Messages(Engine.Diagnostics.LogLevel.Error));
    }
}
