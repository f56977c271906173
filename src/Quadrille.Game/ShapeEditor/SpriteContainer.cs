using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GridSystem;

namespace Quadrille.Game.ShapeEditor;

/// <summary>One theme's sprite set: sticks, joints by the directions that meet there, pins, roads, box, backgrounds.</summary>
public sealed class SpriteContainer
{
    public Sprite? defaultSpriteHorizontal;
    public Sprite? defaultSpriteVertical;

    /// <summary>Joint sprites keyed by the directions of the half-edges at the joint; searched in this order.</summary>
    public List<KeyValuePair<List<Directions>, Sprite>> Sprites = [];

    public Sprite? roadSprite;
    public Vector3 roadScale = Vector3.One;
    public Sprite? boxSprite;
    public Sprite? bgSprite;
    public Sprite? bgSprite2;
    public Sprite? pinSprite;
    public Color defaultColor = Color.White;
    public Color colorForInnerLines = Color.White;

    /// <summary>The first key that holds the same directions as <paramref name="directions"/>, whatever the order.</summary>
    public Sprite? FindJointSprite(IEnumerable<Directions> directions)
    {
        var wanted = directions.Order().ToList();
        foreach (var (key, sprite) in Sprites)
            if (key.Order().SequenceEqual(wanted)) return sprite;
        return null;
    }

    /// <summary>Every sprite of the set, for a host that draws them at start-up.</summary>
    public IEnumerable<Sprite> AllSprites()
    {
        Sprite?[] singles = [defaultSpriteHorizontal, defaultSpriteVertical, roadSprite, boxSprite, bgSprite, bgSprite2, pinSprite];
        foreach (var s in singles)
            if (s is not null) yield return s;
        foreach (var (_, s) in Sprites) yield return s;
    }
}
