using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// How one sprite id is drawn: its texture, and the share of the texture kept unstretched at each edge (0 stretches
/// the whole picture). That border is drawn at <see cref="BorderShare"/> of the destination's shorter side, so rounded
/// ends keep their shape whatever the proportions; or, for panels, at a fixed length in canvas or world units, so a big
/// panel and a thin bar get the same corners.
/// </summary>
public sealed record SpriteStyle(string Name, Texture2D Texture, float Slice)
{
    public float BorderShare { get; init; } = Slice;

    /// <summary>Border length in canvas units for UI images (0: use <see cref="BorderShare"/>).</summary>
    public float BorderCanvasUnits { get; init; }

    /// <summary>Border length in world units for sprites (0: use <see cref="BorderShare"/>).</summary>
    public float BorderWorldUnits { get; init; }

    /// <summary>The destination border in pixels for a quad of this size, never more than half its shorter side.</summary>
    public float BorderPixels(float width, float height, float pixelsPerUnit, bool onCanvas)
    {
        if (Slice <= 0f) return 0f;
        var shortSide = MathF.Min(width, height);
        var units = onCanvas ? BorderCanvasUnits : BorderWorldUnits;
        var border = units > 0f ? units * pixelsPerUnit : BorderShare * shortSide;
        return MathF.Min(border, shortSide * 0.5f);
    }
}
