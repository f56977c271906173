using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The booster pictures: a bomb with a lit fuse, crossed arrows for the row and column blast, two arrows chasing
/// round for shuffle, a turning-back arrow for undo, and the padlock, "+" marker and coin the row and its purchase
/// use. Full colour (shown with a white tint), drawn from signed distances in picture units (0..1, y down) with a
/// one-pixel soft edge.
/// </summary>
public static class BoosterImages
{
    public const int Size = 192;

    private static readonly Vector3 Navy = new(0.13f, 0.15f, 0.23f);
    private static readonly Vector3 NavyLight = new(0.40f, 0.45f, 0.62f);
    private static readonly Vector3 Steel = new(0.62f, 0.67f, 0.78f);
    private static readonly Vector3 SteelDark = new(0.40f, 0.44f, 0.55f);
    private static readonly Vector3 Fuse = new(0.87f, 0.74f, 0.52f);
    private static readonly Vector3 Flame = new(1f, 0.62f, 0.22f);
    private static readonly Vector3 FlameCore = new(1f, 0.93f, 0.55f);
    private static readonly Vector3 White = new(0.97f, 0.98f, 1f);
    private static readonly Vector3 Ink = new(0.08f, 0.09f, 0.15f);
    private static readonly Vector3 Gold = new(1f, 0.80f, 0.30f);
    private static readonly Vector3 GoldDeep = new(0.86f, 0.56f, 0.14f);
    private static readonly Vector3 Ember = new(1f, 0.55f, 0.30f);
    private static readonly Vector3 Mint = new(0.40f, 0.88f, 0.62f);
    private static readonly Vector3 Sky = new(0.38f, 0.80f, 0.98f);
    private static readonly Vector3 Peach = new(1f, 0.72f, 0.38f);
    private static readonly Vector3 Grey = new(0.56f, 0.61f, 0.74f);

    public static PixelImage Bomb(int size = Size) => Render(size, (p, pen) =>
    {
        var centre = new Vector2(0.45f, 0.58f);
        const float radius = 0.33f;
        pen.Fill(Circle(p, centre, radius + 0.025f), Ink, 0.55f);
        // Lit from the upper left: the ball fades from a lighter rim-light to deep navy.
        var light = Math.Clamp(Vector2.Distance(p, centre + new Vector2(-0.12f, -0.13f)) / (radius * 1.6f), 0f, 1f);
        pen.Fill(Circle(p, centre, radius), Vector3.Lerp(NavyLight, Navy, light));
        // A bounce light along the lower right keeps the dark ball off a dark button.
        var bounce = Math.Clamp(Vector2.Dot(Vector2.Normalize(p - centre + new Vector2(1e-4f)), Vector2.Normalize(new Vector2(1f, 1f))), 0f, 1f);
        pen.Fill(MathF.Abs(Circle(p, centre, radius - 0.025f)) - 0.014f, Sky, 0.55f * bounce);
        pen.Fill(Ellipse(p, centre + new Vector2(-0.12f, -0.14f), new Vector2(0.09f, 0.055f), -35f), White, 0.55f);
        pen.Fill(Circle(p, centre + new Vector2(-0.19f, -0.04f), 0.022f), White, 0.35f);

        var cap = centre + new Vector2(0.21f, -0.22f);
        pen.Fill(Box(p, cap, new Vector2(0.085f, 0.06f), 0.02f, -45f), SteelDark);
        pen.Fill(Box(p, cap + new Vector2(-0.01f, -0.01f), new Vector2(0.07f, 0.045f), 0.018f, -45f), Steel);

        var fuse = Curve(p, cap + new Vector2(0.03f, -0.04f), new Vector2(0.76f, 0.08f), new Vector2(0.84f, 0.16f));
        pen.Fill(fuse - 0.022f, Fuse);

        var spark = new Vector2(0.85f, 0.15f);
        pen.Fill(Circle(p, spark, 0.14f), Flame, Glow(p, spark, 0.14f) * 0.9f);
        pen.Fill(Star(p, spark, 0.12f, 0.024f), FlameCore);
        pen.Fill(Circle(p, spark, 0.03f), White);
    });

