/*
 * Checks how RichText.Parse turns tagged text into lines of runs, and how a Label presents those
 * runs in a live scene. The parsing tests flatten the result through the two Describe overloads
 * into one string, so a single comparison covers text, colour, size, boldness, sprites and line
 * splits. The label test builds a UiScene instead and reads colours, sprites, plain text and draw
 * order from the component itself.
 */
using System.Globalization;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Xunit;

namespace Quadrille.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs as [text] with {#colour} and (size) when they differ from the label, *bold*, lines split by " / ".</summary>
    private static string Describe(IReadOnlyList<RichTextLine> lines)
        => string.Join(" / ", lines.Select(l => string.Concat(l.Runs.Select(Describe))));

    /// <summary>
    /// The suffixes come in a fixed order: colour, size, bold. Size is compared with 40 because the
    /// theory parses at a label size of 40; a run at another base size would always show its size.
    /// A red run at 70 reads [x]{#FF0000FF}(70).
    /// </summary>
    private static string Describe(RichTextRun r)
    {
        var s = r.IsSprite ? $"[sprite {r.SpriteIndex}]" : $"[{r.Text}]";
        if (r.Color is { } c) s += "{" + c.ToHtml() + "}";
        if (r.Size != 40f) s += "(" + r.Size.ToString(CultureInfo.InvariantCulture) + ")";
        if (r.Bold) s += "*";
        return s;
    }

    /// <summary>
    /// Relative sizes start from the label's 40: 50% gives 20 and +10 gives 50. Closing a tag ends
    /// that kind only, so a colour opened inside a size outlives the size's end. An unknown tag or
    /// a bad value stays as literal text, while a closing tag of a known kind with nothing open is
    /// dropped.
    /// </summary>
    [Theory]
    [InlineData("plain", "[plain]")]
    [InlineData("Only <color=#FFF804>90%</color> of players", "[Only ][90%]{#FFF804FF}[ of players]")]
    [InlineData("<color=#FF000080>half</color>", "[half]{#FF000080}")]
    [InlineData("<color=red>a</color><color=\"white\">b</color>", "[a]{#FF0000FF}[b]{#FFFFFFFF}")]
    [InlineData("<#00FF00>short</color>", "[short]{#00FF00FF}")]
    [InlineData("<color=#F80>abc</color>", "[abc]{#FF8800FF}")]
    [InlineData("<size=70>big</size> small", "[big](70)[ small]")]
    [InlineData("<size=50%>half</size><size=+10>more</size>", "[half](20)[more](50)")]
    [InlineData("x<sprite=2>y", "[x][sprite 2][y]")]
    [InlineData("<sprite index=0>", "[sprite 0]")]
    [InlineData("<b>bold</b> not", "[bold]*[ not]")]
    [InlineData("<color=#FF0000>a<color=#0000FF>b</color>c</color>d", "[a]{#FF0000FF}[b]{#0000FFFF}[c]{#FF0000FF}[d]")]
    [InlineData("<size=60><color=#FFF113>Unlocked</size> still", "[Unlocked]{#FFF113FF}(60)[ still]{#FFF113FF}")]
    [InlineData("New Shape\n<color=#FFF113><size=70>Unlocked</size></color>", "[New Shape] / [Unlocked]{#FFF113FF}(70)")]
    [InlineData("a<br>b\\nc\r\nd", "[a] / [b] / [c] / [d]")]
    [InlineData("end\n", "[end] / ")]
    [InlineData("<u>under</u> <foo=1>", "[<u>under</u> <foo=1>]")]
    [InlineData("<color=#GGGGGG>x</color>", "[<color=#GGGGGG>x]")]
    [InlineData("<size=big>x", "[<size=big>x]")]
    [InlineData("<sprite=-1> 3 < 4 > 2", "[<sprite=-1> 3 < 4 > 2]")]
    [InlineData("</color>stray", "[stray]")]
    [InlineData("a<color=#FF0000></color>b", "[ab]")]
    public void Tags_are_read_and_anything_else_stays_text(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(text, 40f)));
    }

    /// <summary>
    /// StripTags removes the colour tags but turns the br tag into a newline, so the plain text
    /// keeps its line split.
    /// </summary>
    [Fact]
    public void Without_rich_text_tags_are_shown_but_line_breaks_still_apply()
    {
        Assert.Equal("[<b>x</b>] / [y]", Describe(RichText.Parse("<b>x</b>\ny", 40f, richText: false)));
        Assert.Equal("Only 90% of\nplayers", RichText.StripTags("Only <color=#FFF804>90%</color> of<br>players"));
    }

    [Fact]
    public void A_label_draws_tagged_runs_at_its_own_fade_and_resolves_its_sprites()
    {
        using var ui = new UiScene(1080, 1920);
        var canvas = ui.AddCanvas();
        var label = UiScene.Rect("label", canvas, new Vector2(600, 200)).GameObject.AddComponent<Label>();
        var coin = new Sprite("coin");
        label.Sprites.Add(coin);
        label.FontSize = 50;
        label.Text = "<color=#FFF804>90%</color> <sprite=0> <sprite=3>";
        label.Color = new Color(1, 1, 1, 0.5f);

        // The text splits into five runs: "90%", a space, sprite 0, a space, sprite 3. That is why
        // the sprites are looked up at runs 2 and 4; only index 0 is in the label's list, so the
        // second lookup gives null.
        var runs = Assert.Single(label.Lines).Runs;
        Assert.Equal(50f, runs[0].Size);
        // The tag's colour with the label's alpha, so fading the label fades every run.
        Assert.Equal(Color.FromBytes(255, 248, 4) with { A = 0.5f }, label.RunColor(runs[0]));
        Assert.Equal(new Color(1, 1, 1, 0.5f), label.RunColor(runs[1]));
        Assert.Same(coin, label.SpriteAt(runs[2].SpriteIndex));
        Assert.Null(label.SpriteAt(runs[4].SpriteIndex));
        // Sprites add no characters to the plain text, but the spaces before each of them remain,
        // hence two trailing spaces.
        Assert.Equal("90%  ", label.PlainText);
        Assert.Equal(50f, label.RunPixelSize(runs[0]), 3);

        label.Text = "changed";
        Assert.Equal("changed", label.PlainText);
        // Labels let the pointer through unless asked.
        Assert.Null(ui.World.Canvases.HitTest(new Vector2(540, 960)));
        Assert.Contains(label, ui.World.Canvases.InDrawOrder());
        // Empty text takes the label out of the draw order, though the component still exists.
        label.Text = "";
        Assert.DoesNotContain(label, ui.World.Canvases.InDrawOrder());
    }
}
