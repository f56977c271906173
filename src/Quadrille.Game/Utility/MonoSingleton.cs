using Quadrille.Engine.Core;

namespace Quadrille.Game.Utility;

/// <summary>
/// Base of scene components of which one is wanted, reached through <see cref="instance"/>.
/// A second one made while the first lives removes itself (the component, not its object).
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    private static T? _instance;

    public static bool isTemporaryInstance { get; set; }

    public static T instance
    {
        get
        {
            if (_instance is { IsDestroyed: false }) return _instance;
            _instance = Find();
            if (_instance is null)
            {
                isTemporaryInstance = true;
                var holder = new GameObject("Temp Instance of " + typeof(T).FullName);
                _instance = holder.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>The instance if one is stored and alive, without making one.</summary>
    public static T? CurrentOrNull => _instance is { IsDestroyed: false } ? _instance : null;

    protected override void Awake() => Register();

    /// <summary>The registration step; a subclass with its own creation step does not call it.</summary>
    protected void Register()
    {
        if (_instance is { IsDestroyed: false } && !ReferenceEquals(_instance, this))
        {
            GameObject.Destroy(this);
            return;
        }
        _instance = (T)this;
    }

    /// <summary>Forgets the stored instance, as quitting the application does.</summary>
    public static void ClearInstance()
    {
        _instance = null;
        isTemporaryInstance = false;
    }

    private static T? Find()
    {
        if (!World.HasCurrent) return null;
        var scenes = World.Current.Scenes;
        return scenes.PersistentScene.FindObjectOfType<T>()
               ?? scenes.ActiveScene?.FindObjectOfType<T>();
    }
}
