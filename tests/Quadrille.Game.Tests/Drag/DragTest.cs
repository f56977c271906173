using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Tests.Rules;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Drag;

/// <summary>The pointer moves the drag tests make on a rules scene.</summary>
public abstract class DragTest
{
    /// <summary>Where a shape is dealt: a slot under the board.</summary>
    protected static readonly Vector3 SlotAt = new(0f, -6f, 0f);

    protected static GameHarness H(RulesScene s) => s.T.Harness;

    protected static void Press(RulesScene s, Movable shape) => H(s).PointerDownWorld(shape.Transform.Position with { Z = 0f });

    /// <summary>Moves the pointer so that the held shape's anchor lands on a world point (it travels 1.2 times as far).</summary>
    protected static void MoveShapeTo(RulesScene s, Movable shape, Vector3 target)
    {
        var pointer = H(s).ToWorld(s.World.Input.FedPointerPosition);
        var delta = (target - shape.Transform.Position) / Movable.XMultiplier;
        H(s).PointerMoveWorld(new Vector3(pointer.X + delta.X, pointer.Y + delta.Y, 0f));
    }

    protected static Vector3 At(Node node) => new(node.XPos, node.YPos, 0f);
}
