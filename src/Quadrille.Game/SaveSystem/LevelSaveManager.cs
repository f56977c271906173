using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.UI.MissionTargetUI;

namespace Quadrille.Game.SaveSystem;

/// <summary>
/// Keeps the run snapshot of the current mode up to date: the shapes on the board with their positions and fallen
/// sticks, the score and the gems, so that closing the program mid-level resumes it. A finished or restarted run
/// leaves a fresh snapshot.
/// </summary>
public sealed class LevelSaveManager : Component, IInjectable
{
    /// <summary>Each write waits this long, so the board has settled (sticks fallen, boxes closed).</summary>
    public const float SaveDelay = 0.25f;

    public const float ResetDelay = 0.5f;

    private SceneController? _sceneController;
    private readonly List<Movable> _currentMovables = [];
    // Which deal of each recorded shape was placed: a shape dealt again from its pool is a new shape, and the record
    // of its earlier placement is stale.
    private readonly List<int> _recordedDeals = [];
    private List<CollectItemSaveData> _collectItemSaves = [];
    private List<CollectItemPositionSaveData> _collectItemPositionSaves = [];
    private int _currentScore;
    private bool _saveCollectItemStateData;
    private bool _saveCollectItemPositionData;
    private bool _runOver;

    // The run a loss ended, kept aside until it is revived or given up: the file forgets it at once (a close on the
    // lost screen must not resume a lost game), but a revive goes on with it, shapes, gems and all.
    private LevelSaveStruct? _lostRun;
    private int _lostLastPlayedLevel;
    private bool _keepLostRun;
    private RoutineHandle? _pendingReset;

    /// <summary>The placed shapes the snapshot records, in recording order.</summary>
    public IReadOnlyList<Movable> CurrentMovables => _currentMovables;

    public void Inject(IServiceProvider services)
    {
        _sceneController = services.GetRequiredService<SceneController>();
        var bus = services.GetRequiredService<SignalBus>();
        Listen<SaveMovable>(bus, OnSaveMovable);
        Listen<OnMovablePlaced>(bus, OnMovablePlaced);
        Listen<UndoSignal>(bus, OnUndoSignal);
        Listen<OnLineCube>(bus, Save);
        Listen<SaveGame>(bus, Save);
        Listen<Revive>(bus, OnRevive);
        Listen<OnScore>(bus, OnScore);
        Listen<SaveCollectTargetItemStates>(bus, OnSaveCollectTargetItemStates);
        Listen<SaveCollectTargetPosition>(bus, OnSaveCollectTargetItemPositions);
        Listen<OnWin>(bus, OnWin);
        Listen<OnLost>(bus, OnLost);
        Listen<ResetMovableSave>(bus, EndRun);
        Listen<Reset>(bus, EndRun);
    }

    private bool IsInfinite => _sceneController?.LevelMode == LevelMode.Infinite;

    private LevelSaveStruct CurrentSnapshot => IsInfinite ? SaveData.Instance.InfiniteModeSave : SaveData.Instance.MissionModeSave;

    private void OnSaveMovable(SaveMovable signal)
    {
        Record(signal.Movable);
        Save();
    }

    private void Record(Movable movable)
    {
        var at = _currentMovables.IndexOf(movable);
        if (at >= 0 && _recordedDeals[at] == movable.Deals) return;
        if (at >= 0) Drop(at);
        _currentMovables.Add(movable);
        _recordedDeals.Add(movable.Deals);
    }

    private void Drop(int at)
    {
        _currentMovables.RemoveAt(at);
        _recordedDeals.RemoveAt(at);
    }

    // The offer forgets a placed shape at once, so the record in memory takes it onto the board at once too: any save
    // made before the snapshot's own write (a score, a coin) then holds the shape in one place or the other.
    private void OnMovablePlaced(OnMovablePlaced signal)
    {
        if (_runOver) return;
        Record(signal.Movable);
        FillSnapshot();
    }

    private void OnUndoSignal(UndoSignal signal)
    {
        if (_currentMovables.IndexOf(signal.Movable) is var at and >= 0) Drop(at);
        Save();
    }

    // A revive goes on with the run the loss ended: it is recorded again from here, with what stood before the loss.
    private void OnRevive()
    {
        _pendingReset?.Stop();
        _keepLostRun = false;
        _runOver = false;
        if (_lostRun is { } run)
        {
            _lostRun = null;
            SaveData.Instance.LastPlayedLevel = _lostLastPlayedLevel;
            Store(run);
        }
        Save();
    }

    private void OnLost()
    {
        _keepLostRun = true;
        _runOver = true;
        Reset();
    }

    // A finished run must stay fresh: a gem or timer that fires after the end would otherwise write a snapshot of a
    // game that is over, and the next launch would resume it.
    private void EndRun()
    {
        _keepLostRun = false;
        _lostRun = null;
        _runOver = true;
        Reset();
    }

