using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.UI;

/// <summary>
/// The win screen's bar towards the next shape: it fills from the level before to the level just won, and when it
/// reaches the shape, the shape is shown to be claimed.
/// </summary>
public sealed class NewFeatureSlider : Component, IInjectable
{
    /// <summary>From here on there is no bar.</summary>
    public const int LastLevelWithBar = 155;
    public const float FillDelay = 0.5f;
    public const float FillSeconds = 2f;
    public const float FullTolerance = 0.001f;
    public const float RegrowSeconds = 0.35f;

    public Image? slider;
    public Image? nextShapeIcon;
    public Image? nextShapeIconBG;
    public GameObject? confettiParticle;
    public GameObject? popUp;
    public Image? popupNextShapeIcon;
    public Button? claim;
    public GameObject? buttonGoBack;

    /// <summary>What the win screen leaves at scale 0 on a claim; grown back here.</summary>
    public List<Transform> regrowOnClaim = [];

    private SignalBus? _signalBus;

    public bool IsPopUpShown => popUp is { ActiveSelf: true };

    public void Inject(IServiceProvider services) => _signalBus = services.GetRequiredService<SignalBus>();

    protected override void Awake() => popUp?.SetActive(false);

    protected override void Start()
    {
        // No shape left to fill towards: the bar would divide by nothing, so it goes as it does past the last level.
        if (SaveData.Instance.Level > LastLevelWithBar || NewFeatureController.Instance is not { HasNextFeature: true })
        {
            GameObject.SetActive(false);
            return;
        }
        claim?.OnClick.AddListener(Claim);
        Play();
        if (_signalBus is not null) Listen<OnWin>(_signalBus, OnWin);
    }

    private void OnWin() => Play();

    public void Play() => StartCoroutine(async token =>
    {
        if (NewFeatureController.Instance is not { HasNextFeature: true } features) return;
        var sprite = features.NextShapeSprite;
        // Drawn from its first frame, not as a blank square.
        Tint(nextShapeIcon, sprite);
        buttonGoBack?.SetActive(false);
        nextShapeIcon?.GameObject.SetActive(true);
        await Wait.NextFrame(token);
        var level = SaveData.Instance.Level;
        var from = features.Progress(Math.Max(level - 1, 0));
        var to = features.Progress(level);
        if (to >= 1f) _signalBus?.Fire(new NewShape());
        confettiParticle?.SetActive(false);
        if (slider is null) return;
        slider.FillAmount = from;
        var done = false;
        slider.TweenFillAmount(to, FillSeconds).SetDelay(FillDelay).SetTarget(this).OnComplete(() => done = true);
        await Wait.Until(() => done, token);
        if (MathF.Abs(slider.FillAmount - 1f) <= FullTolerance) confettiParticle?.SetActive(true);
        if (to < 1f) return;
        nextShapeIcon?.GameObject.SetActive(false);
        Tint(popupNextShapeIcon, sprite);
        Tint(nextShapeIconBG, sprite);
        popUp?.SetActive(true);
        _signalBus?.Fire(new NewShapeScreen());
    }, nameof(NewFeatureSlider));

    public void Claim()
    {
        AudioManager.instance.PlayAudio(AudioName.Button2);
        buttonGoBack?.SetActive(true);
        _signalBus?.Fire(new CloseClaim());
        popUp?.SetActive(false);
        foreach (var item in regrowOnClaim) item.TweenScale(Vector3.One, RegrowSeconds).SetEase(Ease.OutBack);
    }

    // The theme's colour at the image's own strength: a faint backdrop stays faint.
    private static void Tint(Image? image, Sprite? sprite)
    {
        if (image is null) return;
        image.Sprite = sprite;
        image.Color = ThemeColorController.instance.CurrentColor.WithAlpha(image.Color.A);
    }
}
