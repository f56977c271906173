using Quadrille.Engine.Core;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// The shapes one spawner dealt, parked once their last stick is gone and dealt again instead of a new copy of their
/// template: a deal then builds nothing. Each spawner has its own, so a pool never outlives its scene or crosses into
/// another world; the parked shapes hang switched off under the spawner and go with it.
/// </summary>
public sealed class ShapePool
{
    private readonly Transform _holder;
    private readonly Dictionary<string, Stack<Movable>> _parked = new(StringComparer.Ordinal);
    private readonly Action<Movable>? _onParked;
    private readonly int _perName;

    /// <param name="holder">Where parked shapes hang, switched off.</param>
    /// <param name="perName">
    /// How many shapes of one name wait at most: a deal takes one per slot, so more than the slots of one name are
    /// never needed at once, and a long run that once had many of a name on the board does not keep them all.
    /// </param>
    /// <param name="onParked">Told of each shape that leaves play (parked or destroyed), so that the owner's lists can let it go.</param>
    public ShapePool(Transform holder, int perName, Action<Movable>? onParked = null)
    {
        _holder = holder;
        _perName = Math.Max(1, perName);
        _onParked = onParked;
    }

    /// <summary>How many shapes of a name wait to be dealt again.</summary>
    public int ParkedCount(string name) => _parked.TryGetValue(name, out var stack) ? stack.Count : 0;

    /// <summary>A parked shape of the name, put back as its template made it, under <paramref name="parent"/>; none if none waits.</summary>
    public Movable? Take(string name, Transform parent)
    {
        if (!_parked.TryGetValue(name, out var stack)) return null;
        while (stack.TryPop(out var movable))
        {
            // Something may have destroyed a parked shape (its scene going): it is simply dropped.
            if (movable.IsDestroyed) continue;
            movable.Unpark(parent);
            return movable;
        }
        return null;
    }

    /// <summary>Makes a shape new from its template one this pool takes back.</summary>
    public void Adopt(Movable movable) => movable.JoinPool(this);

    /// <summary>
    /// Parks a shape of this pool: switched off under the holder until a deal takes it again. With as many of its
    /// name waiting as the pool keeps, it is destroyed instead.
    /// </summary>
    public void Return(Movable movable)
    {
        if (movable.IsDestroyed || movable.IsParked || !movable.BelongsTo(this)) return;
        _onParked?.Invoke(movable);
        if (!_parked.TryGetValue(movable.PoolTag, out var stack)) _parked.Add(movable.PoolTag, stack = new Stack<Movable>(_perName));
        if (stack.Count >= _perName)
        {
            GameObject.Destroy(movable.GameObject);
            return;
        }
        movable.Park(_holder);
        stack.Push(movable);
    }
}
