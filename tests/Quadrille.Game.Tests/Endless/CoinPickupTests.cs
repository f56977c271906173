/*
 * Boots endless play through EndlessGame and follows the coin pickup from countdown to landing,
 * payment or expiry, and on to the next countdown. Time is counted in frames of the game clock:
 * StepTo runs to an absolute frame, while Seconds and RunUntil go on from the current one.
 * Expected moments are offsets from a recorded frame, such as the level load, the drop or the
 * revive. Tests that close the pickup's cell must boot with the UAndLid table, because CloseCell
 * needs both of its shapes in a deal. The two public constants also time the background pause
 * tests.
 */
using Quadrille.Game.UI;
using System.Numerics;
using System.Text.Json;
using Quadrille.Engine.Diagnostics;
using Quadrille.Game.AudioSystem;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.CoinRewardForInfinite;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Endless;

public sealed class CoinPickupTests
{
    public const int FramesPerSecond = 60;

    /// <summary>The countdown drops the pickup with one of its 30 seconds left.</summary>
    public const int DropFrames = 29 * FramesPerSecond;

    // Every deal offers both: a U open at the top, and the stick that closes it.
    private static readonly string[] UAndLid = ["Deals,UShapeB,RectangleH", "0,1,1"];

    /// <summary>
    /// Assert.Single also fails the test if the level was loaded twice, which would leave the
    /// countdown's start ambiguous.
    /// </summary>
    private static long LevelLoadFrame(EndlessGame g) => Assert.Single(g.Signals.FramesOf<OnLevelLoad>());

    /// <summary>Steps until the given frame has run.</summary>
    private static void StepTo(EndlessGame g, long frame)
    {
        while (g.World.Clock.FrameCount < frame) g.H.Frame();
    }

    /// <summary>
    /// Counts what the pool still has out, so a test can tell a pickup that was given back from one
    /// the spawner merely forgot.
    /// </summary>
    private static int PoolActive(string tag) => ObjectPooler.instance.poolDictionary[tag].CountActive;

    /// <summary>Waits for the pickup with nothing held.</summary>
    private static GameObjectOnCell WaitForPickup(EndlessGame g)
    {
        // The drop is due 29 s into the countdown, so 31 s leaves two to spare. The cell is read
        // straight after the drop, while the pickup still lies there.
        Assert.True(g.H.RunUntil(() => g.Coins.SpawnedCoinRewardItem is not null, 31f), "no pickup came");
        var cell = g.Coins.SpawnedRewardNodeInx;
        return new GameObjectOnCell(cell, g.Node(cell.x, cell.y));
    }

    /// <summary>
    /// The key node is the cell's top left corner and shares the cell's indices; the cell's centre
    /// lies half a unit right of it and half a unit down.
    /// </summary>
    private readonly record struct GameObjectOnCell(Vector2Int Cell, Node KeyNode);

    /// <summary>Closes the cell whose key node is given with the U and then its lid, both dropped by the pointer.</summary>
    private static void CloseCell(EndlessGame g, Node keyNode)
    {
        // Both shapes are anchored on the same node: the U draws the left, bottom and right sides,
        // and the stick draws the top from that node to its right neighbour.
        foreach (var name in new[] { "UShapeB", "RectangleH" })
        {
            var shape = g.Spawner.CurrentMovables.FirstOrDefault(m => m.PoolTag == name && m.IsAvailable);
            if (shape is null)
            {
                // The U may come from the current offer and the lid from a new one. If the table
                // does not deal the wanted shape, First throws here.
                g.Redeal();
                shape = g.Spawner.CurrentMovables.First(m => m.PoolTag == name);
            }
            // DropNow does not wait for the placement to settle, so callers must run on until
            // OnFullCube reports the cell.
            g.DropNow(shape, keyNode);
        }
    }

