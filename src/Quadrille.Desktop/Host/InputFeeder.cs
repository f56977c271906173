using Quadrille.Engine.Input;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>Hands the window's mouse and keyboard to the engine's input, once per frame before the step.</summary>
internal sealed class InputFeeder
{
    private readonly bool[] _down = new bool[KeyMap.Pairs.Count];

    /// <param name="pointerButton">False while something over the game (the debug console) has the mouse: the button reads as up.</param>
    public void Feed(InputSystem input, bool pointerButton = true)
    {
        // Position first, so a press lands where the pointer is now.
        input.FeedPointerPosition(Raylib.GetMousePosition());
        input.FeedPointerButton(pointerButton && Raylib.IsMouseButtonDown(MouseButton.Left));
        for (var i = 0; i < KeyMap.Pairs.Count; i++)
        {
            bool down = Raylib.IsKeyDown(KeyMap.Pairs[i].Raylib);
            if (down == _down[i]) continue;
            _down[i] = down;
            input.FeedKey(KeyMap.Pairs[i].Key, down);
        }
    }
}
