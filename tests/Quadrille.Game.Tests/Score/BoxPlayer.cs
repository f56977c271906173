using System.Numerics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Score;

/// <summary>
/// A player that plays the real game scene with the pointer only, by boxes: it picks an offered shape and a node where it fits
/// (the one that closes the most boxes, or the fewest), presses on the shape, drags it there, holds and lets go.
/// </summary>
internal sealed class BoxPlayer(GameHarness h)
{
    public const float DragSeconds = 0.3f;
    public const float HoldSeconds = 0.3f;

    /// <summary>Long enough for the node checks, the clears and the next deal.</summary>
    public const float SettleSeconds = 1.2f;

    public int Placements { get; private set; }

    private GridController Grids => h.Resolve<GridController>();
    private LineChecker Rules => h.Find<LineChecker>();

    public bool InPlay => h.World.Scenes.ActiveScene?.Name == SceneController.GameSceneName
                          && h.Resolve<GameManager>().GameState == GameStates.GamePlay;

    /// <summary>The best move by closed boxes, most first (or fewest first); none when no offered shape fits.</summary>
    public (Movable Shape, Node Node)? Choose(bool mostBoxes)
        => new PointerPlayer(h).BestByBoxes(mostBoxes) is var (shape, node, _) ? (shape, node) : null;

    /// <summary>Drags the shape by the pointer so that it lands on the node, then waits for the placement to settle.</summary>
    public void Drop(Movable shape, Node node)
    {
        DropNow(h, shape, node);
        Assert.Same(node, shape.AnchorNode);
        Placements++;
        h.Seconds(SettleSeconds);
    }

    /// <summary>Presses the shape by its touch area, drags it until its anchor is over the node and holds; the finger stays down.</summary>
    public static void Carry(GameHarness h, Movable shape, Node node)
    {
        var press = shape.boxCollider!.WorldCenter;
        h.PointerDownWorld(new Vector3(press, 0f));
        Assert.Same(shape, h.Find<MovableController>().Selected);

        // The held shape moves 1.2 times as far as the finger.
        var held = shape.Transform.Position;
        var fingerMove = new Vector2(node.XPos - held.X, node.YPos - held.Y) / Movable.XMultiplier;
        h.DragToWorld(new Vector3(press + fingerMove, 0f), DragSeconds);
        h.Seconds(HoldSeconds);
    }

    /// <summary>Carries the shape to the node and lets go, without waiting for what the placement sets going.</summary>
    public static void DropNow(GameHarness h, Movable shape, Node node)
    {
        var placed = h.Signals.Count<OnMovablePlaced>();
        Carry(h, shape, node);
        h.PointerUp();
        Assert.Equal(placed + 1, h.Signals.Count<OnMovablePlaced>());
    }

    /// <summary>Plays moves until the condition holds or no move is left; false when it stopped without it.</summary>
    public bool PlayUntil(Func<bool> done, bool mostBoxes, int maxPlacements = 80)
    {
        while (!done() && Placements < maxPlacements)
        {
            if (!InPlay)
            {
                h.Seconds(0.5f);
                if (!InPlay) return done();
                continue;
            }
            if (Choose(mostBoxes) is not { } move)
            {
                // The first deal comes a moment after the level is ready; without it, nothing is offered yet.
                h.Seconds(0.5f);
                if (Choose(mostBoxes) is not { } late) return done();
                move = late;
            }
            Drop(move.Shape, move.Node);
        }
        return done();
    }

    /// <summary>How many boxes the shape would close set down at the node.</summary>
    public int BoxesClosedBy(Movable shape, Node node)
    {
        var grid = Grids.Grid!;
        var copy = grid.DeepCopy();
        shape.SetNodeValues(copy, copy.GetNodeWithoutCoord(node.X, node.Y)!);
        return Rules.ClosedCells(copy) - Rules.ClosedCells(grid);
    }
}
