/*
 * Plays one move through the wired scene, from pointer press to lost game. The grid is a single
 * cell with three sides drawn, and a dragged RectangleH supplies the fourth. Closing that cell
 * completes a row and a column at once, so the board empties. A CheckForFail with no shapes then
 * ends the game.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Rules;

/// <summary>The rules as the game scene's own installers wire them: components found and injected, services started.</summary>
public class GameSceneWiringTests
{
    [Fact]
    public void A_dragged_stick_closes_a_cell_clears_its_lines_and_an_empty_offer_loses_the_game()
    {
        using var t = new TestWorld();
        WiredGameScene.Load(t);
        var grids = t.World.Resolve<GridController>();
        var game = t.World.Resolve<GameManager>();
        grids.CreateGrid(2, 2, 1f, false);
        var grid = grids.Grid!;
        Boards.WriteEdge(grid, 0, 0, Directions.Right, Boards.NewPiece());
        Boards.WriteEdge(grid, 0, 0, Directions.Down, Boards.NewPiece());
        // Top, left and right sides are now drawn. The bottom, running right from node (0, 1), is
        // the gap that the drag must fill.
        Boards.WriteEdge(grid, 1, 0, Directions.Down, Boards.NewPiece());
        game.GamePlay();

        var slot = new GameObject("Slot");
        slot.Transform.Position = new Vector3(0f, -5f, 0f);
        var shape = t.World.Resources.Load<Prefab>(ShapeTemplates.ResourcePath("RectangleH"))!.Instantiate<Movable>(slot.Transform);
        shape.Spawned(0f, ThemeColorController.instance.CurrentColor);
        t.StepSeconds(1f);

        var h = t.Harness;
        h.PointerDownWorld(shape.Transform.Position with { Z = 0f });
        var anchor = grid.GetNodeWithoutCoord(0, 1)!;
        // The shape moves by a multiple of the pointer's travel, so the distance to the anchor is
        // divided by that multiplier. Aiming the pointer at the anchor itself would miss it.
        var delta = (new Vector3(anchor.XPos, anchor.YPos, 0f) - shape.Transform.Position) / Movable.XMultiplier;
        var pointer = h.ToWorld(t.World.Input.FedPointerPosition);
        h.DragToWorld(new Vector3(pointer.X + delta.X, pointer.Y + delta.Y, 0f), 0.3f);
        Assert.Single(t.World.Resolve<GlowChecker>().OpenedGlows);
        h.PointerUp();
        t.Step(6);

        Assert.Equal(1, t.Signals.Count<OnFullCube>());
        // The one cell is both a full row and a full column, hence two line signals but only one
        // ExplosedNodes.
        Assert.Equal(2, t.Signals.Count<OnLineCube>());
        Assert.Equal(1, t.Signals.Count<ExplosedNodes>());
        Assert.All(grid.AllNodes(), n => Assert.Empty(n.UsedDirectionsList));

        t.World.Resolve<Engine.Signals.SignalBus>().Fire(new CheckForFail { Movables = [] });
        Assert.Equal(GameStates.Lost, game.GameState);
    }
}
