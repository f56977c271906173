using System.Globalization;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Physics;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Tweening;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Testing;
using static Quadrille.Game.Tests.Spawner.SpawnerScene;

namespace Quadrille.Game.Tests.Spawner;

/// <summary>
/// Shapes whose sticks are all gone go back to their spawner's pool and are dealt again. Each test plays the same
/// script in a twin world whose spawner never reuses a shape, and the two must not be told apart.
/// </summary>
public class ShapePoolTests
{
    /// <summary>Everything a look at a shape's objects can see: its tree, renderers, bodies, tweens and own state.</summary>
    private static List<string> Look(Movable shape)
    {
        var seen = new List<string>
        {
            string.Create(CultureInfo.InvariantCulture,
                $"{shape.PoolTag} under {shape.Transform.Parent?.GameObject.Name} available={shape.IsAvailable} placeable={shape.CanBePlacedNow} " +
                $"grey={shape.DoesNotFitHere} anchor={shape.AnchorNode is not null} preview={shape.LastCheckedNode is not null} " +
                $"offset={shape.CurrentOffset} parked={shape.IsParked} shaking={shape.IsShakingOff} tweening={Tweens.IsTweening(shape)}"),
        };
        foreach (var t in shape.Transform.SelfAndDescendants())
        {
            var o = t.GameObject;
            seen.Add(string.Create(CultureInfo.InvariantCulture,
                $"{o.Name} on={o.ActiveSelf} at={t.LocalPosition} turn={t.LocalRotation} size={t.LocalScale} world={t.Position} tweening={Tweens.IsTweening(t)}"));
            foreach (var c in o.Components)
                seen.Add(c switch
                {
                    SpriteRenderer r => string.Create(CultureInfo.InvariantCulture,
                        $"  sprite {r.Sprite?.Id} {r.Color} {r.Material?.Name} order={r.SortingOrder} size={r.Size} enabled={r.Enabled} tweening={Tweens.IsTweening(r)}"),
                    Rigidbody2D b => string.Create(CultureInfo.InvariantCulture, $"  body {b.BodyType} v={b.Velocity} w={b.AngularVelocity} f={b.PendingForce}"),
                    Piece p => $"  piece fallen={p.IsFall}",
                    BoxCollider2D box => string.Create(CultureInfo.InvariantCulture, $"  collider {box.Size}"),
                    _ => "  " + c.GetType().Name,
                });
        }
        return seen;
    }

    private sealed record Turn(List<string> Offer, List<int> Slots, string Save, List<List<string>> Looks);

    private sealed record Run(List<Turn> Turns, int Reused, int NextDraw);

    /// <summary>
    /// Sends every offered shape away as a cleared line does (each stick pushed off with seeded draws and shrunk
    /// away), so that it leaves: back to the pool, or destroyed when the spawner does not reuse.
    /// </summary>
    private static void ClearOffer(MovableSpawner spawner, Node at, Action<float> seconds)
    {
        foreach (var shape in spawner.CurrentMovables.ToList())
            foreach (var piece in shape.Pieces.ToList())
                piece.FallLine(at, new Vector2(0.5f, -0.5f));
        seconds(Piece.FallShrinkDelay + Piece.FallShrinkDuration + 0.2f);
    }

