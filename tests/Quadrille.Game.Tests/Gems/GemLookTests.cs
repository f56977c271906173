/*
 * Checks that the gem kinds can be told apart and that the names derived from a kind resolve. A
 * look combines one of five cuts with one of three mark states (none or one of two marks), which
 * gives the 15 combinations. The tests slice the kinds in enum order into families of five, so
 * that order ties the looks, the family number and the arrival effect together.
 */
using Quadrille.Engine.Core;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.UI.MissionTargetUI;

namespace Quadrille.Game.Tests.GemTargets;

public sealed class GemLookTests
{
    /// <summary>
    /// Enum.GetValues returns the values in ascending order, and the family slices below depend on
    /// that.
    /// </summary>
    private static readonly CollectItemType[] Kinds = Enum.GetValues<CollectItemType>();

    [Fact]
    public void Fifteen_kinds_have_fifteen_different_looks_each_differing_in_colour_and_in_cut_or_mark()
    {
        var looks = Kinds.Select(GemLooks.Create).ToList();
        Assert.Equal(15, looks.Count);
        // A missing mark counts as a value of its own here, so 5 cuts times 3 mark states gives
        // exactly 15 pairs.
        Assert.Equal(15, looks.Select(l => (l.gemUIIcon.Id, l.markUIIcon?.Id)).Distinct().Count());
        Assert.Equal(15, looks.Select(l => l.displayName).Distinct().Count());

        // Any two colours are far apart (in RGB), so no two kinds rely on the cut alone.
        for (var i = 0; i < looks.Count; i++)
            for (var j = i + 1; j < looks.Count; j++)
                Assert.True(Distance(looks[i].gemColor, looks[j].gemColor) > 0.2f, $"{looks[i].displayName} and {looks[j].displayName} look alike");
    }

    [Fact]
    public void Each_family_of_five_shares_a_mark_and_uses_all_five_cuts()
    {
        // Family 0 covers positions 0 to 4, family 1 covers 5 to 9 and family 2 covers 10 to 14.
        for (var family = 0; family < 3; family++)
        {
            var looks = Kinds.Skip(family * 5).Take(5).Select(GemLooks.Create).ToList();
            // For the first family the one shared value is null, as the last assertion pins down.
            Assert.Single(looks.Select(l => l.markUIIcon?.Id).Distinct());
            Assert.Equal(GemLooks.Cuts, looks.Select(l => l.gemUIIcon.Id));
            Assert.All(looks, l => Assert.Equal(l.gemWorldIcon.Id, l.gemUIIcon.Id));
        }
        Assert.Null(GemLooks.Create(CollectItemType.Gem01).markUIIcon);
    }

    /// <summary>
    /// The cases sit on both sides of each family border: 5 and 6, then 10 and 11.
    /// </summary>
    [Theory]
    [InlineData(CollectItemType.Gem01, 1)]
    [InlineData(CollectItemType.Gem05, 1)]
    [InlineData(CollectItemType.Gem06, 2)]
    [InlineData(CollectItemType.Gem10, 2)]
    [InlineData(CollectItemType.Gem11, 3)]
    [InlineData(CollectItemType.Gem15, 3)]
    public void The_arrival_effect_goes_by_family(CollectItemType type, int family)
    {
        Assert.Equal(family, GemLooks.Family(type));
        Assert.Equal($"Effect_ReachGem{family}", CollectTargetItemAnimationController.ReachPoolTag(type));
    }

    [Fact]
    public void The_looks_are_loaded_by_the_kinds_resource_path()
    {
        using var t = new TestWorld();
        GemLooks.Register(t.World.Resources);
        foreach (var type in Kinds)
        {
            // The path ends in the enum member's name, so renaming a kind also changes the path
            // its look is loaded by.
            var look = t.World.Resources.Load<MissionTargetSo>("ScriptableObjects/MissionTargetsSo/" + type);
            Assert.NotNull(look);
            Assert.Equal(type, look!.collectItemType);
        }
        Assert.Equal(["gem_round", "gem_square", "gem_diamond", "gem_hexagon", "gem_triangle", "gem_mark_star", "gem_mark_ring"], GemLooks.SpriteIds);
    }

    /// <summary>
    /// Straight-line distance over red, green and blue, with alpha left out. A difference of 0.1 in
    /// each channel gives the root of 0.03, about 0.17, which is under the 0.2 limit.
    /// </summary>
    private static float Distance(Color a, Color b)
        => MathF.Sqrt((a.R - b.R) * (a.R - b.R) + (a.G - b.G) * (a.G - b.G) + (a.B - b.B) * (a.B - b.B));
}
