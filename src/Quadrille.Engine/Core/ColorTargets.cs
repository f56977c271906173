namespace Quadrille.Engine.Core;

/// <summary>Anything drawn with a tint: sprites, images, labels. Colour fades go through this.</summary>
public interface IColorTarget
{
    Color Color { get; set; }
}

/// <summary>Anything with an alpha of its own that fades (a canvas group).</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}
