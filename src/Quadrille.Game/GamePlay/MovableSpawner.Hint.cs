using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;

namespace Quadrille.Game.GamePlay;

// The placement hint: near the end of a level, a last shape left untouched for a while is shown where it fits.
public partial class MovableSpawner
{
    /// <summary>The hint is only given on a board at least this full.</summary>
    public const float PlacementHintFill = 0.79f;

    /// <summary>How long the last shape must wait untouched before the hint shows.</summary>
    public const float PlacementHintDelay = 30f;

    private RoutineHandle? _tutorialHandle;

    /// <summary>Whether a hint is waiting to show.</summary>
    public bool IsHintPending => _tutorialHandle is { IsRunning: true };

    public void TutorialHand(OnMovablePlaced placed)
    {
        if (_currentMovables.Count == 0)
        {
            CancelTutorial();
            return;
        }
        if (Fill() >= PlacementHintFill && _currentMovables.Count == 1)
        {
            // One hint at a time: an older one still waiting would show a stale place.
            StopHint();
            _tutorialHandle = RunAsync(async token =>
            {
                await Wait.Seconds(PlacementHintDelay, token);
                ShowHint();
            }, nameof(TutorialHand));
            return;
        }
        CancelTutorial();
    }

    public void CancelTutorial()
    {
        if (_tutorialHandle is null) return;
        Log.Info("Tutorial Cancelled!");
        StopHint();
    }

    private void StopHint()
    {
        _tutorialHandle?.Stop();
        _tutorialHandle = null;
    }

    private void ShowHint()
    {
        _tutorialHandle = null;
        if (Board is not { } grid || _currentMovables.Count == 0) return;
        var movable = _currentMovables[0];
        var target = FirstFit(movable, grid);
        if (target is null)
        {
            Log.Warning("Tutorial can't be showed because there is no placeable position in the grid");
            return;
        }
        if (_gameManager?.GameState != GameStates.GamePlay || _currentMovables.Count != 1 || movable.ghost is not { } ghost) return;
        _signalBus!.Fire(new StartPlacementTutorial
        {
            currentOffset = movable.CurrentOffset,
            shapePosition = movable.Transform.Position,
            shapeTargetPosition = new Vector3(target.XPos, target.YPos, 0f),
            ghost = ghost,
        });
    }

    private static GridSystem.Node? FirstFit(Movable movable, GridSystem.Grid grid)
    {
        for (var x = 0; x < grid.width; x++)
            for (var y = 0; y < grid.height; y++)
                if (movable.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is { } node)
                    return node;
        return null;
    }
}
