using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Injection;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The colour wheel in the settings card: what a press chooses, how the wheel turns to it, and what it recolours.</summary>
public class ColorWheelTests
{
    /// <summary>Where the pointer stands, in the screen degrees of a radial fill (0 to the right, clockwise).</summary>
    private const float PointerDegrees = 270f;

    private static ColorWheel OpenWheel(GameHarness h)
    {
        ScreenSession.Press(h, h.Find<GamePlayScreen>().settingsButton);
        Assert.True(h.Find<SettingsPanel>().IsOpen);
        h.Seconds(0.3f);
        return h.Find<ColorWheel>();
    }

    private static void Press(GameHarness h, ColorWheel wheel) => h.TapButton(wheel.GetComponent<Button>()!);

    /// <summary>The colour of the sector the pointer points into, read from the sectors as they are drawn.</summary>
    private static Color UnderPointer(ColorWheel wheel)
    {
        foreach (var sector in wheel.wheel!.GameObject.GetComponentsInChildren<Image>())
        {
            if (!sector.TryGetRadialSector(out var start, out var sweep)) continue;
            var into = ((PointerDegrees - start) % 360f + 360f) % 360f;
            if (into < sweep) return sector.Color;
        }
        throw new InvalidOperationException("no sector under the pointer");
    }

    private static int SectorCount(ColorWheel wheel)
        => wheel.wheel!.GameObject.GetComponentsInChildren<Image>().Count(i => i.TryGetRadialSector(out _, out _));

    /// <summary>The offered shapes, once they have been dealt.</summary>
    public static IReadOnlyList<Movable> DealtShapes(GameHarness h)
    {
        var spawner = h.Find<MovableSpawner>();
        Assert.True(h.RunUntil(() => spawner.AllMovables.Count > 0, 2f), "no shapes were dealt");
        // A shape takes its theme's look when it starts, the frame after it is dealt.
        h.Frame(2);
        return spawner.AllMovables;
    }

    private static IEnumerable<Color> ShapeColors(GameHarness h) => DealtShapes(h).SelectMany(m => m.Pieces).Select(p => p.sRenderer!.Color);

    [Theory]
    [InlineData(0, 60)]
    [InlineData(1, 51)]
    public void Each_colour_has_its_whole_share_of_the_turn_and_lands_under_the_pointer(int extraColors, int degrees)
    {
        using var h = ScreenSession.ToLevelScreen(save: s => s.Level = 3);
        var palette = ThemeColorController.instance.colorsSo;
        for (var i = 0; i < extraColors; i++) palette.colors.Add(new ColorsSO.ColorData(Color.FromBytes(0x90, 0x60, 0xF0), ColorsSO.ColorNames.Pink));
        ScreenSession.Play(h);

        var wheel = OpenWheel(h);
        Assert.Equal(degrees, wheel.WheelAnglePerColor);
        Assert.Equal(palette.Colors.Count, SectorCount(wheel));
        Assert.Equal(3 * degrees, wheel.GetColorAngle(3));
        // At rest on the level's colour, and after each spin on the colour it chose.
        Assert.Equal(StickPalette.Cyan, UnderPointer(wheel));
        for (var spin = 0; spin < 4; spin++)
        {
            Press(h, wheel);
            h.Seconds(ColorWheel.SpinSeconds + 0.3f);
            Assert.Equal(ThemeColorController.instance.CurrentColor, UnderPointer(wheel));
        }
    }

    [Fact]
    public void A_press_always_picks_another_colour_and_recolours_the_shapes_when_the_wheel_stops()
    {
        using var h = ScreenSession.ToGame();
        var wheel = OpenWheel(h);
        var haptics = (DesktopHaptics)h.World.Platform.Haptics;
        var seen = new HashSet<Color>();
        for (var press = 1; press <= 12; press++)
        {
            var shown = ThemeColorController.instance.CurrentColor;
            Assert.Equal(shown, wheel.CurrentColor);
            h.Signals.Clear();
            haptics.Clear();
            Press(h, wheel);

            var chosen = ThemeColorController.instance.CurrentColor;
            Assert.NotEqual(shown, chosen);
            seen.Add(chosen);
            var name = ThemeColorController.instance.colorsSo.Colors.Single(c => c.color == chosen).colorName;
            Assert.Equal($"ColorChangedTo:{name}", ScreenSession.DesignEvents(h).Last());
            Assert.Equal(1, haptics.Count(HapticFeedback.Selection));

            // The board keeps its colour while the wheel turns, about five times round.
            h.Seconds(ColorWheel.SpinSeconds / 2f);
            Assert.Equal(0, h.Signals.Count<UpdateColors>());
            Assert.All(ShapeColors(h), c => Assert.Equal(shown, c));
            h.Seconds(ColorWheel.SpinSeconds / 2f + 0.05f);
            Assert.Equal(1, h.Signals.Count<UpdateColors>());
            Assert.All(ShapeColors(h), c => Assert.Equal(chosen, c));
            h.Seconds(ColorWheel.SettleSeconds + 0.05f);
        }
        Assert.True(seen.Count >= 4, $"twelve presses chose only {seen.Count} colours");
    }

    [Fact]
    public void Presses_while_the_wheel_turns_or_settles_do_nothing()
    {
        using var h = ScreenSession.ToGame();
        var wheel = OpenWheel(h);
        Press(h, wheel);
        var chosen = ThemeColorController.instance.CurrentColor;
        var events = ScreenSession.DesignEvents(h).Count();
        var haptics = (DesktopHaptics)h.World.Platform.Haptics;
        haptics.Clear();

        var turnedAt = new List<float>();
        for (var t = 0; t < 5; t++)
        {
            h.Seconds(0.3f);
            turnedAt.Add(wheel.wheel!.LocalEulerZ);
            Press(h, wheel);
            Assert.True(wheel.IsWheelAnimationPlaying);
        }
        Assert.Equal(chosen, ThemeColorController.instance.CurrentColor);
        Assert.Equal(events, ScreenSession.DesignEvents(h).Count());
        Assert.Equal(0, haptics.Count(HapticFeedback.Selection));
        Assert.True(turnedAt.Distinct().Count() > 3, "the wheel did not turn");

        // It has stopped, but a press within the settling tenth is still ignored.
        Assert.True(h.RunUntil(() => h.Signals.Count<UpdateColors>() == 1, 1f));
        Press(h, wheel);
        Assert.Equal(chosen, ThemeColorController.instance.CurrentColor);

        h.Seconds(ColorWheel.SettleSeconds + 0.05f);
        Press(h, wheel);
        Assert.NotEqual(chosen, ThemeColorController.instance.CurrentColor);
        Assert.Equal(events + 1, ScreenSession.DesignEvents(h).Count());
        Assert.Equal(1, haptics.Count(HapticFeedback.Selection));
    }

    [Fact]
    public void The_chosen_colour_outlives_a_restart_of_the_level()
    {
        // A level that unlocks no shape, so that no popup stands over the restarted level.
        using var h = ScreenSession.ToGame(save: s => s.Level = 3);
        Assert.Equal(StickPalette.Cyan, ThemeColorController.instance.CurrentColor);
        var wheel = OpenWheel(h);
        Press(h, wheel);
        var chosen = ThemeColorController.instance.CurrentColor;
        h.Seconds(ColorWheel.SpinSeconds + 0.3f);

        var scene = h.ActiveScene;
        h.Bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.World.Scenes.ActiveScene, scene) && h.IsInPlay(), 5f));
        Assert.All(ShapeColors(h), c => Assert.Equal(chosen, c));
        Assert.Equal(chosen, UnderPointer(OpenWheel(h)));
    }
}
