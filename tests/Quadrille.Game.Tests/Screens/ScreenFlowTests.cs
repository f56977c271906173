/*
 * Follows a player along whole routes: first launch to level two, loss to restart, settings to
 * home, the keys on each screen, and the way into endless play. The tests boot through
 * ScreenSession or TutorialWorld and mostly act by taps and key presses, with GameManager.Win as a
 * shortcut where the win itself is not the point. Scene changes and fades take time, so steps are
 * joined by RunUntil with a limit. Counts of recorded signals show whether something opened once,
 * twice or not at all.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The player's road through the screens, end to end through the pointer and the keys.</summary>
public class ScreenFlowTests
{
    [Fact]
    public void A_first_launch_is_taught_wins_level_one_through_the_pointer_and_next_opens_the_level_screen_on_level_two()
    {
        // The fixed seed keeps the run repeatable, so a failure here can be played again.
        using var t = Tutorial.TutorialWorld.Boot(seed: 12345);
        var h = t.H;
        for (var step = 0; step < t.Spawner.handGoNode.Count; step++) t.PlayStep(step);
        Assert.True(h.RunUntil(() => !t.Spawner.IsTutorial, 5f), "the lesson did not end");
        Assert.Equal("Lvl. 1", h.Find<GamePlayScreen>().levelText!.PlainText);

        var player = new PointerPlayer(h);
        // The lesson's own placements are already in the signal count, so they are kept as a base
        // and the loop below counts on from it.
        var taught = h.Signals.Count<PlacementDone>();
        for (var placements = 0; h.Signals.Count<OnWin>() == 0; placements++)
        {
            // The bound turns a level that cannot be won into a failure instead of an endless
            // loop.
            Assert.True(placements < 40, "level 1 was not won");
            Assert.True(player.WaitForOffer(), "no shapes were offered");
            Assert.True(player.TryFindMove(out var shape, out var node), "no move found");
            Assert.True(player.Place(shape, node));
            // A move is over when the count has grown by one, so the first pass waits for taught +
            // 1. A win also ends the wait, since the winning move need not be followed by another
            // placement signal.
            Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == taught + placements + 1 || h.Signals.Count<OnWin>() > 0, 3f));
        }

        var win = h.Find<WinScreen>();
        Assert.True(h.RunUntil(() => win.IsShown, 1f));
        // Level 1 pays the bare 25. The save read at the end also holds 25, so nothing else on
        // this route has paid coins.
        Assert.Equal("25", win.moneyText!.PlainText);
        ScreenSession.Press(h, win.button);

        Assert.True(h.ReachLevelScreen());
        Assert.Equal("LEVEL 2", ScreenSession.LevelShown(h));
        Assert.True(h.Resolve<SceneController>().IsLevelMenu);
        // Opened straight on the level screen: once by the continue route, once as the menu always does.
        Assert.Equal(2, h.Signals.Count<OnChallengeScreen>());
        Assert.False(h.Find<MainScreen>().mainScreen!.ActiveSelf);
        Assert.Equal(25, SaveData.Instance.Money);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_lost_level_is_started_again_without_its_run_from_the_lost_screen()
    {
        using var h = ScreenSession.ToGame();
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.True(player.Place(shape, node));
        Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == 1, 3f));
        // Read before the loss, because the restarted level sets the score back to zero.
        var score = h.Resolve<WinController>().CurrentScore;
        Assert.True(score > 0);

        h.PressKey(Key.F);
        var lost = h.Find<LostScreen>();
        Assert.True(h.RunUntil(() => lost.IsShown, 1f));
        Assert.Equal(score.ToString(System.Globalization.CultureInfo.InvariantCulture), lost.scoreText!.PlainText);
        // In a numbered level the best-score row is hidden and the mission hint shown, the reverse
        // of endless play.
        Assert.False(lost.bestScoreRow!.ActiveSelf);
        Assert.True(lost.missionHint!.ActiveSelf);
        // The card fades in after a second, so the stuck board can be seen first.
        Assert.Equal(0f, lost.failGroup!.Alpha, 2);
        // Long enough for the one-second wait and the fade after it, so the card is fully opaque
        // when checked.
        h.Seconds(1.6f);
        Assert.Equal(1f, lost.failGroup.Alpha, 2);

        // The revive offer lies over the lost screen until it is declined.
        var revive = h.Find<ReviveController>();
        Assert.True(revive.IsOpen);
        ScreenSession.Press(h, revive.declineButton);
        // Held before the press, because the restart loads a new scene; the two are told apart by
        // reference, not by name.
        var firstScene = h.ActiveScene;
        ScreenSession.Press(h, lost.loseButton);
        Assert.Equal(1, h.Signals.Count<ResetMovableSave>());
        Assert.Equal(1, h.Signals.Count<Restart>());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.World.Scenes.ActiveScene, firstScene) && h.IsInPlay(), 5f));
        Assert.Equal(0, h.Find<LevelManager>().CurrentLevelIndex);
        Assert.Equal(0, h.Resolve<WinController>().CurrentScore);
        // FirstTime being set again means the saved mission run was cleared, so the new game does
        // not resume the lost board.
        Assert.True(SaveData.Instance.MissionModeSave.FirstTime, "the lost run came back");
        Assert.False(h.Find<LostScreen>().IsShown);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Home_from_the_settings_panel_goes_back_to_the_main_menu()
    {
        using var h = ScreenSession.ToGame();
        ScreenSession.Press(h, h.Find<GamePlayScreen>().settingsButton);
        var settings = h.Find<SettingsPanel>();
        Assert.True(settings.IsOpen);
        Assert.Equal(1, h.Signals.Count<OpenMenu>());
        // The level screen has opened already on the way into play, so only the increase from here
        // on is compared.
        var before = h.Signals.Count<OnChallengeScreen>();

        ScreenSession.Press(h, settings.homeButton);
        Assert.True(h.ReachLevelScreen());
        Assert.False(h.Resolve<SceneController>().IsLevelMenu);
        // Not the continue route: the menu opens its level screen once, as it always does.
        Assert.Equal(before + 1, h.Signals.Count<OnChallengeScreen>());
        // Nothing was won, so leaving through home keeps the player on the same level.
        Assert.Equal("LEVEL 1", ScreenSession.LevelShown(h));
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Escape_and_enter_work_each_screen_as_its_buttons_do()
    {
        using var h = ScreenSession.ToLevelScreen();
        var challenge = h.Find<ChallengeScreen>();
        var main = h.Find<MainScreen>();

        h.PressKey(Key.Escape);
        Assert.False(challenge.IsShown);
        Assert.True(main.mainScreen!.ActiveSelf);
        h.PressKey(Key.Enter);
        // The change from main menu to level screen is not immediate, so a moment passes before
        // either is checked.
        h.Seconds(0.2f);
        Assert.True(challenge.IsShown);
        Assert.False(main.mainScreen.ActiveSelf);
        h.PressKey(Key.Enter);
        Assert.True(h.RunUntil(h.IsInPlay, 5f));
        // Escape stands for the settings button here and can act only once that button is
        // reachable, which may come later than the start of play.
        Assert.True(h.RunUntil(() => ButtonKey.IsReachable(h.Find<GamePlayScreen>().settingsButton!), 2f));

        var settings = h.Find<SettingsPanel>();
        h.PressKey(Key.Escape);
        Assert.True(settings.IsOpen);
        // The same key closes the panel without reopening it through the settings button it uncovers.
        h.PressKey(Key.Escape);
        Assert.False(settings.IsOpen);
        // The signal count is the proof that closing did not open the panel again: it would be 2
        // if the second Escape had also reached the settings button.
        Assert.Equal(1, h.Signals.Count<OpenMenu>());
        // Escape opens the panel a second time and Enter closes it, so the count goes to 2 and no
        // further.
        h.PressKey(Key.Escape);
        h.PressKey(Key.Enter);
        Assert.False(settings.IsOpen);
        Assert.Equal(2, h.Signals.Count<OpenMenu>());

        h.Resolve<GameManager>().Win();
        var win = h.Find<WinScreen>();
        Assert.True(h.RunUntil(() => ButtonKey.IsReachable(win.button!), 3f));
        // The win screen covers the settings button.
        h.PressKey(Key.Escape);
        // Were the covered button still reachable by key, the panel would now be open on top of
        // the win screen.
        Assert.False(settings.IsOpen);
        h.PressKey(Key.Enter);
        Assert.True(h.ReachLevelScreen());
        Assert.Equal("LEVEL 2", ScreenSession.LevelShown(h));
    }

    [Fact]
    public void With_an_endless_scene_the_endless_button_opens_it_and_shows_the_best_score()
    {
        using var h = ScreenSession.ToLevelScreen(s => s.BestScoreInfinite = 1234, install: ScreenSession.WithEndlessScene);
        // The endless button is on the main screen, one step back from the level screen.
        h.PressKey(Key.Escape);
        var main = h.Find<MainScreen>();
        // The button can be used here because the session registered an endless scene.
        Assert.True(main.infiniteButton!.Interactable);
        Assert.Equal("best 1234", main.infiniteCaption!.PlainText);

        ScreenSession.Press(h, main.infiniteButton);
        // The scene does not change with the press: the menu must still be active after 0.1 s, and
        // the endless scene must follow within another second.
        h.Seconds(0.1f);
        Assert.Equal(SceneController.MainMenuSceneName, h.ActiveScene.Name);
        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.InfiniteSceneName, 1f));
        Assert.Equal(LevelMode.Infinite, h.Resolve<SceneController>().LevelMode);
    }
}
