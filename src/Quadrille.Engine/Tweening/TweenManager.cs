using Quadrille.Engine.Core;

namespace Quadrille.Engine.Tweening;

/// <summary>Runs every live tween once per frame, on the same clock as the waits.</summary>
public sealed class TweenManager
{
    private readonly World _world;

    internal TweenManager(World world) => _world = world;

    internal void Update(float deltaTime, float unscaledDeltaTime)
    {
    }

    public void KillAll()
    {
    }
}
