/*
 * Checks the controller that creates the board and the service that lays its ground sprites.
 * CreateGrid builds and centres the grid, marks it completed and then fires CreateSprites;
 * CreateGroundSprite listens for that signal and takes one pooled sprite for each node. Tests of
 * counting and centring use a bare controller on its own bus, while sprite tests load BoardScene,
 * which binds the bus, both services and the pool. Each scene load makes a new bus, so a service
 * from an earlier scene must have unsubscribed by then.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GridSystem;

public class GridControllerTests
{
    /// <summary>
    /// Loads a scene with everything a board needs; calling it again replaces the scene and its
    /// services. The pool's initial and maximum size are the same, and the boards laid here, 12
    /// nodes at most, stay well inside it.
    /// </summary>
    private static Scene BoardScene(TestWorld t, int poolSize = 64)
        => t.LoadScene("Board", ctx =>
        {
            ctx.Bindings.Instance(Boards.GameBus());
            ctx.Bindings.Single<GridController>();
            ctx.Bindings.StartedAndStopped<CreateGroundSprite>();
            var pooler = new GameObject("ObjectPooler").AddComponent<ObjectPooler>();
            pooler.pools.Add(new Pool { Tag = CreateGroundSprite.GroundSpriteTag, Prefab = BoardPrefabs.GroundSprite, InitialSize = poolSize, MaxSize = poolSize });
        });

    /// <summary>
    /// Edges join neighbouring nodes: width * (height - 1) vertical ones plus height * (width - 1)
    /// horizontal ones. For 6 by 8 that is 6 * 7 + 8 * 5 = 82; a single node has none.
    /// </summary>
    [Theory]
    [InlineData(2, 2, 4)]
    [InlineData(6, 8, 82)]
    [InlineData(6, 6, 60)]
    [InlineData(1, 1, 0)]
    public void Line_count_is_the_number_of_edges(int width, int height, int expected)
    {
        var controller = new GridController(Boards.GameBus());
        // Before a grid exists the count is 0 rather than an error.
        Assert.Equal(0, controller.LineCount);
        controller.CreateGrid(width, height, 1f, false);
        Assert.Equal(expected, controller.LineCount);
    }

    [Fact]
    public void Filled_line_count_counts_whole_edges()
    {
        using var t = new TestWorld();
        var controller = new GridController(Boards.GameBus());
        controller.CreateGrid(4, 4, 1f, false);
        Assert.Equal(0, controller.FilledLineCount);
        Boards.WriteEdge(controller.Grid!, 1, 1, Directions.Down, Boards.NewPiece());
        // The count goes up by one for each edge, even though both edges here meet at node (1, 1).
        Assert.Equal(1, controller.FilledLineCount);
        Boards.WriteEdge(controller.Grid!, 1, 1, Directions.Right, Boards.NewPiece());
        Assert.Equal(2, controller.FilledLineCount);
    }

    [Fact]
    public void Create_grid_centres_the_board_and_announces_it()
    {
        var bus = Boards.GameBus();
        var controller = new GridController(bus);
        var seen = new List<(bool IsZ, bool Completed, int Width)>();
        // The handler reads the controller while the signal is being delivered, which proves that
        // the grid and the completed flag are set before listeners hear of it.
        bus.Subscribe<CreateSprites>(s => seen.Add((s.IsZ, controller.IsCompleted, controller.Grid!.width)));
        Assert.False(controller.IsCompleted);

        controller.CreateGrid(6, 8, 1f, false);
        var first = controller.Grid!;
        // The origin is minus half the size, and rows run downwards from it: the last node is at
        // -3 + 5 = 2 and -4 - 7 = -11.
        Assert.Equal(new Vector3(-3, -4, 0), first.OriginPos);
        Assert.Equal((-3f, -4f), (first.GetNodeWithoutCoord(0, 0)!.XPos, first.GetNodeWithoutCoord(0, 0)!.YPos));
        Assert.Equal((2f, -11f), (first.GetNodeWithoutCoord(5, 7)!.XPos, first.GetNodeWithoutCoord(5, 7)!.YPos));

        controller.CreateGrid(5, 3, 2f, true);
        Assert.NotSame(first, controller.Grid);
        // Halves are whole numbers before the cell size is applied: 5 / 2 = 2 and 3 / 2 = 1, times
        // 2 gives -4 and -2.
        Assert.Equal(new Vector3(-4, -2, 0), controller.Grid!.OriginPos);
        Assert.Equal(2f, controller.CellSize);
        Assert.Equal([(false, true, 6), (true, true, 5)], seen);
    }

    [Fact]
    public void Ground_sprites_are_pooled_onto_every_node_with_roads_only_inside_the_board()
    {
        using var t = new TestWorld();
        BoardScene(t);
        var controller = t.World.Resolve<GridController>();
        controller.CreateGrid(4, 3, 1f, false);
        var grid = controller.Grid!;
        var theme = ThemeColorController.instance;
        var set = theme.CurrentSprites!;

        var visuals = grid.AllNodes().Select(n => n.GridVisual).ToList();
        Assert.All(visuals, Assert.NotNull);
        // 4 by 3 nodes need 12 different sprites; a repeat would mean that two nodes share one.
        Assert.Equal(12, visuals.Distinct().Count());
        foreach (var node in grid.AllNodes())
        {
            var v = node.GridVisual!;
            Assert.Equal(new Vector3(node.XPos, node.YPos, 0), v.Transform.Position);
            // Each node draws the road above it and the one to its right, so row 0 has none above
            // and the last column none to the right. That gives 8 + 9 = 17 roads, one for each
            // edge of the board.
            Assert.Equal(node.Y != 0, v.up!.GameObject.ActiveSelf);
            Assert.Equal(node.X != 3, v.right!.GameObject.ActiveSelf);
            Assert.Equal(theme.DefaultColor, v.image!.Color);
            Assert.Same(set.pinSprite, v.image.Sprite);
            Assert.Same(set.roadSprite, v.right.Sprite);
            Assert.Equal(set.colorForInnerLines, v.up.Color);
            Assert.Equal(set.roadScale, v.up.Transform.LocalScale);
        }
    }

    [Fact]
    public void Laid_flat_the_sprites_go_into_the_horizontal_plane()
    {
        using var t = new TestWorld();
        BoardScene(t);
        var controller = t.World.Resolve<GridController>();
        controller.CreateGrid(2, 2, 1.5f, true);
        var node = controller.Grid!.GetNodeWithoutCoord(1, 1)!;
        // The node's y goes into z and the height stays 0.
        Assert.Equal(new Vector3(node.XPos, 0, node.YPos), node.GridVisual!.Transform.Position);
        Assert.Equal(new Vector3(1.5f), node.GridVisual.Transform.LocalScale);
    }

    [Fact]
    public void A_reloaded_scene_lays_sprites_once_through_its_own_service()
    {
        using var t = new TestWorld();
        BoardScene(t);
        var oldBus = t.World.Resolve<SignalBus>();
        BoardScene(t);
        var bus = t.World.Resolve<SignalBus>();
        Assert.NotSame(oldBus, bus);
        // The first scene's service has let go of its bus. Had it stayed subscribed, it would
        // outlive its scene.
        Assert.Equal(0, oldBus.SubscriberCount<CreateSprites>());
        Assert.Equal(1, bus.SubscriberCount<CreateSprites>());

        var controller = t.World.Resolve<GridController>();
        controller.CreateGrid(3, 3, 1f, false);
        // 3 by 3 nodes take 9 sprites; a second listener laying them again would make it 18.
        Assert.Equal(9, ObjectPooler.instance.poolDictionary[CreateGroundSprite.GroundSpriteTag].CountActive);
    }
}
