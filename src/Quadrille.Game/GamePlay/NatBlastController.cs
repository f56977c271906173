using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Game.GamePlay;

/// <summary>The burst shown where a box breaks because a neighbouring line cleared ("VHwithN").</summary>
public sealed class NatBlastController : Component
{
    public const float ParticleAlpha = 0.5f;

    public List<ParticleSystem> _particleSystems = [];

    public void Colorize(Color color)
    {
        foreach (var system in _particleSystems)
        {
            system.StartColor = color with { A = ParticleAlpha };
            system.Play();
        }
    }
}
