/*
 * Checks that SignalRecorder stays bounded in memory while its counts stay exact. Both tests fire
 * signals on a separate bus attached to a recorder: the first uses a small recorder of its own,
 * the second the harness's recorder at its default capacity.
 */
using Quadrille.Engine.Signals;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Harness;

public class SignalRecorderTests
{
    private sealed record Ping(int N);
    private sealed record Pong;

    /// <summary>A bus of the test's own beside the game's, so that nothing in the game answers what is fired.</summary>
    private static SignalBus TestBus()
    {
        var bus = new SignalBus("test");
        // Nothing need subscribe to these signals, so the bus accepts them being fired with no one
        // to answer.
        bus.DeclareSignal<Ping>(subscriberOptional: true);
        bus.DeclareSignal<Pong>(subscriberOptional: true);
        return bus;
    }

    [Fact]
    public void A_recorder_keeps_its_last_signals_counts_every_one_and_will_not_answer_for_a_history_it_let_go()
    {
        using var h = GameHarness.BootGame(seed: 3);
        var bus = TestBus();
        var recorder = new SignalRecorder(h.World, capacity: 8);
        recorder.Attach(bus);

        // Twenty pings and one pong make 21 signals for 8 places: Ping 13 to 19 and the pong stay,
        // and 13 are dropped.
        for (var i = 0; i < 20; i++) bus.Fire(new Ping(i));
        bus.Fire(new Pong());

        Assert.Equal(20, recorder.Count<Ping>());
        Assert.Equal(1, recorder.Count<Pong>());
        Assert.Equal(21, recorder.Count<object>());
        Assert.Equal(8, recorder.Recent.Count);
        Assert.Equal(13, recorder.Dropped);
        Assert.IsType<Pong>(recorder.Recent[^1].Signal);
        Assert.Equal(19, recorder.Last<Ping>().N);
        // Names and Of need the whole history, so they throw once anything was dropped, even
        // though seven pings are still held.
        Assert.Throws<InvalidOperationException>(() => recorder.Names);
        Assert.Throws<InvalidOperationException>(() => recorder.Of<Ping>());

        // Cleared between the parts of a long run, it answers for the new part whole.
        recorder.Clear();
        bus.Fire(new Ping(20));
        Assert.Equal([nameof(Ping)], recorder.Names);
        Assert.Equal(1, recorder.Count<Ping>());
    }

    [Fact]
    public void The_harness_recorder_keeps_no_more_than_its_bound_however_long_the_game_runs()
    {
        using var h = GameHarness.BootGame(seed: 3);
        var bus = TestBus();
        h.Signals.Attach(bus);

        for (var i = 0; i < SignalRecorder.DefaultCapacity * 3; i++) bus.Fire(new Ping(i));

        Assert.Equal(SignalRecorder.DefaultCapacity, h.Signals.Recent.Count);
        Assert.Equal(SignalRecorder.DefaultCapacity * 3, h.Signals.Count<Ping>());
        // Numbering starts at zero, so the last ping carries one less than the number fired.
        Assert.Equal(SignalRecorder.DefaultCapacity * 3 - 1, h.Signals.Last<Ping>().N);
    }
}
