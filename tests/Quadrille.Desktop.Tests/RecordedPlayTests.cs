using System.Globalization;
using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Desktop.Host;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Engine.Input;
using Quadrille.Game;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// A run of play is recorded as the player's input reached the game, from a save whose top row waits for one stick:
/// a drag let go too soon, the stick dragged in to close the box and clear the row, the coin and re-deal keys, a shape
/// lifted by Tab and put back by Escape, one set down by its digit, the arrows and Enter. Played
/// back from the recording alone, headless and in the real program, it ends on the same board, score and save.
/// </summary>
public sealed class RecordedPlayTests(ITestOutputHelper output) : IDisposable
{
    private const int Seed = 7;
    private const string Stick = TopRowSave.Stick;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    /// <summary>How a run ended, and the frames its placements and line clears came in (a replay must match them frame for frame).</summary>
    private sealed record Outcome(string Save, string Board, int Score, string Moments);

    [Fact]
    public void A_recorded_run_with_drags_keys_and_a_line_clear_replays_headless_to_the_same_board_score_and_save()
    {
        var (recording, recorded) = RecordRun();
        Assert.Contains("# recorded seed 7", recording);
        Assert.Contains("# recorded window 540x960", recording);
        Assert.Contains("\"Level\":8", recording);
        foreach (var command in new[] { " down ", " move ", " up\n", " keydown D\n", " keyup Y\n", " keydown Tab\n", " keydown Escape\n",
                     " keydown Enter\n", "Arrow\n", " keydown Digit", " quit\n" })
            Assert.Contains(command, recording);

        var replayed = Replay(recording, _temp.File("replay"));
        Assert.Equal(recorded.Board, replayed.Board);
        Assert.Equal(recorded.Score, replayed.Score);
        Assert.Equal(recorded.Save, replayed.Save);
        Assert.Equal(recorded.Moments, replayed.Moments);
    }

    [SkippableFact]
    public void The_program_replays_a_recording_to_the_same_save_and_records_its_own_run_so_that_it_replays_too()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        var (recording, recorded) = RecordRun();
        var file = _temp.File("run.txt");
        File.WriteAllText(file, recording);

        var data = _temp.File("program-replay");
        var result = DesktopProgram.Run(["--replay", file, "--data-dir", data]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(recorded.Save, SaveIn(data));

        // The program records what it plays (here a script's input) and its recording replays to the same save.
        var script = _temp.File("script.txt");
        File.WriteAllText(script, string.Join("\n", recording.Split('\n').Where(l => !l.StartsWith('#'))));
        var first = _temp.File("program-record");
        Directory.CreateDirectory(Path.Combine(first, "saves"));
        File.WriteAllText(RecordedRun.SavePath(first), StartSave());
        var again = _temp.File("again.txt");
        result = DesktopProgram.Run(["--script", script, "--record", again, "--seed", Seed.ToString(CultureInfo.InvariantCulture),
            "--data-dir", first, "--window", "540x960", "--scene", SceneController.GameSceneName]);
        Assert.True(result.ExitCode == 0, result.ToString());
        var header = RecordingHeader.Read(File.ReadAllText(again));
        Assert.Equal(new RecordingHeader(Seed, 540, 960, SceneController.GameSceneName, header?.Save), header);
        Assert.Equal(recorded.Save, SaveIn(first));

        var second = _temp.File("program-replay-2");
        result = DesktopProgram.Run(["--replay", again, "--data-dir", second]);
        Assert.True(result.ExitCode == 0, result.ToString());
        Assert.Equal(recorded.Save, SaveIn(second));
    }

    private static string SaveIn(string data) => File.ReadAllText(RecordedRun.SavePath(data));

    private string? _startSave;

    /// <summary>The save the run starts from, its shapes placed where the game lays the board out.</summary>
    private string StartSave()
    {
        if (_startSave is not null) return _startSave;
        var folder = _temp.File("layout");
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(RecordedRun.SavePath(folder), $$"""{ "Level": {{TopRowSave.Level}}, "IsFirstTime": false }""");
        using var h = GameHarness.BootGame(seed: Seed, dataDirectory: folder, scene: SceneController.GameSceneName);
        _startSave = TopRowSave.Json(TopRowSave.Anchors(h));
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        return _startSave;
    }

