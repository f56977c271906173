/*
 * Turns the results of a lab session into text: a CSV of the summary rows, a CSV of the single
 * runs and a Markdown report. Write is the step that touches the disk; it asks Csv, Runs and
 * Markdown for their strings and hands the same rows to Chart for the picture. Csv works from the
 * BotSummary rows, Runs from the raw results, and Markdown from both. The builders keep no state
 * between calls.
 */
using System.Globalization;
using System.Text;

namespace Quadrille.LevelLab;

/// <summary>The table as comma-separated text and as Markdown.</summary>
internal static class Reports
{
    public const string CsvName = "levels.csv";
    public const string MarkdownName = "levels.md";
    public const string ChartName = "difficulty.png";
    public const string RunsName = "runs.csv";

    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    /// <summary>
    /// The names must stay in step with the values joined in Csv, since nothing else ties a column
    /// to its value.
    /// </summary>
    public static readonly string CsvHeader =
        "level,size,target,gems,hard,bot,runs,wins,win_rate,win_low95,win_high95,placements_median,placements_p90,score_median,lines_mean,crashed,hung,error_runs";

    /// <summary>One row per level and bot, in plan order; nothing in it depends on the machine or the clock.</summary>
    public static string Csv(IReadOnlyList<BotSummary> rows)
    {
        var text = new StringBuilder(CsvHeader).Append('\n');
        // Fractions go through F because Join would format them in the current culture, where a
        // decimal comma would split a column. Spaces in the gem list become underscores, so "5 A +
        // 3 B" is written "5_A_+_3_B".
        foreach (var r in rows)
            text.Append(string.Join(',',
                r.Level.Number, r.Level.Size, r.Level.TargetScore > 0 ? r.Level.TargetScore : 0, r.Level.Gems.Replace(' ', '_'),
                r.Level.Hard ? 1 : 0, r.Bot, r.Runs, r.Wins, F(r.WinRate, "0.000"), F(r.Low, "0.000"), F(r.High, "0.000"),
                r.MedianPlacements, r.P90Placements, r.MedianScore, F(r.MeanLines, "0.00"), r.Crashed, r.Hung, r.ErrorRuns)).Append('\n');
        return text.ToString();
    }

    public static readonly string RunsHeader = "level,bot,run,seed,end,placements,score,lines,error_lines,problem";

    /// <summary>Every run on its own line, for whoever wants more than the medians (how far runs get, say).</summary>
    public static string Runs(LabResult result)
    {
        var text = new StringBuilder(RunsHeader).Append('\n');
        // The run holds a zero-based level index, so adding 1 gives the same number as
        // LevelInfo.Number in the other tables.
        foreach (var r in result.Runs)
            text.Append(string.Join(',', r.Level + 1, r.Bot, r.Run, r.Seed, r.End.ToString().ToLowerInvariant(), r.Placements, r.Score,
                r.Lines, r.Errors, Quote(r.Problem))).Append('\n');
        return text.ToString();
    }

    /// <summary>
    /// A null problem gives an empty field. Otherwise inner quotes are doubled and line feeds
    /// become spaces, so commas in an exception message stay inside one field.
    /// </summary>
    private static string Quote(string? text)
        => text is null ? "" : "\"" + text.Replace("\"", "\"\"").Replace('\n', ' ') + "\"";

