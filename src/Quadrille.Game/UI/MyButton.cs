using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;
using Quadrille.Game.Managers;

namespace Quadrille.Game.UI;

/// <summary>
/// The feel of a press on any of the game's buttons: a selection pulse and a quick squeeze of the button. Bound to
/// its button only while switched on, so a button switched on and off many times still answers a press once.
/// </summary>
public sealed class MyButton : Component
{
    public const float PressScale = 0.9f;
    public const float PressSeconds = 0.05f;

    public Button? button;

    /// <summary>False for a button whose action gives its own pulse, and only when it takes the press.</summary>
    public bool selectionPulse = true;

    private Tween? _press;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void OnEnable() => button?.OnClick.AddListener(OnPress);

    protected override void OnDisable() => button?.OnClick.RemoveListener(OnPress);

    private void OnPress()
    {
        if (selectionPulse) Taptic.Play(HapticFeedback.Selection);
        if (button is null) return;
        // A press during the squeeze of the last one starts from the button's own size, not from the squeezed one.
        // Only the squeeze ends: other moves bound to the button (a switch's knob) run on.
        if (_press is { IsActive: true } running) running.Kill(complete: true);
        var rest = Transform.LocalScale;
        _press = Tweens.Sequence()
            .Append(Transform.TweenScale(rest * PressScale, PressSeconds))
            .Append(Transform.TweenScale(rest, PressSeconds))
            .SetTarget(button)
            .SetLink(GameObject);
    }
}
