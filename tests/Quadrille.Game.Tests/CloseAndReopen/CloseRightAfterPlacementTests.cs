/*
 * Places two of the three offered shapes, the first fully settled and the second cut off five
 * frames after its drop, then kills and reopens the game. The restored board and the restored
 * offer are counted together, so the second shape may turn up in either place but must not be
 * lost.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class CloseRightAfterPlacementTests(ITestOutputHelper output) : ReopeningTest
{
    [Fact]
    public void A_shape_placed_just_before_closing_is_either_on_the_board_or_still_offered_after_reopening()
    {
        var folder = GameHarness.NewDataDirectory();
        var h = PlayThroughTests.BootAtLevel(11, 1, folder);
        var player = new BoxPlayer(h);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var first = player.Choose(false)!.Value;
        player.Drop(first.Shape, first.Node);            // settles: recorded on the board
        // Read between the two drops, so it holds the second shape as still offered; the count of
        // 2 shows that the first placement left the offer and no new set was dealt.
        var offerBefore = h.Find<MovableSpawner>().CurrentMovables.Select(m => m.PoolTag).ToList();
        Assert.Equal(2, offerBefore.Count);
        var second = player.Choose(false)!.Value;
        BoxPlayer.DropNow(h, second.Shape, second.Node);
        h.Frame(5);                                       // closed a twelfth of a second after the drop
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: 1, dataDirectory: folder);
        again.Seconds(1f);
        // The reopened harness has its own signals, so this counts only shapes restored since the
        // boot.
        var onBoard = again.Signals.Count<SaveMovable>();
        var offered = again.Find<MovableSpawner>().CurrentMovables.Count;
        output.WriteLine($"offer before [{string.Join(",", offerBefore)}]; after reopen: {onBoard} shapes on the board, {offered} offered");
        // Two shapes were dealt out of this set's three and one is left: 1 + 2 or 2 + 1, never 1 + 1.
        Assert.Equal(3, onBoard + offered);
    }
}
