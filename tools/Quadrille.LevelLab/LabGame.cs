using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Signals;
using Quadrille.Game;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;

namespace Quadrille.LevelLab;

/// <summary>
/// One game booted headless for one level: a world of its own (seeded generator, data folder, log), the game
/// installed as the program installs it, the level tables read by start-up's reader, a save that points at the
/// level, and the mission scene loaded until its level is in play. The loading scene's title card is skipped:
/// it only waits for the tables and the save, which are ready here at once.
/// </summary>
internal sealed class LabGame : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    /// <summary>Game seconds a level may take to reach play before the run counts as hung.</summary>
    public const float BootTimeoutSeconds = 10f;

    private LabGame(World world, LogCounter log)
    {
        World = world;
        Log = log;
    }

    public World World { get; }
    public LogCounter Log { get; }
    public long Frames { get; private set; }

    public SignalBus Bus => Resolve<SignalBus>();
    public GameManager GameManager => Resolve<GameManager>();
    public GridController Grids => Resolve<GridController>();
    public WinController Score => Resolve<WinController>();
    public LevelData Level => World.AppServices.GetRequiredService<LevelDataContainer>().DataList[LevelIndex];
    public int LevelIndex { get; private set; }

    public T Resolve<T>() where T : notnull
        => (World.Scenes.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.")).Services.GetRequiredService<T>();

    public T Find<T>() where T : class
        => World.Scenes.ActiveScene?.FindObjectOfType<T>(includeInactive: true)
           ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    /// <summary>Boots the game on the level with the given index; throws when the level never reaches play.</summary>
    public static LabGame Boot(LevelTables tables, int levelIndex, int seed, string dataDirectory, bool assist)
    {
        Directory.CreateDirectory(dataDirectory);
        var log = new LogCounter();
        var hub = new LogHub();
        hub.AddSink(log);
        var world = new World(new WorldOptions { Seed = seed, DataDirectory = dataDirectory, Log = hub });
        var game = new LabGame(world, log) { LevelIndex = levelIndex };
        try
        {
            GameBootstrap.Install(world);
            var container = world.AppServices.GetRequiredService<LevelDataContainer>();
            var reader = tables.ReaderFor(container);
            reader.ParseCsvData(tables.MissionMode.Text, tables.LevelInfo.Text);
            reader.ParseInfiniteCSVData(tables.Infinite.Text);
            reader.ParseHardLevelCSVData(tables.HardLevel.Text);
            if (levelIndex < 0 || levelIndex >= container.DataList.Count)
                throw new ArgumentOutOfRangeException(nameof(levelIndex), $"The tables have {container.DataList.Count} levels; there is no level {levelIndex + 1}.");
            if (!assist) WithoutAssist(container);

            GameBootstrap.CreateSaveController(world);
            var save = SaveData.Instance;
            save.IsFirstTime = false;
            save.Level = levelIndex;
            // Not the level played last, which would count as a run resumed (its gems would come back, not anew).
            save.LastPlayedLevel = -1;
            world.AppServices.GetRequiredService<SceneController>().LoadGameScene();
            if (!game.RunUntil(() => world.Scenes.ActiveScene?.Name == SceneController.GameSceneName
                                      && game.GameManager.GameState == GameStates.GamePlay, BootTimeoutSeconds))
                throw new TimeoutException($"Level {levelIndex + 1} did not reach play within {BootTimeoutSeconds} game seconds.");
            return game;
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    // A negative assist setting never wins the assist's draw: the same levels, dealt without its help.
    private static void WithoutAssist(LevelDataContainer container)
    {
        for (var i = 0; i < container.DataList.Count; i++)
        {
            var l = container.DataList[i];
            container.DataList[i] = new LevelData(l.Width, l.Height, l.TargetScore, l.RandomProb, l.ProbabilityNormal,
                l.ProbabilityPercentage, l.ShapeSpawnInfos, l.CollectTargetSpawnInfos, l.CollectItemTargetDatas, -1);
        }
    }

    public void Frame()
    {
        World.Step(FrameSeconds);
        Frames++;
    }

    public void Seconds(float seconds)
    {
        var frames = (int)MathF.Ceiling(seconds / FrameSeconds - 1e-4f);
        for (var i = 0; i < frames; i++) Frame();
    }

    /// <summary>Steps frames until the condition holds; false if it did not within the game seconds given.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        var frames = (int)MathF.Ceiling(timeoutSeconds / FrameSeconds);
        for (var i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Frame();
        }
        return condition();
    }

    public void Dispose() => World.Dispose();
}

/// <summary>Counts a run's log lines by level and keeps the first few errors; the rest of the log is dropped.</summary>
internal sealed class LogCounter : ILogSink
{
    public const int KeptErrors = 3;

    private readonly object _gate = new();
    private readonly List<string> _errors = [];

    public int Errors { get; private set; }
    public int Warnings { get; private set; }

    public IReadOnlyList<string> FirstErrors
    {
        get { lock (_gate) return [.. _errors]; }
    }

    // The save writer may log from its background job.
    public void Write(in LogEntry entry)
    {
        lock (_gate)
        {
            switch (entry.Level)
            {
                case LogLevel.Error:
                    Errors++;
                    if (_errors.Count < KeptErrors) _errors.Add(entry.Message);
                    break;
                case LogLevel.Warning:
                    Warnings++;
                    break;
            }
        }
    }
}
