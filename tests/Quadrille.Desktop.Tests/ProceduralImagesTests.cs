/*
 * Checks the generated sprite pictures by reading alpha and luminance at chosen pixels, without
 * comparing against stored images. The theories receive a picture's name, and Make calls the
 * matching generator anew for each case, so tests share no image. The facts call the generators
 * directly to check what is particular to one shape. The last theory tests the distance function
 * on its own, with hand-worked numbers.
 */
using Quadrille.Desktop.Rendering;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class ProceduralImagesTests
{
    /// <summary>
    /// Each name here needs a case in Make, which throws for an unknown one; both theories that
    /// read this list then cover the picture.
    /// </summary>
    public static TheoryData<string> Pictures => new()
    {
        "dot", "spot", "disc", "ring", "capsule", "glow", "box", "rounded", "panel",
        "gem_round", "gem_square", "gem_diamond", "gem_hexagon", "gem_triangle", "gem_mark_star", "gem_mark_ring", "coin",
    };

    private static PixelImage Make(string name) => name switch
    {
        "dot" => ProceduralImages.SoftDot(),
        "spot" => ProceduralImages.SoftSpot(),
        "disc" => ProceduralImages.Disc(),
        "ring" => ProceduralImages.Ring(),
        "capsule" => ProceduralImages.Capsule(),
        "glow" => ProceduralImages.SoftCapsule(),
        "box" => ProceduralImages.Box(),
        "rounded" => ProceduralImages.RoundedRect(0.15f),
        "panel" => ProceduralImages.RoundedRect(0.3f, topLight: 0.05f),
        "gem_round" => GemImages.Round(),
        "gem_square" => GemImages.Square(),
        "gem_diamond" => GemImages.Diamond(),
        "gem_hexagon" => GemImages.Hexagon(),
        "gem_triangle" => GemImages.Triangle(),
        "gem_mark_star" => GemImages.StarMark(),
        "gem_mark_ring" => GemImages.RingMark(),
        "coin" => CoinImages.Coin(),
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Shapes_fade_out_smoothly_at_their_edges_and_leave_the_corners_clear(string name)
    {
        var image = Make(name);
        // The width also serves as the height below, so these pictures must be square.
        var n = image.Width;

        Assert.Equal(0f, image.Alpha(0, 0));
        Assert.Equal(0f, image.Alpha(n - 1, n - 1));
        // An anti-aliased outline has partly covered pixels along its curves; a hard one has none.
        var partial = 0;
        // Alpha within 0.02 of clear or opaque does not count, so only real in-between coverage
        // adds to the total.
        for (var y = 0; y < n; y++)
        for (var x = 0; x < n; x++)
            if (image.Alpha(x, y) is > 0.02f and < 0.98f) partial++;
        Assert.True(partial >= 24, $"{name} has a hard edge ({partial} partial pixels)");
        // Left-right mirror images, so a flipped sprite looks the same.
        for (var x = 0; x < n; x += 7)
            Assert.InRange(image.Alpha(x, n / 3) - image.Alpha(n - 1 - x, n / 3), -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Transparent_pixels_stay_light_so_filtering_adds_no_dark_fringe(string name)
    {
        // Filtering blends a clear pixel's hidden colour into its visible neighbours, so that
        // colour must be light even where alpha is 0.
        var image = Make(name);
        for (var y = 0; y < image.Height; y += 3)
        for (var x = 0; x < image.Width; x += 3)
            if (image.Alpha(x, y) < 0.05f) Assert.True(image.Luminance(x, y) >= 0.75f, $"{name} ({x},{y})");
    }

    /// <summary>
    /// The rings and the glow are left out because their middles are open or translucent; the next
    /// test covers them.
    /// </summary>
    [Theory]
    [InlineData("disc")]
    [InlineData("capsule")]
    [InlineData("box")]
    [InlineData("rounded")]
    [InlineData("panel")]
    [InlineData("gem_round")]
    [InlineData("gem_square")]
    [InlineData("gem_diamond")]
    [InlineData("gem_hexagon")]
    [InlineData("gem_triangle")]
    [InlineData("gem_mark_star")]
    [InlineData("coin")]
    public void Solid_shapes_are_opaque_in_the_middle(string name)
    {
        var image = Make(name);
        Assert.Equal(1f, image.Alpha(image.Width / 2, image.Height / 2));
    }

    [Fact]
    public void A_ring_is_open_in_the_middle_and_a_glow_is_translucent()
    {
        // The fixed 64 stands for the middle and does not follow the picture's size, unlike the
        // width / 2 used above.
        Assert.Equal(0f, ProceduralImages.Ring().Alpha(64, 64));
        Assert.Equal(0f, GemImages.RingMark().Alpha(64, 64));
        Assert.InRange(ProceduralImages.SoftCapsule().Alpha(64, 64), 0.3f, 0.95f);
    }

    [Fact]
    public void A_box_is_lit_across_its_top_and_darker_at_its_rim()
    {
        var box = ProceduralImages.Box();
        // Rows count downwards: 36 lies in the upper part, 90 on the lower face, and 124 near the
        // bottom rim.
        Assert.True(box.Luminance(64, 36) > box.Luminance(64, 90));
        Assert.True(box.Luminance(64, 124) < box.Luminance(64, 90));
    }

    [Fact]
    public void A_coin_has_a_rim_lit_from_above_and_a_raised_box_brighter_than_its_sunken_face()
    {
        var coin = CoinImages.Coin();
        var n = coin.Width;
        var half = n / 2;
        // Row n - 7 mirrors row 6, so both samples sit equally deep in the rim.
        Assert.True(coin.Luminance(half, 6) - coin.Luminance(half, n - 7) > 0.15f, "rim: top against bottom");
        // The face inside the box and the box's stroke, on the middle row.
        var face = coin.Luminance(half, half);
        // With half at 64 this reads column 64 - 19 = 45, left of the middle.
        var stroke = coin.Luminance(half - (int)(0.3f * half), half);
        Assert.True(stroke - face > 0.12f, $"box {stroke} against face {face}");
        // A groove parts rim and face.
        var groove = Enumerable.Range(half + 40, 12).Min(x => coin.Luminance(x, half));
        // The groove is the darkest of twelve columns, so it may shift a little within them;
        // column n - 8 samples the rim at the right.
        Assert.True(coin.Luminance(n - 8, half) - groove > 0.1f);
    }

    [Fact]
    public void The_background_darkens_gently_downwards()
    {
        var g = ProceduralImages.VerticalGradient(1f, 0.8f);
        Assert.True(g.Luminance(0, 0) > g.Luminance(0, g.Height - 1));
        Assert.InRange(g.Luminance(0, g.Height - 1), 0.78f, 0.82f);
    }

    /// <summary>
    /// Distances are signed, negative inside, and hx and hy are half sizes. In the third case each
    /// axis overshoots the rounded corner's centre by 13 - (10 - 3) = 6, giving 6√2 - 3, about
    /// 5.485.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 10f, 10f, 0f, -10f)]
    [InlineData(20f, 0f, 10f, 10f, 0f, 10f)]
    [InlineData(13f, 13f, 10f, 10f, 3f, 6f * 1.41421356f - 3f)]
    public void The_rounded_box_distance_is_exact(float px, float py, float hx, float hy, float radius, float expected)
        => Assert.Equal(expected, ProceduralImages.RoundedBox(new(px, py), new(hx, hy), radius), 3);
}
