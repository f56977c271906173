using System.Numerics;
using Quadrille.Engine.Input;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>The window's input as Raylib keeps it: button edges per poll and the queue of pressed keys.</summary>
internal sealed class RaylibWindowInput : IWindowInput
{
    private static readonly Dictionary<KeyboardKey, Key> FromRaylib = KeyMap.Pairs.ToDictionary(p => p.Raylib, p => p.Key);
    private static readonly Dictionary<Key, KeyboardKey> ToRaylib = KeyMap.Pairs.ToDictionary(p => p.Key, p => p.Raylib);

    public Vector2 PointerPosition => Raylib.GetMousePosition();
    public bool WasPointerPressed => Raylib.IsMouseButtonPressed(MouseButton.Left);
    public bool WasPointerReleased => Raylib.IsMouseButtonReleased(MouseButton.Left);
    public bool IsPointerDown => Raylib.IsMouseButtonDown(MouseButton.Left);
    public float WheelMove => Raylib.GetMouseWheelMove();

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
