/*
 * Checks what an image finally shows once fill, sprite aspect and group settings are applied. The
 * image tests set the fill or sprite properties and read back the screen area or sector to draw.
 * The group tests nest one CanvasGroup in another and read the combined result at a leaf, either
 * an image or a button. Fill values and group alpha are both held between 0 and 1, and an image
 * with nothing to show counts as not drawn.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Xunit;

namespace Quadrille.Engine.Tests.UI;

public class ImageAndGroupTests
{
    /// <summary>
    /// The NaN row matters because an ordinary clamp lets NaN through, as its comparisons are
    /// false; here it must end as 0.
    /// </summary>
    [Theory]
    [InlineData(-0.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.3f, 0.3f)]
    [InlineData(1f, 1f)]
    [InlineData(1.7f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Fill_amount_stays_between_zero_and_one(float set, float expected)
    {
        using var ui = new UiScene();
        var image = UiScene.Image("fill", ui.AddCanvas(), new Vector2(100, 100));
        image.FillAmount = set;
        Assert.Equal(expected, image.FillAmount);
    }

    /// <summary>
    /// The image covers 220 to 320 by 430 to 530 pixels, so a 0.3 fill is a 30 pixel strip. From
    /// the right it starts at 320 - 30 = 290, and from the bottom at 530 - 30 = 500. The radial row
    /// keeps the full rectangle, since its cut is given as a sector instead.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 220f, 430f, 30f, 100f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 290f, 430f, 30f, 100f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 220f, 500f, 100f, 30f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 220f, 430f, 100f, 30f)]
    [InlineData(FillMethod.Radial360, FillOrigin.RadialBottom, 220f, 430f, 100f, 100f)]
    public void A_linear_fill_draws_only_its_part_from_the_origin(FillMethod method, int origin, float x, float y, float w, float h)
    {
        using var ui = new UiScene();
        var image = UiScene.Image("fill", ui.AddCanvas(), new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.3f;
        VectorAssert.Near(new Rect(x, y, w, h), image.GetFillScreenQuad().Bounds);
    }

    /// <summary>
    /// Angles are in degrees from the right and grow clockwise on screen, so the bottom is 90 and
    /// the top 270. The sweep is 0.3 * 360 = 108, negative when the fill runs counter-clockwise.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.RadialBottom, true, 90f, 108f)]
    [InlineData(FillOrigin.RadialTop, true, 270f, 108f)]
    [InlineData(FillOrigin.RadialRight, false, 0f, -108f)]
    [InlineData(FillOrigin.RadialLeft, false, 180f, -108f)]
    public void A_radial_fill_gives_the_sector_to_draw(int origin, bool clockwise, float start, float sweep)
    {
        using var ui = new UiScene();
        var image = UiScene.Image("timer", ui.AddCanvas(), new Vector2(200, 200));
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.3f;
        Assert.True(image.TryGetRadialSector(out var s, out var w));
        Assert.Equal(start, s, 3);
        Assert.Equal(sweep, w, 3);

        image.FillMethod = FillMethod.Horizontal;
        Assert.False(image.TryGetRadialSector(out _, out _));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_inside_the_rect()
    {
        using var ui = new UiScene();
        var image = UiScene.Image("icon", ui.AddCanvas(), new Vector2(200, 100));
        image.Sprite = new Sprite("icon", 1f, 1f);
        // Without PreserveAspect the square sprite is stretched over the whole 100 by 50 pixels.
        // With it the side is the smaller one, 50, and the spare width is split evenly: 220 + 25 =
        // 245.
        VectorAssert.Near(new Rect(220, 455, 100, 50), image.GetDrawScreenQuad().Bounds);
        image.PreserveAspect = true;
        VectorAssert.Near(new Rect(245, 455, 50, 50), image.GetDrawScreenQuad().Bounds);
        Assert.True(image.IsDrawn);

        image.Type = ImageType.Filled;
        image.FillAmount = 0f;
        Assert.False(image.IsDrawn);
    }

    [Fact]
    public void Nested_group_alphas_multiply_into_what_is_drawn()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var outer = UiScene.Rect("outer", canvas, new Vector2(300, 300)).GameObject.AddComponent<CanvasGroup>();
        var inner = UiScene.Rect("inner", outer, new Vector2(200, 200)).GameObject.AddComponent<CanvasGroup>();
        var image = UiScene.Image("image", inner, new Vector2(100, 100));
        image.Color = new Color(1, 0, 0, 0.8f);

        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;
        // The image's own alpha counts too: 0.8 * 0.5 * 0.5 = 0.2. Once the inner group ignores
        // its parents, the outer factor drops out and 0.8 * 0.5 = 0.4 remains.
        Assert.Equal(0.2f, image.EffectiveAlpha, 4);
        Assert.Equal(image.Color with { A = 0.2f }, image.EffectiveColor);

        inner.IgnoreParentGroups = true;
        Assert.Equal(0.4f, image.EffectiveAlpha, 4);
        // Parent groups must count again here, or the fade of the outer group below would not
        // reach the image.
        inner.IgnoreParentGroups = false;

        // Fades go through the alpha interface and are clamped like any set.
        IAlphaTarget fade = outer;
        fade.Alpha = 2f;
        Assert.Equal(1f, outer.Alpha);
        fade.Alpha = 0f;
        Assert.Equal(0f, image.EffectiveAlpha);
        Assert.DoesNotContain(image, ui.World.Canvases.InDrawOrder());
    }

    [Fact]
    public void Interactable_needs_every_group_above_to_agree()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var outer = UiScene.Rect("outer", canvas, new Vector2(300, 300)).GameObject.AddComponent<CanvasGroup>();
        var inner = UiScene.Rect("inner", outer, new Vector2(200, 200)).GameObject.AddComponent<CanvasGroup>();
        var button = UiScene.Button("button", inner, new Vector2(100, 100));

        outer.Interactable = false;
        Assert.False(button.IsInteractable());
        // Ignoring parent groups cuts off the outer group's refusal, but not the inner group's own
        // flag, which locks the button again below.
        inner.IgnoreParentGroups = true;
        Assert.True(button.IsInteractable());
        inner.Interactable = false;
        Assert.False(button.IsInteractable());
        Assert.False(CanvasGroup.Resolve(button.GameObject).Interactable);
        // The flags are resolved separately: a group that is not interactable still blocks the
        // pointer.
        Assert.True(CanvasGroup.Resolve(button.GameObject).BlocksRaycasts);
    }
}
