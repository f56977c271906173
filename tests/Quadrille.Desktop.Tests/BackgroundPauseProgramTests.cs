using Quadrille.Desktop.Tests.Support;
using Quadrille.Game.Managers;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The real window loses the keyboard focus in play: the game stops on the frame it had reached while the program
/// goes on answering the window, and takes up from that frame when the focus comes back.
/// </summary>
public sealed class BackgroundPauseProgramTests(ITestOutputHelper output)
{
    private const string Paused = "the game is paused";
    private const string GoesOn = "the game goes on";
    private static readonly string InPlay = $"Scene '{SceneController.GameSceneName}' loaded";
    private static readonly TimeSpan Away = TimeSpan.FromSeconds(1.5);

    [SkippableFact]
    public void Away_from_the_focus_the_game_stands_on_its_frame_and_goes_on_from_it_when_the_focus_is_back()
    {
        Skip.If(!DesktopProgram.HasDisplay || !WindowRequests.Available, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        using var inPlay = new ManualResetEventSlim();
        using var paused = new ManualResetEventSlim();
        using var resumed = new ManualResetEventSlim();
        using var program = RunningProgram.Start([DesktopProgram.PausesInBackground, "--data-dir", data, "--fixed-step", "--frames", "20000",
            "--scene", SceneController.GameSceneName], line =>
        {
            if (line.Contains(InPlay)) inPlay.Set();
            else if (inPlay.IsSet && line.Contains(Paused)) paused.Set();
            else if (paused.IsSet && line.Contains(GoesOn)) resumed.Set();
        });

        // The other tests' windows open on the same X server and take the focus (they play on without it): the focus
        // is given back here until each step is seen.
        Assert.True(Until(inPlay, () => WindowRequests.GiveFocus(program.Id), 60), "the game never reached play");
        Assert.True(Until(paused, () => WindowRequests.TakeFocus(program.Id), 10), "the game did not pause");
        Thread.Sleep(Away);
        Assert.True(Until(resumed, () => WindowRequests.GiveFocus(program.Id), 20), "the game did not go on with the focus back");
        for (var i = 0; i < 10; i++)
        {
            WindowRequests.GiveFocus(program.Id);
            Thread.Sleep(TimeSpan.FromMilliseconds(100));
        }
        Assert.True(WindowRequests.Close(program.Id));
        var result = program.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());

        var log = File.ReadAllLines(DataFolder.LogFile(data)).SkipWhile(l => !l.Contains(InPlay)).ToList();
        var pausedAt = FrameOf(log.First(l => l.Contains(Paused)));
        var wentOnAt = FrameOf(log.SkipWhile(l => !l.Contains(Paused)).First(l => l.Contains(GoesOn)));
        var stopped = FrameOf(log.Last(l => l.Contains("Stopped after")));
        output.WriteLine($"paused at game frame {pausedAt}, went on at {wentOnAt}, stopped at {stopped}");
        // Away for well over a second, the game's frame did not move; it plays on after.
        Assert.Equal(pausedAt, wentOnAt);
        // (How far it got in the second after depends on how busy the machine is.)
        Assert.True(stopped > wentOnAt, $"the game did not play on after frame {wentOnAt}: stopped at {stopped}");
    }

    [SkippableFact]
    public void With_the_settings_switch_off_the_game_plays_on_without_the_focus()
    {
        Skip.If(!DesktopProgram.HasDisplay || !WindowRequests.Available, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();
        var data = temp.File("data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Quadrille.Engine.Platform.DesktopPreferences.PathIn(data), "{ \"pauseInBackground\": false }\n");
        using var inPlay = new ManualResetEventSlim();
        using var program = RunningProgram.Start([DesktopProgram.PausesInBackground, "--data-dir", data, "--fixed-step", "--frames", "20000",
            "--scene", SceneController.GameSceneName], line =>
        {
            if (line.Contains(InPlay)) inPlay.Set();
        });

        Assert.True(inPlay.Wait(TimeSpan.FromSeconds(60)), "the game never reached play");
        for (var i = 0; i < 10; i++)
        {
            WindowRequests.TakeFocus(program.Id);
            Thread.Sleep(TimeSpan.FromMilliseconds(150));
        }
        Assert.True(WindowRequests.Close(program.Id));
        var result = program.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.True(result.ExitCode == 0, result.ToString());

        var log = File.ReadAllLines(DataFolder.LogFile(data));
        Assert.DoesNotContain(log, l => l.Contains(Paused));
        var loadedAt = FrameOf(log.First(l => l.Contains(InPlay)));
        var stopped = FrameOf(log.Last(l => l.Contains("Stopped after")));
        output.WriteLine($"in play at game frame {loadedAt}, stopped at {stopped}");
        Assert.True(stopped > loadedAt, $"the game stood still from frame {loadedAt}");
    }

    /// <summary>Makes the request every fifth of a second until the moment is seen; false at the time limit.</summary>
    private static bool Until(ManualResetEventSlim seen, Func<bool> request, int seconds)
    {
        for (var i = 0; i < seconds * 5 && !seen.IsSet; i++)
        {
            request();
            seen.Wait(TimeSpan.FromMilliseconds(200));
        }
        return seen.IsSet;
    }

    private static long FrameOf(string logLine) => long.Parse(logLine.TrimStart().Split(' ')[0]);
}
