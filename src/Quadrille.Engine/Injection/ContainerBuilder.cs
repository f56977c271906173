using System.Diagnostics.CodeAnalysis;
using Microsoft.Extensions.DependencyInjection;

namespace Quadrille.Engine.Injection;

/// <summary>Called once the scene's objects are built and injected: where started services subscribe.</summary>
public interface IInitializable
{
    void Initialize();
}

/// <summary>A component that takes its services from the scene's container before it wakes.</summary>
public interface IInjectable
{
    void Inject(IServiceProvider services);
}

/// <summary>Fills one container. Each scene's installer is one of these.</summary>
public abstract class Installer
{
    public abstract void InstallBindings(ContainerBuilder builder);
}

/// <summary>The bindings of one container, over Microsoft's service collection.</summary>
public sealed class ContainerBuilder
{
    // The container makes these types through their public constructors: a trimmed or native build keeps them.
    private const DynamicallyAccessedMemberTypes Made = DynamicallyAccessedMemberTypes.PublicConstructors;

    internal List<Type> AtOnceTypes { get; } = [];
    internal List<Type> StartedTypes { get; } = [];

    public IServiceCollection Services { get; } = new ServiceCollection();

    /// <summary>One instance, made on first need.</summary>
    public ContainerBuilder Single<[DynamicallyAccessedMembers(Made)] T>() where T : class
    {
        Services.AddSingleton<T>();
        return this;
    }

    public ContainerBuilder Single<T>(Func<IServiceProvider, T> factory) where T : class
    {
        Services.AddSingleton(factory);
        return this;
    }

    /// <summary>One instance, made when the container starts even if nobody asks for it.</summary>
    public ContainerBuilder AtOnce<[DynamicallyAccessedMembers(Made)] T>() where T : class
    {
        Services.AddSingleton<T>();
        AtOnceTypes.Add(typeof(T));
        return this;
    }

    public ContainerBuilder AtOnce<T>(Func<IServiceProvider, T> factory) where T : class
    {
        Services.AddSingleton(factory);
        AtOnceTypes.Add(typeof(T));
        return this;
    }

    /// <summary>An object made elsewhere (a scene component); the container never disposes it.</summary>
    public ContainerBuilder Instance<T>(T instance) where T : class
    {
        Services.AddSingleton(instance);
        return this;
    }

    /// <summary>
    /// Made at start, <see cref="IInitializable.Initialize"/> called after the scene is built and injected,
    /// disposed when the container ends. Still resolvable by its type for whoever needs it.
    /// </summary>
    public ContainerBuilder StartedAndStopped<[DynamicallyAccessedMembers(Made)] T>() where T : class
    {
        Services.AddSingleton<T>();
        StartedTypes.Add(typeof(T));
        return this;
    }

    public ContainerBuilder StartedAndStopped<T>(Func<IServiceProvider, T> factory) where T : class
    {
        Services.AddSingleton(factory);
        StartedTypes.Add(typeof(T));
        return this;
    }
}

/// <summary>A reference resolved on first use, for services that need each other.</summary>
public sealed class LazyInject<T>(IServiceProvider services) where T : notnull
{
    private T? _value;
    private bool _resolved;

    public T Value
    {
        get
        {
            if (!_resolved)
            {
                _value = services.GetRequiredService<T>();
                _resolved = true;
            }
            return _value!;
        }
    }
}
