using System.Numerics;
using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The window's icon, drawn here: a closed box on a dark rounded tile, its four sticks in the game's gold with round
/// joints at the corners, as a cell looks the moment it closes.
/// </summary>
public static class WindowIcon
{
    public const int Size = 64;

    private static readonly Vector4 Tile = new(0.11f, 0.13f, 0.20f, 1f);
    private static readonly Vector4 Stick = new(0.98f, 0.74f, 0.27f, 1f);
    private static readonly Vector4 Box = new(0.98f, 0.56f, 0.20f, 1f);
    private static readonly Vector4 Joint = new(1f, 0.93f, 0.72f, 1f);

    private const int Samples = 4;

    /// <summary>The picture as RGBA8, top row first.</summary>
    public static PixelImage Draw(int size = Size)
    {
        var image = new PixelImage(size, size);
        float s = size;
        var corner = s * 0.22f;
        var inset = s * 0.25f;
        var stick = s * 0.065f;
        var joint = s * 0.095f;
        Vector2[] corners = [new(inset, inset), new(s - inset, inset), new(s - inset, s - inset), new(inset, s - inset)];
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var colour = Vector4.Zero;
            for (var sy = 0; sy < Samples; sy++)
            for (var sx = 0; sx < Samples; sx++)
            {
                var p = new Vector2(x + (sx + 0.5f) / Samples, y + (sy + 0.5f) / Samples);
                colour += Shade(p, s, corner, inset, stick, joint, corners);
            }
            colour /= Samples * Samples;
            var i = (y * size + x) * 4;
            // Stored straight: the colour of what covers the pixel, its coverage as alpha.
            var a = colour.W;
            image.Rgba[i] = Byte(a > 0 ? colour.X / a : 0);
            image.Rgba[i + 1] = Byte(a > 0 ? colour.Y / a : 0);
            image.Rgba[i + 2] = Byte(a > 0 ? colour.Z / a : 0);
            image.Rgba[i + 3] = Byte(a);
        }
        return image;
    }

    /// <summary>The premultiplied colour at one point: tile, then box, sticks and joints over it.</summary>
    private static Vector4 Shade(Vector2 p, float s, float corner, float inset, float stick, float joint, Vector2[] corners)
    {
        if (RoundedBox(p, new Vector2(s / 2), new Vector2(s / 2 - 1), corner) > 0) return Vector4.Zero;
        var c = Tile;
        // A faint light from the top, as on the game's buttons.
        c = Vector4.Lerp(c, new Vector4(0.20f, 0.23f, 0.33f, 1f), Math.Clamp(1f - p.Y / (s * 0.6f), 0f, 1f) * 0.6f);
        var gap = stick * 1.6f;
        if (RoundedBox(p, new Vector2(s / 2), new Vector2(s / 2 - inset - gap), stick) <= 0) c = Box;
        for (var k = 0; k < 4; k++)
            if (Segment(p, corners[k], corners[(k + 1) % 4]) <= stick) c = Stick;
        foreach (var j in corners)
            if (Vector2.Distance(p, j) <= joint) c = Joint;
        return c;
    }

    private static float RoundedBox(Vector2 p, Vector2 centre, Vector2 half, float radius)
    {
        var q = Vector2.Abs(p - centre) - half + new Vector2(radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Gives the open window its icon.</summary>
    public static void Apply() => TextureFactory.Use(Draw(), Raylib.SetWindowIcon);
}
