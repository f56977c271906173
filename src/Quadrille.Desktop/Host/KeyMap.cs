/*
 * Builds one fixed list of key pairs, which InputFeeder scans after every poll and
 * RaylibWindowInput turns into a lookup table for each direction.
 */
using Quadrille.Engine.Input;
using Raylib_cs;

namespace Quadrille.Desktop.Host;

/// <summary>Which Raylib key feeds each of the engine's keys.</summary>
public static class KeyMap
{
    /// <summary>
    /// No key may appear twice on either side: RaylibWindowInput builds a dictionary from each, and
    /// ToDictionary throws on a duplicate.
    /// </summary>
    public static readonly IReadOnlyList<(Key Key, KeyboardKey Raylib)> Pairs = Build();

    private static List<(Key, KeyboardKey)> Build()
    {
        var pairs = new List<(Key, KeyboardKey)>();
        // Pairs go by offset from the start of the run, so both enums must number it consecutively
        // and in the same order: Key.A + 2 gets KeyboardKey.A + 2, which is C.
        for (var k = Key.A; k <= Key.Z; k++) pairs.Add((k, KeyboardKey.A + (k - Key.A)));
        for (var k = Key.Digit0; k <= Key.Digit9; k++) pairs.Add((k, KeyboardKey.Zero + (k - Key.Digit0)));
        for (var k = Key.F1; k <= Key.F12; k++) pairs.Add((k, KeyboardKey.F1 + (k - Key.F1)));
        pairs.Add((Key.Space, KeyboardKey.Space));
        pairs.Add((Key.Enter, KeyboardKey.Enter));
        pairs.Add((Key.Escape, KeyboardKey.Escape));
        pairs.Add((Key.Backspace, KeyboardKey.Backspace));
        pairs.Add((Key.Tab, KeyboardKey.Tab));
        pairs.Add((Key.Backquote, KeyboardKey.Grave));
        pairs.Add((Key.LeftArrow, KeyboardKey.Left));
        pairs.Add((Key.RightArrow, KeyboardKey.Right));
        pairs.Add((Key.UpArrow, KeyboardKey.Up));
        pairs.Add((Key.DownArrow, KeyboardKey.Down));
        pairs.Add((Key.LeftShift, KeyboardKey.LeftShift));
        pairs.Add((Key.RightShift, KeyboardKey.RightShift));
        return pairs;
    }
}
