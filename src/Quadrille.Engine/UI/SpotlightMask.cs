using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Engine.UI;

public enum HoleShape { Rectangle, Ellipse }

/// <summary>A hole given in canvas units of the mask's canvas (centre origin, y up).</summary>
public sealed record SpotlightHole(HoleShape Shape, Vector2 Center, Vector2 Size)
{
    public static SpotlightHole Rectangle(Vector2 center, Vector2 size) => new(HoleShape.Rectangle, center, size);
    public static SpotlightHole Circle(Vector2 center, float radius) => new(HoleShape.Ellipse, center, new Vector2(2f * radius));
}

/// <summary>
/// A hole on screen, ready to cut: its quad (an ellipse fills the quad) and, for a cut-out image, its sprite and the
/// border its sprite is sliced with (left, bottom, right, top, in pixels; zero leaves the corners to the host).
/// </summary>
public readonly record struct ScreenHole(HoleShape Shape, ScreenQuad Quad, Sprite? Sprite, Vector4 Border = default)
{
    public bool Contains(Vector2 screen)
    {
        if (!Quad.TryGetNormalized(screen, out var n)) return false;
        if (Shape == HoleShape.Rectangle) return n.X >= 0f && n.X < 1f && n.Y >= 0f && n.Y < 1f;
        var d = (n - new Vector2(0.5f)) * 2f;
        return d.LengthSquared() <= 1f;
    }
}

/// <summary>
/// A dim cover over its rect with holes cut out of it: the listed <see cref="Holes"/> and every live
/// <see cref="CutoutImage"/>. The host draws the cover in <see cref="Graphic.EffectiveColor"/> except inside
/// <see cref="GetScreenHoles"/>; the pointer passes through the holes to whatever is below.
/// </summary>
public sealed class SpotlightMask : Image
{
    public SpotlightMask() => Color = new Color(0f, 0f, 0f, 0.85f);

    public List<SpotlightHole> Holes { get; } = [];

    /// <summary>Cut-out images anywhere on the overlay cut this mask too.</summary>
    public bool UseCutouts { get; set; } = true;

    // Kept between calls: the host asks every frame the mask is drawn, and hit tests ask too.
    private readonly List<ScreenHole> _screenHoles = [];

    /// <summary>The holes on screen now; the list is reused by the next call.</summary>
    public IReadOnlyList<ScreenHole> GetScreenHoles()
    {
        var result = _screenHoles;
        result.Clear();
        if (Holes.Count > 0 && Canvas is { } canvas)
        {
            foreach (var hole in Holes)
            {
                var half = hole.Size * 0.5f;
                var c = hole.Center;
                result.Add(new ScreenHole(hole.Shape, new ScreenQuad(
                    canvas.CanvasToScreenPoint(c - half),
                    canvas.CanvasToScreenPoint(new Vector2(c.X + half.X, c.Y - half.Y)),
                    canvas.CanvasToScreenPoint(c + half),
                    canvas.CanvasToScreenPoint(new Vector2(c.X - half.X, c.Y + half.Y))), null));
            }
        }
        if (UseCutouts)
        {
            var cutouts = World.Canvases.Cutouts;
            for (var i = 0; i < cutouts.Count; i++)
                if (cutouts[i] is { IsCutting: true } cutout)
                    result.Add(new ScreenHole(cutout.Shape, cutout.GetDrawScreenQuad(), cutout.Sprite, cutout.ScreenBorder));
        }
        return result;
    }

    public bool IsInHole(Vector2 screen)
    {
        var holes = GetScreenHoles();
        for (var i = 0; i < holes.Count; i++)
            if (holes[i].Contains(screen)) return true;
        return false;
    }

    public override bool HitTest(Vector2 screen) => base.HitTest(screen) && !IsInHole(screen);
}

/// <summary>
/// An image that is not drawn but cut out of every spotlight mask (its rect, or the ellipse in it). The host may cut
/// the sprite's own shape. It lets the pointer through unless made a raycast target.
/// </summary>
public sealed class CutoutImage : Image
{
    public CutoutImage() => RaycastTarget = false;

    public HoleShape Shape { get; set; } = HoleShape.Rectangle;

    /// <summary>Cutting now: switched on and on a live canvas.</summary>
    public bool IsCutting => IsActiveAndEnabled && Canvas is { IsActiveAndEnabled: true };

    public override bool IsDrawn => false;

    /// <summary>The slice border in pixels when the hole is sliced with one, so its corners follow a drawn panel's.</summary>
    public Vector4 ScreenBorder => Type == ImageType.Sliced && SliceBorder != Vector4.Zero ? SliceBorder * PixelsPerUnit : Vector4.Zero;

    protected override void OnEnable() => World.Canvases.AddCutout(this);

    protected override void OnDisable() => World.Canvases.RemoveCutout(this);
}
