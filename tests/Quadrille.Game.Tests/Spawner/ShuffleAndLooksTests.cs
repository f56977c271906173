/*
 * Checks what the spawner does to shapes, boxes and pins when a shuffle, a win or a theme change
 * is signalled. Each test starts from a settled offer on a 7 × 7 board, fires a signal on the
 * scene's bus and steps simulated time before reading colours, pools and lists. The shuffle test
 * is one running timeline: its waits add up, so changing one moves every later check.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using static Quadrille.Game.Tests.Spawner.SpawnerScene;

namespace Quadrille.Game.Tests.Spawner;

public class ShuffleAndLooksTests
{
    private static SpawnerScene Dealt()
    {
        var s = Create(7, 7, [1, 0, 0, 0], Weights(("LShapeL", 1), ("UShapeB", 1), ("RectangleH", 1), ("LShapeR", 1)));
        s.Deal();
        return s;
    }

    private static int LightTaps(SpawnerScene s) => ((DesktopHaptics)s.World.Platform.Haptics).Count(HapticFeedback.LightImpact);

    /// <summary>
    /// The ActiveSelf filter leaves out pooled objects that are switched off, and ToList takes a
    /// snapshot that later frames do not alter.
    /// </summary>
    private static List<GameObject> StardustOut(SpawnerScene s)
        => s.Pooler.poolDictionary[MovableSpawner.ShuffleStardustPoolTag].ActiveList.Where(o => o.ActiveSelf).ToList();

    [Fact]
    public void A_shuffle_sends_stardust_to_the_slots_fades_the_offer_and_deals_a_new_one()
    {
        using var s = Dealt();
        // Copied, because the spawner's current offer is replaced during the shuffle and the old
        // shapes are needed for comparison afterwards.
        var old = s.Spawner.CurrentMovables.ToList();
        var effects = s.Spawner.spawnShapesParticlesForShuffle;
        Assert.All(effects, e => Assert.False(e.ActiveSelf));

        s.Bus.Fire(new ShuffleSignal());

        Assert.Equal(1, LightTaps(s));
        var centre = s.Camera.Transform.Position;
        var dust = StardustOut(s);
        Assert.Equal(3, dust.Count);
        // The camera stands at (0, -4.5) for a board of height 7, so all three start at (0.25,
        // -4.3, -5).
        Assert.All(dust, d => Assert.Equal(new Vector3(centre.X + 0.25f, centre.Y + 0.2f, -5f), d.Transform.Position));

        // The slot effects are still off at 0.65 s and on at 0.75 s, which pins their start
        // between the two.
        s.H.Seconds(0.65f);
        Assert.All(effects, e => Assert.False(e.ActiveSelf));
        s.H.Seconds(0.1f);
        Assert.All(effects, e => Assert.True(e.ActiveSelf));

        // The stardust has landed and gone back to its pool; the last landing gave the second tap.
        s.H.Seconds(0.3f);
        Assert.Empty(StardustOut(s));
        Assert.Equal(2, LightTaps(s));
        Assert.All(old, m => Assert.Equal(1f, m.Pieces.First().sRenderer!.Color.A));

        s.H.Seconds(0.25f);
        Assert.All(old, m => Assert.InRange(m.Pieces.First().sRenderer!.Color.A, 0f, 0.99f));
        // At 1.3 s the old shapes are partly faded but still the current offer; the new deal must
        // come by 1.8 s.
        Assert.Equal(old, s.Spawner.CurrentMovables);

        s.H.Seconds(0.5f);
        var fresh = s.Spawner.CurrentMovables.ToList();
        Assert.Equal(3, fresh.Count);
        Assert.DoesNotContain(fresh, old.Contains);
        Assert.Equal(s.Offered, s.SavedOffer);
        // The old shapes outlive the new deal for a while: they still exist at 1.8 s and are gone
        // by 2.25 s.
        Assert.All(old, m => Assert.False(m.GameObject.IsDestroyed));

        s.H.Seconds(0.45f);
        Assert.All(old, m => Assert.True(m.GameObject.IsDestroyed));
        Assert.DoesNotContain(old, s.Spawner.AllMovables.Contains);
    }

    [Fact]
    public void A_shuffle_with_haptics_switched_off_taps_nothing()
    {
        using var s = Dealt();
        s.Save.Taptic = false;
        s.Bus.Fire(new ShuffleSignal());
        // Longer than the 2.25 s the full shuffle is followed for above, so the landing tap would
        // have been counted too.
        s.H.Seconds(2.5f);
        Assert.Equal(0, LightTaps(s));
        Assert.Equal(3, s.Spawner.CurrentMovables.Count);
    }

    [Fact]
    public void A_win_fades_every_shape_pin_and_box_a_frame_later()
    {
        using var s = Dealt();
        var placed = s.Spawner.CurrentMovables[0];
        s.PlaceWithPointer(placed, 2, 2);
        // The four sides of the cell whose top left node is (5,5), the last cell of the board,
        // drawn so that a box can be opened there.
        s.Draw("H(5,5) V(5,5) V(6,5) H(5,6)");
        s.Lines.OpenBox(s.Node(5, 5));
        var box = s.Node(5, 5).InBox!;
        s.H.Seconds(0.5f);
        var theme = ThemeColorController.instance;
        // Shows that the placement coloured this pin; otherwise the check for the default colour
        // after the win would prove nothing.
        Assert.NotEqual(theme.DefaultColor, s.Node(2, 2).GridVisual!.image!.Color);

        s.Bus.Fire(new OnWin());
        s.H.Seconds(1.2f);

        foreach (var movable in s.Spawner.AllMovables)
        {
            Assert.All(movable.Pieces, p => Assert.Equal(0f, p.sRenderer!.Color.A, 3));
            Assert.All(movable.Joints, j => Assert.Equal(0f, j.Color.A, 3));
        }
        Assert.Contains(placed, s.Spawner.AllMovables);
        Assert.All(s.Grid.AllNodes(), n => Assert.Equal(theme.DefaultColor, n.GridVisual!.image!.Color));
        Assert.Equal(0f, box.spriteRenderer!.Color.A, 3);
    }

    [Fact]
    public void A_new_theme_colour_recolours_every_shape_and_box_and_resets_the_pins()
    {
        using var s = Dealt();
        var snapped = s.Spawner.CurrentMovables[0];
        s.PlaceWithPointer(snapped, 2, 2);
        // Placed writes the half-edges directly, without the pointer, so the spawner is told of
        // this shape by signal. Sending it twice shows that it is listed once.
        var announced = s.Placed("RectangleV", 5, 0);
        s.Bus.Fire(new SaveMovable { Movable = announced });
        s.Bus.Fire(new SaveMovable { Movable = announced });
        Assert.Single(s.Spawner.AllMovables, m => m == announced);
        s.Draw("H(5,5) V(5,5) V(6,5) H(5,6)");
        s.Lines.OpenBox(s.Node(5, 5));
        s.H.Seconds(0.5f);
        // An empty pin is given a wrong colour so that its reset can be seen, while the pin under
        // the snapped shape must take the new colour.
        s.Node(0, 6).GridVisual!.image!.Color = Color.Black;

        var red = new Color(0.9f, 0.1f, 0.1f);
        var theme = ThemeColorController.instance;
        // The signal is sent without a colour, so the theme has to hold the new one first.
        theme.ForceSetCurrentColor(red);
        s.Bus.Fire(new UpdateColors());

        Assert.All(s.Spawner.AllMovables, m => Assert.All(m.Pieces, p => Assert.Equal(red, p.sRenderer!.Color)));
        Assert.Equal(red, s.Node(5, 5).InBox!.spriteRenderer!.Color);
        Assert.Equal(red, s.Node(2, 2).GridVisual!.image!.Color);
        Assert.Equal(theme.DefaultColor, s.Node(0, 6).GridVisual!.image!.Color);
    }
}
