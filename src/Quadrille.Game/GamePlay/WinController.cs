using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Owns the score of the level in progress. Built with the bus, the game state, the scene switcher and the board;
/// the scoring rules come with their own work, so for now the score stays as a level starts it.
/// </summary>
public sealed class WinController : IInitializable, IDisposable, IScoreSource
{
    private readonly SignalBus _signalBus;
    private readonly GameManager _gameManager;
    private readonly SceneController _sceneController;
    private readonly GridController _gridController;

    public WinController(SignalBus signalBus, GameManager gameManager, SceneController sceneController, GridController gridController)
    {
        _signalBus = signalBus;
        _gameManager = gameManager;
        _sceneController = sceneController;
        _gridController = gridController;
    }

    private bool _disposed;

    public int CurrentScore { get; private set; }

    public void Initialize()
    {
    }

    // The container also hands this object out as the score source, so it may be told to end twice.
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
    }
}
