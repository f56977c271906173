using System.Text.RegularExpressions;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The real window asked to close, as a window manager's close button asks, in the moment after play that matters.
/// The play is found headless first and replayed by the program with the same seed (frame for frame, with a fixed
/// step); the test sends the close request as soon as the program logs the moment, then reopens the data folder.
/// </summary>
public sealed class CloseRequestTests(ITestOutputHelper output)
{
    // The sessions are found headless and replayed by the program straight in the game scene, past the menus.
    private const string GameScene = Quadrille.Game.Managers.SceneController.GameSceneName;

    private static readonly Regex Placed = new(@"Placed \w+ at node \(\d+, \d+\)");
    private static readonly Regex Won = new(@"Win Level \d+");

    private static string SaveAtLevel(int level) => $$"""{ "Level": {{level}}, "IsFirstTime": false, "LastPlayedLevel": -1 }""";

    private static string NewDataFolder(TempFolder temp, string name, int level)
    {
        var folder = Path.Combine(temp.Path, name);
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(Path.Combine(folder, "saves", "save.save"), SaveAtLevel(level));
        return folder;
    }

    [SkippableFact]
    public void A_close_request_right_after_a_drop_that_closes_a_box_keeps_the_drops_points()
    {
        Skip.If(!DesktopProgram.HasDisplay || !WindowRequests.Available, DesktopProgram.NoDisplayReason);
        const int seed = 1;
        using var temp = new TempFolder();

        string script;
        int drops, expected;
        using (var h = GameHarness.BootGame(seed: seed, dataDirectory: NewDataFolder(temp, "headless", 11), scene: GameScene))
        {
            h.StartRecording();
            var player = new PointerPlayer(h);
            drops = 0;
            while (true)
            {
                Assert.True(player.WaitForOffer(), "no shapes were offered");
                Assert.True(drops < 15, "no drop closed a box");
                var (shape, node, boxes) = BestMove(h) ?? throw new Xunit.Sdk.XunitException("no move left");
                Assert.True(player.Place(shape, node));
                drops++;
                Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == drops, 3f));
                if (boxes > 0) break;
            }
            expected = h.Resolve<WinController>().CurrentScore;
            script = h.Recording;
        }

        var data = NewDataFolder(temp, "desktop", 11);
        var (result, closedAt) = PlayAndClose(temp, data, seed, script, Placed, drops);

        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Contains("the window was closed", result.Output);
        output.WriteLine($"closed {closedAt} frames after the box-closing drop; {expected} points expected");
        using var again = GameHarness.BootGame(seed: seed, dataDirectory: data, scene: GameScene);
        again.Seconds(1f);
        Assert.Equal(expected, again.Resolve<WinController>().CurrentScore);
    }

    [SkippableFact]
    public void A_close_request_in_the_frame_of_a_win_keeps_the_win_and_the_next_start_opens_the_next_level()
    {
        Skip.If(!DesktopProgram.HasDisplay || !WindowRequests.Available, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();

        for (var seed = 1; seed <= 8; seed++)
        {
            string script;
            using (var h = GameHarness.BootGame(seed: seed, dataDirectory: NewDataFolder(temp, $"headless{seed}", 0), scene: GameScene))
            {
                h.StartRecording();
                var player = new PointerPlayer(h);
                for (var drops = 1; drops <= 30 && h.Signals.Count<OnWin>() == 0; drops++)
                {
                    if (!player.WaitForOffer() || BestMove(h) is not var (shape, node, _)) break;
                    Assert.True(player.Place(shape, node));
                    var placed = drops;
                    h.RunUntil(() => h.Signals.Count<OnWin>() > 0 || h.Signals.Count<PlacementDone>() == placed, 3f);
                }
                if (h.Signals.Count<OnWin>() == 0) continue;
                script = h.Recording;
            }

            var data = NewDataFolder(temp, "desktop", 0);
            var (result, closedAt) = PlayAndClose(temp, data, seed, script, Won, 1);

            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("the window was closed", result.Output);
            output.WriteLine($"seed {seed}: closed {closedAt} frames after the win (the level number rises {LevelManager.NextLevelDelay} s after it)");
            using var again = GameHarness.BootGame(seed: seed, dataDirectory: data, scene: GameScene);
            again.Seconds(1f);
            Assert.Equal(1, SaveData.Instance.Level);
            Assert.Equal(1, again.Find<LevelManager>().CurrentLevelIndex);
            // A fresh level: nothing of the won board comes back.
            Assert.Equal(0, again.Signals.Count<SaveMovable>());
            Assert.Equal(0, again.Resolve<WinController>().CurrentScore);
            return;
        }
        throw new Xunit.Sdk.XunitException("no seed won the first level");
    }

    [SkippableFact]
    public void A_minimised_window_still_answers_a_close_request()
    {
        Skip.If(!DesktopProgram.HasDisplay || !WindowRequests.Available, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();
        var data = NewDataFolder(temp, "desktop", 0);
        bool minimised = false, closed = false;
        RunningProgram? program = null;
        using var ready = new ManualResetEventSlim();
        program = RunningProgram.Start(["--data-dir", data, "--frames", "1200", "--scene", GameScene], line =>
        {
            ready.Wait();
            // Once the game runs, minimise; once the program knows it is minimised, close.
            if (line.Contains("Scene 'GameScene' loaded")) minimised = WindowRequests.Minimise(program!.Id);
            else if (line.Contains("The window was minimised")) closed = WindowRequests.Close(program!.Id);
        });
        using (program)
        {
            ready.Set();
            // A window that ignores the request while minimised would still end at the frame limit.
            var result = program.WaitForExit(TimeSpan.FromSeconds(90));

            Assert.True(minimised && closed, result.ToString());
            Assert.True(result.ExitCode == 0, result.ToString());
            Assert.Contains("the window was closed", result.Output);
        }
    }

    /// <summary>
    /// Plays the script in the program and asks its window to close the moment the given line has been printed the
    /// given number of times. Gives the run and how many frames after that line the program stopped.
    /// </summary>
    private static (RunResult Result, long FramesAfter) PlayAndClose(TempFolder temp, string data, int seed, string script, Regex moment, int occurrence)
    {
        var path = Path.Combine(temp.Path, $"play-{Guid.NewGuid():N}.txt");
        File.WriteAllText(path, script);
        var seen = 0;
        var sent = false;
        RunningProgram? program = null;
        using var ready = new ManualResetEventSlim();
        program = RunningProgram.Start(
            ["--seed", seed.ToString(), "--fixed-step", "--script", path, "--data-dir", data, "--frames", "6000", "--scene", GameScene],
            line =>
            {
                if (!moment.IsMatch(line) || ++seen != occurrence) return;
                ready.Wait();
                sent = WindowRequests.Close(program!.Id);
            });
        using (program)
        {
            ready.Set();
            var result = program.WaitForExit();
            Assert.True(sent, "the close request found no window\n" + result);
            var log = File.ReadAllLines(DataFolder.LogFile(data));
            var at = FrameOf(log.Last(moment.IsMatch));
            var stopped = FrameOf(log.Last(l => l.Contains("Stopped after")));
            return (result, stopped - at);
        }
    }

    private static long FrameOf(string logLine) => long.Parse(logLine.TrimStart().Split(' ')[0]);

    /// <summary>The offered shape and node that close the most boxes (the first such, rows then columns).</summary>
    private static (Movable Shape, Node Node, int Boxes)? BestMove(GameHarness h) => new PointerPlayer(h).BestByBoxes();
}