    public static string Markdown(LabResult result, IReadOnlyList<BotSummary> rows, string chartFile, int levelCount)
    {
        var plan = result.Plan;
        var bots = plan.Bots;
        var md = new StringBuilder();
        md.Append("# How hard each level is\n\n");
        md.Append(Invariant, $"Each level played {plan.Runs} times by each bot through the real game, headless: seed {plan.Seed}, assist {(plan.Assist ? "on" : "off")}, ");
        // The game's own 0.9 s after a drop is added to the bot's pause, so the default pace of 1
        // prints 1.9.
        md.Append(Invariant, $"a drop every {plan.Limits.PaceSeconds + 0.9f:0.#} s or so, no revives; {result.Runs.Count} runs in {Wall(result.Wall)} on {plan.Workers} workers. ");
        md.Append($"Made by `{plan.Command(levelCount)}`; the README says what the bots do.\n\n");
        md.Append($"![Win rate per level]({chartFile})\n\n");

        md.Append("## Win rate per level\n\n");
        md.Append("Win rate with its 95% interval; **bold** levels are flagged hard.\n\n");
        md.Append("| Level | Board | Target or gems | Hard |");
        foreach (var b in bots) md.Append($" {b} |");
        // Four fixed columns and one per bot, matching the header above; a different count would
        // break the table.
        md.Append("\n|---:|:---:|---|:---:|");
        foreach (var _ in bots) md.Append("---:|");
        md.Append('\n');
        // GroupBy keeps the order in which levels first appear, so the table follows the order of
        // the rows.
        foreach (var level in rows.GroupBy(r => r.Level.Index))
        {
            var info = level.First().Level;
            var name = info.Hard ? $"**{info.Number}**" : info.Number.ToString(Invariant);
            md.Append($"| {name} | {info.Size} | {info.Goal} | {(info.Hard ? "hard" : "")} |");
            foreach (var b in bots)
            {
                // A bot without a row for this level gets an empty cell, which keeps later bots
                // under their own headings.
                var r = level.FirstOrDefault(x => x.Bot == b);
                md.Append(r is null ? " |" : $" {Percent(r.WinRate)} ({Percent(r.Low)}–{Percent(r.High)}) |");
            }
            md.Append('\n');
        }

        foreach (var b in bots)
        {
            md.Append($"\n## {b}\n\n");
            md.Append("| Level | Win rate (95%) | Placements median | p90 | Score median | Lines a run | Crashed | Hung | Runs with errors |\n");
            md.Append("|---:|---:|---:|---:|---:|---:|---:|---:|---:|\n");
            foreach (var r in rows.Where(x => x.Bot == b))
                md.Append(Invariant, $"| {r.Level.Number} | {Percent(r.WinRate)} ({Percent(r.Low)}–{Percent(r.High)}) | {r.MedianPlacements} | {r.P90Placements} | {r.MedianScore} | {r.MeanLines:0.0} | {r.Crashed} | {r.Hung} | {r.ErrorRuns} |\n");
        }

        // Each row carries just the first problem among its runs, and a won run counts too if it
        // logged errors.
        var problems = rows.Where(r => r.FirstProblem is not null).ToList();
        if (problems.Count > 0)
        {
            md.Append("\n## Problems\n\n");
            foreach (var r in problems) md.Append($"- level {r.Level.Number}, {r.Bot}: {r.FirstProblem}\n");
        }
        return md.ToString();
    }

    public static void Write(string folder, LabResult result, IReadOnlyList<BotSummary> rows, int levelCount)
    {
        // Does nothing when the folder exists; the text files in it are then overwritten. The
        // chart must land in this same folder, because the Markdown links to it by bare file name.
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, CsvName), Csv(rows));
        File.WriteAllText(Path.Combine(folder, RunsName), Runs(result));
        File.WriteAllText(Path.Combine(folder, MarkdownName), Markdown(result, rows, ChartName, levelCount));
        Chart.Write(Path.Combine(folder, ChartName), rows, result.Plan.Bots);
    }

    /// <summary>
    /// Rounds to whole percents, so 0.996 shows as 100% although some runs were not won.
    /// </summary>
    public static string Percent(double share) => (share * 100).ToString("0", Invariant) + "%";

    private static string F(double value, string format) => value.ToString(format, Invariant);

    /// <summary>
    /// Whole minutes include the hours, while Seconds is just the remainder: 3665 s gives "61 min 5
    /// s".
    /// </summary>
    private static string Wall(TimeSpan t) => t.TotalMinutes >= 1 ? $"{(int)t.TotalMinutes} min {t.Seconds} s" : $"{t.TotalSeconds:0.0} s";
}
