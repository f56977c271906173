/*
 * Checks which colour the theme controller hands out and how its single instance lives. Each test
 * that needs a controller builds its own TestWorld first, because the static
 * ThemeColorController.instance resolves against what exists in that world. CurrentColor is
 * decided in layers: the alternative theme answers white, then a forced colour, then the palette
 * entry chosen by the saved level. The last two tests cover the instance itself, across scene
 * loads and in a world that has none.
 */
using Quadrille.Engine.Core;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;

namespace Quadrille.Game.Tests.GamePlay;

public class ThemeColorTests
{
    /// <summary>
    /// The palette has six entries and the level wraps round it, so the index is the level modulo
    /// 6: level 6 gives 0 (Green) and level 13 gives 13 - 12 = 1 (Orange).
    /// </summary>
    [Theory]
    [InlineData(0, ColorsSO.ColorNames.Green)]
    [InlineData(4, ColorsSO.ColorNames.Gold)]
    [InlineData(5, ColorsSO.ColorNames.White)]
    [InlineData(6, ColorsSO.ColorNames.Green)]
    [InlineData(13, ColorsSO.ColorNames.Orange)]
    public void The_colour_follows_the_saved_level_round_the_palette(int level, ColorsSO.ColorNames expected)
    {
        using var t = new TestWorld();
        // The level is changed through the shared save instance, so it is put back in the finally
        // block even when the assertion throws.
        var saved = SaveData.Instance.Level;
        try
        {
            SaveData.Instance.Level = level;
            var theme = ThemeColorController.instance;
            Assert.Equal(theme.colorsSo.Colors.Single(c => c.colorName == expected).color, theme.CurrentColor);
        }
        finally
        {
            SaveData.Instance.Level = saved;
        }
    }

    [Fact]
    public void The_six_named_colours_are_the_palette()
    {
        // The comparison is by position: palette entry n must carry the name whose value is n,
        // because the colour is picked by index.
        Assert.Equal(Enum.GetValues<ColorsSO.ColorNames>(), ThemeContent.Palette().Colors.Select(c => c.colorName));
        Assert.Equal([0, 1, 2, 3, 4, 5], Enum.GetValues<ColorsSO.ColorNames>().Select(n => (int)n));
        Assert.Equal(6, ThemeContent.Palette().Colors.Select(c => c.color).Distinct().Count());
    }

    [Fact]
    public void A_forced_colour_wins_over_the_palette_and_the_alternative_theme_is_white()
    {
        using var t = new TestWorld();
        var theme = ThemeColorController.instance;
        var forced = new Color(0.3f, 0.4f, 0.5f);
        theme.ForceSetCurrentColor(forced);
        Assert.Equal(forced, theme.CurrentColor);
        // Switching theme only hides the forced colour; it is kept and comes back with Normal.
        theme.currentTheme = Theme.Chrismas;
        Assert.Equal(Color.White, theme.CurrentColor);
        theme.currentTheme = Theme.Normal;
        Assert.Equal(forced, theme.CurrentColor);
    }

    [Fact]
    public void The_pin_default_comes_from_the_themes_sprite_set()
    {
        using var t = new TestWorld();
        var theme = ThemeColorController.instance;
        Assert.Equal(ThemeContent.PinDefault, theme.DefaultColor);
        // The default is read from the sprite set on each access, so a change there shows at once.
        theme.sprites[Theme.Normal].defaultColor = Color.Red;
        Assert.Equal(Color.Red, theme.DefaultColor);
        theme.colorsSo.colors.Clear();
        Assert.Equal(Color.White, theme.CurrentColor); // an empty palette must not stop the board
    }

    [Fact]
    public void The_controller_is_one_instance_that_outlives_its_scene()
    {
        using var t = new TestWorld();
        // The world's own instance is dropped first, otherwise the component made in scene A would
        // be the duplicate.
        ThemeColorController.ClearInstance();
        ThemeColorController? first = null;
        t.LoadScene("A", _ => first = new GameObject("Theme").AddComponent<ThemeColorController>());
        Assert.Same(first, ThemeColorController.instance);
        Assert.False(ThemeColorController.isTemporaryInstance);

        t.LoadScene("B", _ => new GameObject("Theme again").AddComponent<ThemeColorController>());
        Assert.Same(first, ThemeColorController.instance);
        Assert.False(first!.IsDestroyed);
        var second = t.World.Scenes.ActiveScene!.Find("Theme again")!;
        Assert.Null(second.GetComponent<ThemeColorController>()); // the component went, the object stays
    }

    [Fact]
    public void A_world_without_one_reports_it_instead_of_making_a_stand_in()
    {
        using var t = new TestWorld();
        // Roots are copied to an array first, since destroying them may change the collection
        // being walked.
        foreach (var root in t.World.Scenes.PersistentScene.RootObjects.ToArray()) GameObject.Destroy(root);
        t.Step();
        t.LoadScene("Empty", _ => { });

        // The instance property throws, while CurrentOrNull is the quiet way to ask; neither
        // leaves a temporary instance behind.
        var e = Assert.Throws<InvalidOperationException>(() => ThemeColorController.instance);
        Assert.Contains("No ThemeColorController exists in this world", e.Message);
        Assert.Null(ThemeColorController.CurrentOrNull);
        Assert.False(ThemeColorController.isTemporaryInstance);
    }
}
