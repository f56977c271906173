using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;

namespace Quadrille.Game.UI;

/// <summary>Each time it is shown, its items grow from nothing to their size one after another, overshooting a little.</summary>
public sealed class PopInOnShow : Component
{
    public const float GrowSeconds = 0.35f;
    public const float Stagger = 0.12f;

    public List<Transform> items = [];

    private readonly List<Vector3> _rest = [];

    protected override void Awake()
    {
        foreach (var item in items) _rest.Add(item.LocalScale);
    }

    protected override void OnEnable()
    {
        for (var i = 0; i < items.Count; i++)
        {
            var item = items[i];
            Tweens.Kill(item);
            item.LocalScale = Vector3.Zero;
            item.TweenScale(_rest[i], GrowSeconds).SetEase(Ease.OutBack).SetDelay(Stagger * i);
        }
    }
}
