using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Managers;

namespace Quadrille.Game.Video;

/// <summary>
/// The game's own stand-in for a rewarded video: a full-screen layer with a looping character, a countdown and a
/// close button whose ring empties as the time runs out. The reward is granted only to a player who waits for the
/// countdown to end and then closes the screen; closing earlier reports the seconds left and grants nothing.
/// </summary>
public sealed class FakeRV : Component
{
    public enum RVType
    {
        Revive = 0,
        PurchasePowerUp = 1,
    }

    public const float FadeSeconds = 0.5f;
    public const string WatchText = "Please stay on this screen until the timer ends to receive your reward.";
    public const string GrantedText = "Reward Granted. \n  Press 'X' to exit this screen";
    public const string GrantedLog = "Setted Fake Rv Variable: {0}";

    /// <summary>The length of the wait, in seconds.</summary>
    public int claimSecond = 5;

    public bool isRewardGranted;
    public RVType rvType;
    public Button? CloseButton;
    public Button? HackButton;
    public Label? timerText;
    public Label? mainText;
    public CanvasGroup? canvasGroup;
    public FrogGifController? frogGif;

    /// <summary>Seconds left of the running countdown.</summary>
    public int timer;

    private Action? OnRewardGranted;
    private Action? OnRewardCantGranted;
    private RoutineHandle? timerCo;
    private string _currentBooster = "";
    private bool _closeButtonPressed;

    /// <summary>The screen of the current world's scene, if it has one.</summary>
    public static FakeRV? Instance => World.HasCurrent ? World.Current.Singletons.GetOrNull<FakeRV>() is { IsDestroyed: false } rv ? rv : null : null;

    /// <summary>Whether the screen is showing (fading in, counting or granted).</summary>
    public bool IsShowing => canvasGroup is { } group && group.GameObject.ActiveSelf;

    protected override void Awake()
    {
        timer = claimSecond;
        World.Singletons.Set(this);
        if (canvasGroup is not null) canvasGroup.GameObject.SetActive(false);
        isRewardGranted = false;
    }

    protected override void OnDestroy() => World.Singletons.RemoveIf(this);

    public void Initialize(RVType rvType, Action? OnRewardGranted, Action? OnRewardCantGranted, string whichBooster)
    {
        _currentBooster = whichBooster;
        GameObject.SetActive(true);
        this.rvType = rvType;
        if (timerText is not null) timerText.Text = claimSecond.ToString();
        if (mainText is not null) mainText.Text = WatchText;
        AnalyticsManager.CurrentOrNull?.FireRVClickedEvent(whichBooster);
        this.OnRewardGranted = OnRewardGranted;
        this.OnRewardCantGranted = OnRewardCantGranted;
        if (canvasGroup is null) return;
        Tweens.Kill(canvasGroup);
        canvasGroup.GameObject.SetActive(true);
        canvasGroup.Interactable = true;
        canvasGroup.BlocksRaycasts = true;
        canvasGroup.TweenAlpha(1f, FadeSeconds).OnComplete(() =>
        {
            frogGif?.StartGif();
            CloseButton?.OnClick.RemoveAllListeners();
            CloseButton?.OnClick.AddListener(CloseButtonListener);
            HackButton?.OnClick.RemoveAllListeners();
            HackButton?.OnClick.AddListener(TimerHack);
            timerCo?.Stop();
            timerCo = RunAsync(Countdown, "FakeRV countdown");
        });
    }

    /// <summary>Makes the next tick the last one.</summary>
    public void TimerHack() => timer = 1;

    public void CloseButtonListener()
    {
        if (_closeButtonPressed) return;
        _closeButtonPressed = true;
        Taptic.Play(HapticFeedback.MediumImpact);
        timerCo?.Stop();
        frogGif?.StopGif();
        if (canvasGroup is null)
        {
            Finish();
            return;
        }
        canvasGroup.Interactable = false;
        canvasGroup.TweenAlpha(0f, FadeSeconds).OnComplete(() =>
        {
            canvasGroup.GameObject.SetActive(false);
            Finish();
        });
    }

    private void Finish()
    {
        if (isRewardGranted)
        {
            OnRewardGranted?.Invoke();
            AnalyticsManager.CurrentOrNull?.FireRVClaimed(_currentBooster);
        }
        else
        {
            AnalyticsManager.CurrentOrNull?.FireRVCancelledEvent(timer, _currentBooster);
            OnRewardCantGranted?.Invoke();
        }
    }

    private async Task Countdown(CancellationToken token)
    {
        timer = claimSecond;
        isRewardGranted = false;
        _closeButtonPressed = false;
        ShowTime();
        while (true)
        {
            await Wait.Seconds(1f, token);
            timer -= 1;
            ShowTime();
            if (timer > 0) continue;
            if (mainText is not null) mainText.Text = GrantedText;
            isRewardGranted = true;
            Log.Error(string.Format(GrantedLog, true));
            return;
        }
    }

    private void ShowTime()
    {
        if (timerText is not null) timerText.Text = timer.ToString();
        if (CloseButton?.GetComponent<Image>() is { } ring)
            ring.FillAmount = claimSecond <= 0 ? 0f : Math.Clamp(timer / (float)claimSecond, 0f, 1f);
    }
}
