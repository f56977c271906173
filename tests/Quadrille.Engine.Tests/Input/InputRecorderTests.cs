using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Input;

/// <summary>
/// What the recorder writes is what the game received, at the frame it received it: played back into a fresh world
/// that records too, it gives the very same script, pauses and resizes included.
/// </summary>
public sealed class InputRecorderTests
{
    /// <summary>A session's input: a press dragged across in odd fractions of a pixel, keys, a resize and a pause.</summary>
    private static void Play(GameHarness h)
    {
        var input = h.World.Input;
        input.FeedPointerPosition(new Vector2(10.25f, 20.125f));
        input.FeedPointerButton(true);
        h.Frame();
        for (var i = 1; i <= 7; i++)
        {
            input.FeedPointerPosition(new Vector2(10.25f + i / 3f, 20.125f + i * 1.1f));
            h.Frame(i % 3);
        }
        input.FeedKey(Key.Digit2, true);
        input.FeedPointerButton(false);
        h.Frame();
        h.World.Screen.SetSize(1280, 720);
        input.FeedKey(Key.Digit2, false);
        h.Frame(2);
        // In the background for a while: the moves meanwhile reach the game as one, when it goes on.
        input.FeedFocus(false);
        h.Frame(5);
        input.FeedPointerPosition(new Vector2(400, 300));
        input.FeedPointerPosition(new Vector2(401, 302));
        h.Frame(40);
        input.FeedFocus(true);
        h.Frame();
        input.FeedKey(Key.Enter, true);
        h.Frame();
        input.FeedKey(Key.Enter, false);
        h.Frame(3);
    }

    private static string Record(GameHarness h, Action<GameHarness> play)
    {
        var text = new StringWriter();
        var recorder = InputRecorder.Attach(h.World, text);
        play(h);
        recorder.Finish();
        return text.ToString();
    }

    [Fact]
    public void A_recorded_session_replayed_into_a_new_world_is_recorded_again_line_for_line()
    {
        string recording;
        using (var h = TestWorlds.Bare())
            recording = Record(h, Play);

        Assert.Contains("size 1280 720", recording);
        Assert.Contains(" move 401 302\n", recording);
        Assert.DoesNotContain(" move 400 300\n", recording);
        Assert.Contains(" keydown Digit2\n", recording);
        Assert.EndsWith(" quit\n", recording);

        using var again = TestWorlds.Bare();
        var replayed = Record(again, h =>
        {
            var player = new InputScriptPlayer(InputScript.Parse(recording));
            while (true)
            {
                var host = player.Apply(h.World, h.World.Clock.UnscaledTime);
                foreach (var step in host.Where(s => s.Command == ScriptCommand.Size))
                    h.World.Screen.SetSize((int)step.Point.X, (int)step.Point.Y);
                // As the program does: the frame the quit came due in is played, then it stops.
                h.Frame();
                if (host.Any(s => s.Command == ScriptCommand.Quit)) break;
            }
        });
        Assert.Equal(recording, replayed);
    }

    [Fact]
    public void A_recording_s_header_gives_back_its_seed_window_scene_and_save_and_a_hand_written_script_has_none()
    {
        var save = "{\n  \"Level\": 3,\n  \"Name\": \"é # not a comment\"\n}";
        var header = new RecordingHeader(-42, 540, 960, "GameScene", save);
        var read = RecordingHeader.Read(header.Format() + "0 down 1 2\n");
        Assert.NotNull(read);
        Assert.Equal((-42, 540, 960, "GameScene"), (read.Seed, read.Width, read.Height, read.Scene));
        Assert.Equal(System.Text.Json.JsonDocument.Parse(save).RootElement.GetProperty("Name").GetString(),
            System.Text.Json.JsonDocument.Parse(read.Save!).RootElement.GetProperty("Name").GetString());
        Assert.DoesNotContain('\n', read.Save!);

        // A first launch has no save to start from, and says so.
        Assert.Equal(new RecordingHeader(1, 540, 960, null, null), RecordingHeader.Read(new RecordingHeader(1, 540, 960, null, null).Format()));
        Assert.Null(RecordingHeader.Read("# pick the stick up\n0 down 1 2\n1 quit\n"));
    }
}
