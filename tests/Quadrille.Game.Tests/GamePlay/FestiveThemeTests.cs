/*
 * Switches the look through the debug console and checks what the next board is drawn with. A
 * theme is picked up when a board is built, so each option runs before the level is played or
 * restarted. The first test goes to the festive look and back in the full game; the second builds
 * a small rules board to look at one closed box.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Platform;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers.LevelSystem;
using Quadrille.Game.Tests.Rules;
using Quadrille.Game.Tests.Screens;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.GamePlay;

/// <summary>The festive look, chosen in the debug console: its own sprites, drawn white whatever the palette says.</summary>
public class FestiveThemeTests
{
    /// <summary>
    /// The palettes that could leak into the festive look: the shipped one, one cut down to a
    /// single red, and one with a forced colour.
    /// </summary>
    public enum PaletteCase { Shipped, OneRed, ForcedColour }

    /// <summary>
    /// Asserting on the result makes an option that did not run fail here, not later as a puzzling
    /// colour mismatch.
    /// </summary>
    private static void RunOption(GameHarness h, string label)
        => Assert.True(((DesktopDebugConsole)h.World.Platform.DebugConsole).Run(label, DebugOptionsButton.ThemeGroup));

    [Theory]
    [InlineData(0, PaletteCase.Shipped)]
    [InlineData(3, PaletteCase.Shipped)]
    [InlineData(5, PaletteCase.OneRed)]
    [InlineData(2, PaletteCase.ForcedColour)]
    public void The_festive_board_is_white_in_its_own_sprites_whatever_the_palette(int level, PaletteCase palette)
    {
        using var h = ScreenSession.ToLevelScreen(save: s => s.Level = level);
        var theme = ThemeColorController.instance;
        if (palette == PaletteCase.OneRed)
        {
            // With red as its only entry, the palette has no other colour to hand out, so a leak
            // would show on every stick.
            theme.colorsSo.colors.Clear();
            theme.colorsSo.colors.Add(new ColorsSO.ColorData(Color.Red, ColorsSO.ColorNames.Pink));
        }
        if (palette == PaletteCase.ForcedColour) theme.ForceSetCurrentColor(StickPalette.Orange);
        RunOption(h, DebugOptionsButton.ChrismasTheme);
        ScreenSession.Play(h);

        Assert.Equal(Color.White, theme.CurrentColor);
        var shapes = ColorWheelTests.DealtShapes(h);
        foreach (var shape in shapes)
        {
            Assert.All(shape.Pieces, p => Assert.Equal(Color.White, p.sRenderer!.Color));
            Assert.All(shape.Pieces, p => Assert.StartsWith("festive_stick_", p.sRenderer!.Sprite!.Id));
            Assert.All(shape.Joints, j => Assert.Equal((ThemeContent.FestiveJointSpriteId, Color.White), (j.Sprite!.Id, j.Color)));
        }
        var background = h.Find<BackgroundController>();
        Assert.Equal((ThemeContent.FestivePanelSpriteId, Color.White), (background.bgRenderer!.Sprite!.Id, background.bgRenderer.Color));
        Assert.Equal((ThemeContent.FestiveBackgroundSpriteId, Color.White), (background.bgRenderer2!.Sprite!.Id, background.bgRenderer2.Color));
        var pins = h.Resolve<GridController>().Grid!.AllNodes().Select(n => n.GridVisual!.image!).ToList();
        Assert.All(pins, pin => Assert.Equal(ThemeContent.FestivePinSpriteId, pin.Sprite!.Id));
        // Pins are the exception to the white: they have a festive default colour of their own.
        Assert.All(pins, pin => Assert.Equal(ThemeContent.FestivePinDefault, pin.Color));

        // Back to the normal look from the next board on, in the palette's colour again.
        RunOption(h, DebugOptionsButton.NormalTheme);
        // The old scene is remembered because it is itself in play; without the reference check
        // the wait could end before the restart has replaced it.
        var scene = h.ActiveScene;
        h.Bus.Fire(new Restart());
        Assert.True(h.RunUntil(() => !ReferenceEquals(h.World.Scenes.ActiveScene, scene) && h.IsInPlay(), 5f));
        Assert.NotEqual(Color.White, theme.CurrentColor);
        // The prefix also rules out leftovers, since a festive id starts with "festive_stick_" and
        // not with "stick_".
        Assert.All(ColorWheelTests.DealtShapes(h).SelectMany(m => m.Pieces),
            p => Assert.Equal((theme.CurrentColor, true), (p.sRenderer!.Color, p.sRenderer.Sprite!.Id.StartsWith("stick_"))));
        Assert.Equal(ThemeContent.PanelSpriteId, h.Find<BackgroundController>().bgRenderer!.Sprite!.Id);
    }

    [Fact]
    public void A_festive_box_is_a_white_tinted_gift()
    {
        // Chosen before the board is built, as the console does between two scenes.
        using var s = RulesScene.Create(3, 3, extra: (_, _) => ThemeColorController.instance.currentTheme = Theme.Chrismas);
        var box = s.ClosedCell(1, 1);
        Assert.Equal(ThemeContent.FestiveBoxSpriteId, box.spriteRenderer!.Sprite!.Id);
        // Alpha is set to 1 before comparing, so only the tint counts and not how far the box has
        // faded in.
        Assert.Equal(Color.White, box.spriteRenderer.Color with { A = 1f });
    }
}
