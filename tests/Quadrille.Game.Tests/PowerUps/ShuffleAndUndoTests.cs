/*
 * Checks the two boosters that need no target on the board. Shuffle replaces the offered shapes
 * after a delay, and undo takes placed shapes back from a history, newest first. Both ask for a
 * confirm on first use, controlled by flags in the static SaveData.Instance that are cleared when
 * the question appears, so a cancel uses the question up too. Delays are measured as frame
 * differences between a press and the recorded signals. The undo tests place shapes through
 * BoxPlayer, because a closed box or a used bomb empties the history.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.PowerUps;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using static Quadrille.Game.Tests.PowerUps.BoosterGame;

namespace Quadrille.Game.Tests.PowerUps;

/// <summary>Shuffle and undo in play, with their first-use confirm screens.</summary>
public class ShuffleTests
{
    /// <summary>
    /// Counts the analytics events for a shuffle by their prefix, so whatever follows the name does
    /// not matter.
    /// </summary>
    private static int BoosterUsedEvents(GameHarness h) => DesignEvents(h).Count(e => e.StartsWith("Booster:Used:Shuffle", StringComparison.Ordinal));

    [Fact]
    public void The_first_shuffle_asks_once_and_deals_anew_a_second_and_a_half_after_the_confirm_charging_one_item_and_one_event()
    {
        using var h = Boot(counts: Counts(1, 1, 3, 1), firstUses: true);
        var spawner = h.Find<MovableSpawner>();
        var shuffle = Find<Shuffle>(h);
        var before = spawner.CurrentMovables.ToList();

        Press(h, shuffle);
        Assert.True(shuffle.IsInUse);
        // The flag falls when the question is shown, before any answer.
        Assert.False(SaveData.Instance.firstTimeShuffle);
        // Two seconds are longer than the 1.5 s deal delay, so a deal that did not wait for the
        // confirm would show up here.
        h.Seconds(2f);
        Assert.Equal(0, h.Signals.Count<ShuffleSignal>());

        // The click lands on the frame the finger lifts.
        var confirmFrame = h.World.Clock.FrameCount + 2;
        Press(h, shuffle.shuffleButton);
        Assert.False(shuffle.IsInUse);
        // After a confirm the item is charged at once, 3 to 2, before the new shapes are dealt. A
        // shuffle without the question charges at its end.
        Assert.Equal(2, Count(PowerUpSetup.ShuffleTag));
        Assert.Equal(1, h.Signals.Count<PowerUpUsed>());

        Assert.True(h.RunUntil(() => h.Signals.Count<ShuffleSignal>() == 1, 2f));
        // Expects 1.5 s with a frame or so of slack either way.
        Assert.InRange((h.Signals.FramesOf<ShuffleSignal>()[0] - confirmFrame) * GameHarness.FrameSeconds, 1.49f, 1.52f);
        // 1.5 s plus 2.5 s passes the 3.5 s mark at which an unasked shuffle charges, so a second
        // charge or event would be caught by the counts below.
        h.Seconds(2.5f);
        Assert.Equal(1, h.Signals.Count<ShuffleSignal>());
        Assert.Equal(1, h.Signals.Count<PowerUpUsed>());
        Assert.Equal(1, BoosterUsedEvents(h));
        Assert.Equal(2, Count(PowerUpSetup.ShuffleTag));
        Assert.Equal(3, spawner.CurrentMovables.Count);
        Assert.DoesNotContain(spawner.CurrentMovables, before.Contains);
        Assert.True(shuffle.icon!.Enabled);
    }

    /// <summary>
    /// The cancel must cost nothing but still count as the first time, so the next press goes
    /// straight to the animation.
    /// </summary>
    [Fact]
    public void A_cancelled_first_confirm_charges_nothing_and_later_shuffles_start_at_once_down_to_the_plus_marker()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 1), firstUses: true);
        var shuffle = Find<Shuffle>(h);
        Press(h, shuffle);
        Press(h, shuffle.closeButton);
        h.Seconds(0.3f);
        Assert.False(shuffle.IsInUse);
        Assert.False(SaveData.Instance.firstTimeShuffle);
        Assert.Equal(1, Count(PowerUpSetup.ShuffleTag));
        Assert.True(shuffle.IsInteractable);

        // The same two frames as for the confirm above: the press takes effect when the finger
        // lifts.
        var pressFrame = h.World.Clock.FrameCount + 2;
        Press(h, shuffle);
        Assert.False(shuffle.IsInUse, "no confirm the second time");
        Assert.True(shuffle.IsAnimating);
        Assert.False(shuffle.icon!.Enabled);
        Assert.False(h.Resolve<Engine.Input.PlayerInput>()["Click"].Enabled);
        Assert.True(h.RunUntil(() => h.Signals.Count<PowerUpUsed>() == 1, 4f));

        var used = h.Signals.FramesOf<PowerUpUsed>()[0];
        Assert.InRange((h.Signals.FramesOf<ShuffleSignal>()[0] - pressFrame) * GameHarness.FrameSeconds, 1.49f, 1.52f);
        // The charge comes about 3.5 s after the press, two seconds after the deal, and until then
        // the icon is hidden and the board input is off.
        Assert.InRange((used - pressFrame) * GameHarness.FrameSeconds, 3.49f, 3.52f);
        Assert.Equal(0, Count(PowerUpSetup.ShuffleTag));
        // The last item is gone, 1 to 0, so the plus icon takes the place of the number.
        Assert.True(shuffle.addIconImage!.Enabled);
        Assert.False(shuffle.txtAvailableCount!.Enabled);
        Assert.True(shuffle.icon.Enabled);
        Assert.True(h.Resolve<Engine.Input.PlayerInput>()["Click"].Enabled);
    }
}

/// <summary>
/// Undo in play: the order of taking back, the score, what empties the history, the first-use
/// question and the purchase. Most tests fix the seed, so that the offered shapes, and with them
/// the placements, repeat.
/// </summary>
public class UndoTests
{
    private static Grid Board(GameHarness h) => h.Resolve<GridController>().Grid!;

    /// <summary>Places shapes that close no box, the way a careful player would.</summary>
    private static List<Movable> PlaceWithoutBoxes(GameHarness h, int count)
    {
        var player = new BoxPlayer(h);
        var placed = new List<Movable>();
        for (var i = 0; i < count; i++)
        {
            // Choose returns null when it finds no move. Value then throws, so a seed that does
            // not fit the test stops it here.
            var move = player.Choose(mostBoxes: false)!.Value;
            player.Drop(move.Shape, move.Node);
            placed.Add(move.Shape);
        }
        // A closed box would have emptied the history and made the undo checks below meaningless,
        // so this precondition is asserted.
        Assert.Equal(0, h.Signals.Count<OnFullCube>());
        return placed;
    }

    private static int Score(GameHarness h) => h.Resolve<WinController>().CurrentScore;

    [Fact]
    public void Two_placements_are_taken_back_newest_first_each_offered_again_and_each_less_its_bare_line_count()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 3), seed: 4);
        var undo = Find<Undo>(h);
        Assert.Equal(PowerUp.IdleAlpha, undo.Alpha);
        Assert.False(undo.IsInteractable);
        // The edges of the untouched board, compared again at the end to show that two undos leave
        // no trace.
        var empty = HalfEdges(Board(h));
        var placed = PlaceWithoutBoxes(h, 2);
        Assert.Equal(PowerUp.ReadyAlpha, undo.Alpha);
        Assert.True(undo.IsInteractable);
        var spawner = h.Find<MovableSpawner>();

        // Called as a static method because List has its own Reverse, which turns the list round
        // in place and returns nothing.
        foreach (var shape in Enumerable.Reverse(placed))
        {
            var score = Score(h);
            Press(h, undo);
            Assert.Same(shape, h.Signals.Last<UndoSignal>().Movable);
            // Only the shape's line count is taken off: with a score of 9 and a shape of 4 lines,
            // 5 remain.
            Assert.Equal(score - shape.LineCount, Score(h));
            Assert.Contains(shape, spawner.CurrentMovables);
            h.Seconds(0.5f);
        }

        Assert.Equal(empty, HalfEdges(Board(h)));
        // Three items less two undos leave one. The button is idle all the same, since the history
        // is empty.
        Assert.Equal(1, Count(PowerUpSetup.UndoTag));
        Assert.Empty(undo.History);
        Assert.Equal(PowerUp.IdleAlpha, undo.Alpha);
        Assert.False(undo.IsInteractable);
        Assert.All(placed, shape => Assert.True(shape.IsAvailable, "a shape taken back can be picked up again"));
    }

    [Fact]
    public void A_closed_box_empties_the_history_and_the_button_goes_idle()
    {
        // Two undo items are in stock, so the idle button below comes from the empty history and
        // not from a lack of items.
        using var h = Boot(counts: Counts(1, 1, 1, 2), seed: 4);
        var player = new BoxPlayer(h);
        Assert.True(player.PlayUntil(() => h.Signals.Count<OnFullCube>() > 0, mostBoxes: true, maxPlacements: 10));
        h.Seconds(0.3f);
        var undo = Find<Undo>(h);
        Assert.Empty(undo.History);
        Assert.Equal(PowerUp.IdleAlpha, undo.Alpha);
        Assert.False(undo.IsInteractable);
    }

    [Fact]
    public void Using_the_bomb_empties_the_history()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 2), seed: 4);
        PlaceWithoutBoxes(h, 1);
        var undo = Find<Undo>(h);
        Assert.Single(undo.History);

        Press(h, Find<Bomb>(h));
        // Selecting the bomb blocks undo at first. It is the use of the bomb that clears the
        // history.
        Assert.Equal(PowerUp.BlockedAlpha, undo.Alpha);
        TapCell(h, 0, 0);
        Assert.True(h.RunUntil(() => h.Signals.Count<PowerUpUsed>() > 0, 1f));
        // After this delay the row opens again, and undo must come back as idle, not as ready.
        h.Seconds(PowerUp.ReopenDelay + 0.05f);

        Assert.Empty(undo.History);
        Assert.Equal(PowerUp.IdleAlpha, undo.Alpha);
        Assert.False(undo.IsInteractable);
        Assert.Equal(2, Count(PowerUpSetup.UndoTag));
    }

    [Fact]
    public void The_first_undo_asks_first_its_confirm_takes_back_the_last_shape_and_a_cancel_charges_nothing()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 2), firstUses: true, seed: 4);
        var placed = PlaceWithoutBoxes(h, 2);
        var undo = Find<Undo>(h);

        Press(h, undo);
        Assert.True(undo.IsInUse);
        Assert.False(SaveData.Instance.firstTimeUndo);
        Assert.Equal(0, h.Signals.Count<UndoSignal>());
        Press(h, undo.closeButton);
        h.Seconds(0.5f);
        Assert.Equal(2, Count(PowerUpSetup.UndoTag));
        Assert.Equal(2, undo.History.Count);

        // The cancel has used the question up, so the flag is set again by hand to reach the
        // confirm button.
        SaveData.Instance.firstTimeUndo = true;
        Press(h, undo);
        Press(h, undo.undoButton);
        Assert.False(undo.IsInUse);
        // The history gives the newest shape first, so index 1 goes now and index 0 with the next
        // press. The items fall from 2 to 1 to 0.
        Assert.Same(placed[1], h.Signals.Last<UndoSignal>().Movable);
        Assert.Equal(1, Count(PowerUpSetup.UndoTag));
        h.Seconds(0.5f);

        Press(h, undo);
        Assert.False(undo.IsInUse, "only the first use asks");
        Assert.Same(placed[0], h.Signals.Last<UndoSignal>().Movable);
        Assert.Equal(0, Count(PowerUpSetup.UndoTag));
    }

    /// <summary>
    /// Having no items outranks having no history: the button must be open, or the player could not
    /// buy any.
    /// </summary>
    [Fact]
    public void With_no_item_and_nothing_to_take_back_the_button_is_open_and_offers_the_purchase()
    {
        using var h = Boot(counts: Counts(1, 1, 1, 0));
        var undo = Find<Undo>(h);
        Assert.Empty(undo.History);
        Assert.Equal(PowerUp.ReadyAlpha, undo.Alpha);
        Assert.True(undo.IsInteractable);

        Press(h, undo);
        Assert.Same(undo, h.Signals.Last<PurchasePowerUp>().PowerUp);
        Assert.True(h.Find<PowerUpPurchasePopupController>().IsOpen);
    }
}
