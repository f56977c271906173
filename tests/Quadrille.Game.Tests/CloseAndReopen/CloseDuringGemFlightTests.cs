/*
 * Stops a game 0.6 s after a gem was collected, while its count is still unchanged, kills it and
 * reopens the same folder. The gem may come back on the board or be counted towards the goal, but
 * it must not vanish from both.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Score;
using Quadrille.Game.UI.MissionTargetUI;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class CloseDuringGemFlightTests(ITestOutputHelper output) : ReopeningTest
{
    [Fact]
    public void A_gem_collected_just_before_closing_is_either_still_on_the_board_or_counted()
    {
        var (h, seed, drop) = Reopening.FirstSeedWithOneGem();
        var folder = h.DataDirectory;
        var (remainingBefore, gemsBefore) = drop;
        h.Seconds(0.6f);   // the gem has left the board's record; the count drops at 1 s
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: seed, dataDirectory: folder);
        again.Seconds(1.5f);
        var remainingAfter = CollectTargetMissionUIController.Instance!.SpawnedTargetItems.Values.Sum();
        var gemsAfter = CollectTargetSpawner.Instance!.SpawnedCollectTargetItems.Count;
        output.WriteLine($"seed {seed}: before: {gemsBefore} gems on the board, {remainingBefore} to collect; after reopen: {gemsAfter} gems, {remainingAfter} to collect");
        // With 3 gems on the board and 5 to collect before the drop, 3 gems or 4 to collect
        // passes; 2 gems with 5 to collect fails.
        Assert.True(gemsAfter == gemsBefore || remainingAfter == remainingBefore - 1, "the collected gem is neither on the board nor counted");
    }
}
