using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>
/// Picks the level of a game scene, builds its board, restores the run in progress and announces the level
/// with <see cref="OnLevelLoad"/>. A won level moves the saved level number on; a restart reloads the scene.
/// </summary>
public sealed class LevelManager : Component, IInjectable
{
    /// <summary>The random pick past the last level draws among this many last levels.</summary>
    public const int RandomLevelCandidates = 21;

    /// <summary>Where the fixed pick past the last level lands, as a share of the last index.</summary>
    public const float FixedLevelShare = 0.8f;

    public const float NextLevelDelay = 0.1f;
    public const float RestartDelay = 0.6f;
    public const float CellSize = 1f;

    /// <summary>Past the last level: a random one of the last levels (true) or always the same one.</summary>
    public bool randomizeAfterRotation = true;

    private int _levelCount;
    private GridController? _gridController;
    private SignalBus? _signalBus;
    private GameManager? _gameManager;
    private LevelDataContainer? _levelDataContainer;
    private SceneController? _sceneController;

    /// <summary>Index into the level list of the level being played; stays 0 in the endless scene.</summary>
    public int CurrentLevelIndex { get; set; }

    public void Inject(IServiceProvider services)
    {
        _gridController = services.GetRequiredService<GridController>();
        _signalBus = services.GetRequiredService<SignalBus>();
        _gameManager = services.GetRequiredService<GameManager>();
        _levelDataContainer = services.GetRequiredService<LevelDataContainer>();
        _sceneController = services.GetRequiredService<SceneController>();
        Listen<OnWin>(_signalBus, NextLevel);
        Listen<Restart>(_signalBus, Restart);
    }

    private GridController Grids => _gridController ?? throw NotGiven(nameof(GridController));
    private SignalBus Bus => _signalBus ?? throw NotGiven(nameof(SignalBus));
    private GameManager Game => _gameManager ?? throw NotGiven(nameof(GameManager));
    private LevelDataContainer Levels => _levelDataContainer ?? throw NotGiven(nameof(LevelDataContainer));
    private SceneController Scenes => _sceneController ?? throw NotGiven(nameof(SceneController));

    protected override void Start()
    {
        if (Scenes.LevelMode == LevelMode.Infinite) LoadInfiniteLevel();
        else Setup();
    }

    public void Setup()
    {
        _levelCount = Levels.DataList.Count - 1;
        LoadCurrentLevel();
    }

    public void LoadCurrentLevel()
    {
        Game.GameStart();
        CurrentLevelIndex = ChooseLevelIndex(SaveData.Instance.Level);
        LoadLevel();
    }

    /// <summary>The level index for a saved level number; past the last level, one of the later levels again.</summary>
    public int ChooseLevelIndex(int savedLevel)
    {
        if (savedLevel <= _levelCount) return savedLevel;
        if (randomizeAfterRotation)
        {
            // A table shorter than the candidate count draws among all its levels rather than below index 0.
            var first = Math.Max(0, _levelCount - (RandomLevelCandidates - 1));
            var index = World.Random.Range(first, _levelCount + 1);
            // Only a choice of one level can never differ from the current one.
            while (index == CurrentLevelIndex && _levelCount > first) index = World.Random.Range(first, _levelCount + 1);
            return index;
        }
        if (_levelCount <= 0) return 0;
        var fixedIndex = (int)(_levelCount * FixedLevelShare) % _levelCount;
        return fixedIndex == 0 ? _levelCount : fixedIndex;
    }

    public RoutineHandle LoadLevel() => RunAsync(async token =>
    {
        Log.Info($"Level index: {CurrentLevelIndex}");
        var level = Levels.DataList[CurrentLevelIndex];
        SetupLevel(level.Width, level.Height);
        await Wait.Until(() => Grids.IsCompleted, token);
        await SpawnSavedLines();
        Game.GamePlay();
    }, nameof(LoadLevel));

    public RoutineHandle LoadInfiniteLevel() => RunAsync(async token =>
    {
        var data = Levels.InfiniteModeData;
        Log.Info($"Infinite level: {data.Width}x{data.Height}");
        SetupLevel(data.Width, data.Height);
        await Wait.Until(() => Grids.IsCompleted, token);
        await SpawnSavedLines();
        Game.GamePlay();
        AudioSystem.AudioManager.instance.PlayAudio(AudioSystem.AudioName.InfiniteMode);
    }, nameof(LoadInfiniteLevel));

    public void SetupLevel(int width, int height) => Grids.CreateGrid(width, height, CellSize, false);

