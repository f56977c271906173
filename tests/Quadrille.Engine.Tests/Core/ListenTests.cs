/*
 * Checks that Listen registers a parameterless handler once for each signal type, and that nothing
 * is delivered while the component's object is inactive. GameEnd points both Won and Lost at End,
 * and the test runs Hear twice before firing, so a duplicate registration would show as an extra
 * count in Ended.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Signals;
using Quadrille.Testing;

namespace Quadrille.Engine.Tests.Core;

public class ListenTests
{
    private sealed class Won;
    private sealed class Lost;

    /// <summary>Ends its game on either signal through one handler, and says so twice as a re-injected component would.</summary>
    private sealed class GameEnd : Component
    {
        public int Ended { get; private set; }

        public void Hear(SignalBus bus)
        {
            Listen<Won>(bus, End);
            Listen<Lost>(bus, End);
        }

        private void End() => Ended++;
    }

    [Fact]
    public void One_handler_listens_to_each_signal_it_is_named_for_once_and_only_while_switched_on()
    {
        using var h = TestWorlds.Bare(scenes: new LambdaScene("S", _ => { }));
        h.LoadScene("S");
        var bus = new SignalBus("test");
        bus.DeclareSignal<Won>();
        bus.DeclareSignal<Lost>();
        var end = new GameObject("end").AddComponent<GameEnd>();
        end.Hear(bus);
        end.Hear(bus);

        bus.Fire(new Won());
        bus.Fire(new Lost());
        Assert.Equal(2, end.Ended);

        // The Lost fired while inactive leaves Ended at 2. After reactivation one more Lost gives
        // 3, not 4, so the missed signal is not replayed and the handler is not doubled.
        end.GameObject.SetActive(false);
        bus.Fire(new Lost());
        Assert.Equal(2, end.Ended);

        end.GameObject.SetActive(true);
        bus.Fire(new Lost());
        Assert.Equal(3, end.Ended);
    }
}
