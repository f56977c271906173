using Quadrille.Desktop.Tests.Support;
using Quadrille.Testing;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The published native (AOT) build, in a real window: what trimming or native compilation can break only shows in
/// the published program. .ci/run publishes it and names it in QUADRILLE_NATIVE_BUILD; without that they are skipped.
/// </summary>
public sealed class NativeBuildTests
{
    public const string Variable = "QUADRILLE_NATIVE_BUILD";

    private static string NativeBuild()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        var path = Environment.GetEnvironmentVariable(Variable);
        Skip.If(string.IsNullOrEmpty(path), $"no native build: .ci/run publishes one and sets {Variable} to it");
        Assert.True(File.Exists(path), $"{Variable} names {path}, which is not there (did the native build fail?)");
        return path;
    }

    [SkippableFact]
    public void The_native_build_opens_its_window_on_the_loading_screen_and_goes_on_to_the_tutorial_board()
    {
        var native = NativeBuild();
        using var temp = new TempFolder();
        var shots = temp.File("frames");
        var times = temp.File("times.csv");

        var result = DesktopProgram.Run(["--frames", "40", "--fixed-step", "--seed", "7", "--screenshots", shots, "--every", "1",
            "--frame-times", times, "--data-dir", temp.Path], executable: native);

        Assert.True(result.ExitCode == 0, result.ToString());
        // Nothing to compile, so the cover is gone within a few frames: the first is its, the rest a new player's tutorial.
        var scenes = File.ReadLines(times).Skip(1).Select(line => line.Split(',')[^1]).ToList();
        Assert.Equal(40, scenes.Count);
        Assert.Equal("Loading", scenes[0]);
        Assert.Equal("TutorialScene", scenes[^1]);
        var image = PngReader.Load(Path.Combine(shots, "frame_000040.png"));
        Assert.Equal((540, 960), (image.Width, image.Height));
        Assert.True(SmokeTests.CountGreen(image, 200, 190, 340, 320) > 300, "no green sticks of the tutorial's square");
        Assert.True(SmokeTests.CountBright(image, 180, 180, 520, 620, 150f) > 200, "no pins on the board");
        var log = File.ReadAllText(DataFolder.LogFile(temp.Path));
        Assert.Contains("Scene 'Loading' loaded", log);
        Assert.Contains("Scene 'TutorialScene' loaded", log);
    }

    [SkippableFact]
    public void The_native_build_plays_a_scripted_session_and_writes_the_same_save_as_the_desktop_build()
    {
        var native = NativeBuild();
        // Two drops from a fresh data folder with seed 7: the first slot's U onto node (1, 1), then the third slot's
        // stick on its open side, which closes the box (16 points), so the save holds a run with a score and a board.
        const string script = """
            3.1  down 97 734
            3.2  drag 220 494 0.4
            3.7  up
            4.3  down 443 734
            4.4  drag 339 494 0.4
            5.0  up
            5.6  screenshot played.png
            5.7  quit
            """;
        (string Save, string[] Placed, RgbaImage Shot) Play(string? executable)
        {
            using var data = new TempFolder();
            File.WriteAllText(data.File("session.txt"), script);
            // Straight into the game scene past the menus, so the drops land where the script says.
            var result = DesktopProgram.Run(["--script", "session.txt", "--seed", "7", "--fixed-step", "--data-dir", data.Path, "--scene", "GameScene"],
                workingDirectory: data.Path, executable: executable);
            Assert.True(result.ExitCode == 0, result.ToString());
            var log = File.ReadLines(DataFolder.LogFile(data.Path));
            var placed = log.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"Placed \w+ at node \(\d+, \d+\)"))
                .Where(m => m.Success).Select(m => m.Value).ToArray();
            return (File.ReadAllText(Path.Combine(data.Path, "saves", "save.save")), placed, PngReader.Load(data.File("played.png")));
        }

        // Side by side (two windows), so the pair costs the time of one session.
        var desktopRun = Task.Run(() => Play(null));
        var builtRun = Task.Run(() => Play(native));
        var (desktop, built) = (desktopRun.Result, builtRun.Result);

        Assert.Equal(2, desktop.Placed.Length);
        Assert.Equal(desktop.Placed, built.Placed);
        Assert.Equal(desktop.Save, built.Save);
        Assert.Contains("\"CurrentScore\": 16,", built.Save);
        // The closed box: a filled green square in cell (1, 1).
        Assert.True(SmokeTests.CountGreen(built.Shot, 235, 315, 305, 385) > 3000, "no box on the board");
    }
}