    public static PixelImage Fireworks(int size = Size) => Render(size, (p, pen) =>
    {
        var c = new Vector2(0.5f, 0.5f);
        pen.Fill(Circle(p, c, 0.2f), Gold, Glow(p, c, 0.2f) * 0.5f);
        // An outline first, so the arrows stand out on any face.
        pen.Fill(DoubleArrow(p, c, horizontal: true) - 0.025f, Ink, 0.5f);
        pen.Fill(DoubleArrow(p, c, horizontal: false) - 0.025f, Ink, 0.5f);
        pen.Fill(DoubleArrow(p, c, horizontal: true), Ember);
        pen.Fill(DoubleArrow(p, c, horizontal: false), Gold);
        pen.Fill(Star(p, c, 0.12f, 0.022f), White);
        pen.Fill(Circle(p, c, 0.045f), White);
    });

    public static PixelImage Shuffle(int size = Size) => Render(size, (p, pen) =>
    {
        var c = new Vector2(0.5f, 0.5f);
        const float r = 0.28f;
        const float thick = 0.085f;
        foreach (var (start, colour) in new[] { (200f, Mint), (20f, Sky) })
        {
            // Each arrow runs clockwise on screen over 130 degrees and ends in a head pointing onward.
            var end = start + 130f;
            pen.Fill(Arc(p, c, r, thick, start, end) - 0.022f, Ink, 0.45f);
            pen.Fill(ArcHead(p, c, r, end, 0.13f) - 0.022f, Ink, 0.45f);
            pen.Fill(Arc(p, c, r, thick, start, end), colour);
            pen.Fill(ArcHead(p, c, r, end, 0.13f), colour);
        }
    });

    public static PixelImage Undo(int size = Size) => Render(size, (p, pen) =>
    {
        var turn = new Vector2(0.56f, 0.55f);
        const float r = 0.2f;
        const float thick = 0.09f;
        float Shape(Vector2 q)
        {
            var top = Segment(q, new Vector2(0.3f, turn.Y - r), new Vector2(turn.X, turn.Y - r)) - thick / 2f;
            var bend = Arc(q, turn, r, thick, -90f, 90f);
            var bottom = Segment(q, new Vector2(turn.X, turn.Y + r), new Vector2(0.38f, turn.Y + r)) - thick / 2f;
            var head = Triangle(q, new Vector2(0.12f, turn.Y - r), new Vector2(0.33f, turn.Y - r - 0.14f), new Vector2(0.33f, turn.Y - r + 0.14f));
            return MathF.Min(MathF.Min(top, bend), MathF.Min(bottom, head));
        }
        pen.Fill(Shape(p) - 0.024f, Ink, 0.45f);
        pen.Fill(Shape(p), Peach);
        // A lighter stroke along the top of the shaft.
        pen.Fill(Segment(p, new Vector2(0.33f, turn.Y - r - 0.015f), new Vector2(turn.X, turn.Y - r - 0.015f)) - 0.012f, White, 0.45f);
    });

    public static PixelImage Lock(int size = Size) => Render(size, (p, pen) =>
    {
        var shackle = new Vector2(0.5f, 0.42f);
        const float r = 0.17f;
        float Loop(Vector2 q) => MathF.Min(
            Arc(q, shackle, r, 0.07f, 180f, 360f),
            MathF.Min(Segment(q, shackle + new Vector2(-r, 0f), shackle + new Vector2(-r, 0.12f)),
                Segment(q, shackle + new Vector2(r, 0f), shackle + new Vector2(r, 0.12f))) - 0.035f);
        pen.Fill(Loop(p), SteelDark);
        pen.Fill(Loop(p) + 0.012f, Steel);
        var body = new Vector2(0.5f, 0.66f);
        pen.Fill(Box(p, body, new Vector2(0.27f, 0.2f), 0.06f, 0f), SteelDark);
        pen.Fill(Box(p, body + new Vector2(0f, -0.012f), new Vector2(0.255f, 0.185f), 0.055f, 0f), White);
        pen.Fill(Circle(p, body + new Vector2(0f, -0.03f), 0.045f), Ink, 0.85f);
        pen.Fill(Segment(p, body + new Vector2(0f, -0.03f), body + new Vector2(0f, 0.07f)) - 0.022f, Ink, 0.85f);
    });

