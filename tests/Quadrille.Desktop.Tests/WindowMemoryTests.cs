using Quadrille.Desktop.Host;
using Quadrille.Desktop.Rendering;
using Quadrille.Desktop.Tests.Support;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The window's place and size are kept in the data folder and come back on a monitor that is there, and the
/// window wears an icon of its own.
/// </summary>
public sealed class WindowMemoryTests(ITestOutputHelper output) : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [Theory]
    [InlineData(120, 80, 540, 960, false, false)]
    [InlineData(-1800, 40, 1280, 720, true, false)]
    [InlineData(300, 200, 600, 900, false, true)]
    public void The_window_state_round_trips_through_the_data_folder_and_leaves_no_temporary_file(int x, int y, int width, int height, bool fullScreen,
        bool maximised)
    {
        var state = new WindowState(x, y, width, height, fullScreen, maximised);
        Assert.True(state.Save(_temp.Path));
        Assert.Equal(state, WindowState.Load(_temp.Path));
        Assert.Equal([WindowState.FileName], Directory.GetFiles(_temp.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void A_file_from_before_the_maximised_flag_reads_as_not_maximised()
    {
        File.WriteAllText(WindowState.PathIn(_temp.Path), "{ \"x\": 10, \"y\": 20, \"width\": 540, \"height\": 960, \"fullScreen\": true }");
        Assert.Equal(new WindowState(10, 20, 540, 960, true, false), WindowState.Load(_temp.Path));
    }

    [Theory]
    [InlineData("")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 540 ")]
    [InlineData("{ \"x\": 10, \"y\": 10, \"width\": 0, \"height\": 960 }")]
    [InlineData("{ \"x\": \"left\", \"y\": 10, \"width\": 540, \"height\": 960 }")]
    [InlineData("[1, 2, 3]")]
    public void A_torn_or_strange_file_is_no_state_and_the_window_opens_as_new(string text)
    {
        File.WriteAllText(WindowState.PathIn(_temp.Path), text);
        Assert.Null(WindowState.Load(_temp.Path));
    }

    /// <summary>A 1920x1080 primary and a 1280x1024 monitor to its right, set lower.</summary>
    private static readonly ScreenRect[] TwoMonitors = [new(0, 0, 1920, 1080), new(1920, 200, 1280, 1024)];

    [Theory]
    // Wholly on a monitor: left where it is.
    [InlineData(100, 50, 540, 960, 100, 50, 540, 960)]
    [InlineData(2100, 250, 540, 960, 2100, 250, 540, 960)]
    // Off every monitor (one since unplugged, or far off): centred on the primary.
    [InlineData(5000, 3000, 540, 960, 690, 60, 540, 960)]
    [InlineData(-3000, -2000, 540, 960, 690, 60, 540, 960)]
    [InlineData(1920, 0, 540, 150, 690, 465, 540, 150)]
    // Partly off: brought in on the monitor it mostly covers.
    [InlineData(1700, 600, 540, 960, 1920, 264, 540, 960)]
    [InlineData(1600, 100, 540, 960, 1380, 100, 540, 960)]
    [InlineData(3000, 900, 540, 960, 2660, 264, 540, 960)]
    [InlineData(-100, -30, 540, 960, 0, 0, 540, 960)]
    // Taller than the monitor now under it: shrunk to fit.
    [InlineData(2000, 300, 540, 1400, 2000, 200, 540, 1024)]
    public void A_remembered_window_is_brought_onto_a_monitor_that_is_there(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        var placed = WindowPlacement.Clamp(new WindowState(x, y, w, h, FullScreen: true), TwoMonitors);
        Assert.Equal(new WindowState(ex, ey, ew, eh, true), placed);
        Assert.Contains(TwoMonitors, m => m.Overlap(new ScreenRect(placed.X, placed.Y, placed.Width, placed.Height)) == (long)placed.Width * placed.Height);
    }

    [Fact]
    public void With_no_monitor_known_the_state_is_left_as_it_was()
    {
        var state = new WindowState(-5000, 9, 540, 960, false);
        Assert.Equal(state, WindowPlacement.Clamp(state, []));
    }

    [Fact]
    public void The_icon_is_a_gold_closed_box_on_a_dark_rounded_tile_with_clear_corners()
    {
        var icon = WindowIcon.Draw();
        Assert.Equal((WindowIcon.Size, WindowIcon.Size), (icon.Width, icon.Height));
        (byte R, byte G, byte B, byte A) At(int x, int y)
        {
            var i = (y * icon.Width + x) * 4;
            return (icon.Rgba[i], icon.Rgba[i + 1], icon.Rgba[i + 2], icon.Rgba[i + 3]);
        }
        // The rounded corners let the desktop through; the tile's edge is dark and opaque.
        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(63, 63).A);
        var edge = At(32, 3);
        Assert.Equal(255, edge.A);
        Assert.True(edge.R < 80 && edge.B < 100, $"the tile is not dark: {edge}");
        // The box fills the middle in warm orange; the sticks run gold along its sides.
        var box = At(32, 32);
        Assert.True(box.R > 200 && box.G is > 100 and < 180 && box.B < 90, $"no box in the middle: {box}");
        var side = At(32, 16);
        Assert.True(side.R > 220 && side.G > 160 && side.B < 110, $"no stick on the top side: {side}");
    }

    [SkippableFact]
    public void The_program_puts_a_window_left_off_every_monitor_back_on_keeps_where_it_closed_and_opens_full_screen_after_F11_keeping_the_windowed_frame()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        var data = _temp.File("data");
        Directory.CreateDirectory(data);
        Assert.True(new WindowState(9000, 7000, 500, 700, false).Save(data));

        var result = DesktopProgram.Run(["--frames", "20", "--data-dir", data, "--verbose"]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var kept = WindowState.Load(data);
        output.WriteLine($"{kept}\n{result.Output}");
        Assert.NotNull(kept);
        Assert.Equal((500, 700, false), (kept.Width, kept.Height, kept.FullScreen));
        // Back on the display (the virtual server's one screen starts at 0,0).
        Assert.InRange(kept.X, 0, 4000);
        Assert.InRange(kept.Y, 0, 4000);
        Assert.Contains("The window is back at", result.Output);

        // F11 turns full screen on; the windowed frame is kept under it, and the next start opens full screen.
        var script = _temp.File("f11.txt");
        File.WriteAllText(script, "0.5 key F11\n1.0 quit\n");
        result = DesktopProgram.Run(["--script", script, "--data-dir", data, "--verbose"]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("Full screen", result.Output);
        Assert.Equal(kept with { FullScreen = true }, WindowState.Load(data));
        result = DesktopProgram.Run(["--frames", "5", "--data-dir", data, "--verbose"]);
        Assert.Matches(@"The window is back at \d+,\d+, 500x700, full screen", result.Output);
        // Closed full screen again, it still keeps the windowed frame to come back to, not the monitor's.
        Assert.Equal(kept with { FullScreen = true }, WindowState.Load(data));
    }
}
