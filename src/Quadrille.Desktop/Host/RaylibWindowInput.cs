using System.Numerics;
using Quadrille.Engine.Input;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>
/// The window's input as Raylib keeps it: button edges per poll and the queue of pressed keys; under X, with a second
/// view of the button for the clicks too short for the edges.
/// </summary>
internal sealed class RaylibWindowInput : IWindowInput, IDisposable
{
    // A window manager's own clicks (moving a window with Alt held) never reach the window: they are not the game's.
    private static readonly KeyboardKey[] ManagerModifiers = [KeyboardKey.LeftAlt, KeyboardKey.RightAlt, KeyboardKey.LeftSuper, KeyboardKey.RightSuper];

    private readonly X11PressWitness? _witness = X11PressWitness.Open();
    private readonly ClickReconciler _reconciler = new();

    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = KeyMap.Pairs.ToDictionary(p => p.Raylib, p => p.Key);
    private static readonly Dictionary<Key, KeyboardKey> ToRaylib = KeyMap.Pairs.ToDictionary(p => p.Key, p => p.Raylib);

    public Vector2 PointerPosition => Raylib.GetMousePosition() * PixelRatio();

    /// <summary>Window pixels per unit of the mouse's position: more than 1 on a high-density screen.</summary>
    public static Vector2 PixelRatio()
        => new(Raylib.GetRenderWidth() / (float)Math.Max(1, Raylib.GetScreenWidth()), Raylib.GetRenderHeight() / (float)Math.Max(1, Raylib.GetScreenHeight()));
    public bool WasPointerPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool WasPointerReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool IsPointerDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public float WheelMove => Raylib.GetMouseWheelMove();

    public int TakeUnseenClicks()
    {
        if (_witness is null) return 0;
        var presses = _witness.TakePresses();
        // The witness sees the whole display: only presses over this window, with it in front, are its own.
        var ours = Raylib.IsCursorOnScreen() && Raylib.IsWindowFocused() && !ManagerModifierHeld();
        for (var i = 0; ours && i < presses; i++) _reconciler.Witnessed();
        if (WasPointerPressed) _reconciler.Shown();
        return _reconciler.EndPoll();
    }

    // A loop rather than Any: this runs on every poll.
    private static bool ManagerModifierHeld()
    {
        foreach (var key in ManagerModifiers)
            if (Raylib.IsKeyDown(key)) return true;
        return false;
    }

    /// <summary>Forgets what the second view saw so far (while a script plays, and before the first frame).</summary>
    public void Skip() => _witness?.TakePresses();

    public void Dispose() => _witness?.Dispose();

    public bool TryNextKeyPressed(out Key key)
    {
        // The queue also holds keys the game has no name for; those are passed over.
        for (var code = Raylib.GetKeyPressed(); code != 0; code = Raylib.GetKeyPressed())
            if (FromRaylib.TryGetValue((KeyboardKey)code, out key)) return true;
        key = Key.None;
        return false;
    }

    public bool IsKeyDown(Key key) => ToRaylib.TryGetValue(key, out var code) && Raylib.IsKeyDown(code);
}
