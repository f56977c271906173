namespace Quadrille.Engine.Core;

/// <summary>A scene object: a name, an active flag, a transform and its components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;

    /// <summary>Makes an object in the world's active scene (or the scene being built).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null, bool active = true)
        : this(name, parent?.GameObject.Scene ?? World.Current.Scenes.SceneForNewObjects, parent, active)
    {
    }

    public GameObject(string name, Scene scene, Transform? parent = null, bool active = true)
    {
        Name = name;
        Transform = new Transform(this);
        World = scene.World;
        // Set before any component can be added, so components of an object made inactive do not
        // wake until it is switched on.
        _activeSelf = active;
        Scene = scene;
        if (parent is null) scene.AddRoot(this);
        else Transform.SetParent(parent, worldPositionStays: false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "";
    public int Layer { get; set; }
    public Transform Transform { get; }
    public World World { get; }
    public Scene? Scene { get; private set; }
    public bool IsDestroyed { get; private set; }

    /// <summary>The template this object was made from, so a copy of a live object can be made.</summary>
    public Prefab? Prefab { get; internal set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Climbs the parents at each read, nothing is cached: with A off and its child B on,
    /// B.ActiveSelf is true but B.ActiveInHierarchy is false.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            if (IsDestroyed || !_activeSelf) return false;
            return Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        }
    }

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (IsDestroyed || _activeSelf == value) return;
        // Must be read before the flag changes. Under an inactive parent it is false both before
        // and after, so only the flag is stored and no component is called.
        var was = ActiveInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        if (component.GameObjectOrNull is not null) throw new InvalidOperationException("A component belongs to one object.");
        component.Attach(this);
        _components.Add(component);
        // Comes last because the lifecycle reads the component's owner. On an active object Awake
        // and OnEnable can run inside this call, so values they need must be set on the instance
        // before it is passed in.
        World.Lifecycle.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>
    /// Evaluated lazily over the live list: adding or removing a component during the enumeration
    /// makes it throw, so copy the result first.
    /// </summary>
    public IEnumerable<T> GetComponents<T>() where T : class
        => _components.Where(c => !c.IsDestroyed).OfType<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
        => GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    /// <summary>This object's components, then its children's, depth first.</summary>
    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        foreach (var t in Transform.SelfAndDescendants())
        {
            // Tests the object's activity only; a component whose own Enabled is false is still
            // returned.
            if (!includeInactive && !t.GameObject.ActiveInHierarchy) continue;
            foreach (var c in t.GameObject.GetComponents<T>()) yield return c;
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself, and finds components on inactive objects too.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>Destroys the object, its children and their components at once.</summary>
    public static void Destroy(GameObject obj) => obj.DestroyNow();

    public static void Destroy(Component component) => component.DestroyComponent();

    /// <summary>Moves the object out of its scene so that it survives scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj;
        while (root.Transform.Parent is not null) root = root.Transform.Parent.GameObject;
        root.MoveToScene(root.World.Scenes.PersistentScene);
    }

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void MoveToScene(Scene? scene)
    {
        if (ReferenceEquals(Scene, scene)) return;
        if (Transform.Parent is null)
        {
            Scene?.RemoveRoot(this);
            scene?.AddRoot(this);
        }
        // Only a root appears in a scene's list, but each descendant holds its own Scene
        // reference, so the whole subtree is updated.
        foreach (var t in Transform.SelfAndDescendants()) t.GameObject.Scene = scene;
    }

    internal void OnHierarchyActiveMaybeChanged(bool wasActive)
    {
        var now = ActiveInHierarchy;
        if (wasActive == now) return;
        // Children whose own flag is off did not change state; the walk skips them and their subtrees.
        Propagate(this, now, isRoot: true);
    }

    private static void Propagate(GameObject obj, bool active, bool isRoot = false)
    {
        // The object being switched has already changed its own flag; below it, an object switched off by itself stays as it is.
        if (!isRoot && !obj._activeSelf) return;
        // What the object holds is taken down before any callback can add or take away some. The lists are the
        // world's, used as stacks: a callback may switch other objects, whose walks stack above this one's and are
        // gone again before it goes on.
        var lifecycle = obj.World.Lifecycle;
        var components = lifecycle.ComponentWalk;
        var children = lifecycle.ChildWalk;
        int firstComponent = components.Count, firstChild = children.Count;
        components.AddRange(obj._components);
        children.AddRange(obj.Transform.Children);
        int endComponent = components.Count, endChild = children.Count;
        try
        {
            if (active)
            {
                for (var i = firstComponent; i < endComponent; i++) lifecycle.OnBecameActive(components[i]);
                for (var i = firstChild; i < endChild; i++) Propagate(children[i].GameObject, true);
            }
            else
            {
                for (var i = firstChild; i < endChild; i++) Propagate(children[i].GameObject, false);
                for (var i = firstComponent; i < endComponent; i++) lifecycle.OnBecameInactive(components[i]);
            }
        }
        finally
        {
            components.RemoveRange(firstComponent, components.Count - firstComponent);
            children.RemoveRange(firstChild, children.Count - firstChild);
        }
    }

    private void DestroyNow()
    {
        if (IsDestroyed) return;
        // Children go first, while this object is still intact.
        foreach (var child in Transform.Children.ToArray()) child.GameObject.DestroyNow();
        var wasActive = ActiveInHierarchy;
        foreach (var c in _components.ToArray())
        {
            if (wasActive) World.Lifecycle.OnBecameInactive(c);
            c.DestroyComponent();
        }
        // Set only after the components' OnDestroy calls, which can therefore still use the
        // object, its parent and its scene.
        IsDestroyed = true;
        if (Transform.Parent is null) Scene?.RemoveRoot(this);
        else Transform.SetParent(null, worldPositionStays: false);
        // Makes sure no root entry remains after detaching; removing an absent object does
        // nothing.
        Scene?.RemoveRoot(this);
        Scene = null;
    }

    public override string ToString() => Name;
}
