using System.Diagnostics;

namespace Quadrille.LevelLab;

/// <summary>
/// Placements per second on one core, per bot, and where a run's time goes: booting the world and the level,
/// stepping the game's frames (engine and game code, which waits 0.9 s of game time after every drop and slides
/// the next offer in), and the bot's own thinking. Played on one worker so the figure is per core.
/// </summary>
internal static class Benchmark
{
    public const int DefaultRuns = 4;

    /// <summary>Levels from small boards to the largest, score and gem levels.</summary>
    public static readonly int[] DefaultLevelNumbers = [1, 8, 15, 23, 32, 45];

    public static int Run(LabPlan plan, TextWriter output)
    {
        var single = plan with { Workers = 1 };
        output.WriteLine($"Benchmark: levels {string.Join(",", plan.Levels.Select(l => l + 1))}, {plan.Runs} runs each, one worker.");
        // Compiles what every run uses, so the first bot measured does not pay for it.
        Lab.Run(single with { Levels = [plan.Levels[0]], Bots = [plan.Bots[0]], Runs = 1 });
        output.WriteLine("bot         runs  placements  wall s  placements/s  frames/placement  µs/frame  boot %  frames %  bot %");
        foreach (var bot in plan.Bots)
        {
            var clock = Stopwatch.StartNew();
            var result = Lab.Run(single with { Bots = [bot] });
            var wall = clock.Elapsed.TotalSeconds;
            var runs = result.Runs;
            var placements = runs.Sum(r => r.Placements);
            var frames = runs.Sum(r => r.Frames);
            var boot = runs.Sum(r => r.BootSeconds);
            var think = runs.Sum(r => r.ThinkSeconds);
            var play = runs.Sum(r => r.PlaySeconds) - think;
            var total = boot + play + think;
            output.WriteLine($"{bot,-10} {runs.Count,5} {placements,11} {wall,7:0.0} {placements / wall,13:0.0} {frames / (double)Math.Max(1, placements),17:0.0} {play * 1e6 / Math.Max(1, frames),9:0} {100 * boot / total,7:0} {100 * play / total,9:0} {100 * think / total,6:0}");
        }
        return LabCommand.Ok;
    }
}
