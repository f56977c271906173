/*
 * Checks how a level announces itself as hard, through two separate rules: each fifth level opens
 * on a popup that holds the board until it is closed, and a level marked in the hard-level table
 * gets a timed splash with skulls behind the board. The theories on Share and IsFifthLevel call
 * the controller directly; the other tests boot a real scene through ScreenSession, advance its
 * clock and read signals, log lines and components. Saved levels count from zero, so saved level 9
 * is shown as level 10. Waits are built from the controllers' own constants, and must pass before
 * the state they lead to is asserted.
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
    /// The expected values follow 90 * 0.86^n, with n the number of fifth levels already passed.
    /// Rounding to two places comes last: level 19 gives 90 * 0.86^3 = 57.245, shown as 57.25,
    /// whereas multiplying the rounded 66.56 by 0.86 would give 57.24. Level 294 still computes to
    /// about 0.014, and by level 1000 only the floor keeps the result at 0.01.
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

    [Theory]
    [InlineData(5, "90")]
    [InlineData(10, "77.4")]
    [InlineData(15, "66.56")]
    [InlineData(20, "57.25")]
    [InlineData(50, "23.16")]
    [InlineData(100, "5.13")]
    [InlineData(295, "0.01")]
    public void A_fifth_level_opens_on_the_share_of_players_who_reach_its_target(int shownLevel, string share)
    {
        // The save holds the zero-based level, one less than the number the player and the log
        // see.
        using var h = ScreenSession.ToGame(s => s.Level = shownLevel - 1);
        var popup = h.Find<HardLevelPopupController>();
        Assert.True(popup.IsShown);
        // The share is compared as text, so its format counts too: 90 has no decimals and 77.4 no
        // trailing zero.
        Assert.Equal($"Only <color=#FFF804>{share}%</color> of players reached the target score in this level", popup.txtTitle!.Text);
        Assert.True(h.Log.Contains($"Hard Level Popup Level: {shownLevel}"));
        Assert.True(h.Log.Contains($"Percentage: {share}"));
    }

    [Fact]
    public void A_fifth_level_blocks_the_board_once_per_scene_and_again_in_a_restarted_one()
    {
        using var h = ScreenSession.ToGame(s => s.Level = 14);
        ClickIsHeldUntilClosed(h);
        // Another level load in the same scene finds the block spent.
        h.Bus.Fire(new OnLevelLoad { TargetScore = 1 });
        h.Seconds(HardLevelPopupController.LevelLoadWait + 0.2f);
        Assert.True(Click(h).Enabled);

        // The restart replaces the scene's bus, so the old one is kept to tell the new scene from
        // the one being left; being in play alone could still be true of the old scene.
        var firstBus = h.Bus;
        h.Bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.Bus, firstBus) && h.IsInPlay(), 4f));
        ClickIsHeldUntilClosed(h);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    private static Quadrille.Engine.Input.InputAction Click(GameHarness h)
        => h.Resolve<Quadrille.Engine.Input.PlayerInput>().FindAction(MovableController.ClickActionName)!;

    /// <summary>
    /// Finds the popup afresh on each call, so it also works on the scene that follows a restart.
    /// The wait runs past LevelLoadWait before the action is read, and the closing press must free
    /// the action at once, with no further time passing.
    /// </summary>
    private static void ClickIsHeldUntilClosed(GameHarness h)
    {
        var popup = h.Find<HardLevelPopupController>();
        Assert.True(popup.IsShown);
        h.Seconds(HardLevelPopupController.LevelLoadWait + 0.2f);
        Assert.False(Click(h).Enabled);
        ScreenSession.Press(h, popup.closeButton);
        Assert.True(Click(h).Enabled);
    }

    [Fact]
    public void A_level_the_table_marks_hard_that_is_not_a_fifth_gets_the_splash_and_the_skulls_behind_the_board_but_no_popup()
    {
        // Level 14: marked in the shipped hard-level table, and not a multiple of five.
        using var h = ScreenSession.ToGame(s => s.Level = 13);
        Assert.False(h.Find<HardLevelPopupController>().IsShown);
        Assert.Equal(0, h.Signals.Count<HardLevelPopupOpened>());
        h.Seconds(HardLevelCanvasController.StartDelay + 0.1f);
        Assert.True(h.Find<HardLevelCanvasController>().IsShowing);
        Assert.True(Click(h).Enabled);

        var skulls = h.Find<HardLevelSkullAnimation>();
        Assert.True(skulls.IsShowing);
        var image = skulls.GameObject.GetComponent<Quadrille.Engine.UI.RawImage>()!;
        Assert.Equal(HardLevelSkullAnimation.SkullSpriteId, image.Texture!.Id);
        // Tiled twice each way and sliding diagonally at its speed, on the game clock.
        var before = image.UvRect;
        // One second of game time makes the offset moved equal to the speed itself, and the five
        // percent either way allows for whole frames.
        h.Seconds(1f);
        var after = image.UvRect;
        Assert.Equal((2f, 2f), (after.Width, after.Height));
        Assert.Equal(after.X, after.Y);
        Assert.InRange(after.X - before.X, skulls.speed * 0.95f, skulls.speed * 1.05f);

        // Drawn with the world, over the board's halo and under its panel, so the board stays on top.
        var canvas = image.Canvas!;
        Assert.Equal(Quadrille.Engine.UI.CanvasRenderMode.ScreenSpaceCamera, canvas.RenderMode);
        var board = h.Find<Quadrille.Game.Managers.LevelSystem.BackgroundController>();
        // InRange includes its ends, so the added and subtracted one demand an order strictly
        // between the two renderers: with 1 and 5, only 2 to 4 would pass.
        Assert.InRange(canvas.SortingOrder, board.bgRenderer2!.SortingOrder + 1, board.bgRenderer!.SortingOrder - 1);
        // Square over the whole canvas, so the skulls keep their shape.
        var size = image.RectTransform.Rect;
        Assert.Equal(size.Width, size.Height);
        // A square as long as the canvas's longer side covers both directions; the half unit
        // allows for rounding.
        Assert.True(size.Width >= MathF.Max(canvas.Size.X, canvas.Size.Y) - 0.5f);
    }

    /// <summary>
    /// The counterpart of the marked level: the object is inactive and its timer still reads zero
    /// after half a second, so the animation has not been running unseen.
    /// </summary>
    [Fact]
    public void A_level_the_table_leaves_unmarked_has_no_skulls()
    {
        using var h = ScreenSession.ToGame(s => s.Level = 12);
        h.Seconds(0.5f);
        var skulls = h.Find<HardLevelSkullAnimation>();
        Assert.False(skulls.IsShowing);
        Assert.False(skulls.GameObject.ActiveSelf);
        Assert.Equal(0f, skulls.Timer);
    }

    /// <summary>
    /// Levels are zero-based here: 4 and 9 are shown as 5 and 10, while 5 is shown as 6 and so does
    /// not count.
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
        // A fitting move is found first, so the failed placement below comes from the held board
        // and not from the lack of a place.
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.False(player.Place(shape, node));
        h.PointerUp();
        Assert.Equal(0, h.Signals.Count<OnMovablePlaced>());
        ScreenSession.Press(h, popup.closeButton);
        Assert.False(popup.IsShown);
        var closed = Assert.Single(h.Signals.Of<HardLevelPopupClosed>());
        // The closing signal must carry the target of the level just loaded, the same score that
        // OnLevelLoad announced.
        Assert.Equal(h.Signals.Last<OnLevelLoad>().TargetScore, closed.TargetScore);
        Assert.True(h.RunUntil(() => h.Find<TargetScorePopUp>().IsShown, 3f), "the target popup did not follow");
        // Gives the target popup time to leave before the board is played; the move is then
        // searched for again and this time has to succeed.
        h.Seconds(3f);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out shape, out node));
        Assert.True(player.Place(shape, node));
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Another_level_has_no_popup_and_nothing_waits_for_it()
    {
        // Saved level 6: not a fifth level, and it unlocks no shape (whose popup would hold the board too).
        using var h = ScreenSession.ToGame(s => s.Level = 6);
        Assert.False(h.Find<HardLevelPopupController>().IsShown);
        Assert.Equal(0, h.Signals.Count<HardLevelPopupOpened>());
        var player = new PointerPlayer(h);
        h.Seconds(3f);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.True(player.Place(shape, node));
    }

    /// <summary>
    /// Follows the splash through its phases on the game clock, each wait starting where the last
    /// one ended. The unmarked level stops after the check that nothing appeared once the start
    /// delay had passed.
    /// </summary>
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
        // Just after the start the logo is larger than its final size, and it settles to a scale
        // of 1 by the end of the fade-in.
        Assert.True(splash.hardLogo!.Transform.LocalScale.X > 1f);
        h.Seconds(HardLevelCanvasController.FadeInSeconds);
        Assert.Equal(1f, splash.hardLogo.Transform.LocalScale.X, 2);
        Assert.Equal(1f, splash.hardLevelText!.Color.A, 2);
        // The closing tenth of a second, with the one already spent after the start delay, puts
        // this check past the end of the fade-out.
        h.Seconds(HardLevelCanvasController.HoldSeconds + HardLevelCanvasController.FadeOutSeconds + 0.1f);
        Assert.False(splash.IsShowing);
        Assert.False(splash.background!.GameObject.ActiveSelf);
    }
}
