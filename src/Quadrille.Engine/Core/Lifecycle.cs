using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Core;

/// <summary>
/// Calls components' lifecycle methods in order and keeps the lists of those that update. Which components update
/// is learnt from the calls themselves: a component that does not override Update runs the base one, which marks it,
/// and from then on neither it nor any other component of its exact type is called again (virtual dispatch depends
/// on the type alone). The types learnt are this world's, so nothing is shared between worlds.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Updaters _updating = new("Update", static c => c.CallUpdate(), static c => c.ReachedBaseUpdate);
    private readonly Updaters _lateUpdating = new("LateUpdate", static c => c.CallLateUpdate(), static c => c.ReachedBaseLateUpdate);
    private readonly Queue<Component> _toStart = new();

    /// <summary>The stacks the switching of objects on and off walks their components and children on.</summary>
    internal List<Component> ComponentWalk { get; } = [];
    internal List<Transform> ChildWalk { get; } = [];

    private readonly List<Component> _held = [];
    private int _holdDepth;

    public int RunningUpdaters => _updating.Count;
    public int RunningLateUpdaters => _lateUpdating.Count;

    /// <summary>Holds back waking of new components (a template being built and injected).</summary>
    public void BeginHold() => _holdDepth++;

    public void EndHold()
    {
        if (--_holdDepth > 0) return;
        var held = _held.ToArray();
        _held.Clear();
        foreach (var c in held)
            if (!c.IsDestroyed && c.GameObject.ActiveInHierarchy) OnBecameActive(c);
    }

    public void OnComponentAdded(Component c)
    {
        if (c.GameObject.ActiveInHierarchy) OnBecameActive(c);
    }

    public void OnComponentRemoved(Component c)
    {
        _updating.Remove(c);
        _lateUpdating.Remove(c);
    }

    public void OnBecameActive(Component c)
    {
        if (c.IsDestroyed || c.GameObject.Scene is { IsBuilding: true }) return;
        if (_holdDepth > 0)
        {
            _held.Add(c);
            return;
        }
        if (!c.Awoken)
        {
            c.Awoken = true;
            Invoke(c, static x => x.CallAwake(), "Awake");
            if (c.IsDestroyed || !c.GameObject.ActiveInHierarchy) return;
        }
        if (!c.Enabled || c.IsRunning) return;
        c.IsRunning = true;
        _updating.Add(c);
        _lateUpdating.Add(c);
        Invoke(c, static x => x.CallOnEnable(), "OnEnable");
        if (!c.Started) _toStart.Enqueue(c);
    }

    public void OnBecameInactive(Component c)
    {
        if (!c.IsRunning) return;
        c.IsRunning = false;
        _updating.Remove(c);
        _lateUpdating.Remove(c);
        c.CancelDisableToken();
        Invoke(c, static x => x.CallOnDisable(), "OnDisable");
    }

    /// <summary>Wakes every active object of a scene that was built with its lifecycle held back.</summary>
    public void ActivateScene(Scene scene)
    {
        foreach (var root in scene.RootObjects.ToArray())
            foreach (var t in root.Transform.SelfAndDescendants())
            {
                if (!t.GameObject.ActiveInHierarchy) continue;
                foreach (var c in t.GameObject.Components.ToArray()) OnBecameActive(c);
            }
    }

    public void RunStarts()
    {
        while (_toStart.Count > 0)
        {
            var c = _toStart.Dequeue();
            if (c.Started || !c.IsRunning) continue;
            c.Started = true;
            Invoke(c, static x => x.CallStart(), "Start");
        }
    }

    public void RunUpdates() => _updating.Run(this);

    public void RunLateUpdates() => _lateUpdating.Run(this);

    public void Invoke(Component c, Action<Component> call, string what)
    {
        try
        {
            call(c);
        }
        catch (Exception e)
        {
            // One faulty component must not stop the frame; the fault is reported with its stack.
            Log.Exception(e, $"{what} of {c}");
        }
    }

    /// <summary>
    /// The components one frame call (Update or LateUpdate) runs on, and the types learnt to have none. Walked on a
    /// kept copy that is written again only when the set has changed, and grows only when the set outgrows it: the
    /// set changes whenever something is switched on or off, and a new copy each time was garbage on many frames.
    /// </summary>
    private sealed class Updaters(string what, Action<Component> call, Func<Component, bool> reachedBase)
    {
        private readonly HashSet<Type> _without = [];
        private readonly List<Component> _list = [];
        private Component[] _snapshot = [];
        private int _count;
        private bool _dirty;
        private bool _running;

        public int Count => _list.Count;

        public void Add(Component c)
        {
            if (_without.Contains(c.GetType())) return;
            _list.Add(c);
            _dirty = true;
        }

        public void Remove(Component c)
        {
            if (_list.Remove(c)) _dirty = true;
        }

        public void Run(Lifecycle owner)
        {
            // A step run from inside this walk walks a copy of its own; the kept one is in use.
            if (_running)
            {
                foreach (var c in _list.ToArray()) Call(owner, c);
                return;
            }
            if (_dirty)
            {
                if (_snapshot.Length < _list.Count) _snapshot = new Component[Math.Max(_list.Count, _snapshot.Length * 2)];
                _list.CopyTo(_snapshot);
                // Slots past the end are emptied so that the copy holds nothing that has gone.
                if (_count > _list.Count) Array.Clear(_snapshot, _list.Count, _count - _list.Count);
                _count = _list.Count;
                _dirty = false;
            }
            _running = true;
            try
            {
                for (var i = 0; i < _count; i++) Call(owner, _snapshot[i]);
            }
            finally { _running = false; }
        }

        private void Call(Lifecycle owner, Component c)
        {
            if (!c.IsRunning || !c.Started) return;
            owner.Invoke(c, call, what);
            if (!reachedBase(c)) return;
            _without.Add(c.GetType());
            Remove(c);
        }
    }
}
