using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI.MissionTargetUI;

/// <summary>
/// A burst on the canvas where a gem leaves the board or reaches the panel: a ring that widens and fades and sparks
/// that fly out. It plays whenever its object is switched on.
/// </summary>
public sealed class GemBurstEffect : Component
{
    public const float RingSeconds = 0.45f;
    public const float SparkSeconds = 0.6f;
    public const float RingStartScale = 0.3f;
    public const float RingEndScale = 1.7f;

    public Image? ring;
    public List<Image> sparks = [];

    /// <summary>How far the sparks fly, in canvas units.</summary>
    public float sparkDistance = 110f;

    /// <summary>How many times the burst has played.</summary>
    public int PlayCount { get; private set; }

    protected override void OnEnable()
    {
        PlayCount++;
        Tweens.Kill(this);
        if (ring is not null)
        {
            ring.Transform.LocalScale = new Vector3(RingStartScale, RingStartScale, 1f);
            ring.Color = ring.Color.WithAlpha(1f);
            ring.Transform.TweenScale(new Vector3(RingEndScale, RingEndScale, 1f), RingSeconds).SetEase(Ease.OutCubic).SetTarget(this);
            ring.TweenFade(0f, RingSeconds).SetEase(Ease.InQuad).SetTarget(this);
        }
        for (var i = 0; i < sparks.Count; i++)
        {
            var spark = sparks[i];
            var rect = spark.RectTransform;
            var angle = MathF.Tau * i / sparks.Count;
            rect.AnchoredPosition = Vector2.Zero;
            spark.Color = spark.Color.WithAlpha(1f);
            var end = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * sparkDistance;
            Tweens.To(() => rect.AnchoredPosition, v => rect.AnchoredPosition = v, end, SparkSeconds).SetEase(Ease.OutCubic).SetTarget(this);
            spark.TweenFade(0f, SparkSeconds).SetEase(Ease.InQuad).SetTarget(this);
        }
    }

    protected override void OnDisable() => Tweens.Kill(this);
}
