/*
 * Tests how components and services subscribe to a signal bus and how they let go of it. Ear is a
 * component that names its signals through Listen; the subscriptions then follow its enabled
 * state, ending when it is switched off or destroyed. Service holds its subscriptions in one bag
 * that it disposes itself. Tests fire signals by hand and compare both what was heard and the
 * bus's own subscriber counts, since a leftover handler on a silent bus would otherwise go
 * unnoticed. Signal types must be declared on a bus before anything can listen to them there.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Signals;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Signals;

/// <summary>Components that name their signals once and services that hold theirs in one bag.</summary>
public class ListenTests
{
    private sealed class Ping { public int Value; }
    private sealed class Pong;
    /// <summary>
    /// Left undeclared on one test's bus to provoke the failure; its type name is then looked up in
    /// the error log.
    /// </summary>
    private sealed class Never;

    private sealed class Ear : Component, IInjectable
    {
        public List<string> Heard { get; } = [];
        public bool ThrowOnDisable { get; set; }
        public bool SawOnEnable { get; private set; }

        // The scene way: the bus arrives with the other services, and the signals are named right there.
        public void Inject(IServiceProvider services) => ListenTo(services.GetRequiredService<SignalBus>());

        public void ListenTo(SignalBus bus)
        {
            Listen<Ping>(bus, OnPing);
            Listen<Pong>(bus, Mark);
        }

        /// <summary>
        /// Names the same signal and handler as ListenTo, so calling both checks that repeats are
        /// merged.
        /// </summary>
        public void ListenTwiceTo(SignalBus bus) => Listen<Ping>(bus, OnPing);

        // One handler for two signals: both are heard.
        public void ListenBareTo(SignalBus bus)
        {
            Listen<Ping>(bus, Mark);
            Listen<Pong>(bus, Mark);
        }

        public void ListenToUndeclared(SignalBus bus)
        {
            // The signal that may fail is named first, so hearing Ping shows that the failure does
            // not stop those after it.
            Listen<Never>(bus, Mark);
            Listen<Ping>(bus, OnPing);
        }

        public void Deafen() => StopListening();

        protected override void OnEnable() => SawOnEnable = true;

        protected override void OnDisable()
        {
            if (ThrowOnDisable) throw new InvalidOperationException("disable broke");
        }

        private void OnPing(Ping p) => Heard.Add($"ping {p.Value}");
        private void Mark() => Heard.Add("mark");
    }

    private static SignalBus NewBus()
    {
        var bus = new SignalBus("test");
        bus.DeclareSignal<Ping>();
        bus.DeclareSignal<Pong>();
        bus.DeclareSignal<Never>();
        return bus;
    }

    /// <summary>
    /// Loads an empty scene for the test's objects to live in; the caller owns the harness and
    /// disposes it.
    /// </summary>
    private static GameHarness Scene()
    {
        var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        return h;
    }

    /// <summary>
    /// An enabled Ear that has called ListenTo adds 2 here, one for Ping and one for Pong; Never is
    /// not counted.
    /// </summary>
    private static int Handlers(SignalBus bus) => bus.SubscriberCount<Ping>() + bus.SubscriberCount<Pong>();

    public enum SwitchOff { Component, Object, Parent }

    /// <summary>
    /// The listener can go quiet through its own flag, its object, or a parent that leaves the
    /// child's own active flag untouched.
    /// </summary>
    private static void Switch(Ear ear, GameObject parent, SwitchOff how, bool on)
    {
        switch (how)
        {
            case SwitchOff.Component: ear.Enabled = on; break;
            case SwitchOff.Object: ear.GameObject.SetActive(on); break;
            case SwitchOff.Parent: parent.SetActive(on); break;
        }
    }

    [Theory]
    [InlineData(SwitchOff.Component)]
    [InlineData(SwitchOff.Object)]
    [InlineData(SwitchOff.Parent)]
    public void A_switched_off_listener_hears_nothing_hears_once_when_back_on_and_leaves_no_handler_when_destroyed(SwitchOff how)
    {
        using var h = Scene();
        var bus = NewBus();
        var parent = new GameObject("parent");
        var ear = new GameObject("ear", parent.Transform).AddComponent<Ear>();
        ear.ListenTo(bus);
        bus.Fire(new Ping { Value = 1 });

        Switch(ear, parent, how, on: false);
        Assert.Equal(0, Handlers(bus));
        // Signals fired while the listener is off are lost, not kept for later, so "ping 2" is
        // missing from the list below.
        bus.Fire(new Ping { Value = 2 });

        Switch(ear, parent, how, on: true);
        // The extra round of off and on would leave a doubled subscription if switching on merely
        // added handlers, and "ping 3" would then appear twice.
        Switch(ear, parent, how, on: false);
        Switch(ear, parent, how, on: true);
        bus.Fire(new Ping { Value = 3 });
        bus.Fire(new Pong());
        Assert.Equal(["ping 1", "ping 3", "mark"], ear.Heard);

        GameObject.Destroy(ear.GameObject);
        // Destruction is completed during a frame, so the checks wait for one.
        h.Frame();
        Assert.True(ear.IsDestroyed);
        Assert.Equal(0, Handlers(bus));
        bus.Fire(new Ping { Value = 4 });
        Assert.Equal(["ping 1", "ping 3", "mark"], ear.Heard);
    }

    [Fact]
    public void Listening_named_before_waking_starts_with_the_first_switch_on_and_one_named_while_running_starts_at_once()
    {
        using var h = Scene();
        var bus = NewBus();
        var sleeping = new GameObject("sleeping", active: false).AddComponent<Ear>();
        // On an object that has not woken this just records the signals; the bus gains its
        // handlers at the first switch-on.
        sleeping.ListenTo(bus);
        bus.Fire(new Ping { Value = 1 });
        Assert.Empty(sleeping.Heard);
        Assert.Equal(0, Handlers(bus));

        sleeping.GameObject.SetActive(true);
        bus.Fire(new Ping { Value = 2 });
        Assert.Equal(["ping 2"], sleeping.Heard);

        var running = new GameObject("running").AddComponent<Ear>();
        running.ListenTo(bus);
        bus.Fire(new Ping { Value = 3 });
        Assert.Equal(["ping 3"], running.Heard);
    }

    [Fact]
    public void Naming_a_signal_twice_delivers_once_and_one_handler_serves_two_signals()
    {
        using var h = Scene();
        var bus = NewBus();
        var ear = new GameObject("ear").AddComponent<Ear>();
        ear.ListenTo(bus);
        ear.ListenTwiceTo(bus);
        ear.ListenTo(bus);
        Assert.Equal(1, bus.SubscriberCount<Ping>());
        bus.Fire(new Ping { Value = 1 });
        Assert.Equal(["ping 1"], ear.Heard);

        var bare = new GameObject("bare").AddComponent<Ear>();
        bare.ListenBareTo(bus);
        // The first Ear is still subscribed and hears this too, but it writes to its own list, so
        // the checks on "bare" are unaffected.
        bus.Fire(new Ping());
        bus.Fire(new Pong());
        Assert.Equal(["mark", "mark"], bare.Heard);

        // Switched off and on, a handler that serves two signals is back on both and on nothing twice.
        bare.Enabled = false;
        bare.Enabled = true;
        bus.Fire(new Ping());
        Assert.Equal(["mark", "mark", "mark"], bare.Heard);
    }

    [Fact]
    public void An_OnDisable_that_throws_still_leaves_nothing_subscribed()
    {
        using var h = Scene();
        var bus = NewBus();
        var ear = new GameObject("ear").AddComponent<Ear>();
        ear.ListenTo(bus);
        ear.ThrowOnDisable = true;

        // The exception is caught and logged by the engine and does not reach this assignment, and
        // the handlers must be gone regardless.
        ear.Enabled = false;
        Assert.Equal(0, Handlers(bus));
        Assert.Contains(h.Log.Messages(LogLevel.Error), m => m.Contains("disable broke"));

        ear.Enabled = true;
        Assert.Equal(2, Handlers(bus));
        // ThrowOnDisable is still set, so destroying the component takes the throwing path as
        // well.
        GameObject.Destroy(ear.GameObject);
        h.Frame();
        Assert.Equal(0, Handlers(bus));
    }

    [Fact]
    public void A_signal_the_bus_does_not_know_is_logged_and_costs_neither_the_other_signals_nor_OnEnable()
    {
        using var h = Scene();
        var bus = new SignalBus("partial");
        bus.DeclareSignal<Ping>();
        var ear = new GameObject("ear", active: false).AddComponent<Ear>();
        ear.ListenToUndeclared(bus);

        // The object was inactive when the signals were named, so the failing subscription happens
        // here, while the component is being switched on.
        ear.GameObject.SetActive(true);
        Assert.True(ear.SawOnEnable);
        bus.Fire(new Ping { Value = 5 });
        Assert.Equal(["ping 5"], ear.Heard);
        Assert.Contains(h.Log.Messages(LogLevel.Error), m => m.Contains(nameof(Never)));
    }

    [Fact]
    public void Stop_listening_drops_every_signal_for_good_so_a_component_can_move_to_another_bus()
    {
        using var h = Scene();
        var first = NewBus();
        var second = NewBus();
        var ear = new GameObject("ear").AddComponent<Ear>();
        ear.ListenTo(first);

        // Forgets the recorded signals along with the live handlers; without it, switching off and
        // on below would subscribe to the first bus again.
        ear.Deafen();
        ear.ListenTo(second);
        ear.Enabled = false;
        ear.Enabled = true;
        first.Fire(new Ping { Value = 1 });
        second.Fire(new Ping { Value = 2 });
        Assert.Equal(0, Handlers(first));
        Assert.Equal(["ping 2"], ear.Heard);
    }

    [Fact]
    public void A_scene_component_listens_to_its_own_scene_bus_and_a_reload_leaves_the_old_bus_empty()
    {
        SignalBus? built = null;
        var scene = new LambdaScene("Ears", ctx =>
        {
            // The builder runs on each load, so this variable is replaced by a new bus at the
            // reload.
            built = NewBus();
            // The bound instance is the bus that Ear's Inject gets from the services, so no test
            // code calls ListenTo here.
            ctx.Bindings.Instance(built);
            new GameObject("on").AddComponent<Ear>();
            new GameObject("off", active: false).AddComponent<Ear>();
        });
        using var h = TestWorlds.Bare(scenes: scene);
        h.LoadScene("Ears");
        // Keeps hold of the first bus, which the reload must leave without handlers.
        var oldBus = built!;
        Assert.Same(oldBus, h.Bus);
        // Both ears were given the bus, but the inactive one has not subscribed yet, so the count
        // is 1.
        Assert.Equal(1, oldBus.SubscriberCount<Ping>());
        var ears = h.ActiveScene.FindObjectsOfType<Ear>(includeInactive: true).ToList();
        oldBus.Fire(new Ping { Value = 1 });
        Assert.Equal(["ping 1"], ears.Single(e => e.Name == "on").Heard);
        Assert.Empty(ears.Single(e => e.Name == "off").Heard);

        h.LoadScene("Ears");
        Assert.NotSame(oldBus, built);
        Assert.Equal(0, Handlers(oldBus));
        Assert.Equal(1, built!.SubscriberCount<Ping>());
    }

    // ---- services ----

    private sealed class Service(SignalBus bus) : IDisposable
    {
        private readonly Subscriptions _subscriptions = new();
        public int Heard { get; private set; }
        public event Action? Changed;
        public int Held => _subscriptions.Count;

        public void Initialize()
        {
            _subscriptions.Listen<Ping>(bus, _ => Heard++);
            _subscriptions.Listen<Pong>(bus, () => Heard++);
            // The delegate is kept in a local so that adding and removing use the same instance; a
            // second, identical lambda would not match and the handler would stay attached.
            Action onChanged = () => Heard++;
            Changed += onChanged;
            // The bag takes disposables, so the event's removal is wrapped in one and is undone
            // together with the signals.
            _subscriptions.Add(new Unhook(() => Changed -= onChanged));
        }

        public void Raise() => Changed?.Invoke();
        public void Dispose() => _subscriptions.Dispose();

        private sealed class Unhook(Action undo) : IDisposable
        {
            public void Dispose() => undo();
        }
    }

    [Fact]
    public void A_service_that_disposes_its_subscriptions_hears_nothing_more_and_a_second_dispose_is_harmless()
    {
        var bus = NewBus();
        var service = new Service(bus);
        service.Initialize();
        bus.Fire(new Ping());
        bus.Fire(new Pong());
        service.Raise();
        Assert.Equal(3, service.Heard);
        // Two signals and one event hook make three held entries, matching the three things heard.
        Assert.Equal(3, service.Held);

        service.Dispose();
        service.Dispose();
        bus.Fire(new Ping());
        bus.Fire(new Pong());
        service.Raise();
        Assert.Equal(3, service.Heard);
        Assert.Equal(0, Handlers(bus));
        // Disposing also empties the bag, which leaves the second Dispose nothing to undo.
        Assert.Equal(0, service.Held);
    }

    [Fact]
    public void A_returned_subscription_removes_its_own_handler_once_and_leaves_a_later_one_alone()
    {
        var bus = NewBus();
        var count = 0;
        void Handler() => count++;
        var first = bus.Subscribe<Ping>(Handler);
        first.Dispose();
        // This delegate equals the first one, being the same local function over the same captured
        // variable, so removal by handler alone could not tell them apart.
        var second = bus.Subscribe<Ping>(Handler);
        // Disposed a second time, the first subscription must do nothing; taking out the equal
        // handler would leave count at 0.
        first.Dispose();
        bus.Fire(new Ping());
        Assert.Equal(1, count);
        second.Dispose();
        Assert.Equal(0, bus.SubscriberCount<Ping>());
    }
}
