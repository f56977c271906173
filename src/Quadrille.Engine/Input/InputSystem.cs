using System.Numerics;

namespace Quadrille.Engine.Input;

internal enum InputEventKind { PointerMove, PointerDown, PointerUp, KeyDown, KeyUp }

internal readonly record struct InputEvent(InputEventKind Kind, Vector2 Position, Key Key);

/// <summary>The pointer as the game sees it, in screen pixels with y growing downward.</summary>
public sealed class PointerState
{
    public Vector2 Position { get; internal set; }
    public Vector2 Delta { get; internal set; }
    public bool IsPressed { get; internal set; }
    public bool WasPressedThisFrame { get; internal set; }
    public bool WasReleasedThisFrame { get; internal set; }
}

/// <summary>
/// Input fed by the host (window or test) between frames, delivered to actions at the start of the next frame.
/// </summary>
public sealed class InputSystem
{
    private List<InputEvent> _queue = [];
    // The queue being delivered, swapped with the one the host feeds, so no frame copies either.
    private List<InputEvent> _delivering = [];
    private readonly List<InputAction> _actions = [];
    // The actions as an event began (an action's handler may register or drop actions), kept between events.
    private readonly List<InputAction> _receiving = [];
    private readonly HashSet<Key> _held = [];
    private readonly HashSet<Key> _pressedThisFrame = [];
    private readonly HashSet<Key> _releasedThisFrame = [];
    private Vector2 _fedPosition;
    private bool _fedPressed;
    private bool _fedFocus = true;

    public PointerState Pointer { get; } = new();

    /// <summary>The last position the host fed, which the game sees from the next frame.</summary>
    public Vector2 FedPointerPosition => _fedPosition;

    // ---- host side ----

    public void FeedPointerPosition(Vector2 screenPosition)
    {
        if (screenPosition == _fedPosition) return;
        _fedPosition = screenPosition;
        // Held back while the game is paused: only where the pointer ended up matters when it goes on.
        if (Held && _queue.Count > 0 && _queue[^1].Kind == InputEventKind.PointerMove) _queue[^1] = _queue[^1] with { Position = screenPosition };
        else _queue.Add(new InputEvent(InputEventKind.PointerMove, screenPosition, Key.None));
    }

    /// <summary>The window gained or lost the keyboard focus (or was minimised); seen from the next frame.</summary>
    public void FeedFocus(bool focused) => _fedFocus = focused;

    public void FeedPointerButton(bool pressed)
    {
        if (pressed == _fedPressed) return;
        _fedPressed = pressed;
        _queue.Add(new InputEvent(pressed ? InputEventKind.PointerDown : InputEventKind.PointerUp, _fedPosition, Key.None));
    }

    public void FeedKey(Key key, bool down)
    {
        _queue.Add(new InputEvent(down ? InputEventKind.KeyDown : InputEventKind.KeyUp, _fedPosition, key));
    }

    // ---- game side ----

    /// <summary>Whether the window has the focus as of this frame.</summary>
    public bool HasFocus { get; private set; } = true;

    /// <summary>The frame the focus went away or came back.</summary>
    public bool FocusChangedThisFrame { get; private set; }

    /// <summary>True while the world is paused: queued input waits for it to go on.</summary>
    internal bool Held { get; set; }

    /// <summary>Sees every event as the game receives it, with the frame's start on the unscaled clock.</summary>
    internal InputRecorder? Recorder { get; set; }

    /// <summary>Takes the focus the host fed; true when it changed.</summary>
    internal bool ApplyFocus()
    {
        FocusChangedThisFrame = HasFocus != _fedFocus;
        HasFocus = _fedFocus;
        return FocusChangedThisFrame;
    }

    public bool IsKeyHeld(Key key) => _held.Contains(key);
    public bool WasKeyPressedThisFrame(Key key) => _pressedThisFrame.Contains(key);
    public bool WasKeyReleasedThisFrame(Key key) => _releasedThisFrame.Contains(key);

    /// <summary>Keys pressed in this frame, in no particular order.</summary>
    public IReadOnlyCollection<Key> KeysPressedThisFrame => _pressedThisFrame;

    internal void Register(InputAction action)
    {
        if (!_actions.Contains(action)) _actions.Add(action);
    }

    internal void Unregister(InputAction action) => _actions.Remove(action);

    /// <summary>Applies the queued input to the pointer, keys and actions. Runs at the start of a frame.</summary>
    internal void Dispatch(double frameStart)
    {
        var start = Pointer.Position;
        var events = _queue;
        _queue = _delivering;
        _delivering = events;
        Recorder?.Frame(frameStart, events);
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.PointerMove:
                    Pointer.Position = e.Position;
                    break;
                case InputEventKind.PointerDown:
                    Pointer.Position = e.Position;
                    Pointer.IsPressed = true;
                    Pointer.WasPressedThisFrame = true;
                    break;
                case InputEventKind.PointerUp:
                    Pointer.Position = e.Position;
                    Pointer.IsPressed = false;
                    Pointer.WasReleasedThisFrame = true;
                    break;
                case InputEventKind.KeyDown:
                    if (_held.Add(e.Key)) _pressedThisFrame.Add(e.Key);
                    break;
                case InputEventKind.KeyUp:
                    if (_held.Remove(e.Key)) _releasedThisFrame.Add(e.Key);
                    break;
            }
            _receiving.Clear();
            _receiving.AddRange(_actions);
            foreach (var action in _receiving) action.Process(e);
        }
        events.Clear();
        _receiving.Clear();
        Pointer.Delta = Pointer.Position - start;
    }

    internal void EndFrame()
    {
        Pointer.WasPressedThisFrame = false;
        Pointer.WasReleasedThisFrame = false;
        Pointer.Delta = Vector2.Zero;
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
    }
}
