using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The gem cuts and the marks drawn over them. A cut is white with its facets in the luminance, so the game's tint
/// colours it: a flat table in the middle, lit from above, ringed by crown facets that catch the light on top and fall
/// into shade underneath. A mark is a plain white sign with a soft shadow under it, so it stays readable on a light gem.
/// Everything is drawn from signed distances (pixel units, y down, origin at the picture's centre) and anti-aliased.
/// </summary>
public static class GemImages
{
    public const int Size = ProceduralImages.Size;

    /// <summary>The table's size against the outline: large enough that a mark sits on it.</summary>
    private const float TableScale = 0.56f;

    /// <summary>Below this a pixel counts as clear and keeps a white colour, so filtering pulls no dark fringe in.</summary>
    private const float ClearAlpha = 0.05f;

    /// <summary>Where the light comes from: above, a little to the left.</summary>
    private static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.3f, -1f));

    public static PixelImage Round(int size = Size)
    {
        var s = size / 128f;
        var radius = 61f * s;
        // A brilliant's table is an octagon with a flat top; its eight crown facets face the eight ways.
        var table = RegularPolygon(8, radius * TableScale / MathF.Cos(MathF.PI / 8), MathF.PI / 8, Vector2.Zero);
        return Cut(size, p => p.Length() - radius, table, 0f, Vector2.Zero);
    }

    public static PixelImage Square(int size = Size)
    {
        var s = size / 128f;
        var corner = 11f * s;
        var half = 54f * s - corner;
        return Polygon(size, [new(-half, -half), new(half, -half), new(half, half), new(-half, half)], corner, Vector2.Zero);
    }

    public static PixelImage Diamond(int size = Size)
    {
        var s = size / 128f;
        var corner = 6f * s;
        // A little taller than wide, like the suit, so it never reads as a turned square.
        var tall = 61f * s - corner * 1.3f;
        var wide = 51f * s - corner * 1.3f;
        return Polygon(size, [new(0, -tall), new(wide, 0), new(0, tall), new(-wide, 0)], corner, Vector2.Zero);
    }

    public static PixelImage Hexagon(int size = Size)
    {
        var s = size / 128f;
        var corner = 6f * s;
        // Flat top and bottom, so it differs from the round cut at a glance.
        return Polygon(size, RegularPolygon(6, 61f * s - corner * 1.15f, 0f, Vector2.Zero), corner, Vector2.Zero);
    }

    public static PixelImage Triangle(int size = Size)
    {
        var s = size / 128f;
        var corner = 9f * s;
        // Its centre sits a little below the picture's, splitting the difference between a centred mark and a
        // triangle that fills the picture.
        var centre = new Vector2(0f, 10f * s);
        // A triangle's inner circle is small: a larger table keeps the mark on the flat facet.
        return Polygon(size, RegularPolygon(3, 61f * s, -MathF.PI / 2, centre), corner, centre, tableScale: 0.62f);
    }

    /// <summary>A five-pointed star with rounded points.</summary>
    public static PixelImage StarMark(int size = Size)
    {
        var s = size / 128f;
        var outer = 50f * s;
        var points = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = -MathF.PI / 2 + i * MathF.PI / 5;
            var r = i % 2 == 0 ? outer : outer * 0.47f;
            points[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        // The points below reach less far than the one on top: move it down so it looks centred.
        var shift = new Vector2(0f, outer * 0.1f);
        for (var i = 0; i < points.Length; i++) points[i] += shift;
        var rounding = 4f * s;
        return Mark(size, p => PolygonDistance(p, points) - rounding);
    }

    /// <summary>A thick ring.</summary>
    public static PixelImage RingMark(int size = Size)
    {
        var s = size / 128f;
        var middle = 37f * s;
        var halfWidth = 13f * s;
        return Mark(size, p => MathF.Abs(p.Length() - middle) - halfWidth);
    }

    private static PixelImage Polygon(int size, Vector2[] core, float corner, Vector2 centre, float tableScale = TableScale)
    {
        var table = core.Select(v => centre + (v - centre) * tableScale).ToArray();
        return Cut(size, p => PolygonDistance(p, core) - corner, table, corner * tableScale, centre);
    }

    /// <summary>
    /// Paints a cut: <paramref name="outline"/> gives its shape, <paramref name="table"/> (rounded by
    /// <paramref name="tableCorner"/>) the flat facet in the middle; the ring between is split into one crown facet
    /// per table edge along the rays from <paramref name="centre"/> through the table's corners.
    /// </summary>
    private static PixelImage Cut(int size, Func<Vector2, float> outline, Vector2[] table, float tableCorner, Vector2 centre)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var n = table.Length;
        var seams = new float[n];
        var shades = new float[n];
        for (var i = 0; i < n; i++)
        {
            var d = table[i] - centre;
            seams[i] = MathF.Atan2(d.Y, d.X);
            var edge = table[(i + 1) % n] - table[i];
            var normal = Vector2.Normalize(new Vector2(edge.Y, -edge.X));
            if (Vector2.Dot(normal, (table[i] + table[(i + 1) % n]) / 2f - centre) < 0) normal = -normal;
            // Facets facing the light are as bright as the colour itself; those facing away fall to about 60%.
            shades[i] = 0.79f + 0.21f * Vector2.Dot(normal, Light);
        }
        float top = table.Min(v => v.Y), bottom = table.Max(v => v.Y);
        var tableSize = bottom - top;
        // A soft sheen on the table's upper left.
        var sheen = new Vector2(table.Average(v => v.X), top) + new Vector2(-0.18f, 0.3f) * tableSize;

        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = outline(p);
            var alpha = Math.Clamp(0.5f - sd, 0f, 1f);
            if (alpha < ClearAlpha)
            {
                image.Set(x, y, 1f, 0f);
                continue;
            }

            var crown = CrownShade(p - centre, seams, shades);
            var down = Math.Clamp((p.Y - top) / tableSize, 0f, 1f);
            var glint = 1f - ProceduralImages.SmoothStep(0f, 0.32f * tableSize, Vector2.Distance(p, sheen));
            var flat = 0.93f - 0.1f * down + 0.07f * glint;
            var onTable = Math.Clamp(0.5f - (PolygonDistance(p, table) - tableCorner), 0f, 1f);
            var lum = crown + (flat - crown) * onTable;
            // A slightly darker girdle keeps the outline crisp on a background of the gem's own colour.
            lum *= 0.84f + 0.16f * ProceduralImages.SmoothStep(0f, 3.5f * size / 128f, -sd);
            image.Set(x, y, MathF.Min(lum, 1f), alpha);
        }
        return image;
    }

    /// <summary>The crown facet's shade at an offset from the centre, blended over one pixel at each seam.</summary>
    private static float CrownShade(Vector2 d, float[] seams, float[] shades)
    {
        var n = seams.Length;
        var angle = MathF.Atan2(d.Y, d.X);
        var radius = d.Length();
        // Facet i lies between seam i and seam i + 1 (counting upwards in angle).
        for (var i = 0; i < n; i++)
        {
            var from = Wrap(angle - seams[i]);
            var span = Wrap(seams[(i + 1) % n] - seams[i]);
            if (span == 0f) span = MathF.Tau;
            if (from > span) continue;
            var toStart = radius * MathF.Sin(MathF.Min(from, MathF.PI / 2));
            var toEnd = radius * MathF.Sin(MathF.Min(span - from, MathF.PI / 2));
            var (near, neighbour) = toStart < toEnd ? (toStart, shades[(i + n - 1) % n]) : (toEnd, shades[(i + 1) % n]);
            var own = Math.Clamp(0.5f + near, 0.5f, 1f);
            return shades[i] * own + neighbour * (1f - own);
        }
        return shades[0];
    }

    /// <summary>An angle brought into [0, 2π).</summary>
    private static float Wrap(float angle)
    {
        angle %= MathF.Tau;
        return angle < 0f ? angle + MathF.Tau : angle;
    }

    /// <summary>Paints a mark: white, a touch darker at the bottom, over a soft shadow a little below it.</summary>
    private static PixelImage Mark(int size, Func<Vector2, float> shape)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var s = size / 128f;
        var drop = new Vector2(0f, 3f * s);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = shape(p);
            var mark = Math.Clamp(0.5f - sd, 0f, 1f);
            var shadow = 0.4f * (1f - ProceduralImages.SmoothStep(-2f * s, 5f * s, shape(p - drop)));
            var alpha = mark + shadow * (1f - mark);
            if (alpha < ClearAlpha)
            {
                image.Set(x, y, 1f, 0f);
                continue;
            }
            var markLum = 1f - 0.1f * Math.Clamp((p.Y + half) / size, 0f, 1f);
            const float shadowLum = 0.15f;
            image.Set(x, y, (markLum * mark + shadowLum * shadow * (1f - mark)) / alpha, alpha);
        }
        return image;
    }

    /// <summary>The corners of a regular polygon around <paramref name="centre"/>, the first at <paramref name="startAngle"/>.</summary>
    private static Vector2[] RegularPolygon(int sides, float radius, float startAngle, Vector2 centre)
    {
        var points = new Vector2[sides];
        for (var i = 0; i < sides; i++)
        {
            var angle = startAngle + i * MathF.Tau / sides;
            points[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * radius;
        }
        return points;
    }

    /// <summary>Signed distance to a simple polygon (negative inside), exact for convex and concave outlines.</summary>
    public static float PolygonDistance(Vector2 p, IReadOnlyList<Vector2> points)
    {
        var best = float.MaxValue;
        var inside = false;
        for (int i = 0, j = points.Count - 1; i < points.Count; j = i++)
        {
            Vector2 a = points[j], b = points[i];
            var ab = b - a;
            var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector2.DistanceSquared(p, a + ab * t));
            // Even-odd crossing of a ray to the right.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + (p.Y - a.Y) / (b.Y - a.Y) * ab.X) inside = !inside;
        }
        var distance = MathF.Sqrt(best);
        return inside ? -distance : distance;
    }
}
