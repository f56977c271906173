using System.Numerics;
using Quadrille.Game.Content;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Pictures made of many small shapes: the skull wallpaper behind a hard level (it tiles without a seam) and the
/// icons of the shapes a level unlocks, drawn from their templates. White, tinted by the game.
/// </summary>
public static class PatternImages
{
    public const int SkullTileSize = 640;
    public const int SkullsPerRow = 6;
    public const int ShapeIconSize = 128;

    /// <summary>Skulls in rows, every other row shifted half a skull and each one tipped a little.</summary>
    public static PixelImage SkullTile(int size = SkullTileSize, int perRow = SkullsPerRow)
    {
        var image = new PixelImage(size, size);
        var cell = size / (float)perRow;
        // A skull fills a bit under half its cell, so the pattern breathes.
        var scale = cell * 0.3f;
        var reach = scale * 1.3f;
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var distance = float.MaxValue;
            var row = (int)MathF.Floor((y + 0.5f) / cell);
            for (var r = row - 1; r <= row + 1; r++)
            {
                var shift = (r & 1) == 0 ? 0f : 0.5f;
                var column = (int)MathF.Floor((x + 0.5f) / cell - shift);
                for (var c = column - 1; c <= column + 1; c++)
                {
                    var centre = new Vector2((c + 0.5f + shift) * cell, (r + 0.5f) * cell);
                    // Only a skull the pixel can touch is worth its distance.
                    if (Vector2.DistanceSquared(new Vector2(x + 0.5f, y + 0.5f), centre) > reach * reach) continue;
                    var tilt = ((r + c) & 1) == 0 ? 0.2f : -0.2f;
                    var local = Rotate(new Vector2(x + 0.5f, y + 0.5f) - centre, tilt) / scale;
                    distance = MathF.Min(distance, Skull(local) * scale);
                }
            }
            image.Set(x, y, 1f, Math.Clamp(0.5f - distance, 0f, 1f));
        }
        return image;
    }

    /// <summary>
    /// Signed distance to a skull about 2 units tall (y down): a round crown over a jaw, two eye sockets, a nose and
    /// the gaps between the teeth cut out.
    /// </summary>
    public static float Skull(Vector2 p)
    {
        var crown = (p - new Vector2(0f, -0.2f)).Length() - 0.78f;
        var jaw = ProceduralImages.RoundedBox(p - new Vector2(0f, 0.55f), new Vector2(0.46f, 0.3f), 0.14f);
        var head = SmoothUnion(crown, jaw, 0.12f);
        var eyes = MathF.Min(Ellipse(p - new Vector2(-0.32f, -0.08f), new Vector2(0.22f, 0.25f)),
            Ellipse(p - new Vector2(0.32f, -0.08f), new Vector2(0.22f, 0.25f)));
        var nose = MathF.Max(MathF.Max(0.2f - p.Y, p.Y - 0.42f), MathF.Abs(p.X) - (0.42f - p.Y) * 0.45f);
        var teeth = float.MaxValue;
        foreach (var x in (ReadOnlySpan<float>)[-0.2f, 0f, 0.2f])
            teeth = MathF.Min(teeth, ProceduralImages.RoundedBox(p - new Vector2(x, 0.75f), new Vector2(0.03f, 0.13f), 0.02f));
        return MathF.Max(head, -MathF.Min(MathF.Min(eyes, nose), teeth));
    }

    /// <summary>A shape as it is dealt: its sticks as rounded bars with a joint at every node, centred in a square.</summary>
    public static PixelImage ShapeIcon(ShapeDefinition shape, int size = ShapeIconSize)
    {
        var nodes = shape.Nodes.Select(n => new Vector2(n.x, n.y)).ToList();
        var min = nodes.Aggregate(Vector2.Min);
        var max = nodes.Aggregate(Vector2.Max);
        var span = MathF.Max(MathF.Max(max.X - min.X, max.Y - min.Y), 1f);
        // Room for the joints at the ends.
        var unit = size * 0.78f / span;
        var origin = new Vector2(size / 2f) - (min + max) / 2f * unit;
        var stick = unit * ThemeContent.StickThickness * 0.5f * 1.6f;
        var joint = unit * ThemeContent.JointSize * 0.5f * 1.5f;
        var image = new PixelImage(size, size);
        for (var y = 0; y < size; y++)
        for (var x = 0; x < size; x++)
        {
            var p = new Vector2(x + 0.5f, y + 0.5f);
            var distance = float.MaxValue;
            foreach (var edge in shape.Edges)
            {
                var a = origin + new Vector2(edge.Start.x, edge.Start.y) * unit;
                var b = origin + new Vector2(edge.End.x, edge.End.y) * unit;
                distance = MathF.Min(distance, Segment(p, a, b) - stick);
            }
            foreach (var n in nodes) distance = MathF.Min(distance, (p - (origin + n * unit)).Length() - joint);
            image.Set(x, y, 1f, Math.Clamp(0.5f - distance, 0f, 1f));
        }
        return image;
    }

    private static Vector2 Rotate(Vector2 p, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2(c * p.X - s * p.Y, s * p.X + c * p.Y);
    }

    // Close enough for a soft edge one pixel wide.
    private static float Ellipse(Vector2 p, Vector2 radii)
    {
        var k = (p / radii).Length();
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float SmoothUnion(float a, float b, float k)
    {
        var h = Math.Clamp(0.5f + 0.5f * (b - a) / k, 0f, 1f);
        return b + (a - b) * h - k * h * (1f - h);
    }

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a;
        var ba = b - a;
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length();
    }
}
