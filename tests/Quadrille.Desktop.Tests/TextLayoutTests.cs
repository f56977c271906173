/*
 * Checks the numbers that text layout and sliced sprites give, worked out by hand. The text tests
 * go through Lay, which parses the markup and hands it to TextLayout.Layout with a font of fixed
 * character width, so positions follow from counting characters. The second class builds SliceGrid
 * and SpriteStyle values directly and asks QuadDrawer for edge points. No state passes between
 * tests; only the kept-buffers test reuses objects, and it does so within its own loop.
 */
using System.Numerics;
using Quadrille.Desktop.Rendering;
using Quadrille.Engine.UI;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class TextLayoutTests
{
    // A monospaced stand-in font: every character is half the font size wide.
    private static float Measure(string text, float size, bool bold) => text.Length * size * 0.5f;

    /// <summary>
    /// The defaults give 10 px a character and a 24 px line box. The callback that returns its size
    /// makes an inline sprite as wide as the text size, and the 1000 px rect keeps short texts from
    /// wrapping.
    /// </summary>
    private static List<PlacedRun> Lay(string text, float width = 1000f, float height = 400f, TextAlignment alignment = TextAlignment.TopLeft,
        bool wrap = true, float fontSize = 20f, float pixelsPerUnit = 1f)
        => TextLayout.Layout(RichText.Parse(text, fontSize), pixelsPerUnit, fontSize, width, height, alignment, wrap, 1f, Measure,
            (_, size) => size, _ => false);

    [Fact]
    public void Words_wrap_onto_new_lines_when_the_rect_is_full()
    {
        // 20 px text: 10 px a character; "aaaa " is 50 px wide.
        var placed = Lay("aaaa bbbb cccc", width: 100f);

        // Two words with their spaces fill the 100 px exactly and still fit; the third would reach
        // 140 px, so it opens a new line. The space at the break stays with the line before it.
        Assert.Equal(["aaaa bbbb ", "cccc"], placed.Select(p => p.Text));
        // Each 24 px line box holds its 20 px text centred.
        Assert.Equal(2f, placed[0].Y, 3);
        Assert.Equal(26f, placed[1].Y, 3);
        Assert.All(placed, p => Assert.Equal(0f, p.X));
    }

    [Fact]
    public void Kept_buffers_lay_out_each_text_as_a_fresh_layout_would()
    {
        var buffers = new TextLayout.Buffers();
        var placed = new List<PlacedRun>();
        // Long and wrapped, then short and centred, then multi-line and small: nothing of one layout reaches the next.
        foreach (var (text, width, alignment, ppu) in new[]
                 {
                     ("aaaa bbbb cccc dd\nee ff", 100f, TextAlignment.TopLeft, 1f),
                     ("3", 300f, TextAlignment.Center, 2.5f),
                     ("x y\nzz", 40f, TextAlignment.BottomRight, 0.5f),
                 })
        {
            // The same buffers and list go into all three calls, so Layout must empty the list
            // itself: a run left from an earlier text would break the comparison with the fresh
            // layout below.
            TextLayout.Layout(RichText.Parse(text, 20f), ppu, 20f, width, 400f, alignment, true, 1f, Measure, (_, size) => size, _ => false,
                buffers, placed);
            Assert.Equal(Lay(text, width, alignment: alignment, pixelsPerUnit: ppu), placed);
        }
    }

    /// <summary>
    /// 14 characters need 140 px, so this line runs 40 px past the rect and must still come out as
    /// one run.
    /// </summary>
    [Fact]
    public void Without_wrap_a_long_line_stays_whole()
        => Assert.Single(Lay("aaaa bbbb cccc", width: 100f, wrap: false));

    [Theory]
    [InlineData(TextAlignment.TopLeft, 0f, 2f)]
    [InlineData(TextAlignment.Center, 70f, 190f)]
    [InlineData(TextAlignment.BottomRight, 140f, 378f)]
    public void Alignment_places_the_block_in_the_rect_ignoring_trailing_spaces(TextAlignment alignment, float x, float y)
    {
        // "ab  " is 40 px with its spaces, 20 px without; the line box is 24 px tall in a 160 x 400 rect.
        var placed = Lay("ab  ", width: 160f, alignment: alignment);

        // Centred, x is (160 - 20) / 2 = 70 and y is (400 - 24) / 2 + 2 = 190. At the bottom right
        // they are 160 - 20 = 140 and 400 - 24 + 2 = 378.
        Assert.Equal(x, placed[0].X, 3);
        Assert.Equal(y, placed[0].Y, 3);
    }

    [Fact]
    public void Runs_of_different_sizes_share_a_baseline_and_follow_each_other()
    {
        var placed = Lay("a<size=40>B</size>c");

        Assert.Equal(3, placed.Count);
        // The B is set at 40 px and so is 20 px wide, which puts the c at 10 + 20 = 30.
        Assert.Equal([0f, 10f, 30f], placed.Select(p => p.X));
        // Y is the top of a run, so its baseline lies a share of its own size further down; a
        // bigger run must start higher to meet the others.
        var baselines = placed.Select(p => p.Y + TextRenderer.BaselineShare * p.PixelSize).ToArray();
        Assert.All(baselines, b => Assert.Equal(baselines[0], b, 3));
    }

    [Fact]
    public void Sizes_follow_the_canvas_scale_and_explicit_breaks_make_lines()
    {
        var placed = Lay("one\ntwo<br>three", pixelsPerUnit: 0.5f);

        Assert.Equal(["one", "two", "three"], placed.Select(p => p.Text));
        Assert.All(placed, p => Assert.Equal(10f, p.PixelSize));
        // Half scale makes 10 px text in 12 px line boxes, centred 1 px down: 1, 12 + 1 and 24 +
        // 1.
        Assert.Equal([1f, 13f, 25f], placed.Select(p => MathF.Round(p.Y, 3)));
    }

    [Fact]
    public void An_inline_sprite_takes_its_place_in_the_line()
    {
        var placed = Lay("a<sprite=0>b");

        Assert.Equal(3, placed.Count);
        Assert.True(placed[1].Run.IsSprite);
        // The sprite takes 20 px after the 10 px letter, so the b starts at 30.
        Assert.Equal([0f, 10f, 30f], placed.Select(p => p.X));
    }
}

