using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;

namespace Quadrille.Game.HardLevelCanvas;

/// <summary>
/// The splash of a level the hard-level table marks: half a second into play the word and its badge grow in over a
/// dark wash, hold a moment, and fade away.
/// </summary>
public sealed class HardLevelCanvasController : Component, IInjectable
{
    public const float StartDelay = 0.5f;
    public const float FadeInSeconds = 1f;
    public const float HoldSeconds = 1f;
    public const float FadeOutSeconds = 1f;
    public const float StartScale = 1.2f;

    public Image? background;
    public CanvasGroup? canvasGroup;
    public Graphic? hardLogo;
    public Graphic? hardLevelText;

    private LevelDataContainer? _levelData;
    private LevelManager? _levelManager;

    /// <summary>Whether the splash is up (fading in, holding or fading out).</summary>
    public bool IsShowing => canvasGroup is { } group && group.GameObject.ActiveSelf;

    public void Inject(IServiceProvider services)
    {
        _levelData = services.GetService<LevelDataContainer>();
        _levelManager = services.GetService<LevelManager>();
        // The bus is mandatory and throws if absent; without the level table or level manager,
        // IsMarkedHard simply answers false.
        Listen<OnGameplay>(services.GetRequiredService<SignalBus>(), OnGameplay);
    }

    protected override void Awake() => Hide();

    /// <summary>The table's flag for the level being played.</summary>
    public bool IsMarkedHard() => IsMarkedHard(_levelData, _levelManager);

    /// <summary>The table's flag for the level the level manager is playing.</summary>
    public static bool IsMarkedHard(LevelDataContainer? levelData, LevelManager? levelManager)
    {
        var index = levelManager?.CurrentLevelIndex ?? -1;
        return levelData is { HardLevelContainer: { } flags } && index >= 0 && index < flags.Count && flags[index] == 1;
    }

    private void OnGameplay() => StartCoroutine(async token =>
    {
        await Wait.Seconds(StartDelay, token);
        if (!IsMarkedHard() || canvasGroup is null)
        {
            Hide();
            return;
        }
        background?.GameObject.SetActive(true);
        canvasGroup.GameObject.SetActive(true);
        // The previous run's fade leaves the group at alpha 0, so it must be restored before the
        // graphics fade in individually.
        canvasGroup.Alpha = 1f;
        foreach (var graphic in new[] { background, hardLogo, hardLevelText })
        {
            if (graphic is null) continue;
            graphic.Color = graphic.Color.WithAlpha(0f);
            graphic.TweenFade(1f, FadeInSeconds);
        }
        if (hardLogo is not null) hardLogo.Transform.LocalScale = new System.Numerics.Vector3(StartScale);
        if (hardLevelText is not null) hardLevelText.Transform.LocalScale = new System.Numerics.Vector3(StartScale);
        hardLogo?.Transform.TweenScale(1f, FadeInSeconds).SetEase(Ease.OutBack);
        // The tweens are not awaited, so this single wait covers both fade-in and hold: 1 + 1 = 2
        // seconds.
        await Wait.Seconds(FadeInSeconds + HoldSeconds, token);
        var done = false;
        canvasGroup.TweenAlpha(0f, FadeOutSeconds).OnComplete(() => done = true);
        // Hiding waits for the tween's own completion rather than a fixed time, so the group is
        // not switched off mid-fade.
        await Wait.Until(() => done, token);
        Hide();
    }, "Hard level splash");

    private void Hide()
    {
        background?.GameObject.SetActive(false);
        canvasGroup?.GameObject.SetActive(false);
    }
}
