/*
 * Checks what losing the window's focus does to a running world. Both tests call FeedFocus(false),
 * run frames in the background, then call FeedFocus(true) and look at what comes through. The
 * first follows timed waits and the game clock; the second follows input fed while the world
 * stands still. Each test gets its own harness, since xUnit makes a new instance of the class for
 * every test.
 */
using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Tasks;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Input;

/// <summary>The host says the window went to the background: the world stops, and what the player did meanwhile waits.</summary>
public sealed class BackgroundInputTests : IDisposable
{
    private readonly GameHarness _h = TestWorlds.Bare();

    public void Dispose() => _h.Dispose();

    [Fact]
    public void A_wait_on_either_clock_stands_still_in_the_background_and_ends_on_time_after()
    {
        var input = _h.World.Input;
        var ended = new List<string>();
        Routines.Run(async ct => { await Wait.Seconds(1f, ct); ended.Add("game"); });
        Routines.Run(async ct => { await Wait.SecondsUnscaled(1f, ct); ended.Add("unscaled"); });
        _h.Seconds(0.5f);

        input.FeedFocus(false);
        _h.Seconds(5f);
        Assert.Empty(ended);
        Assert.Equal(0.5, _h.World.Clock.Time, 3);

        input.FeedFocus(true);
        // Half a second was waited before the pause, so this brings both waits to 0.95 s, just
        // short; the next 0.1 s takes them past 1 s. The 5 s in the background count for neither.
        _h.Seconds(0.45f);
        Assert.Empty(ended);
        _h.Seconds(0.1f);
        // Sorted, because which of the two waits ends first isn't part of the rule.
        Assert.Equal(["game", "unscaled"], ended.Order());
    }

    [Fact]
    public void Input_given_in_the_background_reaches_the_game_when_it_goes_on_with_the_pointer_moves_run_together()
    {
        var input = _h.World.Input;
        var player = new PlayerInput(input, new InputAction("Move", InputBinding.PointerPosition), new InputAction("Click", InputBinding.PointerButton));
        var seen = new List<string>();
        foreach (var a in player.Actions)
        {
            a.Performed += c => seen.Add($"{c.Action.Name} {c.Value.X},{c.Value.Y}");
            a.Enable();
        }
        input.FeedFocus(false);
        // A frame passes with the focus gone, so the input below arrives when the world has
        // already stopped.
        _h.Frame();
        foreach (var x in new[] { 10f, 20f, 30f }) input.FeedPointerPosition(new Vector2(x, 5));
        input.FeedPointerButton(true);
        input.FeedKey(Key.Escape, true);
        _h.Frame(30);
        Assert.Empty(seen);
        // Held input doesn't show in the pointer's state either, not just in the actions.
        Assert.False(input.Pointer.IsPressed);

        input.FeedFocus(true);
        _h.Frame();
        Assert.True(input.FocusChangedThisFrame);
        // Of the moves to 10, 20 and 30 only the last is reported. It comes before the click, as
        // it was fed, so the click lands at the final place.
        Assert.Equal(["Move 30,5", "Click 30,5"], seen);
        Assert.True(input.Pointer.IsPressed);
        // Escape is bound to neither action, so it is checked through the key state.
        Assert.True(input.IsKeyHeld(Key.Escape));
    }
}
