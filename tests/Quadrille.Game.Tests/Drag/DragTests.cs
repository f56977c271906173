/*
 * Drives one dealt shape with the harness pointer on a rules scene and checks what pressing,
 * moving, releasing and ending the game do to the shape, the board's pins, the signals and the
 * glows. InPlay builds the scene, starts play and deals the shape; the test then calls Press,
 * MoveShapeTo and PointerUp as it needs. A press has to come before the moves, and
 * Movable.HoldSeconds has to pass before the release if the drop is to place the shape. The test
 * that receives a scene also disposes it.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Physics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Rules;

namespace Quadrille.Game.Tests.Drag;

public class DragTests : DragTest
{
    /// <summary>A scene in play with one shape dealt into a slot under the board.</summary>
    private static (RulesScene Scene, Movable Shape) InPlay(int width, int height, string shape,
        string variant = LineChecker.VariantNoNeighbours)
    {
        var s = RulesScene.Create(width, height, variant);
        s.Game.GamePlay();
        var movable = s.Dealt(shape, SlotAt);
        // Drops the signals recorded during setup, so the counts in a test cover only its own
        // pointer moves and fired signals.
        s.Signals.Clear();
        return (s, movable);
    }

    /// <summary>
    /// The tolerance bounds the straight-line distance, not each axis: being off by 0.001 in both X
    /// and Y gives about 0.0014 and fails.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f)
        => Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void A_press_on_an_offered_shape_lifts_it_above_the_finger_at_full_size()
    {
        var (s, shape) = InPlay(5, 5, "RectangleH");
        using var _ = s;
        // Both positions are read before the press, because the press itself moves the shape.
        var before = shape.Transform.Position;
        var local = shape.Transform.LocalPosition;

        Press(s, shape);

        Assert.Same(shape, s.Controller.Selected);
        Assert.Equal(1, s.Signals.Count<ShapeClicked>());
        Assert.Equal(["Pick", "Medium"], s.Sounds.Requests);
        Assert.Equal(Vector3.One, shape.Transform.LocalScale);
        // The sideways shift is the shape's current offset as a fraction of Movable.XOffset,
        // scaled by sizeLower, so an offset equal to XOffset shifts it by exactly sizeLower.
        var shift = shape.CurrentOffset.X / Movable.XOffset * shape.sizeLower;
        AssertNear(new Vector3(before.X + shift, before.Y + Movable.YOffset, Movable.HeldZ), shape.Transform.Position);
        Assert.Equal(local.X + shift, shape.Transform.LocalPosition.X, 4);
        // Being held is not enough to be placed: the flag turns true only once the hold time has
        // run.
        Assert.False(shape.CanBePlacedNow);
        H(s).Seconds(Movable.HoldSeconds);
        Assert.True(shape.CanBePlacedNow);
    }

    [Fact]
    public void Presses_on_nothing_or_on_a_placed_shape_select_nothing()
    {
        var (s, shape) = InPlay(5, 5, "RectangleH");
        using var _ = s;
        var placed = s.Shape("RectangleV", 1, 1);
        // Marked as placed by hand, since no drop took place here to do it.
        placed.IsAvailable = false;
        H(s).Frame();

        H(s).PointerDownWorld(new Vector3(3.5f, 6f, 0f));
        H(s).PointerUp();
        // This press lands on the placed shape, and the move would carry it to (2, 2) if it had
        // been selected; the position check at the end would show that.
        H(s).PointerDownWorld(At(s.Node(1, 1)));
        H(s).PointerMoveWorld(At(s.Node(2, 2)));
        H(s).PointerUp();

        Assert.Null(s.Controller.Selected);
        Assert.Empty(s.Signals.All);
        Assert.Empty(s.Sounds.Requests);
        AssertNear(At(s.Node(1, 1)), placed.Transform.Position);
    }

    [Fact]
    public void Moving_within_one_nodes_range_builds_the_preview_once()
    {
        var (s, shape) = InPlay(5, 5, "RectangleH");
        using var _ = s;
        Press(s, shape);
        s.Signals.Clear();

        MoveShapeTo(s, shape, At(s.Node(1, 2)));
        // MoveShapeTo works from the shape's present position to an absolute target, so the
        // wobbles do not add up. None strays more than 0.3 from the node on either axis, so the
        // anchor stays at (1, 2) and no further preview signal may appear.
        foreach (var wobble in new[] { new Vector3(0.2f, 0.1f, 0), new Vector3(-0.3f, -0.2f, 0), new Vector3(0.1f, 0.3f, 0) })
            MoveShapeTo(s, shape, At(s.Node(1, 2)) + wobble);

        // Other signals are filtered out, leaving one CloseGlow that clears the old preview and
        // then one CheckGlow for each of the stick's two nodes.
        var preview = s.Signals.Names.Where(n => n is nameof(CloseGlow) or nameof(CheckGlow)).ToList();
        Assert.Equal([nameof(CloseGlow), nameof(CheckGlow), nameof(CheckGlow)], preview);
        var checks = s.Signals.Of<CheckGlow>();
        Assert.Equal([s.Node(1, 2), s.Node(2, 2)], checks.Select(c => c.Node));
        // Both checks must read one shared copy of the grid, so each sees the whole shape and not
        // just its own node's part.
        Assert.Same(checks[0].Copied, checks[1].Copied);
        Assert.NotSame(s.Grid, checks[0].Copied);
        Assert.Same(s.Node(1, 2), shape.LastCheckedNode);

        // The copy holds the shape; the board does not, but its pins under the shape are darkened.
        Assert.Contains(Directions.Right, checks[0].Copied.GetNodeWithoutCoord(1, 2)!.UsedDirectionsList);
        Assert.Empty(s.Node(1, 2).UsedDirectionsList);
        Color.RGBToHSV(ThemeColorController.instance.CurrentColor, out var h, out var sat, out var v);
        // Only the brightness drops; hue and saturation stay those of the current theme colour.
        var dark = Color.HSVToRGB(h, sat, v - Node.PreviewDarkening);
        Assert.Equal(dark, s.Node(1, 2).GridVisual!.image!.Color);
        Assert.Equal(dark, s.Node(2, 2).GridVisual!.image!.Color);
        // Node (3, 2) lies just past the stick's right end, so the darkening has to stop at the
        // shape's own nodes.
        Assert.Equal(ThemeColorController.instance.DefaultColor, s.Node(3, 2).GridVisual!.image!.Color);

        // The outline waits on the anchor.
        Assert.True(shape.ghost!.GameObject.ActiveSelf);
        AssertNear(At(s.Node(1, 2)), shape.ghost.Transform.Position);
    }

    [Fact]
    public void Moving_to_another_node_rebuilds_the_preview_and_leaving_the_board_takes_it_away()
    {
        var (s, shape) = InPlay(5, 5, "RectangleH");
        using var _ = s;
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(1, 2)));
        s.Signals.Clear();

        MoveShapeTo(s, shape, At(s.Node(2, 2)));
        Assert.Equal([nameof(CloseGlow), nameof(CheckGlow), nameof(CheckGlow)], s.Signals.Names);
        // The stick now covers (2, 2) and (3, 2), so (1, 2) must get its default colour back.
        Assert.Equal(ThemeColorController.instance.DefaultColor, s.Node(1, 2).GridVisual!.image!.Color);

        // Where the shape would hang over the rim there is no anchor: no outline, no glow, pins as they were.
        s.Signals.Clear();
        // Columns run from 0 to 4, and a stick anchored at 4 would need a node in column 5.
        MoveShapeTo(s, shape, At(s.Node(4, 2)));
        Assert.Null(shape.LastCheckedNode);
        Assert.False(shape.ghost!.GameObject.ActiveSelf);
        Assert.Equal([nameof(CloseGlow)], s.Signals.Names);
        Assert.All(s.Grid.AllNodes(), n => Assert.Equal(ThemeColorController.instance.DefaultColor, n.GridVisual!.image!.Color));
    }

    [Fact]
    public void The_shape_travels_one_and_a_fifth_times_as_far_as_the_finger()
    {
        var (s, shape) = InPlay(5, 5, "RectangleH");
        using var _ = s;
        Press(s, shape);
        // Read after the press, or the lift above the finger would count as travel.
        var start = shape.Transform.Position;
        var pointer = H(s).ToWorld(s.World.Input.FedPointerPosition);
        H(s).PointerMoveWorld(pointer + new Vector3(1f, 2f, 0f));
        AssertNear(start + new Vector3(1.2f, 2.4f, 0f), shape.Transform.Position, 2e-3f);
    }

    [Fact]
    public void A_drop_within_the_hold_time_sends_the_shape_back()
    {
        var (s, shape) = InPlay(5, 5, "RectangleH");
        using var _ = s;
        var home = shape.Transform.LocalPosition;
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(1, 2)));
        // Released over a node where the stick fits but without waiting out HoldSeconds, so only
        // the time rule can refuse the drop.
        H(s).PointerUp();

        Assert.Equal(1, s.Signals.Count<ShapeReleased>());
        Assert.Equal(0, s.Signals.Count<OnMovablePlaced>());
        Assert.All(s.Grid.AllNodes(), n => Assert.Empty(n.UsedDirectionsList));
        Assert.Null(s.Controller.Selected);
        // The shape has two frames to get back to its slot.
        H(s).Frame(2);
        AssertNear(home, shape.Transform.LocalPosition);
        Assert.True(shape.IsAvailable);
        Assert.False(shape.ghost!.GameObject.ActiveSelf);
        Assert.Empty(s.Glows.OpenedGlows);
    }

    [Fact]
    public void A_drop_after_the_hold_time_places_the_shape_and_its_cells_close()
    {
        // One cell short of its bottom: the dropped stick closes it, and on a 2 × 2 board that clears its row and column.
        var (s, shape) = InPlay(2, 2, "RectangleH");
        using var _ = s;
        // These three edges are the cell's top, left and right sides; a horizontal stick anchored
        // at (0, 1) supplies the bottom.
        s.Edge(0, 0, Directions.Right);
        s.Edge(0, 0, Directions.Down);
        s.Edge(1, 0, Directions.Down);
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(0, 1)));
        H(s).Seconds(Movable.HoldSeconds);
        Assert.Single(s.Glows.OpenedGlows); // its row and its column are the one cell
        H(s).PointerUp();

        Assert.Equal(1, s.Signals.Count<OnMovablePlaced>());
        Assert.Empty(s.Glows.OpenedGlows);
        // Checked before any further frame runs: the stick is on the board at the release, and the
        // clear empties the nodes only in the frames that follow.
        Assert.Contains(Directions.Right, s.Node(0, 1).UsedDirectionsList);
        H(s).Frame(6);
        Assert.Same(shape, s.Signals.Last<OnFullCube>().Movable);
        // One signal for the row and one for the column, though both consist of the same cell.
        Assert.Equal(2, s.Signals.Count<OnLineCube>());
        // Every stick of the cell has left the board and falls under physics.
        Assert.All(s.Grid.AllNodes(), n => Assert.Empty(n.UsedDirectionsList));
        Assert.All(shape.Pieces, p => Assert.Equal((true, RigidbodyType2D.Dynamic), (p.IsFall, p.rb!.BodyType)));
    }

    [Fact]
    public void The_f_key_loses_the_game()
    {
        var (s, _) = InPlay(4, 4, "RectangleH");
        using var __ = s;
        // A different key goes first, to show that the loss comes from LoseKey and not from just
        // any key press.
        H(s).PressKey(Key.G);
        Assert.Equal(0, s.Signals.Count<OnLost>());
        H(s).PressKey(MovableController.LoseKey);
        Assert.Equal(1, s.Signals.Count<OnLost>());
        Assert.Equal(GameStates.Lost, s.Game.GameState);
    }

    [Theory]
    [InlineData(nameof(OnWin), nameof(OnGameplay))]
    [InlineData(nameof(OnLost), nameof(Revive))]
    [InlineData(nameof(OnLost), nameof(OnGameplay))]
    public void After_the_game_ends_no_press_picks_up_a_shape_until_play_resumes(string end, string resume)
    {
        var (s, shape) = InPlay(4, 4, "RectangleH");
        using var _ = s;
        // Any name other than OnWin fires OnLost, so a new data row with another ending needs its
        // own branch here; the resume choice below works the same way.
        if (end == nameof(OnWin)) s.Bus.Fire(new OnWin());
        else s.Bus.Fire(new OnLost());

        Press(s, shape);
        H(s).PointerUp();
        Assert.Equal(0, s.Signals.Count<ShapeClicked>());
        Assert.Null(s.Controller.Selected);

        if (resume == nameof(Revive)) s.Bus.Fire(new Revive());
        else s.Bus.Fire(new OnGameplay());
        // Press aims at the shape's current position, so the same call that was ignored after the
        // end must now select it.
        Press(s, shape);
        Assert.Equal(1, s.Signals.Count<ShapeClicked>());
        Assert.Same(shape, s.Controller.Selected);
    }

    [Fact]
    public void Ending_the_game_while_a_shape_is_held_drops_it()
    {
        var (s, shape) = InPlay(4, 4, "RectangleH");
        using var _ = s;
        Press(s, shape);
        MoveShapeTo(s, shape, At(s.Node(1, 1)));
        // No PointerUp is sent in this test, so the release has to come from the loss itself.
        s.Bus.Fire(new OnLost());

        Assert.Null(s.Controller.Selected);
        Assert.Equal(1, s.Signals.Count<ShapeReleased>());
        // The pointer is still down, and moving it must not pick the shape up again or keep it
        // from becoming available.
        H(s).PointerMoveWorld(At(s.Node(2, 2)));
        H(s).Frame(2);
        Assert.True(shape.IsAvailable);
    }
}
