using System.Diagnostics;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.LevelLab;

/// <summary>What to play: which levels (indexes from 0), which bots, how many runs each, and how.</summary>
internal sealed record LabPlan(
    LevelTables Tables, IReadOnlyList<int> Levels, IReadOnlyList<string> Bots, int Runs, int Seed, bool Assist,
    int Workers, RunLimits Limits);

internal static class LabPlanText
{
    /// <summary>The command that plays the plan again (the worker count aside, which changes nothing in the table).</summary>
    public static string Command(this LabPlan plan, int levelCount)
    {
        var words = new List<string> { "dotnet run -c Release --project tools/Quadrille.LevelLab --", "--runs", plan.Runs.ToString(System.Globalization.CultureInfo.InvariantCulture), "--seed", plan.Seed.ToString(System.Globalization.CultureInfo.InvariantCulture) };
        if (plan.Levels.Count != levelCount || plan.Levels.Where((l, i) => l != i).Any())
            words.AddRange(["--levels", string.Join(",", plan.Levels.Select(l => l + 1))]);
        if (plan.Bots.Count != Bots.BotNames.All.Count) words.AddRange(["--bot", string.Join(",", plan.Bots)]);
        if (!plan.Assist) words.AddRange(["--assist", "off"]);
        if (plan.Limits.PaceSeconds != RunLimits.DefaultPaceSeconds)
            words.AddRange(["--pace", plan.Limits.PaceSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        if (plan.Limits.PlacementCap != RunLimits.DefaultPlacementCap)
            words.AddRange(["--cap", plan.Limits.PlacementCap.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        return string.Join(' ', words);
    }
}

/// <summary>Every run of a plan, in plan order (level, then bot, then run), and the wall time it took.</summary>
internal sealed record LabResult(LabPlan Plan, IReadOnlyList<RunResult> Runs, TimeSpan Wall);

/// <summary>
/// Plays a plan on worker threads, one game world at a time per worker, each run in a data folder of its own.
/// A run's seed comes from the plan's seed, the level and the run number only, and its result lands in its own
/// place in the plan's order, so the table is the same whatever the number of workers.
/// </summary>
internal static class Lab
{
    /// <summary>How often the progress line is written.</summary>
    public static readonly TimeSpan ProgressEvery = TimeSpan.FromSeconds(1);

    public static LabResult Run(LabPlan plan, IProgressSink? progress = null)
    {
        var jobs = (from level in plan.Levels
                    from bot in plan.Bots
                    from run in Enumerable.Range(0, plan.Runs)
                    select (Level: level, Bot: bot, Run: run)).ToArray();
        var results = new RunResult?[jobs.Length];
        var perLevel = jobs.Length / Math.Max(1, plan.Levels.Count);
        var levelLeft = plan.Levels.Distinct().ToDictionary(l => l, _ => perLevel);
        var levelsDone = 0;
        var runsDone = 0;
        var next = -1;
        var root = Path.Combine(DataRoot(), $"quadrille-levellab-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var clock = Stopwatch.StartNew();

        void Work(int worker)
        {
            var folder = Path.Combine(root, $"worker-{worker}");
            int i;
            while ((i = Interlocked.Increment(ref next)) < jobs.Length)
            {
                var (level, bot, run) = jobs[i];
                var data = Path.Combine(folder, $"run-{i}");
                results[i] = RunPlayer.Play(plan.Tables, level, bot, run, SeedFor(plan.Seed, level, run), data, plan.Assist, plan.Limits);
                TryDelete(data);
                Interlocked.Increment(ref runsDone);
                lock (levelLeft)
                    if (--levelLeft[level] == 0) levelsDone++;
            }
        }

        var workers = Math.Max(1, Math.Min(plan.Workers, jobs.Length));
        var threads = Enumerable.Range(0, workers).Select(w => new Thread(() => Work(w))
        {
            Name = $"LevelLab worker {w}",
            IsBackground = true,
        }).ToArray();
        foreach (var t in threads) t.Start();
        try
        {
            foreach (var t in threads)
                while (!t.Join(ProgressEvery))
                    progress?.Report(new LabProgress(Volatile.Read(ref levelsDone), plan.Levels.Count, Volatile.Read(ref runsDone), jobs.Length, clock.Elapsed, workers));
            progress?.Report(new LabProgress(levelsDone, plan.Levels.Count, runsDone, jobs.Length, clock.Elapsed, workers));
            progress?.Done();
        }
        finally
        {
            TryDelete(root);
        }
        return new LabResult(plan, results.Select(r => r!).ToArray(), clock.Elapsed);
    }

    /// <summary>The seed of one run: the same level and run number get the same game whatever the bot.</summary>
    public static int SeedFor(int seed, int level, int run)
    {
        // SplitMix64's finaliser: neighbouring runs get unrelated seeds.
        var z = unchecked(((ulong)(uint)seed << 32) ^ ((ulong)(uint)level << 20) ^ (uint)run) + 0x9E3779B97F4A7C15UL;
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return unchecked((int)(z ^ (z >> 31)));
    }

    // Saves are written on every score change; memory-backed storage keeps that off the disk where there is one.
    private static string DataRoot()
        => Directory.Exists("/dev/shm") && OperatingSystem.IsLinux() ? "/dev/shm" : Path.GetTempPath();

    private static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
            // A save still being replaced; the folder is in temporary storage.
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}

internal readonly record struct LabProgress(int LevelsDone, int Levels, int RunsDone, int Runs, TimeSpan Elapsed, int Workers)
{
    public double RunsPerSecond => Elapsed.TotalSeconds > 0 ? RunsDone / Elapsed.TotalSeconds : 0;

    public TimeSpan? Left => RunsDone == 0 ? null : TimeSpan.FromSeconds((Runs - RunsDone) / RunsPerSecond);
}

internal interface IProgressSink
{
    void Report(LabProgress progress);
    void Done();
}

/// <summary>One line of progress, rewritten in place on a terminal and written every few seconds elsewhere.</summary>
internal sealed class ConsoleProgress(TextWriter output, bool interactive) : IProgressSink
{
    public static readonly TimeSpan LogEvery = TimeSpan.FromSeconds(10);

    private TimeSpan? _lastLogged;
    private int _lastRuns = -1;
    private int _width;

    public void Report(LabProgress p)
    {
        var left = p.Left is { } l ? Clock(l) : "?";
        var line = $"levels {p.LevelsDone}/{p.Levels} · runs {p.RunsDone}/{p.Runs} · {p.RunsPerSecond:0.0} runs/s on {p.Workers} workers · {Clock(p.Elapsed)} gone, ~{left} left";
        if (interactive)
        {
            output.Write("\r" + line.PadRight(_width));
            _width = line.Length;
        }
        else
        {
            var finished = p.RunsDone == p.Runs;
            var due = _lastLogged is not { } last || p.Elapsed - last >= LogEvery;
            if ((!due && !finished) || p.RunsDone == _lastRuns) return;
            output.WriteLine(line);
            _lastLogged = p.Elapsed;
            _lastRuns = p.RunsDone;
        }
        output.Flush();
    }

    public void Done()
    {
        if (interactive) output.WriteLine();
    }

    private static string Clock(TimeSpan t) => t.TotalHours >= 1 ? t.ToString(@"h\:mm\:ss") : t.ToString(@"m\:ss");
}
