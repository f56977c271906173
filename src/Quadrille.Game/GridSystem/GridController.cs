using System.Numerics;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;

namespace Quadrille.Game.GridSystem;

/// <summary>Owns the current board of a game scene; a new board for every level.</summary>
public sealed class GridController
{
    private readonly SignalBus _signalBus;

    // Kept for the drag preview, which copies the board on every anchor change; reset in place each time.
    private Grid? _previewCopy;

    public GridController(SignalBus signalBus) => _signalBus = signalBus;

    public Grid? Grid { get; set; }

    /// <summary>False while a board is being built; waiting code polls it.</summary>
    public bool IsCompleted { get; private set; }

    public float CellSize { get; private set; }

    /// <summary>How many edges the board has.</summary>
    public int LineCount => Grid is null ? 0 : 2 * Grid.width * Grid.height - Grid.width - Grid.height;

    /// <summary>How many edges are occupied: every edge is held at both its ends.</summary>
    public int FilledLineCount => Grid is null ? 0 : Grid.HalfEdgeCount() / 2;

    /// <summary>
    /// The board copied for the drag preview: one kept copy, written over each time, so what a preview read from the
    /// last copy (its glow's cells) is gone once the next is asked for. The preview closes its glow first.
    /// </summary>
    public Grid CopyForPreview() => _previewCopy = Grid!.CopyInto(_previewCopy);

    public void CreateGrid(int width, int height, float cellSize, bool isZ)
    {
        CellSize = cellSize;
        IsCompleted = false;
        var origin = new Vector3(-(width / 2) * cellSize, -(height / 2) * cellSize, 0f);
        Grid = new Grid(width, height, cellSize, origin, static (grid, xPos, yPos, x, y) => new Node(grid, xPos, yPos, x, y));
        // The last board's preview copy would keep its pieces alive until the next drag.
        _previewCopy = null;
        IsCompleted = true;
        _signalBus.Fire(new CreateSprites { IsZ = isZ });
    }
}
