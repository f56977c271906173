using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// The shape supply's part of a game scene: the spawner with its three slots side by side under its own object
/// (the slot layout moves and scales that object, and the slots with it), its shuffle effects, the assist's
/// candidates, and the stardust pool the shuffle draws from.
/// </summary>
public static class SpawnerSetup
{
    public const int SlotCount = 3;

    /// <summary>The distance between neighbouring slots, in world units before the slot layout scales them.</summary>
    public const float SlotSpacing = 1.8f;

    public const int StardustPoolSize = 3;

    /// <summary>The card behind each slot, in the slots' own units: nearly the spacing wide, with a gap between cards.</summary>
    public static readonly Vector2 SlotCardSize = new(1.62f, 1.4f);

    /// <summary>Over the board's panel, under its roads and pins and everything a shape draws.</summary>
    public const int SlotCardSortingOrder = -25;

    /// <summary>A shade between the backdrop and the board's panel: the cards hold the shapes without outshining the board.</summary>
    public static readonly Color SlotCardColor = Color.FromBytes(0x2E, 0x36, 0x56);

    public const string ParticleSpriteId = "particle";

    // Over the loose shapes, which sit at sorting order 0 and above.
    public const int EffectSortingOrder = 6;

    public static readonly Color StardustColor = Color.FromBytes(0xFF, 0xE8, 0x9C);

    /// <summary>
    /// What the assist may offer, in the order it tries them: among shapes of one size the earlier wins. The square
    /// is named so that leaving it out is the assist's own rule, not the list's.
    /// </summary>
    public static readonly IReadOnlyList<string> BlastCandidates =
    [
        "QShapeB2X1", "QShapeL2X1", "QShapeR2x1", "QShapeT2X1",
        "IIShapeH2X1", "IIShapeV2X1", "UShapeB2X1", "UShapeL2X1", "UShapeR2X1", "UShapeT2X1",
        "LShapeL2X1", "LShapeR2X1", "LShapeTL2X1", "LShapeTR2X1",
        "UShapeB", "UShapeL", "UShapeR", "UShapeT",
        "RectangleH2X1", "RectangleV2X1",
        "LShapeL", "LShapeR", "LShapeTL", "LShapeTR",
        "RectangleH", "RectangleV",
        ShapeTemplates.SquareName,
    ];

    /// <summary>The trail that flies from the middle of the screen to a slot during a shuffle.</summary>
    public static readonly Prefab ShuffleStardustParticle = new(MovableSpawner.ShuffleStardustPoolTag, parent =>
    {
        var root = new GameObject(MovableSpawner.ShuffleStardustPoolTag, parent);
        var particles = root.AddComponent<ParticleSystem>();
        particles.Sprite = new Sprite(ParticleSpriteId, 1f, 1f);
        particles.SimulationSpace = ParticleSystemSimulationSpace.World;
        particles.Shape = ParticleSystemShapeType.Circle;
        particles.ShapeRadius = 0.15f;
        particles.RateOverTime = 40f;
        particles.StartLifetime = new MinMaxFloat(0.3f, 0.6f);
        particles.StartSpeed = new MinMaxFloat(0.1f, 0.5f);
        Sparkle(particles);
        return root;
    });

    /// <summary>Adds the pools the spawner draws from to the scene's pooler.</summary>
    public static void AddPools(ObjectPooler pooler)
        => pooler.pools.Add(new Pool
        {
            Tag = MovableSpawner.ShuffleStardustPoolTag,
            Prefab = ShuffleStardustParticle,
            InitialSize = StardustPoolSize,
            MaxSize = StardustPoolSize,
        });

    /// <summary>The mission spawner, unscripted.</summary>
    public static MovableSpawner Build(Transform? parent = null) => Build<MovableSpawner>(parent);

    /// <summary>
    /// A spawner of the given kind (the endless and tutorial supplies derive from the mission one) with its slots
    /// and effects; with scripted deals, whole deals of three names in order.
    /// </summary>
    public static T Build<T>(Transform? parent = null, IEnumerable<string>? scriptedDeals = null) where T : MovableSpawner, new()
    {
        var root = new GameObject(typeof(T).Name, parent);
        var spawner = root.AddComponent<T>();

        var effects = new List<GameObject>();
        for (var i = 0; i < SlotCount; i++)
        {
            var slot = new GameObject($"Slot{i}", root.Transform);
            slot.Transform.LocalPosition = new Vector3((i - (SlotCount - 1) / 2f) * SlotSpacing, 0f, 0f);
            spawner.positions.Add(slot.Transform);
            spawner.slotCards.Add(SlotCard(slot.Transform));
            effects.Add(ShuffleBurst(slot.Transform));
        }
        spawner.spawnShapesParticlesForShuffle = [.. effects];
        spawner.movableTagsForBlastAlgo = [.. BlastCandidates];

        var script = scriptedDeals?.ToList() ?? [];
        spawner.isSpawnSet = script.Count > 0;
        spawner.spawnTags = script;
        return spawner;
    }

    // The look both shuffle effects share: small warm sparks that shrink and fade.
    private static void Sparkle(ParticleSystem particles)
    {
        particles.StartSize = new MinMaxFloat(0.06f, 0.16f);
        particles.StartColor = StardustColor;
        particles.StartColor2 = Color.White;
        particles.SizeOverLifetimeEnd = 0.2f;
        particles.ColorOverLifetimeEnd = Color.White with { A = 0f };
        particles.SortingOrder = EffectSortingOrder;
    }

    /// <summary>The card a slot's shape waits on; hidden until the spawner has laid the slots out under the board.</summary>
    private static GameObject SlotCard(Transform slot)
    {
        var card = new GameObject("Card", slot, active: false);
        var renderer = card.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(ThemeContent.PanelSpriteId, 1f, 1f);
        renderer.Size = SlotCardSize;
        renderer.Color = SlotCardColor;
        renderer.SortingOrder = SlotCardSortingOrder;
        return card;
    }

    /// <summary>Sparkles over one slot as its shapes are swapped; they play each time they are switched on.</summary>
    private static GameObject ShuffleBurst(Transform slot)
    {
        var holder = new GameObject("ShuffleSparkles", slot, active: false);
        var particles = holder.AddComponent<ParticleSystem>();
        particles.Sprite = new Sprite(ParticleSpriteId, 1f, 1f);
        particles.Looping = false;
        particles.Duration = 0.4f;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, 24));
        particles.Shape = ParticleSystemShapeType.Circle;
        particles.ShapeRadius = 0.6f;
        particles.StartLifetime = new MinMaxFloat(0.4f, 0.9f);
        particles.StartSpeed = new MinMaxFloat(0.4f, 1.4f);
        Sparkle(particles);
        return holder;
    }
}
