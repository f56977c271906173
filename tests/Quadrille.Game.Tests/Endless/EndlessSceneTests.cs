/*
 * Boots the game into its endless scene and checks what the player meets there: mode, board size,
 * offer, sound and header, then what a restart brings back. EndlessGame does the booting and lends
 * out its GameHarness as H. The restart test boots twice over one data folder, so it must note the
 * expected values and kill the first game before the second starts.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Endless;

public sealed class EndlessSceneTests
{
    [Fact]
    public void Start_up_sent_to_the_endless_scene_plays_a_6x6_board_in_endless_mode_with_its_sound()
    {
        using var g = EndlessGame.Boot(sounds: true);
        var h = g.H;

        Assert.Equal(LevelMode.Infinite, h.Resolve<SceneController>().LevelMode);
        Assert.Equal((6, 6), (g.Grid.width, g.Grid.height));
        g.WaitForOffer();
        Assert.Equal(3, g.Spawner.CurrentMovables.Count);
        Assert.Equal(g.Offered, g.Snapshot.SpawnTags);
        Assert.Equal(1, h.World.Audio.PlayLog.Count(p => p.ClipName == nameof(AudioName.InfiniteMode)));
        // Neither the mission header nor the level caption: the endless header shows the score and the best.
        Assert.Null(h.ActiveScene.FindObjectOfType<ScoreUIController>(includeInactive: true));
        Assert.Null(h.Find<GamePlayScreen>().levelText);
        Assert.NotNull(h.Find<InfiniteScoreUIController>().bestScoreText);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Start_up_sent_to_a_scene_on_the_first_launch_leaves_the_tutorial_owed()
    {
        using var h = GameHarness.BootGame(scene: SceneController.InfiniteSceneName);
        Assert.Equal(SceneController.InfiniteSceneName, h.ActiveScene.Name);
        Assert.True(SaveData.Instance.IsFirstTime);
    }

    [Fact]
    public void An_endless_run_comes_back_after_the_program_is_closed_with_its_board_offer_and_score()
    {
        // Both boots share this folder. It is made before the try so that the finally can delete
        // it even when an assertion fails.
        var folder = GameHarness.NewDataDirectory();
        List<(string Tag, int X, int Y)> board;
        List<string> offer;
        int score;
        try
        {
            using (var g = EndlessGame.Boot(seed: 8, dataDirectory: folder))
            {
                g.WaitForOffer();
                for (var i = 0; i < 4; i++) Assert.True(g.PlaceAny());
                g.H.Seconds(0.5f);
                // Tags and anchor coordinates are copied out as plain values, since the shapes
                // belong to the first game and can't be compared with those of the second.
                board = g.H.Find<LevelSaveManager>().CurrentMovables.Select(m => (m.PoolTag, m.AnchorNode!.X, m.AnchorNode.Y)).ToList();
                offer = g.Offered;
                score = g.H.Resolve<WinController>().CurrentScore;
                Assert.Equal(4, board.Count);
                // Three placements use up the first set of three, and the fourth takes one from
                // the next set, which leaves 2.
                Assert.Equal(2, offer.Count);
                Assert.True(score > 0);
                CloseAndReopen.Reopening.Kill(g.H);
            }

            // The other seed keeps a matching offer from being just a repeat of the same random
            // draws.
            using var again = EndlessGame.Boot(seed: 9, dataDirectory: folder);
            again.WaitForOffer();
            // The lists are compared in order, so the shapes must come back in the sequence they
            // were held in before.
            Assert.Equal(board, again.Signals.Of<SaveMovable>().Select(s => (s.Movable.PoolTag, s.Movable.AnchorNode!.X, s.Movable.AnchorNode.Y)).ToList());
            Assert.Equal(offer, again.Offered);
            Assert.Equal(score, again.H.Resolve<WinController>().CurrentScore);
            again.H.Seconds(1f);
            Assert.Equal(score.ToString(), again.H.Find<InfiniteScoreUIController>().scoreText!.PlainText);
            Assert.Equal(score, SaveData.Instance.BestScoreInfinite);
            Assert.Empty(again.H.Log.Messages(LogLevel.Error));
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }
}