    /// <summary>Deal after deal from every name with the assist on, each offer cleared away before the next.</summary>
    private static Run DealAndClear(int seed, bool reuse, int deals)
    {
        var everyName = new OrderedDictionary<string, int>();
        foreach (var name in Quadrille.Game.Managers.LevelSystem.LevelDataContainer.ShapeNames) everyName.Add(name, 1);
        using var s = Create(7, 7, [1, 1, 1, 1], everyName, algoTest: 9, seed: seed, configure: spawner => spawner.reuseShapes = reuse);
        DealTests.AssistBoard(s);

        var turns = new List<Turn>();
        var reused = new HashSet<Movable>();
        s.Deal();
        for (var i = 0; i < deals; i++)
        {
            foreach (var shape in s.Spawner.CurrentMovables)
                if (shape.Deals > 0) reused.Add(shape);
            turns.Add(new Turn(s.Offered, [.. s.Save.MissionModeSave.SpawnSlots], SaveJson.SerializeToString(s.Save),
                s.Spawner.CurrentMovables.Select(Look).ToList()));
            ClearOffer(s.Spawner, s.Node(3, 3), s.H.Seconds);
            s.Spawner.Redeal();
            s.Settle();
        }
        Assert.Empty(s.T.LogCapture.Messages(LogLevel.Error));
        return new Run(turns, reused.Count, s.World.Random.Range(0, int.MaxValue));
    }

    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void Deals_from_the_pool_give_the_offers_draws_shapes_and_saved_record_of_deals_that_build_new_shapes(int seed)
    {
        var pooled = DealAndClear(seed, reuse: true, deals: 30);
        var fresh = DealAndClear(seed, reuse: false, deals: 30);

        Assert.True(pooled.Reused > 10, $"only {pooled.Reused} shapes came back from the pool");
        Assert.Equal(0, fresh.Reused);
        Assert.Equal(fresh.Turns.Count, pooled.Turns.Count);
        for (var i = 0; i < fresh.Turns.Count; i++)
        {
            Assert.Equal(fresh.Turns[i].Offer, pooled.Turns[i].Offer);
            Assert.Equal(fresh.Turns[i].Slots, pooled.Turns[i].Slots);
            Assert.Equal(fresh.Turns[i].Save, pooled.Turns[i].Save);
            Assert.Equal(fresh.Turns[i].Looks, pooled.Turns[i].Looks);
        }
        Assert.Equal(fresh.NextDraw, pooled.NextDraw);
    }

    /// <summary>
    /// Row 0 of cells drawn but for the top of its third cell: a stick dropped at node (2, 0) completes the row. The
    /// first shape is greyed over a place it cannot take, then glows over the row, is put down there and cleared with
    /// the row; the second is dropped where it does not fit and shakes back; the two others are placed. The next deal
    /// takes the cleared shape back from the pool.
    /// </summary>
    private static (List<List<string>> Looks, List<Movable> Offer, Movable Cleared, List<string> Saved) PlayStick(bool reuse)
    {
        using var s = Create(7, 7, [1, 0, 0, 0], Weights(("RectangleH", 1)), configure: spawner => spawner.reuseShapes = reuse);
        for (var x = 0; x < 6; x++)
        {
            if (x != 2) s.DrawEdge(true, x, 0);
            s.DrawEdge(true, x, 1);
        }
        for (var x = 0; x < 7; x++) s.DrawEdge(false, x, 0);
        // Taken, and away from the row, so that no clear frees it.
        s.DrawEdge(true, 0, 3);
        s.Deal();
        var first = s.Spawner.CurrentMovables.ToList();

        // Greyed over a drawn edge, then glowing over the open one.
        s.Press(first[0]);
        var lifted = first[0].Transform.Position;
        MoveShapeTo(s, first[0], lifted, s.Node(0, 3));
        Assert.True(first[0].DoesNotFitHere);
        MoveShapeTo(s, first[0], first[0].Transform.Position, s.Node(2, 0));
        Assert.NotNull(first[0].LastCheckedNode);
        s.H.Seconds(Movable.HoldSeconds + 0.05f);
        s.H.PointerUp();

        // A drop where it does not fit: back to the slot, shaking.
        s.Press(first[1]);
        MoveShapeTo(s, first[1], first[1].Transform.Position, s.Node(0, 3));
        s.H.Seconds(Movable.HoldSeconds + 0.05f);
        s.H.PointerUp();
        Assert.True(first[1].IsShakingOff);
        Assert.All(first[0].Pieces, p => Assert.True(p.IsFall));
        s.H.Seconds(Piece.FallShrinkDelay + Piece.FallShrinkDuration + 0.2f);
        if (reuse) Assert.True(first[0].IsParked);
        else Assert.True(first[0].IsDestroyed);

        s.PlaceWithPointer(first[1], 4, 4);
        s.H.Seconds(1f);
        s.PlaceWithPointer(first[2], 0, 4);
        s.Settle();
        var offer = s.Spawner.CurrentMovables.ToList();
        return (offer.Select(Look).ToList(), offer, first[0], [.. s.SavedOffer]);
    }

