using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.Content;

namespace Quadrille.Game.GamePlay;

/// <summary>
/// Templates of the box, the glow and the clearing effects, as the game scene's pools hold them. Effects do not
/// play when switched on: their user colours them first and then plays them.
/// </summary>
public static class RulesPrefabs
{
    public const string ParticleSpriteId = "particle";
    public const string GlowSpriteId = "glow";
    public const string ShineShader = "Shine";

    // Boxes sit on the board under loose shapes; glows over the pins, under the ghost.
    public const int BoxSortingOrder = -5;
    public const int GlowSortingOrder = -3;
    public const int EffectSortingOrder = 5;

    /// <summary>How far a line burst reaches back from the line's last cell, in cells.</summary>
    public const float LineBurstLength = 7f;

    public const float GlowAlpha = 0.35f;

    public static readonly Prefab InBox = new(GamePlay.InBox.PoolTag, parent =>
    {
        var root = new GameObject(GamePlay.InBox.PoolTag, parent);
        var renderer = root.AddComponent<SpriteRenderer>();
        renderer.Sprite = new Sprite(ThemeContent.BoxSpriteId, ThemeContent.BoxSize, ThemeContent.BoxSize);
        renderer.SortingOrder = BoxSortingOrder;
        var shine = new Material("BoxShine", ShineShader);
        shine.SetFloat(GamePlay.InBox.ShineLocation, 0f);
        var box = root.AddComponent<InBox>();
        box.spriteRenderer = renderer;
        box.shineMat = shine;
        box.normalMat = new Material("Box");
        return root;
    });

    public static readonly Prefab Glow = new(GlowChecker.GlowTag, parent =>
    {
        var root = new GameObject(GlowChecker.GlowTag, parent);
        var square = root.AddComponent<SpriteRenderer>();
        square.Sprite = new Sprite(ThemeContent.BoxSpriteId, 1f, 1f);
        square.Color = Color.White with { A = GlowAlpha };
        square.SortingOrder = GlowSortingOrder;
        var particles = root.AddComponent<ParticleSystem>();
        particles.Sprite = new Sprite(ParticleSpriteId, 1f, 1f);
        particles.Shape = ParticleSystemShapeType.Box;
        particles.ShapeBoxSize = new Vector2(0.8f, 0.8f);
        particles.StartLifetime = new MinMaxFloat(0.5f, 0.9f);
        particles.StartSpeed = new MinMaxFloat(0.1f, 0.3f);
        particles.StartSize = new MinMaxFloat(0.05f, 0.12f);
        particles.RateOverTime = 6f;
        particles.ColorOverLifetimeEnd = Color.White with { A = 0f };
        particles.SortingOrder = GlowSortingOrder;
        var glow = root.AddComponent<GamePlay.Glow>();
        glow.glowSquare = square;
        glow.glow = particles;
        return root;
    });

    /// <summary>A small burst where a box closes.</summary>
    public static readonly Prefab FullCubeParticle = new(LineChecker.FullCubePoolTag, parent =>
    {
        var root = new GameObject(LineChecker.FullCubePoolTag, parent);
        var particles = Burst(root, count: 12, speed: new MinMaxFloat(0.8f, 1.8f), size: new MinMaxFloat(0.06f, 0.14f));
        particles.Shape = ParticleSystemShapeType.Circle;
        particles.ShapeRadius = 0.3f;
        return root;
    });

    /// <summary>The burst of a box broken by a neighbouring clear.</summary>
    public static readonly Prefab NatBlast = new(BlastEffect.NatBlastPoolTag, parent =>
    {
        var root = new GameObject(BlastEffect.NatBlastPoolTag, parent);
        var controller = root.AddComponent<NatBlastController>();
        var sparks = Burst(new GameObject("Sparks", root.Transform), 16, new MinMaxFloat(1.5f, 3f), new MinMaxFloat(0.05f, 0.12f));
        sparks.Shape = ParticleSystemShapeType.Circle;
        sparks.ShapeRadius = 0.35f;
        var puff = Burst(new GameObject("Puff", root.Transform), 4, new MinMaxFloat(0.2f, 0.5f), new MinMaxFloat(0.3f, 0.5f));
        puff.Shape = ParticleSystemShapeType.Box;
        puff.ShapeBoxSize = new Vector2(0.6f, 0.6f);
        controller._particleSystems = [sparks, puff];
        return root;
    });

    /// <summary>A burst along a cleared row, reaching left from the row's last cell.</summary>
    public static readonly Prefab FullLineParticleRow = new(BlastEffect.FullLineRowPoolTag, parent => LineBurst(BlastEffect.FullLineRowPoolTag, parent, 0f));

    /// <summary>A burst along a cleared column, reaching up from the column's last cell.</summary>
    public static readonly Prefab FullLineParticleColumn = new(BlastEffect.FullLineColumnPoolTag, parent => LineBurst(BlastEffect.FullLineColumnPoolTag, parent, 90f));

    private static GameObject LineBurst(string name, Transform? parent, float turn)
    {
        var root = new GameObject(name, parent);
        // The first child carries the particles; it lies along the line, back from its last cell.
        var child = new GameObject("Particles", root.Transform);
        child.Transform.LocalEulerZ = turn;
        var back = (LineBurstLength - 1f) * 0.5f;
        child.Transform.LocalPosition = turn == 0f ? new Vector3(-back, 0f, 0f) : new Vector3(0f, back, 0f);
        var particles = Burst(child, 40, new MinMaxFloat(0.5f, 2f), new MinMaxFloat(0.08f, 0.2f));
        particles.Shape = ParticleSystemShapeType.Edge;
        particles.ShapeLength = LineBurstLength;
        return root;
    }

    private static ParticleSystem Burst(GameObject holder, int count, MinMaxFloat speed, MinMaxFloat size)
    {
        var particles = holder.AddComponent<ParticleSystem>();
        particles.PlayOnAwake = false;
        particles.Looping = false;
        particles.Duration = 0.3f;
        particles.RateOverTime = 0f;
        particles.Bursts.Add(new ParticleBurst(0f, count));
        particles.StartLifetime = new MinMaxFloat(0.35f, 0.7f);
        particles.StartSpeed = speed;
        particles.StartSize = size;
        particles.SizeOverLifetimeEnd = 0.2f;
        particles.ColorOverLifetimeEnd = Color.White with { A = 0f };
        particles.Sprite = new Sprite(ParticleSpriteId, 1f, 1f);
        particles.SortingOrder = EffectSortingOrder;
        return particles;
    }
}
