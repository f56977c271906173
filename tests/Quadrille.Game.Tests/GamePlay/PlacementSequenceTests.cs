/*
 * Checks what follows when a shape is put on the board in two ways. SetNodes writes the half-edges
 * at once and then runs a sequence over later frames, while Snap aligns the shape to the node
 * under it and only opens boxes. Each test builds its own ShapeScene, steps its clock by hand and
 * reads the recorded signals with their frame numbers. Signals are cleared before the action under
 * test, so counts and frames belong to what comes after.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GamePlay;

public class PlacementSequenceTests
{
    /// <summary>
    /// The second number counts distinct nodes, not edges: UShapeB has three edges and so six
    /// half-edges, but they meet on four nodes.
    /// </summary>
    [Theory]
    [InlineData("RectangleH", 2)]
    [InlineData("UShapeB", 4)]
    [InlineData("IIShapeH2X1", 6)]
    public void One_node_check_per_frame_then_score_and_save_then_done_after_nine_tenths(string name, int nodes)
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape(name, 1, 1);
        scene.T.Step();
        var signals = scene.T.Signals;
        signals.Clear();
        // Read after the step, because the expected frames are offsets from it: with two nodes the
        // checks fall on startFrame + 1 and + 2, and done on startFrame + 56.
        var startFrame = scene.T.World.Clock.FrameCount;

        shape.SetNodes(scene.Node(1, 1), scene.Grids, scene.Bus);
        // The half-edges are on the board at once; the checks follow frame by frame.
        Assert.Equal(shape.Positions.Count / 2, scene.Grids.FilledLineCount);
        Assert.Equal(0, signals.Count<CheckNode>());

        // 90 frames, well past the 60 that the longest case needs (6 checks and 54 frames of
        // delay), so a repeated signal would show up too.
        scene.T.StepSeconds(1.5f);

        var checks = signals.Of<CheckNode>();
        // Distinct keeps the first occurrence, so a node shared by two edges is expected once, at
        // the place where the shape first lists it.
        var expectedOrder = shape.Positions.Select(p => scene.Node(1 + p.x, 1 + p.y)).Distinct().ToList();
        Assert.Equal(nodes, checks.Count);
        Assert.Equal(expectedOrder, checks.Select(c => c.Node));
        Assert.All(checks, c => Assert.Same(shape, c.Movable));
        var frames = signals.FramesOf<CheckNode>();
        Assert.Equal(Enumerable.Range(1, nodes).Select(i => startFrame + i), frames);

        var last = frames[^1];
        Assert.Equal([last], signals.FramesOf<PlacementDoneScore>());
        Assert.Equal([last], signals.FramesOf<SaveMovable>());
        Assert.Same(shape, signals.Last<PlacementDoneScore>().Movable);
        Assert.Same(shape, signals.Last<SaveMovable>().Movable);
        // Score and save share the frame of the last check, so frame numbers can't tell their
        // order; the recorded names can.
        var order = signals.Names.Where(n => n is "CheckNode" or "PlacementDoneScore" or "SaveMovable" or "PlacementDone").ToList();
        Assert.Equal([.. Enumerable.Repeat("CheckNode", nodes), "PlacementDoneScore", "SaveMovable", "PlacementDone"], order);
        Assert.Equal([last + 54], signals.FramesOf<PlacementDone>()); // 0.9 s at 60 frames a second
    }

    [Fact]
    public void Each_checked_node_gets_a_placement_burst()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("LShapeL", 3, 2);
        shape.SetNodes(scene.Node(3, 2), scene.Grids, scene.Bus);
        // One frame for each of the shape's three nodes, so a burst is due for all of them.
        scene.T.Step(3);

        var pool = ObjectPooler.instance.poolDictionary[Movable.PlacedPoolTag];
        var positions = pool.ActiveList.Select(o => o.Transform.Position).ToList();
        Assert.Equal(
        [
            new Vector3(scene.Node(3, 2).XPos, scene.Node(3, 2).YPos, 1f),
            new Vector3(scene.Node(3, 3).XPos, scene.Node(3, 3).YPos, 1f),
            new Vector3(scene.Node(4, 3).XPos, scene.Node(4, 3).YPos, 1f),
        ], positions);
    }

    [Fact]
    public void The_ghosts_go_off_with_the_score_and_the_sequence_stops_with_its_shape()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("RectangleV", 0, 0);
        scene.T.Step(2);
        // Switched on by hand, so that finding it off later proves the sequence did it.
        shape.ghost!.GameObject.SetActive(true);
        shape.SetNodes(scene.Node(0, 0), scene.Grids, scene.Bus);
        // RectangleV has two nodes, so the second step brings the last check and the score with
        // it.
        scene.T.Step(2);
        Assert.False(shape.ghost.GameObject.ActiveSelf);
        Assert.All(shape.GetComponentsInChildren<Ghost>(includeInactive: true), g => Assert.False(g.GameObject.ActiveSelf));

        var other = scene.Shape("RectangleV", 2, 0);
        // The first shape is still in its 0.9 s wait here, so its PlacementDone comes after the
        // clear and is counted below.
        scene.T.Signals.Clear();
        other.SetNodes(scene.Node(2, 0), scene.Grids, scene.Bus);
        // Enough for the first of two checks; destroying the shape now must keep back the second
        // check, the save and the done signal.
        scene.T.Step();
        GameObject.Destroy(other.GameObject);
        scene.T.StepSeconds(1.2f);
        Assert.Single(scene.T.Signals.Of<CheckNode>(), c => ReferenceEquals(c.Movable, other));
        Assert.DoesNotContain(scene.T.Signals.Of<SaveMovable>(), c => ReferenceEquals(c.Movable, other));
        Assert.Equal(1, scene.T.Signals.Count<PlacementDone>()); // the first shape's only
    }

    [Fact]
    public void Snap_places_at_the_node_under_the_shape_and_opens_boxes_only_around_standing_half_edges()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Shape("UShapeB", 2, 2); // V(0,0) H(0,1) V(1,0)
        // Moved off the node's exact position, so the position check below shows that Snap aligns
        // the shape.
        shape.Transform.Position += new Vector3(0.3f, 0.2f, 0f);
        // UShapeB has one horizontal edge, so the only half-edge pointing right belongs to its
        // bottom piece.
        var bottom = shape.Positions.First(p => p is { direction: Directions.Right }).piece;
        bottom.IsFall = true; // cleared before the run was saved
        scene.T.Step();
        scene.T.Signals.Clear();
        var start = scene.T.World.Clock.FrameCount;
        var color = new Color(0.9f, 0.1f, 0.2f);

        shape.Snap(scene.Grids, scene.Bus, color);

        Assert.Equal(new Vector3(scene.Node(2, 2).XPos, scene.Node(2, 2).YPos, 0), shape.Transform.Position);
        Assert.False(shape.IsAvailable);
        // Only the two vertical edges are written. With the bottom piece standing, (2, 3) would
        // also hold Right and (3, 3) Left.
        Assert.Equal([Directions.Down], scene.Node(2, 2).UsedDirectionsList);
        Assert.Equal([Directions.Up], scene.Node(2, 3).UsedDirectionsList);
        Assert.Equal([Directions.Up], scene.Node(3, 3).UsedDirectionsList);
        Assert.False(bottom.GameObject.ActiveSelf);
        Assert.All(shape.Pieces.Where(p => !p.IsFall), p => Assert.Equal(Piece.PlacedSortingOrder, p.sRenderer!.SortingOrder));
        Assert.All(shape.Pieces.Where(p => !p.IsFall), p => Assert.Equal(color, p.sRenderer!.Color));
        Assert.All(shape.Joints, j => Assert.Equal(Movable.PlacedJointSortingOrder, j.SortingOrder));

        scene.T.Step();
        var opened = scene.T.Signals.Of<OpenBoxSnap>().Select(s => (s.Node.X, s.Node.Y)).ToList();
        // Each node still touches a standing vertical edge, so all four open, in the order of
        // those edges: the one at x = 2, then the one at x = 3.
        Assert.Equal([(2, 2), (2, 3), (3, 2), (3, 3)], opened);
        Assert.Equal([start + 1, start + 1, start + 1, start + 1], scene.T.Signals.FramesOf<OpenBoxSnap>());

        shape.ghost!.GameObject.SetActive(true);
        scene.T.Step();
        Assert.False(shape.ghost.GameObject.ActiveSelf);
        scene.T.StepSeconds(1.5f);
        // The whole list is compared, so a node check, score, save or done signal after a snap
        // would fail here.
        Assert.Equal(["OpenBoxSnap", "OpenBoxSnap", "OpenBoxSnap", "OpenBoxSnap"], scene.T.Signals.Names);
    }

    [Fact]
    public void Snap_over_no_node_leaves_the_board_alone()
    {
        using var scene = new ShapeScene(4, 4);
        var shape = scene.Shape("RectangleH");
        // Far outside the 4 by 4 board, so there is no node under the shape: Snap returns null,
        // draws nothing and logs a warning.
        shape.Transform.Position = new Vector3(30, 30, 0);
        Assert.Null(shape.Snap(scene.Grids, scene.Bus, Color.White));
        Assert.Equal(0, scene.Grids.FilledLineCount);
        Assert.Contains(scene.T.LogCapture.Messages(Engine.Diagnostics.LogLevel.Warning), m => m.Contains("RectangleH was snapped"));
    }

    [Fact]
    public void Shape_released_fires_quietly_on_the_game_bus()
    {
        using var scene = new ShapeScene(4, 4);
        scene.Bus.Fire(new ShapeReleased());
        Assert.Equal(1, scene.T.Signals.Count<ShapeReleased>());
        Assert.DoesNotContain(scene.T.LogCapture.Entries, e => e.Level != Engine.Diagnostics.LogLevel.Info);
    }
}