    // Drags the held shape so that it stands over the node.
    private static void MoveShapeTo(SpawnerScene s, Movable shape, Vector3 from, Node node)
    {
        var pointer = s.H.ToWorld(s.World.Input.FedPointerPosition);
        var delta = (new Vector3(node.XPos, node.YPos, 0f) - from) / Movable.XMultiplier;
        s.H.PointerMoveWorld(new Vector3(pointer.X + delta.X, pointer.Y + delta.Y, 0f));
    }

    [Fact]
    public void A_shape_dealt_again_after_being_greyed_glowed_placed_and_cleared_carries_nothing_of_its_last_use()
    {
        var pooled = PlayStick(reuse: true);
        var fresh = PlayStick(reuse: false);

        Assert.Contains(pooled.Cleared, pooled.Offer);
        Assert.Equal(1, pooled.Cleared.Deals);
        Assert.DoesNotContain(fresh.Cleared, fresh.Offer);
        Assert.Equal(fresh.Saved, pooled.Saved);
        Assert.Equal(fresh.Looks, pooled.Looks);
    }

    [Fact]
    public void The_pool_keeps_one_shape_of_a_name_per_slot_and_destroys_the_rest()
    {
        using var s = Create(7, 7, [1, 0, 0, 0], Weights(("RectangleH", 1)));
        s.Deal();
        var first = s.Spawner.CurrentMovables.ToList();
        s.Spawner.Redeal();
        s.Settle();
        var second = s.Spawner.CurrentMovables.ToList();
        Assert.Empty(first.Intersect(second));

        ClearOffer(s.Spawner, s.Node(3, 3), s.H.Seconds);
        foreach (var shape in first)
            foreach (var piece in shape.Pieces.ToList())
                piece.FallLine(s.Node(3, 3), Vector2.Zero);
        s.H.Seconds(Piece.FallShrinkDelay + Piece.FallShrinkDuration + 0.2f);

        Assert.Equal(s.Spawner.positions.Count, s.Spawner.Pool.ParkedCount("RectangleH"));
        Assert.All(second, m => Assert.True(m.IsParked));
        Assert.All(first, m => Assert.True(m.IsDestroyed));
        Assert.DoesNotContain(s.Spawner.AllMovables, m => first.Contains(m) || second.Contains(m));

        s.Spawner.Redeal();
        s.Settle();
        Assert.Equal(second.OrderBy(m => m.GetHashCode()), s.Spawner.CurrentMovables.OrderBy(m => m.GetHashCode()));
        Assert.Equal(0, s.Spawner.Pool.ParkedCount("RectangleH"));
    }

    [Fact]
    public void Two_worlds_keep_their_own_pools_and_deal_only_their_own_shapes()
    {
        using var a = GameHarness.BootGame(seed: 3);
        using var b = GameHarness.BootGame(seed: 3);
        var games = new[] { a, b };
        var spawners = games.Select(h => h.Find<MovableSpawner>()).ToArray();
        Assert.NotSame(spawners[0].Pool, spawners[1].Pool);

        var dealt = new[] { new HashSet<Movable>(), new HashSet<Movable>() };
        var reused = 0;
        // The two games take turns, so that each deals while the other has shapes parked.
        for (var turn = 0; turn < 16; turn++)
        {
            var i = turn % 2;
            var h = games[i];
            h.Frame();
            foreach (var shape in spawners[i].CurrentMovables)
            {
                Assert.Same(h.World, shape.GameObject.World);
                Assert.DoesNotContain(shape, dealt[1 - i]);
                if (shape.Deals > 0) reused++;
                dealt[i].Add(shape);
            }
            ClearOffer(spawners[i], h.Resolve<GridController>().Grid!.GetNodeWithoutCoord(0, 0)!, h.Seconds);
            spawners[i].Redeal();
            h.Seconds(1f);
        }
        Assert.True(reused > 0, "no shape came back from a pool");
        Assert.All(games, h => Assert.Empty(h.Log.Messages(LogLevel.Error)));
    }
}
