using System.Globalization;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Input;

public enum ScriptCommand { Down, Move, Up, Tap, Drag, Key, KeyDown, KeyUp, Screenshot, Quit, Option, Size }

/// <summary>One timed line of an input script. Coordinates are screen pixels unless <see cref="World"/> is set.</summary>
public sealed record ScriptStep(int Line, double Time, ScriptCommand Command, Vector2 Point, bool InWorld, float Duration, Key Key, string Argument);

public sealed class InputScriptException(string message) : Exception(message);

/// <summary>
/// Timed pointer and key input, shared by the desktop program's --script flag and the test harness.
/// One command per line: a time in seconds since the script started, a command and its arguments;
/// '#' starts a comment. Points are screen pixels (origin top-left, y downward), or world units
/// after the word 'w'. Commands: down X Y, move X Y, up, tap X Y, drag X Y SECONDS, key K, keydown K,
/// keyup K, screenshot FILE, size W H (the screen the game lays itself out for, whole pixels), quit, option LABEL
/// (runs the debug console's option of that label). Times, durations and pixels are finite and never negative; world
/// units may be.
/// </summary>
public sealed class InputScript
{
    private InputScript(IReadOnlyList<ScriptStep> steps) => Steps = steps;

    public IReadOnlyList<ScriptStep> Steps { get; }

    public static InputScript Parse(string text, string source = "script")
    {
        var steps = new List<ScriptStep>();
        var lines = text.Split('\n');
        double last = 0;
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNo = i + 1;
            var line = lines[i];
            var hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            string Where() => $"{source}:{lineNo}";
            // NaN and infinity parse as numbers, but a line at such a time would never be played.
            if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time) || time < 0)
                throw new InputScriptException($"{Where()}: expected a time in seconds (0 or more), found '{words[0]}'");
            if (time < last) throw new InputScriptException($"{Where()}: time {words[0]} is earlier than the line before");
            last = time;
            if (words.Length < 2) throw new InputScriptException($"{Where()}: a command must follow the time");
            if (!Enum.TryParse<ScriptCommand>(words[1], ignoreCase: true, out var command))
                throw new InputScriptException($"{Where()}: unknown command '{words[1]}'");

            var args = words.Skip(2).ToArray();
            var point = Vector2.Zero;
            var inWorld = false;
            var duration = 0f;
            var key = Key.None;
            var argument = "";

            void ReadPoint(int extra)
            {
                var offset = 0;
                if (args.Length > 0 && args[0] == "w") { inWorld = true; offset = 1; }
                if (args.Length != offset + 2 + extra)
                    throw new InputScriptException($"{Where()}: '{words[1]}' takes {(extra == 0 ? "X Y" : "X Y SECONDS")}");
                // World units run both ways from the centre; screen pixels start at the top-left corner.
                var least = inWorld ? float.NegativeInfinity : 0f;
                var what = inWorld ? "a world coordinate" : "a screen coordinate in pixels (0 or more)";
                point = new Vector2(Number(args[offset], least, what, Where()), Number(args[offset + 1], least, what, Where()));
                if (extra == 1) duration = Number(args[offset + 2], 0f, "a duration in seconds (0 or more)", Where());
            }

            switch (command)
            {
                case ScriptCommand.Down or ScriptCommand.Move or ScriptCommand.Tap:
                    ReadPoint(0);
                    break;
                case ScriptCommand.Drag:
                    ReadPoint(1);
                    break;
                case ScriptCommand.Key or ScriptCommand.KeyDown or ScriptCommand.KeyUp:
                    if (args.Length != 1 || !TryKey(args[0], out key))
                        throw new InputScriptException($"{Where()}: '{words[1]}' takes one key name (A..Z, 0..9, Space, Escape, F1..)");
                    break;
                case ScriptCommand.Screenshot:
                    if (args.Length != 1) throw new InputScriptException($"{Where()}: 'screenshot' takes one file name");
                    argument = args[0];
                    break;
                case ScriptCommand.Option:
                    if (args.Length == 0) throw new InputScriptException($"{Where()}: 'option' takes the label of a debug option");
                    argument = string.Join(' ', args);
                    break;
                case ScriptCommand.Size:
                    if (args.Length != 2 || !int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
                                         || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) || w < 1 || h < 1)
                        throw new InputScriptException($"{Where()}: 'size' takes a width and a height in whole pixels (1 or more)");
                    point = new Vector2(w, h);
                    break;
                case ScriptCommand.Up or ScriptCommand.Quit:
                    if (args.Length != 0) throw new InputScriptException($"{Where()}: '{words[1]}' takes no arguments");
                    break;
            }
            steps.Add(new ScriptStep(lineNo, time, command, point, inWorld, duration, key, argument));
        }
        return new InputScript(steps);
    }

    public static InputScript Load(string path) => Parse(File.ReadAllText(path), Path.GetFileName(path));

    public static bool TryKey(string name, out Key key)
    {
        if (name.Length == 1 && char.IsDigit(name[0])) name = "Digit" + name;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Key.None;
    }

    private static float Number(string word, float least, string what, string where)
        => float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v >= least
            ? v
            : throw new InputScriptException($"{where}: expected {what}, found '{word}'");
}

