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
    private readonly HashSet<Type> _withoutUpdate = [];
    private readonly HashSet<Type> _withoutLateUpdate = [];
    private readonly List<Component> _updating = [];
    private readonly List<Component> _lateUpdating = [];
    private readonly Queue<Component> _toStart = new();
    private Component[] _updateSnapshot = [];
    private Component[] _lateSnapshot = [];
    private int _updateCount;
    private int _lateCount;
    private bool _updateDirty;
    private bool _lateDirty;
    private bool _inUpdates;
    private bool _inLateUpdates;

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
        if (_updating.Remove(c)) _updateDirty = true;
        if (_lateUpdating.Remove(c)) _lateDirty = true;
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
        var type = c.GetType();
        if (!_withoutUpdate.Contains(type)) { _updating.Add(c); _updateDirty = true; }
        if (!_withoutLateUpdate.Contains(type)) { _lateUpdating.Add(c); _lateDirty = true; }
        Invoke(c, static x => x.CallOnEnable(), "OnEnable");
        if (!c.Started) _toStart.Enqueue(c);
    }

    public void OnBecameInactive(Component c)
    {
        if (!c.IsRunning) return;
        c.IsRunning = false;
        if (_updating.Remove(c)) _updateDirty = true;
        if (_lateUpdating.Remove(c)) _lateDirty = true;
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

    public void RunUpdates()
    {
        // A step run from inside an update walks its own copy; the kept one is in use.
        if (_inUpdates)
        {
            foreach (var c in _updating.ToArray()) Update(c);
            return;
        }
        if (_updateDirty) { _updateCount = Snapshot(_updating, ref _updateSnapshot, _updateCount); _updateDirty = false; }
        _inUpdates = true;
        try
        {
            for (var i = 0; i < _updateCount; i++) Update(_updateSnapshot[i]);
        }
        finally { _inUpdates = false; }
    }

    private void Update(Component c)
    {
        if (!c.IsRunning || !c.Started) return;
        Invoke(c, static x => x.CallUpdate(), "Update");
        if (!c.ReachedBaseUpdate) return;
        _withoutUpdate.Add(c.GetType());
        if (_updating.Remove(c)) _updateDirty = true;
    }

    /// <summary>
    /// The list copied into the kept array, which grows only when the list outgrows it: the set of updaters changes
    /// whenever something is switched on or off, and a new array each time was garbage on many frames. Slots past the
    /// end are emptied so that the array holds nothing that has gone.
    /// </summary>
    private static int Snapshot(List<Component> list, ref Component[] kept, int keptCount)
    {
        if (kept.Length < list.Count) kept = new Component[Math.Max(list.Count, kept.Length * 2)];
        list.CopyTo(kept);
        if (keptCount > list.Count) Array.Clear(kept, list.Count, keptCount - list.Count);
        return list.Count;
    }

    public void RunLateUpdates()
    {
        if (_inLateUpdates)
        {
            foreach (var c in _lateUpdating.ToArray()) LateUpdate(c);
            return;
        }
        if (_lateDirty) { _lateCount = Snapshot(_lateUpdating, ref _lateSnapshot, _lateCount); _lateDirty = false; }
        _inLateUpdates = true;
        try
        {
            for (var i = 0; i < _lateCount; i++) LateUpdate(_lateSnapshot[i]);
        }
        finally { _inLateUpdates = false; }
    }

    private void LateUpdate(Component c)
    {
        if (!c.IsRunning || !c.Started) return;
        Invoke(c, static x => x.CallLateUpdate(), "LateUpdate");
        if (!c.ReachedBaseLateUpdate) return;
        _withoutLateUpdate.Add(c.GetType());
        if (_lateUpdating.Remove(c)) _lateDirty = true;
    }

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
}
