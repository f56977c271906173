/*
 * Runs full game sessions to check the two things a hard level can show: a popup with the share of
 * players, raised on fifth levels, and a splash for levels the table marks as hard.
 * ScreenSession.ToGame starts a session at a saved level number, which counts from 0. The tests
 * then advance time through the session, read the controllers and recorded signals, and use a
 * PointerPlayer to learn whether the board accepts a shape. The first two theories call static
 * methods and need no session.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.HardLevelCanvas;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Screens;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.HardLevel;

public class HardLevelPopupTests
{
    /// <summary>
    /// The rows fit 90 × 0.86^n with n = (level + 1) / 5 − 1, rounded to two decimals: level 19 has
    /// n = 3, so 57.24504 becomes 57.25.
    /// </summary>
    [Theory]
    [InlineData(4, 90f)]
    [InlineData(9, 77.4f)]
    [InlineData(14, 66.56f)]
    [InlineData(19, 57.25f)]
    [InlineData(49, 23.16f)]
    [InlineData(99, 5.13f)]
    [InlineData(294, 0.01f)]
    [InlineData(1000, 0.01f)]
    public void The_share_falls_from_ninety_by_a_factor_every_five_levels_and_never_below_a_hundredth(int level, float share)
        => Assert.Equal(share, HardLevelPopupController.Share(level), 3);

    /// <summary>
    /// The number counts from 0, so 4 and 9 are the fifth and tenth levels, while 5 is the sixth.
    /// </summary>
    [Theory]
    [InlineData(4, true)]
    [InlineData(9, true)]
    [InlineData(0, false)]
    [InlineData(5, false)]
    [InlineData(13, false)]
    public void Every_fifth_level_is_a_popup_level(int level, bool fifth) => Assert.Equal(fifth, HardLevelPopupController.IsFifthLevel(level));

    [Fact]
    public void A_fifth_level_holds_the_board_and_the_boosters_until_the_popup_is_closed_then_the_target_shows()
    {
        using var h = ScreenSession.ToGame(s => s.Level = 9);
        var popup = h.Find<HardLevelPopupController>();
        Assert.True(popup.IsShown);
        Assert.Equal("Only <color=#FFF804>77.4%</color> of players reached the target score in this level", popup.txtTitle!.Text);
        Assert.True(h.Log.Contains("Hard Level Popup Level: 10"));
        Assert.True(h.Log.Contains("Percentage: 77.4"));
        Assert.Equal(1, h.Signals.Count<HardLevelPopupOpened>());
        h.Seconds(0.5f);
        // The board takes no press while the popup is up.
        var click = h.Resolve<Quadrille.Engine.Input.PlayerInput>().FindAction(MovableController.ClickActionName)!;
        var player = new PointerPlayer(h);
        Assert.False(click.Enabled);
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.False(player.Place(shape, node));
        // Releasing before the count means that a placement completed by the release would show up
        // in it too.
        h.PointerUp();
        Assert.Equal(0, h.Signals.Count<OnMovablePlaced>());
        ScreenSession.Press(h, popup.closeButton);
        Assert.False(popup.IsShown);
        var closed = Assert.Single(h.Signals.Of<HardLevelPopupClosed>());
        Assert.Equal(h.Signals.Last<OnLevelLoad>().TargetScore, closed.TargetScore);
        Assert.True(h.RunUntil(() => h.Find<TargetScorePopUp>().IsShown, 3f), "the target popup did not follow");
        // After this wait a move like the one refused above must succeed, which shows that the
        // hold on the board is lifted and not just the popup hidden.
        h.Seconds(3f);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out shape, out node));
        Assert.True(player.Place(shape, node));
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Another_level_has_no_popup_and_nothing_waits_for_it()
    {
        using var h = ScreenSession.ToGame(s => s.Level = 7);
        Assert.False(h.Find<HardLevelPopupController>().IsShown);
        Assert.Equal(0, h.Signals.Count<HardLevelPopupOpened>());
        var player = new PointerPlayer(h);
        h.Seconds(3f);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.True(player.Place(shape, node));
    }

    [Theory]
    [InlineData(13, true)]
    [InlineData(12, false)]
    public void A_level_the_table_marks_hard_opens_on_a_splash_that_grows_in_holds_and_fades(int level, bool marked)
    {
        using var h = ScreenSession.ToGame(s => s.Level = level);
        var splash = h.Find<HardLevelCanvasController>();
        Assert.Equal(marked, splash.IsMarkedHard());
        Assert.False(splash.IsShowing);
        h.Seconds(HardLevelCanvasController.StartDelay + 0.1f);
        Assert.Equal(marked, splash.IsShowing);
        if (!marked) return;
        Assert.True(splash.hardLogo!.Transform.LocalScale.X > 1f);
        // This leaves the clock 0.1 s into the hold, so the logo has come down from its larger
        // starting size to scale 1 and the text is opaque.
        h.Seconds(HardLevelCanvasController.FadeInSeconds);
        Assert.Equal(1f, splash.hardLogo.Transform.LocalScale.X, 2);
        Assert.Equal(1f, splash.hardLevelText!.Color.A, 2);
        // Ends 0.2 s past the fade-out: 0.1 s carried over from the first wait and 0.1 s added
        // here.
        h.Seconds(HardLevelCanvasController.HoldSeconds + HardLevelCanvasController.FadeOutSeconds + 0.1f);
        Assert.False(splash.IsShowing);
        Assert.False(splash.background!.GameObject.ActiveSelf);
    }
}
