/*
 * Runs the lab's command inside the test process with real flags, and checks its exit code, its
 * text and the files it writes. Lab captures both output streams as strings, which the tests
 * search and some also print when the exit code is wrong. The table test writes into a temporary
 * folder that Dispose removes, while the check tests look for fault lines in the error text. Level
 * lists are also tested directly through ReadLevels.
 */
namespace Quadrille.LevelLab.Tests;

/// <summary>The lab as a person or CI runs it: flags in, files and an exit code out.</summary>
public class CommandTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case gets a folder name of its own
    /// and parallel runs cannot collide.
    /// </summary>
    private readonly string _out = Path.Combine(Path.GetTempPath(), "quadrille-levellab-tests", Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Fixtures are read from beside the test binaries, so the build has to copy a new fixture
    /// folder there.
    /// </summary>
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Fixtures", name);

    private static (int Code, string Output, string Error) Lab(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = LabCommand.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_table_run_writes_the_csv_the_markdown_and_the_chart()
    {
        var (code, output, error) = Lab("--levels", "1,5", "--runs", "2", "--bot", "first-fit,planner", "--workers", "2", "--out", _out);

        Assert.True(code == LabCommand.Ok, output + error);
        var csv = File.ReadAllLines(Path.Combine(_out, Reports.CsvName));
        Assert.Equal(Reports.CsvHeader, csv[0]);
        // Rows go by level, then by bot in the order of the flag, even with two workers. Only the
        // first six columns are compared.
        Assert.Equal(["1,4x5,40,,0,first-fit", "1,4x5,40,,0,planner", "5,5x5,0,2_Gem01,0,first-fit", "5,5x5,0,2_Gem01,0,planner"],
            csv.Skip(1).Select(l => string.Join(',', l.Split(',').Take(6))));
        var md = File.ReadAllText(Path.Combine(_out, Reports.MarkdownName));
        Assert.Contains("| 5 | 5x5 | 2 Gem01 |  |", md);
        Assert.Contains("![Win rate per level](difficulty.png)", md);
        // The table says how to play it again.
        Assert.Contains("`dotnet run -c Release --project tools/Quadrille.LevelLab -- --runs 2 --seed 1 --levels 1,5 --bot first-fit,planner`", md);
        Assert.Equal(Reports.RunsHeader, File.ReadLines(Path.Combine(_out, Reports.RunsName)).First());
        // One header line plus 2 levels x 2 bots x 2 runs, 9 lines in all.
        Assert.Equal(1 + 2 * 2 * 2, File.ReadLines(Path.Combine(_out, Reports.RunsName)).Count());
        // A real PNG, drawn: the plotting library found its native drawing code.
        var png = File.ReadAllBytes(Path.Combine(_out, Reports.ChartName));
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, png[..4]);
        Assert.True(png.Length > 10_000, $"a chart of {png.Length} bytes");
    }

    [Fact]
    public void The_check_passes_on_levels_the_planner_wins()
    {
        var (code, output, error) = Lab("--check", "--levels", "1-2", "--runs", "2", "--workers", "2");

        Assert.True(code == LabCommand.Ok, output + error);
        // 2 levels with 2 runs each make the 4 runs, so without --bot the check counts one bot's
        // games.
        Assert.Contains("level check passed: 2 levels, 4 runs", output);
    }

    [Fact]
    public void The_check_fails_on_a_level_that_no_run_wins_and_names_it()
    {
        // Level 1 deals only untested two-cell shapes towards a target no run reaches; level 2 is the shipped first level.
        var (code, _, error) = Lab("--check", "--tables", Fixture("Unwinnable"), "--runs", "3", "--workers", "2");

        Assert.Equal(LabCommand.CheckFailed, code);
        // The colon in the prefix keeps out the closing "level check failed" line. A single match
        // therefore also shows that level 2 raised no fault.
        var faults = error.Split('\n').Where(l => l.StartsWith("level check: ", StringComparison.Ordinal)).ToList();
        var fault = Assert.Single(faults);
        Assert.StartsWith("level check: level 1 (4x5, target 999999): the planner won none of 3 runs", fault);
        Assert.Contains("level check failed: 1 faults.", error);
    }

    [Fact]
    public void The_check_fails_when_a_run_goes_past_the_placement_cap()
    {
        // Level 3 asks for 150 points, far more than three drops score.
        var (code, _, error) = Lab("--check", "--levels", "3", "--runs", "1", "--cap", "3");

        // A run stopped by the cap counts as hung and gives the same exit code as a level nobody
        // wins.
        Assert.Equal(LabCommand.CheckFailed, code);
        Assert.Contains("level check: level 3 (4x5, target 150): 1 of 1 planner runs hung (no end, or more than 3 placements): still playing after 3 placements", error);
    }

    /// <summary>
    /// The messages name the part that failed: for "2,x" only 'x' is quoted, and '0-3' fails
    /// because levels start at 1.
    /// </summary>
    [Theory]
    [InlineData("--levels", "0-3", "--levels: '0-3' is outside the levels 1 to 45.")]
    [InlineData("--levels", "2,x", "--levels: 'x' is neither a level number nor a range like 3-9.")]
    [InlineData("--bot", "smart", "--bot: there is no bot \"smart\"; the bots are first-fit, greedy, planner.")]
    [InlineData("--assist", "maybe", "--assist takes on or off, found 'maybe'.")]
    [InlineData("--runs", "0", "--runs takes a whole number of 1 or more.")]
    public void A_bad_flag_is_a_usage_error_that_says_what_is_wrong(string flag, string value, string message)
    {
        var (code, _, error) = Lab(flag, value);

        Assert.Equal(LabCommand.Usage, code);
        Assert.Contains(message, error);
    }

    /// <summary>
    /// Levels are typed from 1 but returned as indexes from 0. "3,7,10-12" gives 2, 6, 9, 10, 11.
    /// "12,3-4,4" gives 2, 3, 11: sorted, with the repeated 4 dropped.
    /// </summary>
    [Theory]
    [InlineData("1-45", 0, 44, 45)]
    [InlineData("3,7,10-12", 2, 11, 5)]
    [InlineData("12,3-4,4", 2, 11, 3)]
    public void Levels_are_read_as_numbers_and_ranges_in_table_order(string list, int first, int last, int count)
    {
        var levels = LabCommand.ReadLevels(list, 45);

        Assert.Equal(count, levels.Count);
        Assert.Equal(first, levels[0]);
        Assert.Equal(last, levels[^1]);
        Assert.Equal(levels.Order(), levels);
    }

    public void Dispose()
    {
        // Most cases never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_out)) Directory.Delete(_out, recursive: true);
    }
}
