/*
 * Draws the lab's summary rows as one PNG. Bands for hard levels go in first, then for each bot
 * its error bars and a line through the same points, and last the font, titles, axes and legend.
 * Rows are matched to a bot by name and placed across by level number. FontSetup.Ensure has to run
 * before FontSetup.Found is read, since only Ensure sets it.
 */
using Quadrille.LevelLab.Bots;
using ScottPlot;

namespace Quadrille.LevelLab;

/// <summary>The win rate per level, one line per bot, with the hard levels shaded.</summary>
internal static class Chart
{
    public const int Width = 1600;
    public const int Height = 700;

    // One colour per bot, weakest to strongest, and the shade of a hard level.
    private static readonly Color[] BotColors = [new(0x9A, 0xA5, 0xB1), new(0x2E, 0x86, 0xDE), new(0xE6, 0x7E, 0x22)];
    private static readonly Color HardShade = new(0xE7, 0x4C, 0x3C, 0x30);

    public static void Write(string path, IReadOnlyList<BotSummary> rows, IReadOnlyList<string> bots)
    {
        FontSetup.Ensure();
        var plot = new Plot();
        // A level has a row for each bot that played it, so repeats are dropped before shading.
        var levels = rows.Select(r => r.Level).DistinctBy(l => l.Index).OrderBy(l => l.Index).ToList();
        var hardShown = false;
        foreach (var level in levels.Where(l => l.Hard))
        {
            // Half a level to each side makes neighbouring bands meet: level 12 covers 11.5 to
            // 12.5.
            var span = plot.Add.HorizontalSpan(level.Number - 0.5, level.Number + 0.5);
            span.FillStyle.Color = HardShade;
            span.LineStyle.Width = 0;
            // Only the first band is named, or the legend would repeat the entry for every hard
            // level.
            if (!hardShown) span.LegendText = "hard level";
            hardShown = true;
        }
        for (var b = 0; b < bots.Count; b++)
        {
            var mine = rows.Where(r => r.Bot == bots[b]).OrderBy(r => r.Level.Index).ToList();
            if (mine.Count == 0) continue;
            var xs = mine.Select(r => (double)r.Level.Number).ToArray();
            var ys = mine.Select(r => r.WinRate * 100).ToArray();
            // The colour follows the bot's place in BotNames.All, not in this run's list, so a bot
            // played alone keeps its colour. An unknown name gives -1, raised to 0.
            var color = BotColors[Math.Max(0, BotNames.All.ToList().IndexOf(bots[b])) % BotColors.Length];
            var bars = plot.Add.ErrorBar(xs, ys, mine.Select(r => (r.WinRate - r.Low) * 100).ToArray());
            // The interval need not be centred on the rate: 90% with bounds 74% and 97% reaches 7
            // up and 16 down.
            bars.YErrorPositive = mine.Select(r => (r.High - r.WinRate) * 100).ToArray();
            bars.YErrorNegative = mine.Select(r => (r.WinRate - r.Low) * 100).ToArray();
            bars.Color = color.WithAlpha(0.35);
            bars.LineWidth = 1;
            var line = plot.Add.Scatter(xs, ys);
            line.Color = color;
            line.LineWidth = 2.5f;
            line.MarkerSize = 7;
            line.LegendText = bots[b];
        }
        if (FontSetup.Found) plot.Font.Set(FontSetup.FontName);
        plot.Title("Win rate per level (95% intervals)");
        plot.XLabel("Level");
        plot.YLabel("Win rate (%)");
        var last = levels.Count > 0 ? levels[^1].Number : 1;
        var first = levels.Count > 0 ? levels[0].Number : 1;
        // The margins keep the outer half-level bands and the markers at 0% and 100% inside the
        // frame.
        plot.Axes.SetLimits(first - 0.7, last + 0.7, -3, 103);
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(levels.Count > 30 ? 2 : 1);
        plot.Axes.Left.TickGenerator = new ScottPlot.TickGenerators.NumericFixedInterval(10);
        plot.ShowLegend(Alignment.LowerLeft);
        plot.SavePng(path, Width, Height);
    }
}
