/*
 * Pins down which signal types the game and menu buses declare and how the bus treats a signal
 * nobody listens to. Most tests declare a catalogue on a bare SignalBus, without a scene or
 * container, so adding or removing a signal shows up here directly. The count of 61 is also
 * asserted in InstallerTests, and both must change together.
 */
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Signals;
using Quadrille.Game.Injection;

namespace Quadrille.Game.Tests.Injection;

public class SignalCatalogueTests
{
    [Fact]
    public void Game_scene_bus_declares_sixty_one_distinct_signals_and_no_menu_ones()
    {
        var bus = new SignalBus("game");
        GameSceneSignals.DeclareAll(bus);

        var declared = bus.DeclaredTypes.ToList();
        Assert.Equal(61, declared.Count);
        // Together with the count above, this rules out one type declared twice hiding another
        // that is missing.
        Assert.Equal(61, declared.Distinct().Count());
        Assert.DoesNotContain(typeof(OnMainScreen), declared);
        Assert.DoesNotContain(typeof(OnChallengeScreen), declared);
        Assert.DoesNotContain(typeof(ShowMaskBase), declared);
        Assert.All(declared, t => Assert.Equal("Quadrille.Game.Injection", t.Namespace));
    }

    [Fact]
    public void Only_shape_released_has_an_optional_subscriber()
    {
        var bus = new SignalBus("game");
        GameSceneSignals.DeclareAll(bus);

        var optional = GameSceneSignals.All
            .Where(t => (bool)typeof(SignalBus).GetMethod(nameof(SignalBus.IsSubscriberOptional))!.MakeGenericMethod(t).Invoke(bus, null)!)
            .ToList();
        Assert.Equal([typeof(ShapeReleased)], optional);
    }

    [Fact]
    public void Shape_released_with_no_subscriber_reaches_nobody_and_reports_nothing()
    {
        var capture = new CaptureLogSink();
        var hub = new LogHub();
        hub.AddSink(capture);
        Log.Use(hub);
        try
        {
            var bus = new SignalBus("game");
            GameSceneSignals.DeclareAll(bus);
            bus.Fire(new ShapeReleased());
            // The test above shows that this signal is not marked optional, yet firing it unheard
            // must leave the log empty as well.
            bus.Fire(new CloseNewFeaturePopupForShape());
            Assert.Empty(capture.Entries);
        }
        finally
        {
            // The log hub is static state, so it is reset even when an assertion fails; otherwise
            // later tests would write into this capture.
            Log.Use(null);
        }
    }

    [Fact]
    public void Main_menu_bus_declares_its_two_screens_only()
    {
        var bus = new SignalBus("menu");
        MainMenuSignals.DeclareAll(bus);
        Assert.Equal([typeof(OnMainScreen), typeof(OnChallengeScreen)], bus.DeclaredTypes);
        Assert.False(bus.IsDeclared<OnLevelLoad>());
    }

    [Fact]
    public void Both_mask_signals_carry_the_base_fields()
    {
        Assert.True(typeof(ShowMaskBase).IsAbstract);
        Assert.True(typeof(ShowMaskBase).IsAssignableFrom(typeof(ShowMaskInConstantSizeCanvas)));
        Assert.True(typeof(ShowMaskBase).IsAssignableFrom(typeof(ShowMaskInScaleWithScreenSizeCanvas)));
        var signal = new ShowMaskInConstantSizeCanvas { MaskWorldPosition = new(1, 2, 3), Opacity = 0.5f, MaskWidth = 2, MaskHeight = 3 };
        Assert.Null(signal.MaskUIPosition);
    }
}
