using Quadrille.Desktop.Cli;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class CommandLineTests
{
    private static (int Code, HostOptions? Options, string Error) Parse(params string[] args)
    {
        HostOptions? seen = null;
        var error = new StringWriter();
        var code = CommandLine.Run(args, new StringWriter(), error, o =>
        {
            seen = o;
            return 0;
        });
        return (code, seen, error.ToString());
    }

    [Fact]
    public void Flags_reach_the_host_options()
    {
        var (code, o, _) = Parse("--frames", "30", "--fixed-step", "--screenshot", "shot.png", "--seed", "42", "--data-dir", "/tmp/q-data",
            "--screenshots", "shots", "--every", "5", "--script", "input.txt", "--scene", "InfiniteScene");

        Assert.Equal(0, code);
        Assert.NotNull(o);
        Assert.Equal(30, o.Frames);
        Assert.True(o.FixedStep);
        Assert.Equal(Path.GetFullPath("shot.png"), o.Screenshot);
        Assert.Equal(Path.GetFullPath("shots"), o.ScreenshotsDirectory);
        Assert.Equal(5, o.Every);
        Assert.Equal(Path.GetFullPath("input.txt"), o.Script);
        Assert.Equal(42, o.Seed);
        Assert.Equal("/tmp/q-data", o.DataDirectory);
        Assert.False(o.Bench);
        Assert.False(o.CheckLevels);
        Assert.Equal("InfiniteScene", o.StartScene);
    }

    [Fact]
    public void No_flags_run_until_the_window_closes_in_real_time()
    {
        var (code, o, _) = Parse();

        Assert.Equal(0, code);
        Assert.Null(o!.Frames);
        Assert.False(o.FixedStep);
        Assert.Null(o.Seed);
        Assert.Null(o.StartScene);
        Assert.EndsWith(DataFolder.AppFolderName, o.DataDirectory);
    }

    [Fact]
    public void Bench_frames_means_that_many_fixed_steps()
    {
        var (_, o, _) = Parse("--bench-frames", "300");

        Assert.Equal(300, o!.Frames);
        Assert.True(o.FixedStep);
        Assert.True(o.Bench);
    }

    [Theory]
    [InlineData("--screenshot needs --frames", "--screenshot", "a.png")]
    [InlineData("--screenshots needs --every", "--screenshots", "dir")]
    [InlineData("--every needs --screenshots", "--every", "3")]
    [InlineData("--frames must be a positive number", "--frames", "0")]
    [InlineData("--every must be a positive number", "--every", "-2", "--screenshots", "d")]
    [InlineData("--bench-frames must be a positive number", "--bench-frames", "0")]
    [InlineData("ten", "--frames", "ten")]
    [InlineData("--nope", "--nope")]
    [InlineData("InfiniteScene", "--scene", "Endless")]
    public void Inconsistent_flags_are_refused_before_anything_runs(string message, params string[] args)
    {
        var (code, o, error) = Parse(args);

        Assert.Equal(ExitCodes.Usage, code);
        Assert.Null(o);
        Assert.Contains(message, error);
    }

    [Fact]
    public void A_screenshot_may_come_from_a_script_that_quits()
    {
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

        var code = CheckLevelsCommand.Run(output, error, () => ["LevelInfo line 3, column 2 (B): bad size", "HardLevel: too few flags"]);

        Assert.Equal(ExitCodes.Content, code);
        Assert.Contains("LevelInfo line 3, column 2 (B): bad size", error.ToString());
        Assert.Contains("HardLevel: too few flags", error.ToString());
        Assert.Contains("2 problems", error.ToString());
        Assert.Equal("", output.ToString());
    }
}

public sealed class DataFolderTests
{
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

        Assert.Equal(expected, DataFolder.Resolve(flag, name => env.GetValueOrDefault(name), Engine.Platform.DataFolderOs.Linux));
    }

    [Fact]
    public void Logs_go_into_the_data_folder()
        => Assert.Equal(Path.Combine("/d", "quadrille.log"), DataFolder.LogFile("/d"));
}

public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", null, true)]
    [InlineData(null, "wayland-0", true)]
    [InlineData("", "", false)]
    [InlineData(null, null, false)]
    public void A_window_needs_an_x_or_wayland_display(string? display, string? wayland, bool canOpen)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = wayland };

        var why = Host.DisplayCheck.WhyNoDisplay(name => env.GetValueOrDefault(name), isLinux: true);

        Assert.Equal(canOpen, why is null);
        if (why is not null) Assert.Contains("xvfb-run", why);
    }
}
