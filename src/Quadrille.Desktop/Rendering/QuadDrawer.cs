using System.Numerics;
using Quadrille.Engine.UI;
using Raylib_cs;
using EngineColor = Quadrille.Engine.Core.Color;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Draws textured parallelograms in screen pixels through rlgl: nine-sliced when the style asks, optionally cropped to
/// part of the element (linear fills) or to a sector (radial fills). Rotation, scale and flips all come from the
/// corners the engine hands over.
/// </summary>
internal static class QuadDrawer
{
    /// <summary>Radial fills are drawn as fans of at most this many degrees per triangle.</summary>
    private const float FanStepDegrees = 4f;

    private static readonly float[] CornerDegrees = [45f, 135f, 225f, 315f];

    // The fan of the radial fill being drawn, kept so a ring drawn every frame makes no garbage; drawing is on one thread.
    [ThreadStatic] private static List<float>? _fanAngles;
    private static List<float> FanAngles => _fanAngles ??= [];

    /// <param name="bottomLeft">The element's bottom-left corner on screen.</param>
    /// <param name="bottomRight">Bottom-right corner: its width runs towards it.</param>
    /// <param name="topLeft">Top-left corner: its height runs towards it.</param>
    /// <param name="border">Destination border in pixels (left, bottom, right, top) for a sliced style.</param>
    /// <param name="crop">The part to draw, in normalized element coordinates (0..1, y up); null draws it whole.</param>
    public static void Draw(SpriteStyle style, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, EngineColor tint,
        Vector4 border = default, Rect? crop = null, bool flipX = false, bool flipY = false)
    {
        if (tint.A <= 0f) return;
        var across = bottomRight - bottomLeft;
        var up = topLeft - bottomLeft;
        var width = across.Length();
        var height = up.Length();
        if (width < 1e-3f || height < 1e-3f) return;

        var grid = new SliceGrid(style.Slice, border, width, height);
        var clip = crop ?? new Rect(0f, 0f, 1f, 1f);
        if (clip.Width <= 0f || clip.Height <= 0f) return;

        Rlgl.CheckRenderBatchLimit(4 * grid.Cells * grid.Cells);
        // A change of draw mode starts a new batch with the default texture: set ours after it.
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(style.Texture.Id);
        SetColor(tint);
        for (var j = 0; j < grid.Cells; j++)
        {
            var y0 = MathF.Max(grid.Fy(j), clip.Y);
            var y1 = MathF.Min(grid.Fy(j + 1), clip.YMax);
            if (y1 - y0 <= 1e-6f) continue;
            for (var i = 0; i < grid.Cells; i++)
            {
                var x0 = MathF.Max(grid.Fx(i), clip.X);
                var x1 = MathF.Min(grid.Fx(i + 1), clip.XMax);
                if (x1 - x0 <= 1e-6f) continue;
                Vertex(grid, new Vector2(x0, y1), bottomLeft, across, up, flipX, flipY);
                Vertex(grid, new Vector2(x0, y0), bottomLeft, across, up, flipX, flipY);
                Vertex(grid, new Vector2(x1, y0), bottomLeft, across, up, flipX, flipY);
                Vertex(grid, new Vector2(x1, y1), bottomLeft, across, up, flipX, flipY);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A texture across a quad through a UV rectangle (y up), which may run past the texture: it wraps.</summary>
    public static void DrawUv(SpriteStyle style, ScreenQuad quad, EngineColor tint, Rect uv)
    {
        if (tint.A <= 0f) return;
        var across = quad.BottomRight - quad.BottomLeft;
        var up = quad.TopLeft - quad.BottomLeft;
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.SetTexture(style.Texture.Id);
        SetColor(tint);
        foreach (var n in (ReadOnlySpan<Vector2>)[new(0f, 1f), new(0f, 0f), new(1f, 0f), new(1f, 1f)])
        {
            Rlgl.TexCoord2f(uv.X + n.X * uv.Width, 1f - (uv.Y + n.Y * uv.Height));
            var p = quad.BottomLeft + across * n.X + up * n.Y;
            Rlgl.Vertex2f(p.X, p.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// The sector of an element from <paramref name="startDegrees"/> sweeping <paramref name="sweepDegrees"/> (screen degrees,
    /// clockwise positive, 0 towards screen right), as a fan from the element's centre out to its edges.
    /// </summary>
    public static void DrawRadial(SpriteStyle style, ScreenQuad quad, EngineColor tint, float startDegrees, float sweepDegrees, Vector4 border = default)
    {
        if (tint.A <= 0f || MathF.Abs(sweepDegrees) < 1e-3f) return;
        var width = quad.Width;
        var height = quad.Height;
        if (width < 1e-3f || height < 1e-3f) return;
        var grid = new SliceGrid(style.Slice, border, width, height);
        var across = quad.BottomRight - quad.BottomLeft;
        var up = quad.TopLeft - quad.BottomLeft;
        var rotation = quad.RotationDegrees;
        sweepDegrees = Math.Clamp(sweepDegrees, -360f, 360f);

        // Fan angles: even steps, plus the element's corners so its edges stay straight.
        var angles = FanAngles;
        angles.Clear();
        var steps = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(sweepDegrees) / FanStepDegrees));
        for (var k = 0; k <= steps; k++) angles.Add(sweepDegrees * k / steps);
        foreach (var corner in CornerDegrees)
        {
            var offset = corner + rotation - startDegrees;
            for (var turn = -2; turn <= 2; turn++)
            {
                var a = offset + 360f * turn;
                if (sweepDegrees > 0 ? a > 0f && a < sweepDegrees : a < 0f && a > sweepDegrees) angles.Add(a);
            }
        }
        angles.Sort();

        var center = new Vector2(0.5f);
        Rlgl.CheckRenderBatchLimit(3 * angles.Count);
        // A change of draw mode starts a new batch with the default texture: set ours after it.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(style.Texture.Id);
        SetColor(tint);
        for (var k = 0; k + 1 < angles.Count; k++)
        {
            Vertex(grid, center, quad.BottomLeft, across, up, false, false);
            Vertex(grid, EdgePoint(startDegrees + angles[k] - rotation), quad.BottomLeft, across, up, false, false);
            Vertex(grid, EdgePoint(startDegrees + angles[k + 1] - rotation), quad.BottomLeft, across, up, false, false);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at an angle (the element's own, clockwise) leaves the unit square, y up.</summary>
    internal static Vector2 EdgePoint(float degrees)
    {
        var radians = degrees * (MathF.PI / 180f);
        var d = new Vector2(MathF.Cos(radians), -MathF.Sin(radians));
        var reach = 0.5f / MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return Vector2.Clamp(new Vector2(0.5f) + d * reach, Vector2.Zero, Vector2.One);
    }

    /// <summary>An axis-aligned rectangle given by its top-left corner and size in screen pixels.</summary>
    public static void DrawRect(SpriteStyle style, float x, float y, float width, float height, EngineColor tint, Vector4 border = default)
        => Draw(style, new Vector2(x, y + height), new Vector2(x + width, y + height), new Vector2(x, y), tint, border);

    private static void Vertex(in SliceGrid grid, Vector2 n, Vector2 origin, Vector2 across, Vector2 up, bool flipX, bool flipY)
    {
        var uv = grid.TextureAt(n);
        Rlgl.TexCoord2f(flipX ? 1f - uv.X : uv.X, flipY ? 1f - uv.Y : uv.Y);
        var p = origin + across * n.X + up * n.Y;
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private static void SetColor(EngineColor c)
        => Rlgl.Color4ub(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(Math.Clamp(c.A, 0f, 1f)));
}

/// <summary>
/// The nine-slice map from normalized element coordinates (0..1, y up) to texture coordinates (y down): the border
/// bands map onto the texture's border share, the middle stretches.
/// </summary>
internal readonly struct SliceGrid
{
    private readonly float _slice;
    private readonly float _left, _right, _bottom, _top;

    public SliceGrid(float slice, Vector4 borderPixels, float width, float height)
    {
        _slice = slice;
        if (slice <= 0f)
        {
            Cells = 1;
            _left = _right = _bottom = _top = 0f;
            return;
        }
        Cells = 3;
        var (l, b, r, t) = (borderPixels.X / width, borderPixels.Y / height, borderPixels.Z / width, borderPixels.W / height);
        // Borders wider than the element share it in proportion, as an engine does.
        if (l + r > 1f) (l, r) = (l / (l + r), r / (l + r));
        if (b + t > 1f) (b, t) = (b / (b + t), t / (b + t));
        (_left, _bottom, _right, _top) = (l, b, r, t);
    }

    public int Cells { get; }

    public float Fx(int i) => Cells == 1 ? i : i switch { 0 => 0f, 1 => _left, 2 => 1f - _right, _ => 1f };
    public float Fy(int j) => Cells == 1 ? j : j switch { 0 => 0f, 1 => _bottom, 2 => 1f - _top, _ => 1f };

    public Vector2 TextureAt(Vector2 n)
    {
        if (Cells == 1) return new Vector2(n.X, 1f - n.Y);
        return new Vector2(Map(n.X, _left, _right), 1f - Map(n.Y, _bottom, _top));
    }

    private float Map(float f, float low, float high)
    {
        if (f <= low) return low <= 0f ? 0f : f / low * _slice;
        if (f >= 1f - high) return high <= 0f ? 1f : 1f - (1f - f) / high * _slice;
        var middle = 1f - low - high;
        return middle <= 0f ? 0.5f : _slice + (f - low) / middle * (1f - 2f * _slice);
    }
}
