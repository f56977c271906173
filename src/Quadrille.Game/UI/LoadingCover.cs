using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>
/// The loading screen's motion: the title fades in, and the logo draws its four sticks one after another,
/// closes its box and clears, over and over, while the bar follows the loader's real progress. There is no
/// minimum time: as soon as the loader is done the cover <see cref="Leave"/>s: whole over the first frames of the
/// next scene, then fading over it (which takes the pointer from then on); a click or key ends what is left of it.
/// </summary>
public sealed class LoadingCover : Component
{
    public const float IntroSeconds = 0.5f;
    public const float StickSeconds = 0.18f;
    public const float BoxSeconds = 0.3f;
    public const float HoldSeconds = 0.45f;
    public const float ClearSeconds = 0.25f;

    /// <summary>How long the bar takes to catch up with a progress the loader reports.</summary>
    public const float ProgressSeconds = 0.2f;

    /// <summary>The fade of the whole cover once start-up is done, over the scene it opened.</summary>
    public const float LeaveSeconds = 0.25f;

    /// <summary>
    /// Frames of the next scene the cover stays whole over: the one that builds it, the costly one. Its parts begin
    /// in the next, which the warm-up has made cheap and which the fade's first step still all but hides.
    /// </summary>
    public const int HeldFrames = 1;

    /// <summary>Above every canvas of the scenes it fades over.</summary>
    public const int LeavingSortingOrder = 200;

    public CanvasGroup? group;
    public Image[] sticks = [];
    public Image? box;
    public Label? title;
    public Image? barFill;
    public Label? status;

    /// <summary>The group of the whole cover, background included, which fades when it leaves.</summary>
    public CanvasGroup? screen;

    private Sequence? _logoLoop;
    private double _leftAt = double.NaN;
    private Scene? _leftFrom;
    private bool _skipAsked;
    private long _nextSceneFrom = -1;
    private float _barTarget;

    /// <summary>Where the bar is heading (0..1); it never heads back.</summary>
    public float BarTarget => _barTarget;

    /// <summary>Moves the bar on to a real progress (0..1); a progress behind where it already is changes nothing.</summary>
    public void SetProgress(float progress) => FillTo(Math.Clamp(progress, 0f, 1f), ProgressSeconds, Ease.OutCubic);

    // Eases that never overshoot, so a bar on its way to a target never passes it and comes back.
    private void FillTo(float target, float seconds, Ease ease)
    {
        if (barFill is null || target <= _barTarget) return;
        _barTarget = target;
        Tweens.Kill(barFill);
        barFill.TweenFillAmount(target, seconds).SetEase(ease);
    }

    public void SetStatus(string text)
    {
        if (status is not null) status.Text = text;
    }

    /// <summary>
    /// Start-up is done: the cover outlives the loading scene. It stays whole and takes every press through the
    /// <see cref="HeldFrames"/> first frames of the next scene (the costly ones), then fades over it for a short while, letting every press through
    /// to it, and is gone at the end of the fade or at the first click or key.
    /// </summary>
    public void Leave()
    {
        if (IsLeaving) return;
        if (screen is null)
        {
            GameObject.Destroy(GameObject);
            return;
        }
        var root = screen.GameObject;
        if (root.GetComponent<Canvas>() is { } canvas) canvas.SortingOrder = LeavingSortingOrder;
        screen.Interactable = false;
        GameObject.DontDestroyOnLoad(root);
        _leftFrom = World.Scenes.ActiveScene;
        IsLeaving = true;
    }

    /// <summary>True from <see cref="Leave"/> until the cover is gone.</summary>
    public bool IsLeaving { get; private set; }

    /// <summary>The first frame whose input reaches the scene under the cover; none before the cover has begun to fade.</summary>
    public long PlayableFrom { get; private set; } = long.MaxValue;

    // The fade is worked out here rather than tweened: the switch of scenes under the cover stops nothing of it.
    protected override void Update()
    {
        if (!IsLeaving || screen is null) return;
        var input = World.Input;
        var skip = input.Pointer.WasPressedThisFrame || input.KeysPressedThisFrame.Count > 0;
        if (double.IsNaN(_leftAt))
        {
            _skipAsked |= skip;
            // The next scene's first frames are drawn under the whole cover (unless a press asked it away); then
            // the fade begins.
            if (ReferenceEquals(World.Scenes.ActiveScene, _leftFrom) || World.Scenes.ActiveScene is null) return;
            if (_nextSceneFrom < 0) _nextSceneFrom = World.Clock.FrameCount;
            if (!_skipAsked && World.Clock.FrameCount - _nextSceneFrom + 1 < HeldFrames) return;
            if (_skipAsked)
            {
                GameObject.Destroy(screen.GameObject);
                return;
            }
            _leftAt = World.Clock.UnscaledTime;
            screen.BlocksRaycasts = false;
            PlayableFrom = World.Clock.FrameCount + 1;
            return;
        }
        var done = (float)(World.Clock.UnscaledTime - _leftAt) / LeaveSeconds;
        if (done >= 1f || skip)
        {
            GameObject.Destroy(screen.GameObject);
            return;
        }
        screen.Alpha = 1f - Eases.Evaluate(Ease.OutSine, done);
    }

    protected override void Start()
    {
        if (group is not null)
        {
            group.Alpha = 0f;
            group.TweenAlpha(1f, IntroSeconds).SetEase(Ease.OutCubic);
        }
        if (title is not null)
        {
            var end = title.Transform.LocalPosition;
            title.Transform.LocalPosition = end - new Vector3(0, 40, 0);
            title.Transform.TweenLocalMove(end, IntroSeconds).SetEase(Ease.OutBack);
        }
        _logoLoop = BuildLogoLoop();
    }

    protected override void OnDestroy() => _logoLoop?.Kill();

    private Sequence BuildLogoLoop()
    {
        var sequence = Tweens.Sequence();
        foreach (var stick in sticks)
        {
            var horizontal = stick.RectTransform.SizeDelta.X > stick.RectTransform.SizeDelta.Y;
            stick.Transform.LocalScale = horizontal ? new Vector3(0, 1, 1) : new Vector3(1, 0, 1);
            sequence.Append(stick.Transform.TweenScale(Vector3.One, StickSeconds).SetEase(Ease.OutCubic));
        }
        if (box is not null)
        {
            box.Transform.LocalScale = Vector3.Zero;
            sequence.Append(box.Transform.TweenScale(Vector3.One, BoxSeconds).SetEase(Ease.OutBack));
        }
        sequence.AppendInterval(HoldSeconds);
        foreach (var stick in sticks) sequence.Join(stick.TweenFade(0f, ClearSeconds));
        if (box is not null) sequence.Join(box.TweenFade(0f, ClearSeconds));
        sequence.AppendInterval(0.1f);
        // Put everything back at once for the next cycle.
        sequence.AppendCallback(ResetLogo);
        return sequence.SetLoops(-1).SetLink(GameObject);
    }

    private void ResetLogo()
    {
        foreach (var stick in sticks)
        {
            stick.Color = stick.Color.WithAlpha(1f);
            var horizontal = stick.RectTransform.SizeDelta.X > stick.RectTransform.SizeDelta.Y;
            stick.Transform.LocalScale = horizontal ? new Vector3(0, 1, 1) : new Vector3(1, 0, 1);
        }
        if (box is null) return;
        box.Color = box.Color.WithAlpha(1f);
        box.Transform.LocalScale = Vector3.Zero;
    }
}
