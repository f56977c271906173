/*
 * Boots a loading scene inside a SaveTestWorld and checks what LoadingSceneLoader does with it.
 * The loader reads the level tables as it wakes, then waits for the save data and opens the
 * tutorial, the main menu or the game scene, or stays where it is and shows an error when a table
 * is malformed. Tests that expect a scene change call Register before stepping the world, and Boot
 * fills the loader, save controller and error label fields that they look at afterwards.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Resources;
using Quadrille.Engine.UI;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.SaveSystem;
using Quadrille.Game.UI;
using static Quadrille.Game.Tests.LevelSystem.LevelTableFixtures;

namespace Quadrille.Game.Tests.LevelSystem;

public sealed class LoadingSceneLoaderTests : IDisposable
{
    private readonly SaveTestWorld _world = new();
    /// <summary>
    /// Bound into the scene by Boot, so the loader fills this same instance and the tests can read
    /// it directly.
    /// </summary>
    private readonly LevelDataContainer _levels = new();
    /// <summary>
    /// This field and the two below are set while Boot builds the scene and are null before that.
    /// </summary>
    private LoadingSceneLoader _loader = null!;
    private SaveController _save = null!;
    private Label _errorText = null!;

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Makes scenes known by name only. Leaving a name out is how a test stands for a scene that
    /// does not exist yet.
    /// </summary>
    private void Register(params string[] sceneNames)
    {
        foreach (var name in sceneNames) _world.World.Scenes.Register(new EmptyScene(name));
    }

    /// <summary>
    /// Without tables the registered level content is used, so those tests also depend on the real
    /// tables. The save controller is made and bound before the loader is added.
    /// </summary>
    private void Boot(LevelTables? tables = null, Action? beforeLoader = null)
    {
        var resources = new ResourceRegistry();
        LevelContent.Register(resources);
        tables ??= new LevelTables(
            resources.Load<TextAsset>(LevelContent.MissionModePath)!, resources.Load<TextAsset>(LevelContent.LevelInfoPath)!,
            resources.Load<TextAsset>(LevelContent.InfinitePath)!, resources.Load<TextAsset>(LevelContent.HardLevelPath)!);
        _world.LoadScene("Loading", ctx =>
        {
            ctx.Bindings.Instance(_levels);
            ctx.Bindings.Instance(new SceneController());
            _save = new GameObject("SaveController").AddComponent<SaveController>();
            ctx.Bindings.Instance(_save);
            beforeLoader?.Invoke();
            var canvas = new GameObject("Canvas").AddComponent<Canvas>();
            var error = new GameObject("Error", canvas.Transform);
            _errorText = error.AddComponent<Label>();
            // Starts hidden, so a visible label in a test means that the loader switched it on.
            error.SetActive(false);
            var loaderObject = new GameObject("Loader");
            _loader = loaderObject.AddComponent<LoadingSceneLoader>();
            // The tables are assigned after AddComponent, so the loader must not wake until the
            // build delegate has gone on to set them; otherwise it would find them missing.
            _loader.missionMode = tables.MissionMode;
            _loader.levelInfo = tables.LevelInfo;
            _loader.infinite = tables.Infinite;
            _loader.hardLevel = tables.HardLevel;
            _loader.errorText = _errorText;
        });
    }

    private string ActiveScene => _world.World.Scenes.ActiveScene!.Name;

    [Fact]
    public void The_tables_are_read_as_the_loader_wakes_and_the_frame_rate_is_60()
    {
        // Starts from another rate, so that the 60 below must come from the loader. No step is run
        // after Boot, which shows that the tables are read during the scene load itself.
        _world.World.Clock.TargetFrameRate = 30;
        Boot();

        Assert.Equal(60, _world.World.Clock.TargetFrameRate);
        Assert.True(_levels.DataList.Count >= 40);
        // The real tables must hold one hard flag for each level, as flags are matched to levels
        // by index.
        Assert.Equal(_levels.DataList.Count, _levels.HardLevelContainer.Count);
        Assert.NotEmpty(_levels.InfiniteModeData.Probability);
    }

    [Fact]
    public void The_first_launch_opens_the_tutorial_and_clears_the_first_launch_flag()
    {
        Register(SceneController.TutorialSceneName, SceneController.MainMenuSceneName, SceneController.GameSceneName);
        Boot();
        Assert.True(SaveData.Instance.IsFirstTime);

        _world.Step(5);

        Assert.Equal(SceneController.TutorialSceneName, ActiveScene);
        Assert.False(SaveData.Instance.IsFirstTime);
    }

    [Fact]
    public void A_later_launch_opens_the_main_menu_not_on_the_level_screen()
    {
        Register(SceneController.TutorialSceneName, SceneController.MainMenuSceneName, SceneController.GameSceneName);
        Boot();
        // Changing the flag after Boot still counts, because the loader picks the scene during the
        // later steps and not as it wakes.
        SaveData.Instance.IsFirstTime = false;
        var switcher = _world.World.Scenes.ActiveScene!.Container!.Resolve<SceneController>();
        // Set beforehand to show that the loader clears it; otherwise the menu could open on the
        // level screen.
        switcher.IsLevelMenu = true;

        _world.Step(5);

        Assert.Equal(SceneController.MainMenuSceneName, ActiveScene);
        Assert.False(switcher.IsLevelMenu);
    }

    [Fact]
    public void Nothing_is_opened_until_the_save_file_is_loaded_and_nothing_once_the_loader_is_gone()
    {
        Register(SceneController.TutorialSceneName);
        Boot();
        // Holds the loader back after it has read the tables. In the second half the loader is
        // destroyed and a step is run before the save counts as loaded, so a wait that outlived
        // its object would show as a scene change.
        _save.LoadingDone = false;

        _world.Step(10);
        Assert.Equal("Loading", ActiveScene);

        GameObject.Destroy(_loader.GameObject);
        _world.Step();
        _save.LoadingDone = true;
        _world.Step(10);
        Assert.Equal("Loading", ActiveScene);
    }

    /// <summary>
    /// A first launch wants the tutorial scene. As it is not registered, the loader logs a warning
    /// and falls back to the game scene.
    /// </summary>
    [Fact]
    public void Until_the_menu_scenes_exist_start_up_opens_the_game_scene()
    {
        Register(SceneController.GameSceneName);
        Boot();

        _world.Step(5);

        Assert.Equal(SceneController.GameSceneName, ActiveScene);
        Assert.True(_world.Log.Contains("There is no scene \"TutorialScene\" yet", LogLevel.Warning));
    }

    /// <summary>
    /// An empty level list is not a load failure; only a malformed or missing table stops start-up.
    /// </summary>
    [Fact]
    public void A_mission_table_with_only_a_header_still_goes_on()
    {
        Register(SceneController.TutorialSceneName);
        Boot(Tables(StandardHeader, InfoHeader));

        _world.Step(5);

        Assert.Empty(_levels.DataList);
        Assert.Equal(SceneController.TutorialSceneName, ActiveScene);
    }

    [Fact]
    public void A_malformed_table_stops_start_up_with_its_place_in_the_log_and_on_the_screen()
    {
        Register(SceneController.TutorialSceneName, SceneController.MainMenuSceneName, SceneController.GameSceneName);
        var mission = Lines(StandardHeader, MissionRow(), MissionRow());
        var info = Lines(InfoHeader, InfoRow(), InfoRow(size: "6X6"));
        Boot(Tables(mission, info));

        _world.Step(10);

        Assert.Equal("Loading", ActiveScene);
        Assert.NotNull(_loader.LoadError);
        const string place = "MissionMode2.csv line 3, column 2 (B): expected a board size";
        Assert.StartsWith(place, _loader.LoadError.Message);
        Assert.Contains(_world.Log.Messages(LogLevel.Error), m => m.Contains(place, StringComparison.Ordinal));
        Assert.True(_errorText.GameObject.ActiveSelf);
        Assert.StartsWith(place, _errorText.Text);
        // The later tables are not read.
        Assert.Single(_levels.DataList);
        Assert.Empty(_levels.HardLevelContainer);
        // The flag must survive a failed start, or the next launch would skip the tutorial.
        Assert.True(SaveData.Instance.IsFirstTime);
    }

    [Fact]
    public void What_the_reading_goes_past_is_logged_as_the_check_prints_it_and_start_up_goes_on()
    {
        Register(SceneController.TutorialSceneName);
        // A blanked level, a preset with no coordinates and an assist setting out of range: each once lost in silence.
        var mission = Lines(StandardHeader, MissionRow(), "", MissionRow(algo: "-1"));
        var info = Lines(InfoHeader, InfoRow(shapes: "LShapeL"), "", InfoRow());
        var tables = Tables(mission, info, hard: Lines("Levels,Hard", "L,0,0"));
        Boot(tables);

        _world.Step(5);

        Assert.Equal(SceneController.TutorialSceneName, ActiveScene);
        Assert.Equal(2, _levels.DataList.Count);
        // The check is run again on the same tables. The loader must hold the same warnings in the
        // same order, and log each with the prefix "Level tables: ".
        var printed = LevelTableCheck.Find(tables);
        Assert.Empty(printed.Errors);
        Assert.Equal(printed.Warnings, _loader.TableWarnings);
        Assert.Equal(printed.Warnings.Select(w => "Level tables: " + w),
            _world.Log.Messages(LogLevel.Warning).Where(m => m.StartsWith("Level tables: ", StringComparison.Ordinal)));
        Assert.Contains(printed.Warnings, w => w.StartsWith("MissionMode.csv line 3: a blank line between levels", StringComparison.Ordinal));
        Assert.Contains(printed.Warnings, w => w.StartsWith("MissionMode2.csv line 2, column 4 (D): the preset shapes entry \"LShapeL\"", StringComparison.Ordinal));
        Assert.Contains(printed.Warnings, w => w.StartsWith("MissionMode.csv line 4, column 17 (Q): level 2 has the assist setting (AlgoTest) -1", StringComparison.Ordinal));
    }

    [Fact]
    public void A_table_the_scene_did_not_give_is_named()
    {
        Boot();
        _loader.hardLevel = null;
        // Boot has already read the tables once, so Set is called by hand to read them again with
        // one missing. Having no text to point into, the message gives neither line nor column.
        var e = Assert.Throws<LevelTableException>(_loader.Set);
        Assert.Equal("hard-level table: expected a text resource given to the loading scene; it is missing", e.Message);
    }

    /// <summary>
    /// Holds just a camera, as the tests only ask for the name of the active scene.
    /// </summary>
    private sealed class EmptyScene(string name) : ISceneBuilder
    {
        public string Name { get; } = name;
        public void Build(SceneBuildContext context) => new GameObject("Camera").AddComponent<Engine.Rendering.Camera>();
    }
}
