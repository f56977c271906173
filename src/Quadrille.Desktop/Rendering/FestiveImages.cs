using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The festive look: candy-cane sticks, peppermint joints, snowflake pins, gift boxes, a pine-green board panel under
/// a cap of snow and a snowy night behind it. These carry their own colours (the theme tints them white), except the
/// snowflake, which is white so the pin colour still shows a free pin from a taken one. Snow is placed by a fixed
/// hash, so every start draws the same flakes.
/// </summary>
public static class FestiveImages
{
    public const int StickLength = 400;
    public const int StickThickness = 64;

    private static readonly Vector3 CandyWhite = new(0.97f, 0.96f, 0.94f);
    private static readonly Vector3 CandyRed = new(0.84f, 0.09f, 0.16f);
    private static readonly Vector3 Ribbon = new(0.98f, 0.80f, 0.30f);
    private static readonly Vector3 Snow = new(0.95f, 0.97f, 1f);
    private static readonly Vector3 PineTop = new(0.12f, 0.34f, 0.26f);
    private static readonly Vector3 PineBottom = new(0.08f, 0.24f, 0.18f);
    private static readonly Vector3 NightTop = new(0.04f, 0.06f, 0.14f);
    private static readonly Vector3 NightBottom = new(0.10f, 0.13f, 0.26f);

