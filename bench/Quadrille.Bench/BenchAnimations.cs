using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Tweening;

namespace Quadrille.Bench;

/// <summary>What the benchmark animates: one endlessly looping scale tween per chosen object.</summary>
internal static class BenchAnimations
{
    public static void Add(GameObject obj, int index)
        => obj.Transform.TweenScale(new Vector3(1.3f), 0.5f + index % 10 * 0.05f)
            .SetEase(Ease.InOutSine)
            .SetLoops(-1, LoopType.Yoyo);
}
