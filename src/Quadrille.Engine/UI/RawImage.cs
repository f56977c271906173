using Quadrille.Engine.Rendering;

namespace Quadrille.Engine.UI;

/// <summary>
/// A texture drawn straight onto its rect through a UV rectangle: (0, 0, 1, 1) shows it once, a larger size tiles it,
/// a moving origin slides it. The host wraps the texture, so any rectangle is seamless.
/// </summary>
public sealed class RawImage : Graphic
{
    public static readonly Rect WholeTexture = new(0f, 0f, 1f, 1f);

    /// <summary>The picture, by sprite id.</summary>
    public Sprite? Texture { get; set; }

    /// <summary>The part of the texture across the rect, in texture units (y up).</summary>
    public Rect UvRect { get; set; } = WholeTexture;
}