    // The next level number is saved 0.1 s after a win, before the reset's 0.5 s: the won board is forgotten at once
    // so that closing in between never resumes it on the next level.
    private void OnWin()
    {
        ResetNow();
        EndRun();
    }

    private void OnScore(OnScore signal) => _currentScore = signal.CurrentScore;

    private void OnSaveCollectTargetItemStates()
    {
        _collectItemSaves = [];
        if (CollectTargetMissionUIController.Instance is { } panel)
            foreach (var (entry, remaining) in panel.SpawnedTargetItems)
                _collectItemSaves.Add(new CollectItemSaveData((int)entry.CollectItemType, remaining));
        _saveCollectItemStateData = true;
        Save();
    }

    private void OnSaveCollectTargetItemPositions()
    {
        _collectItemPositionSaves = [];
        if (CollectTargetSpawner.Instance is { } spawner)
            foreach (var (index, gem) in spawner.SpawnedCollectTargetItems)
                _collectItemPositionSaves.Add(new CollectItemPositionSaveData { CollectItemType = (int)gem.CollectItemType, NodeInx = index });
        _saveCollectItemPositionData = true;
        Save();
    }

    /// <summary>Writes the snapshot 0.25 s from now; requests are not merged, and each reads the state when it writes.</summary>
    public void Save() => RunAsync(async token =>
    {
        await Wait.Seconds(SaveDelay, token);
        WriteSnapshot();
    }, "LevelSaveManager.Save");

    /// <summary>Brings the snapshot in memory up to date at once, for a quit that writes the record itself.</summary>
    public void RecordNow()
    {
        if (!_runOver) FillSnapshot();
    }

    private void WriteSnapshot()
    {
        if (_runOver) return;
        Store(FillSnapshot());
    }

    /// <summary>Brings the snapshot in memory up to date without writing the file.</summary>
    private LevelSaveStruct FillSnapshot()
    {
        DeleteAllFallenMovables();
        var snapshot = CurrentSnapshot;
        snapshot.CurrentScore = _currentScore;
        if (_saveCollectItemStateData)
        {
            snapshot.CollectItemDatas = _collectItemSaves;
            _saveCollectItemStateData = false;
        }
        if (_saveCollectItemPositionData)
        {
            snapshot.CollectItemPositionDatas = _collectItemPositionSaves;
            _saveCollectItemPositionData = false;
        }
        snapshot.TagsList = _currentMovables.Select(m => m.PoolTag).ToList();
        snapshot.TagsPoses = _currentMovables.Select(m => m.Transform.Position).ToList();
        snapshot.DestroyedLineCodes.Clear();
        foreach (var movable in _currentMovables)
        {
            // One record per fallen stick, at its first half-edge: the loader drops the whole stick from either half.
            var fallen = new NodePosesListWrapper();
            var seen = new HashSet<Piece>(ReferenceEqualityComparer.Instance);
            foreach (var line in movable.Positions)
                if (line.piece.IsFall && seen.Add(line.piece)) fallen.Nodes.Add(new NodePoses(line.x, line.y, (int)line.direction));
            snapshot.DestroyedLineCodes.Add(fallen);
        }
        snapshot.FirstTime = false;
        return snapshot;
    }

    /// <summary>
    /// Forgets shapes that are gone (destroyed, or back in their pool since) or whose every stick has fallen; one stick
    /// standing keeps a shape.
    /// </summary>
    public void DeleteAllFallenMovables()
    {
        for (var i = _currentMovables.Count - 1; i >= 0; i--)
        {
            var movable = _currentMovables[i];
            if (movable.IsDestroyed || movable.IsParked || movable.Deals != _recordedDeals[i] || movable.Pieces.All(piece => piece.IsFall))
                Drop(i);
        }
    }

    /// <summary>Makes the current mode's snapshot fresh 0.5 s from now and forgets the recorded shapes.</summary>
    public void Reset() => _pendingReset = RunAsync(async token =>
    {
        await Wait.Seconds(ResetDelay, token);
        ResetNow();
    }, "LevelSaveManager.Reset");

    private void ResetNow()
    {
        if (_keepLostRun)
        {
            _lostRun = CurrentSnapshot;
            _lostLastPlayedLevel = SaveData.Instance.LastPlayedLevel;
        }
        SaveData.Instance.LastPlayedLevel = SaveData.NoLevel;
        SaveController.RequestSave();
        Store(new LevelSaveStruct());
        if (!_keepLostRun)
        {
            _currentMovables.Clear();
            _recordedDeals.Clear();
        }
        _keepLostRun = false;
    }

    private void Store(LevelSaveStruct snapshot)
    {
        if (IsInfinite) SaveData.Instance.InfiniteModeSave = snapshot;
        else SaveData.Instance.MissionModeSave = snapshot;
        SaveController.RequestSave();
    }
}
