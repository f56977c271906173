/*
 * Checks that a component can register one handler for several signal types, and that its active
 * state decides whether it hears them.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Core;

public class ListenSignalTypeTests
{
    private sealed class Opened;
    private sealed class Closed;

    /// <summary>Hides itself on either of two signals with one handler, as a screen does.</summary>
    private sealed class Screen : Component
    {
        public int Hides;

        public void ListenTo(SignalBus bus)
        {
            Listen<Opened>(bus, Hide);
            Listen<Closed>(bus, Hide);
            // Repeats the line above on purpose: the same signal and handler must count once.
            Listen<Closed>(bus, Hide);
        }

        private void Hide() => Hides++;
    }

    [Fact]
    public void One_handler_named_for_two_signals_hears_both_and_a_repeat_is_heard_once()
    {
        using var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        var bus = new SignalBus("test");
        bus.DeclareSignal<Opened>();
        bus.DeclareSignal<Closed>();
        var screen = new GameObject("screen").AddComponent<Screen>();
        screen.ListenTo(bus);

        bus.Fire(new Opened());
        bus.Fire(new Closed());
        // One call for each signal; a doubled registration would give 3.
        Assert.Equal(2, screen.Hides);

        screen.GameObject.SetActive(false);
        bus.Fire(new Closed());
        screen.GameObject.SetActive(true);
        bus.Fire(new Opened());
        // The signal fired while the object was off is neither heard nor delivered later, and
        // switching on again restores listening without another ListenTo.
        Assert.Equal(3, screen.Hides);
    }
}
