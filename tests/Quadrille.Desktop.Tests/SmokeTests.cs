/*
 * Runs the desktop program as a player would start it, with command-line flags and a temporary
 * data folder, and judges it by its exit code, console output, log file and screenshots. Tests
 * that need a window go through RunWithDisplay, which skips them where there is no display, and
 * then load the PNG and count pixels of an expected colour with CountBright or CountGreen. Timing
 * comes from fixed steps and input scripts, so the picture taken at a given moment can be compared
 * with known places. The second class covers bad input and checks that end without a window.
 */
using Quadrille.Desktop.Host;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Testing;
using Xunit;

namespace Quadrille.Desktop.Tests;

/// <summary>The real program in a real window: these need a display (CI gives them a virtual X server).</summary>
public sealed class SmokeTests
{
    /// <summary>
    /// The skip throws before the program is started, so a machine without a display reports the
    /// test as skipped and launches nothing.
    /// </summary>
    private static RunResult RunWithDisplay(params string[] args)
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        return DesktopProgram.Run(args);
    }

    /// <summary>
    /// The far edges x1 and y1 are left out, so the whole image is (0, 0, width, height). A pixel
    /// exactly at the threshold counts.
    /// </summary>
    internal static int CountBright(RgbaImage image, int x0, int y0, int x1, int y1, float threshold = 200f)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        for (var x = x0; x < x1; x++)
            if (image.Brightness(x, y) >= threshold) count++;
        return count;
    }

    /// <summary>
    /// Green must be strong and also clearly ahead of the other two channels, so white and grey do
    /// not count: (100, 200, 150) passes, (230, 255, 230) fails because 255 is not above 270. The
    /// sums are done as int, so adding to a byte cannot wrap. The far edges are left out.
    /// </summary>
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
    public void The_first_frames_show_the_loading_screen_until_start_up_is_done()
    {
        using var temp = new TempFolder();
        var shots = temp.File("frames");
        var times = temp.File("times.csv");
        // A screenshot for each of the 40 frames, so the picture of whichever loading frame turns
        // out to be the last is there to be picked.
        var result = RunWithDisplay("--frames", "40", "--fixed-step", "--screenshots", shots, "--every", "1", "--frame-times", times,
            "--data-dir", temp.Path, "--seed", "7");

        Assert.True(result.ExitCode == 0, result.ToString());
        // The cover stays only as long as start-up takes (its title may not even have faded in): its last frame.
        var loading = File.ReadLines(times).Skip(1).Select(line => line.Split(','))
            .Where(cells => cells[^1] == "Loading").Select(cells => long.Parse(cells[0], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.NotEmpty(loading);
        // All 40 frames in the loading scene would mean start-up had not finished within the run.
        Assert.True(loading.Count < 40, "start-up never left the loading screen");
        // Screenshot names end in the frame number padded to six digits, so frame 7 ends in
        // 000007. Single fails the test if there is no such file or more than one.
        var image = PngReader.Load(Directory.GetFiles(shots).Single(f => Path.GetFileNameWithoutExtension(f).EndsWith(loading[^1].ToString("D6"), StringComparison.Ordinal)));
        Assert.Equal((540, 960), (image.Width, image.Height));

        // Not blank: a calm dark background with more than a handful of colours on it.
        var colours = new HashSet<int>();
        // Four bytes per pixel. Red, green and blue are packed into one int for the set, and alpha
        // is left out so that it cannot make two equal colours look different.
        for (var i = 0; i < image.Pixels.Length; i += 4)
            colours.Add(image.Pixels[i] << 16 | image.Pixels[i + 1] << 8 | image.Pixels[i + 2]);
        Assert.True(colours.Count >= 16, $"only {colours.Count} colours");
        foreach (var (x, y) in new[] { (5, 5), (534, 5), (5, 954), (534, 954) })
            Assert.True(image.Brightness(x, y) < 70, $"corner ({x},{y}) is not the dark background");

        // Start-up opens with the cover and leaves it at once when done: the frames that follow are the next screen's.
        Assert.Equal(Enumerable.Range(1, loading.Count).Select(i => (long)i), loading);
        var everywhere = CountBright(image, 0, 0, 540, 960);
        // At most a tenth of the picture, 51,840 of 518,400 pixels, may be bright.
        Assert.True(everywhere < 540 * 960 / 10, $"{everywhere} bright pixels: the screen is washed out");

        // The log went to the data folder as well as the console.
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        Assert.Contains("Scene 'Loading' loaded", log);
        Assert.Contains("Stopped after 40 frames", log);
    }

    /// <summary>
    /// Covers the portrait shape of the layout, a wide window with room beside the column, and one
    /// slightly off the portrait ratio.
    /// </summary>
    [SkippableTheory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 700)]
    public void After_loading_the_level_screen_shows_its_play_button_in_the_middle_of_the_window(int width, int height)
    {
        using var temp = new TempFolder();
        var shot = temp.File("level.png");
        var result = RunWithDisplay("--frames", "220", "--fixed-step", "--window", $"{width}x{height}", "--screenshot", shot,
            "--data-dir", temp.Path, "--seed", "7", "--scene", "MainMenu");

        Assert.True(result.ExitCode == 0, result.ToString());
        var image = PngReader.Load(shot);
        Assert.Equal((width, height), (image.Width, image.Height));
        // The play button of the portrait column: 680×190 reference units, its middle 1460 units down.
        var scale = Math.Min(width / 1080f, height / 1920f);
        // Half sizes of 300 and 70 units stay inside the button's own 340 and 95, which keeps its
        // edge and rounded corners out of the count. At 540x960 that is 150 by 35 pixels, an area
        // of 21,000, of which 80% must be green; the label on the button takes up some of the
        // rest.
        int cx = width / 2, cy = (int)(1460 * scale), hw = (int)(300 * scale), hh = (int)(70 * scale);
        var area = 4 * hw * hh;
        Assert.True(CountGreen(image, cx - hw, cy - hh, cx + hw, cy + hh) > area * 0.8, "no green play button");
        // Nothing green beside the column in a wide window.
        if (width > height) Assert.Equal(0, CountGreen(image, 0, 0, width / 2 - (int)(560 * scale), height));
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

        // 600 frames is only an upper limit; the script's quit should end the run long before it.
        var result = RunWithDisplay("--frames", "600", "--fixed-step", "--script", script, "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        Assert.Contains("the script quit (line 5)", log);
        var stopped = System.Text.RegularExpressions.Regex.Match(log, @"Stopped after (\d+) frames");
        Assert.True(stopped.Success, result.ToString());
        var frames = int.Parse(stopped.Groups[1].Value);
        // A quarter of a second is 15 frames at sixty a second, and the upper bound leaves a few
        // frames of slack.
        Assert.InRange(frames, 15, 22);
        Assert.Equal((540, 960), (PngReader.Load(shot).Width, PngReader.Load(shot).Height));
    }

    [SkippableFact]
    public void A_scripted_drag_places_a_dealt_shape_on_the_board()
    {
        using var temp = new TempFolder();
        var script = temp.File("drag.txt");
        var shot = temp.File("placed.png");
        // A first launch: past the loading screen the tutorial deals its stick into the middle slot, and once its
        // hand has shown the way the stick is dragged up into the gap of the square at the top.
        File.WriteAllText(script, $"""
            5.0 down 232 734
            5.1 drag 230 398 0.2
            5.6 up
            6.5 screenshot {shot}
            6.6 quit
            """);

        // No frame limit is given, so the script's quit is what ends the run.
        var result = RunWithDisplay("--fixed-step", "--seed", "7", "--script", script, "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Placed RectangleH at node (1, 0)", File.ReadAllText(DataFolder.LogFile(temp.Path)));
        // Green sticks now stand on the board's panel, above the slots.
        var image = PngReader.Load(shot);
        // The area stops at y 620, above the slot at y 734 where the stick was picked up, so a
        // shape still waiting there does not count.
        Assert.True(CountGreen(image, 100, 180, 440, 620) > 400, "no shape on the board");
    }

    [SkippableFact]
    public void The_readme_example_run_as_written_from_a_fresh_data_folder_places_its_shape()
    {
        // Checked here because RunWithDisplay has no way to pass a working directory.
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        // The script and its picture are kept apart from the program's data. The program runs
        // inside the first folder, so the relative file names in the example resolve there.
        using var here = new TempFolder();
        using var data = new TempFolder();
        var script = ReadmeExample.Script();
        File.WriteAllText(here.File("ex.txt"), script);
        var args = ReadmeExample.Arguments(data.Path);

        var result = DesktopProgram.Run(args, workingDirectory: here.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Placed RectangleH at node (1, 0)", File.ReadAllText(DataFolder.LogFile(data.Path)));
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
        // Both runs use the same flags apart from --verbose, so any difference in the output comes
        // from that flag.
        var result = RunWithDisplay(verbose ? [.. args, "--verbose"] : args);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        // Past the loading screen into the first level: the lines a player does not need to see.
        foreach (var line in new[] { "Scene 'TutorialScene' loaded", "Start Level 1", "Stopped after 150 frames" })
        {
            Assert.Contains(line, log);
            // Demands presence with the flag and absence without it in one check, while the log
            // file must hold the line in both cases.
            Assert.Equal(verbose, result.Output.Contains("[Info] " + line));
        }
        // A fresh data folder has no save: a warning, on the console either way.
        Assert.Contains("Warning Save file not found", log);
        // Warnings go to the error stream, and there the level stands in brackets, unlike in the
        // log file.
        Assert.Contains("[Warning] Save file not found", result.Error);
        if (!verbose) Assert.DoesNotContain("[Info]", result.Output);
    }

    [SkippableFact]
    public void The_scene_flag_goes_from_start_up_to_endless_play_with_its_coins_in_the_header()
    {
        using var temp = new TempFolder();
        var shot = temp.File("endless.png");
        var result = RunWithDisplay("--frames", "150", "--fixed-step", "--seed", "7", "--scene", "InfiniteScene", "--screenshot", shot, "--data-dir", temp.Path, "--verbose");

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Scene 'InfiniteScene' loaded", result.Output);
        Assert.Contains("Infinite level: 6x6", result.Output);
        // The coin counter's gold coin in the header's top row.
        var image = PngReader.Load(shot);
        var gold = 0;
        for (var y = 10; y < 80; y++)
        for (var x = 0; x < image.Width; x++)
        {
            var (r, g, b, _) = image.At(x, y);
            // Low blue well behind the red keeps white text and grey out: (255, 200, 60) counts,
            // (255, 255, 255) does not.
            if (r > 180 && g > 130 && b < 110 && r > b + 90) gold++;
        }
        Assert.True(gold > 400, $"only {gold} gold pixels where the coins should be");
    }

    [SkippableFact]
    public void Numbered_screenshots_are_written_every_n_frames()
    {
        using var temp = new TempFolder();
        var folder = Path.Combine(temp.Path, "shots");
        // Twelve frames at one picture in five give frames 5 and 10. The last frame is not a
        // multiple and gets none.
        var result = RunWithDisplay("--frames", "12", "--fixed-step", "--screenshots", folder, "--every", "5", "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Sorted before comparing, because Directory.GetFiles promises no order.
        Assert.Equal(new[] { "frame_000005.png", "frame_000010.png" }, Directory.GetFiles(folder).Select(f => Path.GetFileName(f)).Order().ToArray());
    }

    [SkippableFact]
    public void The_bench_flag_prints_the_frame_times()
    {
        using var temp = new TempFolder();
        var result = RunWithDisplay("--bench-frames", "40", "--data-dir", temp.Path);

        Assert.True(result.ExitCode == 0, result.ToString());
        // 40 frames were asked for and the first 10 are left out of the figures, hence 30. The
        // times vary from machine to machine, so only their form is checked.
        Assert.Matches(@"frame time over 30 frames \(first 10 left out\): mean \d+\.\d+ ms, 95th percentile \d+\.\d+ ms, max \d+\.\d+ ms", result.Output);
    }

    /// <summary>
    /// Both runs share one data folder, so the second starts with the first one's record in place.
    /// For the second run only a clean exit is checked, not a gain in speed.
    /// </summary>
    [SkippableFact]
    public void A_run_leaves_the_record_of_what_it_compiled_for_the_next_start_and_the_next_start_plays_with_it()
    {
        using var temp = new TempFolder();
        var first = RunWithDisplay("--frames", "30", "--fixed-step", "--data-dir", temp.Path);
        Assert.True(first.ExitCode == 0, first.ToString());
        var record = new FileInfo(Path.Combine(temp.Path, JitProfile.FileName));
        Assert.True(record.Exists && record.Length > 0, "no start-up record in " + temp.Path);

        var second = RunWithDisplay("--frames", "30", "--fixed-step", "--data-dir", temp.Path);
        Assert.True(second.ExitCode == 0, second.ToString());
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

    /// <summary>
    /// An unreadable script ends with the same usage exit code as a bad flag.
    /// </summary>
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
        // Both variables have to go, since a Linux session may offer X11, Wayland or both. The
        // limit of 5 frames lets the run end by itself on a system that needs neither and does
        // open a window; nothing is asserted there.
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
        // DISPLAY is removed even where there is one, to show that the check does not depend on an
        // X server.
        var result = DesktopProgram.Run(["--check-levels", "--data-dir", temp.Path], env => env.Remove("DISPLAY"));

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Level tables: no problems found.", result.Output);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_is_a_bad_flag()
    {
        // Relies on /dev/null being a file, so no folder can be made beneath it. On other systems
        // the test returns early and counts as passed, not skipped.
        if (!OperatingSystem.IsLinux()) return;
        var result = DesktopProgram.Run(["--frames", "5", "--data-dir", "/dev/null/x"]);

        Assert.True(result.ExitCode == Cli.ExitCodes.Usage, result.ToString());
        Assert.Contains("Cannot use the data folder /dev/null/x: /dev/null is a file, not a folder.", result.Error);
    }

    [Fact]
    public void Bad_flags_are_a_usage_error()
    {
        // The value is not a number. The error has to point the user to --help as well as set the
        // usage exit code.
        var result = DesktopProgram.Run(["--frames", "ten"]);

        Assert.Equal(Cli.ExitCodes.Usage, result.ExitCode);
        Assert.Contains("--help", result.Error);
    }
}
