using Quadrille.Engine.Core;

namespace Quadrille.Game.Utility;

/// <summary>
/// Base of scene components of which one is wanted, reached through <see cref="instance"/>.
/// A second one made while the first lives removes itself (the component, not its object).
/// The instance belongs to the world it was made in: two worlds in one process each have their own.
/// </summary>
public abstract class MonoSingleton<T> : Component where T : MonoSingleton<T>, new()
{
    // Per world, beside the instance: whether it was made on the spot rather than built with a scene.
    private sealed class Entry
    {
        public T? Instance;
        public bool IsTemporary;
    }

    private static Entry EntryIn(World world) => world.Singletons.GetOrAdd(() => new Entry());

    /// <summary>Whether the current world's instance was made on the spot. No instance is made on the spot any
    /// more (a missing one is an error), so this stays false unless set.</summary>
    public static bool isTemporaryInstance
    {
        get => World.HasCurrent && EntryIn(World.Current).IsTemporary;
        set => EntryIn(World.Current).IsTemporary = value;
    }

    /// <summary>
    /// The current world's instance: the registered one, or the one found in its scenes. A world without one is a
    /// wiring fault, reported at once instead of hidden behind a stand-in that would drop what it is given.
    /// </summary>
    public static T instance
    {
        get
        {
            var world = World.Current;
            var entry = EntryIn(world);
            if (entry.Instance is { IsDestroyed: false } alive) return alive;
            entry.Instance = Find(world)
                             ?? throw new InvalidOperationException(
                                 $"No {typeof(T).Name} exists in this world: the scene or the start-up that makes it has not run.");
            return entry.Instance;
        }
    }

    /// <summary>The instance if one is stored and alive, without looking further.</summary>
    public static T? CurrentOrNull
        => World.HasCurrent && World.Current.Singletons.GetOrNull<Entry>()?.Instance is { IsDestroyed: false } alive ? alive : null;

    protected override void Awake() => Register();

    /// <summary>The registration step; a subclass with its own creation step does not call it.</summary>
    protected void Register()
    {
        var entry = EntryIn(World);
        if (entry.Instance is { IsDestroyed: false } && !ReferenceEquals(entry.Instance, this))
        {
            GameObject.Destroy(this);
            return;
        }
        entry.Instance = (T)this;
    }

    /// <summary>Forgets the current world's stored instance, as quitting the application does.</summary>
    public static void ClearInstance()
    {
        if (World.HasCurrent) World.Current.Singletons.Remove<Entry>();
    }

    private static T? Find(World world)
    {
        var scenes = world.Scenes;
        return scenes.PersistentScene.FindObjectOfType<T>()
               ?? scenes.ActiveScene?.FindObjectOfType<T>();
    }
}
