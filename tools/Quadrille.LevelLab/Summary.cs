using System.Globalization;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.LevelLab;

/// <summary>A level as the tables give it, for the report.</summary>
internal sealed record LevelInfo(int Index, int Width, int Height, int TargetScore, string Gems, bool Hard)
{
    public int Number => Index + 1;
    public string Size => $"{Width}x{Height}";

    /// <summary>The target score, or the gems to collect in a gem level.</summary>
    public string Goal => TargetScore > 0 ? TargetScore.ToString(CultureInfo.InvariantCulture) : Gems;

    public static IReadOnlyList<LevelInfo> Read(LevelTables tables)
    {
        var container = new LevelDataContainer();
        var reader = tables.ReaderFor(container);
        reader.ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text);
        reader.ParseHardLevelCSVData(tables.HardLevel.Text);
        return container.DataList.Select((l, i) => new LevelInfo(i, l.Width, l.Height, l.TargetScore,
            string.Join(" + ", l.CollectItemTargetDatas.Where(g => g.targetCollectAmount > 0)
                .Select(g => $"{g.targetCollectAmount} {g.CollectItemType}")),
            i < container.HardLevelContainer.Count && container.HardLevelContainer[i] == 1)).ToArray();
    }
}

/// <summary>One bot on one level over all its runs.</summary>
internal sealed record BotSummary(
    LevelInfo Level, string Bot, int Runs, int Wins, double Low, double High, int MedianPlacements, int P90Placements,
    int MedianScore, double MeanLines, int Crashed, int Hung, int ErrorRuns, string? FirstProblem)
{
    public double WinRate => Runs == 0 ? 0 : Wins / (double)Runs;

    /// <summary>Rows in plan order: level, then bot.</summary>
    public static IReadOnlyList<BotSummary> Of(LabResult result, IReadOnlyList<LevelInfo> levels)
        => result.Runs.GroupBy(r => (r.Level, r.Bot)).Select(g =>
        {
            var runs = g.ToList();
            var wins = runs.Count(r => r.End == RunEnd.Won);
            var (low, high) = Wilson(wins, runs.Count);
            var placements = runs.Select(r => r.Placements).Order().ToArray();
            var scores = runs.Select(r => r.Score).Order().ToArray();
            return new BotSummary(levels[g.Key.Level], g.Key.Bot, runs.Count, wins, low, high,
                Percentile(placements, 0.5), Percentile(placements, 0.9), Percentile(scores, 0.5),
                runs.Average(r => r.Lines), runs.Count(r => r.End == RunEnd.Crashed), runs.Count(r => r.End == RunEnd.Hung),
                runs.Count(r => r.Errors > 0), runs.FirstOrDefault(r => r.Problem is not null)?.Problem);
        }).ToArray();

    /// <summary>The Wilson score interval at 95%: sound at 0 and 100% and for few runs, unlike the normal one.</summary>
    public static (double Low, double High) Wilson(int wins, int runs)
    {
        if (runs == 0) return (0, 1);
        const double z = 1.959963984540054;
        double n = runs, p = wins / n;
        var centre = (p + z * z / (2 * n)) / (1 + z * z / n);
        var half = z * Math.Sqrt(p * (1 - p) / n + z * z / (4 * n * n)) / (1 + z * z / n);
        return (Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>The nearest-rank percentile of sorted values: a value some run really had.</summary>
    public static int Percentile(int[] sorted, double q)
    {
        if (sorted.Length == 0) return 0;
        var rank = (int)Math.Ceiling(q * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }
}
