using Quadrille.Desktop.Tests.Support;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Desktop.Tests;

/// <summary>The real program in a real window: these need a display (CI gives them a virtual X server).</summary>
public sealed class SmokeTests
{
    private static RunResult RunWithDisplay(params string[] args)
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        return DesktopProgram.Run(args);
    }

    internal static int CountBright(RgbaImage image, int x0, int y0, int x1, int y1, float threshold = 200f)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (image.Brightness(x, y) >= threshold) count++;
        return count;
    }

    internal static int CountGreen(RgbaImage image, int x0, int y0, int x1, int y1)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
        {
            var (r, g, b, _) = image.At(x, y);
            if (g > 120 && g > r + 40 && g > b + 20) count++;
        }
        return count;
    }

    [SkippableFact]
    public void The_first_frames_show_the_loading_screen()
    {
        using var temp = new TempFolder();
        var shot = temp.File("loading.png");
        var result = RunWithDisplay("--frames", "30", "--fixed-step", "--screenshot", shot, "--data-dir", temp.Path, "--seed", "7");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngReader.Load(shot);
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Not blank: a calm dark background with more than a handful of colours on it.
        var colours = new HashSet<int>();
        for (var i = 0; i < image.Pixels.Length; i += 4)
            colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        Assert.True(colours.Count >= 16, $"only {colours.Count} colours");
        foreach (var (x, y) in new[] { (5, 5), (534, 5), (5, 954), (534, 954) })
            Assert.True(image.Brightness(x, y) < 70, $"corner ({x},{y}) is not the dark background");

        // The title, in bright letters across the middle of the screen.
        var title = CountBright(image, 90, 510, 450, 600);
        Assert.True(title > 1500, $"the title shows only {title} bright pixels");
        // The logo's green sticks with white pins above it, and the green loading bar below.
        Assert.True(CountGreen(image, 200, 290, 340, 440) > 300, "no green logo");
        Assert.True(CountBright(image, 200, 290, 340, 440, 230f) > 40, "no white pins on the logo");
        Assert.True(CountGreen(image, 120, 755, 420, 780) > 100, "no loading bar");
        var everywhere = CountBright(image, 0, 0, 540, 960);
        Assert.True(everywhere < 540 * 960 / 10, $"{everywhere} bright pixels: the screen is washed out");

        // The log went to the data folder as well as the console.
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        Assert.Contains("Scene 'Loading' loaded", log);
        Assert.Contains("Stopped after 30 frames", log);
    }

    [SkippableFact]
    public void A_script_that_quits_ends_the_program_early_and_its_screenshot_is_written()
    {
        using var temp = new TempFolder();
        var script = temp.File("quit.txt");
        var shot = temp.File("mid.png");
        File.WriteAllText(script, $"""
            # press and release in the middle of the window
            0.05 tap 270 480
            0.10 key Space
            0.15 screenshot {shot}
            0.25 quit
            """);

        var result = RunWithDisplay("--frames", "600", "--fixed-step", "--script", script, "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        Assert.Contains("the script quit (line 5)", log);
        var stopped = System.Text.RegularExpressions.Regex.Match(log, @"Stopped after (\d+) frames");
        Assert.True(stopped.Success, result.ToString());
        var frames = int.Parse(stopped.Groups[1].Value);
        Assert.InRange(frames, 15, 22);
        Assert.Equal((540, 960), (PngReader.Load(shot).Width, PngReader.Load(shot).Height));
    }

    [SkippableFact]
    public void A_scripted_drag_places_a_dealt_shape_on_the_board()
    {
        using var temp = new TempFolder();
        var script = temp.File("drag.txt");
        var shot = temp.File("placed.png");
        // Past the loading screen the first level is dealt; the middle slot's shape is dragged up onto the board.
        File.WriteAllText(script, $"""
            3.0 down 270 735
            3.1 drag 270 420 0.5
            3.8 up
            5.0 screenshot {shot}
            5.1 quit
            """);

        var result = RunWithDisplay("--fixed-step", "--seed", "7", "--script", script, "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"Placed \w+ at node \(\d+, \d+\)", File.ReadAllText(DataFolder.LogFile(temp.Path)));
        // Green sticks now stand on the board's panel, above the slots.
        var image = PngReader.Load(shot);
        Assert.True(CountGreen(image, 100, 180, 440, 620) > 400, "no shape on the board");
    }

    [SkippableFact]
    public void The_readme_example_run_as_written_from_a_fresh_data_folder_places_its_shape()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        using var here = new TempFolder();
        using var data = new TempFolder();
        var script = ReadmeExample.Script();
        File.WriteAllText(here.File("ex.txt"), script);
        var args = ReadmeExample.Arguments(data.Path);

        var result = DesktopProgram.Run(args, workingDirectory: here.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"Placed \w+ at node \(1, 1\)", File.ReadAllText(DataFolder.LogFile(data.Path)));
        // The picture the script takes shows the shape's green sticks on the board.
        var shot = System.Text.RegularExpressions.Regex.Match(script, @"screenshot (\S+)").Groups[1].Value;
        var image = PngReader.Load(here.File(shot));
        Assert.True(CountGreen(image, 100, 180, 440, 620) > 400, "no shape on the board");
    }

    [SkippableTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_console_shows_warnings_and_errors_and_with_verbose_every_line_while_the_log_file_keeps_all(bool verbose)
    {
        using var temp = new TempFolder();
        string[] args = ["--frames", "150", "--fixed-step", "--data-dir", temp.Path];
        var result = RunWithDisplay(verbose ? [.. args, "--verbose"] : args);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        // Past the loading screen into the first level: the lines a player does not need to see.
        foreach (var line in new[] { "Scene 'GameScene' loaded", "Start Level 1", "Stopped after 150 frames" })
        {
            Assert.Contains(line, log);
            Assert.Equal(verbose, result.Output.Contains("[Info] " + line));
        }
        // A fresh data folder has no save: a warning, on the console either way.
        Assert.Contains("Warning Save file not found", log);
        Assert.Contains("[Warning] Save file not found", result.Error);
        if (!verbose) Assert.DoesNotContain("[Info]", result.Output);
    }

    [SkippableFact]
    public void Numbered_screenshots_are_written_every_n_frames()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "shots");
        var result = RunWithDisplay("--frames", "12", "--fixed-step", "--screenshots", folder, "--every", "5", "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(new[] { "frame_000005.png", "frame_000010.png" }, Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray());
    }

    [SkippableFact]
    public void The_bench_flag_prints_the_frame_times()
    {
        using var temp = new TempFolder();
        var result = RunWithDisplay("--bench-frames", "40", "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Matches(@"frame time over 30 frames \(first 10 left out\): mean \d+\.\d+ ms, 95th percentile \d+\.\d+ ms, max \d+\.\d+ ms", result.Output);
    }
}

/// <summary>Failures the program reports before it opens a window, so they run anywhere.</summary>
public sealed class StartupFailureTests
{
    [Fact]
    public void A_bad_script_line_is_reported_with_its_file_and_line()
    {
        using var temp = new TempFolder();
        var script = temp.File("bad.txt");
        File.WriteAllText(script, "0 tap 10 10\n\n0.5 jump 1 2\n");

        var result = DesktopProgram.Run(["--script", script, "--frames", "10", "--data-dir", temp.Path]);

        Assert.Equal(Cli.ExitCodes.Usage, result.ExitCode);
        Assert.Contains("bad.txt:3", result.Error);
        Assert.Contains("unknown command 'jump'", result.Error);
    }

    [Fact]
    public void A_missing_script_file_is_a_clear_error()
    {
        using var temp = new TempFolder();
        var result = DesktopProgram.Run(["--script", temp.File("nowhere.txt"), "--data-dir", temp.Path]);

        Assert.Equal(Cli.ExitCodes.Usage, result.ExitCode);
        Assert.Contains("Cannot read the input script", result.Error);
    }

    [Fact]
    public void Without_a_display_the_program_says_so_and_fails()
    {
        using var temp = new TempFolder();
        var result = DesktopProgram.Run(["--frames", "5", "--data-dir", temp.Path], env =>
        {
            env.Remove("DISPLAY");
            env.Remove("WAYLAND_DISPLAY");
        });

        if (OperatingSystem.IsLinux())
        {
            Assert.Equal(Cli.ExitCodes.NoWindow, result.ExitCode);
            Assert.Contains("no display", result.Error);
        }
    }

    [Fact]
    public void The_shipped_level_tables_pass_the_check_without_a_window()
    {
        using var temp = new TempFolder();
        var result = DesktopProgram.Run(["--check-levels", "--data-dir", temp.Path], env => env.Remove("DISPLAY"));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Level tables: no problems found.", result.Output);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_bad_flag()
    {
        if (!OperatingSystem.IsLinux()) return;
        var result = DesktopProgram.Run(["--frames", "5", "--data-dir", "/dev/null/x"]);

        Assert.True(result.ExitCode == Cli.ExitCodes.Usage, result.ToString());
        Assert.Contains("Cannot use the data folder /dev/null/x: /dev/null is a file, not a folder.", result.Error);
    }

    [Fact]
    public void Bad_flags_are_a_usage_error()
    {
        var result = DesktopProgram.Run(["--frames", "ten"]);

        Assert.Equal(Cli.ExitCodes.Usage, result.ExitCode);
        Assert.Contains("--help", result.Error);
    }
}
