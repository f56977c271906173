/*
 * Drives the win and lost screens through a harnessed game and checks what they show, when they
 * open and where they lead. A win is started by calling GameManager.Win, a loss by pressing F in
 * play, and scores are set by firing SetScore on the bus. Both screens open only after a delay, so
 * the tests step game time or wait on a condition before they look. Hiding is checked straight
 * after the signal, with no frame in between.
 */
using System.Globalization;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The win and lost screens: what they show, when, and where their buttons lead.</summary>
public class EndScreenTests
{
    /// <summary>
    /// The saved level counts from zero and the label from one. Saved level 3 becomes 4 on the win
    /// and is shown as LEVEL 5; saved level 12 becomes 13 and is shown as LEVEL 14.
    /// </summary>
    [Theory]
    [InlineData(3, "LEVEL 5", false)]
    // The hard-level table marks the fourteenth level.
    [InlineData(12, "LEVEL 14", true)]
    public void Winning_a_level_and_pressing_next_opens_the_level_screen_on_the_next_level(int savedLevel, string shown, bool hard)
    {
        using var h = ScreenSession.ToGame(s => s.Level = savedLevel);
        // The thirteenth level opens on the popup of the shape it unlocks.
        if (h.Find<NewFeaturePopup>() is { IsShown: true } unlock) ScreenSession.Press(h, unlock.closeButton);
        h.Resolve<GameManager>().Win(); // what the score service does at the target; its rules are tested on their own
        ScreenSession.Press(h, h.Find<WinScreen>().button);

        Assert.True(h.ReachLevelScreen());
        var screen = h.Find<ChallengeScreen>();
        Assert.Equal(shown, screen.levelText!.PlainText);
        Assert.Equal(shown, screen.levelText2!.PlainText);
        Assert.Equal(hard, screen.playButtonHardParent!.ActiveSelf);
        Assert.Equal(!hard, screen.playButton!.GameObject.ActiveSelf);
        Assert.Equal(hard, screen.IsHardLevel());
        // Just one of the two play buttons is active, and the harness must find that one, since
        // Play below starts the level through it.
        Assert.Same(hard ? screen.playButtonHard : screen.playButton, h.PlayButton());
        ScreenSession.Play(h);
        Assert.Equal(savedLevel + 1, h.Find<Game.Managers.LevelSystem.LevelManager>().CurrentLevelIndex);
    }

    /// <summary>
    /// The count starts at the score less 200: 640 starts at 440, and 120 starts at -80, so a low
    /// score passes through negative numbers.
    /// </summary>
    [Theory]
    [InlineData(120)]
    [InlineData(640)]
    public void The_win_screen_counts_the_score_up_from_two_hundred_below_it(int score)
    {
        using var h = ScreenSession.ToGame();
        h.Bus.Fire(new SetScore { Score = score });
        h.Resolve<GameManager>().Win();
        var win = h.Find<WinScreen>();

        var shown = new List<int>();
        for (var i = 0; i < 240; i++)
        {
            h.Frame();
            // Values are taken only while the group is visible, which makes the first entry the
            // first number a player could see.
            if (win.winGroup!.GameObject.ActiveInHierarchy) shown.Add(int.Parse(win.scoreText!.PlainText, CultureInfo.InvariantCulture));
        }
        Assert.Equal(score - WinScreen.CountFrom, shown[0]);
        Assert.Equal(score, shown[^1]);
        // Equal to its own sorted copy means the number never falls; repeated values are allowed.
        Assert.Equal(shown.Order().ToList(), shown);
        if (score < WinScreen.CountFrom) Assert.Contains(shown, v => v < 0);
    }

    [Fact]
    public void The_win_screen_shows_the_coins_the_win_paid_and_the_counter_takes_them_in()
    {
        using var h = ScreenSession.ToGame(s =>
        {
            s.Level = 3;
            s.Money = 100;
        });
        var win = h.Find<WinScreen>();
        h.Resolve<GameManager>().Win();
        // Stops 0.05 seconds short of the delay, then steps 0.1, so the opening is pinned to
        // within 0.05 seconds either side.
        h.Seconds(WinScreen.Delay - 0.05f);
        Assert.False(win.IsShown);
        h.Seconds(0.1f);
        Assert.True(win.IsShown);
        // Level 4 pays 25 + 5 × 3, although the level number has moved on by now.
        Assert.Equal("40", win.moneyText!.PlainText);
        Assert.Equal(4, SaveData.Instance.Level);
        // The screen counts as shown before its win group appears; the coins come first.
        Assert.False(win.winGroup!.GameObject.ActiveSelf);

        var money = h.Find<MoneyUI>();
        Assert.True(money.coinParticle!.PlayCount > 0);
        // The counter runs up over time from the 100 saved to 100 + 40 = 140, hence the wait.
        Assert.True(h.RunUntil(() => money.Shown == 140, 2f));
        Assert.Equal("140", money.moneyText!.PlainText);
    }

