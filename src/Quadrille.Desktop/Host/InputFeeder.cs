using System.Numerics;
using Quadrille.Engine.Input;

namespace Quadrille.Desktop.Host;

/// <summary>
/// Turns the window's input into the engine's, in the order it arrived. <see cref="Collect"/> runs after every poll
/// of the window, <see cref="Feed"/> once per frame before the step. A button or key changes at most once per frame
/// as the game sees it: a press and its release between two frames are a press in one frame and a release in the
/// next, and a second press waits for the frame after, so no press is lost and none merges with another.
/// </summary>
internal sealed class InputFeeder
{
    private enum Kind { Move, Down, Up, KeyDown, KeyUp }

    private readonly record struct Event(Kind Kind, Vector2 Position, Key Key);

    private readonly List<Event> _pending = [];
    private readonly HashSet<Key> _keysHeld = [];
    private readonly HashSet<Key> _changedThisFrame = [];
    private Vector2 _position;
    private bool _pointerHeld;
    private bool _gamePointerDown;
    private float _wheel;

    /// <summary>Events read but not yet handed to the game (a test looks at the backlog).</summary>
    public int Pending => _pending.Count;

    /// <summary>Reads what the last poll delivered.</summary>
    public void Collect(IWindowInput source)
    {
        var position = source.PointerPosition;
        if (position != _position)
        {
            _position = position;
            _pending.Add(new Event(Kind.Move, position, Key.None));
        }

        // The edges say what happened in the poll, the level where it ended: a press that is already up again
        // gives both, and a press the window saw start before ours ended also ends ours.
        bool pressed = source.WasPointerPressed, released = source.WasPointerReleased, down = source.IsPointerDown;
        if (_pointerHeld && (pressed || released || !down)) PointerUp();
        if (!_pointerHeld && (pressed || down)) PointerDown();
        if (_pointerHeld && !down) PointerUp();
        for (var unseen = source.TakeUnseenClicks(); unseen > 0 && !_pointerHeld; unseen--)
        {
            PointerDown();
            PointerUp();
        }

        _wheel += source.WheelMove;

        while (source.TryNextKeyPressed(out var key))
        {
            if (_keysHeld.Remove(key)) _pending.Add(new Event(Kind.KeyUp, position, key));
            _keysHeld.Add(key);
            _pending.Add(new Event(Kind.KeyDown, position, key));
        }
        // Indexed: this runs on every poll, and a foreach over the read-only list would box its enumerator each time.
        var pairs = KeyMap.Pairs;
        for (var i = 0; i < pairs.Count; i++)
        {
            var key = pairs[i].Key;
            var isDown = source.IsKeyDown(key);
            if (isDown == _keysHeld.Contains(key)) continue;
            if (isDown) _keysHeld.Add(key);
            else _keysHeld.Remove(key);
            _pending.Add(new Event(isDown ? Kind.KeyDown : Kind.KeyUp, position, key));
        }
    }

    private void PointerDown()
    {
        _pointerHeld = true;
        _pending.Add(new Event(Kind.Down, _position, Key.None));
    }

    private void PointerUp()
    {
        _pointerHeld = false;
        _pending.Add(new Event(Kind.Up, _position, Key.None));
    }

    /// <summary>
    /// For an overlay that has the mouse instead of the game: the first waiting press (if any) and the wheel turn
    /// since the last call. The pointer's presses and releases are used up; its moves stay for the game.
    /// </summary>
    public (Vector2? Press, float Wheel) TakePointerForOverlay()
    {
        Vector2? press = null;
        foreach (var e in _pending)
        {
            if (e.Kind != Kind.Down) continue;
            press = e.Position;
            break;
        }
        _pending.RemoveAll(e => e.Kind is Kind.Down or Kind.Up);
        var wheel = _wheel;
        _wheel = 0f;
        return (press, wheel);
    }

    /// <summary>Hands one frame's worth of the waiting input to the engine.</summary>
    /// <param name="pointerButton">False while something over the game (the debug console) has the mouse: the button reads as up.</param>
    public void Feed(InputSystem input, bool pointerButton = true)
    {
        if (!pointerButton) TakePointerForOverlay();
        _wheel = 0f;
        _changedThisFrame.Clear();
        var fed = 0;
        for (; fed < _pending.Count; fed++)
        {
            var e = _pending[fed];
            if (e.Kind == Kind.Move)
            {
                input.FeedPointerPosition(e.Position);
                continue;
            }
            // Key.None stands for the pointer's button; a second change waits for the next frame, and so does all after it.
            var control = e.Kind is Kind.Down or Kind.Up ? Key.None : e.Key;
            if (!_changedThisFrame.Add(control)) break;
            switch (e.Kind)
            {
                case Kind.Down or Kind.Up:
                    input.FeedPointerPosition(e.Position);
                    _gamePointerDown = e.Kind == Kind.Down;
                    input.FeedPointerButton(_gamePointerDown);
                    break;
                default:
                    input.FeedKey(e.Key, e.Kind == Kind.KeyDown);
                    break;
            }
        }
        _pending.RemoveRange(0, fed);
        if (!pointerButton && _gamePointerDown)
        {
            _gamePointerDown = false;
            input.FeedPointerButton(false);
        }
    }
}
