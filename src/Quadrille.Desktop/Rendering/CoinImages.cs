using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The coin: a disc with a raised rim lit from above, a groove, a sunken face shaded the other way, and a small
/// box raised on the face (the game's own sign), with a soft shadow under it. White, so the game's tint colours it.
/// Drawn from signed distances in pixel units (y down, origin at the picture's centre) and anti-aliased.
/// </summary>
public static class CoinImages
{
    public const int Size = ProceduralImages.Size;

    // Radii as shares of the picture's half size.
    private const float FaceRadius = 0.74f;
    private const float GrooveWidth = 0.06f;

    /// <summary>The raised box: its half size and stroke as shares of the half size.</summary>
    private const float MarkHalf = 0.3f;
    private const float MarkStroke = 0.11f;
    private const float MarkCorner = 0.08f;

    private const float ClearAlpha = 0.05f;

    private static readonly Vector2 SheenCentre = new(-0.38f, -0.46f);

    public static PixelImage Coin(int size = Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var s = size / 128f;
        var drop = new Vector2(0f, 3.5f * s);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var r = p.Length();
            var alpha = Math.Clamp(half - 1f - r + 0.5f, 0f, 1f);
            // Clear pixels keep a white colour, so filtering pulls no dark fringe in.
            if (alpha < ClearAlpha)
            {
                image.Set(x, y, 1f, 0f);
                continue;
            }

            // -1 at the top, 1 at the bottom.
            var down = Math.Clamp(p.Y / half, -1f, 1f);
            var rim = 1f - 0.16f * (down + 1f);
            // A thin darker edge keeps the outline crisp on a board of any colour.
            rim *= 0.8f + 0.2f * ProceduralImages.SmoothStep(0f, 4f * s, half - 1f - r);
            var face = 0.7f + 0.08f * (down + 1f);
            var onFace = Math.Clamp(FaceRadius * half - r + 0.5f, 0f, 1f);
            var lum = rim + (face - rim) * onFace;

            // The groove between rim and face.
            var groove = 1f - ProceduralImages.SmoothStep(0f, GrooveWidth * half, MathF.Abs(r - FaceRadius * half));
            lum -= 0.26f * groove;

            // The raised box and its shadow on the face.
            var mark = MarkDistance(p, half);
            var onMark = Math.Clamp(0.5f - mark, 0f, 1f);
            var shadow = 1f - ProceduralImages.SmoothStep(-1f * s, 3f * s, MarkDistance(p - drop, half));
            lum *= 1f - 0.22f * shadow * (1f - onMark) * onFace;
            lum += (1f - 0.08f * (down + 1f) - lum) * onMark;

            // A soft glint on the upper left.
            var glint = 1f - ProceduralImages.SmoothStep(0f, 0.42f, Vector2.Distance(p / half, SheenCentre));
            lum += 0.14f * glint;

            image.Set(x, y, MathF.Min(lum, 1f), alpha);
        }
        return image;
    }

    /// <summary>Signed distance to the stroke of the rounded box on the face.</summary>
    private static float MarkDistance(Vector2 p, float half)
    {
        var box = ProceduralImages.RoundedBox(p, new Vector2(MarkHalf * half), MarkCorner * half);
        return MathF.Abs(box) - MarkStroke * half / 2f;
    }
}
