/*
 * Keeps the root objects of one scene and answers searches by walking down from them. SceneManager
 * fills in the container and the state flags as it builds and unloads the scene, while GameObject
 * keeps the root list current.
 */
using Quadrille.Engine.Injection;

namespace Quadrille.Engine.Core;

/// <summary>A loaded scene: its root objects and the container made for it.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }
    public string Name { get; }
    public int BuildIndex { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>True while the builder runs: components wait to wake until the container has handed out services.</summary>
    public bool IsBuilding { get; internal set; }

    public SceneContainer? Container { get; internal set; }
    /// <summary>
    /// Falls back to the application's services while the scene has no container, as during its
    /// build and after unloading.
    /// </summary>
    public IServiceProvider Services => Container?.Provider ?? World.AppServices;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    internal void AddRoot(GameObject obj)
    {
        // A repeated add is ignored, so a root is walked once per search.
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);
    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    public IEnumerable<GameObject> AllObjects(bool includeInactive = true)
    {
        // The copy lets callers destroy or add roots while enumerating.
        foreach (var root in _roots.ToArray())
            foreach (var t in root.Transform.SelfAndDescendants())
                if (includeInactive || t.GameObject.ActiveInHierarchy) yield return t.GameObject;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
        => FindObjectsOfType<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        // Without includeInactive a match needs an active object and, if it is a Component, its
        // own Enabled flag as well.
        foreach (var obj in AllObjects(includeInactive))
            foreach (var c in obj.GetComponents<T>())
                if (includeInactive || c is not Component comp || comp.Enabled) yield return c;
    }

    public GameObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name);

    public override string ToString() => Name;
}
