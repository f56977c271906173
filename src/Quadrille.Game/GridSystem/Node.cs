namespace Quadrille.Game.GridSystem;

/// <summary>A point of the board with the half-edges drawn at it.</summary>
public sealed class Node
{
    private readonly Grid _grid;
    private readonly float _xPos;
    private readonly float _yPos;
    private readonly int _x;
    private readonly int _y;

    public Node(Grid grid, float xPos, float yPos, int x, int y)
    {
        _grid = grid;
        _xPos = xPos;
        _yPos = yPos;
        _x = x;
        _y = y;
    }

    public Grid Grid => _grid;
    public float XPos => _xPos;
    public float YPos => _yPos;
    public int X => _x;
    public int Y => _y;

    public override string ToString() => $"Node({_x}, {_y})";
}
