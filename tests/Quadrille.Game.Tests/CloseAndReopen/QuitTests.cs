using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

/// <summary>
/// Quitting the program normally, a moment after the play that matters: what the player saw is what comes back.
/// After the quit step the program is cut off as a kill would, so only what the quit wrote counts.
/// </summary>
public sealed class QuitTests(ITestOutputHelper output) : ReopeningTest
{
    [Theory]
    [InlineData(0)]   // in the frame of the drop: no node checked yet
    [InlineData(2)]   // during the node checks
    [InlineData(5)]   // the box drawn, its points not counted yet
    [InlineData(12)]  // the points counted, the snapshot's own write still to come
    public void Quitting_a_few_frames_after_a_drop_that_closes_a_box_keeps_its_points(int framesAfterDrop)
    {
        var folder = GameHarness.NewDataDirectory();
        var h = PlayThroughTests.BootAtLevel(11, 1, folder);
        var player = new BoxPlayer(h);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var move = player.Choose(true);
        for (var i = 0; i < 12 && move is { } m && player.BoxesClosedBy(m.Shape, m.Node) == 0; i++)
        {
            player.Drop(m.Shape, m.Node);
            move = player.Choose(true);
        }
        var (shape, node) = move ?? throw new Xunit.Sdk.XunitException("no move left");
        Assert.True(player.BoxesClosedBy(shape, node) > 0, "no move closes a box");
        var win = h.Resolve<WinController>();
        var before = win.CurrentScore;

        BoxPlayer.DropNow(h, shape, node);
        h.Frame(framesAfterDrop);
        Assert.True(GameQuit.Run(h.World));
        var settled = win.CurrentScore;
        output.WriteLine($"score {before} before the drop, {settled} at the quit");
        // At least the placement's points and one box's.
        Assert.True(settled >= before + shape.LineCount + WinController.FullCubeScore, $"{before} -> {settled}");
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: 1, dataDirectory: folder);
        again.Seconds(1f);
        Assert.Equal(settled, again.Resolve<WinController>().CurrentScore);
        Assert.Contains(shape.PoolTag, SaveData.Instance.MissionModeSave.TagsList!);
    }

    [Fact]
    public void Quitting_while_a_collected_gem_flies_to_its_goal_keeps_it_counted()
    {
        var (h, seed, drop) = Reopening.FirstSeedWithOneGem();
        var folder = h.DataDirectory;
        var remainingBefore = drop.Remaining;
        h.Seconds(0.3f);   // in flight: the count drops at 1 s
        Assert.True(GameQuit.Run(h.World));
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: seed, dataDirectory: folder);
        again.Seconds(1.5f);
        var remainingAfter = CollectTargetMissionUIController.Instance!.SpawnedTargetItems.Values.Sum();
        output.WriteLine($"seed {seed}: {remainingBefore} to collect before the gem, {remainingAfter} after reopening");
        Assert.Equal(remainingBefore - 1, remainingAfter);
    }

    [Fact]
    public void Quitting_in_the_frame_of_a_win_keeps_the_win_and_the_next_start_opens_the_next_level()
    {
        var (h, seed) = Reopening.FirstSeedThat(0, Reopening.PlayToWin, "no seed won level 0");
        var folder = h.DataDirectory;
        Assert.Equal(0, SaveData.Instance.Level);
        Assert.True(GameQuit.Run(h.World));
        var coins = SaveData.Instance.Money;
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: seed, dataDirectory: folder);
        again.Seconds(1f);
        Assert.Equal(1, SaveData.Instance.Level);
        Assert.Equal(coins, SaveData.Instance.Money);
        // The next level starts from its table: no restored shapes, score 0.
        Assert.Equal(0, again.Signals.Count<SaveMovable>());
        Assert.Equal(0, again.Resolve<WinController>().CurrentScore);
    }
}