/// <summary>
/// Plays a script into a world's input, one call before each frame. Host commands (screenshot, quit)
/// are handed back to the caller.
/// </summary>
public sealed class InputScriptPlayer
{
    private readonly InputScript _script;
    private readonly List<(Key Key, int Frames)> _keyReleases = [];
    private int _next;
    private bool _tapRelease;
    private readonly List<ScriptStep> _host = [];
    private (Vector2 From, Vector2 To, double Start, float Duration)? _drag;

    public InputScriptPlayer(InputScript script) => _script = script;

    public bool IsFinished => _next >= _script.Steps.Count && _drag is null && !_tapRelease && _keyReleases.Count == 0;

    /// <summary>
    /// Feeds everything due by <paramref name="elapsed"/> seconds; returns the host commands that came due, in a list
    /// the next call reuses (a script plays every frame).
    /// </summary>
    public IReadOnlyList<ScriptStep> Apply(World world, double elapsed)
    {
        var input = world.Input;
        var host = _host;
        host.Clear();

        if (_tapRelease)
        {
            input.FeedPointerButton(false);
            _tapRelease = false;
        }
        for (var i = _keyReleases.Count - 1; i >= 0; i--)
        {
            input.FeedKey(_keyReleases[i].Key, false);
            _keyReleases.RemoveAt(i);
        }
        if (_drag is { } d)
        {
            var t = d.Duration <= 0 ? 1f : (float)Math.Clamp((elapsed - d.Start) / d.Duration, 0, 1);
            input.FeedPointerPosition(Vector2.Lerp(d.From, d.To, t));
            if (t >= 1f) _drag = null;
        }

        while (_next < _script.Steps.Count && _script.Steps[_next].Time <= elapsed + 1e-9)
        {
            var step = _script.Steps[_next++];
            var point = step.InWorld ? ToScreen(world, step.Point) : step.Point;
            switch (step.Command)
            {
                case ScriptCommand.Down:
                    input.FeedPointerPosition(point);
                    input.FeedPointerButton(true);
                    break;
                case ScriptCommand.Move:
                    input.FeedPointerPosition(point);
                    break;
                case ScriptCommand.Up:
                    input.FeedPointerButton(false);
                    break;
                case ScriptCommand.Tap:
                    input.FeedPointerPosition(point);
                    input.FeedPointerButton(true);
                    _tapRelease = true;
                    break;
                case ScriptCommand.Drag:
                    _drag = (input.FedPointerPosition, point, step.Time, step.Duration);
                    break;
                case ScriptCommand.Key:
                    input.FeedKey(step.Key, true);
                    _keyReleases.Add((step.Key, 1));
                    break;
                case ScriptCommand.KeyDown:
                    input.FeedKey(step.Key, true);
                    break;
                case ScriptCommand.KeyUp:
                    input.FeedKey(step.Key, false);
                    break;
                case ScriptCommand.Option:
                    var console = world.Platform.DebugConsole;
                    if (console.Options.FirstOrDefault(o => o.Label == step.Argument) is { } option) console.Run(option);
                    else Log.Warning($"Script line {step.Line}: no debug option '{step.Argument}'");
                    break;
                default:
                    host.Add(step);
                    break;
            }
        }
        return host;
    }

    private static Vector2 ToScreen(World world, Vector2 worldPoint)
    {
        var camera = world.Rendering.MainCamera
                     ?? throw new InputScriptException("A world point needs a camera in the scene.");
        return camera.WorldToScreenPoint(new Vector3(worldPoint, 0));
    }
}
