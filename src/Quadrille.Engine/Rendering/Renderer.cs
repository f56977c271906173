using Quadrille.Engine.Core;

namespace Quadrille.Engine.Rendering;

/// <summary>
/// Something the host draws in the world. Draw order: sorting layer, then sorting order, then farther z first,
/// then the order renderers were switched on (each switch-on takes a fresh sequence number).
/// </summary>
public abstract class Renderer : Component
{
    private protected Renderer()
    {
    }

    public int SortingOrder { get; set; }
    public int SortingLayer { get; set; }

    public abstract bool IsVisible { get; }

    internal long EnableSequence { get; set; }

    protected override void OnEnable() => World.Rendering.Add(this);
    protected override void OnDisable() => World.Rendering.Remove(this);
}
