/*
 * Plays the board through key presses in a booted game and checks the outcome in signals, shape
 * positions, rings and grid nodes. PointerPlayer mostly serves to wait for an offer and find a
 * move that fits, while KeyPlayer picks, aims and sets down with keys. A drop counts only after
 * the shape has been held for a minimum time, so tests wait KeyPlayer.HoldSeconds before a release
 * that must be judged on its place alone. InPlay clears the recorded signals, so the counts in
 * tests that start from it begin at zero.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.Tests.Screens;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Keyboard;

/// <summary>The board played from the keyboard: picking, aiming, setting down, putting back, and the pointer mixed in.</summary>
public class KeyboardPlayTests
{
    /// <summary>Set to a file path to keep the keyboard session as a --script for the desktop program.</summary>
    public const string RecordVariable = "QUADRILLE_RECORD_KEY_SCRIPT";

    /// <summary>
    /// Boots with a fixed seed and returns only once shapes are on offer. Signals from the boot are
    /// cleared, so a test can assert exact counts of what it causes itself.
    /// </summary>
    private static GameHarness InPlay(int seed = 7)
    {
        var h = GameHarness.BootGame(seed: seed);
        Assert.True(new PointerPlayer(h).WaitForOffer(), "no shapes were offered");
        h.Signals.Clear();
        return h;
    }

    private static Grid Board(GameHarness h) => h.Resolve<GridController>().Grid!;

    /// <summary>A node in the held shape's reach where it does not fit, or none.</summary>
    private static Node? NodeWhereItDoesNotFit(GameHarness h, Movable shape)
    {
        var grid = Board(h);
        // Positions are offsets from the anchor node, and pieces marked IsFall are left out. The
        // loops below visit just the anchors that keep all the standing pieces on the board: with
        // offsets 0 to 2 on a board 8 high, y runs from 0 to 5. A refusal found there is therefore
        // about what occupies the board, not about its rim.
        var standing = shape.Positions.Where(p => !p.piece.IsFall).ToList();
        for (var y = -standing.Min(p => p.y); y < grid.height - standing.Max(p => p.y); y++)
        for (var x = -standing.Min(p => p.x); x < grid.width - standing.Max(p => p.x); x++)
            if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is null) return grid.GetNodeWithoutCoord(x, y);
        return null;
    }

    /// <summary>
    /// Writes the used directions of each node as one string, column by column, so that comparing
    /// two strings shows whether a refused drop changed the board.
    /// </summary>
    private static string Edges(Grid grid)
        => string.Join(";", Enumerable.Range(0, grid.width).SelectMany(x => Enumerable.Range(0, grid.height)
            .Select(y => string.Join("", grid.GetNodeWithoutCoord(x, y)!.UsedDirectionsList))));

    [Fact]
    public void The_first_level_is_won_from_the_keyboard_alone()
    {
        using var h = ScreenSession.ToLevelScreen();
        // Recording starts before the first key, so that the recording covers the whole session
        // from the level screen on.
        h.StartRecording();
        // Enter presses the level screen's play button.
        h.PressKey(Key.Enter);
        Assert.True(h.RunUntil(h.IsInPlay, 5f), "Enter did not start the level");
        var finder = new PointerPlayer(h);
        var keys = new KeyPlayer(h);
        var placements = 0;
        // The limit of 40 ends a game that never reaches a win; the count of OnWin below then
        // fails instead of the loop running on.
        while (h.Signals.Count<OnWin>() == 0 && placements < 40)
        {
            Assert.True(finder.WaitForOffer(), "no shapes were offered");
            Assert.True(finder.TryFindMove(out var shape, out var node), "the simple player found no move");
            Assert.True(keys.Place(shape, node), $"{shape.PoolTag} could not be aimed at ({node.X}, {node.Y})");
            placements++;
            // The next move is looked for only after this placement has finished, so that it is
            // judged on the settled board.
            Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == placements, 3f), "the placement did not finish");
            Assert.Same(node, shape.AnchorNode);
        }

        Assert.Equal(1, h.Signals.Count<OnWin>());
        Assert.True(h.RunUntil(() => h.Find<WinScreen>().IsShown, 3f));
        // Not one pointer event in the whole session.
        Assert.DoesNotContain(h.Recording.Split('\n'), line => line.Contains(" down ") || line.Contains(" move ") || line.EndsWith(" up"));
        Assert.Empty(h.Log.Messages(LogLevel.Error));

        // Writes only when the variable holds a path. The two added lines come 0.5 and 0.6 seconds
        // after the current game time, so a replay takes its screenshot before it quits.
        if (Environment.GetEnvironmentVariable(RecordVariable) is { Length: > 0 } path)
            File.WriteAllText(path, h.Recording + $"{h.World.Clock.Time + 0.5:R} screenshot won.png\n{h.World.Clock.Time + 0.6:R} quit\n");
    }

    [Fact]
    public void A_shape_held_by_keys_shows_the_same_preview_as_a_drag_to_the_same_node()
    {
        using var h = InPlay();
        var finder = new PointerPlayer(h);
        Assert.True(finder.TryFindMove(out var shape, out var node));
        var keys = new KeyPlayer(h);
        Assert.True(keys.Pick(shape));
        Assert.True(keys.AimAt(node));
        var byKeys = Preview(h, shape);
        // The shape has to be back in its slot before the drag, which starts with a press on it
        // there.
        h.PressKey(MovableKeys.PutBackKey);

        DragOver(h, shape, node);
        var byPointer = Preview(h, shape);

        Assert.Equal(byPointer, byKeys);
        // Two hidden previews would also be equal, so the ghost must really be showing.
        Assert.True(byKeys.Ghost);
        h.PointerUp();
    }

    /// <summary>Presses the shape and drags it until it stands over the node, without letting go.</summary>
    private static void DragOver(GameHarness h, Movable shape, Node node)
    {
        h.PointerDownWorld(new Vector3(shape.boxCollider!.WorldCenter, 0f));
        // Read after the press, so the distance to the node is measured from where the shape
        // stands once picked up.
        var lifted = shape.Transform.Position;
        // The shape travels 1.2 times as far as the finger.
        h.DragToWorld(h.ToWorld(h.World.Input.FedPointerPosition) + (new Vector3(node.XPos, node.YPos, lifted.Z) - lifted) / Movable.XMultiplier, 0.2f);
        // Confirms that the drag reached the intended node; otherwise the callers would compare or
        // release over the wrong place.
        Assert.Same(node, shape.CheckForPlace(h.Resolve<GridController>()));
    }

    /// <summary>
    /// Records compare by value, so one assertion covers the entire preview. Pins and glows are
    /// kept as strings because lists inside a record would be compared by reference.
    /// </summary>
    private sealed record PreviewLook(bool Ghost, Vector2 GhostAt, string Pins, string Glows);

    private static PreviewLook Preview(GameHarness h, Movable shape)
    {
        var grid = Board(h);
        var pins = string.Join(" ", Enumerable.Range(0, grid.width).SelectMany(x => Enumerable.Range(0, grid.height)
            .Select(y => grid.GetNodeWithoutCoord(x, y)!.GridVisual?.image?.Color.ToString())));
        // Sorted, so the order in which nodes were opened makes no difference to the comparison.
        var glows = string.Join(" ", h.Resolve<GlowChecker>().OpenedNodes.Select(n => $"{n.X},{n.Y}").Order());
        var ghost = shape.ghost!;
        var shown = ghost.GameObject.ActiveSelf;
        // A hidden ghost gets the default position, so that wherever it was last left does not
        // make two equal previews differ.
        return new PreviewLook(shown, shown ? new Vector2(ghost.Transform.Position.X, ghost.Transform.Position.Y) : default, pins, glows);
    }

    /// <summary>
    /// Covers two reasons for refusal: the shape fits but was held too briefly, or was held long
    /// enough over a node where it does not fit. Either way the shape is released, nothing is
    /// placed, the board's edges stay as they were and the shape returns to its own slot.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_is_refused_where_a_release_would_be(bool fitsButTooSoon)
    {
        using var h = InPlay();
        var finder = new PointerPlayer(h);
        var keys = new KeyPlayer(h);
        // One placement comes first, so that the board has something on it for the next shape to
        // collide with.
        Assert.True(finder.TryFindMove(out var first, out var at));
        Assert.True(keys.Place(first, at));
        Assert.True(h.RunUntil(() => h.Signals.Count<PlacementDone>() == 1, 3f));
        var shape = h.Find<MovableSpawner>().CurrentMovables.First(m => m.IsAvailable);
        var slot = keys.SlotOf(shape);
        var node = fitsButTooSoon ? FitsSomewhere(h, shape) : NodeWhereItDoesNotFit(h, shape);
        Assert.NotNull(node);
        Assert.True(keys.Pick(shape));
        Assert.True(keys.AimAt(node));
        if (fitsButTooSoon)
        {
            // The aim is kept: put back and picked again, the shape is over a place where it fits at once, and Enter
            // comes inside the hold time, which the drop's own rule refuses.
            h.PressKey(MovableKeys.PutBackKey);
            Assert.True(keys.Pick(shape));
            Assert.Equal((node.X, node.Y), keys.Keys.Aim);
            Assert.Same(node, shape.LastCheckedNode);
            Assert.False(shape.CanBePlacedNow);
        }
        else
        {
            Assert.Equal(ThemeContent.FocusRefusedColor, keys.Keys.targetRing!.Color);
            Assert.True(shape.DoesNotFitHere);
            // With the hold time served, only the bad fit is left to refuse the drop.
            h.Seconds(KeyPlayer.HoldSeconds);
        }
        var board = Edges(Board(h));
        // Clears the signals of the first placement, so that the counts below belong to the
        // refused drop.
        h.Signals.Clear();

        h.PressKey(MovableKeys.SetDownKey);

        Assert.Equal(0, h.Signals.Count<OnMovablePlaced>());
        Assert.Equal(1, h.Signals.Count<ShapeReleased>());
        Assert.Equal(board, Edges(Board(h)));
        Assert.Null(h.Find<MovableController>().Selected);
        Assert.True(h.RunUntil(() => shape.IsAvailable, 1f), "the refused shape did not come back to its slot");
        Assert.Equal(slot, keys.SlotOf(shape));
        Assert.False(keys.Keys.targetRing!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Escape_puts_the_held_shape_back_and_only_with_nothing_held_opens_the_settings(bool heldByKeys)
    {
        using var h = InPlay();
        var finder = new PointerPlayer(h);
        var keys = new KeyPlayer(h);
        Assert.True(finder.TryFindMove(out var shape, out var node));
        var slotPlace = shape.Transform.LocalPosition;
        // Taken with the shape still in its slot, as the look the board must return to after
        // Escape.
        var before = Preview(h, shape);
        if (heldByKeys)
        {
            Assert.True(keys.Pick(shape));
            Assert.True(keys.AimAt(node));
        }
        else DragOver(h, shape, node);
        Assert.Same(shape, keys.Hand.Selected);
        Assert.True(shape.ghost!.GameObject.ActiveSelf);
        // Proves that holding the shape changed the preview, without which the equality after
        // Escape would show nothing.
        Assert.NotEqual(before, Preview(h, shape));
        // After this wait a release over the node would be a valid drop, so the lack of a
        // placement below shows that Escape puts back rather than sets down.
        h.Seconds(KeyPlayer.HoldSeconds);

        h.PressKey(MovableKeys.PutBackKey);

        var settings = h.Find<SettingsPanel>();
        Assert.False(settings.IsOpen);
        Assert.Null(keys.Hand.Selected);
        Assert.True(shape.IsAvailable);
        Assert.Equal(slotPlace, shape.Transform.LocalPosition);
        Assert.Equal(before, Preview(h, shape));
        Assert.Equal(1, h.Signals.Count<ShapeReleased>());
        // A pointer let go after the shape went back drops nothing.
        h.PointerUp();
        Assert.Equal(0, h.Signals.Count<OnMovablePlaced>());
        Assert.False(keys.Keys.slotRing!.GameObject.ActiveSelf);

        // The same key as before, now with an empty hand, opens the settings.
        h.PressKey(MovableKeys.PutBackKey);
        Assert.True(settings.IsOpen);
        // With the settings over the board, the digits pick nothing, and nor does a press on a shape under them.
        h.PressKey(Key.Digit1);
        Assert.Null(keys.Hand.Selected);
        h.PointerDownWorld(new Vector3(shape.boxCollider!.WorldCenter, 0f));
        Assert.Null(keys.Hand.Selected);
        h.PointerUp();
        Assert.True(settings.IsOpen);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_press_of_the_pointer_takes_over_from_the_keys(bool sameShape)
    {
        using var h = InPlay();
        var keys = new KeyPlayer(h);
        var offer = h.Find<MovableSpawner>().CurrentMovables.ToList();
        var held = offer[0];
        var pressed = sameShape ? held : offer[1];
        // Taken before the keys lift the shape, so the pointer presses the slot even when the
        // shape pressed is the one already held.
        var pressAt = h.ToScreen(new Vector3(pressed.boxCollider!.WorldCenter, 0f));
        Assert.True(keys.Pick(held));
        h.PressKey(Key.DownArrow);

        h.PointerDown(pressAt);

        Assert.Same(pressed, keys.Hand.Selected);
        Assert.False(keys.Hand.IsHeldByKeys);
        // The keys' pick and the pointer's pick each count as a click, with one release between
        // them. This holds for the same shape too: it is let go and picked up anew, not handed
        // over silently.
        Assert.Equal(2, h.Signals.Count<ShapeClicked>());
        Assert.Equal(1, h.Signals.Count<ShapeReleased>());
        if (!sameShape) Assert.True(held.IsAvailable);
        h.Frame();
        Assert.False(keys.Keys.slotRing!.GameObject.ActiveSelf);
        Assert.False(keys.Keys.targetRing!.GameObject.ActiveSelf);
        // The pointer's hold is the pointer's: arrows and Enter leave it alone.
        var at = pressed.Transform.Position;
        h.PressKey(Key.RightArrow);
        h.PressKey(MovableKeys.SetDownKey);
        Assert.Equal(at, pressed.Transform.Position);
        Assert.Same(pressed, keys.Hand.Selected);

        // And the drag ends in a placement, as any drag does.
        var node = FitsSomewhere(h, pressed)!;
        var lifted = pressed.Transform.Position;
        // The finger is still at pressAt, so the drag starts from there. Dividing by the
        // multiplier turns the shape's distance into the finger's: 2.4 units for the shape take 2
        // of the finger.
        h.DragToWorld(h.ToWorld(pressAt) + (new Vector3(node.XPos, node.YPos, lifted.Z) - lifted) / Movable.XMultiplier, 0.2f);
        Assert.Same(node, pressed.LastCheckedNode);
        h.Seconds(KeyPlayer.HoldSeconds);
        h.PointerUp();
        Assert.Equal(1, h.Signals.Count<OnMovablePlaced>());
        Assert.Same(node, pressed.AnchorNode);

        // The keys take the next shape as if nothing had happened.
        var next = h.Find<MovableSpawner>().CurrentMovables.First(m => m.IsAvailable);
        Assert.True(keys.Pick(next));
    }

    [Fact]
    public void Tab_goes_round_the_offered_shapes_in_slot_order_and_the_ring_marks_the_slot()
    {
        using var h = InPlay();
        var keys = new KeyPlayer(h);
        var spawner = h.Find<MovableSpawner>();
        // Orders the shapes by the slot each is parented to, since the order of CurrentMovables is
        // not relied on here. Single throws if a slot has no shape or more than one.
        var offer = Enumerable.Range(0, 3).Select(i => spawner.CurrentMovables.Single(m => m.Transform.Parent == spawner.positions[i])).ToList();

        var held = new List<int>();
        // Four presses for three shapes, so that the last one shows the wrap from slot 2 back to
        // slot 0.
        for (var i = 0; i < 4; i++)
        {
            h.PressKey(MovableKeys.NextShapeKey);
            held.Add(offer.IndexOf(keys.Hand.Selected!));
            Assert.Equal(held[^1], keys.Keys.Slot);
            var card = spawner.slotCards[held[^1]].Transform.Position;
            // Only X and Y are compared, leaving the ring free to lie at another depth than the
            // card.
            Assert.Equal(new Vector2(card.X, card.Y), new Vector2(keys.Keys.slotRing!.Transform.Position.X, keys.Keys.slotRing.Transform.Position.Y));
            Assert.True(keys.Keys.slotRing.GameObject.ActiveSelf && keys.Keys.targetRing!.GameObject.ActiveSelf);
        }
        Assert.Equal([0, 1, 2, 0], held);
        // Only one shape is ever out of its slot.
        Assert.Single(offer, m => m.Transform.Position.Z == Movable.HeldZ);

        // With the middle shape placed, Tab starts again from the left, and Tab and Shift+Tab skip the empty slot.
        var node = FitsSomewhere(h, offer[1])!;
        Assert.True(keys.Place(offer[1], node));
        Assert.Equal(1, h.Signals.Count<OnMovablePlaced>());
        h.PressKey(MovableKeys.NextShapeKey);
        Assert.Same(offer[0], keys.Hand.Selected);
        h.PressKey(MovableKeys.NextShapeKey);
        Assert.Same(offer[2], keys.Hand.Selected);
        // With slot 1 empty, a step back from slot 2 has to land on slot 0.
        h.World.Input.FeedKey(Key.LeftShift, true);
        h.PressKey(MovableKeys.NextShapeKey);
        Assert.Same(offer[0], keys.Hand.Selected);
        h.World.Input.FeedKey(Key.LeftShift, false);
        // A digit of an empty slot does nothing.
        h.PressKey(Key.Digit2);
        Assert.Same(offer[0], keys.Hand.Selected);
        h.PressKey(Key.Digit3);
        Assert.Same(offer[2], keys.Hand.Selected);
    }

    [Fact]
    public void A_shuffle_taken_with_its_key_while_the_keys_hold_a_shape_deals_three_new_shapes_to_pick()
    {
        using var h = PowerUps.BoosterGame.Boot();
        var keys = new KeyPlayer(h);
        // Copied to a list of its own, so the old deal can still be compared after the spawner's
        // has changed.
        var old = h.Find<MovableSpawner>().CurrentMovables.ToList();
        Assert.True(keys.Pick(old[1]));

        // Shift makes the digit a booster key; without it, 3 would pick the shape in the third
        // slot.
        h.World.Input.FeedKey(Key.LeftShift, true);
        h.PressKey(Key.Digit3);
        h.World.Input.FeedKey(Key.LeftShift, false);
        Assert.Null(keys.Hand.Selected);
        // Waits for a full deal with none of the old shapes in it, so a deal still being replaced
        // does not pass.
        Assert.True(h.RunUntil(() => h.Find<MovableSpawner>().CurrentMovables is { Count: 3 } now && !now.Intersect(old).Any(), 6f), "no new deal came");
        Assert.True(new PointerPlayer(h).WaitForOffer());
        h.Seconds(MaskController.FadeSeconds + 0.05f);

        var fresh = h.Find<MovableSpawner>().CurrentMovables[1];
        Assert.True(keys.Pick(fresh));
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_booster_taken_with_its_key_sends_the_shape_in_hand_back_and_Escape_cancels_the_booster()
    {
        using var h = PowerUps.BoosterGame.Boot();
        var keys = new KeyPlayer(h);
        var shape = h.Find<MovableSpawner>().CurrentMovables[0];
        Assert.True(keys.Pick(shape));

        h.World.Input.FeedKey(Key.LeftShift, true);
        h.PressKey(Key.Digit1);
        h.World.Input.FeedKey(Key.LeftShift, false);

        Assert.False(keys.Hand.TakesPickUps);
        Assert.Null(keys.Hand.Selected);
        Assert.True(shape.IsAvailable);
        Assert.False(keys.Keys.targetRing!.GameObject.ActiveSelf);
        // While the booster waits for its target, a plain digit must not pick a shape.
        h.PressKey(Key.Digit2);
        Assert.Null(keys.Hand.Selected);

        h.PressKey(MovableKeys.PutBackKey);
        Assert.True(h.RunUntil(() => keys.Hand.TakesPickUps, 2f), "Escape did not cancel the bomb");
        // The press that cancelled the booster must not open the settings as well.
        Assert.False(h.Find<SettingsPanel>().IsOpen);
        // Once the booster's dimming has faded off the slots, the digits pick shapes again.
        h.Seconds(MaskController.FadeSeconds + 0.05f);
        Assert.True(keys.Pick(shape));
    }

    /// <summary>
    /// Follows both the logical aim and the shape's place in the world: first one step, then held
    /// arrows that run into the upper and left rims. Right raises x by one, and Up lowers y by one.
    /// </summary>
    [Fact]
    public void The_arrows_step_node_by_node_repeat_when_held_and_never_push_the_shape_off_the_board()
    {
        using var h = InPlay();
        var keys = new KeyPlayer(h);
        var shape = h.Find<MovableSpawner>().CurrentMovables[0];
        Assert.True(keys.Pick(shape));
        var grid = Board(h);
        var (x, y) = keys.Keys.Aim!.Value;
        h.PressKey(Key.RightArrow);
        Assert.Equal((x + 1, y), keys.Keys.Aim);
        var node = grid.GetNodeWithoutCoord(x + 1, y)!;
        Assert.Equal(node.XPos, shape.Transform.Position.X, 3);
        // The held shape is drawn LiftCells cells above the node it aims at, and looking up that
        // raised position must still give the aimed node.
        Assert.Equal(node.YPos + MovableKeys.LiftCells * grid.CellSize, shape.Transform.Position.Y, 3);
        Assert.Same(grid.GetNode(shape.Transform.Position.X, shape.Transform.Position.Y), node);

        // Held down, an arrow goes on stepping after a moment, and stops at the rim: every node of the shape stays on the board.
        h.World.Input.FeedKey(Key.UpArrow, true);
        h.Frame();
        Assert.Equal((x + 1, y - 1), keys.Keys.Aim);
        // Time for the first delay and two more repeats than the board has rows, enough to reach
        // the rim from any row and then push against it.
        h.Seconds(MovableKeys.RepeatDelay + MovableKeys.RepeatInterval * (grid.height + 2));
        h.World.Input.FeedKey(Key.UpArrow, false);
        h.World.Input.FeedKey(Key.LeftArrow, true);
        h.Seconds(MovableKeys.RepeatDelay + MovableKeys.RepeatInterval * (grid.width + 2));
        h.World.Input.FeedKey(Key.LeftArrow, false);
        h.Frame();
        var standing = shape.Positions.Where(p => !p.piece.IsFall).ToList();
        // The aim stops where the outermost standing pieces touch the rim: if the smallest x
        // offset is -1, the anchor stops at x = 1.
        Assert.Equal((-standing.Min(p => p.x), -standing.Min(p => p.y)), keys.Keys.Aim);
        Assert.All(standing, p => Assert.NotNull(grid.GetNodeWithoutCoord(keys.Keys.Aim!.Value.X + p.x, keys.Keys.Aim.Value.Y + p.y)));
    }

    [Fact]
    public void Key_lines_of_an_input_script_play_the_board()
    {
        using var h = InPlay();
        // Found by its parent slot, as the script's digit 2 means the second slot, index 1.
        var shape = h.Find<MovableSpawner>().CurrentMovables.Single(m => m.Transform.Parent == h.Find<MovableSpawner>().positions[1]);

        h.RunScript("""
            0.0 key 2
            0.1 key DownArrow
            0.2 keydown RightArrow
            0.25 keyup RightArrow
            """, 0.1f);

        var keys = h.Find<MovableKeys>();
        Assert.Same(shape, h.Find<MovableController>().Selected);
        Assert.NotNull(keys.Aim);
        var grid = Board(h);
        // The node under the shape must be the one aimed at, so the scripted arrows moved the
        // shape together with the aim.
        Assert.Same(grid.GetNodeWithoutCoord(keys.Aim!.Value.X, keys.Aim.Value.Y), grid.GetNode(shape.Transform.Position.X, shape.Transform.Position.Y));
        // Escape arrives through the script as well, and with a shape in hand it only puts the
        // shape back.
        h.RunScript("0 key Escape");
        Assert.True(shape.IsAvailable);
        Assert.False(h.Find<SettingsPanel>().IsOpen);
    }

    [Fact]
    public void The_lesson_of_a_first_launch_is_played_from_the_keyboard()
    {
        using var t = Tutorial.TutorialWorld.Boot();
        var h = t.H;
        var keys = new KeyPlayer(h);
        for (var step = 0; step < 3; step++)
        {
            var shape = t.WaitForStep(step);
            // The node the lesson's hand points to in this step, the place where the shape has to
            // go.
            var go = t.Spawner.handGoNode[step];
            // Tab finds the one shape of the lesson's middle slot.
            h.PressKey(MovableKeys.NextShapeKey);
            Assert.Same(shape, keys.Hand.Selected);
            if (step == 0)
            {
                // Anywhere but its place the lesson's board refuses it, and it goes back to its slot.
                Assert.True(keys.AimAt(t.Node(go.x + 1, go.y + 1)));
                // Held for the full time, so the refusal is due to the wrong node and not to an
                // early release.
                h.Seconds(KeyPlayer.HoldSeconds);
                h.PressKey(MovableKeys.SetDownKey);
                Assert.Equal(0, h.Signals.Count<OnMovablePlaced>());
                Assert.True(h.RunUntil(() => shape.IsAvailable, 1f));
                h.PressKey(MovableKeys.NextShapeKey);
            }
            Assert.True(keys.AimAt(t.Node(go.x, go.y)));
            h.Seconds(KeyPlayer.HoldSeconds);
            h.PressKey(MovableKeys.SetDownKey);
            // A placed shape leaves CurrentMovables, which shows that the step was accepted before
            // the next one is waited for.
            Assert.True(h.RunUntil(() => !t.Spawner.CurrentMovables.Contains(shape), 1f), $"step {step}'s shape was not placed");
        }
        Assert.True(h.RunUntil(() => h.Signals.Count<OnLineCube>() == 1, 2f), "the lesson's row did not clear");
        Assert.Empty(h.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Tries the nodes row by row from (0, 0) and returns what CanBePlaced gives for the first that
    /// takes the shape, or null when none does. Unlike NodeWhereItDoesNotFit it does not narrow the
    /// range, so CanBePlaced also has to turn down anchors that would put pieces over the rim.
    /// </summary>
    private static Node? FitsSomewhere(GameHarness h, Movable shape)
    {
        var grid = Board(h);
        for (var y = 0; y < grid.height; y++)
        for (var x = 0; x < grid.width; x++)
            if (shape.CanBePlaced(grid.GetNodeWithoutCoord(x, y)!, grid) is { } fits) return fits;
        return null;
    }
}