    [Fact]
    public void With_no_shape_held_the_first_pickup_lies_on_an_open_cell_29_seconds_after_the_level_loads()
    {
        using var g = EndlessGame.Boot(seed: 2);
        var load = LevelLoadFrame(g);

        // Three frames of slack either side of 29 × 60 = 1740: no pickup at load + 1737, one by
        // load + 1743.
        StepTo(g, load + DropFrames - 3);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        StepTo(g, load + DropFrames + 3);
        var item = g.Coins.SpawnedCoinRewardItem;
        Assert.NotNull(item);

        var cell = g.Coins.SpawnedRewardNodeInx;
        var node = g.Node(cell.x, cell.y);
        Assert.Null(node.InBox);
        // World y grows upwards while rows count downwards, hence plus half a unit in x and minus
        // half a unit in y.
        Assert.Equal(new Vector3(node.XPos + 0.5f, node.YPos - 0.5f, 0f), item.Transform.Position);
        // A grid of n nodes across has n - 1 cells, so the last key index is n - 2.
        Assert.InRange(cell.x, 0, g.Grid.width - 2);
        Assert.InRange(cell.y, 0, g.Grid.height - 2);
        // It grows in, out of nothing, over 0.3 s.
        Assert.True(item.Transform.LocalScale.X < 1f);
        g.H.Seconds(0.35f);
        Assert.Equal(Vector3.One, item.Transform.LocalScale);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_shape_held_when_the_pickup_falls_due_delays_it_to_the_frame_the_shape_is_set_down(bool onTheBoard)
    {
        using var g = EndlessGame.Boot(seed: 2);
        var load = LevelLoadFrame(g);
        g.WaitForOffer();
        // Two seconds remain here, enough to press and finish the 0.3 s drag before the pickup
        // falls due.
        StepTo(g, load + DropFrames - 2 * FramesPerSecond);

        var shape = g.Spawner.CurrentMovables[0];
        var target = g.Fits(shape).First();
        var press = shape.boxCollider!.WorldCenter;
        g.H.PointerDownWorld(new Vector3(press, 0f));
        Assert.Same(shape, g.H.Find<MovableController>().Selected);
        var held = shape.Transform.Position;
        // A held shape travels XMultiplier times as far as the pointer, so the way to the target
        // is divided by it. The other case pulls the shape 0.6 down, where letting go releases it
        // without placing it.
        var finger = onTheBoard
            ? press + new Vector2(target.XPos - held.X, target.YPos - held.Y) / Movable.XMultiplier
            : press - new Vector2(0f, 0.6f);
        g.H.DragToWorld(new Vector3(finger, 0f), 0.3f);
        StepTo(g, load + DropFrames + 4 * FramesPerSecond);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);

        g.H.PointerUp();
        var frame = g.World.Clock.FrameCount;
        // No frame is stepped between letting go and this check, so the pickup has to appear in
        // the very frame that reports the set-down.
        Assert.NotNull(g.Coins.SpawnedCoinRewardItem);
        var setDown = onTheBoard ? g.Signals.FramesOf<OnMovablePlaced>() : g.Signals.FramesOf<ShapeReleased>();
        Assert.Equal(frame, Assert.Single(setDown));
    }

