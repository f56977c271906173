/*
 * Follows a shape through time: dealt into its slot, dropped on or off the board, undone, faded
 * out, and broken up stick by stick. ShapeScene supplies the board, the signal bus and a scene T
 * whose steps stand for frames. Most tests deal a shape with Dealt, move it by hand, clear the
 * recorded signals and call GoBack, which either places the shape or sends it home. What must hold
 * at once is checked before the first step, and the rest after an exact number of frames or
 * seconds.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.GamePlay;

public class MovableMotionTests
{
    /// <summary>
    /// The slot lies away from the origin, so a mix-up of local and world positions shows as a
    /// difference of six units.
    /// </summary>
    private static readonly Vector3 SlotAt = new(0f, -6f, 0f);
    private static readonly Color Teal = new(0.2f, 0.8f, 0.7f);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Returns a shape that has finished its entrance. With the delay of 0 the callers use, the
    /// second covers the two hidden frames and the half-second slide, so the shape is at home and
    /// available.
    /// </summary>
    private static Movable Dealt(ShapeScene scene, string name, float delay = 0f)
    {
        var shape = scene.InSlot(name, SlotAt);
        shape.Spawned(delay, Teal);
        scene.T.StepSeconds(1f);
        return shape;
    }

    [Fact]
    public void Spawned_hides_for_two_frames_then_slides_in_from_the_right()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.InSlot("LShapeL", SlotAt);
        // The home position is the shape's offset times sizeLower, because a shape in its slot is
        // drawn at that scale and its offset has to shrink with it.
        var place = new Vector3(shape.plusOffset.X * shape.sizeLower, shape.plusOffset.Y * shape.sizeLower, 0f);

        shape.Spawned(2f, Teal);
        Assert.False(shape.GameObject.ActiveSelf);
        Assert.Equal(shape.plusOffset, shape.CurrentOffset);

        scene.T.Step();
        // One step is not enough; the shape appears on the second, already scaled and waiting five
        // units to the right.
        Assert.False(shape.GameObject.ActiveSelf);
        Assert.False(shape.IsAvailable && shape.GameObject.ActiveSelf);

        scene.T.Step();
        Assert.True(shape.GameObject.ActiveSelf);
        Assert.True(shape.IsAvailable);
        Assert.Equal(Vector3.One * shape.sizeLower, shape.Transform.LocalScale);
        AssertNear(place + new Vector3(5f, 0f, 0f), shape.Transform.LocalPosition);
        Assert.All(shape.Pieces, p => Assert.Equal(Piece.LooseSortingOrder, p.sRenderer!.SortingOrder));
        Assert.All(shape.ghost!.pieces, r => Assert.Equal(Teal, r.Color));

        // Delay 2 × 0.1 s, then half a second of in-out sine.
        scene.T.StepSeconds(0.15f);
        AssertNear(place + new Vector3(5f, 0f, 0f), shape.Transform.LocalPosition);
        // At 0.45 s the 0.2 s delay is over and the slide is about half done, near 2.5 units from
        // home. At 0.75 s it is past its end at 0.7 s.
        scene.T.StepSeconds(0.3f);
        Assert.InRange(shape.Transform.LocalPosition.X, place.X + 0.5f, place.X + 4.5f);
        scene.T.StepSeconds(0.3f);
        AssertNear(place, shape.Transform.LocalPosition);
        AssertNear(SlotAt + place, shape.Transform.Position);
    }

    [Fact]
    public void A_dealt_shape_is_centred_in_its_slot()
    {
        using var scene = new ShapeScene(6, 6);
        foreach (var name in new[] { "RectangleH", "UShapeB2X1", "QShapeT2X1" })
        {
            var shape = Dealt(scene, name);
            var joints = shape.Joints.Select(j => j.Transform.Position).ToList();
            // The centre is the middle of the box around the joints, not their average, which
            // would lean towards the side with more joints.
            var centre = new Vector3((joints.Min(p => p.X) + joints.Max(p => p.X)) / 2, (joints.Min(p => p.Y) + joints.Max(p => p.Y)) / 2, 0);
            // Z is made equal on both sides, so the comparison covers X and Y alone.
            AssertNear(SlotAt with { Z = centre.Z }, centre with { Z = centre.Z }, 1e-3f);
        }
    }

    [Fact]
    public void A_drop_off_the_board_goes_straight_back_and_is_released()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = Dealt(scene, "RectangleV");
        var home = shape.Transform.LocalPosition;
        shape.Transform.Position = new Vector3(40f, 40f, -2f);
        // Full scale and a far position give the return two things to put right.
        shape.Transform.LocalScale = Vector3.One;
        // Drops what dealing the shape recorded, so the names below come from GoBack alone.
        scene.T.Signals.Clear();

        shape.GoBack(scene.Grids, scene.Bus);

        Assert.Equal(["CloseGlow", "ShapeReleased"], scene.T.Signals.Names);
        Assert.False(shape.IsAvailable);
        Assert.Equal(Vector3.One * shape.sizeLower, shape.Transform.LocalScale);
        // A single step brings the shape home, so there is no slide back, and it can be picked up
        // again from then on.
        scene.T.Step();
        AssertNear(home, shape.Transform.LocalPosition);
        Assert.True(shape.IsAvailable);
        Assert.Equal(0, scene.Grids.FilledLineCount);
        // Runs longer than a whole placement takes, to show that no late check, save or
        // PlacementDone follows a refused drop.
        scene.T.StepSeconds(1.5f);
        Assert.Equal(["CloseGlow", "ShapeReleased"], scene.T.Signals.Names);
    }

    [Fact]
    public void A_drop_over_an_occupied_place_goes_back_and_leaves_the_board_alone()
    {
        using var scene = new ShapeScene(6, 6);
        scene.Placed("RectangleH", 2, 2);
        var shape = Dealt(scene, "Square");
        // A square anchored at (2,1) has its bottom side on (2,2)-(3,2), the edge already taken.
        shape.Transform.Position = new Vector3(scene.Node(2, 1).XPos + 0.2f, scene.Node(2, 1).YPos, -2f);
        scene.T.Signals.Clear();

        shape.GoBack(scene.Grids, scene.Bus);

        Assert.Equal(1, scene.T.Signals.Count<ShapeReleased>());
        Assert.Equal(0, scene.T.Signals.Count<OnMovablePlaced>());
        Assert.Equal(1, scene.Grids.FilledLineCount);
    }

    [Fact]
    public void A_drop_on_the_board_places_through_the_frame_loop()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = Dealt(scene, "UShapeB");
        // The drop is a little off the node in both directions, and the shape must still settle
        // exactly on (3,1).
        shape.Transform.Position = new Vector3(scene.Node(3, 1).XPos - 0.3f, scene.Node(3, 1).YPos + 0.4f, -2f);
        scene.T.Signals.Clear();
        // Taken before the drop, so the later signals can be counted in frames from it.
        var frame = scene.T.World.Clock.FrameCount;

        shape.GoBack(scene.Grids, scene.Bus);

        Assert.Equal(["CloseGlow", "OnMovablePlaced"], scene.T.Signals.Names);
        Assert.Same(shape, scene.T.Signals.Last<OnMovablePlaced>().Movable);
        // The edges are on the board as soon as GoBack returns, before a frame has run; the checks
        // of the nodes come later.
        Assert.Equal(3, scene.Grids.FilledLineCount);
        Assert.False(shape.IsAvailable);
        Assert.All(shape.Pieces, p => Assert.Equal(Piece.PlacedSortingOrder, p.sRenderer!.SortingOrder));
        Assert.All(shape.Joints, j => Assert.Equal(Movable.PlacedJointSortingOrder, j.SortingOrder));

        scene.T.StepSeconds(1.2f);
        AssertNear(new Vector3(scene.Node(3, 1).XPos, scene.Node(3, 1).YPos, 0f), shape.Transform.Position);
        var checks = scene.T.Signals.Of<CheckNode>().Select(c => (c.Node.X, c.Node.Y)).ToList();
        // The nodes are checked one per frame along the U: down the left side, across the bottom
        // and up to the top of the right side.
        Assert.Equal([(3, 1), (3, 2), (4, 2), (4, 1)], checks);
        Assert.Equal([frame + 1, frame + 2, frame + 3, frame + 4], scene.T.Signals.FramesOf<CheckNode>());
        // Score and save go out in the same frame as the fourth and last node check, and
        // PlacementDone follows 54 frames later. A run of 1.2 s has to cover all of it.
        Assert.Equal([frame + 4], scene.T.Signals.FramesOf<PlacementDoneScore>());
        Assert.Equal([frame + 4], scene.T.Signals.FramesOf<SaveMovable>());
        Assert.Equal([frame + 4 + 54], scene.T.Signals.FramesOf<PlacementDone>());
        // A placed shape stays unavailable even after PlacementDone; Undo is what frees it again.
        Assert.False(shape.IsAvailable);
    }

    [Fact]
    public void Undo_returns_the_shape_and_takes_it_off_the_board_a_frame_later()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = Dealt(scene, "LShapeTR");
        var home = shape.Transform.LocalPosition;
        shape.Transform.Position = new Vector3(scene.Node(1, 1).XPos, scene.Node(1, 1).YPos, -2f);
        shape.GoBack(scene.Grids, scene.Bus);
        // Lets the placement finish first, so its node checks and signals do not mix with the
        // undo.
        scene.T.StepSeconds(1.2f);
        Assert.Equal(2, scene.Grids.FilledLineCount);

        shape.Undo(scene.Grids);
        Assert.All(shape.Pieces, p => Assert.Equal(Piece.LooseSortingOrder, p.sRenderer!.SortingOrder));
        // The sticks are raised to the loose order at once, but the edges stay on the board until
        // the next step. Code that reads the board right after Undo still sees the shape on it.
        Assert.Equal(2, scene.Grids.FilledLineCount);
        scene.T.Step();
        Assert.Equal(0, scene.Grids.FilledLineCount);
        Assert.Equal(ThemeColorController.instance.DefaultColor, scene.Node(1, 1).GridVisual!.image!.Color);
        Assert.False(shape.IsAvailable);
        // The shape travels back over several frames and cannot be picked up until it is home.
        scene.T.StepSeconds(0.35f);
        AssertNear(home, shape.Transform.LocalPosition);
        Assert.True(shape.IsAvailable);
    }

    [Fact]
    public void Fade_out_fades_sticks_over_the_duration_and_joints_over_a_second()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = Dealt(scene, "UShapeT");
        // Switched on first, otherwise the ghost would be off already and the check below would
        // prove nothing.
        shape.ghost!.GameObject.SetActive(true);

        shape.FadeOut(0.4f);
        Assert.False(shape.ghost.GameObject.ActiveSelf);
        // The duration passed in governs the sticks. The joints take a full second, so at 0.4 s
        // they are still partly visible, and the further 0.6 s brings them to zero.
        scene.T.StepSeconds(0.4f);
        Assert.All(shape.Pieces, p => Assert.Equal(0f, p.sRenderer!.Color.A));
        Assert.All(shape.Joints, j => Assert.InRange(j.Color.A, 0.3f, 0.9f));
        scene.T.StepSeconds(0.6f);
        Assert.All(shape.Joints, j => Assert.Equal(0f, j.Color.A));
    }

    [Fact]
    public void A_cleared_stick_falls_spins_and_shrinks_away()
    {
        using var scene = new ShapeScene(6, 6);
        // Two sticks, one of which stays: a shape with nothing left standing leaves the scene (below).
        var shape = scene.Placed("RectangleH2X1", 2, 2);
        scene.T.Step();
        var piece = shape.Pieces.First();
        var start = piece.Transform.Position;

        piece.FallLine(scene.Node(2, 2), new Vector2(0.5f, -0.5f));

        Assert.True(piece.IsFall);
        Assert.Equal(RigidbodyType2D.Dynamic, piece.rb!.BodyType);
        // One fallen stick hides all the joints of the shape, even though its second stick is
        // still standing.
        Assert.All(shape.Joints, j => Assert.False(j.GameObject.ActiveSelf));
        // At 0.2 s the stick has moved but keeps its full size, since shrinking starts after a
        // delay. At 0.8 s it is part way, and at 1.3 s it is gone.
        scene.T.StepSeconds(0.2f);
        Assert.Equal(Vector3.One, piece.Transform.LocalScale);
        Assert.NotEqual(start, piece.Transform.Position);
        scene.T.StepSeconds(0.6f);
        Assert.True(piece.Transform.Position.Y < start.Y - 0.5f, "gravity pulls the stick down");
        Assert.InRange(piece.Transform.LocalScale.X, 0.01f, 0.99f);
        scene.T.StepSeconds(0.5f);
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
        // Shrunk away, it is off, as a skipped stick is, and its body no longer falls.
        Assert.False(piece.GameObject.ActiveSelf);
        Assert.DoesNotContain(piece.rb!, scene.T.World.Physics.Bodies);
        Assert.False(shape.IsDestroyed);

        // A new deal puts the stick back where its edge is, standing still.
        piece.ResetDefault(Teal, true);
        // The reset has to undo everything the fall changed: the flag, the moving body and the
        // position.
        Assert.False(piece.IsFall);
        Assert.Equal(RigidbodyType2D.Static, piece.rb.BodyType);
        AssertNear(start, piece.Transform.Position);
    }

    [Fact]
    public void A_placed_shape_leaves_the_scene_once_every_stick_has_fallen_and_shrunk_away()
    {
        using var scene = new ShapeScene(6, 6);
        var gone = scene.Placed("RectangleH2X1", 1, 1);
        var kept = scene.Placed("RectangleH2X1", 1, 3);
        scene.T.Step();
        // All sticks of one shape fall but just one of the other's, so the two differ only in
        // whether something is left standing.
        foreach (var piece in gone.Pieces) piece.FallLine(scene.Node(1, 1), new Vector2(0.5f, -0.5f));
        kept.Pieces.First().FallLine(scene.Node(1, 3), new Vector2(0.5f, -0.5f));

        // Stops 0.05 s before the shrinking ends; the next step goes 0.05 s beyond it. The shape
        // must leave the scene between the two.
        scene.T.StepSeconds(Piece.FallShrinkDelay + Piece.FallShrinkDuration - 0.05f);
        Assert.False(gone.IsDestroyed);
        scene.T.StepSeconds(0.1f);
        Assert.True(gone.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.True(kept.Pieces.Last().GameObject.ActiveSelf);
    }

    [Fact]
    public void The_fall_push_is_drawn_from_the_seeded_generator()
    {
        // Each call builds its own scene from the seed and reads the force before a frame runs, so
        // two calls with one seed can be compared exactly.
        Vector2 Push(int seed)
        {
            using var scene = new ShapeScene(6, 6, seed);
            var piece = scene.Placed("RectangleV", 1, 1).Pieces.Single();
            piece.FallLine(scene.Node(1, 1), new Vector2(0.5f, -0.5f));
            return piece.rb!.PendingForce;
        }

        var a = Push(3);
        Assert.Equal(a, Push(3));
        // The push is a whole number from −50 to 49 on each axis; the upper bound of 50 is left
        // out.
        Assert.InRange(a.X, -50, 49);
        Assert.InRange(a.Y, -50, 49);
        Assert.Equal(MathF.Round(a.X), a.X);
    }

    [Fact]
    public void The_bomb_takes_a_stick_away_in_a_burst_of_its_colour()
    {
        using var scene = new ShapeScene(6, 6);
        var shape = scene.Placed("RectangleV", 1, 1);
        scene.T.Step();
        var piece = shape.Pieces.Single();
        // Noted before the call, which shrinks the stick to nothing at once; the burst has to
        // appear where the stick was.
        var at = piece.sRenderer!.Transform.Position;
        scene.T.Signals.Clear();
        scene.T.World.Clock.TimeScale = 0f; // the burst is timed in real seconds

        piece.FallLineForBomb(scene.Node(1, 1), Vector2.Zero, Directions.Down, Teal, scene.Bus);

        Assert.True(piece.IsFall);
        // Unlike a stick that falls, this one vanishes within the call, with no delay and no
        // gradual shrinking.
        Assert.Equal(Vector3.Zero, piece.Transform.LocalScale);
        Assert.Equal(["PieceBreakPowerUp"], scene.T.Signals.Names);
        Assert.All(shape.Joints, j => Assert.False(j.GameObject.ActiveSelf));
        var pool = ObjectPooler.instance.poolDictionary[Piece.BombStickPoolTag];
        var burst = Assert.Single(pool.ActiveList);
        Assert.Equal(at, burst.Transform.Position);
        Assert.Equal(Teal, burst.GetComponent<ParticleSystem>()!.StartColor);
        // The burst is still on at 0.9 s and back in its pool by 1.1 s, although the game clock
        // stands still.
        scene.T.StepSeconds(0.9f);
        Assert.True(burst.ActiveSelf);
        scene.T.StepSeconds(0.2f);
        Assert.False(burst.ActiveSelf);
        Assert.Empty(pool.ActiveList);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Putting_a_shape_down_gives_a_medium_pulse_unless_vibration_is_off(bool taptic, int pulses)
    {
        using var scene = new ShapeScene(6, 6);
        // SaveData.Instance is shared with other tests, so the setting is noted here and put back
        // in the finally.
        var saved = SaveData.Instance.Taptic;
        try
        {
            SaveData.Instance.Taptic = taptic;
            var haptics = (DesktopHaptics)scene.T.World.Platform.Haptics;
            var shape = Dealt(scene, "RectangleH");
            // Forgets pulses from dealing the shape, so what is counted comes from putting it
            // down.
            haptics.Clear();
            shape.GoBack(scene.Grids, scene.Bus);
            Assert.Equal(pulses, haptics.Count(HapticFeedback.MediumImpact));
            // The total equals the number of medium pulses, so no other kind was played along with
            // them.
            Assert.Equal(pulses, haptics.Played.Count);
        }
        finally
        {
            SaveData.Instance.Taptic = saved;
        }
    }
}
