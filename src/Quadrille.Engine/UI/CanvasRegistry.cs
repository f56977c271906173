using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

/// <summary>The canvases the host draws over the world, and pointer hit testing against them.</summary>
public sealed class CanvasRegistry
{
    private readonly World _world;

    internal CanvasRegistry(World world) => _world = world;
}
