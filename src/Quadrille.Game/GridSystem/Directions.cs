namespace Quadrille.Game.GridSystem;

/// <summary>Seen from a node: Up is the row above on screen (Y − 1), Down the row below (Y + 1).</summary>
public enum Directions
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
    None = 4,
}
