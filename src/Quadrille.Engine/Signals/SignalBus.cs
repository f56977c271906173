namespace Quadrille.Engine.Signals;

/// <summary>
/// Synchronous message bus of one scene. Signal types are declared before use; firing or subscribing
/// an undeclared type is a programming error. All handlers have run when <see cref="Fire{T}"/> returns.
/// </summary>
public sealed class SignalBus
{
    private sealed class Declaration(Type type, bool subscriberOptional)
    {
        public Type Type { get; } = type;
        public bool SubscriberOptional { get; } = subscriberOptional;
        /// <summary>
        /// Replaced, never changed, on every subscribe and unsubscribe: a fire delivers to the array it started with,
        /// so handlers that subscribe or unsubscribe meanwhile need no copy on every fire.
        /// </summary>
        public (Delegate Key, Action<object> Call)[] Handlers { get; set; } = [];
    }

    private readonly Dictionary<Type, Declaration> _declarations = [];

    public SignalBus(string name = "bus") => Name = name;

    public string Name { get; }

    /// <summary>Every fired signal, before its handlers run; for recorders and logs.</summary>
    public event Action<object>? Fired;

    public IEnumerable<Type> DeclaredTypes => _declarations.Keys;

    public void DeclareSignal<T>(bool subscriberOptional = false) => DeclareSignal(typeof(T), subscriberOptional);

    public void DeclareSignal(Type type, bool subscriberOptional = false)
    {
        if (_declarations.ContainsKey(type)) throw new InvalidOperationException($"Signal {type.Name} is declared twice on {Name}.");
        _declarations[type] = new Declaration(type, subscriberOptional);
    }

    public bool IsDeclared<T>() => _declarations.ContainsKey(typeof(T));
    public bool IsSubscriberOptional<T>() => Require(typeof(T)).SubscriberOptional;
    public int SubscriberCount<T>() => Require(typeof(T)).Handlers.Length;

    public void Fire<T>(T signal) where T : notnull
    {
        var declaration = Require(signal.GetType());
        Fired?.Invoke(signal);
        // A handler may subscribe or unsubscribe while we deliver; deliver to those present at the start.
        foreach (var (key, call) in declaration.Handlers)
        {
            try
            {
                call(signal);
            }
            catch (Exception e)
            {
                // One faulty receiver must not cut the sender's sequence short (a line clear half done).
                Diagnostics.Log.Exception(e, $"Handler {key.Method.DeclaringType?.Name}.{key.Method.Name} of {declaration.Type.Name}");
            }
        }
    }

    public void Fire<T>() where T : notnull, new() => Fire(new T());

    /// <summary>Adds a handler; disposing the result removes it again (once; later disposals do nothing).</summary>
    public IDisposable Subscribe<T>(Action<T> handler) => Add(typeof(T), handler, o => handler((T)o));

    /// <inheritdoc cref="Subscribe{T}(Action{T})"/>
    public IDisposable Subscribe<T>(Action handler) => Add(typeof(T), handler, _ => handler());

    public void Unsubscribe<T>(Action<T> handler) => Remove(typeof(T), handler, quiet: false);
    public void Unsubscribe<T>(Action handler) => Remove(typeof(T), handler, quiet: false);

    public void TryUnsubscribe<T>(Action<T> handler) => Remove(typeof(T), handler, quiet: true);
    public void TryUnsubscribe<T>(Action handler) => Remove(typeof(T), handler, quiet: true);

    private Subscription Add(Type type, Delegate key, Action<object> call)
    {
        var declaration = Require(type);
        if (declaration.Handlers.Any(h => h.Key.Equals(key)))
            throw new InvalidOperationException($"The same handler subscribed twice to {type.Name} on {Name}.");
        declaration.Handlers = [.. declaration.Handlers, (key, call)];
        return new Subscription(this, type, key);
    }

    private sealed class Subscription(SignalBus bus, Type type, Delegate key) : IDisposable
    {
        private bool _disposed;

        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            bus.Remove(type, key, quiet: true);
        }
    }

    private void Remove(Type type, Delegate key, bool quiet)
    {
        var declaration = Require(type);
        var index = Array.FindIndex(declaration.Handlers, h => h.Key.Equals(key));
        if (index >= 0) declaration.Handlers = [.. declaration.Handlers[..index], .. declaration.Handlers[(index + 1)..]];
        else if (!quiet) throw new InvalidOperationException($"Unsubscribing a handler that is not subscribed to {type.Name} on {Name}.");
    }

    private Declaration Require(Type type)
        => _declarations.TryGetValue(type, out var d)
            ? d
            : throw new InvalidOperationException($"Signal {type.Name} is not declared on {Name}.");
}
