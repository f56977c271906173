using System.Globalization;
using System.Numerics;
using System.Text.RegularExpressions;
using Quadrille.Desktop.Audio;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Testing;
using Xunit;
using Xunit.Abstractions;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The real program plays a script that drops a stick closing a box and a line, and records its own sound with
/// --record-audio: the recording is heard at the drop, the box and the line, over the music, and with the sound
/// switch off only the music is left.
/// </summary>
public sealed class RecordedRunTests(ITestOutputHelper output)
{
    /// <summary>"Level 9": five nodes across (four cells a row), a target no single line reaches.</summary>
    private const int SavedLevel = TopRowSave.Level;

    private const string Stick = TopRowSave.Stick;

    /// <summary>The music as it reaches the output at its loudest.</summary>
    private static readonly float MusicCeiling = MusicBed.Peak * AudioSetup.MusicVolume;

    [SkippableFact]
    public void A_scripted_drop_is_heard_at_the_drop_the_box_and_the_line_and_only_the_music_is_left_with_the_sound_switch_off()
    {
        Skip.If(!DesktopProgram.HasDisplay, DesktopProgram.NoDisplayReason);
        using var temp = new TempFolder();
        var (script, board) = Prepare(temp);

        var heard = Record(temp, "on", script, soundMuted: false);
        Assert.Equal(board, heard.Board);
        var moments = heard.Moments;
        output.WriteLine($"drop {moments.Drop:F3} s, box {moments.Box:F3} s, line {moments.Line:F3} s; {heard.Sound.Seconds:F2} s recorded");
        output.WriteLine($"whole recording: {SoundLevels.Measure(heard.Sound.Samples)}");
        var music = Window(heard.Sound, moments.Drop - 0.4, 0.35);
        output.WriteLine($"music before the drop: {music}");
        foreach (var (name, at, seconds) in new[] { ("drop", moments.Drop, 0.03), ("box", moments.Box, 0.03), ("line", moments.Line, 0.4) })
            output.WriteLine($"{name,-5} {Window(heard.Sound, at, seconds)}");

        // Each moment by its own voice: the drop's low knock, the fill's rise from 600 Hz, the line's top chime (G6),
        // each far over what the music has in that band just before the drop.
        foreach (var (name, at, seconds, low, high) in new[]
                 {
                     ("drop", moments.Drop, 0.03, 120.0, 260.0), ("box", moments.Box, 0.03, 590.0, 700.0),
                     ("line", moments.Line + 0.25, 0.2, 1540.0, 1600.0),
                 })
        {
            var band = BandDb(heard.Sound, at, seconds, low, high);
            var before = BandDb(heard.Sound, moments.Drop - 0.4, 0.35, low, high);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name,-5} {low}-{high} Hz: {band:F1} dB, music alone {before:F1} dB"));
            Assert.True(band > before + 15f, $"the {name} is not heard in its band");
        }

        // Before the drop the music plays alone, under its ceiling, and not as silence.
        Assert.InRange(music.Peak, MusicCeiling * 0.2f, MusicCeiling * 1.02f);
        // The drop starts exactly at the frame after the one that put the shape down: silence of effects before it.
        var dropAt = heard.Sound.At(moments.Drop);
        Assert.True(SoundLevels.Peak(heard.Sound.Samples, dropAt - 200, 200) <= MusicCeiling * 1.02f, "an effect before the drop");
        // Each moment rings out clearly over the music, and the mix never clips.
        Assert.True(Window(heard.Sound, moments.Drop, 0.03).RmsDb > music.RmsDb + 10f, "no drop");
        Assert.True(Window(heard.Sound, moments.Box, 0.03).RmsDb > music.RmsDb + 10f, "no box");
        // Past the drop's knock and the box's fill, which the line cuts, only the line's chime is left to hear.
        Assert.True(Window(heard.Sound, moments.Line + 0.15, 0.3).RmsDb > music.RmsDb + 10f, "no line");
        Assert.True(SoundLevels.Measure(heard.Sound.Samples).Peak < 0.98f, "the mix clips");
        // And then the music alone again.
        Assert.InRange(Window(heard.Sound, moments.Line + 1.5, 0.5).Peak, MusicCeiling * 0.2f, MusicCeiling * 1.02f);
        Assert.Contains("0 samples clipped", heard.Log);

