/*
 * Presents the next mission level and starts it, driven by signals. Inject subscribes to
 * OnChallengeScreen and Awake hides the panel; when the signal arrives, its handler picks the play
 * button, fills in the goal and only then shows the panel. From there, play loads the game scene
 * after a short delay, while home hides the panel and fires OnMainScreen. The level number is
 * written in Awake, but the goal and the hard flag are read afresh at each showing.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI.MainMenu;

/// <summary>
/// The level screen: the next mission level's number, its goal and board, and the play button (the hard play button
/// when the hard-level table marks the level), with home back to the mode choice.
/// </summary>
public sealed class ChallengeScreen : Component, IInjectable
{
    public const string LevelFormat = "LEVEL {0}";
    public const string TargetFormat = "TARGET {0}";
    public const string GemGoalCaption = "COLLECT THE GEMS";
    public const float PlayDelay = 0.1f;

    public Button? homeButton;
    public Button? playButton;
    public Button? playButtonHard;
    public GameObject? playButtonHardParent;
    public Label? levelText;
    public Label? levelText2;
    public GameObject? challengeScreen;

    /// <summary>The level's goal and a picture of its board; left out past the last level, which is drawn at random.</summary>
    public GameObject? goal;
    public Label? goalText;
    public BoardPreview? boardPreview;

    private SignalBus? _signalBus;
    private SceneController? _sceneController;
    private LevelDataContainer? _levelData;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        _levelData = services.GetRequiredService<LevelDataContainer>();
        Listen<OnChallengeScreen>(_signalBus, OnChallengeScreen);
    }

    protected override void Awake()
    {
        challengeScreen?.SetActive(false);
        // The saved level counts from 0, so a save at level 0 reads "LEVEL 1".
        var text = string.Format(CultureInfo.InvariantCulture, LevelFormat, SaveData.Instance.Level + 1);
        if (levelText is not null) levelText.Text = text;
        if (levelText2 is not null) levelText2.Text = text;
        playButton?.OnClick.AddListener(PlayButton);
        playButtonHard?.OnClick.AddListener(PlayButton);
        homeButton?.OnClick.AddListener(HomeButton);
    }

    public bool IsShown => challengeScreen is { ActiveSelf: true };

    /// <summary>The hard-level table's flag for the saved level, wrapping round past the table's end.</summary>
    public bool IsHardLevel()
    {
        // A missing or empty table means no hard levels, and this check also keeps the modulo
        // below from dividing by zero. With 10 flags, saved level 23 reads index 3; only the value
        // 1 counts as hard.
        var flags = _levelData?.HardLevelContainer;
        if (flags is not { Count: > 0 }) return false;
        return flags[SaveData.Instance.Level % flags.Count] == 1;
    }

    private void OnChallengeScreen()
    {
        var hard = IsHardLevel();
        playButtonHardParent?.SetActive(hard);
        playButton?.GameObject.SetActive(!hard);
        ShowGoal();
        challengeScreen?.SetActive(true);
    }

    private void ShowGoal()
    {
        var level = SaveData.Instance.Level;
        // With 30 rows, saved level 29 gets the last row and level 30 gets null, as does missing
        // level data. Unlike the hard flags, the rows do not wrap round.
        var row = _levelData is { } levels && level < levels.DataList.Count ? levels.DataList[level] : null;
        goal?.SetActive(row is not null);
        // A target score above 0 makes this a score level; 0 or less means the goal is gems.
        if (goalText is not null && row is not null)
            goalText.Text = row.TargetScore > 0 ? string.Format(CultureInfo.InvariantCulture, TargetFormat, row.TargetScore) : GemGoalCaption;
        if (boardPreview is null) return;
        boardPreview.GameObject.SetActive(row is not null);
        if (row is not null) boardPreview.Show(row.Width, row.Height);
    }

    public void PlayButton()
    {
        var audio = AudioManager.instance;
        audio.StopAudio(AudioName.Button);
        audio.PlayAudio(AudioName.Button);
        // The load waits PlayDelay seconds, so the click sound starts before the scene changes.
        StartCoroutine(async token =>
        {
            await Wait.Seconds(PlayDelay, token);
            _sceneController?.LoadGameScene();
        }, nameof(PlayButton));
    }

    public void HomeButton()
    {
        AudioManager.instance.PlayAudio(AudioName.HomeReplay);
        // The panel goes before the signal is fired, since MainScreen answers it by showing its
        // own panel.
        challengeScreen?.SetActive(false);
        _signalBus?.Fire(new OnMainScreen());
    }
}
