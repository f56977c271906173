using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Managers;

/// <summary>
/// The state of the game in the current game scene. A game is won or lost only from play, so it ends once:
/// a second <see cref="Win"/> or <see cref="Lost"/> does nothing.
/// </summary>
public sealed class GameManager
{
    private readonly SignalBus _signalBus;
    private readonly MoneyManager _moneyManager;
    // Looked up on first use: the score service is itself given the game state.
    private readonly LazyInject<WinController> _winController;
    private readonly IGameStateSounds? _sounds;
    private readonly ILevelAnalytics? _analytics;
    private bool _ending;

    public GameManager(SignalBus signalBus, MoneyManager moneyManager, LazyInject<WinController> winController,
        IGameStateSounds? sounds = null, ILevelAnalytics? analytics = null)
    {
        _signalBus = signalBus;
        _moneyManager = moneyManager;
        _winController = winController;
        _sounds = sounds;
        _analytics = analytics;
    }

    public GameStates GameState { get; set; } = GameStates.Start;

    public void GameStart() => GameState = GameStates.Start;

    /// <summary>The level is ready: play begins.</summary>
    public void GamePlay()
    {
        _signalBus.Fire(new OnGameplay());
        GameState = GameStates.GamePlay;
        _analytics?.FireLevelStart();
    }

    public void Revive() => GameState = GameStates.GamePlay;

    public void Win()
    {
        if (!CanEnd()) return;
        try
        {
            _ending = true;
            _signalBus.Fire(new OnWin());
        }
        finally
        {
            _ending = false;
        }
        GameState = GameStates.Win;
        _moneyManager.WinMissionMoney();
        _sounds?.PlayWin();
        _analytics?.FireLevelWin(_winController.Value.CurrentScore);
    }

    public void Lost()
    {
        if (!CanEnd()) return;
        try
        {
            _ending = true;
            _signalBus.Fire(new OnLost());
        }
        finally
        {
            _ending = false;
        }
        GameState = GameStates.Lost;
        _analytics?.FireLevelLost(_winController.Value.CurrentScore);
    }

    // Handlers of OnWin and OnLost still see the state GamePlay; one of them ending the game again (a fail check
    // run from a win handler, say) must not give a second ending.
    private bool CanEnd() => GameState == GameStates.GamePlay && !_ending;
}
