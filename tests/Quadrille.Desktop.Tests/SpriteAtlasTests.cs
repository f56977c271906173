/*
 * Checks that the sprite ids the game names and the drawings the desktop atlas names agree in both
 * directions. GameSpriteIds gathers ids from constants, shipped content, theme sets and gem looks;
 * one test makes each a case that must have a visible drawing, and another subtracts them from the
 * atlas's names to find leftovers. A reflection sweep of the game's assembly also reaches
 * constants the hand-kept list lacks. The remaining tests read the alpha of chosen pixels to tell
 * shapes apart.
 */
using System.Reflection;
using Quadrille.Desktop.Rendering;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.UI.MissionTargetUI;
using Xunit;

namespace Quadrille.Desktop.Tests;

public sealed class SpriteAtlasTests
{
    /// <summary>
    /// The sprite ids the game asks the host for, by the constants and content it names them with. A new id in the game
    /// belongs here too; the sweep below catches the ones kept in a "…SpriteId" constant.
    /// </summary>
    public static IEnumerable<string> GameSpriteIds()
    {
        // The spreads run while the array is built, so a shipped file that fails to parse, or a
        // feature without an icon, throws here before any id is returned. The shape templates are
        // parsed first because the feature parser takes them as input.
        string[] named =
        [
            ThemeContent.PinSpriteId, ThemeContent.RoadSpriteId, ThemeContent.StickHorizontalSpriteId,
            ThemeContent.StickVerticalSpriteId, ThemeContent.BoxSpriteId, ThemeContent.BackgroundSpriteId,
            ThemeContent.Background2SpriteId, ThemeContent.PanelSpriteId, ThemeContent.FocusRingSpriteId,
            BoardPrefabs.ParticleSpriteId, SpawnerSetup.ParticleSpriteId, RulesPrefabs.ParticleSpriteId, RulesPrefabs.GlowSpriteId,
            ScoreSetup.PanelSpriteId, ScoreSetup.FlashSpriteId, ScoreSetup.SparkSpriteId,
            RewardedVideoSetup.RingSpriteId,
            TutorialSetup.HandSpriteId, TutorialSetup.HandPressSpriteId,
            ScoreSetup.PanelSpriteId, ScoreSetup.FlashSpriteId, ScoreSetup.SparkSpriteId, EndlessSetup.CoinSpriteId,
            PowerUpSetup.BombSpriteId, PowerUpSetup.FireworksSpriteId, PowerUpSetup.ShuffleSpriteId, PowerUpSetup.UndoSpriteId,
            PowerUpSetup.LockSpriteId, PowerUpSetup.PlusSpriteId, PowerUpSetup.CoinSpriteId, PowerUpSetup.HaloSpriteId,
            // The loading bar names its panel as a literal.
            "panel",
            RewardedVideoSetup.RingSpriteId, ReviveSetup.CoinSpriteId,
            .. Enumerable.Range(0, RewardedVideoSetup.FrameCount).Select(RewardedVideoSetup.FrameSpriteId),
            ScreenLook.ButtonSpriteId, ScreenLook.ShineSpriteId, ScreenLook.CoinSpriteId, ScreenLook.GearSpriteId, ScreenLook.HomeSpriteId,
            ScreenLook.ReplaySpriteId, ScreenLook.CloseSpriteId, ScreenLook.BackSpriteId, ScreenLook.StarSpriteId,
            ScreenLook.SwitchOnSpriteId, ScreenLook.SwitchOffSpriteId, ScreenLook.KnobSpriteId,
            ColorWheelSetup.PointerSpriteId, ColorWheelSetup.DiscSpriteId, PresentationSetup.SparkleSpriteId,
            Game.HardLevelCanvas.HardLevelSkullAnimation.SkullSpriteId,
            // The icons of the shapes the levels unlock.
            .. NewShapeFeatures.Parse(NewShapeFeatures.ReadShippedFile(), NewShapeFeatures.FileName,
                ShapeTemplates.Parse(ShapeTemplates.ReadShippedFile(), ShapeTemplates.FileName)).newShapeFeatures.Select(f => f.icon!.Id),
        ];
        var themed = ThemeContent.SpriteSets().Values.SelectMany(set => new[]
        {
            set.defaultSpriteHorizontal, set.defaultSpriteVertical, set.roadSprite, set.boxSprite, set.bgSprite, set.bgSprite2, set.pinSprite,
        }.Concat(set.Sprites.Select(s => s.Value)));
        var gems = Enum.GetValues<CollectItemType>().Select(GemLooks.Create)
            .SelectMany(look => new[] { look.gemWorldIcon, look.gemUIIcon, look.markWorldIcon, look.markUIIcon });
        var video = Enumerable.Range(0, RewardedVideoSetup.FrameCount).Select(RewardedVideoSetup.FrameSpriteId).Append(RewardedVideoSetup.RingSpriteId);
        // OfType drops null entries before Id is read, so a set or look lacking a sprite adds
        // nothing. Distinct merges ids reached by several routes, such as the ring in both lists,
        // so each id becomes one theory case.
        return named.Concat(themed.Concat(gems).OfType<Engine.Rendering.Sprite>().Select(s => s.Id)).Concat(GemLooks.SpriteIds).Concat(video).Distinct();
    }

