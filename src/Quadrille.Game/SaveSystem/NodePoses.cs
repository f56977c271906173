namespace Quadrille.Game.SaveSystem;

/// <summary>
/// One fallen half-edge of a recorded shape, in the shape's own coordinates: whole numbers stored as floats,
/// and the direction as its number (Up 0, Down 1, Left 2, Right 3, None 4).
/// </summary>
public record struct NodePoses(float X, float Y, int Direction);
