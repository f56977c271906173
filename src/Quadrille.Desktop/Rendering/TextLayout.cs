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
        var placed = new List<PlacedRun>();
        Layout(lines, pixelsPerUnit, baseFontSize, width, height, alignment, wordWrap, lineSpacing, measure, spriteWidth, isBold,
            new Buffers(), placed);
        return placed;
    }

    /// <summary>What a layout works in, kept by a caller that lays the same text out again and again (a label in a tween).</summary>
    public sealed class Buffers
    {
        // Every line's runs one after the other, x from the line's start; where each line ends; its largest size.
        internal readonly List<PlacedRun> Runs = [];
        internal readonly List<int> LineEnds = [];
        internal readonly List<float> LineSizes = [];
    }

    /// <summary>As above, into <paramref name="placed"/> (emptied first), working in <paramref name="buffers"/>.</summary>
    public static void Layout(IReadOnlyList<RichTextLine> lines, float pixelsPerUnit, float baseFontSize, float width, float height,
        TextAlignment alignment, bool wordWrap, float lineSpacing, Measure measure, Func<RichTextRun, float, float> spriteWidth,
        Func<RichTextRun, bool> isBold, Buffers buffers, List<PlacedRun> placed)
    {
        var runs = buffers.Runs;
        var lineEnds = buffers.LineEnds;
        var lineSizes = buffers.LineSizes;
        runs.Clear();
        lineEnds.Clear();
        lineSizes.Clear();
        placed.Clear();
        var lineStart = 0;
        var x = 0f;
        var maxSize = 0f;
        for (var l = 0; l < lines.Count; l++)
        {
            var lineRuns = lines[l].Runs;
            for (var r = 0; r < lineRuns.Count; r++)
            {
                var run = lineRuns[r];
                var size = run.Size * pixelsPerUnit;
                if (run.IsSprite)
                {
                    var w = spriteWidth(run, size);
                    if (wordWrap && runs.Count > lineStart && x + w > width) Break();
                    runs.Add(new PlacedRun(run, "", x, 0f, w, size));
                    x += w;
                    maxSize = MathF.Max(maxSize, size);
                    continue;
                }
                var text = run.Text;
                var end = 0;
                while (end < text.Length)
                {
                    var word = NextWord(text, ref end);
                    var bold = isBold(run);
                    var trimmed = word.TrimEnd(' ');
                    if (wordWrap && runs.Count > lineStart && trimmed.Length > 0 && x + measure(trimmed, size, bold) > width + 0.5f)
                        Break();
                    var w = measure(word, size, bold);
                    // Words of one run on one line are drawn as one piece.
                    if (runs.Count > lineStart && runs[^1] is { Run: var last } previous && last == run && !last.IsSprite)
                        runs[^1] = previous with { Text = previous.Text + word, Width = previous.Width + w };
                    else
                        runs.Add(new PlacedRun(run, word, x, 0f, w, size));
                    x += w;
                    maxSize = MathF.Max(maxSize, size);
                }
            }
            Break();
        }

        void Break()
        {
            lineEnds.Add(runs.Count);
            lineSizes.Add(maxSize > 0f ? maxSize : baseFontSize * pixelsPerUnit);
            lineStart = runs.Count;
            x = 0f;
            maxSize = 0f;
        }

        // Summed as a sequence of floats sums, in double.
        var sum = 0d;
        for (var i = 0; i < lineSizes.Count; i++) sum += LineHeight(lineSizes[i], lineSpacing);
        var total = (float)sum;
        var top = alignment switch
        {
            TextAlignment.TopLeft or TextAlignment.Top or TextAlignment.TopRight => 0f,
            TextAlignment.BottomLeft or TextAlignment.Bottom or TextAlignment.BottomRight => height - total,
            _ => (height - total) * 0.5f,
        };
        var y = top;
        var first = 0;
        for (var i = 0; i < lineEnds.Count; i++)
        {
            var next = lineEnds[i];
            var lineWidth = next == first ? 0f : LineWidth(runs[next - 1], measure, isBold);
            var left = alignment switch
            {
                TextAlignment.TopLeft or TextAlignment.Left or TextAlignment.BottomLeft => 0f,
                TextAlignment.TopRight or TextAlignment.Right or TextAlignment.BottomRight => width - lineWidth,
                _ => (width - lineWidth) * 0.5f,
            };
            var lineSize = lineSizes[i];
            var lineHeight = LineHeight(lineSize, lineSpacing);
            var boxTop = y + (lineHeight - lineSize) * 0.5f;
            for (var j = first; j < next; j++)
            {
                var run = runs[j];
                // Smaller runs drop so every run shares the line's baseline.
                var dy = TextRenderer.BaselineShare * (lineSize - run.PixelSize);
                placed.Add(run with { X = left + run.X, Y = boxTop + dy });
            }
            y += lineHeight;
            first = next;
        }
        runs.Clear();
    }

    private static float LineHeight(float lineSize, float lineSpacing) => lineSize * LineHeightShare * lineSpacing;

    /// <summary>The line's width without its trailing spaces, so centred and right-aligned text sits true.</summary>
    private static float LineWidth(PlacedRun last, Measure measure, Func<RichTextRun, bool> isBold)
    {
        if (last.Run.IsSprite) return last.X + last.Width;
        var trimmed = last.Text.TrimEnd(' ');
        return last.X + (trimmed.Length == last.Text.Length ? last.Width : measure(trimmed, last.PixelSize, isBold(last.Run)));
    }

    /// <summary>The word from <paramref name="end"/> with the spaces after it; a text of one word is itself, not a copy.</summary>
    private static string NextWord(string text, ref int end)
    {
        var start = end;
        var i = end;
        while (i < text.Length && text[i] != ' ') i++;
        while (i < text.Length && text[i] == ' ') i++;
        end = i;
        return text[start..i];
    }
}
