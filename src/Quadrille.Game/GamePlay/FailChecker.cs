using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Decides that a game is lost when no offered shape fits anywhere. Built with the bus, the board and the game
/// state; the check itself comes with the out-of-moves work.
/// </summary>
public sealed class FailChecker : IInitializable, IDisposable
{
    private readonly SignalBus _signalBus;
    private readonly GridController _gridController;
    private readonly GameManager _gameManager;

    public FailChecker(SignalBus signalBus, GridController gridController, GameManager gameManager)
    {
        _signalBus = signalBus;
        _gridController = gridController;
        _gameManager = gameManager;
    }

    public void Initialize()
    {
    }

    public void Dispose()
    {
    }
}
