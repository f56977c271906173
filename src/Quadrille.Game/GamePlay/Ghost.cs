using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>The outline of a shape shown where it would land; its look and drag behaviour come with dragging.</summary>
public sealed class Ghost : Component
{
    public List<SpriteRenderer> pieces = [];
    public Material? material;
    public Material? materialShadow;
}
