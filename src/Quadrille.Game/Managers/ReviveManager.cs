using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Managers;

/// <summary>
/// Makes room on the board when a lost game is revived: every box breaks as in a line clear, and when fewer than
/// three boxes stood, the vertical edges go too. Nothing of it scores.
/// </summary>
public sealed class ReviveManager(SignalBus signalBus, GridController gridController, LineChecker lineChecker, GameManager gameManager)
    : IInitializable, IDisposable
{
    /// <summary>Below this many broken boxes a revive also strips the vertical edges.</summary>
    public const int MaxDestroyEdge = 3;

    private RoutineHandle? _revive;
    private readonly Subscriptions _subscriptions = new();

    public void Initialize() => _subscriptions.Listen<Revive>(signalBus, Revive);

    public void Dispose()
    {
        _subscriptions.Dispose();
        _revive?.Stop();
    }

    /// <summary>The boxes broken by the last revive.</summary>
    public int LastBroken { get; private set; }

    public void Revive()
    {
        gameManager.GameState = GameStates.GamePlay;
        if (gridController.Grid is not { } grid) return;
        var broken = BreakAllBoxes(grid);
        LastBroken = broken;
        _revive = Routines.Run(async token =>
        {
            await Wait.NextFrame(token);
            if (broken < MaxDestroyEdge && ReferenceEquals(gridController.Grid, grid)) StripVerticalEdges(grid);
        }, name: nameof(ReviveManager));
    }

    private int BreakAllBoxes(Grid grid)
    {
        var broken = 0;
        for (var x = 0; x < grid.width - 1; x++)
        for (var y = 0; y < grid.height - 1; y++)
        {
            var node = grid.GetNodeWithoutCoord(x, y)!;
            if (node.InBox is null) continue;
            lineChecker.Break(node, isColumn: false);
            broken++;
            for (var rx = 0; rx < grid.width - 1; rx++) lineChecker.CleanOtherFullCubes(grid.GetNodeWithoutCoord(rx, y)!);
            for (var cy = 0; cy < grid.height - 1; cy++) lineChecker.CleanOtherFullCubes(grid.GetNodeWithoutCoord(x, cy)!);
        }
        return broken;
    }

    // The last node column keeps its vertical edges, and every horizontal edge stays.
    private void StripVerticalEdges(Grid grid)
    {
        for (var x = 0; x < grid.width - 1; x++)
        for (var y = 0; y < grid.height - 1; y++)
        {
            Remove(grid.GetNodeWithoutCoord(x, y)!, Directions.Down);
            Remove(grid.GetNodeWithoutCoord(x, y + 1)!, Directions.Up);
        }
    }

    private void Remove(Node node, Directions direction)
    {
        var record = node.DirectionObject.FirstOrDefault(d => d.Direction == direction);
        if (record is null) return;
        record.Piece.FallLine(node, lineChecker.OffSet);
        node.DeleteDirectionObject(record);
        node.UsedDirectionsList.Remove(direction);
    }
}
