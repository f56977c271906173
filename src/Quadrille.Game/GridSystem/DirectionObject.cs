using Quadrille.Game.GamePlay;

namespace Quadrille.Game.GridSystem;

/// <summary>One occupied half-edge at a node with the piece that draws it. Compared by identity.</summary>
public sealed class DirectionObject
{
    public DirectionObject(Directions direction, Piece piece)
    {
        Direction = direction;
        Piece = piece;
    }

    public Directions Direction;
    public Piece Piece;

    public override string ToString() => $"{Direction} by {Piece}";
}
