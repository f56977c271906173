/*
 * Dresses one board node on screen: its pin image and the two road sprites leading away from it.
 * Awake applies the current theme's sprites, and Set fits the roads and pin colour to a given
 * node. Node later recolours the same image directly.
 */
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.GridSystem;

/// <summary>The ground under a node: its pin, and roads toward the node above and the node to the right.</summary>
public sealed class GridVisual : Component
{
    public SpriteRenderer? image;
    public SpriteRenderer? up;
    public SpriteRenderer? right;

    protected override void Awake() => SetSprite();

    public void Set(Node node, int width, Color color)
    {
        // Row 0 has nothing above it and the last column nothing to its right: at width 5, X = 4
        // hides the right road.
        up?.GameObject.SetActive(node.Y != 0);
        right?.GameObject.SetActive(node.X + 1 != width);
        if (image is not null) image.Color = color;
    }

    public void SetSprite()
    {
        if (ThemeColorController.instance.CurrentSprites is not { } set) return;
        if (image is not null) image.Sprite = set.pinSprite;
        foreach (var road in new[] { up, right })
        {
            if (road is null) continue;
            road.Transform.LocalScale = set.roadScale;
            road.Sprite = set.roadSprite;
            road.Color = set.colorForInnerLines;
        }
    }
}
