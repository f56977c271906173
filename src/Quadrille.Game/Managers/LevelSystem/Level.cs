using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.Managers.LevelSystem;

/// <summary>A holder of shapes placed by hand in a scene (the tutorial's board), snapped onto the board together.</summary>
public sealed class Level : Component
{
    public void Set(GridController gridController, Color color, SignalBus signalBus)
    {
        foreach (var child in Transform.Children.ToList())
            child.GameObject.GetComponent<Movable>()?.Snap(gridController, signalBus, color);
    }
}
