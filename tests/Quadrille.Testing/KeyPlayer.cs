using Quadrille.Engine.Input;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;

namespace Quadrille.Testing;

/// <summary>
/// Plays the board from the keyboard as a person would: the digit of the shape's slot, the arrows until the shape is
/// aimed at the chosen node, a moment's wait, Enter.
/// </summary>
public sealed class KeyPlayer(GameHarness h)
{
    public const float HoldSeconds = 0.3f;

    /// <summary>Arrow presses after which a target counts as out of reach.</summary>
    public const int MaxSteps = 40;

    public MovableKeys Keys => h.Find<MovableKeys>();

    public MovableController Hand => h.Find<MovableController>();

    /// <summary>The slot a shape waits in (0 to 2), or -1.</summary>
    public int SlotOf(Movable shape) => h.Find<MovableSpawner>().positions.IndexOf(shape.Transform.Parent!);

    /// <summary>Presses the digit of the shape's slot; true if the keys now hold it.</summary>
    public bool Pick(Movable shape)
    {
        var slot = SlotOf(shape);
        if (slot < 0) return false;
        h.PressKey(MovableKeys.PickKeys[slot]);
        return Hand.IsHeldByKeys && ReferenceEquals(Hand.Selected, shape);
    }

    /// <summary>Presses arrows until the held shape is aimed at the node; false if it never gets there.</summary>
    public bool AimAt(Node node)
    {
        for (var i = 0; i < MaxSteps; i++)
        {
            if (Keys.Aim is not { } aim) return false;
            if (aim == (node.X, node.Y)) return true;
            h.PressKey(aim.X < node.X ? Key.RightArrow : aim.X > node.X ? Key.LeftArrow : aim.Y < node.Y ? Key.DownArrow : Key.UpArrow);
        }
        return false;
    }

    /// <summary>Picks the shape, aims it at the node, holds a moment and presses Enter; true if it stood aimed there.</summary>
    public bool Place(Movable shape, Node node)
    {
        if (!Pick(shape) || !AimAt(node)) return false;
        h.Seconds(HoldSeconds);
        h.PressKey(MovableKeys.SetDownKey);
        return true;
    }
}
