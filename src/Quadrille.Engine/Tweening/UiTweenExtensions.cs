using Quadrille.Engine.UI;

namespace Quadrille.Engine.Tweening;

/// <summary>Tweens of UI values that are not colours or transforms.</summary>
public static class UiTweenExtensions
{
    /// <summary>The fill amount of a filled image (a bar, a radial timer); its target is the image.</summary>
    public static ValueTween<float> TweenFillAmount(this Image image, float end, float duration)
        => Tweens.To(() => image.FillAmount, v => image.FillAmount = v, end, duration).SetTarget(image);
}