    /// <summary>
    /// Restores the run snapshot of the current mode onto the new board, then announces the level. A snapshot that
    /// cannot be this board's run is dropped with a warning, and the level starts fresh.
    /// </summary>
    public Task SpawnSavedLines()
    {
        var save = SaveData.Instance;
        var infinite = Scenes.LevelMode == LevelMode.Infinite;
        var snapshot = infinite ? save.InfiniteModeSave : save.MissionModeSave;
        if (snapshot.FirstTime)
        {
            Bus.Fire(new OnLevelLoad { TargetScore = TargetScore() });
            return Task.CompletedTask;
        }

        var grid = Grids.Grid!;
        var restored = RestoreShapes(snapshot, grid, out var misfit);
        if (misfit is not null)
        {
            foreach (var movable in restored) GameObject.Destroy(movable.GameObject);
            Log.Warning($"The saved run does not fit this level's {grid.width}x{grid.height} board ({misfit}); it is dropped and the level starts fresh.");
            if (infinite) save.InfiniteModeSave = new LevelSaveStruct();
            else save.MissionModeSave = new LevelSaveStruct();
            SaveController.RequestSave();
            Bus.Fire(new OnLevelLoad { TargetScore = TargetScore() });
            return Task.CompletedTask;
        }

        foreach (var movable in restored)
        {
            movable.Snap(Grids, Bus, ThemeColorController.instance.CurrentColor);
            Bus.Fire(new SaveMovable { Movable = movable });
        }
        Bus.Fire(new OnLevelLoad { TargetScore = TargetScore() });
        Bus.Fire(new SetScore { Score = snapshot.CurrentScore });
        return Task.CompletedTask;
    }

    // Every shape is rebuilt and checked before any touches the board, so a run that does not fit leaves no trace.
    private List<Movable> RestoreShapes(LevelSaveStruct snapshot, Grid grid, out string? misfit)
    {
        var restored = new List<Movable>();
        misfit = SavedRunFit.Misfit(snapshot, grid);
        if (misfit is not null) return restored;
        var tags = snapshot.TagsList ?? [];
        // One line per kind of fault and one count, however long a damaged list is.
        var (noPosition, noTemplate) = (0, 0);
        for (var i = 0; i < tags.Count; i++)
        {
            if (RestoreShape(tags[i], i, snapshot, ref noPosition, ref noTemplate) is not { } movable) continue;
            restored.Add(movable);
            misfit = SavedRunFit.Misfit(movable, i, grid);
            if (misfit is not null) return restored;
        }
        if (noPosition + noTemplate > 2) Log.Warning($"{noPosition + noTemplate} shapes of the saved run were left out in all.");
        return restored;
    }

    private Movable? RestoreShape(string tag, int i, LevelSaveStruct snapshot, ref int noPosition, ref int noTemplate)
    {
        // A damaged or foreign save must not leave the scene without its level: such a shape is left out.
        if (snapshot.TagsPoses is not { } poses || i >= poses.Count)
        {
            if (noPosition++ == 0) Log.Warning($"The saved run has no position for its shape {i} ({tag}); it is left out.");
            return null;
        }
        var template = World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath(tag));
        if (template?.Instantiate<Movable>() is not { } movable)
        {
            if (noTemplate++ == 0) Log.Warning($"The saved run names the shape \"{tag}\", which has no template; it is left out.");
            return null;
        }

        if (i < snapshot.DestroyedLineCodes.Count)
        {
            foreach (var fallen in snapshot.DestroyedLineCodes[i].Nodes)
            {
                // Positions were written as floats; a half goes to the even neighbour.
                var x = (int)Math.Round(fallen.X, MidpointRounding.ToEven);
                var y = (int)Math.Round(fallen.Y, MidpointRounding.ToEven);
                foreach (var line in movable.Positions)
                    if (line.x == x && line.y == y && (int)line.direction == fallen.Direction)
                        line.piece.FallSpawn();
            }
        }

        movable.Transform.Position = poses[i];
        return movable;
    }

    // The endless scene keeps index 0 and so sends the first level's target; no win is tested there.
    private int TargetScore()
        => CurrentLevelIndex >= 0 && CurrentLevelIndex < Levels.DataList.Count ? Levels.DataList[CurrentLevelIndex].TargetScore : 0;

    public void NextLevel() => RunAsync(async token =>
    {
        await Wait.Seconds(NextLevelDelay, token);
        SaveData.Instance.Level = Utility.Counts.Add(SaveData.Instance.Level, 1, SaveData.MaxLevel);
        SaveController.RequestSave();
    }, nameof(NextLevel));

    public void Restart() => RunAsync(async token =>
    {
        Bus.Fire(new Reset());
        Bus.Fire(new OnLevelUnload());
        await Wait.Seconds(RestartDelay, token);
        World.Scenes.ReloadActiveScene();
    }, nameof(Restart));

    private static InvalidOperationException NotGiven(string service) => new($"{nameof(LevelManager)} was given no {service}.");
}
