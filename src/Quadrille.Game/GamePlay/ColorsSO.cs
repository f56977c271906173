/*
 * Pairs colour values with names from a fixed set, in a list that starts empty and can be filled
 * by callers.
 */
using Quadrille.Engine.Core;

namespace Quadrille.Game.GamePlay;

/// <summary>The palette the theme colour is chosen from.</summary>
public sealed class ColorsSO
{
    public enum ColorNames
    {
        Green = 0,
        Orange = 1,
        Pink = 2,
        Cyan = 3,
        Gold = 4,
        White = 5,
    }

    public sealed class ColorData
    {
        public Color color;
        public ColorNames colorName;

        public ColorData(Color color, ColorNames colorName)
        {
            this.color = color;
            this.colorName = colorName;
        }
    }

    public List<ColorData> colors = [];

    /// <summary>
    /// Returns the same list, not a copy, so later changes to it show here.
    /// </summary>
    public IReadOnlyList<ColorData> Colors => colors;
}
