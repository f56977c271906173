using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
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
}
