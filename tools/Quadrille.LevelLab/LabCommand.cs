/*
 * Turns the command line into a LabPlan and hands it to the benchmark, the check or the full table
 * with its reports. Run registers the options and deals with flags that do not parse; Execute then
 * reads the values through the same static Option objects. The level tables are loaded and checked
 * first, because level numbers are judged against the level count they give. A value that parses
 * but is not acceptable raises UsageException in Execute or a helper, and the action set in Run
 * turns it into a message and an exit code.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Quadrille.Engine.Resources;
using Quadrille.Game.Content;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.LevelLab.Bots;

namespace Quadrille.LevelLab;

/// <summary>The lab's flags and its three ways to run: the table, the check for CI, and the benchmark.</summary>
internal static class LabCommand
{
    /// <summary>
    /// Exit codes, which a calling script can tell apart. A table run returns Ok even when some of
    /// its runs crashed or hung; CheckFailed comes only from the level check.
    /// </summary>
    public const int Ok = 0;
    public const int CheckFailed = 1;
    public const int Usage = 2;
    public const int BadTables = 4;

    public const int DefaultRuns = 30;
    public const int DefaultCheckRuns = 8;
    public const int DefaultSeed = 1;
    public const string DefaultOut = "out/levellab";

    /// <summary>
    /// Nullable, so that a flag left out can be told from one given: the default depends on the
    /// mode and is chosen in Execute.
    /// </summary>
    private static readonly Option<int?> Runs = new("--runs") { Description = $"Runs per level and bot (default {DefaultRuns}; {DefaultCheckRuns} with --check).", HelpName = "N" };
    private static readonly Option<string?> Levels = new("--levels") { Description = "Levels to play, by number: 1-45, 3,7,10-12 (default all).", HelpName = "LIST" };
    /// <summary>
    /// Names may follow one flag separated by spaces, or the flag may be repeated; commas inside a
    /// value are split later, in ReadBots.
    /// </summary>
    private static readonly Option<string[]> Bot = new("--bot") { Description = $"Bot to play with: {string.Join(", ", BotNames.All)} (repeat or separate with commas; default all three).", HelpName = "NAME", AllowMultipleArgumentsPerToken = true };
    private static readonly Option<string?> Assist = new("--assist") { Description = "The line-completion assist: on (as shipped, the default) or off.", HelpName = "on|off" };
    private static readonly Option<int?> Seed = new("--seed") { Description = $"Seed of the whole lab; each run's game seed comes from it (default {DefaultSeed}).", HelpName = "N" };
    private static readonly Option<string?> Out = new("--out") { Description = $"Folder for levels.csv, runs.csv, levels.md and difficulty.png (default {DefaultOut}).", HelpName = "DIR" };
    private static readonly Option<int?> Workers = new("--workers") { Description = "Games played at once (default: the machine's cores less two).", HelpName = "N" };
    private static readonly Option<int?> Cap = new("--cap") { Description = $"Placements after which a run counts as hung (default {RunLimits.DefaultPlacementCap}).", HelpName = "N" };
    private static readonly Option<double?> Pace = new("--pace") { Description = $"Game seconds a bot waits before each drop, as a person looks (default {RunLimits.DefaultPaceSeconds}).", HelpName = "SECONDS" };
    private static readonly Option<string?> Tables = new("--tables") { Description = "Play the level tables in DIR (MissionMode.csv, MissionMode2.csv, Infinite.csv, HardLevel.csv; any missing one is the shipped one) instead of those built into the game.", HelpName = "DIR" };
    private static readonly Option<bool> Check = new("--check") { Description = "For CI: a few planner runs a level; fails when a level is never won, or a run crashes, hangs or logs an error." };
    private static readonly Option<bool> Bench = new("--bench") { Description = "Measure placements per second per core for first-fit and the planner, on one worker, and where the time goes." };

    public static int Run(string[] args, TextWriter output, TextWriter error)
    {
        var root = new RootCommand("Quadrille level lab: plays every mission level with bots through the real game and reports how hard each is.");
        foreach (var o in new Option[] { Runs, Levels, Bot, Assist, Seed, Out, Workers, Cap, Pace, Tables, Check, Bench }) root.Options.Add(o);
        root.SetAction(parse =>
        {
            try
            {
                return Execute(parse, output, error);
            }
            catch (UsageException e)
            {
                error.WriteLine(e.Message);
                return Usage;
            }
        });
        var parsed = root.Parse(args);
        // Handled before Invoke so that a bad flag returns this class's own Usage code, with every
        // parse error listed.
        if (parsed.Errors.Count > 0)
        {
            foreach (var e in parsed.Errors) error.WriteLine(e.Message);
            error.WriteLine("Run with --help to see the flags.");
            return Usage;
        }
        return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error });
    }

    /// <summary>
    /// Private, so only code in this class can catch it by type; a caller of the public ReadLevels
    /// elsewhere sees it as a plain Exception.
    /// </summary>
    private sealed class UsageException(string message) : Exception(message);

    private static int Execute(ParseResult parse, TextWriter output, TextWriter error)
    {
        LevelTables tables;
        try
        {
            // A missing folder raises UsageException, which passes the catch below and ends as
            // Usage; a file that fails to read ends as BadTables.
            tables = ReadTables(parse.GetValue(Tables));
        }
        catch (IOException e)
        {
            error.WriteLine($"The level tables cannot be read: {e.Message}");
            return BadTables;
        }
        // Runs before LevelInfo.Read, so tables with errors are not read any further. All findings
        // are printed before the return; warnings alone do not stop the run.
        var findings = LevelTableCheck.Find(tables, ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName));
        foreach (var e in findings.Errors) error.WriteLine($"error: {e}");
        foreach (var w in findings.Warnings) error.WriteLine($"warning: {w}");
        if (findings.Errors.Count > 0) return BadTables;
        var levels = LevelInfo.Read(tables);

        var check = parse.GetValue(Check);
        var bench = parse.GetValue(Bench);
        if (check && bench) throw new UsageException("--check and --bench are two different runs; give one.");
        // The mode only picks the default: a --bot given on the command line wins in a check or a
        // benchmark too. The same holds for --runs below.
        var bots = ReadBots(parse.GetValue(Bot), check ? [BotNames.Planner] : bench ? [BotNames.FirstFit, BotNames.Planner] : BotNames.All);
        var runs = Positive(parse.GetValue(Runs), "--runs") ?? (check ? DefaultCheckRuns : bench ? Benchmark.DefaultRuns : DefaultRuns);
        var levelList = parse.GetValue(Levels);
        // Default benchmark levels beyond the end of the tables are dropped; if none remain, level
        // 1 is played.
        if (bench && levelList is null)
            levelList = string.Join(",", Benchmark.DefaultLevelNumbers.Where(n => n <= levels.Count).DefaultIfEmpty(1));
        var chosen = ReadLevels(levelList, levels.Count);
        // The match is exact, so "On" or an empty value is refused.
        var assist = parse.GetValue(Assist) switch
        {
            null or "on" => true,
            "off" => false,
            var other => throw new UsageException($"--assist takes on or off, found '{other}'."),
        };
        var pace = parse.GetValue(Pace) ?? RunLimits.DefaultPaceSeconds;
        // NaN needs its own test because its comparisons are all false, which would let it through
        // the range pattern.
        if (pace is < 0 or > 60 || double.IsNaN(pace)) throw new UsageException("--pace takes game seconds from 0 to 60.");
        var limits = RunLimits.Default with
        {
            PlacementCap = Positive(parse.GetValue(Cap), "--cap") ?? RunLimits.DefaultPlacementCap,
            PaceSeconds = (float)pace,
        };
        // Eight cores give 6 workers; one or two cores still give 1.
        var workers = Positive(parse.GetValue(Workers), "--workers") ?? Math.Max(1, Environment.ProcessorCount - 2);
        var plan = new LabPlan(tables, chosen, bots, runs, parse.GetValue(Seed) ?? DefaultSeed, assist, workers, limits);

        if (bench) return Benchmark.Run(plan, output);
        var what = check ? "Checking" : "Playing";
        // Lab.Run starts no more workers than there are runs, so the count printed is capped the
        // same way: 2 levels, 1 bot and 3 runs on 14 workers shows 6.
        output.WriteLine($"{what} {chosen.Count} levels × {bots.Count} bots × {runs} runs = {chosen.Count * bots.Count * runs} runs on {Math.Min(workers, chosen.Count * bots.Count * runs)} workers.");
        // Rewriting the line in place only suits a live console. Redirected output, or a writer
        // other than Console.Out, gets whole lines instead.
        var result = Lab.Run(plan, new ConsoleProgress(output, !Console.IsOutputRedirected && ReferenceEquals(output, Console.Out)));
        var rows = BotSummary.Of(result, levels);
        // A check ends here with its own exit code and writes no report files, so --out has no
        // effect on it.
        if (check) return LevelCheck.Report(rows, limits, output, error);

        // A relative folder is taken from the current directory; the full path is what the closing
        // message shows.
        var folder = Path.GetFullPath(parse.GetValue(Out) ?? DefaultOut);
        Reports.Write(folder, result, rows, levels.Count);
        output.WriteLine(Overview(rows, bots));
        output.WriteLine($"Wrote {Path.Combine(folder, Reports.CsvName)}, {Reports.RunsName}, {Reports.MarkdownName} and {Reports.ChartName} ({result.Wall.TotalSeconds:0.0} s).");
        // Broken runs are only pointed out here and leave the exit code at Ok; --check is the mode
        // that fails on them.
        var broken = rows.Sum(r => r.Crashed + r.Hung);
        if (broken > 0) error.WriteLine($"{broken} runs crashed or hung; see the Problems section of {Reports.MarkdownName}.");
        return Ok;
    }

    /// <summary>A short table on the console: the win rates per level, one column per bot.</summary>
    private static string Overview(IReadOnlyList<BotSummary> rows, IReadOnlyList<string> bots)
    {
        var text = new System.Text.StringBuilder();
        text.Append("level size  goal                 ").Append(string.Concat(bots.Select(b => b.PadLeft(11)))).Append('\n');
        // Groups come out in the order their level first appears in the rows, so the table keeps
        // the order of BotSummary.Of.
        foreach (var level in rows.GroupBy(r => r.Level.Index))
        {
            var info = level.First().Level;
            // Cut to 19 characters plus the ellipsis, which fills the 20-wide column exactly; a
            // longer goal would push the rates out from under their headings.
            var goal = info.Goal.Length > 20 ? info.Goal[..19] + "…" : info.Goal;
            text.Append($"{info.Number,5}{(info.Hard ? "*" : " ")}{info.Size,-5} {goal,-20}");
            // A bot without a row for the level leaves 11 blanks, so the columns after it stay in
            // line with the header, which pads names to the same width.
            foreach (var b in bots)
                text.Append((level.FirstOrDefault(r => r.Bot == b) is { } r ? Reports.Percent(r.WinRate) : "").PadLeft(11));
            text.Append('\n');
        }
        return text.Append("(* hard level)").ToString();
    }

    /// <summary>
    /// Builds the tables to play, with the shipped set as the base. Each table is replaced on its
    /// own, so a folder holding one file changes that table and leaves the other three as shipped.
    /// </summary>
    private static LevelTables ReadTables(string? folder)
    {
        var shipped = LevelContent.Shipped();
        if (folder is null) return shipped;
        if (!Directory.Exists(folder)) throw new UsageException($"--tables: there is no folder {folder}.");
        TextAsset Pick(TextAsset asset)
        {
            var file = Path.Combine(folder, asset.Name);
            // The replacement keeps the asset's name, so only the text differs for whatever reads
            // it.
            return File.Exists(file) ? new TextAsset(asset.Name, File.ReadAllText(file)) : asset;
        }
        return new LevelTables(Pick(shipped.MissionMode), Pick(shipped.LevelInfo), Pick(shipped.Infinite), Pick(shipped.HardLevel));
    }

    /// <summary>
    /// Without --bot the mode's fallback is returned as it is. Otherwise the names are split,
    /// stripped of repeats and checked against BotNames.All, where one unknown name refuses the
    /// whole list.
    /// </summary>
    private static IReadOnlyList<string> ReadBots(string[]? given, IReadOnlyList<string> fallback)
    {
        if (given is null || given.Length == 0) return fallback;
        var names = given.SelectMany(g => g.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)).Distinct().ToList();
        foreach (var n in names)
            if (!BotNames.All.Contains(n)) throw new UsageException($"--bot: there is no bot \"{n}\"; the bots are {string.Join(", ", BotNames.All)}.");
        // The table's columns go from the weakest bot to the strongest whatever the order given.
        return BotNames.All.Where(names.Contains).ToList();
    }

    /// <summary>Level numbers (from 1) to indexes (from 0), in table order without repeats.</summary>
    public static IReadOnlyList<int> ReadLevels(string? list, int count)
    {
        if (string.IsNullOrWhiteSpace(list)) return Enumerable.Range(0, count).ToList();
        // Sorts and drops repeats as it fills: "7,3-5,4" becomes the indexes 2, 3, 4, 6.
        var chosen = new SortedSet<int>();
        foreach (var part in list.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            // A single number gives one piece, which then serves as both ends. "-3" gives an empty
            // first piece and "1-2-3" three pieces, and both are refused.
            var ends = part.Split('-', StringSplitOptions.TrimEntries);
            // NumberStyles.None admits digits only. A number too large for an int also fails here,
            // so the int.Parse calls below cannot throw.
            if (ends.Length is < 1 or > 2 || !ends.All(e => int.TryParse(e, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
                throw new UsageException($"--levels: '{part}' is neither a level number nor a range like 3-9.");
            var from = int.Parse(ends[0], CultureInfo.InvariantCulture);
            var to = int.Parse(ends[^1], CultureInfo.InvariantCulture);
            // A range that is partly outside is refused, not trimmed: with 45 levels, "44-46" is
            // an error, and so is a reversed "9-3".
            if (from < 1 || to > count || from > to)
                throw new UsageException($"--levels: '{part}' is outside the levels 1 to {count}.");
            for (var n = from; n <= to; n++) chosen.Add(n - 1);
        }
        return chosen.ToList();
    }

    /// <summary>
    /// Null passes through, so the caller's ?? can supply the default; zero or a negative number is
    /// a usage error that names the flag.
    /// </summary>
    private static int? Positive(int? value, string flag)
        => value is null or > 0 ? value : throw new UsageException($"{flag} takes a whole number of 1 or more.");
}
