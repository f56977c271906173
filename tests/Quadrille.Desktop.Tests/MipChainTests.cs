/*
 * Checks the mip chains built for textures and the font faces rasterised into them. A chain is one
 * byte array with the full-size level first and each halved level straight after it, so the tests
 * find a level by adding up the sizes before it. Colour chains are checked against averages worked
 * out by hand or by a plain loop, and grey-and-alpha chains against the colour chain of the same
 * picture. The font tests then read the top level of a two-channel chain.
 */
using Quadrille.Desktop.Rendering;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class MipChainTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(128, 128, 8)]
    [InlineData(128, 160, 8)]
    [InlineData(640, 640, 10)]
    [InlineData(5, 1, 3)]
    public void A_chain_goes_down_to_one_pixel_and_holds_every_level_end_to_end(int width, int height, int levels)
    {
        var chain = MipChain.Of(new PixelImage(width, height));

        Assert.Equal(levels, chain.Levels);
        Assert.Equal(levels, MipChain.LevelCount(width, height));
        var bytes = 0;
        // Halving rounds down but stops at one, so 5 by 1 goes 5, 2, 1: three levels, 8 pixels, 32
        // bytes.
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) bytes += w * h * 4;
        Assert.Equal(bytes, chain.Data.Length);
    }

    [Fact]
    public void Each_level_averages_the_one_above_an_odd_last_column_folding_into_its_neighbour()
    {
        // 3 by 2: a white column, a black one, a white one; all opaque.
        var picture = new PixelImage(3, 2);
        for (var y = 0; y < 2; y++)
        for (var x = 0; x < 3; x++)
            picture.Set(x, y, x == 1 ? 0f : 1f, 1f);

        var chain = MipChain.Of(picture);

        // The top level is the picture itself; the next, 1 by 1, is two thirds white.
        Assert.Equal(picture.Rgba, chain.Data[..picture.Rgba.Length]);
        // The second level is a single pixel, so it is the last four bytes. With the odd column
        // folded in, all six pixels count: 4 * 255 / 6 = 170. Dropping that column would leave two
        // white of four, about 128.
        var last = chain.Data[^4..];
        Assert.Equal(170, last[0]);
        Assert.Equal(255, last[3]);
    }
    [Fact]
    public void A_level_halved_over_the_cores_is_each_pixel_the_average_of_its_four()
    {
        // Large enough that its rows are shared out; odd on neither side, so every pixel has exactly four.
        const int width = 600, height = 440;
        // Guards the test itself: if the threshold rose above the 300 * 220 = 66000 pixels of this
        // level, the shared-out path would no longer be exercised.
        Assert.True(width / 2 * (height / 2) >= MipChain.ParallelPixels);
        var picture = new PixelImage(width, height);
        var random = new Random(5);
        random.NextBytes(picture.Rgba);

        var chain = MipChain.Of(picture);

        var level = chain.Data.AsSpan(width * height * 4, width / 2 * (height / 2) * 4);
        for (var y = 0; y < height / 2; y++)
        for (var x = 0; x < width / 2; x++)
        for (var c = 0; c < 4; c++)
        {
            int Source(int sx, int sy) => picture.Rgba[(sy * width + sx) * 4 + c];
            var sum = Source(2 * x, 2 * y) + Source(2 * x + 1, 2 * y) + Source(2 * x, 2 * y + 1) + Source(2 * x + 1, 2 * y + 1);
            // Adding 2 before the division rounds to nearest with halves going up: a sum of 6
            // gives 2, a sum of 5 gives 1. Alpha is averaged like the colours, without weighting
            // them.
            Assert.Equal((sum + 2) / 4, level[(y * (width / 2) + x) * 4 + c]);
        }
    }
}

public sealed class GreyAlphaMipChainTests
{
    /// <summary>
    /// The small size is odd on both sides and so covers folding; the large one reaches the level
    /// size that is shared out over the cores.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(600, 440)]
    public void A_grey_and_alpha_chain_holds_at_every_level_what_a_colour_chain_holds_in_those_two_channels(int width, int height)
    {
        var picture = new PixelImage(width, height);
        new Random(11).NextBytes(picture.Rgba);
        var greyAlpha = new byte[width * height * 2];
        for (var i = 0; i < width * height; i++)
        {
            greyAlpha[i * 2] = picture.Rgba[i * 4];
            greyAlpha[i * 2 + 1] = picture.Rgba[i * 4 + 3];
        }

        var colour = MipChain.Of(picture);
        var grey = MipChain.Of(greyAlpha, width, height, 2);

        Assert.Equal(colour.Levels, grey.Levels);
        Assert.Equal(colour.Data.Length / 2, grey.Data.Length);
        // Runs over the pixels of all levels at once, since both chains lay them out alike: 7 by 5
        // gives 35 + 6 + 1 = 42 pixels, 168 bytes in colour and 84 in grey and alpha.
        for (var i = 0; i < grey.Data.Length / 2; i++)
        {
            Assert.Equal(colour.Data[i * 4], grey.Data[i * 2]);
            Assert.Equal(colour.Data[i * 4 + 3], grey.Data[i * 2 + 1]);
        }
    }
}

public sealed class RasterisedFontTests
{
    [Fact]
    public void A_face_is_rasterised_off_the_window_into_white_glyphs_with_their_coverage_in_alpha()
    {
        var file = FontFinder.Find(bold: false);
        if (file is null) return; // a machine without TrueType fonts draws with the built-in one
        using var face = TextRenderer.Rasterise(file);

        Assert.NotNull(face);
        Assert.True(face.GlyphCount > 200);
        Assert.Equal(MipChain.LevelCount(face.Width, face.Height), face.Levels.Levels);
        Assert.Equal(2, face.Levels.Channels);
        var greyAlpha = face.Levels.Data;
        var inked = 0;
        // Stops at the end of the top level. Grey must be 255 even where alpha is 0, so the glyph
        // shape lives in alpha alone.
        for (var i = 0; i < face.Width * face.Height * 2; i += 2)
        {
            Assert.Equal(255, greyAlpha[i]);
            if (greyAlpha[i + 1] > 0) inked++;
        }
        // The upper bound demands at least one empty pixel, so a solid block does not pass for
        // glyphs.
        Assert.InRange(inked, 1000, face.Width * face.Height - 1);
    }

    /// <summary>
    /// Both a null path and a path to no file must return null instead of throwing.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("/no/such/font.ttf")]
    public void A_missing_face_gives_nothing(string? file) => Assert.Null(TextRenderer.Rasterise(file));
}
