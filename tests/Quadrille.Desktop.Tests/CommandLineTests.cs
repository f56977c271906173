/*
 * Checks the program's start-up decisions without opening a window: reading flags, reporting level
 * table problems, choosing the data folder and detecting a display. The code under test takes its
 * surroundings as arguments (writers for its output, a callback in place of the host, a lookup in
 * place of the real environment), so each test supplies these and inspects what comes back. The
 * flag tests go through one helper that captures the options the host would have been started
 * with. The other classes call their subject directly with made-up problems or variables.
 */
using Quadrille.Desktop.Host;
using Quadrille.Desktop.Cli;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class CommandLineTests
{
    /// <summary>
    /// Runs the real command line with a callback that keeps the options instead of starting the
    /// host. Options stays null when the callback is not reached, which is how a test tells a
    /// refused command line from an accepted one.
    /// </summary>
    private static (int Code, HostOptions? Options, string Error) Parse(params string[] args)
    {
        HostOptions? seen = null;
        var error = new StringWriter();
        // Standard output goes to a writer nobody reads; only the error text is handed back for
        // the tests to search.
        var code = CommandLine.Run(args, new StringWriter(), error, o =>
        {
            seen = o;
            // Stands for a host that ended normally, so an accepted command line is expected to
            // give exit code 0.
            return 0;
        });
        return (code, seen, error.ToString());
    }

    [Fact]
    public void Flags_reach_the_host_options()
    {
        // The flags depend on each other: --every needs --screenshots and the reverse, so dropping
        // one of the pair would turn this into a refusal.
        var (code, o, _) = Parse("--frames", "30", "--fixed-step", "--screenshot", "shot.png", "--seed", "42", "--data-dir", "/tmp/q-data",
            "--screenshots", "shots", "--every", "5", "--script", "input.txt", "--scene", "InfiniteScene");

        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal(30, o.Frames);
        Assert.True(o.FixedStep);
        // Relative paths are expected in full form, resolved against the current directory of the
        // test run.
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("shots"), o.ScreenshotsDirectory);
        Assert.Equal(5, o.Every);
        Assert.Equal(Path.GetFullPath("input.txt"), o.Script);
        Assert.Equal(42, o.Seed);
        Assert.Equal("/tmp/q-data", o.DataDirectory);
        Assert.True(o.DataDirectoryGiven);
        Assert.False(o.Bench);
        Assert.False(o.CheckLevels);
        Assert.Equal("InfiniteScene", o.StartScene);
    }

    /// <summary>
    /// The rows without --window pin the default size as numbers, 540 by 960, and the last row
    /// shows that a capital X separates width and height too.
    /// </summary>
    [Theory]
    [InlineData(new string[0], false, 540, 960)]
    [InlineData(new[] { "--verbose" }, true, 540, 960)]
    [InlineData(new[] { "--window", "1280x720" }, false, 1280, 720)]
    [InlineData(new[] { "--window", "400X700", "--verbose" }, true, 400, 700)]
    public void The_console_is_quiet_and_the_window_portrait_unless_asked_otherwise(string[] args, bool verbose, int width, int height)
    {
        var (code, o, _) = Parse(args);

        Assert.Equal(0, code);
        Assert.Equal((verbose, width, height), (o!.Verbose, o.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void The_sound_recording_goes_to_a_full_path_and_is_off_without_the_flag()
    {
        var (code, o, _) = Parse("--record-audio", "run.wav", "--frames", "10");

        Assert.Equal(0, code);
        Assert.Equal(Path.GetFullPath("run.wav"), o!.RecordAudio);
        // A second parse with no flags at all shows that recording is off unless asked for.
        Assert.Null(Parse().Options!.RecordAudio);
    }

    [Fact]
    public void No_flags_run_until_the_window_closes_in_real_time()
    {
        var (code, o, _) = Parse();

        Assert.Equal(0, code);
        Assert.Null(o!.Frames);
        Assert.False(o.FixedStep);
        Assert.Null(o.Seed);
        // Compared with the host's constants here, while the rows that expect 540 by 960 pin their
        // values; changing the default size means changing those rows as well.
        Assert.Equal((DesktopHost.DefaultWidth, DesktopHost.DefaultHeight), (o.WindowWidth, o.WindowHeight));
        Assert.Null(o.StartScene);
        // Only the end of the path is checked, because the part before it depends on the machine
        // and user running the test.
        Assert.EndsWith(DataFolder.AppFolderName, o.DataDirectory);
        Assert.False(o.DataDirectoryGiven);
    }

    [Theory]
    [InlineData(new[] { "--record", "run.txt" }, true, false)]
    [InlineData(new[] { "--replay", "run.txt" }, true, false)]
    [InlineData(new[] { "--no-pause" }, false, true)]
    public void A_recording_is_made_and_played_at_the_fixed_step_and_the_pause_can_be_turned_off(string[] args, bool fixedStep, bool noPause)
    {
        // None of the rows passes --fixed-step, so a true value can only follow from --record or
        // --replay.
        var (code, o, _) = Parse(args);

        Assert.Equal(0, code);
        Assert.Equal((fixedStep, noPause), (o!.FixedStep, o.NoPause));
    }

    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("400X700", 400, 700)]
    public void The_window_size_is_read_as_width_by_height(string value, int width, int height)
    {
        var (code, o, _) = Parse("--window", value);

        Assert.Equal(0, code);
        Assert.Equal((width, height), (o!.WindowWidth, o.WindowHeight));
    }

    [Fact]
    public void The_tutorial_flag_plays_a_first_launch_in_a_new_folder_and_never_in_the_player_s_own()
    {
        // Parsed twice on purpose: two tutorial starts must get different folders, or the second
        // would find the first one's data and no longer be a first launch.
        var (code, first, _) = Parse("--tutorial");
        var (_, second, _) = Parse("--tutorial");
        var (_, usual, _) = Parse();

        Assert.Equal(0, code);
        Assert.True(first!.Tutorial);
        Assert.False(usual!.Tutorial);
        Assert.NotEqual(first.DataDirectory, second!.DataDirectory);
        Assert.NotEqual(usual.DataDirectory, first.DataDirectory);
        Assert.StartsWith(Path.GetTempPath(), first.DataDirectory);
        // Parsing only chooses the folder's name; nothing has been created on disk by then.
        Assert.False(Directory.Exists(first.DataDirectory));

        var (refused, options, error) = Parse("--tutorial", "--data-dir", "/tmp/q-data");
        Assert.Equal(ExitCodes.Usage, refused);
        Assert.Null(options);
        Assert.Contains("--tutorial plays in a new data folder of its own", error);
    }

    [Fact]
    public void Bench_frames_means_that_many_fixed_steps()
    {
        var (_, o, _) = Parse("--bench-frames", "300");

        Assert.Equal(300, o!.Frames);
        Assert.True(o.FixedStep);
        Assert.True(o.Bench);
    }

    /// <summary>
    /// The first value of each row is text the error must contain, and the rest are the arguments.
    /// The row with --every -2 also gives --screenshots, so the range is its only fault. 40x700 is
    /// refused although both numbers are positive, while 400x700 is accepted elsewhere, so the
    /// width has a lower limit between the two.
    /// </summary>
    [Theory]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("--screenshots needs --every", "--screenshots", "dir")]
    [InlineData("--every needs --screenshots", "--every", "3")]
    [InlineData("--frames takes a whole number from 1 to 2147483647, found '0'.", "--frames", "0")]
    [InlineData("--every takes a whole number from 1 to 2147483647, found '-2'.", "--every", "-2", "--screenshots", "d")]
    [InlineData("--bench-frames takes a whole number from 1 to 2147483647, found '0'.", "--bench-frames", "0")]
    [InlineData("--frames takes a whole number from 1 to 2147483647, found 'ten'.", "--frames", "ten")]
    [InlineData("--seed takes a whole number from -2147483648 to 2147483647, found '99999999999'.", "--seed", "99999999999")]
    [InlineData("--seed takes a whole number from -2147483648 to 2147483647, found '1.5'.", "--seed", "1.5")]
    [InlineData("--nope", "--nope")]
    [InlineData("--window must be WIDTHxHEIGHT", "--window", "1280")]
    [InlineData("--window must be WIDTHxHEIGHT", "--window", "0x720")]
    [InlineData("--window must be WIDTHxHEIGHT", "--window", "-5x7")]
    [InlineData("--window must be WIDTHxHEIGHT", "--window", "1280x-5")]
    [InlineData("--window must be WIDTHxHEIGHT", "--window", "40x700")]
    [InlineData("InfiniteScene", "--scene", "Endless")]
    [InlineData("--replay takes the seed, window and start from its file; leave out --seed", "--replay", "run.txt", "--seed", "3")]
    [InlineData("leave out --window", "--replay", "run.txt", "--window", "400x700")]
    [InlineData("leave out --record", "--replay", "run.txt", "--record", "again.txt")]
    public void Inconsistent_flags_are_refused_before_anything_runs(string message, params string[] args)
    {
        var (code, o, error) = Parse(args);

        Assert.Equal(ExitCodes.Usage, code);
        // Null options prove that the refusal came before the host callback was called.
        Assert.Null(o);
        Assert.Contains(message, error);
        // A person reads the range, not the parser's type name.
        Assert.DoesNotContain("System.", error);
    }

    /// <summary>
    /// Both ends of the int range and zero are accepted; 99999999999, beyond the upper end, is
    /// among the refused rows.
    /// </summary>
    [Theory]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("2147483647", int.MaxValue)]
    [InlineData("0", 0)]
    public void Any_whole_number_is_a_seed(string word, int seed)
        => Assert.Equal(seed, Parse("--seed", word).Options!.Seed);

    [Fact]
    public void A_screenshot_may_come_from_a_script_that_quits()
    {
        // No --frames here: the script takes its place as the way the run ends, whereas
        // --screenshot with neither is refused.
        var (code, o, _) = Parse("--screenshot", "a.png", "--script", "s.txt");

        Assert.Equal(0, code);
        Assert.NotNull(o!.Screenshot);
    }
}

