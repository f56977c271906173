/*
 * Plays a short two-part script in the tutorial scene and checks what the spawner deals, shows,
 * locks and silences along the way. TutorialWorld boots the game and supplies the steps:
 * WaitForStep runs until a scripted shape and its hand are ready, and PlayStep drags that shape to
 * its node. Steps have to be played in order, since the spawner's counter decides which one is
 * open. Signal counts from the harness tell accepted drops from refused ones.
 */
using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Tutorial;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;

namespace Quadrille.Game.Tests.Tutorial;

public class TutorialSupplyTests
{
    [Fact]
    public void A_script_of_two_parts_shows_each_part_s_text_and_holder_and_the_fourth_deal_is_three_ordinary_shapes()
    {
        using var t = TutorialWorld.Boot(TutorialWorld.TwoParts);
        var s = t.Spawner;

        // First deal: text 0 and holder 0, whose shape is on the board; holder 1 waits.
        Assert.Equal("RectangleH", t.WaitForStep(0).PoolTag);
        Assert.Equal("First part", s.tutorialText!.Text);
        Assert.True(s.textPanel!.GameObject.ActiveInHierarchy);
        Assert.Equal(1f, s.tutorialText.Color.A, 3);
        Assert.True(s.levels[0].GameObject.ActiveSelf);
        Assert.False(s.levels[1].GameObject.ActiveSelf);
        // The holder's shape counts in the grid as well as on screen: its bottom stick has taken
        // the Down direction of node (1,0).
        Assert.Contains(Directions.Down, t.Node(1, 0).UsedDirectionsList);
        Assert.Equal(0, s.LastSpawnedPart);
        // Only the script's slot shows its card.
        Assert.Equal([s.spawnPos], s.slotCards.Where(c => c.ActiveInHierarchy).Select(c => c.Transform.Parent));
        t.PlayStep(0);

        // Second deal: a new part, so holder 1 and the second part's own text.
        Assert.Equal("LShapeR", t.WaitForStep(1).PoolTag);
        Assert.True(s.levels[1].GameObject.ActiveSelf);
        Assert.Equal(1, s.LastSpawnedPart);
        Assert.Equal("Second part", s.tutorialText.Text);
        t.PlayStep(1);

        // Third deal: the same part goes on.
        Assert.Equal("RectangleV", t.WaitForStep(2).PoolTag);
        Assert.Equal("Second part", s.tutorialText.Text);
        // Dealing the last scripted shape does not end the script; the deal after it does.
        Assert.False(s.ScriptEnded);
        t.PlayStep(2);

        // Fourth deal: the closing text, the script's end and three ordinary shapes, one per slot.
        Assert.True(t.H.RunUntil(() => s.CurrentMovables.Count == 3, 1f));
        Assert.True(s.ScriptEnded);
        // Comparing the parents with the slot list in order proves that no slot is empty or used
        // twice.
        Assert.Equal(s.positions, s.CurrentMovables.Select(m => m.Transform.Parent!).ToList());
        Assert.All(s.slotCards, c => Assert.True(c.ActiveInHierarchy));
        Assert.Equal(1, t.H.Signals.Count<HideAllMasks>());
        // The script leaves a few nodes open per step, so this shows that the lock is lifted from
        // the whole board.
        Assert.All(t.Grid.AllNodes(), n => Assert.True(n.IsAvailable));
        t.H.Seconds(0.3f);
        Assert.Equal("All done", s.tutorialText.Text);

        // The boxes the script closed scored nothing; scoring resumes half a second after the end.
        var score = t.H.Resolve<WinController>();
        // The three scripted shapes closed one box apiece, so the signals were fired although the
        // score stayed at 0.
        Assert.Equal(3, t.H.Signals.Count<OnFullCube>());
        Assert.Equal(0, score.CurrentScore);
        Assert.True(s.IsTutorial);
        // With the 0.3 s above this makes 0.55 s since the fourth deal, just past the half second
        // after which the spawner leaves tutorial mode.
        t.H.Seconds(0.25f);
        Assert.False(s.IsTutorial);
        Assert.True(t.Pointer.WaitForOffer());
        Assert.True(t.Pointer.TryFindMove(out var shape, out var node));
        Assert.True(t.Pointer.Place(shape, node));
        // A placement may close no box, so any rise above 0 is enough to show that scoring is
        // back.
        Assert.True(t.H.RunUntil(() => score.CurrentScore > 0, 2f));

        // The closing text stays 7 s, then the panel goes.
        t.H.Seconds(TutorialMovableSpawner.ClosingTextSeconds);
        // More than the closing time has passed since the script ended, because the placement
        // above took some of it as well.
        Assert.False(s.textPanel.GameObject.ActiveInHierarchy);
        Assert.Empty(t.H.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Letting_a_scripted_shape_go_restarts_its_hand_at_the_slot_and_shows_its_place_again_4_2_seconds_later()
    {
        using var t = TutorialWorld.Boot(TutorialWorld.TwoParts);
        var s = t.Spawner;
        var shape = t.WaitForStep(0);
        var hand = s.hands[0];
        var place = s.handsGhostShapes[0];
        var start = hand.Transform.Position;
        Assert.Equal(s.spawnPos!.Position, start);
        Assert.True(place.ActiveSelf);
        // Long enough for the hand to leave the slot; without this the later return to the start
        // would prove nothing.
        t.H.Seconds(1.5f);
        Assert.NotEqual(start, hand.Transform.Position);

        // Picked up: the hand makes way. Dropped off the board: back to the slot, and the hand starts over.
        var grab = t.H.ToScreen(new Vector3(shape.boxCollider!.WorldCenter, 0f));
        t.H.PointerDown(grab);
        Assert.False(hand.ActiveSelf);
        t.H.DragTo(grab + new Vector2(120f, 60f), 0.3f);
        t.H.PointerUp();
        Assert.Equal(1, t.H.Signals.Count<ShapeReleased>());
        // Still in the list, so the release neither used the shape up nor led to a new deal.
        Assert.Contains(shape, s.CurrentMovables);
        Assert.True(hand.ActiveSelf);
        Assert.True(s.IsHandPlaying);
        Assert.Equal(start, hand.Transform.Position);
        Assert.False(place.ActiveSelf);

        // Checks on both sides of the delay: at 4.1 s the place is still hidden, at 4.3 s it is
        // back.
        t.H.Seconds(TutorialMovableSpawner.GhostReturnDelay - 0.1f);
        Assert.False(place.ActiveSelf);
        t.H.Seconds(0.2f);
        Assert.True(place.ActiveSelf);
        // Still the same step: the shape can be placed where the hand goes.
        t.PlayStep(0);
        Assert.Equal(1, t.H.Signals.Count<OnMovablePlaced>());
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 4)]
    public void A_scripted_shape_dropped_outside_its_open_nodes_is_refused(int x, int y)
    {
        using var t = TutorialWorld.Boot(TutorialWorld.TwoParts);
        var shape = t.WaitForStep(0);
        // Free edges there: without the lock the stick would fit.
        Assert.DoesNotContain(Directions.Right, t.Node(x, y).UsedDirectionsList);
        Assert.Null(shape.CanBePlaced(t.Node(x, y), t.Grid));
        // The same question for the script's own node gets that node back, so the null above comes
        // from the chosen node and not from the shape.
        Assert.Same(t.Node(1, 0), shape.CanBePlaced(t.Node(1, 0), t.Grid));

        // The result is left unread, since the drop is meant to fail; the signals and the grid
        // below tell what happened.
        t.Pointer.Place(shape, t.Node(x, y));

        Assert.Equal(0, t.H.Signals.Count<OnMovablePlaced>());
        Assert.Equal(1, t.H.Signals.Count<ShapeReleased>());
        Assert.DoesNotContain(Directions.Right, t.Node(x, y).UsedDirectionsList);
        Assert.Contains(shape, t.Spawner.CurrentMovables);
        // A refused drop must leave the step open, or the lesson could not go on.
        t.PlayStep(0);
        Assert.Equal(1, t.H.Signals.Count<OnMovablePlaced>());
    }

    /// <summary>
    /// The quiet state is muted and without vibration. The first case differs from it in both
    /// switches, while the second equals it, so a spawner that simply turned everything on
    /// afterwards would fail there.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_level_loads_without_sound_or_vibration_and_then_gives_the_player_s_own_switches_back(bool soundMuted, bool haptics)
    {
        // The switches are set while the world is being installed, before the tutorial scene opens
        // and the spawner takes them over.
        using var t = TutorialWorld.Boot(TutorialWorld.TwoParts, beforeStart: _ =>
        {
            SaveData.Instance.IsSoundMuted = soundMuted;
            SaveData.Instance.Taptic = haptics;
        });
        Assert.True(t.H.RunUntil(() => t.H.Signals.Count<OnLevelLoad>() == 1, 2f));
        var audio = AudioManager.instance;
        // Taken on the frame the load signal is first seen; the quiet time is measured from here.
        var loaded = t.H.World.Clock.Time;

        Assert.True(SaveData.Instance.IsSoundMuted);
        Assert.False(SaveData.Instance.Taptic);
        Assert.True(audio.GetIsMuted(AudioManager.SoundTrackIndex));
        t.H.Seconds(TutorialMovableSpawner.QuietLoadSeconds - 0.1f);
        Assert.True(SaveData.Instance.IsSoundMuted);

        // Ends about 0.05 s past the quiet time, which leaves a few frames for the switches to be
        // put back.
        t.H.RunUntil(() => t.H.World.Clock.Time >= loaded + TutorialMovableSpawner.QuietLoadSeconds + 0.05f);
        Assert.Equal(soundMuted, SaveData.Instance.IsSoundMuted);
        Assert.Equal(haptics, SaveData.Instance.Taptic);
        Assert.Equal(soundMuted, audio.GetIsMuted(AudioManager.SoundTrackIndex));
    }

    [Fact]
    public void Leaving_the_tutorial_while_it_loads_quietly_gives_the_sound_back()
    {
        using var t = TutorialWorld.Boot(TutorialWorld.TwoParts);
        Assert.True(t.H.RunUntil(() => t.H.Signals.Count<OnLevelLoad>() == 1, 2f));
        Assert.True(SaveData.Instance.IsSoundMuted);

        // The scene goes while the quiet time is still running, so the switches have to come back
        // through the spawner's removal and not through its timer.
        t.H.Resolve<SceneController>().LoadGameScene();
        t.H.Frame(2);

        Assert.Equal(SceneController.GameSceneName, t.H.ActiveScene.Name);
        Assert.False(SaveData.Instance.IsSoundMuted);
        Assert.True(SaveData.Instance.Taptic);
        Assert.False(AudioManager.instance.GetIsMuted(AudioManager.SoundTrackIndex));
    }
}
