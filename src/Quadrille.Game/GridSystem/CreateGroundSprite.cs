/*
 * Waits on the signal bus for a CreateSprites signal, then walks the grid the controller holds at
 * that moment and ties a pooled visual to each node. Initialize must run before the signal is
 * fired for it to be heard; Dispose ends the listening.
 */
using System.Numerics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GridSystem;

/// <summary>Lays one ground sprite (pin and roads) from the pool under every node of a new board.</summary>
public sealed class CreateGroundSprite : IInitializable, IDisposable
{
    public const string GroundSpriteTag = "GroundSprite";

    private readonly SignalBus _signalBus;
    private readonly GridController _gridController;
    private readonly Subscriptions _subscriptions = new();

    public CreateGroundSprite(SignalBus signalBus, GridController gridController)
    {
        _signalBus = signalBus;
        _gridController = gridController;
    }

    public void Initialize() => _subscriptions.Listen<CreateSprites>(_signalBus, CreateSprites);

    public void Dispose() => _subscriptions.Dispose();

    public void CreateSprites(CreateSprites signal)
    {
        var grid = _gridController.Grid;
        if (grid is null) return;
        var color = ThemeColorController.instance.DefaultColor;
        // Runs over nodes, not cells, so the last column and row count too: 9 by 9 nodes bound 8
        // by 8 cells.
        for (var x = 0; x < grid.width; x++)
            for (var y = 0; y < grid.height; y++)
            {
                // Rows go down as y grows: with origin (-2, 2) and cell size 1, node (1, 3) lies
                // at (-1, -1, 0).
                var position = new Vector3(grid.CellSize * x + grid.OriginPos.X, grid.OriginPos.Y - grid.CellSize * y, 0f);
                var visual = CreateGridSprite(position, _gridController.CellSize, signal.IsZ);
                var node = grid.GetNodeWithoutCoord(x, y)!;
                // Stored even when null: a node whose spawn gave nothing holds no visual, and the
                // loop carries on.
                node.GridVisual = visual;
                visual?.Set(node, grid.width, color);
            }
    }

    public GridVisual? CreateGridSprite(Vector3 position, float cellSize, bool isZ)
    {
        // isZ lays the sprites flat in the horizontal plane; node positions ignore it.
        var at = isZ ? new Vector3(position.X, 0f, position.Y) : position;
        var obj = ObjectPooler.instance.Spawn(GroundSpriteTag, at, Quaternion.Identity);
        if (obj is null) return null;
        obj.Transform.LocalScale = new Vector3(cellSize);
        return obj.GetComponent<GridVisual>();
    }
}