    [Fact]
    public void Closing_the_pickups_cell_pays_5_to_10_coins_once_and_they_fly_to_the_coin_pill()
    {
        using var g = EndlessGame.Boot(seed: 6, table: UAndLid, sounds: true);
        var money = SaveData.Instance.Money;
        var pickup = WaitForPickup(g);
        Assert.Equal(1, PoolActive(CoinSpawnSystem.CoinRewardItemPoolTag));

        CloseCell(g, pickup.KeyNode);
        Assert.True(g.H.RunUntil(() => g.Signals.Of<OnFullCube>().Any(c => c.Node == pickup.KeyNode), 1f));
        // The saved money rises as soon as the cell closes; only the counter on screen waits for
        // the coins to land.
        var paid = SaveData.Instance.Money - money;
        Assert.InRange(paid, CoinSpawnSystem.MinCoins, CoinSpawnSystem.MaxCoins);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        Assert.Equal(0, PoolActive(CoinSpawnSystem.CoinRewardItemPoolTag));
        // The coins fly from the cell to the coin counter, which counts them in once they have landed.
        var counter = g.H.Find<MoneyUI>();
        // Either sign will do: the coins are still being emitted, or the counter has not moved
        // from the old amount.
        Assert.True(counter.coinParticle!.IsEmitting || counter.Shown == money);
        g.H.Seconds(2f);
        Assert.Equal(money + paid, counter.Shown);
        Assert.Single(g.World.Audio.PlayLog, p => p.ClipName == nameof(AudioName.CoinCollectStart));
        Assert.Contains(g.World.Audio.PlayLog, p => p.ClipName == nameof(AudioName.CoinCollectReached));
        using (var file = JsonDocument.Parse(g.SaveFile()))
            Assert.Equal(money + paid, file.RootElement.GetProperty("Money").GetInt32());

        // The countdown starts again from the collection: nothing more is paid before the next pickup.
        g.H.Seconds(27f);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        Assert.Equal(money + paid, SaveData.Instance.Money);
        // The 2 s spent on the flying coins and the 27 s above add up to 29 s since the closing
        // was seen, so the next pickup is now due at any moment.
        Assert.True(g.H.RunUntil(() => g.Coins.SpawnedCoinRewardItem is not null, 2.5f));
        Assert.Empty(g.H.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_pickup_nobody_collects_shrinks_away_after_15_seconds_pays_nothing_when_its_cell_closes_and_the_next_comes_29_seconds_later()
    {
        using var g = EndlessGame.Boot(seed: 6, table: UAndLid);
        var money = SaveData.Instance.Money;
        var pickup = WaitForPickup(g);
        // The spawner drops its reference on expiry, so the object is kept here to check later
        // that it was switched off.
        var item = g.Coins.SpawnedCoinRewardItem!;
        var dropped = g.World.Clock.FrameCount;

        StepTo(g, dropped + 15 * FramesPerSecond - 3);
        Assert.Same(item, g.Coins.SpawnedCoinRewardItem);
        StepTo(g, dropped + 15 * FramesPerSecond + 3);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        var expired = g.World.Clock.FrameCount;
        // The spawner forgets the pickup before the object is gone; the extra 0.2 s lets it shrink
        // and return to the pool.
        g.H.Seconds(0.2f);
        Assert.False(item.ActiveSelf);
        Assert.Equal(0, PoolActive(CoinSpawnSystem.CoinRewardItemPoolTag));

        CloseCell(g, pickup.KeyNode);
        Assert.True(g.H.RunUntil(() => g.Signals.Of<OnFullCube>().Any(c => c.Node == pickup.KeyNode), 1f));
        g.H.Seconds(1f);
        Assert.Equal(money, SaveData.Instance.Money);

        // The real expiry lies up to five frames before the recorded one, as it was only bracketed
        // between 897 and 903 frames after the drop. Six frames of slack cover that.
        StepTo(g, expired + DropFrames - 6);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        StepTo(g, expired + DropFrames + 6);
        Assert.NotNull(g.Coins.SpawnedCoinRewardItem);
    }

    [Fact]
    public void With_every_cell_boxed_when_a_pickup_falls_due_the_countdown_starts_again()
    {
        using var g = EndlessGame.Boot(seed: 2);
        var load = LevelLoadFrame(g);
        // Boxes stood up by hand: in play a full board clears its lines before a pickup could find it so.
        var boxes = g.Grid.GetAllNotFilledNodes(null);
        foreach (var node in boxes) node.InBox = ObjectPooler.instance.SpawnFromPool(RulesPrefabs.InBox.Name)!.GetComponent<InBox>();

        StepTo(g, load + DropFrames + 3);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        Assert.True(g.Coins.IsCountingDown);
        Assert.True(g.H.Log.Contains("No open cell for a coin"));

        // With a single cell open, the next pickup can land nowhere else, which makes its position
        // predictable.
        var open = boxes[7];
        open.InBox = null;
        g.H.Seconds(29.1f);
        Assert.NotNull(g.Coins.SpawnedCoinRewardItem);
        Assert.Equal(new Vector2Int(open.X, open.Y), g.Coins.SpawnedRewardNodeInx);
        Assert.Empty(g.H.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void A_lost_run_stops_the_countdown()
    {
        using var g = EndlessGame.Boot(seed: 2);
        g.H.Seconds(10f);
        g.H.PressKey(Engine.Input.Key.F);
        Assert.Equal(1, g.Signals.Count<OnLost>());
        Assert.False(g.Coins.IsCountingDown);
        // 10 s and 25 s make 35 s, well past the 29 s at which a countdown still running would
        // have dropped a pickup.
        g.H.Seconds(25f);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
    }

    [Fact]
    public void A_revived_run_counts_down_to_a_new_pickup_again()
    {
        using var g = EndlessGame.Boot(seed: 2);
        g.WaitForOffer();
        // The revive below goes through the coin button, so the run is given money first.
        SaveData.Instance.Money = 300;
        g.H.Seconds(10f);
        SecondChance.ReviveTests.Lose(g.H);
        Assert.False(g.Coins.IsCountingDown);

        SecondChance.ReviveTests.Press(g.H, g.H.Find<ReviveController>().reviveButtonCoin);
        Assert.Equal(1, g.Signals.Count<Revive>());
        Assert.True(g.Coins.IsCountingDown);
        // A whole fresh countdown, not what was left of the lost one.
        var revived = g.World.Clock.FrameCount;
        // Ten seconds had run before the loss. A countdown that merely resumed would drop its
        // pickup after 19 s and fail the check that follows.
        StepTo(g, revived + DropFrames - 3);
        Assert.Null(g.Coins.SpawnedCoinRewardItem);
        Assert.True(g.H.RunUntil(() => g.Coins.SpawnedCoinRewardItem is not null, 1f), "no pickup after the revive");
    }
}
