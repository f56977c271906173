/*
 * Drives a booted game with bus signals, fed keys and stepped time, then reads the mask, the
 * booster row and the purchase popup back from it. The mask tests wait out a fade before they
 * look, because a fired signal does not finish its effect in the same frame. The layout test
 * compares pixel positions, where Y grows downwards, so being under something means having a
 * larger Y. The key tests go through the input feed, not through method calls, and judge the
 * outcome by booster state, item counts and money.
 */
using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.Injection;
using Quadrille.Game.UI;
using Quadrille.Testing;
using static Quadrille.Game.Tests.PowerUps.BoosterGame;

namespace Quadrille.Game.Tests.PowerUps;

/// <summary>The spotlight's pooled holes, the row's place in windows of several shapes, and the keys.</summary>
public class MaskAndRowTests
{
    /// <summary>
    /// Guards the pooling of holes: the same object must serve the second spotlight, so a hole left
    /// cutting after the hide, or a new one made per request, fails here.
    /// </summary>
    [Fact]
    public void Two_board_spotlights_in_a_row_use_the_same_hole_and_it_stops_cutting_when_the_overlay_goes()
    {
        using var h = Boot();
        var mask = h.Find<MaskController>();
        h.Bus.Fire(new ShowGameAreaMask());
        // The extra 0.05 s takes the clock past the end of the fade, so the opacity read below is
        // the final one and not a value on the way.
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        var hole = Assert.Single(mask.Holes);
        Assert.True(hole.IsCutting);
        Assert.StartsWith("Mask_", hole.GameObject.Name, StringComparison.Ordinal);
        Assert.Equal(0.85f, mask.maskObject!.Color.A, 3);

        h.Bus.Fire(new HideAllMasks());
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        Assert.False(hole.IsCutting);
        Assert.False(mask.maskObject.GameObject.ActiveSelf);

        h.Bus.Fire(new ShowGameAreaMask());
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        // Single together with Same proves reuse: a second hole in the list would fail the first,
        // a replaced one the second.
        Assert.Same(hole, Assert.Single(mask.Holes));
        Assert.True(hole.IsCutting);
    }

    [Fact]
    public void Hiding_the_hole_at_a_point_no_hole_has_says_so_and_changes_nothing()
    {
        using var h = Boot();
        var mask = h.Find<MaskController>();
        h.Bus.Fire(new ShowGameAreaMask());
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        var hole = Assert.Single(mask.Holes);
        var at = hole.Transform.Position;

        // Three units to the side there is no hole, so the request must be logged and leave both
        // the hole and the overlay as they are.
        h.Bus.Fire(new HideMaskInPosition { Position = at + new Vector3(3f, 0f, 0f) });
        Assert.True(h.Log.Contains(MaskController.NotFoundLog));
        Assert.True(hole.IsCutting);
        Assert.True(mask.IsShowing);

        h.Bus.Fire(new HideMaskInPosition { Position = at });
        Assert.False(hole.IsCutting);
        // The count is still one, which shows that the second request, at the exact position,
        // found its hole and did not log a miss.
        Assert.Equal(1, h.Log.Entries.Count(e => e.Message == MaskController.NotFoundLog));
    }

    [Fact]
    public void A_spot_at_a_point_is_cut_where_asked_in_the_size_asked()
    {
        using var h = Boot();
        var mask = h.Find<MaskController>();
        h.Bus.Fire(new ShowMaskInScaleWithScreenSizeCanvas { MaskUIPosition = new Vector2(270f, 480f), MaskWidth = 300f, MaskHeight = 100f, Opacity = 0.5f });
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        // The predicate skips pooled holes that are not cutting, so the test does not depend on
        // how many the pool holds.
        var hole = Assert.Single(mask.Holes, x => x.IsCutting);
        Assert.Equal(new Vector2(300f, 100f), hole.RectTransform.SizeDelta);
        Assert.Equal(0.5f, mask.maskObject!.Color.A, 3);
        var rect = hole.GetScreenRect();
        Assert.Equal(new Vector2(270f, 480f), rect.Center);
    }

