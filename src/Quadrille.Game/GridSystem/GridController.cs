using System.Numerics;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;

namespace Quadrille.Game.GridSystem;

/// <summary>Owns the current board of a game scene; a new board for every level.</summary>
public sealed class GridController
{
    private readonly SignalBus _signalBus;

    public GridController(SignalBus signalBus) => _signalBus = signalBus;

    public Grid? Grid { get; set; }

    /// <summary>False while a board is being built; waiting code polls it.</summary>
    public bool IsCompleted { get; private set; }

    public float CellSize { get; private set; }

    /// <summary>How many edges the board has.</summary>
    public int LineCount => Grid is null ? 0 : 2 * Grid.width * Grid.height - Grid.width - Grid.height;

    /// <summary>How many edges are occupied: every edge is held at both its ends.</summary>
    public int FilledLineCount => Grid is null ? 0 : Grid.AllNodes().Sum(n => n.DirectionObject.Count) / 2;

    public void CreateGrid(int width, int height, float cellSize, bool isZ)
    {
        CellSize = cellSize;
        IsCompleted = false;
        var origin = new Vector3(-(width / 2) * cellSize, -(height / 2) * cellSize, 0f);
        Grid = new Grid(width, height, cellSize, origin, static (grid, xPos, yPos, x, y) => new Node(grid, xPos, yPos, x, y));
        IsCompleted = true;
        _signalBus.Fire(new CreateSprites { IsZ = isZ });
    }
}
