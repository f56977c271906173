using Quadrille.Engine.Core;

namespace Quadrille.Game.Content;

/// <summary>
/// The six theme colours of sticks and pins. Chosen to stay apart for colour-blind players: simulated through the
/// Machado, Oliveira and Fernandes (2009) full-severity matrices on linear RGB, the closest two of the six are
/// still 12.0 CIEDE2000 apart for protanopia, 14.2 for deuteranopia and 13.4 for tritanopia (24.6 with full colour
/// vision), and each is at least 3:1 in contrast against the board's panel. The test of the palette checks it.
/// </summary>
public static class StickPalette
{
    public static readonly Color Green = Color.FromBytes(0x3B, 0xB7, 0x6E);
    public static readonly Color Orange = Color.FromBytes(0xF7, 0x68, 0x1C);
    public static readonly Color Pink = Color.FromBytes(0xE5, 0x84, 0xB8);
    public static readonly Color Cyan = Color.FromBytes(0x38, 0xE6, 0xFD);
    public static readonly Color Gold = Color.FromBytes(0xF4, 0xD8, 0x4A);
    public static readonly Color White = Color.FromBytes(0xF2, 0xF4, 0xF8);
}
