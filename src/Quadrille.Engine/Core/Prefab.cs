namespace Quadrille.Engine.Core;

/// <summary>
/// A template: a named recipe that builds a fresh object tree. Copies of live objects are made
/// from the template that made them, which is how pools grow.
/// </summary>
public sealed class Prefab
{
    private readonly Func<Transform?, GameObject> _build;

    public Prefab(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public GameObject Instantiate(Transform? parent = null)
    {
        var world = parent?.GameObject.World ?? World.Current;
        world.Lifecycle.BeginHold();
        try
        {
            var obj = _build(parent);
            obj.Prefab = this;
            world.Scenes.OnInstantiated(obj);
            return obj;
        }
        finally
        {
            world.Lifecycle.EndHold();
        }
    }

    public T Instantiate<T>(Transform? parent = null) where T : class
        => Instantiate(parent).GetComponent<T>() ?? throw new InvalidOperationException($"Template '{Name}' has no {typeof(T).Name}.");

    /// <summary>A new object made from the same template as a live one.</summary>
    public static GameObject Copy(GameObject live, Transform? parent = null)
    {
        if (live.Prefab is null) throw new InvalidOperationException($"'{live.Name}' was not made from a template and cannot be copied.");
        var copy = live.Prefab.Instantiate(parent);
        copy.Transform.LocalScale = live.Transform.LocalScale;
        return copy;
    }
}
