using Quadrille.Engine.UI;

namespace Quadrille.Desktop.Rendering;

/// <summary>A piece of laid-out text or an inline sprite: its line box in pixels from the rect's top-left, y down.</summary>
public readonly record struct PlacedRun(RichTextRun Run, string Text, float X, float Y, float Width, float PixelSize);

/// <summary>
/// Lays a label's styled lines into its rect: word wrap, line heights from the largest run on each line, baselines
/// lined up across sizes, and the label's alignment. Measuring is handed in, so the layout is testable without a window.
/// </summary>
public static class TextLayout
{
    /// <summary>Line height as a share of the largest font size on the line (before the label's line spacing).</summary>
    public const float LineHeightShare = 1.2f;

    public delegate float Measure(string text, float pixelSize, bool bold);

    public static List<PlacedRun> Layout(IReadOnlyList<RichTextLine> lines, float pixelsPerUnit, float baseFontSize, float width, float height,
        TextAlignment alignment, bool wordWrap, float lineSpacing, Measure measure, Func<RichTextRun, float, float> spriteWidth,
        Func<RichTextRun, bool> isBold)
    {
        var visual = new List<List<PlacedRun>>();
        var lineSizes = new List<float>();
        foreach (var line in lines)
        {
            var current = new List<PlacedRun>();
            var x = 0f;
            var maxSize = 0f;
            foreach (var run in line.Runs)
            {
                var size = run.Size * pixelsPerUnit;
                if (run.IsSprite)
                {
                    var w = spriteWidth(run, size);
                    if (wordWrap && current.Count > 0 && x + w > width) Break(ref current, ref x, ref maxSize);
                    current.Add(new PlacedRun(run, "", x, 0f, w, size));
                    x += w;
                    maxSize = MathF.Max(maxSize, size);
                    continue;
                }
                foreach (var word in Words(run.Text))
                {
                    var bold = isBold(run);
                    var trimmed = word.TrimEnd(' ');
                    if (wordWrap && current.Count > 0 && trimmed.Length > 0 && x + measure(trimmed, size, bold) > width + 0.5f)
                        Break(ref current, ref x, ref maxSize);
                    var w = measure(word, size, bold);
                    // Words of one run on one line are drawn as one piece.
                    if (current.Count > 0 && current[^1] is { Run: var last } previous && last == run && !last.IsSprite)
                        current[^1] = previous with { Text = previous.Text + word, Width = previous.Width + w };
                    else
                        current.Add(new PlacedRun(run, word, x, 0f, w, size));
                    x += w;
                    maxSize = MathF.Max(maxSize, size);
                }
            }
            Break(ref current, ref x, ref maxSize);
        }

        void Break(ref List<PlacedRun> current, ref float x, ref float maxSize)
        {
            visual.Add(current);
            lineSizes.Add(maxSize > 0f ? maxSize : baseFontSize * pixelsPerUnit);
            current = [];
            x = 0f;
            maxSize = 0f;
        }

        var heights = lineSizes.Select(s => s * LineHeightShare * lineSpacing).ToList();
        var total = heights.Sum();
        var top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - total,
            _ => (height - total) * 0.5f,
        };
        var placed = new List<PlacedRun>();
        var y = top;
        for (var i = 0; i < visual.Count; i++)
        {
            var runs = visual[i];
            var lineWidth = runs.Count == 0 ? 0f : LineWidth(runs, measure, isBold);
            var left = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => width - lineWidth,
                _ => (width - lineWidth) * 0.5f,
            };
            var maxSize = lineSizes[i];
            var boxTop = y + (heights[i] - maxSize) * 0.5f;
            foreach (var r in runs)
            {
                // Smaller runs drop so every run shares the line's baseline.
                var dy = TextRenderer.BaselineShare * (maxSize - r.PixelSize);
                placed.Add(r with { X = left + r.X, Y = boxTop + dy });
            }
            y += heights[i];
        }
        return placed;
    }

    /// <summary>The line's width without its trailing spaces, so centred and right-aligned text sits true.</summary>
    private static float LineWidth(List<PlacedRun> runs, Measure measure, Func<RichTextRun, bool> isBold)
    {
        var last = runs[^1];
        if (last.Run.IsSprite) return last.X + last.Width;
        var trimmed = last.Text.TrimEnd(' ');
        return last.X + (trimmed.Length == last.Text.Length ? last.Width : measure(trimmed, last.PixelSize, isBold(last.Run)));
    }

    /// <summary>Splits text into words, each keeping the spaces after it.</summary>
    internal static IEnumerable<string> Words(string text)
    {
        var start = 0;
        var i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && text[i] != ' ') i++;
            while (i < text.Length && text[i] == ' ') i++;
            yield return text[start..i];
            start = i;
        }
    }
}
