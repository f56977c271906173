using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;

namespace Quadrille.Game.Scenes;

/// <summary>Short ways for scene builders to lay out canvases and their elements (canvas units, y up).</summary>
public static class UiFactory
{
    /// <summary>
    /// A canvas that scales with the window and always holds the whole 1080×1920 reference: a wide window adds room at
    /// the sides, a tall one at the top and bottom. At the phone shape the two agree exactly.
    /// </summary>
    public static Canvas Canvas(string name, int sortingOrder = 0)
    {
        var obj = new GameObject(name);
        var canvas = obj.AddComponent<Canvas>();
        Expanding(canvas);
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static void Expanding(Canvas canvas)
    {
        canvas.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        canvas.ScreenMatchMode = ScreenMatchMode.Expand;
    }

    /// <summary>An element anchored at a point of its parent (0..1 each way), centred there, with a size.</summary>
    public static RectTransform Element(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = anchor;
        rect.AnchorMax = anchor;
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    /// <summary>An element covering its parent, less an inset on every side.</summary>
    public static RectTransform Stretched(Transform parent, string name, float inset = 0f)
    {
        var obj = new GameObject(name, parent);
        var rect = obj.AddComponent<RectTransform>();
        rect.StretchToParent(inset);
        return rect;
    }

    public static Image Image(RectTransform rect, string spriteId, Color color, bool raycastTarget = false)
    {
        var image = rect.GameObject.AddComponent<Image>();
        image.Sprite = new Sprite(spriteId);
        image.Color = color;
        image.RaycastTarget = raycastTarget;
        return image;
    }

    public static Label Label(RectTransform rect, string text, float fontSize, Color color, bool bold = false,
        TextAlignment alignment = TextAlignment.Center)
    {
        var label = rect.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        return label;
    }
}
