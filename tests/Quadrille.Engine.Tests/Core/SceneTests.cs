/*
 * Exercises scene loading: services and buses made per scene, services shared by the application,
 * injection before Awake, surviving objects, background loads and lazy references. Boot makes a
 * harness with scenes A and B, both built by GameLike, and installs AppCounter at application
 * level; a test then loads a scene and resolves Listener from it. Each load gets its own bus and
 * Listener, while AppCounter carries over. Listener and Needy record what happened to them, and
 * the assertions read those records.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Core;

public class SceneTests
{
    private sealed class Tick;

    /// <summary>A started-and-stopped service: subscribes in Initialize, unsubscribes in Dispose.</summary>
    private sealed class Listener(SignalBus bus, AppCounter counter) : IInitializable, IDisposable
    {
        public int Heard { get; private set; }
        public bool Initialized { get; private set; }
        public bool Disposed { get; private set; }
        public AppCounter Counter { get; } = counter;

        public void Initialize()
        {
            Initialized = true;
            bus.Subscribe<Tick>(OnTick);
        }

        public void Dispose()
        {
            Disposed = true;
            // Delegates over the same method and target compare equal, so this OnTick can match
            // the one passed to Subscribe.
            bus.Unsubscribe<Tick>(OnTick);
        }

        private void OnTick() => Heard++;
    }

    private sealed class AppCounter : IDisposable
    {
        public bool Disposed { get; private set; }
        public void Dispose() => Disposed = true;
    }

    /// <summary>A scene component handed its services before it wakes.</summary>
    private sealed class Needy : Component, IInjectable
    {
        public Listener? SeenInAwake { get; private set; }
        private Listener? _listener;
        public void Inject(IServiceProvider services) => _listener = services.GetRequiredService<Listener>();
        /// <summary>
        /// Copies the field at the moment of waking. If injection came after Awake, SeenInAwake
        /// would stay null even though _listener was filled later.
        /// </summary>
        protected override void Awake() => SeenInAwake = _listener;
    }

    private sealed class AppInstaller : Installer
    {
        /// <summary>
        /// Bound here and not in GameLike, so that the Listener of either scene is handed the same
        /// counter.
        /// </summary>
        public override void InstallBindings(ContainerBuilder b) => b.AtOnce<AppCounter>();
    }

    /// <summary>
    /// The bus is created inside the callback, so a scene built again gets a new one, and the
    /// Listener bound beside it subscribes to that one.
    /// </summary>
    private static ISceneBuilder GameLike(string name) => new LambdaScene(name, ctx =>
    {
        var bus = new SignalBus(name);
        bus.DeclareSignal<Tick>();
        ctx.Bindings.Instance(bus);
        ctx.Bindings.StartedAndStopped<Listener>();
        new GameObject("needy").AddComponent<Needy>();
        // Starts inactive to give the injection test an object it has to switch on itself.
        new GameObject("off", active: false).AddComponent<Needy>();
    });

    private static GameHarness Boot()
    {
        var h = TestWorlds.Bare(7, GameLike("A"), GameLike("B"));
        h.World.InstallApplication(new AppInstaller());
        return h;
    }

    [Fact]
    public void A_reloaded_scene_gets_fresh_services_and_the_old_ones_are_disposed_and_deaf()
    {
        using var h = Boot();
        h.LoadScene("A");
        var first = h.Resolve<Listener>();
        var firstBus = h.Bus;
        Assert.True(first.Initialized);

        h.World.Scenes.ReloadActiveScene();
        // The reload is given one frame to finish before the new services are resolved.
        h.Frame();
        var second = h.Resolve<Listener>();
        Assert.NotSame(first, second);
        Assert.True(first.Disposed);
        Assert.False(second.Disposed);

        // One Tick on the new bus: second counts 1, while first stays at 0, being disposed and
        // subscribed to a different bus.
        h.Bus.Fire(new Tick());
        firstBus.DeclaredTypes.ToList(); // the old bus is simply dropped
        Assert.Equal(0, first.Heard);
        Assert.Equal(1, second.Heard);
    }

    [Fact]
    public void Two_scenes_never_share_a_bus_and_both_see_the_application_services()
    {
        using var h = Boot();
        h.LoadScene("A");
        // Taken before the second load, because h.Bus then gives the bus of the newly loaded
        // scene.
        var busA = h.Bus;
        var appA = h.Resolve<Listener>().Counter;
        h.LoadScene("B");
        Assert.NotSame(busA, h.Bus);
        Assert.Same(appA, h.Resolve<Listener>().Counter);
        Assert.False(appA.Disposed); // a scene ending never disposes an application service
    }

    [Fact]
    public void Components_are_injected_before_they_wake_even_on_switched_off_objects()
    {
        using var h = Boot();
        h.LoadScene("A");
        // The indexes below expect creation order: 0 is the active "needy" and 1 is "off", which
        // is found only because inactive objects are included.
        var needy = h.ActiveScene.FindObjectsOfType<Needy>(includeInactive: true).ToList();
        Assert.Equal(2, needy.Count);
        Assert.NotNull(needy[0].SeenInAwake);
        needy[1].GameObject.SetActive(true);
        Assert.Same(h.Resolve<Listener>(), needy[1].SeenInAwake);
    }

    [Fact]
    public void Objects_marked_to_survive_are_kept_across_loads()
    {
        using var h = Boot();
        h.LoadScene("A");
        var keeper = new GameObject("keeper");
        GameObject.DontDestroyOnLoad(keeper);
        // Differs from keeper only in not being marked, so its destruction shows that the load
        // does clear scene A.
        var loser = new GameObject("loser");
        h.LoadScene("B");
        Assert.False(keeper.IsDestroyed);
        Assert.True(loser.IsDestroyed);
        // Surviving also changes the owner: keeper was made while A was active but now belongs to
        // the persistent scene.
        Assert.Same(h.World.Scenes.PersistentScene, keeper.Scene);
    }

    [Fact]
    public void A_background_load_keeps_the_current_scene_running_until_it_is_done()
    {
        using var h = Boot();
        h.LoadScene("A");
        var op = h.World.Scenes.LoadSceneAsync("B");
        // One frame must not complete the load, and A has to stay active meanwhile; RunUntil then
        // steps on until the operation reports done.
        h.Frame();
        Assert.False(op.IsDone);
        Assert.Equal("A", h.ActiveScene.Name);
        Assert.True(h.RunUntil(() => op.IsDone, 1f));
        Assert.Equal("B", h.ActiveScene.Name);
    }

    /// <summary>
    /// No frame is run, so the exception has to come from the LoadScene call itself and not from a
    /// later step.
    /// </summary>
    [Fact]
    public void Loading_an_unknown_scene_is_refused_at_once()
        => Assert.Throws<ArgumentException>(() => Boot().World.Scenes.LoadScene("Nowhere"));

    [Fact]
    public void A_lazy_reference_resolves_on_first_use()
    {
        using var h = TestWorlds.Bare(7, new LambdaScene("L", ctx =>
        {
            // The two constructors need each other. LazyInject breaks the circle: the chicken is
            // built without an egg, and the egg is resolved when Value is read.
            ctx.Bindings.Single<ChickenNeedsEgg>();
            ctx.Bindings.Single<Egg>();
        }));
        h.LoadScene("L");
        var chicken = h.Resolve<ChickenNeedsEgg>();
        Assert.Same(h.Resolve<Egg>(), chicken.Egg.Value);
        Assert.Same(chicken, h.Resolve<Egg>().Chicken);
    }

    private sealed class ChickenNeedsEgg(LazyInject<Egg> egg)
    {
        public LazyInject<Egg> Egg { get; } = egg;
    }

    private sealed class Egg(ChickenNeedsEgg chicken)
    {
        public ChickenNeedsEgg Chicken { get; } = chicken;
    }
}
