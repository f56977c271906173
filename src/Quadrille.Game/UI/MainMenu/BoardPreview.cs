using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI.MainMenu;

/// <summary>A small picture of a board of the given size: its grid lines and pins, centred in the element.</summary>
public sealed class BoardPreview : Component
{
    /// <summary>The pins and lines to lay out, made by the scene (enough for the largest board); unused ones are hidden.</summary>
    public List<Image> pins = [];
    public List<Image> horizontalLines = [];
    public List<Image> verticalLines = [];
    public float lineThickness = 6f;

    public int Width { get; private set; }
    public int Height { get; private set; }

    public void Show(int width, int height)
    {
        Width = width;
        Height = height;
        var rect = GetComponent<RectTransform>()!;
        var size = rect.Size;
        // One cell per gap between nodes; the board keeps square cells and fits the element with a pin's margin.
        var cell = MathF.Min(size.X / width, size.Y / height);
        var origin = new Vector2(-(width - 1) * cell / 2f, (height - 1) * cell / 2f);
        Vector2 At(int x, int y) => origin + new Vector2(x * cell, -y * cell);

        var i = 0;
        foreach (var pin in pins)
        {
            var used = i < width * height;
            pin.GameObject.SetActive(used);
            if (used) pin.RectTransform.AnchoredPosition = At(i % width, i / width);
            i++;
        }
        for (var y = 0; y < horizontalLines.Count; y++)
        {
            var line = horizontalLines[y];
            line.GameObject.SetActive(y < height);
            if (y >= height) continue;
            line.RectTransform.SizeDelta = new Vector2((width - 1) * cell, lineThickness);
            line.RectTransform.AnchoredPosition = new Vector2(0f, At(0, y).Y);
        }
        for (var x = 0; x < verticalLines.Count; x++)
        {
            var line = verticalLines[x];
            line.GameObject.SetActive(x < width);
            if (x >= width) continue;
            line.RectTransform.SizeDelta = new Vector2(lineThickness, (height - 1) * cell);
            line.RectTransform.AnchoredPosition = new Vector2(At(x, 0).X, 0f);
        }
    }
}
