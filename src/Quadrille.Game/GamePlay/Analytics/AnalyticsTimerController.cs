using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay.Analytics;

/// <summary>
/// Counts the game seconds spent in the game scene, so that leaving it in the middle of play (the scene is left or the
/// application closes) can be reported with how long the player had been at it.
/// </summary>
public sealed class AnalyticsTimerController : Component, IInjectable
{
    private GameManager? _gameManager;
    private float _timer;

    /// <summary>Game seconds since the scene was built.</summary>
    public float Timer => _timer;

    public void Inject(IServiceProvider services) => _gameManager = services.GetService<GameManager>();

    protected override void Update() => _timer += World.Clock.DeltaTime;

    protected override void OnDestroy()
    {
        if (_gameManager?.GameState != GameStates.GamePlay) return;
        // Only the live instance: at the very end of the application a new one must not be made just for this.
        AnalyticsManager.CurrentOrNull?.FireGameLeftWhilePlayEvent((int)_timer);
    }
}
