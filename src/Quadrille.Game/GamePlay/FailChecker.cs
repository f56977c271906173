using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>Ends the game as lost when none of the offered shapes fits anywhere on the board.</summary>
public sealed class FailChecker : IInitializable, IDisposable
{
    private readonly SignalBus _signalBus;
    private readonly GridController _gridController;
    private readonly GameManager _gameManager;
    private readonly Subscriptions _subscriptions = new();

    public FailChecker(SignalBus signalBus, GridController gridController, GameManager gameManager)
    {
        _signalBus = signalBus;
        _gridController = gridController;
        _gameManager = gameManager;
    }

    public void Initialize() => _subscriptions.Listen<CheckForFail>(_signalBus, CheckForFail);

    public void Dispose() => _subscriptions.Dispose();

    public void CheckForFail(CheckForFail checkForFail)
    {
        // Without a board there is nothing to decide; the game goes on.
        if (_gridController.Grid is not { } grid || AnyFits(checkForFail.Movables, grid)) return;
        _gameManager.Lost();
    }

    /// <summary>
    /// Whether a shape fits with some node of the board as its anchor. The drop's own fit test decides, so fallen
    /// sticks are skipped and locked nodes count as taken.
    /// </summary>
    public static bool AnyFits(IEnumerable<Movable> movables, Grid grid)
    {
        foreach (var movable in movables)
            for (var x = 0; x < grid.width; x++)
                for (var y = 0; y < grid.height; y++)
                    if (movable.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is not null) return true;
        return false;
    }
}
