using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Video;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The second chance after a loss: a revive for coins (250, then 500; two a game) or for a rewarded video (any
/// number). The offer opens over the lost screen; declining it leaves the lost screen.
/// </summary>
public sealed class ReviveController : Component, IInjectable
{
    public const int ReviveCoin = 250;

    /// <summary>Coin revives a game allows.</summary>
    public const int MaxCoinRevives = 2;
    public const string MaxText = "MAX";
    public const string ReviveName = "Revive";

    /// <summary>Seconds between the loss and the offer: the last shape lands first.</summary>
    public const float OpenDelay = 0.5f;
    public const float FadeSeconds = 0.3f;

    public Label? reviveCoinText;
    public Button? reviveButtonCoin;
    public Button? reviveButtonRv;
    public Button? declineButton;
    public CanvasGroup? group;

    private int _currentReviveCount = 1;
    private SignalBus? _signalBus;
    private MoneyManager? _moneyManager;
    private RoutineHandle? _opening;

    public int CurrentReviveCount => _currentReviveCount;

    /// <summary>Whether the offer is up.</summary>
    public bool IsOpen => group is { Interactable: true };

    public void Inject(IServiceProvider services)
    {
        _signalBus = services.GetRequiredService<SignalBus>();
        _moneyManager = services.GetService<MoneyManager>();
        Listen<OnLost>(_signalBus, OnLost);
        Listen<OnWin>(_signalBus, OnWin);
    }

    protected override void Awake()
    {
        reviveButtonCoin?.OnClick.AddListener(ReviveButtonCoin);
        reviveButtonRv?.OnClick.AddListener(ReviveButtonRv);
        declineButton?.OnClick.AddListener(Decline);
        Hide();
    }

    private void OnLost()
    {
        _opening?.Stop();
        _opening = StartCoroutine(async token =>
        {
            await Wait.Seconds(OpenDelay, token);
            Open();
        }, "Revive offer");
    }

    private void OnWin() => _currentReviveCount = 1;

    /// <summary>Shows the offer with the price of the next coin revive.</summary>
    public void Open()
    {
        var price = _currentReviveCount * ReviveCoin;
        if (reviveCoinText is not null) reviveCoinText.Text = price.ToString();
        var money = SaveData.Instance.Money;
        Log.Info($"Money: {money}, revive count: {_currentReviveCount}");
        var affordable = money >= price && _currentReviveCount <= MaxCoinRevives;
        if (reviveButtonCoin is not null) reviveButtonCoin.Interactable = affordable;
        if (!affordable && _currentReviveCount > MaxCoinRevives && reviveCoinText is not null) reviveCoinText.Text = MaxText;
        if (reviveButtonRv is not null) reviveButtonRv.Interactable = true;
        if (group is null) return;
        Tweens.Kill(group);
        group.Interactable = true;
        group.BlocksRaycasts = true;
        group.TweenAlpha(1f, FadeSeconds).SetEase(Ease.OutCubic);
    }

    public void ReviveButtonCoin()
    {
        if (!IsOpen) return;
        Play(AudioName.Button2);
        SaveData.Instance.Money -= _currentReviveCount * ReviveCoin;
        _moneyManager?.MoneyChanged?.Invoke(ScreenCentre(), false);
        Hide();
        _signalBus?.Fire(new Revive());
        _currentReviveCount += 1;
        AnalyticsManager.CurrentOrNull?.FireCoinClaimed(ReviveName);
    }

    public void ReviveButtonRv()
    {
        if (!IsOpen) return;
        Play(AudioName.Button2);
        _signalBus?.Fire(new ReviveClicked());
        Hide();
        var video = FakeRV.Instance;
        if (video is null)
        {
            // A scene without the video screen cannot grant the reward: the level starts over.
            RewardCantGranted();
            return;
        }
        video.Initialize(FakeRV.RVType.Revive, () => _signalBus?.Fire(new Revive()), RewardCantGranted, ReviveName);
    }

    /// <summary>No revive: the lost screen under the offer stays.</summary>
    public void Decline()
    {
        if (!IsOpen) return;
        Play(AudioName.Button);
        Hide();
    }

    private void RewardCantGranted()
    {
        _signalBus?.Fire(new ResetMovableSave());
        _signalBus?.Fire(new Restart());
    }

    private void Hide()
    {
        if (group is null) return;
        Tweens.Kill(group);
        group.Alpha = 0f;
        group.Interactable = false;
        group.BlocksRaycasts = false;
    }

    private static void Play(AudioName name) => AudioManager.CurrentOrNull?.PlayAudio(name);

    private Vector2 ScreenCentre() => new(World.Screen.Width / 2f, World.Screen.Height / 2f);
}
