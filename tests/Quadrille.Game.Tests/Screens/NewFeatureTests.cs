/*
 * Drives the new-shape feature through whole game sessions, from a saved level on the menu to the
 * win screen. Play starts such a session with a two-column table registered in place of the
 * shipped one, so the tests choose which levels unlock what. Win then ends the level through
 * GameManager and hands back the bar, whose fill, card and signals the tests follow over game
 * time. The level saved before play decides each outcome: winning raises it by one, and the bar
 * compares the raised level with the unlock levels on either side.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The shapes levels unlock: the bar on the win screen, the card it opens, and the popup a level opens on.</summary>
public class NewFeatureTests
{
    /// <summary>Two shapes, unlocked by the fourth and the ninth level.</summary>
    private const string ThreeAndEight = """
        Shape,IntroduceLevel
        UShapeB2X1,3
        QShapeB2X1,8
        """;

    /// <summary>
    /// The normal install has to run first, because the shapes that the table is checked against
    /// are loaded from the resources it registers. The fixture is then registered under the
    /// features' own path, where the game looks for its table.
    /// </summary>
    private static Action<World> WithFeatures(string table) => world =>
    {
        GameBootstrap.Install(world);
        var shapes = world.Resources.Load<IReadOnlyList<ShapeDefinition>>(ShapeTemplates.DefinitionsPath)!;
        world.Resources.Register(NewShapeFeatures.ResourcePath, NewShapeFeatures.Parse(table, "fixture.csv", shapes));
    };

    /// <summary>
    /// The level goes into the save before any menu reads it, so the session plays exactly that
    /// level, and a win saves the next one.
    /// </summary>
    private static GameHarness Play(int savedLevel, string table = ThreeAndEight)
        => ScreenSession.ToGame(s => s.Level = savedLevel, install: WithFeatures(table));

    /// <summary>Wins the level and waits for the win screen to wake its bar.</summary>
    private static NewFeatureSlider Win(GameHarness h)
    {
        // The win is declared directly instead of being played for, so the outcome doesn't depend
        // on the shapes dealt.
        h.Resolve<GameManager>().Win();
        var win = h.Find<WinScreen>();
        Assert.True(h.RunUntil(() => win.IsShown, 2f), "the win screen did not open");
        return h.Find<NewFeatureSlider>();
    }

    /// <summary>
    /// Fill is the level's share of the way between the two unlock levels: (7 - 3) / (8 - 3) = 0.8
    /// before the win, and (8 - 3) / (8 - 3) = 1 for the raised level.
    /// </summary>
    [Fact]
    public void Winning_saved_level_seven_fills_the_bar_from_eight_tenths_to_full_and_opens_the_shape_to_claim()
    {
        using var h = Play(7);
        var features = NewFeatureController.Instance!;
        // Read before the win, while the saved level is still 7: 3 is the last unlock behind it
        // and 8 the first one ahead.
        Assert.Equal((3, 8), (features.PreviousFeatureLevel, features.NextFeatureLevel));
        var slider = Win(h);
        Assert.True(slider.GameObject.ActiveInHierarchy);
        h.Frame(2);
        // The level was raised by the win: the bar runs from the level played to the one now saved.
        Assert.Equal(0.8f, slider.slider!.FillAmount, 3);
        // NewShape is sent as the bar starts, well before the card opens, and the next button is
        // hidden from then on so the shape has to be claimed first.
        Assert.Equal(1, h.Signals.Count<NewShape>());
        var win = h.Find<WinScreen>();
        Assert.False(win.button!.GameObject.ActiveSelf);
        Assert.Equal(NewShapeFeatures.IconSpriteId("QShapeB2X1"), slider.nextShapeIcon!.Sprite!.Id);
        Assert.Equal(ThemeColorController.instance.CurrentColor, slider.nextShapeIcon.Color);

        // Stops about 0.2 seconds short of the end, then allows 0.4 more, so a card that opens too
        // early fails as surely as one that opens too late.
        h.Seconds(NewFeatureSlider.FillDelay + NewFeatureSlider.FillSeconds - 0.2f);
        Assert.False(slider.IsPopUpShown);
        Assert.InRange(slider.slider.FillAmount, 0.8f, 0.999f);
        Assert.True(h.RunUntil(() => slider.IsPopUpShown, 0.4f), "the card did not open when the bar filled");
        Assert.Equal(1f, slider.slider.FillAmount);
        Assert.Equal(1, h.Signals.Count<NewShapeScreen>());
        Assert.True(h.Find<NewShapePanel>().IsShown);
        Assert.True(slider.confettiParticle!.ActiveInHierarchy);
        Assert.Equal(NewShapeFeatures.IconSpriteId("QShapeB2X1"), slider.popupNextShapeIcon!.Sprite!.Id);
        // The card now shows the shape, so the bar's own icon has been put away.
        Assert.False(slider.nextShapeIcon.GameObject.ActiveSelf);

        // Claiming closes the card and its panel with one signal. The panel checks come straight
        // after the tap, so closing may not wait for an animation.
        ScreenSession.Press(h, slider.claim);
        Assert.False(slider.IsPopUpShown);
        Assert.False(h.Find<NewShapePanel>().IsShown);
        Assert.Equal(1, h.Signals.Count<CloseClaim>());
        Assert.True(slider.buttonGoBack!.ActiveSelf);
        // The next button comes back, grown from nothing, and leads on as ever.
        h.Seconds(NewFeatureSlider.RegrowSeconds + 0.1f);
        Assert.Equal(1f, win.button.Transform.LocalScale.X, 3);
        Assert.Equal(1f, win.moneyGroup!.Transform.LocalScale.X, 3);
        ScreenSession.Press(h, win.button);
        Assert.True(h.ReachLevelScreen());
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_win_short_of_the_next_shape_fills_part_of_the_bar_and_opens_nothing()
    {
        // Level 4 gives (4 - 3) / 5 = 0.2, and the raised level 5 gives (5 - 3) / 5 = 0.4.
        using var h = Play(4);
        var slider = Win(h);
        h.Frame(2);
        Assert.Equal(0.2f, slider.slider!.FillAmount, 3);
        h.Seconds(NewFeatureSlider.FillDelay + NewFeatureSlider.FillSeconds + 0.2f);
        Assert.Equal(0.4f, slider.slider.FillAmount, 3);
        Assert.False(slider.IsPopUpShown);
        Assert.False(slider.confettiParticle!.ActiveInHierarchy);
        // Counts can't be negative, so a sum of zero means neither signal was sent.
        Assert.Equal(0, h.Signals.Count<NewShape>() + h.Signals.Count<NewShapeScreen>());
        Assert.True(h.Find<WinScreen>().button!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Playing_saved_level_eight_opens_on_the_unlock_popup_of_its_shape()
    {
        // The saved level equals the second row's unlock level, so the popup is already open when
        // play begins.
        using var h = Play(8);
        var popup = h.Find<NewFeaturePopup>();
        Assert.True(popup.IsShown);
        Assert.Equal("QShapeB2X1", h.Signals.Last<ShowNewFeaturePopupForShape>().UnlockedShapeName);
        Assert.Equal("QShapeB2X1", NewFeatureController.Instance!.SelectedShapeFeatureName);
        Assert.Equal("New Shape\n<color=#FFF113><size=70>Unlocked</size></color>", popup.txtTitle!.Text);
        Assert.Equal(NewShapeFeatures.IconSpriteId("QShapeB2X1"), popup.featureIcon!.Sprite!.Id);
        Assert.Equal(ThemeColorController.instance.CurrentColor, popup.featureIcon.Color);
        Assert.True(popup.backgroundImage!.Enabled);

        ScreenSession.Press(h, popup.closeButton);
        Assert.False(popup.IsShown);
        Assert.False(popup.backgroundImage.Enabled);
        Assert.Equal(1, h.Signals.Count<CloseNewFeaturePopupForShape>());
        // A real move after closing shows that the popup leaves the board open to the pointer.
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.True(player.Place(shape, node));
    }

    [Fact]
    public void A_level_that_unlocks_nothing_opens_on_no_popup()
    {
        // Level 7 lies between the two unlock levels and matches neither. The half second gives a
        // late popup time to appear.
        using var h = Play(7);
        h.Seconds(0.5f);
        Assert.False(h.Find<NewFeaturePopup>().IsShown);
        Assert.Equal(0, h.Signals.Count<ShowNewFeaturePopupForShape>());
        Assert.Equal("", NewFeatureController.Instance!.SelectedShapeFeatureName);
    }

    /// <summary>
    /// The limit is tested on the level after the win: 154 becomes 155 and keeps its bar, while 155
    /// becomes 156 and loses it. The one-row table puts a shape at 200, so only the limit can hide
    /// the bar there.
    /// </summary>
    [Theory]
    // The last shape unlocked: nothing to fill towards, so no bar rather than a division by nothing.
    [InlineData(8, ThreeAndEight, false)]
    [InlineData(154, "Shape,IntroduceLevel\nQShapeB2X1,200", true)]
    // Past 155 the bar is gone even with a shape still ahead; it wakes with the win screen and reads the raised level.
    [InlineData(155, "Shape,IntroduceLevel\nQShapeB2X1,200", false)]
    [InlineData(156, "Shape,IntroduceLevel\nQShapeB2X1,200", false)]
    public void The_bar_shows_only_while_a_shape_is_ahead_and_the_saved_level_is_at_most_155(int playedLevel, string table, bool bar)
    {
        using var h = Play(playedLevel, table);
        // Level 8 is itself an unlock level in the first table, so that case opens on the popup,
        // which is closed before the win.
        if (h.Find<NewFeaturePopup>().IsShown) ScreenSession.Press(h, h.Find<NewFeaturePopup>().closeButton);
        var slider = Win(h);
        // Waits out the whole fill, so a signal or card arriving late would still be caught.
        h.Seconds(NewFeatureSlider.FillDelay + NewFeatureSlider.FillSeconds + 0.3f);
        Assert.Equal(bar, slider.GameObject.ActiveInHierarchy);
        Assert.Equal(0, h.Signals.Count<NewShape>());
        Assert.True(h.Find<WinScreen>().button!.GameObject.ActiveInHierarchy);
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }
}
