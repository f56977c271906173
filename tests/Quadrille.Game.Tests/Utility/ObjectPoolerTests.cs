/*
 * Checks how the object pooler hands out, takes back and reuses objects. MakePooler loads a scene
 * with a signal bus and one pooler, and the tests then spawn by tag and read the pool's queue and
 * active list. A pool below its maximum grows when its queue is empty; one at its maximum rotates,
 * handing out the object at the front and queuing it again at the back. Much of what is checked
 * follows from that difference, since a rotating object is queued and handed out at once.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.Utility;

public class ObjectPoolerTests
{
    /// <summary>
    /// A bare object under the parent it is given, so what the tests see comes from the pooler and
    /// not from the prefab.
    /// </summary>
    private static readonly Prefab Dot = new("Dot", parent => new GameObject("Dot", parent));

    /// <summary>
    /// The bus is declared and bound before the component is added. The pools are listed after
    /// that, so they must be complete when this setup callback returns; by the time LoadScene is
    /// done the pooler has built them.
    /// </summary>
    private static ObjectPooler MakePooler(TestWorld t, params Pool[] pools)
    {
        var bus = new SignalBus("game");
        GameSceneSignals.DeclareAll(bus);
        ObjectPooler? pooler = null;
        t.LoadScene("Pool", ctx =>
        {
            ctx.Bindings.Instance(bus);
            var obj = new GameObject("Pooler");
            pooler = obj.AddComponent<ObjectPooler>();
            pooler.pools.AddRange(pools);
        });
        return pooler!;
    }

    private static SignalBus BusOf(TestWorld t) => t.World.Resolve<SignalBus>();

    [Fact]
    public void Full_pool_from_the_start_rotates_without_releases()
    {
        using var t = new TestWorld();
        var pooler = MakePooler(t, new Pool { Tag = "P", Prefab = Dot, InitialSize = 2, MaxSize = 2 });
        // Peek reads the queue without handing anything out, and ToList fixes the order before the
        // spawns change it.
        var queued = pooler.Peek("P").ToList();
        var (a, b) = (queued[0], queued[1]);
        Assert.All(queued, o => Assert.False(o.ActiveSelf));

        var handed = Enumerable.Range(0, 5).Select(_ => pooler.SpawnFromPool("P")).ToList();

        Assert.Equal([a, b, a, b, a], handed);
        Assert.True(a.ActiveSelf);
        // Five hand-outs created nothing new.
        Assert.Equal(2, pooler.poolDictionary["P"].CountAll);
    }

    [Fact]
    public void Growing_pool_copies_live_objects_then_rotates_once_full()
    {
        using var t = new TestWorld();
        var pooler = MakePooler(t, new Pool { Tag = "P", Prefab = Dot, InitialSize = 1, MaxSize = 3 });
        var pooled = pooler.poolDictionary["P"];

        var a = pooler.SpawnFromPool("P")!;
        // An odd scale on the live object shows whether a newly grown one takes it over; b must
        // still come out at scale 1.
        a.Transform.LocalScale = new Vector3(4, 4, 4);
        var b = pooler.SpawnFromPool("P")!;
        var c = pooler.SpawnFromPool("P")!;
        Assert.Equal(3, new[] { a, b, c }.Distinct().Count());
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
        Assert.Same(pooler.Transform, b.Transform.Parent);
        Assert.Equal(3, pooled.CountAll);

        // Hand-out 4 returns the oldest as it is: switched off by its own effect, it stays off and keeps its scale.
        a.SetActive(false);
        var fourth = pooler.SpawnFromPool("P");
        Assert.Same(a, fourth);
        Assert.False(a.ActiveSelf);
        Assert.Equal(new Vector3(4, 4, 4), a.Transform.LocalScale);
        // With three of three objects made, the pool has queued all of them and handed out the
        // first without taking it from the front.
        Assert.Equal([a, b, c], pooler.Peek("P"));

        // Hand-out 5 takes it from the queue and puts it straight back at the end.
        var fifth = pooler.SpawnFromPool("P");
        Assert.Same(a, fifth);
        Assert.True(a.ActiveSelf);
        // Unlike hand-out 4, a turn taken from the queue switches the object on and resets its
        // scale.
        Assert.Equal(Vector3.One, a.Transform.LocalScale);
        Assert.Equal([b, c, a], pooler.Peek("P"));
        // Listed once however often it is handed out, so the list stays as long as the pool however long the level runs.
        Assert.Equal([a, b, c], pooled.ActiveList);
    }

    [Fact]
    public void Release_queues_once_and_ignores_strangers()
    {
        using var t = new TestWorld();
        var pooler = MakePooler(t, new Pool { Tag = "P", Prefab = Dot, InitialSize = 2, MaxSize = 4 });
        var holder = new GameObject("Holder");
        var a = pooler.Spawn("P", new Vector3(1, 2, 0))!;
        // Moved elsewhere so that the release has to bring it back under the pooler.
        a.Transform.SetParent(holder.Transform);

        pooler.Release(a, "P");
        Assert.False(a.ActiveSelf);
        Assert.Same(pooler.Transform, a.Transform.Parent);
        Assert.Equal(2, pooler.poolDictionary["P"].CountInactive);
        Assert.Equal(0, pooler.poolDictionary["P"].CountActive);

        // Switched on by hand, so a second release that did anything would show by switching it
        // off.
        a.SetActive(true);
        pooler.Release(a, "P"); // no longer handed out: nothing happens
        Assert.True(a.ActiveSelf);
        pooler.Release(a, "NoSuchTag");
        // Still two entries: a double one would let two callers hold the same object.
        Assert.Equal(2, pooler.Peek("P").Count());
    }

    [Fact]
    public void Release_in_rotation_switches_off_but_keeps_the_entry()
    {
        using var t = new TestWorld();
        var pooler = MakePooler(t, new Pool { Tag = "P", Prefab = Dot, InitialSize = 2, MaxSize = 2 });
        var a = pooler.SpawnFromPool("P")!;
        pooler.Release(a, "P");
        // Repeating the release changes nothing. Both objects of a full pool stay queued while in
        // use, so the inactive count is 2 throughout and the active entry remains.
        pooler.Release(a, "P");
        Assert.False(a.ActiveSelf);
        Assert.Equal([a], pooler.poolDictionary["P"].ActiveList);
        Assert.Equal(2, pooler.poolDictionary["P"].CountInactive);
    }

    [Fact]
    public void Level_unload_takes_everything_back_including_self_switched_off_objects()
    {
        using var t = new TestWorld();
        var pooler = MakePooler(t,
            new Pool { Tag = "A", Prefab = Dot, InitialSize = 1, MaxSize = 5 },
            new Pool { Tag = "B", Prefab = Dot, InitialSize = 2, MaxSize = 2 });
        var holder = new GameObject("Holder");
        var spawned = new List<GameObject>();
        // Pool A starts with one object, so the second and third spawn make it grow. One of the
        // three then switches itself off and one is moved away, two states the unload has to cope
        // with.
        for (var i = 0; i < 3; i++) spawned.Add(pooler.Spawn("A", Vector3.Zero)!);
        spawned[0].SetActive(false);
        spawned[1].Transform.SetParent(holder.Transform);
        for (var i = 0; i < 3; i++) pooler.SpawnFromPool("B");

        BusOf(t).Fire(new OnLevelUnload());

        var a = pooler.poolDictionary["A"];
        Assert.Empty(a.ActiveList);
        // Queued again in the order they were handed out, the one that had switched itself off
        // included.
        Assert.Equal(spawned, a.PooledObjectsQueue);
        Assert.Equal(3, a.CountAll);
        Assert.All(spawned, o => Assert.False(o.ActiveSelf));
        Assert.All(spawned, o => Assert.Same(pooler.Transform, o.Transform.Parent));

        // A pool in rotation has its objects queued already; each stays queued once.
        var b = pooler.poolDictionary["B"];
        Assert.Empty(b.ActiveList);
        Assert.Equal(2, b.PooledObjectsQueue.Count);
        Assert.Equal(2, b.PooledObjectsQueue.Distinct().Count());
        // An object queued twice could come up twice in a row here, so two different results
        // confirm the count above.
        var next = Enumerable.Range(0, 2).Select(_ => pooler.SpawnFromPool("B")).ToList();
        Assert.Equal(2, next.Distinct().Count());
    }

    [Fact]
    public void Duplicate_tag_and_max_below_initial_are_skipped_with_their_warnings()
    {
        using var t = new TestWorld();
        // The second Glow repeats a tag and Small has a maximum of 2 below its initial 3; both are
        // skipped. Exact has equal sizes, which is allowed.
        var pooler = MakePooler(t,
            new Pool { Tag = "Glow", Prefab = Dot, InitialSize = 1, MaxSize = 1 },
            new Pool { Tag = "Glow", Prefab = Dot, InitialSize = 3, MaxSize = 3 },
            new Pool { Tag = "Small", Prefab = Dot, InitialSize = 3, MaxSize = 2 },
            new Pool { Tag = "Exact", Prefab = Dot, InitialSize = 2, MaxSize = 2 });

        var warnings = t.LogCapture.Messages(LogLevel.Warning).ToList();
        Assert.Equal(
        [
            "Pooler: Pooler: \"Glow\" Tag has already exists! Skipped.",
            "Pooler: Max Count can't be smaller than Initial Count",
        ], warnings);
        // One object, not three or four: the first pool with the tag stays as it was.
        Assert.Single(pooler.Peek("Glow"));
        Assert.False(pooler.poolDictionary.ContainsKey("Small"));
        Assert.Null(pooler.SpawnFromPool("Small"));
        Assert.Equal(2, pooler.Peek("Exact").Count());
        // One Glow and two Exact objects; the skipped pools left no children behind.
        Assert.Equal(1 + 2, pooler.Transform.ChildCount);
    }

    [Fact]
    public void Spawn_forms_place_the_object()
    {
        using var t = new TestWorld();
        // Five objects for four spawns, so no object comes round again and an earlier position
        // cannot leak into a later check.
        var pooler = MakePooler(t, new Pool { Tag = "P", Prefab = Dot, InitialSize = 5, MaxSize = 5 });
        var parent = new GameObject("Parent");
        parent.Transform.Position = new Vector3(10, 0, 0);

        var atWorld = pooler.Spawn("P", new Vector3(1, 2, 3), Quaternion.Identity)!;
        Assert.Equal(new Vector3(1, 2, 3), atWorld.Transform.Position);

        var under = pooler.Spawn("P", parent.Transform)!;
        Assert.Same(parent.Transform, under.Transform.Parent);
        // With no position given, the object lands on its parent.
        Assert.Equal(new Vector3(10, 0, 0), under.Transform.Position);

        var local = pooler.Spawn("P", new Vector3(1, 0, 0), parent.Transform, worldPosition: false)!;
        Assert.Same(parent.Transform, local.Transform.Parent);
        Assert.Equal(new Vector3(1, 0, 0), local.Transform.Position); // set before reparenting, kept in world space

        var world = pooler.Spawn("P", new Vector3(1, 0, 0), parent.Transform, worldPosition: true)!;
        // The flag makes no difference to the result here: both forms end at (1, 0, 0) in the
        // world, although the parent stands at x = 10.
        Assert.Equal(new Vector3(1, 0, 0), world.Transform.Position);

        // An unknown tag gives null and does not throw, so callers have to check the result.
        Assert.Null(pooler.Spawn("Nope", Vector3.Zero));
    }

    [Fact]
    public void Pooler_is_found_as_the_single_instance()
    {
        using var t = new TestWorld();
        var pooler = MakePooler(t, new Pool { Tag = "P", Prefab = Dot, InitialSize = 1, MaxSize = 1 });
        Assert.Same(pooler, ObjectPooler.instance);
        // The instance found is the one placed in the scene, not a stand-by created on demand.
        Assert.False(ObjectPooler.isTemporaryInstance);
    }
}
