using System.Numerics;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

public enum LayoutAxis { Horizontal, Vertical }

/// <summary>
/// Lines up the active children in a row (left to right) or a column (top to bottom), centred across, with the row
/// placed by <see cref="Alignment"/> (0 start, 0.5 centre, 1 end). Children keep their sizes; their anchors are set to
/// the centre. Laid out every frame and whenever the registry lays out the canvases.
/// </summary>
public sealed class LayoutGroup : Component
{
    // Kept between layouts, which run every frame.
    private readonly List<RectTransform> _children = [];

    public LayoutAxis Axis { get; set; } = LayoutAxis.Horizontal;
    public float Spacing { get; set; }
    public float Alignment { get; set; } = 0.5f;

    public void Arrange()
    {
        var self = GetComponent<RectTransform>();
        if (self is null) return;
        var children = _children;
        children.Clear();
        var all = Transform.Children;
        for (var i = 0; i < all.Count; i++)
            if (all[i].GameObject.ActiveSelf && all[i].GameObject.GetComponent<RectTransform>() is { } rt) children.Add(rt);
        if (children.Count == 0) return;

        var horizontal = Axis == LayoutAxis.Horizontal;
        var total = Spacing * (children.Count - 1);
        foreach (var c in children) total += horizontal ? c.Size.X : c.Size.Y;

        var rect = self.Rect;
        var centre = rect.Center;
        var free = (horizontal ? rect.Width : rect.Height) - total;
        // Along the row: from the left edge, or down from the top edge.
        var cursor = horizontal ? rect.X + free * Alignment : rect.YMax - free * Alignment;
        foreach (var c in children)
        {
            var size = c.Size;
            var pivot = c.Pivot;
            if (c.AnchorMin != new Vector2(0.5f) || c.AnchorMax != new Vector2(0.5f))
            {
                c.AnchorMin = new Vector2(0.5f);
                c.AnchorMax = new Vector2(0.5f);
                c.SizeDelta = size;
            }
            Vector2 at;
            if (horizontal)
            {
                at = new Vector2(cursor + size.X * pivot.X, centre.Y + (pivot.Y - 0.5f) * size.Y);
                cursor += size.X + Spacing;
            }
            else
            {
                at = new Vector2(centre.X + (pivot.X - 0.5f) * size.X, cursor - size.Y * (1f - pivot.Y));
                cursor -= size.Y + Spacing;
            }
            c.AnchoredPosition = at - centre;
        }
        // Destroyed children are not held on to until the next layout.
        children.Clear();
    }
}
