/*
 * Plays level 11 until nothing offered fits although the game still counts as in play, kills the
 * program at that point and boots again from the same data folder. Ten seconds after the
 * reopening, the game must have left play or have an offered shape that fits. The base class then
 * waits for pending writes and clears the save record.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class CloseBeforeLossTests(ITestOutputHelper output) : ReopeningTest
{
    [Fact]
    public void Closing_just_before_the_loss_is_detected_does_not_resume_a_board_that_can_never_end()
    {
        var (h, seed) = Reopening.FirstSeedThat(11, game =>
        {
            var player = new BoxPlayer(game);
            for (var i = 0; i < 80 && Reopening.InPlay(game); i++)
            {
                if (player.Choose(false) is not { } move) { game.Seconds(0.5f); continue; }
                BoxPlayer.DropNow(game, move.Shape, move.Node);
                game.Seconds(0.5f);
                // Half a second after the drop the board is doomed but play has not ended;
                // returning true leaves the game at exactly this moment for the kill.
                if (player.Choose(false) is null && Reopening.InPlay(game)) return true;
                game.Seconds(0.9f);
            }
            return false;
        }, "no seed reached a doomed board");
        var folder = h.DataDirectory;
        output.WriteLine($"seed {seed}: snapshot FirstTime {SaveData.Instance.MissionModeSave.FirstTime}, offer [{string.Join(",", SaveData.Instance.MissionModeSave.SpawnTags)}]");
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: seed, dataDirectory: folder);
        again.Seconds(10f);
        // Both halves are needed: a null choice is fine once play has ended, and being in play is
        // fine while a move exists.
        var stuck = Reopening.InPlay(again) && new BoxPlayer(again).Choose(false) is null;
        output.WriteLine($"after reopen: state {again.Resolve<GameManager>().GameState}, OnLost {again.Signals.Count<OnLost>()}, offered {again.Find<MovableSpawner>().CurrentMovables.Count}");
        Assert.False(stuck, "the resumed game is in play, nothing offered fits, and no loss ever comes");
    }
}
