using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The animation of the combo and "excellent" displays: whenever the object is switched on it pops in, holds and
/// fades away, then switches itself off, so switching it on again starts it over.
/// </summary>
public sealed class ComboDisplayAnimation : Component
{
    public const float PopSeconds = 0.25f;
    public const float HoldSeconds = 0.55f;
    public const float FadeSeconds = 0.3f;
    public const float RiseUnits = 40f;

    public CanvasGroup? group;

    private Vector3 _restScale = Vector3.One;
    private Vector2 _restPosition;
    private bool _rested;

    /// <summary>How many times the display has been shown.</summary>
    public int ShowCount { get; private set; }

    protected override void OnEnable()
    {
        var rect = GetComponent<RectTransform>();
        if (!_rested)
        {
            _restScale = Transform.LocalScale;
            _restPosition = rect?.AnchoredPosition ?? Vector2.Zero;
            _rested = true;
        }
        ShowCount++;
        Tweens.Kill(this);
        Transform.LocalScale = Vector3.Zero;
        if (rect is not null) rect.AnchoredPosition = _restPosition;
        if (group is not null) group.Alpha = 1f;

        var sequence = Tweens.Sequence().SetTarget(this);
        sequence.Append(Transform.TweenScale(_restScale, PopSeconds).SetEase(Ease.OutBack));
        sequence.AppendInterval(HoldSeconds);
        if (group is not null) sequence.Append(group.TweenAlpha(0f, FadeSeconds).SetEase(Ease.InQuad));
        if (rect is not null)
            sequence.Join(Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, _restPosition + new Vector2(0f, RiseUnits), FadeSeconds));
        sequence.AppendCallback(() => GameObject.SetActive(false));
    }

    protected override void OnDisable() => Tweens.Kill(this);
}
