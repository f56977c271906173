using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.Scenes;
using Quadrille.Game.Tests.Support;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.GamePlay;

/// <summary>The theme palette stays readable on the board and its colours stay apart for colour-blind players.</summary>
public class PaletteVisionTests(ITestOutputHelper output)
{
    /// <summary>Well past a glance's threshold (about 2), so two sectors of the wheel never pass for one.</summary>
    private const double LeastDifference = 10.0;

    /// <summary>What a thin stick needs against the panel under it.</summary>
    private const double LeastContrast = 3.0;

    /// <summary>A pin with a stick on it must read brighter than one without, whatever the level's colour.</summary>
    private const double TakenPinBrighter = 1.2;

    [Theory]
    [InlineData(50.0, 2.6772, -79.7751, 50.0, 0.0, -82.7485, 2.0425)]
    [InlineData(50.0, 2.5, 0.0, 73.0, 25.0, -18.0, 27.1492)]
    [InlineData(60.2574, -34.0099, 36.2677, 60.4626, -34.1751, 39.4387, 1.2644)]
    [InlineData(22.7233, 20.0904, -46.6940, 23.0331, 14.9730, -42.5619, 2.0373)]
    public void The_colour_difference_matches_the_published_pairs(double l1, double a1, double b1, double l2, double a2, double b2, double expected)
        => Assert.Equal(expected, ColourVision.Ciede2000(new Vector3((float)l1, (float)a1, (float)b1), new Vector3((float)l2, (float)a2, (float)b2)), 3);

    [Theory]
    [InlineData(ColourVision.Kind.Normal)]
    [InlineData(ColourVision.Kind.Protanopia)]
    [InlineData(ColourVision.Kind.Deuteranopia)]
    [InlineData(ColourVision.Kind.Tritanopia)]
    public void No_two_palette_colours_look_alike(ColourVision.Kind vision)
    {
        var palette = ThemeContent.Palette().Colors;
        var closest = palette.SelectMany((a, i) => palette.Skip(i + 1).Select(b => (a, b, d: ColourVision.Difference(a.color, b.color, vision))))
            .MinBy(p => p.d);
        output.WriteLine($"{vision}: closest {closest.a.colorName}/{closest.b.colorName} at {closest.d:F1}");
        Assert.True(closest.d >= LeastDifference, $"{vision}: {closest.a.colorName} and {closest.b.colorName} are only {closest.d:F1} apart");
        Assert.All(palette, c => Assert.True(ColourVision.Difference(c.color, GameSceneBuilder.Panel, vision) >= 2 * LeastDifference,
            $"{vision}: {c.colorName} melts into the panel"));
    }

    [Fact]
    public void Every_palette_colour_stands_out_from_the_board_panel_and_from_an_empty_pin()
        => Assert.All(ThemeContent.Palette().Colors, c =>
        {
            Assert.True(ColourVision.Contrast(c.color, GameSceneBuilder.Panel) >= LeastContrast, $"{c.colorName}: {ColourVision.Contrast(c.color, GameSceneBuilder.Panel):F2}");
            Assert.True(ColourVision.Luminance(c.color) > ColourVision.Luminance(ThemeContent.PinDefault) * TakenPinBrighter, $"{c.colorName} is no brighter than an empty pin");
        });

    [Fact]
    public void The_old_palette_would_have_failed_for_deuteranopia()
    {
        // The first palette's orange and gold: one colour to a deuteranope.
        var orange = Color.FromBytes(0xFF, 0x9F, 0x43);
        var gold = Color.FromBytes(0xF5, 0xC5, 0x42);
        Assert.True(ColourVision.Difference(orange, gold, ColourVision.Kind.Deuteranopia) < LeastDifference);
    }
}
