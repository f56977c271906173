/*
 * Tests how raw pointer and key input turns into action events and per-frame key state. The
 * constructor wires three actions, for pointer position, pointer button and the F key, to handlers
 * that append text to _events, and the tests compare that log. xUnit creates a new instance for
 * each test, so every test starts with its own world and an empty log.
 */
using System.Numerics;
using Quadrille.Engine.Input;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Input;

public sealed class InputTests : IDisposable
{
    private readonly GameHarness _h = TestWorlds.Bare();
    private readonly List<string> _events = [];
    private readonly PlayerInput _player;

    public InputTests()
    {
        _player = new PlayerInput(_h.World.Input,
            new InputAction("Move", InputBinding.PointerPosition),
            new InputAction("Click", InputBinding.PointerButton),
            new InputAction("Lose", InputBinding.Key, Key.F));
        // Each action gets its handlers before it is enabled, so no event can be missed.
        foreach (var a in _player.Actions)
        {
            a.Started += c => _events.Add($"{c.Action.Name} started");
            a.Performed += c => _events.Add($"{c.Action.Name} performed {c.Value.X},{c.Value.Y}");
            a.Canceled += c => _events.Add($"{c.Action.Name} canceled");
            a.Enable();
        }
    }

    public void Dispose() => _h.Dispose();

    [Fact]
    public void Pointer_press_move_release_produce_the_action_events_in_order()
    {
        // A press also carries a position, so Move is performed before Click starts. The release
        // has none and adds only the cancel, with no third Move.
        _h.PointerDown(new Vector2(10, 20));
        Assert.True(_h.World.Input.Pointer.IsPressed);
        _h.PointerMove(new Vector2(30, 40));
        _h.PointerUp();
        Assert.Equal(
        [
            "Move performed 10,20", "Click started", "Click performed 10,20",
            "Move performed 30,40", "Click canceled",
        ], _events);
        Assert.Equal(new Vector2(30, 40), _h.World.Input.Pointer.Position);
    }

    [Fact]
    public void A_disabled_action_hears_nothing_and_disabling_a_held_button_cancels_it()
    {
        var move = _player["Move"];
        move.Disable();
        _h.PointerDown(new Vector2(5, 5));
        Assert.DoesNotContain(_events, e => e.StartsWith("Move"));

        // The button is still held here, so disabling ends the click at once. The later release
        // must not cancel it a second time, hence the count of 1.
        _player["Click"].Disable();
        Assert.Equal("Click canceled", _events[^1]);
        _h.PointerUp();
        Assert.Equal(1, _events.Count(e => e == "Click canceled"));
        Assert.Null(_player.FindAction("Nope"));
    }

    [Fact]
    public void Keys_are_seen_pressed_for_one_frame_and_bound_key_actions_fire()
    {
        // Feeding a key between frames queues it for the next one; the frame has to run before the
        // events are checked.
        _h.World.Input.FeedKey(Key.F, true);
        _h.Frame();
        Assert.True(_h.World.Input.WasKeyPressedThisFrame(Key.F) is false); // cleared at the end of that frame
        Assert.Contains("Lose started", _events);
        // Held state outlasts the pressed flag: it stays true until the release is fed and
        // processed.
        Assert.True(_h.World.Input.IsKeyHeld(Key.F));
        _h.World.Input.FeedKey(Key.F, false);
        _h.Frame();
        Assert.Contains("Lose canceled", _events);
        Assert.False(_h.World.Input.IsKeyHeld(Key.F));
    }

    [Fact]
    public void Input_fed_between_frames_is_seen_by_components_in_the_next_frame()
    {
        var seen = new List<bool>();
        _h.World.Scenes.Register(new LambdaScene("S", _ => new Quadrille.Engine.Core.GameObject("w").AddComponent(new Watcher(seen))));
        _h.LoadScene("S");
        _h.World.Input.FeedKey(Key.Y, true);
        // Neither loading the scene nor feeding the key runs Update, so the watcher has recorded
        // nothing yet.
        Assert.Empty(seen);
        _h.Frame();
        _h.Frame();
        // The key is never released, yet the second frame records false: the flag marks the moment
        // of pressing, not the holding.
        Assert.Equal([true, false], seen);
    }

    private sealed class Watcher(List<bool> seen) : Quadrille.Engine.Core.Component
    {
        protected override void Update() => seen.Add(World.Input.WasKeyPressedThisFrame(Key.Y));
    }
}
