using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.UI;

/// <summary>A sparkle where the player touches the screen, at most one per <see cref="touchEffectDelay"/> of game time.</summary>
public sealed class TouchEffectSpawner : Component
{
    public const float NoTouchYet = -1f;

    /// <summary>The sparkle, placed in screen pixels (set in the scene).</summary>
    public ParticleSystem? touchEffectParticle;

    public float touchEffectDelay = 1f;

    private float _touchTimer = NoTouchYet;

    protected override void Update()
    {
        var pointer = World.Input.Pointer;
        if (!pointer.WasPressedThisFrame || touchEffectParticle is null) return;
        var now = (float)World.Clock.Time;
        // Exactly -1 until the first sparkle, whatever the clock reads then.
        if (_touchTimer != NoTouchYet && now - _touchTimer < touchEffectDelay) return;
        var p = pointer.Position;
        touchEffectParticle.Transform.Position = new Vector3(p.X, p.Y, 0f);
        touchEffectParticle.Play();
        _touchTimer = now;
    }
}
