using System.Numerics;
using Quadrille.Desktop.Host;
using Quadrille.Desktop.Tests.Support;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Xunit;

namespace Quadrille.Desktop.Tests;

/// <summary>
/// The window's input reaches the game press for press, however short: the feeder reads the window after every
/// poll and hands the engine at most one change per button or key a frame.
/// </summary>
public sealed class InputFeederTests : IDisposable
{
    private static readonly Vector2 Slot = new(270, 735);

    private readonly TempFolder _temp = new();
    private readonly World _world;
    private readonly FakeWindow _window = new();
    private readonly InputFeeder _feeder = new();
    private readonly List<string> _heard = [];
    private readonly List<string> _frames = [];
    private readonly Watcher _watcher;

    public InputFeederTests()
    {
        _world = new World(new WorldOptions { Seed = 1, DataDirectory = _temp.Path });
        var player = new PlayerInput(_world.Input,
            new InputAction("Click", InputBinding.PointerButton),
            new InputAction("Lose", InputBinding.Key, Key.F));
        _watcher = new GameObject("watcher").AddComponent<Watcher>();
        foreach (var action in player.Actions)
        {
            action.Started += c => _heard.Add($"{c.Action.Name} down {c.Value.X},{c.Value.Y}");
            action.Canceled += c => _heard.Add($"{c.Action.Name} up");
            action.Enable();
        }
    }

    public void Dispose()
    {
        _world.Dispose();
        _temp.Dispose();
    }

    /// <summary>One frame: hand over what was read, step, and note what the game's frame saw.</summary>
    private void Frame()
    {
        _heard.Clear();
        _feeder.Feed(_world.Input);
        _world.Step(1f / 60f);
        _frames.Add(string.Join(", ", _heard.Append(_watcher.Seen)));
    }

    private void Poll(Action<FakeWindow> change)
    {
        _window.BeginPoll();
        change(_window);
        _feeder.Collect(_window);
    }

