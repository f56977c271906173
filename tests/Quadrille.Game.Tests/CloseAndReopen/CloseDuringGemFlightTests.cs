using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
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
        for (var seed = 1; seed <= 8; seed++)
        {
            SaveData.ClearInstance();
            var folder = GameHarness.NewDataDirectory();
            var h = PlayThroughTests.BootAtLevel(4, seed, folder);
            h.Seconds(1f);
            var player = new BoxPlayer(h);
            var collected = false;
            int remainingBefore = 0, gemsBefore = 0;
            for (var i = 0; i < 60 && Reopening.InPlay(h) && !collected; i++)
            {
                if (player.Choose(true) is not { } move) { h.Seconds(0.5f); continue; }
                remainingBefore = CollectTargetMissionUIController.Instance!.SpawnedTargetItems.Values.Sum();
                gemsBefore = CollectTargetSpawner.Instance!.SpawnedCollectTargetItems.Count;
                var seen = h.Signals.Count<OnCollectTargetItem>();
                Reopening.DropNow(h, move.Shape, move.Node);
                collected = h.RunUntil(() => h.Signals.Count<OnCollectTargetItem>() > seen, 1.2f);
                if (!collected) h.Seconds(0.5f);
            }
            if (!collected || h.Signals.Count<OnCollectTargetItem>() != 1) { h.Dispose(); continue; }
            h.Seconds(0.6f);   // the gem has left the board's record; the count drops at 1 s
            Reopening.Kill(h);

            using var again = GameHarness.BootGame(seed: seed, dataDirectory: folder);
            again.Seconds(1.5f);
            var remainingAfter = CollectTargetMissionUIController.Instance!.SpawnedTargetItems.Values.Sum();
            var gemsAfter = CollectTargetSpawner.Instance!.SpawnedCollectTargetItems.Count;
            output.WriteLine($"seed {seed}: before: {gemsBefore} gems on the board, {remainingBefore} to collect; after reopen: {gemsAfter} gems, {remainingAfter} to collect");
            Assert.True(gemsAfter == gemsBefore || remainingAfter == remainingBefore - 1, "the collected gem is neither on the board nor counted");
            return;
        }
        throw new Xunit.Sdk.XunitException("no seed collected a gem");
    }
}
