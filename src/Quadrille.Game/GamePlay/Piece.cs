using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>One drawn segment of a shape.</summary>
public sealed class Piece : Component
{
    public Movable? movable;

    /// <summary>The segment has left the board; the fit test and writing ignore it.</summary>
    public bool IsFall;

    public SpriteRenderer? sRenderer;
}
