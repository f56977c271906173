using Quadrille.Game.Managers.LevelSystem;
using Quadrille.LevelLab.Bots;

namespace Quadrille.LevelLab.Tests;

/// <summary>The lab's table depends on its seed only: not on how many workers play, nor on which finishes first.</summary>
public class LabDeterminismTests
{
    private static LabPlan Plan(int workers, int seed = 7) => new(
        LevelContent.Shipped(), Levels: [0, 4], Bots: BotNames.All, Runs: 2, Seed: seed, Assist: true, Workers: workers,
        Limits: RunLimits.Default);

    [Fact]
    public void The_same_seed_gives_the_same_table_with_one_worker_and_with_four()
    {
        var levels = LevelInfo.Read(LevelContent.Shipped());
        var one = Lab.Run(Plan(workers: 1));
        var four = Lab.Run(Plan(workers: 4));

        Assert.Equal(Reports.Csv(BotSummary.Of(one, levels)), Reports.Csv(BotSummary.Of(four, levels)));
        // Run by run, not only in sum: the same game for the same level, bot and run.
        Assert.Equal(one.Runs.Select(Played), four.Runs.Select(Played));
        Assert.All(one.Runs, r => Assert.Equal(RunEnd.Won, r.End));
        Assert.All(one.Runs, r => Assert.Equal(0, r.Errors));

        // The seed does reach the games: another one plays other games.
        var other = Lab.Run(Plan(workers: 4, seed: 8));
        Assert.NotEqual(one.Runs.Select(Played), other.Runs.Select(Played));
    }

    [Fact]
    public void A_run_seed_depends_on_level_and_run_but_not_on_the_bot()
    {
        var seeds = Enumerable.Range(0, 45).SelectMany(level => Enumerable.Range(0, 100).Select(run => Lab.SeedFor(1, level, run))).ToList();
        Assert.Equal(seeds.Count, seeds.Distinct().Count());
        Assert.NotEqual(Lab.SeedFor(1, 3, 5), Lab.SeedFor(2, 3, 5));
    }

    private static string Played(RunResult r) => $"{r.Level} {r.Bot} {r.Run} {r.Seed} {r.End} {r.Placements} {r.Score} {r.Lines}";
}
