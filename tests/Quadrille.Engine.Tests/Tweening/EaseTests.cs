/*
 * Checks the easing functions at fixed points and the lookup of an ease by name. Evaluate maps
 * progress from 0 to 1 onto a curve, and Parse and TryParse turn text into the enum value that
 * Evaluate takes. The functions are static and the tests share no state.
 */
using Quadrille.Engine.Tweening;
using Xunit;

namespace Quadrille.Engine.Tests.Tweening;

public sealed class EaseTests
{
    // Values of the standard curves (back overshoot 1.70158), worked out by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f)]
    [InlineData(Ease.InSine, 0.0761205f, 0.2928932f)]
    [InlineData(Ease.OutSine, 0.3826834f, 0.7071068f)]
    [InlineData(Ease.InOutSine, 0.1464466f, 0.5f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f)]
    [InlineData(Ease.InCubic, 0.015625f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f)]
    [InlineData(Ease.InOutCubic, 0.0625f, 0.5f)]
    [InlineData(Ease.InQuart, 0.00390625f, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.68359375f, 0.9375f)]
    [InlineData(Ease.InOutQuart, 0.03125f, 0.5f)]
    [InlineData(Ease.InBack, -0.0641366f, -0.0876975f)]
    [InlineData(Ease.OutBack, 0.8174097f, 1.0876975f)]
    [InlineData(Ease.InOutBack, -0.0996818f, 0.5f)]
    [InlineData(Ease.OutBounce, 0.47265625f, 0.765625f)]
    [InlineData(Ease.OutElastic, 0.9116117f, 1.015625f)]
    public void Ease_follows_its_curve_and_ends_exactly(Ease ease, float atQuarter, float atHalf)
    {
        // The ends are compared exactly, so a finished tween can land on its target without a
        // rounding error. Points between are compared to five decimals: InOutQuad at 0.25 is 2 ×
        // 0.25² = 0.125. Results may leave the 0 to 1 range, as InBack does with -0.0877 at one
        // half.
        Assert.Equal(0f, Eases.Evaluate(ease, 0f));
        Assert.Equal(atQuarter, Eases.Evaluate(ease, 0.25f), 5);
        Assert.Equal(atHalf, Eases.Evaluate(ease, 0.5f), 5);
        Assert.Equal(1f, Eases.Evaluate(ease, 1f));
        // Outside the cycle the curve holds its ends rather than running on.
        Assert.Equal(0f, Eases.Evaluate(ease, -0.5f));
        Assert.Equal(1f, Eases.Evaluate(ease, 1.5f));
    }

    /// <summary>
    /// Matching ignores case, hyphens, spaces and a leading "Ease." prefix, so these spellings of a
    /// name reach the same value.
    /// </summary>
    [Theory]
    [InlineData("OutBack", Ease.OutBack)]
    [InlineData("outback", Ease.OutBack)]
    [InlineData("out-back", Ease.OutBack)]
    [InlineData("In Out Sine", Ease.InOutSine)]
    [InlineData("Ease.OutQuart", Ease.OutQuart)]
    [InlineData("linear", Ease.Linear)]
    public void Ease_is_found_by_name(string name, Ease expected)
    {
        Assert.Equal(expected, Eases.Parse(name));
        Assert.True(Eases.TryParse(name, out var found));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void Every_ease_is_found_by_its_own_name_and_unknown_names_are_refused()
    {
        // Looping over the enum means that a newly added ease is covered here without a new row.
        foreach (var ease in Enum.GetValues<Ease>()) Assert.Equal(ease, Eases.Parse(ease.ToString()));
        Assert.Throws<ArgumentException>(() => Eases.Parse("OutWobble"));
        // TryParse reports empty and null text by returning false, whereas Parse throws
        // ArgumentException for an unknown name.
        Assert.False(Eases.TryParse("", out _));
        Assert.False(Eases.TryParse(null, out _));
    }
}
