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
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI.MainMenu;

/// <summary>
/// The main menu's choice of mode: the missions (through the level screen) or endless play. The menu always opens
/// on the level screen; this screen is reached with the level screen's home button. Endless play stays locked while
/// the game has no endless scene.
/// </summary>
public sealed class MainScreen : Component, IInjectable
{
    public const float ChallengeDelay = 0.15f;
    public const float InfiniteDelay = 0.15f;
    public const string BestFormat = "best {0}";
    public const string NotYetCaption = "coming soon";

    public Button? challengeButton;
    public Button? infiniteButton;
    public GameObject? mainScreen;

    /// <summary>Under the endless button: the best endless score, or that endless play is not there yet.</summary>
    public Label? infiniteCaption;

    /// <summary>Under the missions button: the level it leads to.</summary>
    public Label? challengeCaption;

    private SignalBus? _signalBus;
    private SceneController? _sceneController;

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _sceneController = services.GetRequiredService<SceneController>();
        Listen<OnMainScreen>(_signalBus, OnMainScreen);
    }

    /// <summary>Whether the endless button leads anywhere yet.</summary>
    public bool IsInfiniteAvailable => World.Scenes.HasScene(SceneController.InfiniteSceneName);

    protected override void Awake()
    {
        challengeButton?.OnClick.AddListener(ChallengeButton);
        infiniteButton?.OnClick.AddListener(InfiniteButton);
        if (infiniteButton is not null) infiniteButton.Interactable = IsInfiniteAvailable;
        if (challengeCaption is not null)
            challengeCaption.Text = string.Format(CultureInfo.InvariantCulture, ChallengeScreen.LevelFormat, SaveData.Instance.Level + 1);
        if (infiniteCaption is not null)
            infiniteCaption.Text = IsInfiniteAvailable
                ? string.Format(CultureInfo.InvariantCulture, BestFormat, SaveData.Instance.BestScoreInfinite)
                : NotYetCaption;
    }

    protected override void Start()
    {
        if (_sceneController?.IsLevelMenu == true) ChallengeButton();
        mainScreen?.SetActive(false);
        StartCoroutine(async token =>
        {
            await Wait.Seconds(ChallengeDelay, token);
            _signalBus?.Fire(new OnChallengeScreen());
        }, nameof(MainScreen));
    }

    private void OnMainScreen() => mainScreen?.SetActive(true);

    public void ChallengeButton()
    {
        var audio = AudioManager.instance;
        audio.StopAudio(AudioName.Button);
        audio.PlayAudio(AudioName.Button);
        mainScreen?.SetActive(false);
        StartCoroutine(async token =>
        {
            await Wait.Seconds(ChallengeDelay, token);
            _signalBus?.Fire(new OnChallengeScreen());
        }, nameof(ChallengeButton));
    }

    public void InfiniteButton()
    {
        var audio = AudioManager.instance;
        audio.StopAudio(AudioName.Button);
        audio.PlayAudio(AudioName.Button);
        StartCoroutine(async token =>
        {
            await Wait.Seconds(InfiniteDelay, token);
            _sceneController?.InfiniteGameScene();
        }, nameof(InfiniteButton));
    }
}
