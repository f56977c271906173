/*
 * Boots the real game on a fixed seed, fires the placement signal and follows the outline and the
 * finger that the hint controller moves. The tests build their own Scene, which waits for an
 * offer, keeps the first offered shape and finds the controller. Show then starts the hint, the
 * harness advances the clock, and the Near helpers compare positions in world or canvas units. A
 * running hint is also interrupted here, by a touch, by a drop and by a second signal.
 */
using System.Numerics;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Tutorial;

/// <summary>The hint near the end of a level as the mission scene shows it: an outline and a finger moving to a place.</summary>
public class PlacementHintDisplayTests
{
    private sealed class Scene : IDisposable
    {
        public Scene()
        {
            H = GameHarness.BootGame(seed: 3);
            Pointer = new PointerPlayer(H);
            // The spawner's list is indexed at 0 just below, so a shape has to be on offer first;
            // a missing offer fails here with a plain assertion.
            Assert.True(Pointer.WaitForOffer());
            Hint = H.Find<ShapeMoveTutorialController>();
            Shape = H.Find<MovableSpawner>().CurrentMovables[0];
        }

        public GameHarness H { get; }
        public PointerPlayer Pointer { get; }
        public ShapeMoveTutorialController Hint { get; }
        public Movable Shape { get; }
        public RectTransform Finger => Hint.fingerTutorial!;

        public Vector3 NodeAt(int x, int y) => H.Resolve<GridController>().Grid!.GetWorldPosition(x, y);

        /// <summary>The signal the spawner fires after 30 s, pointing the offered shape at a node.</summary>
        public void Show(int x, int y) => H.Bus.Fire(new StartPlacementTutorial
        {
            currentOffset = Shape.CurrentOffset,
            shapePosition = Shape.Transform.Position,
            shapeTargetPosition = NodeAt(x, y),
            ghost = Shape.ghost!,
        });

        /// <summary>Where the finger points for a world point: the shape's middle there.</summary>
        public Vector2 FingerFor(Vector3 anchor)
        {
            // The shape's position lies CurrentOffset away from its middle, so the offset comes
            // off in world space before the point goes to screen and then canvas units, the ones
            // AnchoredPosition uses.
            var canvas = Finger.RootCanvas!;
            return canvas.ScreenToCanvasPoint(H.ToScreen(anchor - new Vector3(Shape.CurrentOffset, 0f)));
        }

        public void Dispose() => H.Dispose();
    }

    private static void Near(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 0.01f, $"{actual}, expected {expected}");

    private static void Near(Vector2 expected, Vector2 actual) => Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{actual}, expected {expected}");

    [Fact]
    public void The_outline_and_the_finger_move_from_the_shape_to_the_place_and_start_over_a_second_later()
    {
        using var s = new Scene();
        Assert.False(s.Finger.GameObject.ActiveSelf);
        var from = s.Shape.Transform.Position;
        var to = s.NodeAt(2, 2);

        s.Show(2, 2);
        var ghost = s.Hint.Ghost!;
        // The hint moves an outline object of its own; moving the shape's ghost would drag the
        // offered shape's outline across the board.
        Assert.NotSame(s.Shape.ghost!.GameObject, ghost);
        Assert.True(ghost.ActiveInHierarchy);
        Near(from, ghost.Transform.Position);
        Assert.True(s.Finger.GameObject.ActiveInHierarchy);
        Near(s.FingerFor(from), s.Finger.AnchoredPosition);

        s.H.Seconds(ShapeMoveTutorialController.MoveSeconds);
        Near(to, ghost.Transform.Position);
        Near(s.FingerFor(to), s.Finger.AnchoredPosition);

        // Held there a second, then both jump back and go again.
        s.H.Seconds(ShapeMoveTutorialController.ReturnDelay * 0.9f);
        Near(to, ghost.Transform.Position);
        // 0.9 and 0.2 of the delay add up to 1.1, so the next cycle has just begun. The outline
        // has already left its start by then, hence a comparison of distances and not an exact
        // position.
        s.H.Seconds(ShapeMoveTutorialController.ReturnDelay * 0.2f);
        Assert.True(Vector3.Distance(from, ghost.Transform.Position) < Vector3.Distance(to, ghost.Transform.Position));
        Assert.True(s.Hint.IsShowing);
    }

    public static TheoryData<string> Ends => new() { "touch", "drop" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void A_touch_or_a_drop_lets_the_finger_finish_its_move_and_then_the_hint_goes(string end)
    {
        using var s = new Scene();
        var shownAt = s.H.World.Clock.Time;
        s.Show(2, 2);
        s.H.Seconds(0.5f);
        // Kept now, because the controller's Ghost is null once the hint has gone and the
        // destroyed object could no longer be reached through it.
        var ghost = s.Hint.Ghost!;

        if (end == "touch")
        {
            s.H.Tap(s.H.ToScreen(new Vector3(s.Shape.boxCollider!.WorldCenter, 0f)));
            Assert.Equal(1, s.H.Signals.Count<ShapeClicked>());
        }
        else
        {
            Assert.True(s.Pointer.TryFindMove(out var shape, out var node));
            s.Pointer.Place(shape, node);
            Assert.Equal(1, s.H.Signals.Count<OnMovablePlaced>());
        }

        // The cycle that was playing ends 2 s after the hint began.
        Assert.True(s.Hint.IsStopping);
        // Half a second or more of the cycle is already spent, so 2 s is enough for the rest of
        // it.
        Assert.True(s.H.RunUntil(() => !s.Hint.IsShowing, 2f));
        var cycle = ShapeMoveTutorialController.MoveSeconds + ShapeMoveTutorialController.ReturnDelay;
        Assert.InRange(s.H.World.Clock.Time - shownAt, cycle - 0.05f, cycle + 0.05f);
        Assert.False(s.Finger.GameObject.ActiveSelf);
        Assert.True(ghost.IsDestroyed);
        Assert.Null(s.Hint.Ghost);
        Assert.False(s.Hint.IsStopping);
    }

    [Fact]
    public void A_new_hint_while_one_shows_replaces_its_outline_at_once()
    {
        using var s = new Scene();
        s.Show(2, 2);
        s.H.Seconds(0.4f);
        var first = s.Hint.Ghost!;

        s.Show(0, 0);
        // The second signal comes 0.4 s into the first move, so one frame later the first cycle is
        // far from over; the old outline must not wait for its end.
        s.H.Frame();

        Assert.True(first.IsDestroyed);
        var second = s.Hint.Ghost!;
        // Shapes have ghosts too, so the count is limited to active outlines without a parent.
        Assert.Single(s.H.ActiveScene.FindObjectsOfType<Ghost>(), g => g.GameObject.ActiveInHierarchy && g.GameObject.Transform.Parent is null);
        s.H.Seconds(ShapeMoveTutorialController.MoveSeconds);
        Near(s.NodeAt(0, 0), second.Transform.Position);
        Near(s.FingerFor(s.NodeAt(0, 0)), s.Finger.AnchoredPosition);
    }
}
