using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;

namespace Quadrille.Engine.UI;

public enum TextAlignment { TopLeft, Top, TopRight, Left, Center, Right, BottomLeft, Bottom, BottomRight }

/// <summary>
/// Text in its rect, parsed into styled lines (<see cref="Lines"/>) for the host, which lays them out with its font.
/// Font sizes are in local units; multiply by <see cref="Graphic.PixelsPerUnit"/> for pixels.
/// Labels do not take the pointer unless asked: text over the board must not swallow a drag.
/// </summary>
public sealed class Label : Graphic
{
    private string _text = "";
    private IReadOnlyList<RichTextLine>? _lines;
    private (string Text, float Size, bool Rich) _parsedFor;

    public Label() => RaycastTarget = false;

    public string Text
    {
        get => _text;
        set => _text = value ?? "";
    }

    public float FontSize { get; set; } = 36f;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    public bool RichText { get; set; } = true;
    public bool Bold { get; set; }
    public bool WordWrap { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>The pictures &lt;sprite=N&gt; refers to, by index.</summary>
    public List<Sprite?> Sprites { get; } = [];

    public IReadOnlyList<RichTextLine> Lines
    {
        get
        {
            var key = (_text, FontSize, RichText);
            if (_lines is null || _parsedFor != key)
            {
                _lines = UI.RichText.Parse(_text, FontSize, RichText);
                _parsedFor = key;
            }
            return _lines;
        }
    }

    /// <summary>The text as the player reads it, without tags.</summary>
    public string PlainText => string.Join("\n", Lines.Select(l => l.PlainText));

    public override bool IsDrawn => base.IsDrawn && _text.Length > 0;

    /// <summary>
    /// The colour to draw a run in: its tag colour (its alpha capped by the label's, so fades reach it) or the label's,
    /// with the state tint and canvas-group alpha. Inline sprites are drawn untinted at the label's alpha.
    /// </summary>
    public Color RunColor(RichTextRun run)
    {
        var label = EffectiveColor;
        if (run.IsSprite) return Color.White with { A = label.A };
        if (run.Color is not { } tag) return label;
        var alpha = MathF.Min(tag.A, Color.A) * Groups.Alpha;
        var tint = TintSource is { IsDestroyed: false } s ? s.StateTint : Color.White;
        return new Color(tag.R * tint.R, tag.G * tint.G, tag.B * tint.B, alpha * tint.A);
    }

    /// <summary>A run's font size in screen pixels.</summary>
    public float RunPixelSize(RichTextRun run) => run.Size * PixelsPerUnit;

    public bool IsBold(RichTextRun run) => Bold || run.Bold;

    public Sprite? SpriteAt(int index) => index >= 0 && index < Sprites.Count ? Sprites[index] : null;
}