    /// <summary>A thin ring with a soft glow either side: a selected booster's halo, and the idle bubble.</summary>
    public static PixelImage Halo(int size = Size) => Render(size, (p, pen) =>
    {
        var c = new Vector2(0.5f, 0.5f);
        var band = MathF.Abs(Vector2.Distance(p, c) - 0.41f);
        pen.Fill(band - 0.075f, White, (1f - Math.Clamp(band / 0.075f, 0f, 1f)) * 0.45f);
        pen.Fill(band - 0.022f, White);
    });

    public static PixelImage Plus(int size = Size) => Render(size, (p, pen) =>
    {
        var c = new Vector2(0.5f, 0.5f);
        pen.Fill(Circle(p, c, 0.48f), Grey);
        pen.Fill(Ellipse(p, c + new Vector2(0f, -0.2f), new Vector2(0.28f, 0.13f), 0f), White, 0.12f);
        pen.Fill(Segment(p, new Vector2(0.28f, 0.5f), new Vector2(0.72f, 0.5f)) - 0.06f, White);
        pen.Fill(Segment(p, new Vector2(0.5f, 0.28f), new Vector2(0.5f, 0.72f)) - 0.06f, White);
    });

    public static PixelImage Coin(int size = Size) => Render(size, (p, pen) =>
    {
        var c = new Vector2(0.5f, 0.5f);
        pen.Fill(Circle(p, c, 0.47f), GoldDeep);
        pen.Fill(Circle(p, c + new Vector2(0f, -0.02f), 0.44f), Gold);
        pen.Fill(MathF.Abs(Circle(p, c + new Vector2(0f, -0.02f), 0.31f)) - 0.03f, GoldDeep, 0.8f);
        pen.Fill(Box(p, c + new Vector2(0f, -0.02f), new Vector2(0.05f, 0.16f), 0.03f, 0f), GoldDeep, 0.85f);
        pen.Fill(Arc(p, c + new Vector2(0f, -0.02f), 0.38f, 0.045f, 200f, 250f), White, 0.7f);
    });

    // ---- drawing ----

