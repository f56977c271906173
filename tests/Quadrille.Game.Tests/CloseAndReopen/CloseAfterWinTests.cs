using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class CloseAfterWinTests(ITestOutputHelper output) : ReopeningTest
{
    [Fact]
    public void Closing_in_the_moment_after_a_win_does_not_carry_the_won_run_into_the_next_level()
    {
        var (h, seed) = Reopening.FirstSeedThat(0, Reopening.PlayToWin, "no seed won level 0");
        var folder = h.DataDirectory;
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
    }
}
