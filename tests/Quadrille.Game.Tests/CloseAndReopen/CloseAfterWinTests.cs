using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class CloseAfterWinTests(ITestOutputHelper output) : ReopeningTest
{
    [Fact]
    public void Closing_in_the_moment_after_a_win_does_not_carry_the_won_run_into_the_next_level()
    {
        for (var seed = 1; seed <= 8; seed++)
        {
            SaveData.ClearInstance();
            var folder = GameHarness.NewDataDirectory();
            var h = PlayThroughTests.BootAtLevel(0, seed, folder);
            var player = new BoxPlayer(h);
            var won = false;
            for (var i = 0; i < 60 && Reopening.InPlay(h); i++)
            {
                if (player.Choose(true) is not { } move) { h.Seconds(0.5f); continue; }
                Reopening.DropNow(h, move.Shape, move.Node);
                if (h.RunUntil(() => h.Signals.Count<OnWin>() > 0, 1.2f)) { won = true; break; }
            }
            if (!won) { h.Dispose(); continue; }
            // 0.2 s after the win: the level number has moved on, the snapshot is not reset yet.
            h.Seconds(0.2f);
            output.WriteLine($"seed {seed}: Level {SaveData.Instance.Level}, snapshot FirstTime {SaveData.Instance.MissionModeSave.FirstTime}, shapes {SaveData.Instance.MissionModeSave.TagsList?.Count}, score {SaveData.Instance.MissionModeSave.CurrentScore}");
            Reopening.Kill(h);

            using var again = GameHarness.BootGame(seed: seed, dataDirectory: folder);
            again.Seconds(1f);
            Assert.Equal(1, SaveData.Instance.Level);
            // A new level starts from its table: no restored shapes, score 0.
            Assert.Equal(0, again.Signals.Count<SaveMovable>());
            Assert.Equal(0, again.Resolve<WinController>().CurrentScore);
            return;
        }
        throw new Xunit.Sdk.XunitException("no seed won level 0");
    }
}
