namespace Quadrille.Engine.Signals;

/// <summary>
/// The subscriptions a service holds, dropped together when it ends: a service listens in <c>Initialize</c> and
/// disposes this in <c>Dispose</c>, with no list of unsubscribe calls to keep in step.
/// </summary>
public sealed class Subscriptions : IDisposable
{
    private readonly List<IDisposable> _held = [];

    public void Listen<T>(SignalBus bus, Action<T> handler) => _held.Add(bus.Subscribe(handler));

    public void Listen<T>(SignalBus bus, Action handler) => _held.Add(bus.Subscribe<T>(handler));

    /// <summary>Holds any other subscription (an event wrapped in a disposable) until the end.</summary>
    public void Add(IDisposable subscription) => _held.Add(subscription);

    public int Count => _held.Count;

    public void Dispose()
    {
        foreach (var s in _held) s.Dispose();
        _held.Clear();
    }
}
