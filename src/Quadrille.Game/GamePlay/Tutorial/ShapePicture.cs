using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;

namespace Quadrille.Game.GamePlay.Tutorial;

/// <summary>
/// A shape drawn without being one: the sticks and joints the tutorial's hand carries, or the faint outline of
/// where a scripted shape goes, which breathes while it is shown.
/// </summary>
public sealed class ShapePicture : Component
{
    public const float PulseSeconds = 0.8f;

    public List<SpriteRenderer> renderers = [];

    /// <summary>The picture's opacity; with <see cref="pulse"/> it breathes between this and <see cref="pulseAlpha"/>.</summary>
    public float alpha = 1f;

    public bool pulse;
    public float pulseAlpha = 1f;

    private float _shown = 1f;

    /// <summary>The opacity the picture has now.</summary>
    public float Alpha => _shown;

    public void SetColor(Color color)
    {
        foreach (var r in renderers) r.Color = color.WithAlpha(_shown);
    }

    protected override void OnEnable()
    {
        SetAlpha(alpha);
        if (!pulse) return;
        Tweens.To(() => _shown, SetAlpha, pulseAlpha, PulseSeconds).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this);
    }

    protected override void OnDisable() => Tweens.Kill(this);

    private void SetAlpha(float value)
    {
        _shown = value;
        foreach (var r in renderers) r.Color = r.Color.WithAlpha(value);
    }
}
