/*
 * Switches the pointer hand on and off through its debug console option and follows it through a
 * move, a press, a drag and a release. The same test then leaves the tutorial scene and checks
 * that the option goes with it.
 */
using System.Numerics;
using Quadrille.Game.GamePlay.Tutorial;
using Quadrille.Game.Managers;

namespace Quadrille.Game.Tests.Tutorial;

public class PointerHandTests
{
    [Fact]
    public void The_debug_option_shows_a_hand_that_follows_the_pointer_and_tips_over_while_it_presses()
    {
        using var t = TutorialWorld.Boot(TutorialWorld.TwoParts);
        t.WaitForStep(0);
        var controller = t.H.Find<HandController>();
        var hand = controller.hand!;
        Assert.False(hand.GameObject.ActiveInHierarchy);

        var console = t.H.World.Platform.DebugConsole;
        // Single also proves that the option is registered once; the same entry is run again below
        // to hide the hand.
        var option = Assert.Single(console.Options, o => o.Label == HandController.DebugLabel && o.Group == HandController.DebugGroup);
        Assert.True(console.Run(option));
        Assert.True(hand.GameObject.ActiveInHierarchy);

        // Off the board and the slots, so that the press picks nothing up.
        var point = new Vector2(60f, 880f);
        t.H.PointerMove(point);
        t.H.Frame();
        Assert.Equal(hand.RootCanvas!.ScreenToCanvasPoint(point), controller.Position);
        Assert.Equal(0f, hand.Transform.Position.Z);

        t.H.PointerDown(point);
        Assert.Equal(HandController.PressedAngle, hand.Transform.LocalEulerZ, 3);
        t.H.DragTo(point + new Vector2(100f, -40f), 0.2f);
        t.H.Frame();
        // The drag ends at (160, 840) on screen, and the hand must stand on that point in its own
        // canvas's units.
        Assert.Equal(hand.RootCanvas.ScreenToCanvasPoint(point + new Vector2(100f, -40f)), controller.Position);
        t.H.PointerUp();
        Assert.Equal(0f, hand.Transform.LocalEulerZ, 3);

        Assert.True(console.Run(option));
        Assert.False(hand.GameObject.ActiveInHierarchy);

        // Other scenes have no such hand, and no option for one.
        t.H.Resolve<SceneController>().LoadGameScene();
        // The scene change needs frames to take effect before the options are read.
        t.H.Frame(2);
        Assert.DoesNotContain(console.Options, o => o.Group == HandController.DebugGroup);
    }
}
