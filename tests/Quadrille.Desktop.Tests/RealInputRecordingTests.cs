using Quadrille.Desktop.Host;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Game.Managers;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// A person's mouse and keys, made by the X server on a screen of the test's own (no other window takes them), are
/// recorded by the program as they came; the recording replayed in a new folder places the same shapes and ends on the
/// same save.
/// </summary>
public sealed class RealInputRecordingTests(ITestOutputHelper output) : IDisposable
{
    private static readonly string InPlay = $"Scene '{SceneController.GameSceneName}' loaded";

    /// <summary>The left slot's middle in the 540x960 window, where its shape waits.</summary>
    private const int SlotX = 97, SlotY = 735;

    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    [SkippableFact]
    public void Real_drags_and_keys_are_recorded_and_replay_to_the_same_placements_and_save()
    {
        Skip.If(!PrivateXServer.Available || !RealInput.Available, "no Xvfb with its test extension here");
        using var server = PrivateXServer.Start(1600, 1200, 96);
        void OnServer(IDictionary<string, string?> e)
        {
            e["DISPLAY"] = server.Display;
            e.Remove("WAYLAND_DISPLAY");
        }

        var recording = _temp.File("run.txt");
        var recorded = _temp.File("recorded");
        using var inPlay = new ManualResetEventSlim();
        using var program = RunningProgram.Start(["--record", recording, "--data-dir", recorded, "--seed", "5", "--frames", "600",
            "--scene", SceneController.GameSceneName], line =>
        {
            if (line.Contains(InPlay)) inPlay.Set();
        }, OnServer);
        Assert.True(inPlay.Wait(TimeSpan.FromSeconds(60)), "the game never reached play");
        // Until the first deal has slid into its slots.
        Thread.Sleep(TimeSpan.FromSeconds(1.5));
        var played = RealInput.Play(server.Display, program.Id, input =>
        {
            // The left shape dragged up over the board in small steps, held a moment and let go.
            input.MoveTo(SlotX, SlotY);
            Thread.Sleep(200);
            input.Button(down: true);
            Thread.Sleep(150);
            for (var i = 1; i <= 20; i++)
            {
                input.MoveTo(SlotX + i * 5, SlotY - i * 16);
                Thread.Sleep(30);
            }
            Thread.Sleep(400);
            input.Button(down: false);
            Thread.Sleep(1500);
            // The middle shape from the keys: picked, aimed up and left, set down.
            foreach (var key in new[] { "2", "Up", "Up", "Left" }) input.Key(key);
            Thread.Sleep(400);
            input.Key("Return");
        });
        var result = program.WaitForExit();
        Assert.True(played, "no window to play into\n" + result);
        Assert.True(result.ExitCode == 0, result.ToString());

        var text = File.ReadAllText(recording);
        output.WriteLine(text);
        foreach (var command in new[] { " down ", " move ", " up\n", " keydown Digit2\n", " keydown UpArrow\n", " keydown LeftArrow\n", " keydown Enter\n", " quit\n" })
            Assert.Contains(command, text);

        var replayed = _temp.File("replayed");
        var replay = DesktopProgram.Run(["--replay", recording, "--data-dir", replayed, "--verbose"], OnServer);
        Assert.True(replay.ExitCode == 0, replay.ToString());
        var placed = Placements(recorded);
        output.WriteLine(string.Join("\n", placed));
        Assert.NotEmpty(placed);
        Assert.Equal(placed, Placements(replayed));
        Assert.Equal(File.ReadAllText(RecordedRun.SavePath(recorded)), File.ReadAllText(RecordedRun.SavePath(replayed)));
    }

    /// <summary>The placements the log reports, with the game frame of each.</summary>
    private static List<string> Placements(string data)
        => [.. File.ReadAllLines(DataFolder.LogFile(data)).Where(l => l.Contains("Placed ")).Select(l => l.Trim())];
}
