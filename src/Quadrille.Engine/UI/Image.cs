using System.Numerics;
using Quadrille.Engine.Rendering;

namespace Quadrille.Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rect (a plain rect in the colour when there is no sprite).</summary>
    Simple,
    /// <summary>Nine-sliced: corners keep <see cref="Image.SliceBorder"/>, edges and centre stretch.</summary>
    Sliced,
    /// <summary>Only the <see cref="Image.FillAmount"/> part is drawn, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Where a fill starts. Horizontal: Left, Right. Vertical: Bottom, Top. Radial: Bottom, Right, Top, Left.</summary>
public static class FillOrigin
{
    public const int Left = 0;
    public const int Right = 1;
    public const int Bottom = 0;
    public const int Top = 1;
    public const int RadialBottom = 0;
    public const int RadialRight = 1;
    public const int RadialTop = 2;
    public const int RadialLeft = 3;
}

/// <summary>A sprite (or a plain colour) on a canvas, possibly sliced or partly filled.</summary>
public class Image : Graphic
{
    private float _fillAmount = 1f;

    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    /// <summary>See <see cref="UI.FillOrigin"/> for the values per method.</summary>
    public int FillOrigin { get; set; }

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>A radial fill sweeps clockwise on screen (else counter-clockwise).</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Draws the sprite at its own aspect, as large as fits, about the pivot.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Border of a sliced image (left, bottom, right, top) in local units; a filled image with a border is drawn sliced too.</summary>
    public Vector4 SliceBorder { get; set; }

    public override bool IsDrawn => base.IsDrawn && (Type != ImageType.Filled || _fillAmount > 0f);

    /// <summary>The local rect the picture covers: the whole rect, or the fitted part when keeping the aspect.</summary>
    public Rect GetDrawLocalRect()
    {
        var r = RectTransform.Rect;
        if (!PreserveAspect || Sprite is null || Type == ImageType.Sliced || Sprite.Size.X <= 0f || Sprite.Size.Y <= 0f || r.Height <= 0f)
            return r;
        var spriteRatio = Sprite.Size.X / Sprite.Size.Y;
        var rectRatio = r.Width / r.Height;
        var pivot = RectTransform.Pivot;
        if (spriteRatio > rectRatio)
        {
            var h = r.Width / spriteRatio;
            return new Rect(r.X, r.Y + (r.Height - h) * pivot.Y, r.Width, h);
        }
        var w = r.Height * spriteRatio;
        return new Rect(r.X + (r.Width - w) * pivot.X, r.Y, w, r.Height);
    }

    /// <summary>The screen quad of <see cref="GetDrawLocalRect"/>.</summary>
    public ScreenQuad GetDrawScreenQuad()
    {
        var full = RectTransform.Rect;
        var draw = GetDrawLocalRect();
        var quad = GetScreenQuad();
        if (draw == full || full.Width == 0f || full.Height == 0f) return quad;
        return quad.SubQuad(Normalize(full, draw.Min), Normalize(full, draw.Max));
    }

    /// <summary>
    /// The visible part of a linear fill as normalized coordinates of the drawn picture (0..1, y up): use it both to crop
    /// the texture and, through <see cref="GetFillScreenQuad"/>, to place it. Whole for unfilled and radial images.
    /// </summary>
    public Rect GetFillUV()
    {
        if (Type != ImageType.Filled) return new Rect(0f, 0f, 1f, 1f);
        var f = _fillAmount;
        return FillMethod switch
        {
            FillMethod.Horizontal => FillOrigin == UI.FillOrigin.Right ? new Rect(1f - f, 0f, f, 1f) : new Rect(0f, 0f, f, 1f),
            FillMethod.Vertical => FillOrigin == UI.FillOrigin.Top ? new Rect(0f, 1f - f, 1f, f) : new Rect(0f, 0f, 1f, f),
            _ => new Rect(0f, 0f, 1f, 1f),
        };
    }

    /// <summary>Where the visible part of the picture goes on screen (the whole picture unless linearly filled).</summary>
    public ScreenQuad GetFillScreenQuad()
    {
        var uv = GetFillUV();
        return GetDrawScreenQuad().SubQuad(uv.Min, uv.Max);
    }

    /// <summary>
    /// For a radial fill: the sector to draw, in screen degrees (0 = towards the element's right, growing clockwise on
    /// screen, as the element is turned), and its signed sweep (negative = counter-clockwise). False for other images.
    /// </summary>
    public bool TryGetRadialSector(out float startDegrees, out float sweepDegrees)
    {
        startDegrees = 0f;
        sweepDegrees = 0f;
        if (Type != ImageType.Filled || FillMethod != FillMethod.Radial360) return false;
        var origin = FillOrigin switch
        {
            UI.FillOrigin.RadialRight => 0f,
            UI.FillOrigin.RadialTop => 270f,
            UI.FillOrigin.RadialLeft => 180f,
            _ => 90f,
        };
        startDegrees = origin + GetDrawScreenQuad().RotationDegrees;
        sweepDegrees = (FillClockwise ? 360f : -360f) * _fillAmount;
        return true;
    }

    private static Vector2 Normalize(Rect r, Vector2 p) => new((p.X - r.X) / r.Width, (p.Y - r.Y) / r.Height);
}