    /// <summary>
    /// Covers portrait, small, landscape and very tall windows, since the row must find room under
    /// the shapes in each.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(400, 700)]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void The_row_sits_under_the_offered_shapes_and_inside_the_window(int width, int height)
    {
        using var h = Boot(screenWidth: width, screenHeight: height);
        h.Frame(2);
        // The largest Y is the lowest point on screen. Max throws on an empty sequence, so a
        // spawner without drawn pieces fails the test instead of passing it.
        var lowestShape = h.Find<MovableSpawner>().CurrentMovables
            .SelectMany(m => m.Pieces.Where(p => p.sRenderer is not null).Select(p => ScreenBottom(h, p.sRenderer!)))
            .Max();
        foreach (var booster in Row(h))
        {
            var rect = booster.button!.GetComponent<RectTransform>()!.GetScreenRect();
            Assert.True(rect.Y > lowestShape, $"{booster.powerUpName} reaches up to {rect.Y}, the shapes down to {lowestShape}");
            // The top edge needs no check against zero here, as the line above already puts it
            // below the shapes.
            Assert.True(rect.YMax <= height && rect.X >= 0 && rect.XMax <= width, $"{booster.powerUpName} at {rect} is outside {width}×{height}");
        }
    }

    /// <summary>
    /// Projects the four world corners to the screen and keeps the largest Y, which stays right
    /// whichever corner ends up lowest, for instance on a turned piece.
    /// </summary>
    private static float ScreenBottom(GameHarness h, Engine.Rendering.SpriteRenderer renderer)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        renderer.GetWorldCorners(corners);
        var lowest = float.MinValue;
        foreach (var c in corners) lowest = MathF.Max(lowest, h.ToScreen(c).Y);
        return lowest;
    }

    /// <summary>
    /// The digit picks by place in the row, so 2 means the second booster. The first press without
    /// shift is the control case.
    /// </summary>
    [Fact]
    public void Shift_with_a_digit_presses_that_booster_a_digit_alone_does_not_and_escape_cancels()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 1));
        var fireworks = Find<HVExplode>(h);

        h.PressKey(Key.Digit2);
        Assert.False(fireworks.IsInUse);

        // Shift is fed as held down and released by hand, because it has to be down during the
        // whole digit press.
        h.World.Input.FeedKey(Key.RightShift, true);
        h.PressKey(Key.Digit2);
        h.World.Input.FeedKey(Key.RightShift, false);
        Assert.True(fireworks.IsInUse);
        Assert.True(fireworks.IsWaitingForTap);

        h.PressKey(Key.Escape);
        h.Seconds(0.3f);
        Assert.False(fireworks.IsInUse);
        Assert.False(fireworks.IsWaitingForTap);
        // Selecting does not charge. The item goes on use, so the count is still 1 after the
        // cancel.
        Assert.Equal(1, Count(fireworks.powerUpTag));
        Assert.True(fireworks.IsInteractable);
    }

    [Fact]
    public void Escape_closes_the_purchase_offer_as_its_close_button_does()
    {
        // With no bombs left, shift and 1 lead to the offer. The 1000 coins would cover a
        // purchase, so an unchanged balance at the end shows that escape cancelled it.
        using var h = Boot(counts: Counts(0, 1, 1, 1), money: 1000);
        h.World.Input.FeedKey(Key.LeftShift, true);
        h.PressKey(Key.Digit1);
        h.World.Input.FeedKey(Key.LeftShift, false);
        var popup = h.Find<PowerUpPurchasePopupController>();
        Assert.True(popup.IsOpen);

        h.PressKey(Key.Escape);
        h.Seconds(0.4f);
        Assert.False(popup.IsOpen);
        Assert.False(h.Signals.Last<PurchaseCompletedPowerUp>().PurchaseSuccess);
        Assert.Equal(1000, Quadrille.Game.SaveSystem.SaveData.Instance.Money);
    }
}