    [Fact]
    public void An_unlocked_shape_hides_next_and_the_coins_until_it_is_claimed()
    {
        using var h = ScreenSession.ToGame();
        h.Resolve<GameManager>().Win();
        var win = h.Find<WinScreen>();
        // The group must be up first, so that NewShape acts on a button and coins already on view.
        Assert.True(h.RunUntil(() => win.winGroup!.GameObject.ActiveSelf, 3f));
        h.Bus.Fire(new NewShape());
        Assert.False(win.button!.GameObject.ActiveSelf);
        Assert.False(win.moneyGroup!.ActiveSelf);
        h.Bus.Fire(new CloseClaim());
        Assert.True(win.button.GameObject.ActiveSelf);
        Assert.True(win.moneyGroup.ActiveSelf);
        // Left at scale 0 for the claim's own animation.
        Assert.Equal(System.Numerics.Vector3.Zero, win.button.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.Zero, win.moneyGroup.Transform.LocalScale);
    }

    [Fact]
    public void The_win_screen_goes_away_when_play_starts_again()
    {
        using var h = ScreenSession.ToGame();
        h.Resolve<GameManager>().Win();
        var win = h.Find<WinScreen>();
        Assert.True(h.RunUntil(() => win.winGroup!.GameObject.ActiveSelf, 3f));
        h.Bus.Fire(new OnGameplay());
        Assert.False(win.IsShown);
        Assert.False(win.winGroup!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// The stored best is the larger of the two: 500 replaces 300, while 900 stands against 500.
    /// </summary>
    [Theory]
    [InlineData(300, 500, 500)]
    [InlineData(900, 500, 900)]
    public void In_endless_play_a_new_best_is_stored_and_saved_as_the_lost_screen_opens(int best, int score, int expected)
    {
        using var h = ScreenSession.ToLevelScreen(s => s.BestScoreInfinite = best, install: ScreenSession.WithEndlessScene);
        h.Resolve<SceneController>().InfiniteGameScene();
        // The scene's name alone is not enough: the key press below needs the game in play.
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.InfiniteSceneName
                                     && h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        h.Bus.Fire(new SetScore { Score = score });
        h.PressKey(Key.F);
        var lost = h.Find<LostScreen>();

        // The endless score display has raised the best already on the score that beat it; the lost screen keeps it.
        h.Seconds(LostScreen.Delay - 0.1f);
        Assert.False(lost.IsShown);
        // Together with the step above, this puts the opening between 0.1 seconds before the delay
        // and 0.2 after it.
        Assert.True(h.RunUntil(() => lost.IsShown, 0.3f));
        Assert.Equal(expected, SaveData.Instance.BestScoreInfinite);
        Assert.Equal(expected.ToString(CultureInfo.InvariantCulture), lost.bestScoreText!.PlainText);
        Assert.Equal(score.ToString(CultureInfo.InvariantCulture), lost.scoreText!.PlainText);
        // Endless play shows the best score row in place of the mission hint.
        Assert.True(lost.bestScoreRow!.ActiveSelf);
        Assert.False(lost.missionHint!.ActiveSelf);

        // Saves are written in the background, so the file is read only once the pending writes
        // are done.
        Assert.True(SaveController.WaitForPendingWrites(TimeSpan.FromSeconds(3)));
        var file = File.ReadAllText(Path.Combine(h.DataDirectory, "saves", "save.save"));
        // Checked only when the best has changed; with 900 against 500 there is no new best to
        // look for in the file.
        if (expected != best) Assert.Contains($"\"BestScoreInfinite\": {expected}", file);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_revive_or_a_new_game_hides_the_lost_screen()
    {
        using var h = ScreenSession.ToGame();
        var lost = h.Find<LostScreen>();
        // One game serves all three signals in turn, each having to hide a freshly opened screen
        // by itself.
        foreach (var hide in new Action[] { () => h.Bus.Fire(new Revive()), () => h.Bus.Fire(new ReviveClicked()), () => h.Bus.Fire(new OnGameplay()) })
        {
            // The round before ended in a loss, so the state is set back to play for the key to
            // lose the game again.
            h.Resolve<GameManager>().GameState = GameStates.GamePlay;
            h.PressKey(Key.F);
            Assert.True(h.RunUntil(() => lost.IsShown, 1f));
            hide();
            Assert.False(lost.IsShown);
        }
    }
}
