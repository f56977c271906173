/*
 * Searches levels and seeds for a placement that brings a shape's node close to the centre of
 * another offered shape, then presses on that centre. The press must select the offered shape, not
 * the placed one. The first such case decides the test, and the colliders under the press are
 * written to the output.
 */
using System.Numerics;
using Quadrille.Engine.Physics;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Score;
using Quadrille.Testing;
using Xunit.Abstractions;

namespace Quadrille.Game.Tests.CloseAndReopen;

public sealed class PickUnderPlacedShapeTests(ITestOutputHelper output) : ReopeningTest
{
    [Fact]
    public void A_press_on_an_offered_shape_picks_it_even_when_a_placed_shape_near_the_bottom_row_reaches_over_it()
    {
        foreach (var level in new[] { 3, 5, 8, 11, 15, 20, 25, 30, 0 })
        for (var seed = 1; seed <= 4; seed++)
        {
            // Without this the record of the previous level and seed would still be in memory when
            // the next game boots.
            SaveData.ClearInstance();
            using var h = PlayThroughTests.BootAtLevel(level, seed);
            Assert.True(new PointerPlayer(h).WaitForOffer());
            var offer = h.Find<MovableSpawner>().CurrentMovables.ToList();
            var grid = h.Resolve<GridController>().Grid!;
            // Slightly less than half the touch area, so a centre within this distance of the node
            // on both axes lies clearly inside a touch square around it.
            var reach = Movable.TouchAreaSize / 2f * 0.985f;
            // Each shape is tried only against those before it in the offer: for three shapes the
            // pairs are second-first, third-first and third-second.
            foreach (var shape in offer)
            foreach (var other in offer.Take(offer.IndexOf(shape)))
            {
                var centre = other.boxCollider!.WorldCenter;
                var at = grid.AllNodes().FirstOrDefault(n => shape.CanBePlaced(n, grid) is not null
                                                            && MathF.Abs(n.XPos - centre.X) < reach && MathF.Abs(n.YPos - centre.Y) < reach);
                if (at is null) continue;
                BoxPlayer.DropNow(h, shape, at);
                h.Seconds(1.5f);
                var hits = new List<Collider2D>();
                h.World.Physics.OverlapPointAll(centre, hits);
                output.WriteLine($"level {level} seed {seed}: placed {shape.PoolTag} at node {at.X},{at.Y}; press on {other.PoolTag} at {centre}; under the press: {string.Join(", ", hits.Select(c => c.GameObject.Name))}");
                h.PointerDownWorld(new Vector3(centre, 0f));
                Assert.Same(other, h.Find<MovableController>().Selected);
                return;
            }
        }
        // A search that finds no overlap has tested nothing, so it fails instead of passing
        // silently.
        throw new Xunit.Sdk.XunitException("no overlap found");
    }
}
