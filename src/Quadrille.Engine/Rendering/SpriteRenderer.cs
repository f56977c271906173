using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.Rendering;

/// <summary>Draws a sprite at its object's transform. Lower sorting orders are drawn first.</summary>
public sealed class SpriteRenderer : Renderer, IColorTarget
{
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Material? Material { get; set; }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>Size in world units at scale 1; the sprite's own size when not set.</summary>
    public Vector2? Size { get; set; }

    public Vector2 DrawSize => Size ?? Sprite?.Size ?? Vector2.One;

    public override bool IsVisible => IsActiveAndEnabled && Sprite is not null && Color.A > 0f;

    /// <summary>The four corners in world space: bottom-left, bottom-right, top-right, top-left.</summary>
    public void GetWorldCorners(Span<Vector3> corners)
    {
        var size = DrawSize;
        var pivot = Sprite?.Pivot ?? new Vector2(0.5f, 0.5f);
        var x0 = -pivot.X * size.X;
        var y0 = -pivot.Y * size.Y;
        var m = Transform.LocalToWorld;
        corners[0] = Vector3.Transform(new Vector3(x0, y0, 0), m);
        corners[1] = Vector3.Transform(new Vector3(x0 + size.X, y0, 0), m);
        corners[2] = Vector3.Transform(new Vector3(x0 + size.X, y0 + size.Y, 0), m);
        corners[3] = Vector3.Transform(new Vector3(x0, y0 + size.Y, 0), m);
    }
}
