/*
 * Checks the drawn gem pictures pixel by pixel, so that players can tell the gems apart and read
 * the marks on them. Picture fetches each drawing from SpriteAtlas by its id, and the tests
 * measure alpha for shape and luminance for shading. Cuts and CutsAndMarks feed the theories from
 * the game's own GemLooks lists, so a cut or mark added there is tested without a change here. The
 * last test checks the polygon distance function on its own with worked numbers.
 */
using Quadrille.Desktop.Rendering;
using Quadrille.Game.UI.MissionTargetUI;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class GemPicturesTests
{
    public static TheoryData<string> Cuts => new(GemLooks.Cuts);

    public static TheoryData<string, string> CutsAndMarks()
    {
        var data = new TheoryData<string, string>();
        // OfType leaves out null entries in Marks, so only marks with a picture id are paired with
        // the cuts.
        foreach (var cut in GemLooks.Cuts)
        foreach (var mark in GemLooks.Marks.OfType<string>()) data.Add(cut, mark);
        return data;
    }

    /// <summary>
    /// Throwing with the id makes a missing drawing fail by name instead of as a null reference
    /// later on.
    /// </summary>
    private static PixelImage Picture(string id) => SpriteAtlas.Picture(id) ?? throw new InvalidOperationException($"no drawing for {id}");

    [Fact]
    public void No_two_gem_pictures_share_a_silhouette()
    {
        var ids = GemLooks.SpriteIds.ToArray();
        var pictures = ids.Select(Picture).ToArray();
        for (var i = 0; i < ids.Length; i++)
        for (var j = i + 1; j < ids.Length; j++)
        {
            var a = pictures[i];
            var b = pictures[j];
            var differing = 0;
            for (var y = 0; y < a.Height; y++)
            for (var x = 0; x < a.Width; x++)
                if (MathF.Abs(a.Alpha(x, y) - b.Alpha(x, y)) > 0.5f) differing++;
            // The closest pair, the round and the hexagonal cut, still differ along a whole band of their outlines.
            Assert.True(differing > a.Width * a.Height / 25, $"{ids[i]} and {ids[j]} differ in only {differing} pixels");
        }
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_is_lit_on_its_top_facet_and_shaded_on_its_lower_one(string id)
    {
        var cut = Picture(id);
        var rows = Enumerable.Range(0, cut.Height).Where(y => Enumerable.Range(0, cut.Width).Any(x => cut.Alpha(x, y) > 0.99f)).ToArray();
        // The quarter is taken from the gem's own opaque rows, not from the whole picture. If they
        // run from 10 to 90, the upper band is rows 10 to 30 and the lower band 70 to 90.
        var quarter = (rows[^1] - rows[0]) / 4;
        var upper = Shades(cut, rows[0], rows[0] + quarter);
        var lower = Shades(cut, rows[^1] - quarter, rows[^1]);
        var table = cut.Luminance(cut.Width / 2, cut.Height / 2);

        Assert.True(upper.Max() >= 0.93f, $"the brightest upper facet is {upper.Max()}");
        Assert.True(upper.Average() - lower.Average() > 0.15f, $"upper facets {upper.Average()} against lower ones {lower.Average()}");
        Assert.True(table - lower.Average() > 0.15f, $"table {table} against the lower facets {lower.Average()}");
    }

    /// <summary>
    /// Both end rows are included. Pixels on the soft rim are skipped because their shade would
    /// blur the averages; a band with no opaque pixel gives an empty list, on which Max and Average
    /// throw.
    /// </summary>
    private static List<float> Shades(PixelImage image, int fromRow, int toRow)
    {
        var shades = new List<float>();
        for (var y = fromRow; y <= toRow; y++)
        for (var x = 0; x < image.Width; x++)
            if (image.Alpha(x, y) > 0.99f) shades.Add(image.Luminance(x, y));
        return shades;
    }

    [Theory]
    [MemberData(nameof(Cuts))]
    public void A_cut_is_shaded_in_flat_facets_not_one_blur(string id)
    {
        // Facets are flat: most neighbouring pixels inside the gem share a shade, and the few seams between them are clear steps.
        var cut = Picture(id);
        int flat = 0, steps = 0, inside = 0;
        // Rows and columns start at 1 because each pixel is compared with its left and upper
        // neighbours.
        for (var y = 1; y < cut.Height; y++)
        for (var x = 1; x < cut.Width; x++)
        {
            // All three pixels must be fully opaque, otherwise the gem's outline would count as a
            // facet step.
            if (cut.Alpha(x, y) < 1f || cut.Alpha(x - 1, y) < 1f || cut.Alpha(x, y - 1) < 1f) continue;
            inside++;
            var change = MathF.Max(MathF.Abs(cut.Luminance(x, y) - cut.Luminance(x - 1, y)), MathF.Abs(cut.Luminance(x, y) - cut.Luminance(x, y - 1)));
            // A change between about 0.01 and 0.05 is neither flat nor a step, so a smooth
            // gradient fails both totals.
            if (change <= 2.5f / 255f) flat++;
            if (change >= 0.05f) steps++;
        }
        Assert.True(flat > inside * 0.8f, $"{flat} of {inside} inner pixels are flat");
        Assert.True(steps > 40, $"only {steps} facet steps");
    }

    [Theory]
    [MemberData(nameof(CutsAndMarks))]
    public void A_mark_lies_wholly_on_every_cut(string cutId, string markId)
    {
        var cut = Picture(cutId);
        var mark = Picture(markId);
        // The mark's quad against the cut's, on the board and in the panel alike.
        var ratio = MathF.Max(GemLooks.WorldMarkSize / GemLooks.WorldSize, GemLooks.UIMarkSize / GemLooks.UISize);
        var half = cut.Width / 2f;
        for (var y = 0; y < mark.Height; y++)
        for (var x = 0; x < mark.Width; x++)
        {
            if (mark.Alpha(x, y) < 0.5f) continue;
            // Takes the pixel's centre relative to the mark's middle and scales it to the cut.
            // With both pictures 128 wide and a ratio of 0.5, x = 0 gives 64 - 63.5 * 0.5 = 32.25,
            // so column 32. Since half comes from the width and serves both axes, the cut has to
            // be square.
            var cx = (int)(half + (x + 0.5f - mark.Width / 2f) * ratio * cut.Width / mark.Width);
            var cy = (int)(half + (y + 0.5f - mark.Height / 2f) * ratio * cut.Height / mark.Height);
            Assert.True(cut.Alpha(cx, cy) >= 0.99f, $"{markId} at ({x},{y}) hangs over the edge of {cutId}");
        }
    }

    [Theory]
    [InlineData("gem_mark_star")]
    [InlineData("gem_mark_ring")]
    public void A_mark_is_white_over_a_soft_dark_shadow(string id)
    {
        // White so the mark takes its own colour, the shadow so a white mark still shows on a pale gem.
        var mark = Picture(id);
        var opaque = 0;
        var shadowed = 0;
        for (var y = 0; y < mark.Height; y++)
        for (var x = 0; x < mark.Width; x++)
        {
            var a = mark.Alpha(x, y);
            if (a >= 0.99f)
            {
                opaque++;
                Assert.True(mark.Luminance(x, y) >= 0.88f, $"({x},{y}) is {mark.Luminance(x, y)}");
            }
            else if (a is > 0.1f and < 0.5f && mark.Luminance(x, y) < 0.4f) shadowed++;
        }
        Assert.True(opaque > mark.Width * mark.Height / 8, $"{id} covers only {opaque} pixels");
        Assert.True(shadowed > 40, $"{id} has {shadowed} shadow pixels");
    }

    /// <summary>
    /// Inside is negative and outside positive. (0, 0) is nearest to the notch tip, 2 away. For (5,
    /// 5) the notch's slanted side, at 34 / √68 = 4.1231, is nearer than the right edge at 5. (0,
    /// 6) lies in the notch and so counts as outside, and (0, 11) is √5 from the corner (2, 10).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -2f)]
    [InlineData(20f, 0f, 10f)]
    [InlineData(5f, 5f, -4.1231f)]
    [InlineData(0f, 6f, 0.9701f)]
    [InlineData(0f, 11f, 2.2361f)]
    public void The_polygon_distance_is_exact_inside_and_out_even_by_a_notch(float px, float py, float expected)
    {
        // A 20 by 20 square with a notch cut up into its bottom edge, from (-2, 10) to a tip at (0, 2) and back to (2, 10).
        System.Numerics.Vector2[] outline = [new(-10, -10), new(10, -10), new(10, 10), new(2, 10), new(0, 2), new(-2, 10), new(-10, 10)];
        Assert.Equal(expected, GemImages.PolygonDistance(new(px, py), outline), 3);
    }
}
