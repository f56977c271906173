/*
 * Plays a seeded save with the keyboard helper, looking for a shape and node where aiming makes
 * the glow checker report opened nodes. Each turn tries every legal aim of the shapes on offer
 * without placing any, and the first hit is logged and ends the run. With no hit, the pointer
 * helper's best move is placed by keys and the search repeats, for at most 80 turns. Finding
 * nothing still passes, so the result is in the log.
 */
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Screens;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Keyboard;

public class ProbeShots
{
    [Fact]
    public void Probe()
    {
        var dir = "/tmp/keysprobe/data";
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        var log = new List<string>();
        using (var h = ScreenSession.ToGame(save: s => { s.Level = 11; s.Money = 120; }, dataDirectory: dir))
        {
            var finder = new PointerPlayer(h);
            var keys = new KeyPlayer(h);
            for (var turn = 0; turn < 80; turn++)
            {
                Assert.True(finder.WaitForOffer());
                var grid = h.Resolve<Quadrille.Game.GridSystem.GridController>().Grid!;
                foreach (var shape in h.Find<MovableSpawner>().CurrentMovables.Where(m => m.IsAvailable).ToList())
                for (var y = 0; y < grid.height; y++)
                for (var x = 0; x < grid.width; x++)
                {
                    var n = grid.GetNodeWithoutCoord(x, y)!;
                    // Only nodes that can take the shape go on, since the aim below is asserted.
                    if (shape.CanBePlaced(n, grid) is null) continue;
                    Assert.True(keys.Pick(shape));
                    Assert.True(keys.AimAt(n));
                    // Read while the shape is still held over the node, before the key below puts
                    // it back for the next try.
                    var glows = h.Resolve<GlowChecker>().OpenedNodes.Count;
                    h.PressKey(MovableKeys.PutBackKey);
                    if (glows > 0)
                    {
                        log.Add($"FOUND slot {keys.SlotOf(shape)} {shape.PoolTag} node {x},{y} glows {glows} turn {turn}");
                        File.WriteAllLines("/tmp/keysprobe/log.txt", log);
                        return;
                    }
                }
                var best = finder.BestByBoxes()!.Value;
                log.Add($"place slot {keys.SlotOf(best.Shape)} {best.Shape.PoolTag} at {best.Node.X},{best.Node.Y}");
                Assert.True(keys.Place(best.Shape, best.Node));
                var count = h.Signals.Count<PlacementDone>();
                h.RunUntil(() => h.Signals.Count<PlacementDone>() > count, 3f);
                // Leaving the loop here still reaches the final log write.
                if (!h.IsInPlay()) { log.Add("not in play"); break; }
            }
            File.WriteAllLines("/tmp/keysprobe/log.txt", log);
        }
    }
}