    /// <summary>Plays the run headless with the recorder on from the world's first frame; gives the recording and how it ended.</summary>
    private (string Recording, Outcome Outcome) RecordRun()
    {
        var save = StartSave();
        var folder = _temp.File("record-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(RecordedRun.SavePath(folder), save);
        var text = new StringWriter();
        text.Write(new RecordingHeader(Seed, 540, 960, SceneController.GameSceneName, save).Format());
        InputRecorder? recorder = null;
        using var h = GameHarness.BootGame(seed: Seed, dataDirectory: folder, scene: SceneController.GameSceneName,
            install: world => recorder = InputRecorder.Attach(world, text));
        var player = new PointerPlayer(h);
        Assert.True(player.WaitForOffer());
        var spawner = h.Find<MovableSpawner>();

        // Picked up and let go at once: it goes back to its slot.
        var hook = spawner.CurrentMovables.Single(m => m.PoolTag == "LShapeL");
        var grab = h.ToScreen(new Vector3(hook.boxCollider!.WorldCenter, 0f));
        h.Drag(grab, grab - new Vector2(0, 200), seconds: 0.1f, holdSeconds: 0f);
        h.Seconds(0.5f);
        Assert.True(hook.IsAvailable);

        var stick = spawner.CurrentMovables.Single(m => m.PoolTag == Stick);
        Assert.True(player.Place(stick, h.Resolve<GridController>().Grid!.GetNodeWithoutCoord(4, 0)!));
        h.Seconds(1.5f);
        Assert.Equal(1, h.Signals.Count<OnLineCube>());
        h.PressKey(Key.D);
        h.PressKey(Key.Y);
        Assert.True(player.WaitForOffer());

        // From the keys: Tab lifts a shape and Escape puts it back, then a digit, the arrows and Enter set one down.
        var keys = new KeyPlayer(h);
        h.PressKey(MovableKeys.NextShapeKey);
        Assert.True(keys.Hand.IsHeldByKeys);
        h.PressKey(MovableKeys.PutBackKey);
        h.Seconds(0.5f);
        Assert.False(keys.Hand.IsHeldByKeys);
        Assert.True(player.TryFindMove(out var shape, out var node));
        Assert.True(keys.Place(shape, node));
        Assert.True(h.RunUntil(() => h.Signals.Count<OnMovablePlaced>() == 2, 2f), "the shape set down from the keys was not placed");
        h.Seconds(1f);
        recorder!.Finish();
        var outcome = Finish(h);
        output.WriteLine(text.ToString());
        return (text.ToString(), outcome);
    }

    /// <summary>Replays a recording headless as the program's --replay does: its seed, screen and save, frame by frame.</summary>
    private static Outcome Replay(string recording, string folder)
    {
        var header = RecordingHeader.Read(recording)!;
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(RecordedRun.SavePath(folder), header.Save!);
        using var h = GameHarness.Boot(GameBootstrap.LoadingSceneName, header.Seed, world =>
        {
            GameBootstrap.Install(world);
            world.AppServices.GetRequiredService<SceneController>().StartScene = header.Scene;
        }, folder, header.Width, header.Height);
        var script = new InputScriptPlayer(InputScript.Parse(recording));
        while (true)
        {
            var steps = script.Apply(h.World, h.World.Clock.UnscaledTime);
            h.Frame();
            if (steps.Any(s => s.Command == ScriptCommand.Quit)) break;
        }
        return Finish(h);
    }

    private static Outcome Finish(GameHarness h)
    {
        var grid = h.Resolve<GridController>().Grid!;
        var boxes = Enumerable.Range(0, grid.height).Select(y => string.Concat(Enumerable.Range(0, grid.width)
            .Select(x => grid.GetNodeWithoutCoord(x, y)!.InBox is null ? '.' : '#')));
        var offered = h.Find<MovableSpawner>().CurrentMovables.Select(m => m.PoolTag);
        var board = string.Join("/", boxes) + " offered " + string.Join(",", offered);
        var score = h.Resolve<WinController>().CurrentScore;
        var moments = $"placed {string.Join(",", h.Signals.FramesOf<OnMovablePlaced>())} line {string.Join(",", h.Signals.FramesOf<OnLineCube>())}";
        Assert.True(GameQuit.Run(h.World));
        SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
        return new Outcome(File.ReadAllText(RecordedRun.SavePath(h.DataDirectory)), board, score, moments);
    }
}