    /// <summary>Paints a picture one pixel at a time; each pixel is composed from back to front by the callback.</summary>
    private static PixelImage Render(int size, Action<Vector2, Pen> draw)
    {
        var image = new PixelImage(size, size);
        var pen = new Pen { Pixel = 1f / size };
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            pen.Colour = Vector3.One;
            pen.Alpha = 0f;
            draw(new Vector2((x + 0.5f) / size, (y + 0.5f) / size), pen);
            var i = (y * size + x) * 4;
            image.Rgba[i] = ToByte(pen.Colour.X);
            image.Rgba[i + 1] = ToByte(pen.Colour.Y);
            image.Rgba[i + 2] = ToByte(pen.Colour.Z);
            image.Rgba[i + 3] = ToByte(pen.Alpha);
        }
        return image;
    }

    private sealed class Pen
    {
        public float Pixel;
        public Vector3 Colour;
        public float Alpha;

        /// <summary>Lays a colour over what is there, where the distance is below zero, with a pixel-wide soft edge.</summary>
        public void Fill(float distance, Vector3 colour, float opacity = 1f)
        {
            var a = Math.Clamp(0.5f - distance / Pixel, 0f, 1f) * Math.Clamp(opacity, 0f, 1f);
            if (a <= 0f) return;
            var outAlpha = a + Alpha * (1f - a);
            Colour = (colour * a + Colour * Alpha * (1f - a)) / outAlpha;
            Alpha = outAlpha;
        }
    }

    // ---- shapes: signed distances in picture units ----

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float Ellipse(Vector2 p, Vector2 c, Vector2 half, float degrees)
    {
        var q = Rotate(p - c, -degrees) / half;
        return (q.Length() - 1f) * MathF.Min(half.X, half.Y);
    }

    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius, float degrees)
        => ProceduralImages.RoundedBox(Rotate(p - c, -degrees), half, radius);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Distance to a quadratic curve from a to c bending towards b, by sampling it.</summary>
    private static float Curve(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        const int steps = 20;
        var best = float.MaxValue;
        var previous = a;
        for (var i = 1; i <= steps; i++)
        {
            var t = i / (float)steps;
            var point = (1 - t) * (1 - t) * a + 2 * (1 - t) * t * b + t * t * c;
            best = MathF.Min(best, Segment(p, previous, point));
            previous = point;
        }
        return best;
    }

    /// <summary>
    /// A band of a ring from one angle to another (degrees, clockwise on screen from the right), with square ends.
    /// </summary>
    private static float Arc(Vector2 p, Vector2 c, float r, float thickness, float startDegrees, float endDegrees)
    {
        var d = p - c;
        var angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        var span = Wrap(endDegrees - startDegrees);
        var along = Wrap(angle - startDegrees);
        var ring = MathF.Abs(d.Length() - r) - thickness / 2f;
        if (along <= span) return ring;
        // Past an end: the distance to the end's square cap.
        var nearer = along - span < 360f - along ? endDegrees : startDegrees;
        var tangent = Rotate(Vector2.UnitX, nearer + 90f);
        var end = c + Rotate(Vector2.UnitX, nearer) * r;
        var local = new Vector2(Vector2.Dot(p - end, tangent), Vector2.Dot(p - end, Rotate(Vector2.UnitX, nearer)));
        return ProceduralImages.RoundedBox(local, new Vector2(0.0001f, thickness / 2f), 0f);
    }

    /// <summary>An arrowhead at the end of an arc, pointing on round the circle (clockwise).</summary>
    private static float ArcHead(Vector2 p, Vector2 c, float r, float atDegrees, float length)
    {
        var outward = Rotate(Vector2.UnitX, atDegrees);
        var onward = Rotate(Vector2.UnitX, atDegrees + 90f);
        var basePoint = c + outward * r;
        return Triangle(p, basePoint + onward * length, basePoint + outward * length * 0.85f, basePoint - outward * length * 0.85f);
    }

    private static float DoubleArrow(Vector2 p, Vector2 c, bool horizontal)
    {
        var axis = horizontal ? Vector2.UnitX : Vector2.UnitY;
        var across = horizontal ? Vector2.UnitY : Vector2.UnitX;
        const float reach = 0.4f;
        const float head = 0.14f;
        var shaft = Segment(p, c - axis * (reach - head), c + axis * (reach - head)) - 0.04f;
        var a = Triangle(p, c + axis * reach, c + axis * (reach - head) + across * head * 0.8f, c + axis * (reach - head) - across * head * 0.8f);
        var b = Triangle(p, c - axis * reach, c - axis * (reach - head) + across * head * 0.8f, c - axis * (reach - head) - across * head * 0.8f);
        return MathF.Min(shaft, MathF.Min(a, b));
    }

    /// <summary>A four-pointed sparkle: two thin crossing diamonds.</summary>
    private static float Star(Vector2 p, Vector2 c, float reach, float waist)
    {
        var q = Vector2.Abs(p - c);
        float Diamond(Vector2 v, float along, float side) => (v.X / along + v.Y / side - 1f) * MathF.Min(along, side) * 0.7f;
        return MathF.Min(Diamond(q, reach, waist), Diamond(new Vector2(q.Y, q.X), reach, waist));
    }

    /// <summary>Signed distance to a triangle.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        var pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        var pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        var pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        var s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        var d0 = new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X));
        var d1 = new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X));
        var d2 = new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X));
        var d = Vector2.Min(Vector2.Min(d0, d1), d2);
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    /// <summary>How strongly a soft glow of the given radius covers a point: 1 at its centre, 0 at its rim.</summary>
    private static float Glow(Vector2 p, Vector2 c, float r)
    {
        var t = Math.Clamp(Vector2.Distance(p, c) / r, 0f, 1f);
        return (1f - t) * (1f - t);
    }

    private static Vector2 Rotate(Vector2 v, float degrees)
    {
        var a = degrees * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(a);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private static float Wrap(float degrees)
    {
        var w = degrees % 360f;
        return w < 0f ? w + 360f : w;
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
