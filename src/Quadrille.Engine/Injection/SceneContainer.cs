/*
 * Turns a filled builder into a service provider, optionally layered over a parent container.
 * Build copies the parent's bindings in as ready instances, then CreateAtOnce makes the eager
 * services and InitializeServices starts those that want it; World runs them in that order for the
 * application container. Dispose ends the provider and with it the services it made itself.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Injection;

/// <summary>
/// A built container: the application's (no parent) or a scene's. A scene container sees its parent's
/// bindings as well as its own; those are handed over as instances so the scene never disposes them.
/// </summary>
public sealed class SceneContainer : IDisposable
{
    private readonly ContainerBuilder _builder;
    private readonly ServiceProvider _provider;
    private readonly List<IInitializable> _started = [];
    private bool _disposed;

    private SceneContainer(ContainerBuilder builder, ServiceProvider provider, Scene? scene, List<ServiceDescriptor> visible)
    {
        _builder = builder;
        _provider = provider;
        Scene = scene;
        VisibleDescriptors = visible;
    }

    public IServiceProvider Provider => _provider;
    public Scene? Scene { get; }
    public bool IsDisposed => _disposed;

    /// <summary>Every closed binding this container can resolve, its parent's included.</summary>
    internal List<ServiceDescriptor> VisibleDescriptors { get; }

    public static SceneContainer Build(ContainerBuilder builder, SceneContainer? parent = null, Scene? scene = null)
    {
        var services = builder.Services;
        // Taken before parent bindings are added below, so it holds only this container's own.
        // Open generics are left out because they can't be resolved to one instance for a child.
        var own = services.Where(d => !d.ServiceType.IsGenericTypeDefinition).ToList();
        var visible = new List<ServiceDescriptor>(own);
        if (parent is not null)
        {
            foreach (var d in parent.VisibleDescriptors)
            {
                // An own binding hides the parent's binding of the same type.
                if (own.Any(o => o.ServiceType == d.ServiceType)) continue;
                // Resolving here creates parent services that nobody had asked for yet, so
                // building a child ends their laziness. A parent service that fails to construct
                // makes this build fail.
                var instance = parent.Provider.GetRequiredService(d.ServiceType);
                services.AddSingleton(d.ServiceType, instance);
                // Listed as visible so that a child of this container inherits it in turn, through
                // any number of levels.
                visible.Add(d);
            }
        }
        // Registered per container, so a LazyInject made here resolves from this provider and sees
        // this container's own bindings.
        services.AddSingleton(typeof(LazyInject<>));
        return new SceneContainer(builder, services.BuildServiceProvider(new ServiceProviderOptions { ValidateScopes = false }), scene, visible);
    }

    public T Resolve<T>() where T : notnull => _provider.GetRequiredService<T>();
    public T? TryResolve<T>() where T : class => _provider.GetService<T>();

    internal void CreateAtOnce()
    {
        // The resolved objects are dropped because the provider keeps its singletons; the call
        // matters for constructing them. A failing constructor throws to the caller, unlike a
        // failing Initialize.
        foreach (var type in _builder.AtOnceTypes) _provider.GetRequiredService(type);
        foreach (var type in _builder.StartedTypes) _provider.GetRequiredService(type);
    }

    /// <summary>Calls Initialize on the started services, in binding order.</summary>
    public void InitializeServices()
    {
        foreach (var type in _builder.StartedTypes)
        {
            // Returns the singleton made earlier, or makes it now. Types without IInitializable
            // are only created and disposed.
            if (_provider.GetRequiredService(type) is not IInitializable init) continue;
            try
            {
                init.Initialize();
                _started.Add(init);
            }
            catch (Exception e)
            {
                // One failing service is logged and the loop goes on, so the rest still start.
                Log.Exception(e, $"Initialize of {type.Name}");
            }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        // Set before disposing, so a service that disposes this container from its own Dispose
        // returns at the check above.
        _disposed = true;
        try
        {
            _provider.Dispose();
        }
        catch (Exception e)
        {
            // Logged, not rethrown, so that the caller's remaining teardown still runs.
            Log.Exception(e, "Disposing a container");
        }
    }
}
