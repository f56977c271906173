namespace Quadrille.LevelLab;

/// <summary>
/// The verdict of --check: every level won at least once by the planner, and no run that crashed, hung (the
/// placement cap included) or logged an error. Each fault is one line naming the level and what to look at.
/// </summary>
internal static class LevelCheck
{
    public static IReadOnlyList<string> Faults(IReadOnlyList<BotSummary> rows, RunLimits limits)
    {
        var faults = new List<string>();
        foreach (var r in rows)
        {
            var where = $"level {r.Level.Number} ({r.Level.Size}, {(r.Level.TargetScore > 0 ? $"target {r.Level.TargetScore}" : $"gems {r.Level.Gems}")})";
            if (r.Crashed > 0) faults.Add($"{where}: {r.Crashed} of {r.Runs} {r.Bot} runs crashed: {r.FirstProblem}");
            if (r.Hung > 0) faults.Add($"{where}: {r.Hung} of {r.Runs} {r.Bot} runs hung (no end, or more than {limits.PlacementCap} placements): {r.FirstProblem}");
            if (r.ErrorRuns > 0) faults.Add($"{where}: {r.ErrorRuns} of {r.Runs} {r.Bot} runs logged an error: {r.FirstProblem}");
            if (r.Wins == 0 && r.Crashed + r.Hung < r.Runs)
                faults.Add($"{where}: the {r.Bot} won none of {r.Runs} runs (median score {r.MedianScore} in {r.MedianPlacements} placements): the level looks unwinnable");
        }
        return faults;
    }

    public static int Report(IReadOnlyList<BotSummary> rows, RunLimits limits, TextWriter output, TextWriter error)
    {
        var faults = Faults(rows, limits);
        if (faults.Count == 0)
        {
            var runs = rows.Sum(r => r.Runs);
            output.WriteLine($"level check passed: {rows.Select(r => r.Level.Index).Distinct().Count()} levels, {runs} runs, every level won, no run crashed, hung or logged an error.");
            return LabCommand.Ok;
        }
        foreach (var f in faults) error.WriteLine($"level check: {f}");
        error.WriteLine($"level check failed: {faults.Count} faults.");
        return LabCommand.CheckFailed;
    }
}
