/*
 * Checks how the endless score and best move through the controllers, the header labels, SaveData
 * and the file on disk. Scores come either from a SetScore signal fired on the bus, which gives
 * exact numbers, or from real placements. The last test follows a lost run through the revive
 * offer and the lost screen into a retry, waiting for each screen before it taps.
 */
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Endless;

public sealed class EndlessScoreTests
{
    /// <summary>
    /// A best of 2000 leaves room on both sides: 2500 beats it and 1200 does not.
    /// </summary>
    private const string BestOf2000 = """{ "IsFirstTime": false, "LastPlayedLevel": -1, "BestScoreInfinite": 2000 }""";

    /// <summary>
    /// Parses the text of the save file instead of asking SaveData.Instance, so it sees a new best
    /// once that has been written out.
    /// </summary>
    private static int SavedBest(EndlessGame g)
    {
        using var file = JsonDocument.Parse(g.SaveFile());
        return file.RootElement.GetProperty("BestScoreInfinite").GetInt32();
    }

    [Fact]
    public void A_score_that_beats_the_best_becomes_the_best_and_is_saved_in_the_same_step_a_lower_one_leaves_it()
    {
        using var g = EndlessGame.Boot(save: BestOf2000);
        var ui = g.H.Find<InfiniteScoreUIController>();
        Assert.Equal("2000", ui.bestScoreText!.PlainText);
        Assert.Equal("0", ui.scoreText!.PlainText);

        // No frame runs between the score change and the look at the file.
        g.H.Bus.Fire(new SetScore { Score = 2500 });
        Assert.Equal(2500, SaveData.Instance.BestScoreInfinite);
        Assert.Equal("2500", ui.bestScoreText.PlainText);
        Assert.Equal(2500, SavedBest(g));
        Assert.Equal(2500, SaveData.Instance.InfiniteModeSave.LastSavedGameScore);

        // 2400 is above the starting best of 2000 but below the new 2500, so it would be taken
        // wrongly if the comparison still used the old best.
        g.H.Bus.Fire(new SetScore { Score = 2400 });
        Assert.Equal(2500, SaveData.Instance.BestScoreInfinite);
        Assert.Equal("2500", ui.bestScoreText.PlainText);
        Assert.Equal(2500, SavedBest(g));
        // The score counts from the last one to the new one.
        g.H.Seconds(0.4f);
        Assert.InRange(int.Parse(ui.scoreText.PlainText), 2401, 2499);
        // 0.4 s into the count the label is strictly between 2500 and 2400; by 0.9 s it has
        // arrived.
        g.H.Seconds(0.5f);
        Assert.Equal("2400", ui.scoreText.PlainText);
    }

    [Fact]
    public void Points_scored_in_endless_play_count_up_and_raise_the_best_from_nothing()
    {
        using var g = EndlessGame.Boot(seed: 5);
        g.WaitForOffer();
        for (var i = 0; i < 4; i++) Assert.True(g.PlaceAny());

        var score = g.H.Resolve<WinController>().CurrentScore;
        Assert.True(score > 0);
        Assert.Equal(score, SaveData.Instance.BestScoreInfinite);
        Assert.Equal(score.ToString(), g.H.Find<InfiniteScoreUIController>().scoreText!.PlainText);
        Assert.Equal(score, SavedBest(g));
    }

    [Fact]
    public void A_lost_run_shows_its_score_and_the_best_and_the_retry_starts_a_fresh_run_with_the_best_kept()
    {
        using var g = EndlessGame.Boot(save: BestOf2000);
        g.WaitForOffer();
        g.H.Bus.Fire(new SetScore { Score = 1200 });
        g.H.PressKey(MovableController.LoseKey);
        var lost = g.H.Find<LostScreen>();
        var revive = g.H.Find<ReviveController>();
        // The result of RunUntil is asserted, so a screen that does not open within 3 s fails here
        // and not at the tap.
        Assert.True(g.H.RunUntil(() => lost.IsShown && revive.IsOpen, 3f));
        g.H.TapButton(revive.declineButton!);
        Assert.Equal("1200", lost.scoreText!.PlainText);
        Assert.Equal("2000", lost.bestScoreText!.PlainText);

        Assert.True(g.H.RunUntil(() => ButtonKey.IsReachable(lost.loseButton!), 3f));
        g.H.TapButton(lost.loseButton!);
        // The boot gives the first OnLevelLoad and the retry the second. The game state is awaited
        // too, because the checks below need the new run in play.
        Assert.True(g.H.RunUntil(() => g.Signals.Count<OnLevelLoad>() == 2 && g.Game.GameState == GameStates.GamePlay, 5f));
        Assert.Equal(SceneController.InfiniteSceneName, g.H.ActiveScene.Name);
        Assert.Equal(0, g.H.Resolve<WinController>().CurrentScore);
        Assert.Equal("2000", g.H.Find<InfiniteScoreUIController>().bestScoreText!.PlainText);
        // The lost run was forgotten: the new one restores no score (the only score set is the test's own).
        Assert.Equal(1, g.Signals.Count<SetScore>());
        Assert.Empty(g.H.Log.Messages(LogLevel.Error));
    }
}
