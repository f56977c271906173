using System.Numerics;

namespace Quadrille.Game.GridSystem;

/// <summary>The board: a width × height array of nodes, indexed [x, y].</summary>
public sealed class Grid
{
    private readonly int _width;
    private readonly int _height;
    private readonly float _cellSize;
    private readonly Vector3 _originPos;
    private readonly Node[,] _gridArray;

    public Grid(int width, int height, float cellSize, Vector3 originPos, Func<Grid, float, float, int, int, Node> createGridObject)
    {
        _width = width;
        _height = height;
        _cellSize = cellSize;
        _originPos = originPos;
        _gridArray = new Node[width, height];
        for (var x = 0; x < width; x++)
            for (var y = 0; y < height; y++)
                _gridArray[x, y] = createGridObject(this, originPos.X + cellSize * x, originPos.Y - cellSize * y, x, y);
    }

    public int width => _width;
    public int height => _height;
}
