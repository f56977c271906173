/*
 * Checks that unusable level tables end a run with the content exit code, by two routes. The first
 * boots the game headless, lets the loading screen meet a damaged table and asks DesktopHost for
 * the exit code. The second hands small tables to the level check command and reads its report.
 */
using Quadrille.Desktop.Cli;
using Quadrille.Desktop.Host;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Resources;
using Quadrille.Game;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class ContentExitTests
{
    [Theory]
    [InlineData(false, ExitCodes.Ok)]
    [InlineData(true, ExitCodes.Content)]
    public void A_game_held_on_the_loading_screen_by_a_bad_table_ends_with_the_content_code(bool badTable, int expected)
    {
        using var h = GameHarness.Boot(install: world =>
        {
            // The normal install has to run first, so that the damaged table is registered after
            // it and before the loading scene reads it.
            GameBootstrap.Install(world);
            if (!badTable) return;
            // Level 1's size with an upper-case X: the loading screen shows the place and the game goes no further.
            var info = LevelContent.ReadShipped(LevelContent.LevelInfoPath);
            world.Resources.Register(LevelContent.LevelInfoPath, info with { Text = info.Text.Replace("Level 1,4x5,", "Level 1,4X5,") });
        });
        h.LoadScene(GameBootstrap.LoadingSceneName);
        h.Seconds(3f);

        // Closing the window ends the loop; the player was never let into the game, so the run did not succeed.
        var code = DesktopHost.ExitCode(h.World, screenshotFailed: false);

        Assert.Equal(expected, code);
        // Comparing with badTable checks both directions: the error must be logged for the damaged
        // table and must be absent for the good one.
        Assert.Equal(badTable, h.Log.Contains("The game never got past the loading screen: MissionMode2.csv line 2, column 2 (B)", LogLevel.Error));
    }

    [Fact]
    public void A_check_of_a_goal_too_large_to_sum_names_its_cell_and_gives_the_content_code()
    {
        // The header has 23 columns: Level, fifteen gems and seven more. The row has to match it:
        // three cells, thirteen of 0-0, then seven.
        var header = string.Join(",", new[] { "Level" }.Concat(Enumerable.Range(1, 15).Select(g => $"Gem{g:00}"))
            .Concat(["AlgoTest", "Random0", "Random1", "Random2", "Random3", "LShapeL", "LShapeL"]));
        // 2147483647 is the largest int, so adding even 1 to it overflows.
        var row = string.Join(",", new[] { "Level 1", "2147483647-1", "1-1" }.Concat(Enumerable.Repeat("0-0", 13))
            .Concat(["5", "10", "0", "0", "0", "1", "1"]));
        var tables = new LevelTables(new TextAsset("MissionMode.csv", header + "\n" + row),
            new TextAsset("MissionMode2.csv", "Level,Size,TargetScore,Shapes,Gems\nLevel 1,6x6,0,,"),
            new TextAsset("Infinite.csv", "Deals,LShapeL\n5,1"), new TextAsset("HardLevel.csv", "Levels,Hard\nL,0"));
        var error = new StringWriter();

        var code = CheckLevelsCommand.Run(new StringWriter(), error, () => LevelTableCheck.Find(tables));

        Assert.Equal(ExitCodes.Content, code);
        Assert.Contains("warning: MissionMode.csv line 2, column 2 (B): level 1 has the Gem01 goal 2147483647-1", error.ToString());
    }
}
