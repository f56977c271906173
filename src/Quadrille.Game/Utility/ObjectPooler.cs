using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Utility;

/// <summary>
/// Pools of reusable scene objects by tag. A pool grows up to its maximum; once full it rotates, handing out
/// its oldest objects again even while they are still shown.
/// </summary>
public sealed class ObjectPooler : MonoSingleton<ObjectPooler>, IInjectable
{
    public List<Pool> pools = [];
    public readonly OrderedDictionary<string, Pooled> poolDictionary = new(StringComparer.Ordinal);

    private bool _initialized;

    // A scene without levels (the menu) declares no unload; its pools are simply left as they are.
    public void Inject(IServiceProvider services)
    {
        if (services.GetService<SignalBus>() is { } bus && bus.IsDeclared<OnLevelUnload>()) Listen<OnLevelUnload>(bus, OnLevelUnload);
    }

    // The pooler builds its pools when it is created instead of registering itself; the lookup finds it.
    protected override void Awake() => Initialize();

    public ObjectPooler Initialize()
    {
        if (_initialized) return this;
        _initialized = true;
        foreach (var pool in pools) AddToPool(pool.Tag, pool.Prefab, pool.InitialSize, pool.MaxSize);
        return this;
    }

    public void AddToPool(string tag, Prefab? prefab, int count, int maxCount)
    {
        if (poolDictionary.ContainsKey(tag))
        {
            Log.Warning($"{Name}: {Name}: \"{tag}\" Tag has already exists! Skipped.");
            return;
        }
        if (maxCount < count)
        {
            Log.Warning($"{Name}: Max Count can't be smaller than Initial Count");
            return;
        }
        var pooled = new Pooled { CountAll = count, CountMax = maxCount };
        for (var i = 0; i < count; i++)
        {
            if (prefab is null) break;
            var obj = prefab.Instantiate(Transform);
            obj.SetActive(false);
            pooled.PooledObjectsQueue.Enqueue(obj);
        }
        poolDictionary[tag] = pooled;
    }

    public GameObject? SpawnFromPool(string tag)
    {
        if (!poolDictionary.TryGetValue(tag, out var pooled)) return null;

        if (pooled.PooledObjectsQueue.Count > 0)
        {
            var obj = pooled.PooledObjectsQueue.Dequeue();
            obj.Transform.LocalScale = Vector3.One;
            obj.SetActive(true);
            if (pooled.CountAll == pooled.CountMax)
            {
                pooled.PooledObjectsQueue.Enqueue(obj);
                // In rotation an object is listed once: one entry per hand-out would grow for as long as the level
                // runs, and an endless run never unloads.
                if (!pooled.ActiveList.Contains(obj)) pooled.ActiveList.Add(obj);
            }
            else pooled.ActiveList.Add(obj);
            return obj;
        }

        if (pooled.ActiveList.Count == 0) return null; // a pool that never had a copy has nothing to copy

        if (pooled.CountAll == pooled.CountMax)
        {
            // Full: from now on the pool rotates through what it has.
            foreach (var active in pooled.ActiveList) pooled.PooledObjectsQueue.Enqueue(active);
            return pooled.ActiveList[0];
        }

        var copy = Prefab.Copy(pooled.ActiveList[0], Transform);
        copy.Transform.LocalScale = Vector3.One;
        pooled.ActiveList.Add(copy);
        pooled.CountAll++;
        copy.SetActive(true);
        return copy;
    }

    public GameObject? Spawn(string tag, Vector3 position)
    {
        var obj = SpawnFromPool(tag);
        if (obj is not null) obj.Transform.Position = position;
        return obj;
    }

    public GameObject? Spawn(string tag, Vector3 position, Quaternion rotation)
    {
        var obj = Spawn(tag, position);
        if (obj is not null) obj.Transform.Rotation = rotation;
        return obj;
    }

    public GameObject? Spawn(string tag, Transform parent)
    {
        var obj = SpawnFromPool(tag);
        if (obj is null) return null;
        obj.Transform.SetParent(parent);
        obj.Transform.LocalPosition = Vector3.Zero;
        FaceAs(obj.Transform, parent);
        return obj;
    }

    public GameObject? Spawn(string tag, Vector3 position, Transform parent, bool worldPosition)
    {
        var obj = SpawnFromPool(tag);
        if (obj is null) return null;
        if (worldPosition) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        FaceAs(obj.Transform, parent);
        obj.Transform.SetParent(parent);
        return obj;
    }

    public GameObject? Spawn(string tag, Vector3 position, Quaternion rotation, Transform parent, bool worldPosition)
    {
        var obj = SpawnFromPool(tag);
        if (obj is null) return null;
        if (worldPosition) obj.Transform.Position = position;
        else obj.Transform.LocalPosition = position;
        obj.Transform.Rotation = rotation;
        obj.Transform.SetParent(parent);
        return obj;
    }

    public void Release(GameObject obj, string tag)
    {
        if (!poolDictionary.TryGetValue(tag, out var pooled) || !pooled.ActiveList.Contains(obj)) return;
        obj.SetActive(false);
        obj.Transform.SetParent(Transform);
        if (pooled.PooledObjectsQueue.Contains(obj)) return; // a pool in rotation keeps it listed as handed out
        pooled.PooledObjectsQueue.Enqueue(obj);
        pooled.ActiveList.Remove(obj);
    }

    public IEnumerable<GameObject> Peek(string tag) => poolDictionary[tag].PooledObjectsQueue;

    public void DisableAllPooledObjects()
    {
        foreach (var pooled in poolDictionary.Values)
        {
            var count = pooled.ActiveList.Count;
            for (var i = 0; i < count; i++)
            {
                var obj = pooled.ActiveList[0];
                pooled.ActiveList.RemoveAt(0);
                obj.Transform.SetParent(Transform);
                obj.SetActive(false);
                // A pool in rotation already queues its objects; queueing them again would let one object
                // come out twice in a row of hand-outs, so each object is queued once.
                if (!pooled.PooledObjectsQueue.Contains(obj)) pooled.PooledObjectsQueue.Enqueue(obj);
            }
        }
    }

    private void OnLevelUnload() => DisableAllPooledObjects();

    /// <summary>Turns the object so its forward axis is the parent's, as the pooled effects expect.</summary>
    private static void FaceAs(Transform obj, Transform parent) => obj.Rotation = LookRotation(parent.Forward);

    private static Quaternion LookRotation(Vector3 forward)
    {
        var from = Vector3.UnitZ;
        var dot = Vector3.Dot(from, forward);
        if (dot > 0.999999f) return Quaternion.Identity;
        if (dot < -0.999999f) return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, forward));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }
}
