/*
 * Checks the lab's win-rate interval and percentiles against fixed numbers.
 */
namespace Quadrille.LevelLab.Tests;

public class SummaryTests
{
    // Reference values of the Wilson score interval at 95% (z = 1.96).
    [Theory]
    [InlineData(0, 10, 0.0, 0.2775)]
    [InlineData(5, 10, 0.2366, 0.7634)]
    [InlineData(10, 10, 0.7225, 1.0)]
    [InlineData(81, 100, 0.7222, 0.8749)]
    public void The_win_interval_is_the_wilson_interval(int wins, int runs, double low, double high)
    {
        var (l, h) = BotSummary.Wilson(wins, runs);

        // Compared to three decimals, as the reference values are rounded.
        Assert.Equal(low, l, 3);
        Assert.Equal(high, h, 3);
    }

    /// <summary>
    /// The expected values fit a rank of q times the count, rounded up: 0.9 of 11 is 9.9, so the
    /// 10th value, with no interpolation.
    /// </summary>
    [Theory]
    [InlineData(new[] { 5 }, 0.5, 5)]
    [InlineData(new[] { 1, 2, 3, 4 }, 0.5, 2)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, 0.9, 9)]
    [InlineData(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 }, 0.9, 10)]
    public void Percentiles_are_values_some_run_had(int[] sorted, double q, int expected)
        => Assert.Equal(expected, BotSummary.Percentile(sorted, q));
}
