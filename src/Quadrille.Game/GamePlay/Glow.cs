using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>The light over a cell whose line the shape being dragged would complete.</summary>
public sealed class Glow : Component
{
    public SpriteRenderer? glowSquare;
    public ParticleSystem? glow;

    /// <summary>Takes the colour's hue but keeps the square's own translucency.</summary>
    public void ReColor(Color color)
    {
        var alpha = glowSquare?.Color.A ?? 1f;
        var tinted = color with { A = alpha };
        if (glowSquare is not null) glowSquare.Color = tinted;
        if (glow is not null) glow.StartColor = tinted;
    }
}
