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
    private bool _updateDirty;
    private bool _lateDirty;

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
        if (_updateDirty) { _updateSnapshot = _updating.ToArray(); _updateDirty = false; }
        foreach (var c in _updateSnapshot)
        {
            if (!c.IsRunning || !c.Started) continue;
            Invoke(c, static x => x.CallUpdate(), "Update");
            if (!c.ReachedBaseUpdate) continue;
            _withoutUpdate.Add(c.GetType());
            if (_updating.Remove(c)) _updateDirty = true;
        }
    }

    public void RunLateUpdates()
    {
        if (_lateDirty) { _lateSnapshot = _lateUpdating.ToArray(); _lateDirty = false; }
        foreach (var c in _lateSnapshot)
        {
            if (!c.IsRunning || !c.Started) continue;
            Invoke(c, static x => x.CallLateUpdate(), "LateUpdate");
            if (!c.ReachedBaseLateUpdate) continue;
            _withoutLateUpdate.Add(c.GetType());
            if (_lateUpdating.Remove(c)) _lateDirty = true;
        }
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
