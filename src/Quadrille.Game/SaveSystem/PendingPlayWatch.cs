using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.SaveSystem;

/// <summary>
/// Knows when play has results still on their way to the save: a drop whose node checks run one a frame, a box
/// whose points come 0.1 s after it, a gem counted 1 s after it is collected and a gem level won 1.1 s after that,
/// a won level whose number rises 0.1 s later, an ended run whose snapshot is made fresh 0.5 s later. Quitting lets
/// these land before it writes; it lives outside the scenes and watches each scene's bus in turn.
/// </summary>
public sealed class PendingPlayWatch : Component
{
    /// <summary>After a drop's last node check: its last box is scored, its lines tested and cleared, a frame each.</summary>
    public const int FramesAfterLastNodeCheck = 4;

    private readonly HashSet<Movable> _placing = new(ReferenceEqualityComparer.Instance);
    private SignalBus? _bus;
    private double _dueTime;
    private long _dueFrame;

    /// <summary>Nothing of the play so far is still to reach the record.</summary>
    public bool IsSettled
    {
        get
        {
            _placing.RemoveWhere(m => m.IsDestroyed);
            return _placing.Count == 0 && World.Clock.Time >= _dueTime && World.Clock.FrameCount >= _dueFrame;
        }
    }

    protected override void Awake()
    {
        World.Scenes.ContainerReady += Watch;
        World.Scenes.SceneUnloading += Forget;
        if (World.Scenes.ActiveScene is { } scene) Watch(scene);
    }

    protected override void OnDestroy()
    {
        World.Scenes.ContainerReady -= Watch;
        World.Scenes.SceneUnloading -= Forget;
        Forget(null);
    }

    private void Watch(Scene scene)
    {
        Forget(null);
        if (scene.Container?.TryResolve<SignalBus>() is not { } bus) return;
        _bus = bus;
        bus.Fired += OnFired;
    }

    // What was under way ends with its scene.
    private void Forget(Scene? scene)
    {
        if (_bus is not null) _bus.Fired -= OnFired;
        _bus = null;
        _placing.Clear();
        _dueTime = 0;
        _dueFrame = 0;
    }

    private void OnFired(object signal)
    {
        switch (signal)
        {
            case OnMovablePlaced placed:
                _placing.Add(placed.Movable);
                break;
            case SaveMovable saved when _placing.Remove(saved.Movable):
                _dueFrame = Math.Max(_dueFrame, World.Clock.FrameCount + FramesAfterLastNodeCheck);
                break;
            case OnFullCube:
                DueIn(WinController.FullCubeScoreDelay);
                break;
            case OnCollectTargetItem:
                DueIn(ScoreUIController.CollectCountDelay);
                break;
            case SaveCollectTargetItemStates:
                DueIn(WinController.TargetItemsCheckDelay);
                break;
            case OnWin:
                DueIn(LevelManager.NextLevelDelay);
                break;
            case OnLost or Reset or ResetMovableSave:
                DueIn(LevelSaveManager.ResetDelay);
                break;
        }
    }

    private void DueIn(float seconds) => _dueTime = Math.Max(_dueTime, World.Clock.Time + seconds);
}
