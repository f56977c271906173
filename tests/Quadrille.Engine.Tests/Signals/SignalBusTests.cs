/*
 * Exercises the signal bus through its public calls: a signal type is declared first, then
 * subscribed to and fired, and the tests check what breaks when that order is not kept. Handlers
 * record into local lists or counters, so a check right after Fire also shows that delivery is
 * synchronous. The fault test adds a bare test world, because a handler's exception is read back
 * from that world's log and not from Fire.
 */
using Quadrille.Engine.Signals;

namespace Quadrille.Engine.Tests.Signals;

public class SignalBusTests
{
    private sealed class Ping { public int Value; }
    private sealed class Pong;
    private sealed class Never;

    [Fact]
    public void Firing_a_declared_signal_with_no_subscriber_is_silent()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Ping>();
        bus.DeclareSignal<Pong>(subscriberOptional: true);
        bus.Fire(new Ping());
        bus.Fire(new Pong());
        Assert.True(bus.IsSubscriberOptional<Pong>());
        Assert.False(bus.IsSubscriberOptional<Ping>());
    }

    [Fact]
    public void Firing_or_subscribing_an_undeclared_signal_throws()
    {
        var bus = new SignalBus();
        Assert.Throws<InvalidOperationException>(() => bus.Fire(new Never()));
        Assert.Throws<InvalidOperationException>(() => bus.Subscribe<Never>(() => { }));
        // The first declaration inside the helper succeeds on a fresh bus, as Ping does above, so
        // the exception comes from the repeated one.
        Assert.Throws<InvalidOperationException>(() => bus.DeclareSignalTwice());
    }

    [Fact]
    public void Every_handler_runs_before_fire_returns_with_or_without_payload()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Ping>();
        var seen = new List<string>();
        bus.Subscribe<Ping>(p => seen.Add($"payload {p.Value}"));
        bus.Subscribe<Ping>(() => seen.Add("bare"));
        bus.Fire(new Ping { Value = 3 });
        Assert.Equal(["payload 3", "bare"], seen);
    }

    [Fact]
    public void Unsubscribe_removes_and_try_unsubscribe_is_quiet_when_absent()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Ping>();
        var count = 0;
        void Handler() => count++;
        bus.Subscribe<Ping>(Handler);
        bus.Fire(new Ping());
        bus.Unsubscribe<Ping>(Handler);
        bus.Fire(new Ping());
        Assert.Equal(1, count);

        // The handler is already gone here. The Try form accepts that silently, while the plain
        // form on the next line throws for the same state.
        bus.TryUnsubscribe<Ping>(Handler);
        Assert.Throws<InvalidOperationException>(() => bus.Unsubscribe<Ping>(Handler));
    }

    [Fact]
    public void A_handler_that_unsubscribes_another_during_delivery_does_not_break_the_fire()
    {
        var bus = new SignalBus();
        bus.DeclareSignal<Ping>();
        var calls = new List<string>();
        void Second() => calls.Add("second");
        void First()
        {
            calls.Add("first");
            // Second is removed while the first Fire is still delivering, yet it still gets that
            // signal. Only the second Fire leaves it out, which gives first, second, first.
            bus.TryUnsubscribe<Ping>(Second);
        }
        bus.Subscribe<Ping>(First);
        bus.Subscribe<Ping>(Second);
        bus.Fire(new Ping());
        bus.Fire(new Ping());
        Assert.Equal(["first", "second", "first"], calls);
    }
}

internal static class SignalBusTestExtensions
{
    public static void DeclareSignalTwice(this SignalBus bus)
    {
        bus.DeclareSignal<int>();
        bus.DeclareSignal<int>();
    }
}

public class SignalBusFaultTests
{
    private sealed class Ping;

    [Fact]
    public void A_throwing_handler_is_logged_and_the_others_still_run()
    {
        using var h = Quadrille.Testing.TestWorlds.Bare();
        var bus = new SignalBus();
        bus.DeclareSignal<Ping>();
        var later = 0;
        bus.Subscribe<Ping>(() => throw new InvalidOperationException("receiver broke"));
        bus.Subscribe<Ping>(() => later++);
        bus.Fire(new Ping());
        Assert.Equal(1, later);
        // The log entry must carry both the exception's message and the signal's type name, so
        // that a failure can be traced to its signal.
        Assert.Contains(h.Log.Messages(Quadrille.Engine.Diagnostics.LogLevel.Error), m => m.Contains("receiver broke") && m.Contains(nameof(Ping)));
    }
}