    [Theory]
    [InlineData(true)]  // both inside one poll of the window (a zero-length click)
    [InlineData(false)] // in two polls between the same two frames (a click of a few milliseconds)
    public void A_click_over_between_two_frames_is_a_press_in_one_frame_and_a_release_in_the_next(bool onePoll)
    {
        Poll(w => w.Move(Slot));
        Frame();
        if (onePoll) Poll(w => { w.Press(); w.Release(); });
        else
        {
            Poll(w => w.Press());
            Poll(w => w.Release());
        }
        Frame();
        Frame();
        Frame();

        Assert.Equal(["up", "Click down 270,735, pressed, held", "Click up, released, up", "up"], _frames);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_tap_over_between_two_frames_is_a_press_in_one_frame_and_a_release_in_the_next(bool onePoll)
    {
        if (onePoll) Poll(w => { w.KeyPress(Key.F); w.KeyRelease(Key.F); });
        else
        {
            Poll(w => w.KeyPress(Key.F));
            Poll(w => w.KeyRelease(Key.F));
        }
        Frame();
        Frame();
        Frame();

        Assert.Equal(["Lose down 0,0, F pressed, up", "Lose up, F released, up", "up"], _frames);
    }

    [Fact]
    public void Two_clicks_and_two_taps_between_two_frames_stay_two_each_in_their_order()
    {
        Poll(w => w.Move(Slot));
        Poll(w => { w.Press(); w.Release(); w.KeyPress(Key.F); w.KeyRelease(Key.F); });
        Poll(w => w.Move(Slot + new Vector2(5, 0)));
        Poll(w => { w.Press(); w.Release(); w.KeyPress(Key.F); w.KeyRelease(Key.F); });
        for (var i = 0; i < 5; i++) Frame();

        // In the order they came, each change a frame after the last change of the same button or key.
        Assert.Equal(
        [
            "Click down 270,735, pressed, held",
            "Click up, Lose down 270,735, released, F pressed, up",
            "Lose up, Click down 275,735, pressed, F released, held",
            "Click up, Lose down 275,735, released, F pressed, up",
            "Lose up, F released, up",
        ], _frames);
        Assert.Equal(0, _feeder.Pending);
    }

    [Fact]
    public void Clicks_only_a_second_view_of_the_window_saw_are_presses_in_their_own_frames()
    {
        Poll(w => w.Move(Slot));
        Poll(w => w.UnseenClicks = 2);
        for (var i = 0; i < 5; i++) Frame();

        Assert.Equal(["Click down 270,735, pressed, held", "Click up, released, up", "Click down 270,735, pressed, held", "Click up, released, up", "up"], _frames);
    }

    [Fact]
    public void A_held_press_is_one_press_however_many_polls_it_spans_and_a_drag_moves_while_held()
    {
        Poll(w => { w.Move(Slot); w.Press(); });
        for (var i = 1; i <= 3; i++)
        {
            Poll(w => w.Move(Slot - new Vector2(0, 10 * i)));
            Poll(_ => { });
        }
        Frame();
        Assert.Equal(Slot - new Vector2(0, 30), _world.Input.Pointer.Position);
        Poll(_ => { });
        Frame();
        Poll(w => w.Release());
        Frame();

        Assert.Equal(["Click down 270,735, pressed, held", "held", "Click up, released, up"], _frames);
    }

    [Fact]
    public void While_an_overlay_has_the_mouse_the_game_sees_the_button_up_and_the_overlay_gets_the_press()
    {
        Poll(w => { w.Move(Slot); w.Press(); });
        Frame();
        Poll(w => { w.Release(); w.Move(new Vector2(40, 50)); w.Press(); w.Release(); });

        var (press, _) = _feeder.TakePointerForOverlay();
        _heard.Clear();
        _feeder.Feed(_world.Input, pointerButton: false);
        _world.Step(1f / 60f);

        Assert.Equal(new Vector2(40, 50), press);
        Assert.Equal(["Click up"], _heard);
        Assert.False(_world.Input.Pointer.IsPressed);
        Assert.Equal(new Vector2(40, 50), _world.Input.Pointer.Position);
    }

    /// <summary>What a component's update saw of the pointer and the F key.</summary>
    private sealed class Watcher : Component
    {
        public string Seen { get; private set; } = "";

        protected override void Update()
        {
            var input = World.Input;
            var seen = new List<string>();
            if (input.Pointer.WasPressedThisFrame) seen.Add("pressed");
            if (input.Pointer.WasReleasedThisFrame) seen.Add("released");
            if (input.WasKeyPressedThisFrame(Key.F)) seen.Add("F pressed");
            if (input.WasKeyReleasedThisFrame(Key.F)) seen.Add("F released");
            seen.Add(input.Pointer.IsPressed ? "held" : "up");
            Seen = string.Join(", ", seen);
        }
    }

    /// <summary>A window as the feeder reads it after each poll: the edges of that poll, the level at its end and the key queue.</summary>
    private sealed class FakeWindow : IWindowInput
    {
        private readonly Queue<Key> _keyQueue = new();
        private readonly HashSet<Key> _keysDown = [];

        public Vector2 PointerPosition { get; private set; }
        public bool WasPointerPressed { get; private set; }
        public bool WasPointerReleased { get; private set; }
        public bool IsPointerDown { get; private set; }
        public float WheelMove => 0f;

        /// <summary>What a second view of the window system saw that the edges of this poll could not show.</summary>
        public int UnseenClicks { get; set; }

        public int TakeUnseenClicks()
        {
            var clicks = UnseenClicks;
            UnseenClicks = 0;
            return clicks;
        }

        public void BeginPoll()
        {
            WasPointerPressed = WasPointerReleased = false;
            UnseenClicks = 0;
            _keyQueue.Clear();
        }

        public void Move(Vector2 to) => PointerPosition = to;

        public void Press()
        {
            WasPointerPressed = true;
            IsPointerDown = true;
        }

        public void Release()
        {
            WasPointerReleased = true;
            IsPointerDown = false;
        }

        public void KeyPress(Key key)
        {
            _keyQueue.Enqueue(key);
            _keysDown.Add(key);
        }

        public void KeyRelease(Key key) => _keysDown.Remove(key);

        public bool TryNextKeyPressed(out Key key) => _keyQueue.TryDequeue(out key);

        public bool IsKeyDown(Key key) => _keysDown.Contains(key);
    }
}

public sealed class ClickReconcilerTests
{
    /// <summary>One letter a poll: W the second view saw a press, S the window library showed one, B both, '.' neither.</summary>
    [Theory]
    [InlineData("B....", 0)]
    [InlineData("W.S..", 0)]      // the library showed it two polls after the witness saw it
    [InlineData("S.W..", 0)]      // or two polls before
    [InlineData("W....", 1)]      // pressed and released inside one poll: only the witness saw it
    [InlineData("W..S....", 1)]   // too far apart to be one press: the witnessed one went unshown
    [InlineData("S.....W....", 1)] // a press the witness missed swallows no later click
    [InlineData("WWW.S.....", 2)]
    [InlineData("BWB.W.......", 2)]
    public void Witnessed_presses_the_library_never_showed_are_counted_once(string polls, int unseen)
    {
        var reconciler = new ClickReconciler();
        var counted = 0;
        var countedBy = new List<int>();
        for (var poll = 0; poll < polls.Length; poll++)
        {
            if (polls[poll] is 'W' or 'B') reconciler.Witnessed();
            if (polls[poll] is 'S' or 'B') reconciler.Shown();
            counted += reconciler.EndPoll();
            countedBy.Add(counted);
        }

        Assert.Equal(unseen, counted);
        // Each is known a few polls after it happened, never sooner than the library could still show it.
        var first = polls.IndexOf('W');
        if (unseen > 0 && first >= 0) Assert.Equal(0, countedBy[first + ClickReconciler.PollsApart - 1]);
    }
}
