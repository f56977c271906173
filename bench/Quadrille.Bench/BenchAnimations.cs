using Quadrille.Engine.Core;

namespace Quadrille.Bench;

/// <summary>What the benchmark animates: one looping animation per chosen object.</summary>
internal static class BenchAnimations
{
    public static void Add(GameObject obj, int index) => obj.AddComponent(new Bob { Phase = index * 0.1f });

    private sealed class Bob : Component
    {
        public float Phase;

        protected override void Update()
        {
            var t = (float)World.Clock.Time + Phase;
            Transform.LocalScale = new System.Numerics.Vector3(1f + 0.2f * MathF.Sin(t * 4f));
        }
    }
}
