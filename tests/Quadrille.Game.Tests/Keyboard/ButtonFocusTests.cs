using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Screens;
using Quadrille.Game.UI;
using Quadrille.Game.UI.MainMenu;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Keyboard;

/// <summary>Menus and popups from the keyboard: Tab moves the ring over the buttons in reach, Enter presses the one it is on.</summary>
public class ButtonFocusTests
{
    private static ButtonFocus Focus(GameHarness h) => ButtonFocus.Of(h.World)!;

    private static void Tab(GameHarness h, int times = 1)
    {
        for (var i = 0; i < times; i++) h.PressKey(ButtonFocus.NextKey);
    }

    [Fact]
    public void On_the_settings_panel_Tab_walks_its_buttons_in_reading_order_and_Enter_presses_the_one_with_the_ring()
    {
        using var h = ScreenSession.ToGame();
        Assert.True(new PointerPlayer(h).WaitForOffer());
        // In play Tab is the board's: it picks a shape, and no button gets the ring.
        Tab(h);
        Assert.NotNull(h.Find<MovableController>().Selected);
        Assert.Null(Focus(h).Focused);
        h.PressKey(Key.Escape);
        h.PressKey(Key.Escape);
        var settings = h.Find<SettingsPanel>();
        Assert.True(settings.IsOpen);

        var wheel = h.Find<ColorWheel>().GetComponent<Button>()!;
        Assert.Equal(new[] { settings.close!, settings.sound!, settings.music!, settings.taptic!, settings.backgroundPause!, wheel, settings.homeButton!, settings.replay! },
            Focus(h).ReachableButtons());
        // The first Tab lands on the button Enter presses anyway.
        Tab(h);
        Assert.Same(settings.close, Focus(h).Focused);
        Tab(h, 2);
        Assert.Same(settings.music, Focus(h).Focused);
        var ring = Focus(h).Ring!;
        Assert.Same(settings.music!.Transform, ring.Transform.Parent);
        Assert.True(ring.IsDrawn);
        Assert.False(ring.RaycastTarget);

        h.PressKey(ButtonFocus.PressKey);
        Assert.True(SaveData.Instance.IsMusicMuted);
        // Enter went to the button with the ring, not to close, whose key Enter also is.
        Assert.True(settings.IsOpen);
        Assert.Same(settings.music, Focus(h).Focused);

        h.World.Input.FeedKey(Key.LeftShift, true);
        Tab(h, 3);
        h.World.Input.FeedKey(Key.LeftShift, false);
        Assert.Same(settings.replay, Focus(h).Focused);
        Tab(h);
        Assert.Same(settings.close, Focus(h).Focused);

        // A press of the pointer takes the ring away.
        h.Tap(settings.panel!.GetComponentInChildren<Image>()!.GetScreenRect().Center);
        Assert.Null(Focus(h).Focused);
        Assert.Null(Focus(h).Ring);
        Assert.True(settings.IsOpen);

        Tab(h);
        h.PressKey(ButtonFocus.PressKey);
        Assert.False(settings.IsOpen);
        // The closed panel's button is out of reach: the ring goes with it.
        h.Frame();
        Assert.Null(Focus(h).Focused);
    }

    [Fact]
    public void The_revive_offer_and_the_lost_screen_are_answered_from_the_keyboard()
    {
        // Coins enough for a revive, so that every button of the offer can be pressed.
        using var h = ScreenSession.ToGame(save: s => s.Money = ReviveController.ReviveCoin);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        h.PressKey(MovableController.LoseKey);
        var revive = h.Find<ReviveController>();
        Assert.True(h.RunUntil(() => revive.IsOpen && ButtonKey.IsReachable(revive.declineButton!), 3f), "the revive offer did not open");

        // The offer has no main button: the first Tab lands on its first button, and Tab goes down the card.
        Assert.Equal(new[] { revive.reviveButtonCoin!, revive.reviveButtonRv!, revive.declineButton! }, Focus(h).ReachableButtons());
        Tab(h);
        Assert.Same(revive.reviveButtonCoin, Focus(h).Focused);
        Tab(h, 2);
        Assert.Same(revive.declineButton, Focus(h).Focused);
        h.PressKey(ButtonFocus.PressKey);

        var lost = h.Find<LostScreen>();
        Assert.True(h.RunUntil(() => lost.IsShown && ButtonKey.IsReachable(lost.loseButton!), 4f), "declining did not lead to the lost screen");
        var old = h.ActiveScene;
        h.PressKey(ButtonFocus.PressKey);
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.World.Scenes.ActiveScene, old) && h.IsInPlay(), 5f), "Enter did not start the level again");
    }

    [Fact]
    public void From_the_level_screen_the_keys_reach_the_mode_choice_and_endless_mode()
    {
        using var h = ScreenSession.ToLevelScreen(install: ScreenSession.WithEndlessScene);
        var level = h.Find<ChallengeScreen>();
        Tab(h);
        Assert.Same(h.PlayButton(), Focus(h).Focused);
        h.World.Input.FeedKey(Key.LeftShift, true);
        Tab(h);
        h.World.Input.FeedKey(Key.LeftShift, false);
        Assert.Same(level.homeButton, Focus(h).Focused);

        h.PressKey(ButtonFocus.PressKey);
        var main = h.Find<MainScreen>();
        Assert.True(h.RunUntil(() => main.mainScreen!.ActiveSelf && ButtonKey.IsReachable(main.infiniteButton!), 2f), "the mode choice did not open");
        Tab(h);
        Assert.Same(main.challengeButton, Focus(h).Focused);
        Tab(h);
        Assert.Same(main.infiniteButton, Focus(h).Focused);
        h.PressKey(ButtonFocus.PressKey);

        Assert.True(h.RunUntil(() => h.World.Scenes.ActiveScene?.Name == SceneController.InfiniteSceneName, 5f), "Enter did not open endless mode");
        // And endless mode plays from the keys as the levels do.
        Assert.True(new PointerPlayer(h).WaitForOffer(5f));
        Assert.True(h.RunUntil(() =>
        {
            h.PressKey(Key.Digit1);
            return h.Find<MovableController>().IsHeldByKeys;
        }, 3f), "1 picked up no shape in endless mode");
    }
}
