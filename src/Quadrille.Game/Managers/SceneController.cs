using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Managers;

/// <summary>
/// Switches scenes and remembers, for the whole run of the application, the play mode of the game scene and the
/// gameplay variant value.
/// </summary>
public sealed class SceneController
{
    public const string MainMenuSceneName = "MainMenu";
    public const string GameSceneName = "GameScene";
    public const string TutorialSceneName = "TutorialScene";
    public const string InfiniteSceneName = "InfiniteScene";

    /// <summary>The variant value in force unless a debug option overrides it.</summary>
    public const string DefaultABValue = "VHnoN";

    /// <summary>The saved level at which arriving at the main menu asks for a store review.</summary>
    public const int ReviewLevel = 3;

    private readonly IInAppReview? _review;

    public SceneController(IInAppReview? review = null) => _review = review;

    public LevelMode LevelMode { get; set; } = LevelMode.Misson;

    /// <summary>Whether the main menu opens straight on the level screen.</summary>
    public bool IsLevelMenu { get; set; }

    /// <summary>A developer's choice of the scene start-up opens instead of the tutorial or the main menu.</summary>
    public string? StartScene { get; set; }

    /// <summary>
    /// Work the host does while the loading cover is up (the program warms its code up on a hidden board); start-up
    /// leaves the cover once this says done. None: nothing to wait for.
    /// </summary>
    public Func<bool>? StartUpWorkDone { get; set; }

    public bool OverrideAB;
    public string ABOverride = "";

    /// <summary>How cleared lines and the blast boosters behave: "VHnoN", "VHwithN" or "VHonly".</summary>
    public string ABValue => OverrideAB ? ABOverride : DefaultABValue;

    public void LoadMainMenu(bool isLevelMenu)
    {
        IsLevelMenu = isLevelMenu;
        var operation = World.Current.Scenes.LoadSceneAsync(MainMenuSceneName);
        operation.Completed += _ => OnMainMenuLoaded();
    }

    public void LoadGameScene()
    {
        LevelMode = LevelMode.Misson;
        World.Current.Scenes.LoadScene(GameSceneName);
    }

    public void InfiniteGameScene()
    {
        LevelMode = LevelMode.Infinite;
        World.Current.Scenes.LoadScene(InfiniteSceneName);
    }

    /// <summary>Opens the tutorial; the mode stays as it is.</summary>
    public void LoadTutorialScene() => World.Current.Scenes.LoadScene(TutorialSceneName);

    /// <summary>Opens a scene by its name the way its own entry does, so the endless scene plays in endless mode.</summary>
    public void LoadByName(string sceneName)
    {
        switch (sceneName)
        {
            case InfiniteSceneName: InfiniteGameScene(); break;
            case GameSceneName: LoadGameScene(); break;
            case MainMenuSceneName: LoadMainMenu(false); break;
            case TutorialSceneName: LoadTutorialScene(); break;
            default: World.Current.Scenes.LoadScene(sceneName); break;
        }
    }

    private void OnMainMenuLoaded()
    {
        if (SaveData.Instance.Level != ReviewLevel) return;
        Log.Info("rate");
        _review?.RequestReview();
    }
}