public sealed class SliceGridTests
{
    [Fact]
    public void Borders_map_onto_the_texture_share_and_the_middle_stretches()
    {
        // A 200 x 40 bar with 20 px borders over a texture sliced at half.
        var grid = new SliceGrid(0.5f, new Vector4(20f), 200f, 40f);

        Assert.Equal(3, grid.Cells);
        // 20 px of 200 is 0.1 of the width, and the right border begins as far from the other end.
        Assert.Equal(0.1f, grid.Fx(1), 4);
        Assert.Equal(0.9f, grid.Fx(2), 4);
        Assert.Equal(new Vector2(0f, 1f), grid.TextureAt(new Vector2(0f, 0f)));
        // Halfway through the left border is halfway through its half of the texture, 0.25.
        // Texture y runs upwards while element y runs down, hence the swapped y in the corners.
        Assert.Equal(0.25f, grid.TextureAt(new Vector2(0.05f, 0.5f)).X, 4);
        Assert.Equal(0.5f, grid.TextureAt(new Vector2(0.5f, 0.5f)).X, 4);
        Assert.Equal(new Vector2(1f, 0f), grid.TextureAt(new Vector2(1f, 1f)));
    }

    [Fact]
    public void Borders_wider_than_the_element_share_it()
    {
        var grid = new SliceGrid(0.5f, new Vector4(30f, 0f, 10f, 0f), 20f, 20f);

        // The borders ask for 30 + 10 = 40 px of a 20 px width, so both are halved to 15 and 5.
        // The two inner edges meet at 15 / 20 = 0.75 and leave no middle.
        Assert.Equal(0.75f, grid.Fx(1), 4);
        Assert.Equal(0.75f, grid.Fx(2), 4);
    }

    [Fact]
    public void An_unsliced_style_stretches_the_whole_picture()
    {
        var grid = new SliceGrid(0f, new Vector4(20f), 100f, 100f);

        Assert.Equal(1, grid.Cells);
        // With a slice share of 0 the 20 px borders count for nothing: x passes through and y is
        // only turned over, 1 - 0.4 = 0.6.
        Assert.Equal(new Vector2(0.3f, 0.6f), grid.TextureAt(new Vector2(0.3f, 0.4f)));
    }

    [Theory]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(90f, 0.5f, 0f)]
    [InlineData(270f, 0.5f, 1f)]
    [InlineData(45f, 1f, 0f)]
    [InlineData(180f, 0f, 0.5f)]
    public void Radial_rays_leave_the_square_at_its_edge(float degrees, float x, float y)
    {
        // Zero degrees points right and angles turn anticlockwise on a square whose y runs down,
        // so 90 is the top middle (0.5, 0) and 45 hits the corner (1, 0).
        var p = QuadDrawer.EdgePoint(degrees);

        Assert.Equal(x, p.X, 4);
        Assert.Equal(y, p.Y, 4);
    }

    [Theory]
    [InlineData(0f, 36f, 1f, 400f, 200f, 18f)]   // a panel keeps its canvas-unit corner
    [InlineData(0f, 36f, 0.5f, 280f, 11f, 5.5f)]  // but never more than half a thin bar
    [InlineData(0.5f, 0f, 1f, 300f, 40f, 20f)]    // a capsule's border is half its short side
    public void Style_borders_follow_units_or_the_short_side(float share, float canvasUnits, float pixelsPerUnit, float w, float h, float expected)
    {
        var style = new SpriteStyle("test", default, 0.35f) { BorderShare = share, BorderCanvasUnits = canvasUnits };
        if (share > 0) style = style with { BorderCanvasUnits = 0f };

        // Rows with canvas units have their scale halved here: 36 x 0.5 = 18 for the panel, while
        // the bar's 36 x 0.25 = 9 is cut to 11 / 2 = 5.5. The capsule takes 0.5 x 40 = 20.
        Assert.Equal(expected, style.BorderPixels(w, h, pixelsPerUnit * (canvasUnits > 0 ? 0.5f : 1f), onCanvas: true), 3);
    }
}
