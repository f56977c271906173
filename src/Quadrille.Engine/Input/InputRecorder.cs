using System.Globalization;
using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Input;

/// <summary>
/// Writes down the input a world's game receives, frame by frame, as an input script: each line is timed at the start
/// of the frame that received it on the unscaled clock, which is the time a script player is asked to play it at, so a
/// replay stepped with the same frame lengths feeds every frame exactly what it had. Paused frames receive nothing and
/// move no clock, so a pause leaves no trace. A change of the screen's size is a 'size' line.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private readonly World _world;
    private readonly TextWriter _writer;
    private (int Width, int Height) _size;
    private double _lastFrame;
    private bool _finished;

    private InputRecorder(World world, TextWriter writer)
    {
        _world = world;
        _writer = writer;
        _size = (world.Screen.Width, world.Screen.Height);
    }

    /// <summary>Starts recording the world's input; the header (a comment, say) should already be written.</summary>
    public static InputRecorder Attach(World world, TextWriter writer)
    {
        if (world.Input.Recorder is not null) throw new InvalidOperationException("The world's input is already being recorded.");
        var recorder = new InputRecorder(world, writer);
        world.Input.Recorder = recorder;
        return recorder;
    }

    internal void Frame(double frameStart, IReadOnlyList<InputEvent> events)
    {
        if (_finished) return;
        _lastFrame = frameStart;
        var size = (_world.Screen.Width, _world.Screen.Height);
        if (size != _size)
        {
            _size = size;
            Line(frameStart, $"size {size.Width} {size.Height}");
        }
        foreach (var e in events)
        {
            Line(frameStart, e.Kind switch
            {
                InputEventKind.PointerMove => "move " + Point(e.Position),
                InputEventKind.PointerDown => "down " + Point(e.Position),
                InputEventKind.PointerUp => "up",
                InputEventKind.KeyDown => "keydown " + e.Key,
                _ => "keyup " + e.Key,
            });
        }
        if (events.Count > 0) _writer.Flush();
    }

    /// <summary>Ends the recording with a quit at the last frame played, so a replay stops where the run did.</summary>
    public void Finish()
    {
        if (_finished) return;
        Line(_lastFrame, "quit");
        _writer.Flush();
        _finished = true;
        if (ReferenceEquals(_world.Input.Recorder, this)) _world.Input.Recorder = null;
    }

    public void Dispose() => Finish();

    // Round-trip forms: the replay reads back the very same numbers.
    private void Line(double time, string command)
        => _writer.Write(string.Create(CultureInfo.InvariantCulture, $"{time:R} {command}\n"));

    private static string Point(Vector2 p) => string.Create(CultureInfo.InvariantCulture, $"{p.X:R} {p.Y:R}");
}
