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

    /// <param name="holder">Where parked shapes hang, switched off.</param>
    /// <param name="onParked">Told of each shape parked, so that the owner's lists can let it go.</param>
    public ShapePool(Transform holder, Action<Movable>? onParked = null)
    {
        _holder = holder;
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

    /// <summary>Parks a shape of this pool: switched off under the holder until a deal takes it again.</summary>
    public void Return(Movable movable)
    {
        if (movable.IsDestroyed || movable.IsParked || !movable.BelongsTo(this)) return;
        _onParked?.Invoke(movable);
        movable.Park(_holder);
        if (!_parked.TryGetValue(movable.PoolTag, out var stack)) _parked.Add(movable.PoolTag, stack = new Stack<Movable>());
        stack.Push(movable);
    }
}
