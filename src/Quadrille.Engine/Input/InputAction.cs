/*
 * Turns raw input events into started, performed and canceled callbacks on named actions.
 * InputSystem.Dispatch passes each queued event to the Process method of its registered actions,
 * which matches the event against the binding and, for buttons and keys, goes on to Press or
 * Release. PlayerInput keeps actions by name and registers them with the system, but does not
 * enable them: an action ignores events until Enable is called. Handlers run synchronously, in the
 * middle of the dispatch.
 */
using System.Numerics;

namespace Quadrille.Engine.Input;

public enum InputActionPhase { Disabled, Waiting, Started, Performed, Canceled }

/// <summary>What an action is bound to.</summary>
public enum InputBinding
{
    /// <summary>A value action: performed whenever the pointer moves.</summary>
    PointerPosition,
    /// <summary>A button: started and performed on press, canceled on release.</summary>
    PointerButton,
    /// <summary>A button on a keyboard key.</summary>
    Key,
}

public readonly record struct InputContext(InputAction Action, InputActionPhase Phase, Vector2 Value)
{
    public Vector2 ReadValue() => Value;
}

/// <summary>A named input action with started, performed and canceled events.</summary>
public sealed class InputAction
{
    private bool _buttonDown;

    public InputAction(string name, InputBinding binding, Key key = Key.None)
    {
        Name = name;
        Binding = binding;
        BoundKey = key;
    }

    public string Name { get; }
    public InputBinding Binding { get; }
    public Key BoundKey { get; }
    public bool Enabled { get; private set; }
    public InputActionPhase Phase { get; private set; } = InputActionPhase.Disabled;

    public event Action<InputContext>? Started;
    public event Action<InputContext>? Performed;
    public event Action<InputContext>? Canceled;

    public void Enable()
    {
        // Leaving early keeps the state of a held button when an already enabled action is enabled
        // again.
        if (Enabled) return;
        Enabled = true;
        Phase = InputActionPhase.Waiting;
        _buttonDown = false;
    }

    public void Disable()
    {
        if (!Enabled) return;
        // Read before the state is cleared, so a Canceled handler already sees the action
        // disabled, and a nested Disable returns at once.
        var wasDown = _buttonDown;
        Enabled = false;
        _buttonDown = false;
        Phase = InputActionPhase.Disabled;
        // Switching off a held button cancels it, as a released finger would.
        if (wasDown) Canceled?.Invoke(new InputContext(this, InputActionPhase.Canceled, default));
    }

    /// <summary>
    /// Reads the live pointer whatever the binding, even while disabled; a context's ReadValue
    /// keeps the position of its own event.
    /// </summary>
    public Vector2 ReadValue(InputSystem input) => input.Pointer.Position;

    internal void Process(in InputEvent e)
    {
        if (!Enabled) return;
        switch (Binding)
        {
            case InputBinding.PointerPosition when e.Kind == InputEventKind.PointerMove:
                Phase = InputActionPhase.Performed;
                Performed?.Invoke(new InputContext(this, InputActionPhase.Performed, e.Position));
                Phase = InputActionPhase.Waiting;
                break;
            case InputBinding.PointerButton when e.Kind == InputEventKind.PointerDown:
            case InputBinding.Key when e.Kind == InputEventKind.KeyDown && e.Key == BoundKey:
                Press(e.Position);
                break;
            case InputBinding.PointerButton when e.Kind == InputEventKind.PointerUp:
            case InputBinding.Key when e.Kind == InputEventKind.KeyUp && e.Key == BoundKey:
                Release(e.Position);
                break;
        }
    }

    private void Press(Vector2 position)
    {
        // A repeated down with no up between, such as KeyDown fed twice for one key, raises
        // nothing.
        if (_buttonDown) return;
        _buttonDown = true;
        Phase = InputActionPhase.Started;
        Started?.Invoke(new InputContext(this, InputActionPhase.Started, position));
        // A Started handler may have called Disable, which has then raised Canceled; going on
        // would raise Performed after it and overwrite the Disabled phase.
        if (!Enabled) return;
        Phase = InputActionPhase.Performed;
        Performed?.Invoke(new InputContext(this, InputActionPhase.Performed, position));
    }

    private void Release(Vector2 position)
    {
        // Only a press seen while enabled can be canceled here. Disable clears the flag, so the
        // later up event does not raise Canceled a second time.
        if (!_buttonDown) return;
        _buttonDown = false;
        Phase = InputActionPhase.Canceled;
        Canceled?.Invoke(new InputContext(this, InputActionPhase.Canceled, position));
        // A Canceled handler may have disabled the action, so the phase follows Enabled.
        Phase = Enabled ? InputActionPhase.Waiting : InputActionPhase.Disabled;
    }
}

/// <summary>The action set of a player: actions looked up by name. Disposing it stops feeding its actions.</summary>
public sealed class PlayerInput : IDisposable
{
    private readonly Dictionary<string, InputAction> _actions = new(StringComparer.Ordinal);

    public PlayerInput(InputSystem system, params InputAction[] actions)
    {
        System = system;
        foreach (var a in actions) Add(a);
    }

    public InputSystem System { get; }
    public IEnumerable<InputAction> Actions => _actions.Values;

    public InputAction Add(InputAction action)
    {
        // Throws on a duplicate name before Register runs, so a refused action is not registered
        // by this call. Names are case-sensitive: "Fire" and "fire" can coexist.
        _actions.Add(action.Name, action);
        System.Register(action);
        return action;
    }

    /// <summary>The action of that name, or none.</summary>
    public InputAction? FindAction(string name) => _actions.GetValueOrDefault(name);

    public InputAction this[string name] => _actions.TryGetValue(name, out var a) ? a : throw new KeyNotFoundException($"No input action '{name}'.");

    /// <summary>Stops feeding this set's actions (its scene ended).</summary>
    public void Release()
    {
        // The actions stay in the lookup and keep their Enabled state; calling this again finds
        // nothing left to remove.
        foreach (var a in _actions.Values) System.Unregister(a);
    }

    public void Dispose() => Release();
}
