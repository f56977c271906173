/*
 * Turns label markup into lines of styled runs. Parse builds a fresh Parser per call, and its Run
 * method walks the text once, left to right, gathering plain characters in a buffer. TryTag
 * recognises a tag and changes the style state: two stacks for colour and size, two counters for
 * bold and italic. Buffered text takes its style only when Flush turns it into a run, so a style
 * change must flush first. StripTags reuses the same parse and keeps only the text, while
 * TryParseColor needs no parser state.
 */
using System.Globalization;
using System.Text;
using Quadrille.Engine.Core;

namespace Quadrille.Engine.UI;

/// <summary>
/// A piece of a label in one style: text, or an inline sprite (an index into the label's sprite list).
/// <see cref="Color"/> is none where no colour tag applies (the label's colour is used); <see cref="Size"/> is final.
/// </summary>
public readonly record struct RichTextRun(string Text, int SpriteIndex, Color? Color, float Size, bool Bold, bool Italic)
{
    /// <summary>
    /// Text runs carry -1, so 0 already counts as a sprite index.
    /// </summary>
    public bool IsSprite => SpriteIndex >= 0;

    public override string ToString() => IsSprite ? $"<sprite={SpriteIndex}>" : Text;
}

/// <summary>One line of a label, its runs left to right.</summary>
public sealed record RichTextLine(IReadOnlyList<RichTextRun> Runs)
{
    public string PlainText => string.Concat(Runs.Where(r => !r.IsSprite).Select(r => r.Text));
}