    public static TheoryData<string> GameIds => new(GameSpriteIds());

    [Theory]
    [MemberData(nameof(GameIds))]
    public void Every_sprite_id_the_game_names_has_a_drawing_of_its_own(string id)
    {
        Assert.True(SpriteAtlas.HasDrawing(id), $"'{id}' would be drawn as the fallback rectangle");
        var picture = SpriteAtlas.Picture(id);
        Assert.NotNull(picture);
        // Catches a picture that exists but is almost transparent: a tenth of the pixels at alpha
        // 0.5 average only 0.05, which is not enough.
        Assert.True(Coverage(picture) > 0.05f, $"'{id}' is blank");
    }

    [Fact]
    public void Every_sprite_id_constant_in_the_game_has_a_drawing()
    {
        // IsLiteral admits const fields only, so a static readonly id is not swept and has to be
        // in GameSpriteIds to be tested. Private constants count too.
        var constants = typeof(GemLooks).Assembly.GetTypes()
            .SelectMany(t => t.GetFields(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static))
            .Where(f => f is { IsLiteral: true } && f.FieldType == typeof(string) && f.Name.EndsWith("SpriteId", StringComparison.Ordinal))
            .Select(f => (Name: $"{f.DeclaringType!.Name}.{f.Name}", Id: (string)f.GetRawConstantValue()!))
            .ToList();

        // Assert.All passes on an empty list, so this known constant proves the sweep found
        // something.
        Assert.Contains(constants, c => c.Id == GemLooks.RingMarkSpriteId);
        Assert.All(constants, c => Assert.True(SpriteAtlas.HasDrawing(c.Id), $"{c.Name} = '{c.Id}' has no drawing"));
    }

    [Fact]
    public void The_game_asks_for_every_drawing_the_atlas_names_for_it()
    {
        // An atlas id the game never uses is a sign that one side was renamed.
        var used = GameSpriteIds().ToHashSet();
        // Ids exempt from the check; adding one here stops the test from noticing that the game no
        // longer asks for it.
        string[] hostOnly = ["white", "stick", SpriteAtlas.JointPrefix];
        Assert.Empty(SpriteAtlas.NamedIds.Except(used).Except(hostOnly));
    }

    [Fact]
    public void Unknown_ids_have_no_drawing_and_joint_ids_pick_a_dot_or_a_ring()
    {
        Assert.False(SpriteAtlas.HasDrawing("gem_pentagon"));
        Assert.Null(SpriteAtlas.Picture("gem_pentagon"));
        // The centre pixel tells the two apart: opaque for the dot, clear for the ring.
        Assert.Equal(1f, SpriteAtlas.Picture(ThemeContent.JointSpriteId([Directions.Up, Directions.Left]))!.Alpha(64, 64));
        Assert.Equal(0f, SpriteAtlas.Picture("joint_ring")!.Alpha(64, 64));
    }

    [Fact]
    public void The_focus_ring_is_a_frame_that_leaves_what_it_marks_in_view()
    {
        var ring = SpriteAtlas.Picture(ThemeContent.FocusRingSpriteId)!;
        Assert.Equal(0f, ring.Alpha(64, 64));
        // A second point, well off the centre, shows that the clear area is more than a small
        // hole.
        Assert.Equal(0f, ring.Alpha(64, 30));
        // Its line, just inside the edge, is solid on every side.
        Assert.All(new[] { (64, 5), (64, 122), (5, 64), (122, 64) }, p => Assert.True(ring.Alpha(p.Item1, p.Item2) > 0.95f, $"{p} is not solid"));
    }

    /// <summary>
    /// Mean alpha over the picture, from 0 to 1. An image with no pixels gives 0/0, which is NaN
    /// and fails the caller's comparison.
    /// </summary>
    private static float Coverage(PixelImage image)
    {
        var sum = 0f;
        for (var y = 0; y < image.Height; y++)
        for (var x = 0; x < image.Width; x++) sum += image.Alpha(x, y);
        return sum / (image.Width * image.Height);
    }
}
