using Quadrille.Engine.Core;

namespace Quadrille.Game.Content;

/// <summary>
/// The six theme colours of sticks and pins. Chosen to stay apart for colour-blind players: simulated through the
/// Machado, Oliveira and Fernandes (2009) full-severity matrices on linear RGB, the closest two of the six are still
/// 12.1 CIEDE2000 apart for protanopia, deuteranopia and tritanopia alike (24.5 with full colour vision). Each is at
/// least 3.8:1 in contrast against the board's panel and a fifth brighter than an empty pin, so a taken pin reads
/// as taken. The palette's tests check all of it.
/// </summary>
public static class StickPalette
{
    public static readonly Color Green = Color.FromBytes(0x2A, 0xC1, 0x76);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x8B, 0x19);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0xA6, 0xC0);
    public static readonly Color Cyan = Color.FromBytes(0x3E, 0xE2, 0xFE);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xE0, 0x30);
    public static readonly Color White = Color.FromBytes(0xF2, 0xF4, 0xF8);
}
