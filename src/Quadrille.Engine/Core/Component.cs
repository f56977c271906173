using Quadrille.Engine.Signals;
using Quadrille.Engine.Tasks;

namespace Quadrille.Engine.Core;

/// <summary>
/// Behaviour attached to a scene object. The world calls Awake once the object is first active,
/// OnEnable/OnDisable as it is switched on and off, Start before its first Update, OnDestroy at the end.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;
    private bool _enabled = true;
    private CancellationTokenSource? _destroyCts;
    private CancellationTokenSource? _disableCts;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached.");
    internal GameObject? GameObjectOrNull => _gameObject;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;
    public string Name => GameObject.Name;

    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool IsRunning { get; set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && _gameObject is { ActiveInHierarchy: true };

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || IsDestroyed) return;
            _enabled = value;
            if (_gameObject is { ActiveInHierarchy: true })
            {
                if (value) World.Lifecycle.OnBecameActive(this);
                else World.Lifecycle.OnBecameInactive(this);
            }
        }
    }

    /// <summary>Cancelled when the component is destroyed.</summary>
    public CancellationToken DestroyCancellationToken
        => IsDestroyed ? new CancellationToken(true) : (_destroyCts ??= new CancellationTokenSource()).Token;

    /// <summary>Cancelled the next time the component is switched off (or destroyed).</summary>
    public CancellationToken DisableCancellationToken
        => IsDestroyed ? new CancellationToken(true) : (_disableCts ??= new CancellationTokenSource()).Token;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    /// <summary>
    /// Called every frame while running. A component that does not override it is called once and then left out of
    /// the frame loop (see <see cref="Lifecycle"/>): an override must not call <c>base.Update()</c>.
    /// </summary>
    protected virtual void Update() => ReachedBaseUpdate = true;

    /// <summary>Called every frame after every Update. As with Update, an override must not call the base.</summary>
    protected virtual void LateUpdate() => ReachedBaseLateUpdate = true;

    // Set by the base implementations above: reaching them through the frame loop's virtual call means the
    // component's type has no override, which the compiler decided and no reflection has to find out.
    internal bool ReachedBaseUpdate { get; private set; }
    internal bool ReachedBaseLateUpdate { get; private set; }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    // The lifecycle calls through these so that overrides stay plainly protected in every assembly.
    internal void CallAwake() => Awake();
    internal void CallOnEnable()
    {
        SubscribeListens();
        OnEnable();
    }
    internal void CallStart() => Start();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable()
    {
        try
        {
            OnDisable();
        }
        finally
        {
            UnsubscribeListens();
        }
    }
    internal void CallOnDestroy() => OnDestroy();

    /// <summary>
    /// Listens to a signal while the component is switched on: subscribed now if it is running, again each time it
    /// is switched on, dropped each time it is switched off, and forgotten when it is destroyed. Say it once (in
    /// <c>Awake</c>, an injection step or a scene builder); a second call for the same signal and handler does nothing.
    /// A component that must hear a signal while switched off too holds a <see cref="Subscriptions"/> instead and
    /// disposes it in <c>OnDestroy</c>.
    /// </summary>
    protected void Listen<T>(SignalBus bus, Action<T> handler) => AddListen(new Listening(bus, typeof(T), handler, b => b.Subscribe(handler)));

    /// <inheritdoc cref="Listen{T}(SignalBus, Action{T})"/>
    protected void Listen<T>(SignalBus bus, Action handler) => AddListen(new Listening(bus, typeof(T), handler, b => b.Subscribe<T>(handler)));

    /// <summary>Drops every signal this component listens to (a component moving to another bus).</summary>
    protected void StopListening()
    {
        UnsubscribeListens();
        _listens?.Clear();
    }

    // One handler may serve several signals (the end of a game on a win and on a loss): each signal is its own listening.
    private sealed class Listening(SignalBus bus, Type signal, Delegate handler, Func<SignalBus, IDisposable> subscribe)
    {
        public SignalBus Bus { get; } = bus;
        public Type Signal { get; } = signal;
        public Delegate Handler { get; } = handler;
        public IDisposable? Active { get; set; }
        public void Subscribe() => Active ??= subscribe(Bus);

        public void Unsubscribe()
        {
            Active?.Dispose();
            Active = null;
        }
    }

    private List<Listening>? _listens;

    private void AddListen(Listening listening)
    {
        if (IsDestroyed) return;
        _listens ??= [];
        // One handler may serve several signals (a save on a line clear and on a save request): the signal is part of the key.
        foreach (var l in _listens)
            if (ReferenceEquals(l.Bus, listening.Bus) && l.Signal == listening.Signal && l.Handler.Equals(listening.Handler)) return;
        _listens.Add(listening);
        if (IsRunning) listening.Subscribe();
    }

    private void SubscribeListens()
    {
        if (_listens is null) return;
        foreach (var l in _listens)
        {
            try
            {
                l.Subscribe();
            }
            catch (Exception e)
            {
                // A signal the scene does not declare is a wiring fault; it must not cost the component its other
                // signals or its own OnEnable.
                Diagnostics.Log.Exception(e, $"Listening to {l.Signal.Name} in {this}");
            }
        }
    }

    private void UnsubscribeListens()
    {
        if (_listens is null) return;
        foreach (var l in _listens) l.Unsubscribe();
    }

    /// <summary>Runs a routine that stops when the object is switched off or destroyed.</summary>
    public RoutineHandle StartCoroutine(Func<CancellationToken, Task> routine, string? name = null)
        => Routines.Run(routine, DisableCancellationToken, name ?? $"{GetType().Name} on {Name}");

    /// <summary>Runs a routine that stops only when the component is destroyed.</summary>
    public RoutineHandle RunAsync(Func<CancellationToken, Task> routine, string? name = null)
        => Routines.Run(routine, DestroyCancellationToken, name ?? $"{GetType().Name} on {Name}");

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    internal void Attach(GameObject owner) => _gameObject = owner;

    internal void CancelDisableToken()
    {
        var cts = _disableCts;
        _disableCts = null;
        cts?.Cancel();
    }

    internal void DestroyComponent()
    {
        if (IsDestroyed) return;
        if (IsRunning) World.Lifecycle.OnBecameInactive(this);
        if (Awoken) World.Lifecycle.Invoke(this, static c => c.CallOnDestroy(), nameof(OnDestroy));
        IsDestroyed = true;
        World.Lifecycle.OnComponentRemoved(this);
        // A coroutine started while the component was switched off has a token no switch-off cancelled yet.
        CancelDisableToken();
        UnsubscribeListens();
        _listens = null;
        _destroyCts?.Cancel();
        _gameObject?.RemoveComponent(this);
    }

    public override string ToString() => _gameObject is null ? GetType().Name : $"{GetType().Name} on {_gameObject.Name}";
}
