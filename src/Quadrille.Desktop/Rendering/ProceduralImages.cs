using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The pictures behind the sprite ids, drawn from signed distances so every edge is anti-aliased.
/// All are white (tinted by the renderer's colour) with shading baked into the luminance; transparent
/// pixels keep a white colour so filtering never pulls a dark fringe into an edge.
/// </summary>
public static class ProceduralImages
{
    public const int Size = 128;

    /// <summary>Pins: a solid dot with a faint halo around it.</summary>
    public static PixelImage SoftDot(int size = Size) => Radial(size, d =>
    {
        const float core = 0.68f;
        var solid = Edge(d, core, size);
        var halo = 0.22f * (1f - SmoothStep(core, 1f, d));
        return (1f, MathF.Max(solid, halo));
    });

    /// <summary>Particles: a soft spot fading from the centre.</summary>
    public static PixelImage SoftSpot(int size = Size) => Radial(size, d =>
    {
        var t = Math.Clamp(1f - d, 0f, 1f);
        return (1f, t * t * (3f - 2f * t));
    });

    /// <summary>Joints: a crisp disc, a touch darker at the rim so it reads over a bar of the same colour.</summary>
    public static PixelImage Disc(int size = Size) => Radial(size, d => (d > 0.8f ? 0.9f : 1f, Edge(d, 1f, size)));

    /// <summary>A ring, for joint outlines.</summary>
    public static PixelImage Ring(int size = Size) => Radial(size, d => (1f, Edge(d, 1f, size) * (1f - Edge(d, 0.62f, size))));

    /// <summary>Bars (roads, sticks): a full disc, drawn nine-sliced at half its size so its ends stay round.</summary>
    public static PixelImage Capsule(int size = Size) => Radial(size, d => (1f, Edge(d, 1f, size)));

    /// <summary>Glows: a soft bar edge, nine-sliced like <see cref="Capsule"/>.</summary>
    public static PixelImage SoftCapsule(int size = Size) => Radial(size, d =>
    {
        var core = 1f - SmoothStep(0.35f, 1f, d);
        return (1f, 0.85f * core * core);
    });

    /// <summary>Boxes: a rounded square with a darker rim and a light band across its top.</summary>
    public static PixelImage Box(int size = Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var radius = 0.2f * size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = RoundedBox(p, new Vector2(half - 1f), radius);
            var alpha = Math.Clamp(0.5f - sd, 0f, 1f);
            var rim = SmoothStep(-0.1f * size, -0.07f * size, sd);
            var lum = 0.93f - 0.13f * rim;
            // The shine band: a rounded strip in the upper part of the face.
            var band = RoundedBox(p - new Vector2(0, -0.22f * size), new Vector2(0.33f * size, 0.1f * size), 0.08f * size);
            lum += 0.07f * Math.Clamp(0.5f - band, 0f, 1f);
            image.Set(x, y, lum, alpha);
        }
        return image;
    }

    /// <summary>Any rounded rectangle with a corner radius as a fraction of the picture's size.</summary>
    public static PixelImage RoundedRect(float radiusFraction, float topLight = 0f, int size = Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = RoundedBox(p, new Vector2(half - 1f), radiusFraction * size);
            // A thin lighter lip along the top edge gives a panel a little depth.
            var lip = y < size * 0.5f ? topLight * (1f - SmoothStep(0f, 2.5f, -sd)) : 0f;
            image.Set(x, y, 1f - topLight + lip, Math.Clamp(0.5f - sd, 0f, 1f));
        }
        return image;
    }

    /// <summary>
    /// A rounded frame: a band of the given width (a fraction of the picture) just inside the edge, with a faint glow
    /// inside it so the frame reads over light and dark alike.
    /// </summary>
    public static PixelImage RoundedFrame(float radiusFraction, float bandFraction, int size = Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var band = bandFraction * size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = RoundedBox(p, new Vector2(half - 1f), radiusFraction * size);
            var outer = Math.Clamp(0.5f - sd, 0f, 1f);
            var inner = Math.Clamp(0.5f + sd + band, 0f, 1f);
            var glow = 0.22f * (1f - SmoothStep(band, band * 2.6f, -sd));
            image.Set(x, y, 1f, outer * MathF.Max(inner, glow));
        }
        return image;
    }

    /// <summary>The background: a soft vertical gradient, brightest at the top.</summary>
    public static PixelImage VerticalGradient(float top = 1f, float bottom = 0.8f, int height = 256)
    {
        var image = new PixelImage(4, height);
        for (var y = 0; y < height; y++)
        {
            var t = (y + 0.5f) / height;
            for (var x = 0; x < 4; x++) image.Set(x, y, top + (bottom - top) * t, 1f);
        }
        return image;
    }

    /// <summary>A second background: lit in the middle, falling off towards the edges.</summary>
    public static PixelImage RadialGradient(float middle = 1f, float edge = 0.78f, int size = Size) => Radial(size, d =>
    {
        var t = SmoothStep(0f, 1.3f, d);
        return (middle + (edge - middle) * t, 1f);
    });

    public static PixelImage Solid(int size = 8)
    {
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++) image.Set(x, y, 1f, 1f);
        return image;
    }

    /// <summary>Signed distance to a rounded box of the given half extents centred on the origin.</summary>
    public static float RoundedBox(Vector2 p, Vector2 halfExtents, float radius)
    {
        var q = Vector2.Abs(p) - halfExtents + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float SmoothStep(float edge0, float edge1, float x)
    {
        var t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Coverage of a disc of radius <paramref name="r"/> (in units of the half size) at distance d, one pixel wide.</summary>
    private static float Edge(float d, float r, int size)
    {
        var pixels = (r - d) * size / 2f - 1f;
        return Math.Clamp(pixels + 0.5f, 0f, 1f);
    }

    /// <summary>Fills a square from a function of the distance to the centre, 1 at the picture's edge.</summary>
    private static PixelImage Radial(int size, Func<float, (float Luminance, float Alpha)> shade)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var dx = (x + 0.5f - half) / half;
            var dy = (y + 0.5f - half) / half;
            var (lum, alpha) = shade(MathF.Sqrt(dx * dx + dy * dy));
            image.Set(x, y, lum, alpha);
        }
        return image;
    }
}