/// <summary>
/// The tags labels understand: &lt;color=#RRGGBB&gt;, #RRGGBBAA, #RGB, named colours (or &lt;#RRGGBB&gt;) and &lt;/color&gt;;
/// &lt;size=N&gt; (also N%, +N, -N, Nem) and &lt;/size&gt;; &lt;sprite=N&gt; (or sprite index=N); &lt;b&gt;, &lt;i&gt; and their
/// closings; &lt;br&gt;, a newline or the two characters \n break the line. Anything else in angle brackets is text.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["black"] = Color.FromBytes(0, 0, 0),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["green"] = Color.FromBytes(0, 255, 0),
        ["orange"] = Color.FromBytes(255, 128, 0),
        ["purple"] = Color.FromBytes(160, 32, 240),
        ["red"] = Color.FromBytes(255, 0, 0),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["yellow"] = Color.FromBytes(255, 255, 0),
    };

    /// <summary>Splits text into styled lines; with <paramref name="richText"/> off only line breaks are read.</summary>
    public static IReadOnlyList<RichTextLine> Parse(string? text, float baseFontSize, bool richText = true)
        => new Parser(text ?? "", baseFontSize, richText).Run();

    /// <summary>The text without its tags (sprites dropped), lines joined by newlines.</summary>
    public static string StripTags(string? text, bool richText = true)
        => string.Join("\n", Parse(text, 1f, richText).Select(l => l.PlainText));

    /// <summary>
    /// Takes a colour name in any letter case, or a # with 3, 4, 6 or 8 hex digits, after trimming
    /// and unquoting. Bare digits such as FF0000 fail, as the # is required.
    /// </summary>
    public static bool TryParseColor(string value, out Color color)
    {
        value = Unquote(value);
        if (Named.TryGetValue(value, out color)) return true;
        if (!value.StartsWith('#')) return false;
        var hex = value[1..];
        if (hex.Length is 3 or 4)
        {
            // Short forms double each digit: #F80 is #FF8800.
            var sb = new StringBuilder(8);
            foreach (var ch in hex) sb.Append(ch).Append(ch);
            hex = sb.ToString();
        }
        if (hex.Length is not (6 or 8) || !hex.All(Uri.IsHexDigit)) return false;
        return Color.TryParseHtml(hex, out color);
    }

    private static string Unquote(string value)
    {
        value = value.Trim();
        // The length test keeps a lone quote mark from counting as both ends, where the slice
        // would throw. Unmatched quotes stay in the value.
        if (value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0]) return value[1..^1];
        return value;
    }

    private sealed class Parser(string text, float baseSize, bool richText)
    {
        private readonly List<RichTextLine> _lines = [];
        private List<RichTextRun> _runs = [];
        private readonly StringBuilder _text = new();
        /// <summary>
        /// Values of the open tags, innermost last, so a closing tag returns to the one before.
        /// They are not reset at a line break: a style opened on one line carries on to the next.
        /// </summary>
        private readonly List<Color> _colors = [];
        private readonly List<float> _sizes = [];
        /// <summary>
        /// Depth counts rather than flags: two nested b tags need two closings before the text
        /// stops being bold.
        /// </summary>
        private int _bold;
        private int _italic;

        private Color? CurrentColor => _colors.Count > 0 ? _colors[^1] : null;
        private float CurrentSize => _sizes.Count > 0 ? _sizes[^1] : baseSize;

        public IReadOnlyList<RichTextLine> Run()
        {
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '\r')
                {
                    // Dropped so that a CR LF pair gives one break and leaves no stray character
                    // on the line.
                    i++;
                    continue;
                }
                if (c == '\n')
                {
                    BreakLine();
                    i++;
                    continue;
                }
                // Read even with rich text off, like a real newline.
                if (c == '\\' && i + 1 < text.Length && text[i + 1] == 'n')
                {
                    BreakLine();
                    i += 2;
                    continue;
                }
                if (richText && c == '<')
                {
                    var close = text.IndexOf('>', i + 1);
                    // IndexOf gives -1 when no bracket closes. When a tag is refused, only its
                    // opening bracket becomes text and the scan goes on from the next character,
                    // so a real tag further inside the refused span is still found.
                    if (close > i && TryTag(text[(i + 1)..close]))
                    {
                        i = close + 1;
                        continue;
                    }
                }
                _text.Append(c);
                i++;
            }
            // Closes the last line, so empty input gives one line without runs, and a trailing
            // newline adds an empty line.
            BreakLine();
            return _lines;
        }

        private bool TryTag(string tag)
        {
            var lower = tag.Trim().ToLowerInvariant();
            switch (lower)
            {
                case "b": Flush(); _bold++; return true;
                // Floored at zero, so a stray closing tag cannot cancel a later opening one.
                case "/b": Flush(); _bold = Math.Max(0, _bold - 1); return true;
                case "i": Flush(); _italic++; return true;
                case "/i": Flush(); _italic = Math.Max(0, _italic - 1); return true;
                case "br" or "br/" or "br /": BreakLine(); return true;
                case "/color": Flush(); Pop(_colors); return true;
                case "/size": Flush(); Pop(_sizes); return true;
            }
            if (lower.StartsWith("color=", StringComparison.Ordinal))
                return TryPushColor(tag.Trim()["color=".Length..]);
            if (lower.StartsWith('#'))
                return TryPushColor(tag.Trim());
            if (lower.StartsWith("size=", StringComparison.Ordinal))
            {
                // Parsed before anything changes: on refusal the buffer and stack are untouched
                // and the tag stays in the label as text.
                if (!TryParseSize(Unquote(lower["size=".Length..]), out var size)) return false;
                Flush();
                _sizes.Add(size);
                return true;
            }
            var spriteValue = lower.StartsWith("sprite=", StringComparison.Ordinal) ? lower["sprite=".Length..]
                : lower.StartsWith("sprite index=", StringComparison.Ordinal) ? lower["sprite index=".Length..]
                : null;
            // NumberStyles.None takes digits only, so a signed number is refused and the index
            // cannot be negative, which IsSprite relies on.
            if (spriteValue is not null
                && int.TryParse(Unquote(spriteValue), NumberStyles.None, CultureInfo.InvariantCulture, out var index))
            {
                Flush();
                // A sprite keeps the current size, bold and italic but gets no colour, even inside
                // a colour tag.
                _runs.Add(new RichTextRun("", index, null, CurrentSize, _bold > 0, _italic > 0));
                return true;
            }
            return false;
        }

        private bool TryPushColor(string value)
        {
            if (!TryParseColor(value, out var color)) return false;
            Flush();
            _colors.Add(color);
            return true;
        }

        /// <summary>
        /// Relative forms count from the label's base size, not from an enclosing size tag. With a
        /// base of 20, 50% gives 10, 2em gives 40, +4 gives 24 and 12px gives 12. The value must
        /// arrive in lower case for the em and px tests to match.
        /// </summary>
        private bool TryParseSize(string value, out float size)
        {
            size = 0f;
            // TryParse can succeed with NaN or an infinity, so the finite test keeps those out of
            // the layout sizes.
            static bool Number(string s, out float v)
                => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);
            // Suffixes are tested before the sign, so +50% means half the base size, not a delta,
            // and -50% is refused.
            if (value.EndsWith('%'))
            {
                if (!Number(value[..^1], out var pct) || pct < 0f) return false;
                size = baseSize * pct / 100f;
                return true;
            }
            if (value.EndsWith("em", StringComparison.Ordinal))
            {
                if (!Number(value[..^2], out var em) || em < 0f) return false;
                size = baseSize * em;
                return true;
            }
            if (value.EndsWith("px", StringComparison.Ordinal)) value = value[..^2];
            if (value.StartsWith('+') || value.StartsWith('-'))
            {
                if (!Number(value, out var delta)) return false;
                // A delta below the base stops at zero: base 20 with -30 gives 0, not -10.
                size = MathF.Max(0f, baseSize + delta);
                return true;
            }
            if (!Number(value, out var absolute) || absolute < 0f) return false;
            size = absolute;
            return true;
        }

        private void Flush()
        {
            // Without this, neighbouring tags would leave empty runs between them.
            if (_text.Length == 0) return;
            var run = new RichTextRun(_text.ToString(), -1, CurrentColor, CurrentSize, _bold > 0, _italic > 0);
            _text.Clear();
            // Tags that change nothing (a colour set twice) leave one run, not two.
            if (_runs.Count > 0 && _runs[^1] is { IsSprite: false } last
                && last.Color == run.Color && last.Size == run.Size && last.Bold == run.Bold && last.Italic == run.Italic)
                _runs[^1] = last with { Text = last.Text + run.Text };
            else
                _runs.Add(run);
        }

        private void BreakLine()
        {
            Flush();
            _lines.Add(new RichTextLine(_runs));
            // A new list, not Clear, because the line just added holds the old one.
            _runs = [];
        }

        private static void Pop<T>(List<T> stack)
        {
            // With nothing open the closing tag does nothing, yet TryTag still consumes it, so it
            // does not show as text.
            if (stack.Count > 0) stack.RemoveAt(stack.Count - 1);
        }
    }
}
