/*
 * Keeps scene builders by name and replaces the active scene with a newly built one. LoadScene and
 * LoadSceneAsync only record a request, which ProcessPending carries out later; LoadSceneImmediate
 * goes straight to Switch. Switch unloads the old scene, runs the builder, makes the container,
 * injects services and only then wakes the components. PersistentScene stays outside this cycle
 * and is emptied only by UnloadAll.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;

namespace Quadrille.Engine.Core;

/// <summary>Builds the objects, components and installers of one named scene.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build(SceneBuildContext context);
}

public sealed class SceneBuildContext
{
    internal SceneBuildContext(World world, Scene scene)
    {
        World = world;
        Scene = scene;
        Bindings = new ContainerBuilder();
    }

    public World World { get; }
    public Scene Scene { get; }

    /// <summary>The scene container's bindings; installers add to it.</summary>
    public ContainerBuilder Bindings { get; }

    /// <summary>
    /// Switch runs these in the order they were added, before it injects the scene's IInjectable
    /// components.
    /// </summary>
    internal List<Action<IServiceProvider>> Injections { get; } = [];

    public void Install(Installer installer) => installer.InstallBindings(Bindings);

    /// <summary>Runs once the scene's container exists, before any component wakes: the way to hand services to components.</summary>
    public void Inject(Action<IServiceProvider> inject) => Injections.Add(inject);
}

/// <summary>A scene load in the background: the current scene keeps running until it is done.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(string sceneName) => SceneName = sceneName;

    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    public event Action<SceneLoadOperation>? Completed;
    /// <summary>
    /// Counts ProcessPending calls: the first lowers it to 1 and reports 0.9 progress, the second
    /// reaches 0 and does the whole switch.
    /// </summary>
    internal int FramesLeft { get; set; } = 2;
    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, ISceneBuilder> _builders = new(StringComparer.Ordinal);
    private readonly List<string> _buildOrder = [];
    private string? _pendingLoad;
    private SceneLoadOperation? _pendingAsync;
    private Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        // Index -1 marks it as outside the registration order, where indexes start at 0.
        PersistentScene = new Scene(world, "DontDestroyOnLoad", -1) { IsLoaded = true };
    }

    public Scene? ActiveScene { get; private set; }

    /// <summary>Holds the objects that survive scene loads.</summary>
    public Scene PersistentScene { get; }

    public IReadOnlyList<string> SceneNames => _buildOrder;

    /// <summary>Fired after a scene is built, injected and awake.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Fired once a scene's container exists, before its components are injected or wake.</summary>
    public event Action<Scene>? ContainerReady;

    /// <summary>Fired before a scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>
    /// While a builder runs, new objects must land in the scene being built, which is not yet
    /// ActiveScene. With neither present they go to the persistent scene.
    /// </summary>
    internal Scene SceneForNewObjects => _building ?? ActiveScene ?? PersistentScene;

    public void Register(ISceneBuilder builder)
    {
        if (_builders.ContainsKey(builder.Name)) throw new InvalidOperationException($"Scene '{builder.Name}' is registered twice.");
        _builders[builder.Name] = builder;
        // The position in this list becomes the scene's BuildIndex.
        _buildOrder.Add(builder.Name);
    }

    public bool HasScene(string name) => _builders.ContainsKey(name);

    /// <summary>Loads a scene at the start of the next frame.</summary>
    public void LoadScene(string name)
    {
        // Checked at the request, so an unknown name throws to the caller and not later in the
        // frame loop.
        RequireScene(name);
        _pendingLoad = name;
        // The latest request wins, so a pending load of the other kind is dropped.
        _pendingAsync = null;
    }

    /// <summary>Loads a scene over the next frames while the current one keeps running.</summary>
    public SceneLoadOperation LoadSceneAsync(string name)
    {
        RequireScene(name);
        _pendingLoad = null;
        _pendingAsync = new SceneLoadOperation(name);
        return _pendingAsync;
    }

    public void ReloadActiveScene()
    {
        if (ActiveScene is null) throw new InvalidOperationException("No scene is loaded.");
        LoadScene(ActiveScene.Name);
    }

    /// <summary>Loads a scene right now, outside the frame loop (start-up, tests).</summary>
    public Scene LoadSceneImmediate(string name)
    {
        RequireScene(name);
        _pendingLoad = null;
        _pendingAsync = null;
        return Switch(name);
    }

    internal void ProcessPending()
    {
        if (_pendingLoad is { } name)
        {
            // Cleared before the switch, so that a load requested by a component waking in the new
            // scene is kept for the next call.
            _pendingLoad = null;
            Switch(name);
        }
        else if (_pendingAsync is { } op)
        {
            if (--op.FramesLeft > 0)
            {
                op.Progress = 0.9f;
                return;
            }
            _pendingAsync = null;
            Switch(op.SceneName);
            op.Complete();
        }
    }

    internal void OnInstantiated(GameObject obj)
    {
        var services = obj.Scene?.Container?.Provider;
        // While a builder runs there is no container yet; Switch injects those objects later.
        // Otherwise Prefab calls this with waking held back, so services arrive before Awake.
        if (services is null) return;
        foreach (var injectable in obj.GetComponentsInChildren<IInjectable>(includeInactive: true)) injectable.Inject(services);
    }

    private void RequireScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"No scene named '{name}' is registered.", nameof(name));
    }

    private Scene Switch(string name)
    {
        // The old scene is gone before the new one is built, so objects of the two never share the
        // active scene.
        if (ActiveScene is { } old) Unload(old);

        var scene = new Scene(_world, name, _buildOrder.IndexOf(name)) { IsBuilding = true };
        var context = new SceneBuildContext(_world, scene);
        _building = scene;
        try
        {
            _builders[name].Build(context);
            // Made after Build because the builder and its installers fill the bindings there.
            scene.Container = SceneContainer.Build(context.Bindings, _world.AppContainer, scene);
            ContainerReady?.Invoke(scene);
            scene.Container.CreateAtOnce();
            var services = scene.Container.Provider;
            foreach (var inject in context.Injections) inject(services);
            foreach (var injectable in scene.FindObjectsOfType<IInjectable>(includeInactive: true)) injectable.Inject(services);
        }
        finally
        {
            // Reset even when a builder or an injection throws; otherwise later objects would keep
            // joining the unfinished scene.
            _building = null;
            scene.IsBuilding = false;
        }

        ActiveScene = scene;
        scene.IsLoaded = true;
        Log.Info($"Scene '{name}' loaded");
        // Needs IsBuilding to be false, since the lifecycle ignores components of a scene under
        // construction. ActiveScene is already set, so objects created in Awake join this scene.
        _world.Lifecycle.ActivateScene(scene);
        scene.Container.InitializeServices();
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    private void Unload(Scene scene)
    {
        SceneUnloading?.Invoke(scene);
        // Objects are destroyed before the container is disposed, so OnDestroy can still reach the
        // scene's services. The copy is needed because destroying a root removes it from the list.
        foreach (var root in scene.RootObjects.ToArray()) GameObject.Destroy(root);
        scene.Container?.Dispose();
        scene.Container = null;
        scene.IsLoaded = false;
        if (ReferenceEquals(ActiveScene, scene)) ActiveScene = null;
    }

    internal void UnloadAll()
    {
        if (ActiveScene is { } scene) Unload(scene);
        // Persistent objects go last, so they are still there while the active scene's components
        // are shut down.
        foreach (var root in PersistentScene.RootObjects.ToArray()) GameObject.Destroy(root);
    }
}