    /// <summary>A candy cane lying along its length: red bands across a white stick, lit from above.</summary>
    public static PixelImage Stick(bool horizontal)
    {
        var image = horizontal ? new PixelImage(StickLength, StickThickness) : new PixelImage(StickThickness, StickLength);
        var half = new Vector2(StickLength / 2f, StickThickness / 2f);
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++)
        {
            // Along and across the stick, whichever way it lies; across grows toward the light.
            var along = (horizontal ? x : image.Height - 1 - y) + 0.5f;
            var across = (horizontal ? y : x) + 0.5f;
            var p = new Vector2(along - half.X, across - half.Y);
            var sd = ProceduralImages.RoundedBox(p, half - Vector2.One, half.Y - 1f);
            var alpha = Math.Clamp(0.5f - sd, 0f, 1f);
            if (alpha <= 0f)
            {
                image.Set(x, y, Vector3.One, 0f);
                continue;
            }
            const float period = 44f;
            var phase = (along + across * 0.9f) / period;
            var band = MathF.Abs(phase - MathF.Floor(phase) - 0.5f) * period;
            var red = 1f - ProceduralImages.SmoothStep(period * 0.2f - 1f, period * 0.2f + 1f, band);
            var colour = Vector3.Lerp(CandyWhite, CandyRed, red);
            image.Set(x, y, Lit(colour, p.Y / half.Y, sd), alpha);
        }
        return image;
    }

    /// <summary>A peppermint: a red and white pinwheel with a white rim.</summary>
    public static PixelImage Joint(int size = ProceduralImages.Size) => Round(size, (d, angle) =>
    {
        var swirl = MathF.Sin(6f * (angle + 1.3f * d));
        var red = ProceduralImages.SmoothStep(-0.15f, 0.15f, swirl) * (1f - ProceduralImages.SmoothStep(0.78f, 0.82f, d));
        var colour = Vector3.Lerp(CandyWhite, CandyRed, red);
        var rim = ProceduralImages.SmoothStep(0.88f, 1f, d);
        return colour * (1f - 0.25f * rim);
    });

    /// <summary>A six-armed snowflake with two pairs of branches on each arm and a faint halo.</summary>
    public static PixelImage Snowflake(int size = ProceduralImages.Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var pixel = 1f / half;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f - half) / half, (y + 0.5f - half) / half);
            var r = p.Length();
            // Fold into one twelfth: every arm and both sides of it are the same.
            var angle = MathF.Atan2(p.Y, p.X);
            var sector = MathF.PI / 3f;
            angle -= sector * MathF.Round(angle / sector);
            angle = MathF.Abs(angle);
            var q = new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
            var branch = new Vector2(MathF.Cos(sector), MathF.Sin(sector));
            var distance = MathF.Min(Segment(q, Vector2.Zero, new Vector2(0.9f, 0f)),
                MathF.Min(Segment(q, new Vector2(0.48f, 0f), new Vector2(0.48f, 0f) + branch * 0.3f),
                    Segment(q, new Vector2(0.7f, 0f), new Vector2(0.7f, 0f) + branch * 0.18f)));
            distance = MathF.Min(distance, r - 0.16f);
            var solid = Math.Clamp((0.075f - distance) / pixel + 0.5f, 0f, 1f);
            var halo = 0.2f * (1f - ProceduralImages.SmoothStep(0.4f, 1f, r));
            image.Set(x, y, 1f, MathF.Max(solid, halo));
        }
        return image;
    }

    /// <summary>A red gift with a gold ribbon across it and a bow on its lid.</summary>
    public static PixelImage Gift(int size = ProceduralImages.Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f - half) / half, (y + 0.5f - half) / half);
            var box = ProceduralImages.RoundedBox(p - new Vector2(0f, 0.16f), new Vector2(0.9f, 0.74f), 0.16f) * half;
            var loops = MathF.Min(Ellipse(p - new Vector2(-0.26f, -0.7f), new Vector2(0.26f, 0.16f)),
                Ellipse(p - new Vector2(0.26f, -0.7f), new Vector2(0.26f, 0.16f))) * half;
            var bow = MathF.Max(loops, -(loops + 0.09f * half));
            bow = MathF.Min(bow, ((p - new Vector2(0f, -0.62f)).Length() - 0.12f) * half);
            var boxAlpha = Math.Clamp(0.5f - box, 0f, 1f);
            var bowAlpha = Math.Clamp(0.5f - bow, 0f, 1f);
            var alpha = MathF.Max(boxAlpha, bowAlpha);
            if (alpha <= 0f)
            {
                image.Set(x, y, Vector3.One, 0f);
                continue;
            }
            var ribbon = MathF.Max(1f - ProceduralImages.SmoothStep(0.12f, 0.14f, MathF.Abs(p.X)),
                1f - ProceduralImages.SmoothStep(0.12f, 0.14f, MathF.Abs(p.Y - 0.2f)));
            var colour = Vector3.Lerp(CandyRed, Ribbon, ribbon);
            // The lid's seam.
            colour *= 1f - 0.25f * (1f - ProceduralImages.SmoothStep(0.01f, 0.035f, MathF.Abs(p.Y + 0.3f))) * (1f - ribbon);
            colour = Lit(colour, (p.Y - 0.16f) / 0.74f, box);
            colour = Vector3.Lerp(colour, Ribbon * 0.95f, bowAlpha);
            image.Set(x, y, colour, alpha);
        }
        return image;
    }

    /// <summary>The board's panel: pine green, lighter at the top, a thin gold edge, scattered frost and a cap of snow.</summary>
    public static PixelImage Panel(int size = 512)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        var frost = SnowCover(size, size, Flakes(160, 0.6f, 1.8f, 7));
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = ProceduralImages.RoundedBox(p, new Vector2(half - 1f), 0.09f * size);
            var alpha = Math.Clamp(0.5f - sd, 0f, 1f);
            var u = (x + 0.5f) / size;
            var v = (y + 0.5f) / size;
            var colour = Vector3.Lerp(PineTop, PineBottom, v);
            colour = Vector3.Lerp(colour, Snow, 0.16f * frost[y * size + x]);
            var edge = 1f - ProceduralImages.SmoothStep(1.2f, 2.4f, MathF.Abs(sd + 6f));
            colour = Vector3.Lerp(colour, Ribbon * 0.85f, edge);
            // The snow's lower edge rolls in soft drifts across the top.
            var line = size * (0.055f + 0.02f * MathF.Sin(u * MathF.Tau * 3f + 0.6f) + 0.01f * MathF.Sin(u * MathF.Tau * 7f + 2f));
            var snow = 1f - ProceduralImages.SmoothStep(line - 1f, line + 1f, y);
            var shade = 1f - 0.12f * ProceduralImages.SmoothStep(line - 10f, line, y);
            colour = Vector3.Lerp(colour, Snow * shade, snow);
            image.Set(x, y, colour, alpha);
        }
        return image;
    }

    /// <summary>Behind the board: a night sky lightening toward the bottom, full of falling snow.</summary>
    public static PixelImage Background(int width = 1200, int height = 1600)
    {
        var image = new PixelImage(width, height);
        var snow = SnowCover(width, height, Flakes(1000, 0.9f, 2.6f, 3));
        // The largest picture of all, painted at start-up: its rows go over the cores rather than hold up the rest.
        Parallel.For(0, height, y =>
        {
            var v = (y + 0.5f) / height;
            // Only the middle of this picture is ever on screen; the sky changes there.
            var sky = Vector3.Lerp(NightTop, NightBottom, ProceduralImages.SmoothStep(0.3f, 0.7f, v));
            for (var x = 0; x < width; x++) image.Set(x, y, Vector3.Lerp(sky, Snow, snow[y * width + x]), 1f);
        });
        return image;
    }

    /// <summary>The colour wheel's pointer: a triangle pointing down into the wheel, with a darker edge.</summary>
    public static PixelImage Pointer(int size = ProceduralImages.Size)
    {
        var image = new PixelImage(size, size);
        var a = new Vector2(0.08f, 0.12f) * size;
        var b = new Vector2(0.92f, 0.12f) * size;
        var c = new Vector2(0.5f, 0.9f) * size;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var inside = MathF.Min(Side(p, a, b), MathF.Min(Side(p, b, c), Side(p, c, a)));
            var alpha = Math.Clamp(inside + 0.5f, 0f, 1f);
            var lum = 1f - 0.3f * (1f - ProceduralImages.SmoothStep(1f, 4f, inside));
            image.Set(x, y, lum, alpha);
        }
        return image;
    }

    // ---- shared pieces ----

    /// <summary>A round picture from a colour by distance to the centre (0..1) and angle, lit from the top left.</summary>
    private static PixelImage Round(int size, Func<float, float, Vector3> paint)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f - half) / half, (y + 0.5f - half) / half);
            var d = p.Length();
            var alpha = Math.Clamp((1f - d) * half - 0.5f, 0f, 1f);
            if (alpha <= 0f)
            {
                image.Set(x, y, Vector3.One, 0f);
                continue;
            }
            var colour = paint(d, MathF.Atan2(p.Y, p.X));
            var light = MathF.Exp(-(p - new Vector2(-0.35f, -0.4f)).LengthSquared() / 0.08f);
            image.Set(x, y, Vector3.Min(colour * (0.88f + 0.12f * (1f - d)) + new Vector3(0.25f * light), Vector3.One), alpha);
        }
        return image;
    }

    /// <summary>A rounded solid's shading: darker toward its lower edge and its rim, a highlight across the top.</summary>
    private static Vector3 Lit(Vector3 colour, float across, float signedDistance)
    {
        across = Math.Clamp(across, -1f, 1f);
        var shade = 0.78f + 0.22f * MathF.Sqrt(1f - across * across);
        var highlight = 0.3f * MathF.Exp(-MathF.Pow((across + 0.45f) / 0.2f, 2f));
        var rim = 1f - 0.25f * (1f - ProceduralImages.SmoothStep(-3f, -1f, signedDistance));
        return Vector3.Min(colour * shade * rim + new Vector3(highlight), Vector3.One);
    }

    private readonly record struct Flake(float U, float V, float Radius, float Alpha);

    private static Flake[] Flakes(int count, float minRadius, float maxRadius, uint seed)
    {
        var flakes = new Flake[count];
        for (var i = 0; i < count; i++)
        {
            var k = (uint)i * 4u + seed * 7919u;
            flakes[i] = new Flake(Hash(k), Hash(k + 1), minRadius + (maxRadius - minRadius) * Hash(k + 2), 0.35f + 0.6f * Hash(k + 3));
        }
        return flakes;
    }

    /// <summary>How much snow covers each pixel (0..1), each flake stamped where it lies; radii are in pixels.</summary>
    private static float[] SnowCover(int width, int height, Flake[] flakes)
    {
        var cover = new float[width * height];
        foreach (var f in flakes)
        {
            var cx = f.U * width;
            var cy = f.V * height;
            var reach = f.Radius + 1f;
            for (var y = Math.Max(0, (int)(cy - reach)); y <= Math.Min(height - 1, (int)(cy + reach)); y++)
            for (var x = Math.Max(0, (int)(cx - reach)); x <= Math.Min(width - 1, (int)(cx + reach)); x++)
            {
                var d = MathF.Sqrt((x + 0.5f - cx) * (x + 0.5f - cx) + (y + 0.5f - cy) * (y + 0.5f - cy));
                var i = y * width + x;
                cover[i] = MathF.Max(cover[i], f.Alpha * Math.Clamp(f.Radius - d + 0.5f, 0f, 1f));
            }
        }
        return cover;
    }

    /// <summary>A fixed hash to 0..1.</summary>
    private static float Hash(uint n)
    {
        n = (n ^ 61u) ^ (n >> 16);
        n *= 9u;
        n ^= n >> 4;
        n *= 0x27D4EB2Du;
        n ^= n >> 15;
        return (n & 0xFFFFFF) / (float)0x1000000;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Roughly the signed distance to an ellipse, in the units of its radii.</summary>
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        var k = (p / radii).Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    /// <summary>Signed distance in pixels to the left of the edge a→b (inside a clockwise-on-screen triangle).</summary>
    private static float Side(Vector2 p, Vector2 a, Vector2 b)
    {
        var edge = Vector2.Normalize(b - a);
        var offset = p - a;
        return edge.X * offset.Y - edge.Y * offset.X;
    }
}
