using System.Numerics;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The pictures of the menus and overlays: the coin, the button icons, the win star and the button face. Like the
/// board's, they are white shapes from signed distances (tinted by the game), with their shading in the luminance.
/// Points run from -1 to 1 across the picture, y downward.
/// </summary>
public static class ScreenImages
{
    public const int Size = 128;

    public static PixelImage Gear(int size = Size) => Paint(size, p =>
    {
        var d = p.Length();
        var angle = MathF.Atan2(p.Y, p.X);
        // Teeth: the outline swings out where the cosine of eight times the angle is high.
        var teeth = Math.Clamp(MathF.Cos(angle * 8f) * 2.2f, -1f, 1f) * 0.5f + 0.5f;
        var outer = d - (0.66f + 0.24f * teeth);
        var hole = 0.26f - d;
        return (MathF.Max(outer, hole) * 0.8f, 1f);
    });

    /// <summary>A house: a roof over a body with a door cut out.</summary>
    public static PixelImage Home(int size = Size) => Paint(size, p =>
    {
        var body = Box(p - new Vector2(0f, 0.3f), new Vector2(0.56f, 0.46f), 0.08f);
        var roof = Triangle(p, new Vector2(0f, -0.92f), new Vector2(0.92f, 0.02f), new Vector2(-0.92f, 0.02f));
        var door = Box(p - new Vector2(0f, 0.5f), new Vector2(0.17f, 0.28f), 0.05f);
        return (MathF.Max(MathF.Min(body, roof), -door), 1f);
    });

    /// <summary>Replay: a ring open at the top right, with an arrowhead at its end.</summary>
    public static PixelImage Replay(int size = Size) => Paint(size, p =>
    {
        var d = p.Length();
        var ring = MathF.Abs(d - 0.62f) - 0.13f;
        var angle = MathF.Atan2(p.Y, p.X);
        // The gap sits between -90° and -30° (y down: upper right).
        var gap = angle is > -1.75f and < -0.35f ? 1f : -1f;
        var arc = MathF.Max(ring, gap * 0.2f);
        var head = Triangle(p, new Vector2(0.12f, -0.98f), new Vector2(0.12f, -0.26f), new Vector2(-0.38f, -0.62f));
        return (MathF.Min(arc, head), 1f);
    });

    /// <summary>A cross of two rounded bars.</summary>
    public static PixelImage Close(int size = Size) => Paint(size, p =>
    {
        var a = Segment(p, new Vector2(-0.62f, -0.62f), new Vector2(0.62f, 0.62f)) - 0.15f;
        var b = Segment(p, new Vector2(-0.62f, 0.62f), new Vector2(0.62f, -0.62f)) - 0.15f;
        return (MathF.Min(a, b), 1f);
    });

    /// <summary>A chevron pointing left.</summary>
    public static PixelImage Back(int size = Size) => Paint(size, p =>
    {
        var a = Segment(p, new Vector2(0.32f, -0.68f), new Vector2(-0.36f, 0f)) - 0.15f;
        var b = Segment(p, new Vector2(-0.36f, 0f), new Vector2(0.32f, 0.68f)) - 0.15f;
        return (MathF.Min(a, b), 1f);
    });

    /// <summary>A five-pointed star with a darker lower half, so it reads lit from above.</summary>
    public static PixelImage Star(int size = Size) => Paint(size, p =>
    {
        var sd = StarDistance(p + new Vector2(0f, -0.08f), 0.98f, 0.42f);
        var lum = p.Y > 0.12f ? 0.86f : 1f;
        return (sd, lum);
    });

    /// <summary>A button face: a rounded rectangle whose radius is a fair share of its height.</summary>
    public static PixelImage ButtonFace(int size = Size) => ProceduralImages.RoundedRect(0.34f, size: size);

    /// <summary>The faint light along a button's top: a soft-edged rounded band.</summary>
    public static PixelImage Shine(int size = Size)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f - half, y + 0.5f - half);
            var sd = ProceduralImages.RoundedBox(p, new Vector2(half - 1f), 0.45f * size);
            var edge = Math.Clamp(0.5f - sd, 0f, 1f);
            // Fades towards its lower edge so it melts into the face.
            var fade = 1f - 0.6f * (y / (float)size);
            image.Set(x, y, 1f, edge * fade);
        }
        return image;
    }

    // ---- distance helpers (picture units, -1..1) ----

    private static PixelImage Paint(int size, Func<Vector2, (float Distance, float Luminance)> shape)
    {
        var image = new PixelImage(size, size);
        var half = size / 2f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2((x + 0.5f - half) / half, (y + 0.5f - half) / half);
            var (distance, luminance) = shape(p);
            // One pixel of soft edge, whatever the picture's size.
            var alpha = Math.Clamp(0.5f - distance * half, 0f, 1f);
            image.Set(x, y, luminance, alpha);
        }
        return image;
    }

    private static float Box(Vector2 p, Vector2 halfExtents, float radius) => ProceduralImages.RoundedBox(p, halfExtents, radius);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }

    /// <summary>Signed distance to a triangle (negative inside), whatever the winding.</summary>
    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        var inside = Side(p, a, b) >= 0f && Side(p, b, c) >= 0f && Side(p, c, a) >= 0f
                     || Side(p, a, b) <= 0f && Side(p, b, c) <= 0f && Side(p, c, a) <= 0f;
        var d = MathF.Min(Segment(p, a, b), MathF.Min(Segment(p, b, c), Segment(p, c, a)));
        return inside ? -d : d;
    }

    private static float Side(Vector2 p, Vector2 a, Vector2 b) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);

    /// <summary>A star with its points at <paramref name="outer"/> and its inner corners at <paramref name="inner"/>.</summary>
    private static float StarDistance(Vector2 p, float outer, float inner)
    {
        const int points = 5;
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            // The first point straight up (y down, so negative y).
            var angle = -MathF.PI / 2f + i * MathF.PI / points;
            var r = i % 2 == 0 ? outer : inner;
            corners[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }
        var distance = float.MaxValue;
        var crossings = 0;
        for (var i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            distance = MathF.Min(distance, Segment(p, a, b));
            // Even-odd rule for inside.
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) crossings++;
        }
        return crossings % 2 == 1 ? -distance : distance;
    }
}
