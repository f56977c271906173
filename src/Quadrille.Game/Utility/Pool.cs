using Quadrille.Engine.Core;

namespace Quadrille.Game.Utility;

/// <summary>One configured pool of the pooler: its tag, what it holds copies of, and how many.</summary>
public sealed class Pool
{
    public string Tag = "";
    public Prefab? Prefab;
    public int InitialSize = 10;
    public int MaxSize = 10;
}

/// <summary>The live state of one pool.</summary>
public sealed class Pooled
{
    public readonly Queue<GameObject> PooledObjectsQueue = new();

    /// <summary>Handed-out objects in hand-out order; a pool in rotation lists each of its objects once.</summary>
    public readonly List<GameObject> ActiveList = [];

    public int CountAll;
    public int CountMax;

    public int CountActive => ActiveList.Count;
    public int CountInactive => PooledObjectsQueue.Count;
}
