/*
 * Checks which haptic pulse each board event causes and that the player's switch silences them.
 * The constructor builds a bare harness whose only scene binds a game bus and a TapticManager,
 * then loads it so that the manager is running before a test fires anything. Events go in through
 * the bus, and the results are read back from the list the desktop haptics keep.
 */
using Quadrille.Engine.Platform;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Managers;

public sealed class TapticManagerTests : IDisposable
{
    private readonly GameHarness _h;

    public TapticManagerTests()
    {
        _h = TestWorlds.Bare(3, new LambdaScene("S", ctx =>
        {
            ctx.Bindings.Instance(Boards.GameBus());
            ctx.Bindings.StartedAndStopped<TapticManager>();
        }));
        _h.LoadScene("S");
    }

    public void Dispose() => _h.Dispose();

    private IReadOnlyList<HapticFeedback> Pulses => ((DesktopHaptics)_h.World.Platform.Haptics).Played.Select(p => p.Kind).ToList();

    [Fact]
    public void Board_events_map_to_their_kinds_with_win_and_loss_the_way_round_the_game_has_them()
    {
        // The switch is set after the manager has started, so it has to be read when an event
        // comes in.
        SaveData.Instance.Taptic = true;
        // The payloads are null, so the mapping must go by the event's type alone.
        _h.Bus.Fire(new OnFullCube { Node = null!, Movable = null! });
        _h.Bus.Fire(new OnLineCube { Node = null! });
        _h.Bus.Fire(new OnWin());
        _h.Bus.Fire(new OnLost());
        Assert.Equal([HapticFeedback.HeavyImpact, HapticFeedback.Warning, HapticFeedback.Failure, HapticFeedback.Success], Pulses);
    }

    [Fact]
    public void With_the_switch_off_nothing_vibrates_direct_requests_included()
    {
        SaveData.Instance.Taptic = false;
        _h.Bus.Fire(new OnFullCube { Node = null!, Movable = null! });
        _h.Bus.Fire(new OnWin());
        // This call bypasses the bus, which shows that the switch also guards the static entry
        // point.
        Taptic.Play(HapticFeedback.MediumImpact);
        Assert.Empty(Pulses);
    }
}
