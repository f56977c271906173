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
public sealed class ReviveManager(SignalBus signalBus, GridController gridController, LineChecker lineChecker, GameManager gameManager,
    SceneController sceneController)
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
        var rules = new BoardRules(grid, sceneController.ABValue);
        var clear = rules.BreakEveryBox();
        lineChecker.ShowBoxChanges(clear.Changes);
        var broken = clear.BoxesBroken;
        LastBroken = broken;
        _revive = Routines.Run(async token =>
        {
            await Wait.NextFrame(token);
            if (broken < MaxDestroyEdge && ReferenceEquals(gridController.Grid, grid)) lineChecker.ShowFalls(rules.StripVerticalEdges());
        }, name: nameof(ReviveManager));
    }
}
