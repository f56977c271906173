using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;

namespace Quadrille.Testing;

/// <summary>
/// Plays the game through the pointer as a person would: presses an offered shape, drags it until the node under
/// it is the chosen one, holds a moment and lets go. The shape follows the finger at its drag speed, so the path
/// is worked out from where the shape stands once it is lifted.
/// </summary>
public sealed class PointerPlayer(GameHarness h)
{
    public const float HoldSeconds = 0.3f;
    public const int DragSteps = 8;

    /// <summary>Waits until a deal has slid into the slots (a shape still sliding in is not under its collider yet).</summary>
    public bool WaitForOffer(float timeoutSeconds = 3f)
    {
        var ready = h.RunUntil(() => h.Find<MovableSpawner>().CurrentMovables is { Count: > 0 } offer
                                     && offer.All(m => m.GameObject.ActiveInHierarchy && m.IsAvailable && !Engine.Tweening.Tweens.IsTweening(m)), timeoutSeconds);
        return ready;
    }

    /// <summary>Picks the first offered shape and node where it fits (rows top to bottom, then columns); false if none fits.</summary>
    public bool TryFindMove(out Movable shape, out Node node)
    {
        var grid = h.Resolve<GridController>().Grid!;
        foreach (var candidate in h.Find<MovableSpawner>().CurrentMovables)
        {
            if (!candidate.IsAvailable) continue;
            for (var y = 0; y < grid.height; y++)
            for (var x = 0; x < grid.width; x++)
            {
                if (candidate.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is not { } fits) continue;
                shape = candidate;
                node = fits;
                return true;
            }
        }
        shape = null!;
        node = null!;
        return false;
    }

    /// <summary>Drags the shape onto the node and releases it there; true if it stood over that node at release.</summary>
    public bool Place(Movable shape, Node node)
    {
        var touch = shape.boxCollider is { } area ? new Vector3(area.WorldCenter, 0f) : shape.Transform.Position;
        var grab = h.ToScreen(touch);
        h.PointerDown(grab);
        if (!ReferenceEquals(h.Find<MovableController>().Selected, shape)) return false;
        var lifted = shape.Transform.Position;
        var target = new Vector3(node.XPos, node.YPos, lifted.Z);
        // The shape moves 1.2 times as far as the finger.
        var fingerWorld = h.ToWorld(grab) + (target - lifted) / Movable.XMultiplier;
        var end = h.ToScreen(fingerWorld with { Z = 0 });
        for (var i = 1; i <= DragSteps; i++) h.PointerMove(Vector2.Lerp(grab, end, i / (float)DragSteps));
        var over = shape.CheckForPlace(h.Resolve<GridController>());
        h.Seconds(HoldSeconds);
        h.PointerUp();
        return ReferenceEquals(over, node);
    }

    /// <summary>
    /// The offered shape and node that close the most boxes (or the fewest), the first such in rows then columns, and
    /// how many they close; none when no offered shape fits.
    /// </summary>
    public (Movable Shape, Node Node, int Boxes)? BestByBoxes(bool mostBoxes = true)
        => h.Find<LineChecker>().BestMoveByBoxes(h.Resolve<GridController>().Grid!, h.Find<MovableSpawner>().CurrentMovables, mostBoxes);
}