public sealed class CheckLevelsCommandTests
{
    [Fact]
    public void Every_problem_is_printed_and_the_exit_code_says_content()
    {
        var output = new StringWriter();
        var error = new StringWriter();

        // The callback hands over ready-made problems, errors in the first list and warnings in
        // the second, so the test does not depend on the real level tables.
        var code = CheckLevelsCommand.Run(output, error, () => new(
            ["LevelInfo line 3, column 2 (B): bad size"], ["HardLevel: too few flags", "Infinite line 4: a blank line"]));

        Assert.Equal(ExitCodes.Content, code);
        // Errors come before warnings, and the summary counts them with matching wording: one
        // gives "1 error", two give "2 warnings". Empty entries are dropped because the final line
        // break would otherwise leave one.
        Assert.Equal(
        [
            "error: LevelInfo line 3, column 2 (B): bad size",
            "warning: HardLevel: too few flags",
            "warning: Infinite line 4: a blank line",
            "Level tables: 1 error, 2 warnings (start-up stops on an error; it logs a warning and plays on).",
        ], error.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal("", output.ToString());
    }
}

public sealed class DataFolderTests
{
    /// <summary>
    /// The flag wins and is used as given, while the XDG folder and the fallback under the home
    /// folder get the application's folder name added. An empty variable counts the same as an
    /// unset one.
    /// </summary>
    [Theory]
    [InlineData("/override", "/xdg", "/home/p", "/override")]
    [InlineData(null, "/xdg/data", "/home/p", "/xdg/data/quadrille")]
    [InlineData(null, "", "/home/p", "/home/p/.local/share/quadrille")]
    [InlineData(null, null, "/home/p", "/home/p/.local/share/quadrille")]
    // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
    [InlineData(null, "relative/data", "/home/p", "/home/p/.local/share/quadrille")]
    public void The_data_folder_follows_the_xdg_rules_on_linux(string? flag, string? xdg, string home, string expected)
    {
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };

        // The system is passed in, not detected, so the Linux rules are the ones applied whatever
        // machine runs the test.
        Assert.Equal(expected, DataFolder.Resolve(flag, name => env.GetValueOrDefault(name), Engine.Platform.DataFolderOs.Linux));
    }

    [Fact]
    public void Logs_go_into_the_data_folder()
        => Assert.Equal(Path.Combine("/d", "quadrille.log"), DataFolder.LogFile("/d"));
}

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Either variable alone is enough, and an empty value counts as no display.
    /// </summary>
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_window_needs_an_x_or_wayland_display(string? display, string? wayland, bool canOpen)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var why = Host.DisplayCheck.WhyNoDisplay(name => env.GetValueOrDefault(name), isLinux: true);

        // The check answers with a reason, so null means a window can open; otherwise the text
        // must point the reader to xvfb-run.
        Assert.Equal(canOpen, why is null);
        if (why is not null) Assert.Contains("xvfb-run", why);
    }
}
