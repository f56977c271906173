using System.Numerics;
using Raylib_cs;
using EngineColor = Quadrille.Engine.Core.Color;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Draws a textured parallelogram in screen pixels through rlgl, nine-sliced when the style asks, so
/// rotation, non-uniform scale and flips all come from the corners the engine hands over.
/// </summary>
internal static class QuadDrawer
{
    /// <param name="bottomLeft">The sprite's bottom-left corner on screen.</param>
    /// <param name="bottomRight">Bottom-right corner: the sprite's width runs towards it.</param>
    /// <param name="topLeft">Top-left corner: the sprite's height runs towards it.</param>
    public static void Draw(SpriteStyle style, Vector2 bottomLeft, Vector2 bottomRight, Vector2 topLeft, EngineColor tint,
        bool flipX = false, bool flipY = false)
    {
        var alpha = Math.Clamp(tint.A, 0f, 1f);
        if (alpha <= 0f) return;
        var across = bottomRight - bottomLeft;
        var up = topLeft - bottomLeft;
        var width = across.Length();
        var height = up.Length();
        if (width < 1e-3f || height < 1e-3f) return;

        Span<float> fx = stackalloc float[4];
        Span<float> fy = stackalloc float[4];
        Span<float> us = stackalloc float[4];
        Span<float> vs = stackalloc float[4];
        var cells = 1;
        if (style.Slice > 0f)
        {
            var border = style.Slice * MathF.Min(width, height);
            var bx = border / width;
            var by = border / height;
            fx[0] = 0; fx[1] = bx; fx[2] = 1 - bx; fx[3] = 1;
            fy[0] = 0; fy[1] = by; fy[2] = 1 - by; fy[3] = 1;
            us[0] = 0; us[1] = style.Slice; us[2] = 1 - style.Slice; us[3] = 1;
            cells = 3;
        }
        else
        {
            fx[0] = 0; fx[1] = 1;
            fy[0] = 0; fy[1] = 1;
            us[0] = 0; us[1] = 1;
        }
        // Texture rows run top-down while the sprite's height runs up.
        for (var i = 0; i <= cells; i++) vs[i] = 1f - us[i];

        Rlgl.CheckRenderBatchLimit(4 * cells * cells);
        Rlgl.SetTexture(style.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(Byte(tint.R), Byte(tint.G), Byte(tint.B), Byte(alpha));
        for (var j = 0; j < cells; j++)
        {
            if (fy[j + 1] - fy[j] <= 1e-6f) continue;
            for (var i = 0; i < cells; i++)
            {
                if (fx[i + 1] - fx[i] <= 1e-6f) continue;
                Vertex(us[i], vs[j + 1], bottomLeft + across * fx[i] + up * fy[j + 1], flipX, flipY);
                Vertex(us[i], vs[j], bottomLeft + across * fx[i] + up * fy[j], flipX, flipY);
                Vertex(us[i + 1], vs[j], bottomLeft + across * fx[i + 1] + up * fy[j], flipX, flipY);
                Vertex(us[i + 1], vs[j + 1], bottomLeft + across * fx[i + 1] + up * fy[j + 1], flipX, flipY);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void Vertex(float u, float v, Vector2 p, bool flipX, bool flipY)
    {
        Rlgl.TexCoord2f(flipX ? 1f - u : u, flipY ? 1f - v : v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    /// <summary>An axis-aligned rectangle given by its top-left corner and size in screen pixels.</summary>
    public static void DrawRect(SpriteStyle style, float x, float y, float width, float height, EngineColor tint)
        => Draw(style, new Vector2(x, y + height), new Vector2(x + width, y + height), new Vector2(x, y), tint);

    private static byte Byte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
