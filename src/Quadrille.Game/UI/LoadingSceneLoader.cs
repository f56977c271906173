using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Resources;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The loading scene's start-up: reads the four level tables into the shared <see cref="LevelDataContainer"/>,
/// waits for the save file, then opens the tutorial on the first launch and the main menu afterwards.
/// A table that cannot be read keeps the game here, with the problem in the log and on the screen; what the
/// reading went past or what would spoil a level is logged as a warning, one line each, and start-up goes on.
/// </summary>
public sealed class LoadingSceneLoader : Component, IInjectable
{
    public const int FrameRate = 60;

    /// <summary>Where the bar stands once the tables are read, and once the save file is.</summary>
    public const float TablesReadProgress = 0.4f;
    public const float SaveReadProgress = 0.7f;

    /// <summary>The mission table (set by the scene).</summary>
    public TextAsset? missionMode;

    /// <summary>The level-info table, aligned line by line with the mission table.</summary>
    public TextAsset? levelInfo;

    public TextAsset? infinite;
    public TextAsset? hardLevel;

    /// <summary>The shape templates, so that preset shapes are checked edge by edge; without them by name and anchor.</summary>
    public IReadOnlyList<ShapeDefinition>? shapes;

    /// <summary>Where a table problem is shown; hidden until there is one.</summary>
    public Label? errorText;

    /// <summary>The cover in front, told how far start-up is and when it is done.</summary>
    public LoadingCover? cover;

    private SaveController? _saveController;
    private SceneController? _sceneController;
    private LevelDataContainer? _levelDataContainer;
    private CancellationTokenSource? _cancellationTokenSource;

    /// <summary>The problem that stopped start-up, if any.</summary>
    public LevelTableException? LoadError { get; private set; }

    /// <summary>What the tables' check found without stopping start-up; each is in the log as a warning.</summary>
    public IReadOnlyList<string> TableWarnings { get; private set; } = [];

    public void Inject(IServiceProvider services)
    {
        _saveController = services.GetService<SaveController>();
        _sceneController = services.GetRequiredService<SceneController>();
        _levelDataContainer = services.GetRequiredService<LevelDataContainer>();
    }

    protected override void Awake()
    {
        World.Clock.TargetFrameRate = FrameRate;
        _cancellationTokenSource = new CancellationTokenSource();
        LoadWaiting();
    }

    protected override void OnDestroy() => _cancellationTokenSource?.Cancel();

    /// <summary>The start-up routine; the tables are read before this returns.</summary>
    public RoutineHandle LoadWaiting()
    {
        var token = _cancellationTokenSource?.Token ?? DestroyCancellationToken;
        return Routines.Run(async cancellation =>
        {
            try
            {
                await LoadLevels();
            }
            catch (LevelTableException e)
            {
                Fail(e);
                return;
            }

            cover?.SetProgress(TablesReadProgress);
            await Wait.Until(() => (_saveController ??= SaveController.instance).LoadingDone, cancellation);
            cover?.SetProgress(SaveReadProgress);
            // The host's own start-up work (code warmed up on a hidden board) ends behind the cover, not in play.
            if (Switcher.StartUpWorkDone is { } done && !done()) await Wait.Until(done, cancellation);
            cover?.SetProgress(1f);

            // A developer's start scene leaves the first-launch flag alone, so the tutorial still comes on a real start.
            if (Switcher.StartScene is { } chosen)
            {
                cover?.Leave();
                Switcher.LoadByName(chosen);
                return;
            }

            var save = SaveData.Instance;
            if (save.IsFirstTime && World.Scenes.HasScene(SceneController.TutorialSceneName))
            {
                save.IsFirstTime = false;
                cover?.Leave();
                Switcher.LoadTutorialScene();
            }
            else
            {
                // A first launch keeps its flag until there is a tutorial to show it.
                if (save.IsFirstTime) Log.Warning($"There is no scene \"{SceneController.TutorialSceneName}\" yet; a first launch opens the main menu.");
                OpenMainMenu();
            }
        }, token, $"{nameof(LoadingSceneLoader)}.{nameof(LoadWaiting)}");
    }

    /// <summary>Reads the tables; a reading error is carried by the task, not thrown here.</summary>
    public Task LoadLevels()
    {
        try
        {
            Set();
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
    }

    public void Set()
    {
        var mission = Required(missionMode, "mission table");
        var info = Required(levelInfo, "level-info table");
        var endless = Required(infinite, "endless table");
        var hard = Required(hardLevel, "hard-level table");
        var tables = new LevelTables(mission, info, endless, hard);
        var reader = tables.ReaderFor(Container);
        reader.ParseCsvData(mission.Text, info.Text);
        reader.ParseInfiniteCSVData(endless.Text);
        reader.ParseHardLevelCSVData(hard.Text);

        // The same findings --check-levels prints as warnings.
        TableWarnings = [.. reader.Warnings, .. LevelTableCheck.Inspect(tables, Container, shapes)];
        foreach (var warning in TableWarnings) Log.Warning($"Level tables: {warning}");
    }

    public void ParseCsvData(string csvData, string levelInfoCsv) => new LevelTableReader(Container).ParseCsvData(csvData, levelInfoCsv);

    public void ParseInfiniteCSVData(string csvData) => new LevelTableReader(Container).ParseInfiniteCSVData(csvData);

    public void ParseHardLevelCSVData(string csvData) => new LevelTableReader(Container).ParseHardLevelCSVData(csvData);

    private LevelDataContainer Container
        => _levelDataContainer ?? throw new InvalidOperationException($"{nameof(LoadingSceneLoader)} was given no {nameof(LevelDataContainer)}.");

    private SceneController Switcher
        => _sceneController ?? throw new InvalidOperationException($"{nameof(LoadingSceneLoader)} was given no {nameof(SceneController)}.");

    private static TextAsset Required(TextAsset? table, string what)
        => table ?? throw new LevelTableException(what, 0, 0, null, "a text resource given to the loading scene");

    private void Fail(LevelTableException e)
    {
        LoadError = e;
        Log.Error($"The level tables cannot be read, so the game stops here: {e.Message}");
        if (errorText is null) return;
        errorText.Text = e.Message;
        errorText.GameObject.SetActive(true);
    }

    // A world without the menu (a tool or a test that registers only the game scene) plays instead of stopping on
    // a switch to a scene nobody has registered.
    private void OpenMainMenu()
    {
        if (World.Scenes.HasScene(SceneController.MainMenuSceneName))
        {
            cover?.Leave();
            Switcher.LoadMainMenu(false);
            return;
        }
        if (World.Scenes.HasScene(SceneController.GameSceneName))
        {
            Log.Warning($"There is no scene \"{SceneController.MainMenuSceneName}\" yet; opening \"{SceneController.GameSceneName}\" instead.");
            cover?.Leave();
            Switcher.LoadGameScene();
            return;
        }
        Log.Warning($"There is no scene \"{SceneController.MainMenuSceneName}\" nor \"{SceneController.GameSceneName}\" yet; start-up ends here.");
    }
}
