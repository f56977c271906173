using Quadrille.Engine.Core;

namespace Quadrille.Engine.Physics;

/// <summary>The 2D physics of the world: bodies, gravity, colliders and the point ray cast.</summary>
public sealed class PhysicsWorld2D
{
    private readonly World _world;

    internal PhysicsWorld2D(World world) => _world = world;

    internal void Step(float deltaTime)
    {
    }
}
