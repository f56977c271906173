using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Game.UI;

/// <summary>A glow that breathes and turns slowly while it is switched on (a selected booster's halo).</summary>
public sealed class UiPulse : Component
{
    public float periodSeconds = 0.9f;
    public float amplitude = 0.06f;
    public float turnDegreesPerSecond = 40f;

    private float _time;

    protected override void OnEnable()
    {
        _time = 0f;
        Transform.LocalScale = Vector3.One;
    }

    protected override void Update()
    {
        _time += World.Clock.UnscaledDeltaTime;
        var s = 1f + amplitude * MathF.Sin(_time * 2f * MathF.PI / periodSeconds);
        Transform.LocalScale = new Vector3(s, s, 1f);
        Transform.LocalEulerZ = _time * turnDegreesPerSecond;
    }
}
