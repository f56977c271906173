/*
 * Pins down the text format of input scripts, first by parsing alone and then by playing scripts
 * in a bare headless world. Parsing either yields steps or throws an InputScriptException whose
 * message starts with the script line. Playing feeds pointer and key input to the world, runs
 * debug options by label, and returns the commands that are left to the host.
 */
using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Input;

public class InputScriptTests
{
    /// <summary>
    /// Each message is compared by its start only, so the parser may add more after it. Comment
    /// lines and blank lines count towards the number: in the second case 'abc' follows a header
    /// and an empty line, hence script:3.
    /// </summary>
    [Theory]
    [InlineData("0.5 down 1", "script:1: 'down' takes X Y")]
    [InlineData("# header\n\nabc up", "script:3: expected a time in seconds (0 or more), found 'abc'")]
    [InlineData("1 up\n0.5 up", "script:2: time 0.5 is earlier than the line before")]
    [InlineData("0 jump 1 2", "script:1: unknown command 'jump'")]
    [InlineData("0 key Banana", "script:1: 'key' takes one key name")]
    [InlineData("0 drag 1 2", "script:1: 'drag' takes X Y SECONDS")]
    [InlineData("0 move 1 x", "script:1: expected a screen coordinate in pixels (0 or more), found 'x'")]
    // Numbers that parse but could never be played: a line at NaN or infinity never comes due, and a point or a
    // drag time that is not a finite amount has nowhere to go.
    [InlineData("NaN tap 1 1", "script:1: expected a time in seconds (0 or more), found 'NaN'")]
    [InlineData("0 up\nInfinity quit", "script:2: expected a time in seconds (0 or more), found 'Infinity'")]
    [InlineData("1e400 quit", "script:1: expected a time in seconds (0 or more), found '1e400'")]
    [InlineData("-0.5 quit", "script:1: expected a time in seconds (0 or more), found '-0.5'")]
    [InlineData("0 tap NaN 10", "script:1: expected a screen coordinate in pixels (0 or more), found 'NaN'")]
    [InlineData("0 down 10 1e400", "script:1: expected a screen coordinate in pixels (0 or more), found '1e400'")]
    [InlineData("0 move -3 10", "script:1: expected a screen coordinate in pixels (0 or more), found '-3'")]
    [InlineData("0 move w 1 -Infinity", "script:1: expected a world coordinate, found '-Infinity'")]
    [InlineData("0 drag 10 10 -1", "script:1: expected a duration in seconds (0 or more), found '-1'")]
    [InlineData("0 drag 10 10 NaN", "script:1: expected a duration in seconds (0 or more), found 'NaN'")]
    [InlineData("0 drag w 1 1 1e400", "script:1: expected a duration in seconds (0 or more), found '1e400'")]
    [InlineData("0 option", "script:1: 'option' takes the label of a debug option")]
    [InlineData("0 size 0 960", "script:1: 'size' takes a width and a height in whole pixels (1 or more)")]
    [InlineData("0 size 540.5 960", "script:1: 'size' takes a width and a height in whole pixels (1 or more)")]
    public void Bad_lines_are_refused_with_their_line_number(string text, string message)
    {
        // Parse itself must throw, so a bad script is refused before any of its steps can play.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text));
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_script_drives_press_drag_release_and_hands_back_host_commands()
    {
        using var h = TestWorlds.Bare();
        var positions = new List<Vector2>();
        var clicks = new List<string>();
        // The handlers are attached and the action enabled before the script runs, because its
        // first press comes at time 0.
        var click = new InputAction("Click", InputBinding.PointerButton);
        click.Started += c => clicks.Add($"down {c.Value}");
        click.Canceled += c => clicks.Add($"up {c.Value}");
        click.Enable();
        _ = new PlayerInput(h.World.Input, click);

        // The drag starts at 0.1 and lasts 0.5 seconds, so it ends at 0.6, before the release at
        // 0.7. That is why the release reports the drag's end point, 200, 300.
        var host = h.RunScript("""
            0.0 down 100 100
            0.1 drag 200 300 0.5   # a straight drag
            0.7 up
            0.8 key Y
            0.9 screenshot a.png
            1.0 quit
            """);

        Assert.Equal(["down <100, 100>", "up <200, 300>"], clicks);
        // The world does not carry out screenshot and quit itself. They come back in script order,
        // with the file name as the argument.
        Assert.Equal([ScriptCommand.Screenshot, ScriptCommand.Quit], host.Select(s => s.Command));
        Assert.Equal("a.png", host[0].Argument);
        // A 'key' line is a press and a release together, so nothing is left held once the script
        // is over.
        Assert.False(h.World.Input.IsKeyHeld(Key.Y));
        Assert.Empty(positions);
    }

    [Fact]
    public void A_script_runs_debug_options_by_their_label_and_warns_of_a_missing_one()
    {
        using var h = TestWorlds.Bare();
        var ran = new List<string>();
        h.World.Platform.DebugConsole.AddOption("100 Coin", "Gameplay", () => ran.Add("coins"));
        h.World.Platform.DebugConsole.AddOption("Level+", "Level", () => ran.Add("level"));

        // The label is the rest of the line, spaces included, so '100 Coin' needs no quotes.
        h.RunScript("""
            0.1 option 100 Coin
            0.2 option Level+
            0.3 option Nothing Here
            """);

        Assert.Equal(["coins", "level"], ran);
        // A missing option is known only while playing, so it is a warning with its line number
        // rather than a parse error.
        Assert.Contains("Script line 3: no debug option 'Nothing Here'", h.Log.Messages(Diagnostics.LogLevel.Warning));
    }

    [Fact]
    public void World_points_may_lie_left_of_and_below_the_centre()
    {
        // The 'w' makes the point a world point, where negative values are valid; the same numbers
        // as pixels would be refused.
        var step = Assert.Single(InputScript.Parse("0.25 drag w -2.5 -1 0.3").Steps);
        Assert.Equal((new Vector2(-2.5f, -1f), true, 0.3f), (step.Point, step.InWorld, step.Duration));
    }

    [Fact]
    public void Digits_and_named_keys_parse()
    {
        // A bare digit maps to its Digit key, and names match whatever their case, as 'escape'
        // shows.
        var s = InputScript.Parse("0 key 5\n0 keydown escape\n0 keyup F1");
        Assert.Equal([Key.Digit5, Key.Escape, Key.F1], s.Steps.Select(x => x.Key));
    }
}