        var muted = Record(temp, "off", script, soundMuted: true);
        Assert.Equal(board, muted.Board);
        // The same placement, box and line, a frame for a frame; of the sound only the music is left.
        Assert.Equal(moments, muted.Moments);
        Assert.InRange(SoundLevels.Measure(muted.Sound.Samples).Peak, MusicCeiling * 0.2f, MusicCeiling * 1.02f);
        foreach (var at in new[] { moments.Drop, moments.Box, moments.Line })
            Assert.True(Window(muted.Sound, at, 0.3).Peak <= MusicCeiling * 1.02f, $"an effect at {at:F3} s with the sound switch off");
    }

    private sealed record Moments(double Drop, double Box, double Line);

    private sealed record Heard(WavSound Sound, Moments Moments, string Board, string Log);

    /// <summary>
    /// The strongest tone in a band over a stretch, in dB of a full-scale sine whatever the stretch's length (Goertzel
    /// every 5 Hz, a Hann window against leakage from the music's other notes).
    /// </summary>
    private static double BandDb(WavSound sound, double from, double seconds, double low, double high)
    {
        var start = sound.At(from);
        var n = (int)(seconds * sound.SampleRate);
        var strongest = 0.0;
        for (var f = low; f <= high; f += 5)
        {
            var coefficient = 2 * Math.Cos(Math.Tau * f / sound.SampleRate);
            double a = 0, b = 0;
            for (var i = 0; i < n; i++)
            {
                var hann = 0.5 - 0.5 * Math.Cos(Math.Tau * i / (n - 1));
                (a, b) = (sound.Samples[start + i] * hann + coefficient * a - b, a);
            }
            var power = a * a + b * b - coefficient * a * b;
            // A sine of amplitude 1 under the window gives (n/4)^2.
            strongest = Math.Max(strongest, power / (n / 4.0 * (n / 4.0)));
        }
        return 10 * Math.Log10(Math.Max(strongest, 1e-12));
    }

    private static SoundLevel Window(WavSound sound, double from, double seconds)
        => SoundLevels.Measure(sound.Samples.AsSpan(sound.At(from), (int)(seconds * sound.SampleRate)));

    /// <summary>Runs the program on a fresh copy of the prepared save and reads back its recording and log.</summary>
    private Heard Record(TempFolder temp, string name, string script, bool soundMuted)
    {
        var data = Path.Combine(temp.Path, "data-" + name);
        Directory.CreateDirectory(Path.Combine(data, "saves"));
        var save = File.ReadAllText(Path.Combine(temp.Path, "save.save")).Replace("\"IsSoundMuted\": false", $"\"IsSoundMuted\": {(soundMuted ? "true" : "false")}");
        File.WriteAllText(Path.Combine(data, "saves", "save.save"), save);
        var wav = temp.File(name + ".wav");

        var result = DesktopProgram.Run(["--fixed-step", "--seed", "7", "--script", script, "--data-dir", data, "--record-audio", wav, "--scene", Quadrille.Game.Managers.SceneController.GameSceneName]);

        Assert.True(result.ExitCode == 0, result.ToString());
        var log = File.ReadAllLines(DataFolder.LogFile(data));
        long FrameOf(string message, long after)
            => log.Select(l => Regex.Match(l, @"^\s*(\d+)\s+\w+\s+(.*)$")).Where(m => m.Success)
                .Select(m => (Frame: long.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), Message: m.Groups[2].Value))
                .First(e => e.Frame > after && e.Message.StartsWith(message, StringComparison.Ordinal)).Frame;
        var placed = log.Single(l => l.Contains($"Placed {Stick} at node", StringComparison.Ordinal));
        var drop = FrameOf($"Placed {Stick}", 0);
        var box = FrameOf("Haptic: HeavyImpact", drop);
        var line = FrameOf("Haptic: Warning", box);
        // A sound asked for in a frame starts with the next frame; frame n begins at n/60 s of the game's clock.
        static double Start(long frame) => (frame + 1) / 60.0;
        return new Heard(WavSound.Read(wav), new Moments(Start(drop), Start(box), Start(line)), placed[placed.IndexOf("Placed", StringComparison.Ordinal)..],
            result.Output);
    }

    /// <summary>
    /// Writes the save: a run on "Level 9" whose top row is three boxes and a cell drawn on three sides, with a stick
    /// among the offered shapes. The game is then booted headless on it at the program's window size, to read where
    /// the stick and its node are on the screen, and the script that drags it there is played there first.
    /// </summary>
    private (string Script, string Board) Prepare(TempFolder temp)
    {
        // Where the nodes are: the board of "Level 9", as the game lays it out.
        Vector3[] anchors;
        using (var game = BootAt(temp.File("layout"), $$"""{ "Level": {{SavedLevel}}, "IsFirstTime": false }"""))
        {
            Assert.Equal(5, game.H.Resolve<GridController>().Grid!.width);
            anchors = TopRowSave.Anchors(game.H);
        }
        var save = TopRowSave.Json(anchors, "\"Taptic\": true, \"IsSoundMuted\": false, \"IsMusicMuted\": false,");
        File.WriteAllText(Path.Combine(temp.Path, "save.save"), save);
        output.WriteLine(save);

        using var restored = BootAt(temp.File("plan"), save);
        var h = restored.H;
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var spawner = h.Find<MovableSpawner>();
        var stick = Assert.Single(spawner.CurrentMovables, m => m.PoolTag == Stick);
        var target = h.Resolve<GridController>().Grid!.GetNodeWithoutCoord(4, 0)!;
        Assert.Equal(3, Enumerable.Range(0, 4).Count(x => h.Resolve<GridController>().Grid!.GetNodeWithoutCoord(x, 0)!.InBox is not null));

        // The press lands on the stick at a whole second; once it is held, the finger's way to the node is known.
        var start = Math.Ceiling(h.World.Clock.UnscaledTime + 1.0);
        h.Seconds((float)(start - h.World.Clock.UnscaledTime) - 1f / 120f);
        var pressWorld = stick.boxCollider!.WorldCenter;
        var press = h.ToScreen(new Vector3(pressWorld, 0f));
        h.PointerDown(press);
        Assert.Same(stick, h.Find<MovableController>().Selected);
        var held = stick.Transform.Position;
        var finger = new Vector2(target.XPos - held.X, target.YPos - held.Y) / Movable.XMultiplier;
        var to = h.ToScreen(new Vector3(pressWorld + finger, 0f));
        string Moves(double offset) => string.Create(CultureInfo.InvariantCulture, $"""
            {start + 0.1 - offset:F3} drag {to.X:F1} {to.Y:F1} 0.4
            {start + 0.8 - offset:F3} up
            """);
        var script = string.Create(CultureInfo.InvariantCulture, $"""
            # pick the stick up, drag it onto the last open side of the top row and let go
            {start:F3} down {press.X:F1} {press.Y:F1}
            {Moves(0)}
            {start + 3.5:F3} quit
            """);
        var path = temp.File("drop.txt");
        File.WriteAllText(path, script);
        output.WriteLine(script);

        // The same moves in the headless game: they must close the box and clear the line.
        h.RunScript(Moves(h.World.Clock.UnscaledTime), extraSeconds: 0.5f);
        Assert.Equal(1, h.Signals.Count<OnFullCube>());
        Assert.Equal(1, h.Signals.Count<OnLineCube>());
        return (path, $"Placed {Stick} at node (4, 0)");
    }

    private static SavedGame BootAt(string folder, string save)
    {
        Directory.CreateDirectory(Path.Combine(folder, "saves"));
        File.WriteAllText(Path.Combine(folder, "saves", "save.save"), save);
        return new SavedGame(GameHarness.BootGame(seed: 7, dataDirectory: folder, scene: Quadrille.Game.Managers.SceneController.GameSceneName));
    }

    private sealed class SavedGame(GameHarness harness) : IDisposable
    {
        public GameHarness H { get; } = harness;

        public void Dispose()
        {
            SerializationManager.WaitForPendingWrites(TimeSpan.FromSeconds(10));
            H.Dispose();
        }
    }
}
