/*
 * Checks that an offered shape keeps its slot across a restart. The shapes in slots 0 and 2 are
 * placed, the game is killed and reopened, and the one left must return with the same tag in slot
 * 1.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class OfferSlotTests : ReopeningTest
{
    /// <summary>
    /// Takes the first node in grid order that accepts the shape, and throws if there is none. It
    /// reads the grid as it is now, so call it after the previous drop.
    /// </summary>
    private static Node FirstFit(GameHarness h, Movable shape)
    {
        var grid = h.Resolve<GridController>().Grid!;
        return grid.AllNodes().First(node => shape.CanBePlaced(node, grid) is not null);
    }

    /// <summary>
    /// A shape's slot is the index of its parent among the spawner's positions, or -1 when the
    /// parent is not one of them.
    /// </summary>
    private static int SlotOf(MovableSpawner spawner, Movable shape) => spawner.positions.IndexOf(shape.Transform.Parent!);

    [Fact]
    public void The_shape_left_in_the_middle_slot_comes_back_in_the_middle_slot()
    {
        var folder = GameHarness.NewDataDirectory();
        var h = PlayThroughTests.BootAtLevel(11, 1, folder);
        Assert.True(new PointerPlayer(h).WaitForOffer());
        var spawner = h.Find<MovableSpawner>();
        var bySlot = spawner.CurrentMovables.ToDictionary(m => SlotOf(spawner, m));
        var player = new BoxPlayer(h);
        player.Drop(bySlot[0], FirstFit(h, bySlot[0]));
        player.Drop(bySlot[2], FirstFit(h, bySlot[2]));
        var left = Assert.Single(spawner.CurrentMovables);
        Assert.Equal(1, SlotOf(spawner, left));
        var tag = left.PoolTag;
        Reopening.Kill(h);

        using var again = GameHarness.BootGame(seed: 1, dataDirectory: folder);
        again.Seconds(1f);

        var reopened = again.Find<MovableSpawner>();
        var back = Assert.Single(reopened.CurrentMovables);
        Assert.Equal((tag, 1), (back.PoolTag, SlotOf(reopened, back)));
    }
}
