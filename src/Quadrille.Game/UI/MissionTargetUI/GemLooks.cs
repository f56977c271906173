using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.Resources;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.UI.MissionTargetUI;

/// <summary>
/// The fifteen shipped gem looks. Five cuts, each in three families: plain (Gem01–05), with a star mark (Gem06–10)
/// and with a ring mark (Gem11–15); every kind has a colour of its own, so two kinds differ in colour and in cut or mark.
/// The sprite ids are drawn by the host: the cuts white with their facets in the luminance, tinted by the colour.
/// </summary>
public static class GemLooks
{
    public const string ResourceFolder = "ScriptableObjects/MissionTargetsSo/";

    public const string RoundCutSpriteId = "gem_round";
    public const string SquareCutSpriteId = "gem_square";
    public const string DiamondCutSpriteId = "gem_diamond";
    public const string HexagonCutSpriteId = "gem_hexagon";
    public const string TriangleCutSpriteId = "gem_triangle";
    public const string StarMarkSpriteId = "gem_mark_star";
    public const string RingMarkSpriteId = "gem_mark_ring";

    /// <summary>A gem on the board fills most of its cell.</summary>
    public const float WorldSize = 0.62f;

    public const float WorldMarkSize = 0.3f;

    /// <summary>A gem in the panel or in flight, in canvas units.</summary>
    public const float UISize = 100f;

    public const float UIMarkSize = 48f;

    /// <summary>The cuts in the order the kinds use them, five kinds apart.</summary>
    public static readonly IReadOnlyList<string> Cuts =
        [RoundCutSpriteId, SquareCutSpriteId, DiamondCutSpriteId, HexagonCutSpriteId, TriangleCutSpriteId];

    /// <summary>The marks of the second and third families; the first has none.</summary>
    public static readonly IReadOnlyList<string?> Marks = [null, StarMarkSpriteId, RingMarkSpriteId];

    private static readonly (string Name, Color Color, Color Mark)[] Kinds =
    [
        ("Ruby", Color.FromBytes(0xE8, 0x39, 0x4F), Color.White),
        ("Sapphire", Color.FromBytes(0x3A, 0x7B, 0xF0), Color.White),
        ("Emerald", Color.FromBytes(0x26, 0xC4, 0x6B), Color.White),
        ("Topaz", Color.FromBytes(0xF6, 0xD5, 0x31), Color.White),
        ("Amethyst", Color.FromBytes(0xA4, 0x5C, 0xF0), Color.White),
        ("Amber", Color.FromBytes(0xFF, 0x8A, 0x2A), Color.FromBytes(0xFF, 0xF4, 0xD8)),
        ("Aquamarine", Color.FromBytes(0x35, 0xD6, 0xE6), Color.FromBytes(0xF0, 0xFF, 0xFF)),
        ("Rose quartz", Color.FromBytes(0xFF, 0x62, 0xB0), Color.FromBytes(0xFF, 0xF0, 0xF8)),
        ("Peridot", Color.FromBytes(0xA8, 0xE2, 0x3A), Color.FromBytes(0xF8, 0xFF, 0xE8)),
        // A white gem carries a dark mark, or the mark would vanish into it.
        ("Pearl", Color.FromBytes(0xE6, 0xEC, 0xF5), Color.FromBytes(0x6A, 0x74, 0x96)),
        ("Jade", Color.FromBytes(0x16, 0xA8, 0x98), Color.FromBytes(0xE0, 0xFF, 0xF8)),
        ("Tanzanite", Color.FromBytes(0x61, 0x58, 0xE0), Color.FromBytes(0xEC, 0xEA, 0xFF)),
        ("Orchid", Color.FromBytes(0xD8, 0x3B, 0xD4), Color.FromBytes(0xFF, 0xEC, 0xFF)),
        ("Tiger's eye", Color.FromBytes(0xC9, 0x82, 0x3E), Color.FromBytes(0xFF, 0xF0, 0xDC)),
        ("Sky topaz", Color.FromBytes(0x7C, 0xC0, 0xFF), Color.FromBytes(0xF2, 0xF8, 0xFF)),
    ];

    public static string ResourcePath(CollectItemType type) => ResourceFolder + type;

    /// <summary>Which arrival effect a kind uses: 1 for Gem01–05, 2 for Gem06–10, 3 for Gem11–15.</summary>
    public static int Family(CollectItemType type) => (int)type / 5 + 1;

    /// <summary>A new look object for one kind.</summary>
    public static MissionTargetSo Create(CollectItemType type)
    {
        var index = (int)type;
        var (name, color, markColor) = Kinds[index];
        var cut = Cuts[index % Cuts.Count];
        var mark = Marks[index / Cuts.Count];
        return new MissionTargetSo
        {
            collectItemType = type,
            displayName = name,
            gemWorldIcon = new Sprite(cut, WorldSize, WorldSize),
            gemUIIcon = new Sprite(cut, UISize, UISize),
            gemColor = color,
            markWorldIcon = mark is null ? null : new Sprite(mark, WorldMarkSize, WorldMarkSize),
            markUIIcon = mark is null ? null : new Sprite(mark, UIMarkSize, UIMarkSize),
            markColor = markColor,
        };
    }

    /// <summary>Registers the fifteen looks under their resource paths.</summary>
    public static void Register(ResourceRegistry resources)
    {
        foreach (var type in Enum.GetValues<CollectItemType>()) resources.Register(ResourcePath(type), Create(type));
    }

    /// <summary>The registered look of a kind; the shipped one when the registry holds none.</summary>
    public static MissionTargetSo Load(CollectItemType type)
        => (World.HasCurrent ? World.Current.Resources.Load<MissionTargetSo>(ResourcePath(type)) : null) ?? Create(type);

    /// <summary>The sprite ids the host must draw for the gems.</summary>
    public static IEnumerable<string> SpriteIds => Cuts.Concat(Marks.OfType<string>());
}
