using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.Content;

/// <summary>Templates of the board's own objects, as the scene's pools hold them.</summary>
public static class BoardPrefabs
{
    // Drawn under everything that sits on the board.
    public const int RoadSortingOrder = -20;
    public const int PinSortingOrder = -19;

    /// <summary>The ground under one node: a pin, a road up to the node above and one right to the next node.</summary>
    public static readonly Prefab GroundSprite = new(CreateGroundSprite.GroundSpriteTag, parent =>
    {
        var root = new GameObject(CreateGroundSprite.GroundSpriteTag, parent);
        var visual = root.AddComponent<GridVisual>();

        var pin = new GameObject("Pin", root.Transform);
        visual.image = pin.AddComponent<SpriteRenderer>();
        visual.image.SortingOrder = PinSortingOrder;

        // A road lies along its local x axis, half a cell out from the pin; the upward one is turned a quarter.
        var up = new GameObject("Up", root.Transform);
        up.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        up.Transform.LocalEulerZ = 90f;
        visual.up = up.AddComponent<SpriteRenderer>();
        visual.up.SortingOrder = RoadSortingOrder;

        var right = new GameObject("Right", root.Transform);
        right.Transform.LocalPosition = new Vector3(0.5f, 0f, 0f);
        visual.right = right.AddComponent<SpriteRenderer>();
        visual.right.SortingOrder = RoadSortingOrder;
        return root;
    });

    public const string ParticleSpriteId = "particle";

    /// <summary>A small ring of sparks where a placed shape's node is checked; played by the placement.</summary>
    public static readonly Prefab PlacedParticle = new(Movable.PlacedPoolTag, parent => Burst(Movable.PlacedPoolTag, parent,
        count: 8, speed: new MinMaxFloat(1.2f, 2.2f), lifetime: new MinMaxFloat(0.25f, 0.45f), size: 0.12f, playOnAwake: false));

    /// <summary>The bomb's burst of stick-coloured chips; it plays when the pool hands it out.</summary>
    public static readonly Prefab BombStickParticle = new(Piece.BombStickPoolTag, parent => Burst(Piece.BombStickPoolTag, parent,
        count: 14, speed: new MinMaxFloat(1.5f, 3.5f), lifetime: new MinMaxFloat(0.4f, 0.8f), size: 0.14f, playOnAwake: true));

    private static GameObject Burst(string name, Transform? parent, int count, MinMaxFloat speed, MinMaxFloat lifetime, float size, bool playOnAwake)
    {
        var root = new GameObject(name, parent);
        OneBurst(root, count, speed, lifetime, size, shapeRadius: 0.1f, sizeAtEnd: 0f, playOnAwake);
        return root;
    }

    /// <summary>
    /// A particle system on <paramref name="holder"/> that throws one burst of sparks from a small circle and lets them
    /// shrink and fade: the shape every short effect of the board and the boosters shares.
    /// </summary>
    public static ParticleSystem OneBurst(GameObject holder, int count, MinMaxFloat speed, MinMaxFloat lifetime, MinMaxFloat size,
        float shapeRadius, float sizeAtEnd, bool playOnAwake = false)
    {
        var particles = holder.AddComponent<ParticleSystem>();
        particles.Looping = false;
        particles.PlayOnAwake = playOnAwake;
        particles.Duration = lifetime.Max;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, count));
        particles.StartSpeed = speed;
        particles.StartLifetime = lifetime;
        particles.StartSize = size;
        particles.Shape = ParticleSystemShapeType.Circle;
        particles.ShapeRadius = shapeRadius;
        particles.SimulationSpace = ParticleSystemSimulationSpace.World;
        particles.SizeOverLifetimeEnd = sizeAtEnd;
        particles.ColorOverLifetimeEnd = Color.White.WithAlpha(0f);
        particles.Sprite = new Sprite(ParticleSpriteId);
        return particles;
    }
}
