/*
 * Checks that the tutorial's hand drawings fit the point by which the game places them. The first
 * test finds the fingertip in the pixels and compares it with TutorialSetup's pivot; the second
 * compares the open and pressing hands at chosen pixels. A redrawn hand therefore has to keep its
 * fingertip, or the pivot must move with it.
 */
using Quadrille.Desktop.Rendering;
using Quadrille.Game.Scenes.Parts;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class HandPicturesTests
{
    private static PixelImage Picture(string id) => SpriteAtlas.Picture(id) ?? throw new InvalidOperationException($"no drawing for {id}");

    [Fact]
    public void The_point_the_game_places_the_hand_by_is_the_tip_of_its_pointing_finger()
    {
        var hand = Picture(TutorialSetup.HandSpriteId);
        // The game's pivot counts from the bottom-left, the picture's rows from the top.
        var tipX = TutorialSetup.FingertipPivot.X * hand.Width;
        var tipY = (1f - TutorialSetup.FingertipPivot.Y) * hand.Height;

        // The first row from the top with a clearly visible pixel is taken as the fingertip, and
        // the middle of that row as its column. Both may be off by 1.5 pixels, which leaves room
        // for soft edges.
        var top = Enumerable.Range(0, hand.Height).First(y => Enumerable.Range(0, hand.Width).Any(x => hand.Alpha(x, y) > 0.5f));
        var row = Enumerable.Range(0, hand.Width).Where(x => hand.Alpha(x, top) > 0.5f).ToList();
        Assert.InRange(top, tipY - 1.5f, tipY + 1.5f);
        Assert.InRange(row.Average(), tipX - 1.5f, tipX + 1.5f);
        // A finger, not the whole hand: the top is narrow, and the glove below it is white inside a dark rim.
        Assert.True(row.Count < hand.Width / 8, $"{row.Count} pixels wide at the top");
        var middle = (int)tipX;
        Assert.True(hand.Luminance(middle, (int)tipY + 20) > 0.9f);
        Assert.True(hand.Luminance(middle, top + 1) < 0.4f);
    }

    [Fact]
    public void The_pressing_hand_is_the_same_hand_with_a_ring_around_the_fingertip()
    {
        var open = Picture(TutorialSetup.HandSpriteId);
        var pressing = Picture(TutorialSetup.HandPressSpriteId);
        var tip = HandImages.Fingertip;
        // Both points lie 21 pixels from the fingertip, where the open hand is transparent, so
        // anything visible there in the pressing picture is the ring.
        var ringAbove = ((int)tip.X, (int)(tip.Y - 21f));
        var ringLeft = ((int)(tip.X - 21f), (int)tip.Y);

        foreach (var (x, y) in new[] { ringAbove, ringLeft })
        {
            Assert.True(open.Alpha(x, y) < 0.1f, $"the open hand covers ({x},{y})");
            Assert.True(pressing.Alpha(x, y) > 0.5f, $"no ring at ({x},{y})");
        }
        // Away from the ring the pictures agree.
        var palm = (66, 112);
        Assert.Equal(open.Luminance(palm.Item1, palm.Item2), pressing.Luminance(palm.Item1, palm.Item2));
        Assert.Equal(open.Alpha(palm.Item1, palm.Item2), pressing.Alpha(palm.Item1, palm.Item2));
    }
}
