/*
 * Checks how a shape tests, writes and removes its edges on the node grid, and how its sprites,
 * colours and ghosts are set up. An edge is stored as two halves, for example Right at its left
 * node and Left at its right node. Each node keeps the directions in use and, beside them, records
 * naming the piece that drew each one; the two must stay in step. CanBePlaced reads the halves,
 * SetNodeValues writes them and DeleteNodeValues takes them off by piece. In ShapeScene, Shape
 * gives a loose shape and Placed one already written on the board.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GamePlay;

public class MovableBoardTests
{
    /// <summary>
    /// Six nodes across have indices 0 to 5. From (4, 0) the stick ends on node 5 and fits; from
    /// (5, 0) it would need node 6. Row 6 has no node at all.
    /// </summary>
    [Theory]
    [InlineData(4, 0, true)]
    [InlineData(5, 0, false)] // its right end would be off the board
    [InlineData(4, 5, true)]
    [InlineData(0, 6, false)]
    public void One_edge_shape_fits_up_to_the_rim(int x, int y, bool fits)
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("RectangleH");
        var anchor = scene.Grid.GetNodeWithoutCoord(x, y);
        // Without a node there is no anchor to pass on, so such a case may only expect a refusal.
        if (anchor is null)
        {
            Assert.False(fits);
            return;
        }
        // A fit is reported by returning the anchor itself, a refusal by null.
        Assert.Equal(fits ? anchor : null, shape.CanBePlaced(anchor, scene.Grid));
    }

    [Fact]
    public void An_occupied_half_edge_refuses_the_shape_but_a_shared_node_does_not()
    {
        using var scene = new ShapeScene(6, 6);
        scene.Placed("RectangleH", 1, 1); // edge (1,1)-(2,1)

        var same = scene.Shape("RectangleH");
        Assert.Null(same.CanBePlaced(scene.Node(1, 1), scene.Grid));
        var square = scene.Shape("Square");
        Assert.Null(square.CanBePlaced(scene.Node(1, 0), scene.Grid)); // its bottom is that edge

        // Touching at a node only: from (2,1) rightward, and down from (1,1).
        Assert.NotNull(same.CanBePlaced(scene.Node(2, 1), scene.Grid));
        // Each of these meets the stick's nodes (1,1) or (2,1) only through Down or Up, while the
        // stick holds Right and Left there.
        Assert.NotNull(scene.Shape("RectangleV").CanBePlaced(scene.Node(1, 1), scene.Grid));
        Assert.NotNull(scene.Shape("RectangleV").CanBePlaced(scene.Node(2, 0), scene.Grid));
        Assert.NotNull(scene.Shape("UShapeB").CanBePlaced(scene.Node(1, 1), scene.Grid)); // a U hanging from both ends
    }

    [Fact]
    public void A_shape_written_on_the_board_and_a_copy_leaves_the_same_records_and_a_changed_half_edge_gets_its_own()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("RectangleH");
        // The copy is made while the board is still empty, so a record found in both grids can
        // only come from the shape handing out the same object twice.
        var copy = scene.Grid.DeepCopy();
        shape.SetNodeValues(scene.Grid, scene.Node(1, 1));
        shape.SetNodeValues(copy, copy.GetNodeWithoutCoord(1, 1)!);

        var onBoard = scene.Node(1, 1).DirectionObject.Single();
        Assert.Same(onBoard, copy.GetNodeWithoutCoord(1, 1)!.DirectionObject.Single());
        Assert.Equal((Directions.Right, shape.Positions[0].piece), (onBoard.Direction, onBoard.Piece));

        // Taken off again, by its piece, from the board only.
        shape.DeleteNodeValues(scene.Grid, scene.Node(1, 1));
        Assert.Empty(scene.Node(1, 1).DirectionObject);
        Assert.Same(onBoard, copy.GetNodeWithoutCoord(1, 1)!.DirectionObject.Single());

        // Changing the direction must yield a new record; altering the old one in place would also
        // change the grid that still holds it.
        shape.Positions[0].direction = Directions.Down;
        var changed = shape.Positions[0].Record;
        Assert.NotSame(onBoard, changed);
        Assert.Equal(Directions.Down, changed.Direction);
        Assert.Equal(Directions.Right, onBoard.Direction);
    }

    [Fact]
    public void Only_the_named_end_of_a_half_edge_is_tested()
    {
        using var scene = new ShapeScene(4, 4);
        // A lone half at (2,1) Left: the one-edge shape lists (1,1) Right and (2,1) Left, so it is refused
        // through its second half; a shape at (2,1) that holds other directions there is not.
        scene.Node(2, 1).UsedDirectionsList.Add(Directions.Left);
        Assert.Null(scene.Shape("RectangleH").CanBePlaced(scene.Node(1, 1), scene.Grid));
        // The vertical stick uses Down at (2,1) and Up at (2,2), so the Left already there does
        // not concern it.
        Assert.NotNull(scene.Shape("RectangleV").CanBePlaced(scene.Node(2, 1), scene.Grid));
    }

    [Fact]
    public void Locked_nodes_and_fallen_pieces_are_honoured()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("RectangleH2X1");
        // The two-stick shape spans three nodes. Locking (2,0) therefore blocks it from (1,0) as
        // its middle and from (2,0) as its start, while from (3,0) it never touches that node.
        scene.Node(2, 0).IsAvailable = false;
        Assert.Null(shape.CanBePlaced(scene.Node(1, 0), scene.Grid)); // the middle node
        Assert.Null(shape.CanBePlaced(scene.Node(2, 0), scene.Grid));
        Assert.NotNull(shape.CanBePlaced(scene.Node(3, 0), scene.Grid));

        // The anchor's own availability is the drop's concern; the fit test reads the nodes the half-edges land on.
        scene.Node(2, 0).IsAvailable = true;
        scene.Placed("RectangleH", 3, 2);
        // The placed stick holds (3,2)-(4,2), which is where the second stick of a shape anchored
        // at (2,2) would lie. Once that stick is marked as fallen, the fit test passes over it.
        Assert.Null(shape.CanBePlaced(scene.Node(2, 2), scene.Grid));
        shape.Positions.First(p => p is { x: 1, direction: Directions.Right }).piece.IsFall = true; // the stick over the occupied edge is gone
        Assert.NotNull(shape.CanBePlaced(scene.Node(2, 2), scene.Grid));
    }

    [Fact]
    public void Check_for_place_uses_the_node_under_the_shape()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("RectangleV", 2, 2);
        // Both offsets are under half the spacing between nodes, so (2,2) is still the nearest
        // node.
        shape.Transform.Position += new Vector3(0.45f, -0.3f, 0f);
        Assert.Same(scene.Node(2, 2), shape.CheckForPlace(scene.Grids));
        scene.Node(2, 2).IsAvailable = false;
        Assert.Null(shape.CheckForPlace(scene.Grids));
        // Far off the board there is no node underneath, and the answer is null, not the nearest
        // rim node.
        shape.Transform.Position = new Vector3(-20, 0, 0);
        Assert.Null(shape.CheckForPlace(scene.Grids));
    }

    [Fact]
    public void Writing_puts_both_halves_of_every_edge_and_colours_the_pins()
    {
        using var scene = new ShapeScene(6, 6);
        var theme = ThemeColorController.instance;
        var shape = scene.Placed("LShapeL", 2, 2); // V(0,0) H(0,1)

        Assert.Same(scene.Node(2, 2), shape.AnchorNode);
        Assert.Equal([Directions.Down], scene.Node(2, 2).UsedDirectionsList);
        // The corner node collects a half from each stick: Up from the vertical one above it and
        // Right from the horizontal one beside it.
        Assert.Equal([Directions.Up, Directions.Right], scene.Node(2, 3).UsedDirectionsList);
        Assert.Equal([Directions.Left], scene.Node(3, 3).UsedDirectionsList);
        // Edges are counted, not halves: four halves were written for two edges.
        Assert.Equal(2, scene.Grids.FilledLineCount);
        Assert.Equal(theme.CurrentColor, scene.Node(3, 3).GridVisual!.image!.Color);
        // Node (3,2) lies inside the L's corner but no stick ends there, so its pin keeps the
        // default colour.
        Assert.Equal(theme.DefaultColor, scene.Node(3, 2).GridVisual!.image!.Color);
        var pieces = scene.Node(2, 3).DirectionObject.Select(d => d.Piece).ToList();
        Assert.Equal(2, pieces.Distinct().Count());
        Assert.All(pieces, p => Assert.Same(shape, p.movable));
    }

    [Fact]
    public void Writing_over_an_occupied_half_edge_drops_that_piece()
    {
        using var scene = new ShapeScene(6, 6);
        scene.Placed("RectangleH", 0, 1);
        var square = scene.Shape("Square");
        square.SetNodeValues(scene.Grid, scene.Node(0, 0)); // its bottom lies on the placed edge

        // The square's bottom is the Right half starting at its local node (0, 1), which falls on
        // board node (0,1).
        var bottom = square.Positions.First(p => p is { x: 0, y: 1, direction: Directions.Right }).piece;
        Assert.True(bottom.IsFall);
        Assert.False(bottom.GameObject.ActiveSelf);
        Assert.Single(scene.Node(0, 1).DirectionObject, d => d.Direction == Directions.Right);
        // One edge from the placed stick and three from the square; the shared one is not counted
        // twice.
        Assert.Equal(1 + 3, scene.Grids.FilledLineCount);
    }

    [Fact]
    public void Removing_takes_the_shape_off_and_restores_the_pins()
    {
        using var scene = new ShapeScene(6, 6);
        var theme = ThemeColorController.instance;
        // The neighbour holds (3,1)-(4,1) and shares no node with the U, so removing the U must
        // leave its directions, record and pin colour alone.
        var neighbour = scene.Placed("RectangleH", 3, 1);
        var shape = scene.Placed("UShapeB", 1, 1); // V(0,0) H(0,1) V(1,0)
        // Previewing changes the pin's colour first, so finding the default afterwards shows that
        // removal resets it.
        scene.Node(1, 1).Preview();

        shape.DeleteNodeValues(scene.Grid, scene.Node(1, 1));

        Assert.All(new[] { (1, 1), (1, 2), (2, 2), (2, 1) }, c => Assert.Empty(scene.Node(c.Item1, c.Item2).UsedDirectionsList));
        Assert.All(new[] { (1, 1), (1, 2), (2, 2), (2, 1) }, c => Assert.Empty(scene.Node(c.Item1, c.Item2).DirectionObject));
        Assert.Equal(theme.DefaultColor, scene.Node(1, 1).GridVisual!.image!.Color);
        Assert.Equal(theme.CurrentColor, scene.Node(3, 1).GridVisual!.image!.Color);
        Assert.Equal([Directions.Right], scene.Node(3, 1).UsedDirectionsList);
        Assert.Single(scene.Node(3, 1).DirectionObject, d => ReferenceEquals(d.Piece.movable, neighbour));
    }

    [Fact]
    public void Removing_a_shape_whose_stick_was_skipped_leaves_the_other_shapes_edge()
    {
        using var scene = new ShapeScene(6, 6);
        var theme = ThemeColorController.instance;
        var other = scene.Placed("RectangleV", 1, 1);
        var shape = scene.Placed("UShapeB", 1, 1); // its left side lies on the other shape's edge and is skipped
        Assert.True(shape.Positions.First(p => p is { x: 0, direction: Directions.Down }).piece.IsFall);

        // The skipped left side owns no record on the board. Removing by direction alone would
        // wipe the other shape's edge, so ownership has to be decided by piece.
        shape.DeleteNodeValues(scene.Grid, scene.Node(1, 1));

        // The edge still drawn by the other shape stays on the board, in both sets.
        Assert.Equal([Directions.Down], scene.Node(1, 1).UsedDirectionsList);
        Assert.Equal([Directions.Up], scene.Node(1, 2).UsedDirectionsList);
        Assert.Single(scene.Node(1, 2).DirectionObject, d => ReferenceEquals(d.Piece.movable, other));
        Assert.Equal(theme.CurrentColor, scene.Node(1, 2).GridVisual!.image!.Color);
        Assert.Empty(scene.Node(2, 2).UsedDirectionsList);
        // Three edges were drawn, one by the other shape and two by the U; only the first is left.
        Assert.Equal(1, scene.Grids.FilledLineCount);
    }

    [Fact]
    public void Delete_node_colors_before_any_anchor_does_nothing()
    {
        using var scene = new ShapeScene(4, 4);
        var shape = scene.Shape("Square");
        // Node (0,0) is marked on purpose: a shape that took a missing anchor for the origin would
        // reset this pin.
        scene.Node(0, 0).Preview();
        var darkened = scene.Node(0, 0).GridVisual!.image!.Color;
        shape.DeleteNodeColors(scene.Grid);
        Assert.Equal(darkened, scene.Node(0, 0).GridVisual!.image!.Color);
    }

    [Fact]
    public void Joints_and_sticks_take_their_sprites_from_the_theme()
    {
        using var scene = new ShapeScene(6, 6);
        var theme = ThemeColorController.instance;
        var shape = scene.Shape("UShapeB"); // V(0,0) H(0,1) V(1,0)
        // The shape needs a frame to run before its joints and sticks carry the theme's sprites.
        scene.T.Step();

        // The letters in a joint's id name the directions in which sticks leave that node, so the
        // U's lower left corner, with one stick up and one to the right, is joint_UR.
        string JointAt(int x, int y) => shape.movableNodeInfos.Single(m => m.Node == new Vector2Int(x, y)).Connection.Sprite!.Id;
        Assert.Equal("joint_D", JointAt(0, 0));
        Assert.Equal("joint_UR", JointAt(0, 1));
        Assert.Equal("joint_UL", JointAt(1, 1));
        Assert.Equal("joint_D", JointAt(1, 0));
        foreach (var line in shape.Positions)
            Assert.Equal(line.direction is Directions.Left or Directions.Right ? "stick_h" : "stick_v", line.piece.sRenderer!.Sprite!.Id);
        Assert.All(shape.Joints, j => Assert.Equal(theme.CurrentColor, j.Color));
        Assert.All(shape.Pieces, p => Assert.Equal(theme.CurrentColor, p.sRenderer!.Color));

        var white = scene.Shape("Square");
        // The square exists before the theme changes but gets its first frame afterwards, and it
        // must come out in the new look.
        theme.currentTheme = Theme.Chrismas;
        scene.T.Step();
        Assert.All(white.Pieces, p => Assert.Equal(Color.White, p.sRenderer!.Color));
        Assert.Equal(Color.White, theme.CurrentColor);
    }

    [Fact]
    public void A_joint_without_a_matching_key_keeps_its_sprite()
    {
        var set = ThemeContent.Normal();
        // Right is passed before Down and joint_DR is still found, so the order of the directions
        // does not matter here.
        Assert.Equal("joint_DR", set.FindJointSprite([Directions.Right, Directions.Down])!.Id);
        set.Sprites.RemoveAll(kv => kv.Key.Count == 4);
        Assert.Null(set.FindJointSprite([Directions.Right, Directions.Down, Directions.Up, Directions.Left]));
        // Four directions give 2^4 - 1 = 15 non-empty combinations, one sprite each. The full
        // count also shows that Normal builds a new set, untouched by the removal above.
        Assert.Equal(15, ThemeContent.Normal().Sprites.Count);
    }

    [Fact]
    public void Set_color_reaches_sticks_joints_and_ghost()
    {
        using var scene = new ShapeScene(4, 4);
        var shape = scene.Shape("LShapeTR");
        var c = new Color(0.1f, 0.2f, 0.3f);
        shape.SetColor(c);
        Assert.All(shape.Pieces, p => Assert.Equal(c, p.sRenderer!.Color));
        Assert.All(shape.Joints, j => Assert.Equal(c, j.Color));
        Assert.All(shape.ghost!.pieces, r => Assert.Equal(c, r.Color));
    }

    [Fact]
    public void A_starting_shape_makes_its_shadow_and_touch_area()
    {
        using var scene = new ShapeScene(4, 4);
        var shape = scene.Shape("LShapeR");
        scene.T.Step();
        // Inactive children must be included, because the shape's own ghost is switched off at
        // rest and would be missed.
        var ghosts = shape.GetComponentsInChildren<Ghost>(includeInactive: true).ToList();
        Assert.Equal(2, ghosts.Count);
        var shadow = ghosts.Single(g => !ReferenceEquals(g, shape.ghost));
        Assert.Same(shape.Transform, shadow.Transform.Parent);
        Assert.Equal(new Vector2(Movable.TouchAreaSize, Movable.TouchAreaSize), shape.boxCollider!.Size);

        // The shadow is made during the first frame; its offset is checked only after it has had a
        // frame of its own.
        scene.T.Step();
        Assert.Equal(Ghost.ShadowOffset, shadow.Transform.LocalPosition);
        Assert.True(shadow.GameObject.ActiveSelf);
        Assert.All(shadow.pieces, r =>
        {
            Assert.Same(shadow.materialShadow, r.Material);
            Assert.Equal(Ghost.ShadowSortingOrder, r.SortingOrder);
            // The shadow object is on while its pieces are off, so a resting shape shows no
            // shadow.
            Assert.False(r.GameObject.ActiveSelf);
        });
        Assert.False(shape.ghost!.GameObject.ActiveSelf);
        Assert.All(shape.ghost.pieces, r => Assert.Equal(Ghost.OutlineSortingOrder, r.SortingOrder));
    }
}
