/*
 * Checks the UI layout maths: how a window size becomes a canvas scale, and how anchors, pivots
 * and transforms then become screen rectangles. Each test builds its own UiScene of a given pixel
 * size, adds a canvas and elements, and compares the result with pixel values worked out by hand.
 * Two spaces meet here. Canvas units have their origin at the canvas centre with y up, while
 * screen rectangles are in pixels from the top-left with y down. Most expected numbers rest on a
 * 540 by 960 window, where the scale is 0.5 and the canvas is 1080 by 1920 units.
 */
using Xunit;
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;

namespace Quadrille.Engine.Tests.UI;

public class CanvasLayoutTests
{
    /// <summary>
    /// The expected factor is (width / 1080) ^ (1 - match) * (height / 1920) ^ match. For a 1080 by
    /// 1080 window the ratios are 1 and 0.5625, so match 0.5 gives the square root of 0.5625, which
    /// is 0.75. A plain average of the ratios would give 0.78125, so that row tells the two blends
    /// apart. In the 540 by 960 rows both ratios are 0.5 and match makes no difference.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(1080, 1920, 0.5f, 1f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(720, 960, 1f, 0.5f)]
    [InlineData(720, 960, 0f, 0.6666667f)]
    public void Scale_with_screen_size_blends_width_and_height_in_log_space(int width, int height, float match, float expected)
    {
        using var ui = new UiScene(width, height);
        var canvas = ui.AddCanvas(match: match);

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        // The canvas size is the window divided by the scale, so a smaller factor means more
        // units, not a smaller canvas on screen.
        VectorAssert.Near(new Vector2(width, height) / expected, canvas.Size, 0.01f);
        // The canvas itself covers the screen exactly.
        VectorAssert.Near(new Rect(0, 0, width, height), canvas.RectTransform.GetScreenRect(), 0.01f);
    }

    /// <summary>
    /// Expand takes the smaller of the two ratios. At 1280 by 720 they are 1.185 and 0.375, so the
    /// factor is 0.375 and the canvas is 1280 / 0.375 = 3413.33 units wide. The spare room lands on
    /// the axis with the larger ratio, and neither side falls below 1080 by 1920 units.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080f, 1920f)]
    [InlineData(1280, 720, 0.375f, 3413.33f, 1920f)]
    [InlineData(400, 700, 0.3645833f, 1097.14f, 1920f)]
    [InlineData(450, 1000, 0.4166667f, 1080f, 2400f)]
    public void Expand_keeps_the_whole_reference_rect_on_screen_whatever_the_window(int width, int height, float expected,
        float canvasWidth, float canvasHeight)
    {
        using var ui = new UiScene(width, height);
        var canvas = ui.AddCanvas(match: 0.5f);
        canvas.ScreenMatchMode = ScreenMatchMode.Expand;

        Assert.Equal(expected, canvas.ScaleFactor, 4);
        VectorAssert.Near(new Vector2(canvasWidth, canvasHeight), canvas.Size, 0.05f);
        // A column of the reference width, pinned to the top, is never cut at the sides.
        var column = UiScene.Rect("column", canvas, new Vector2(1080, 1920));
        // With anchor and pivot both at the top centre, the column's top edge lies on the canvas
        // top, so spare height shows below it. The bounds test allows 0.01 pixel for float
        // rounding.
        column.AnchorMin = column.AnchorMax = new Vector2(0.5f, 1f);
        column.Pivot = new Vector2(0.5f, 1f);
        var r = column.GetScreenRect();
        Assert.True(r.X >= -0.01f && r.XMax <= width + 0.01f && r.Y >= -0.01f && r.YMax <= height + 0.01f, $"{r}");
    }

    [Fact]
    public void Constant_pixel_size_ignores_the_screen()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.AddCanvas();
        canvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        Assert.Equal(1f, canvas.ScaleFactor);
        canvas.ConstantScaleFactor = 2f;
        Assert.Equal(2f, canvas.ScaleFactor);
        // The box is 50 units at factor 2, so 100 pixels, centred on (270, 480): its left edge is
        // 270 - 50 = 220 and its top 480 - 50 = 430.
        var image = UiScene.Image("box", canvas, new Vector2(50, 50));
        VectorAssert.Near(new Rect(220, 430, 100, 100), image.GetScreenRect());
    }

    [Fact]
    public void Anchors_and_pivot_place_an_element_in_its_parent()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.AddCanvas();

        // Pinned to the top-left corner, 20 units in and 30 down, at half scale.
        var corner = UiScene.Rect("corner", canvas, new Vector2(200, 100));
        corner.AnchorMin = corner.AnchorMax = new Vector2(0, 1);
        corner.Pivot = new Vector2(0, 1);
        corner.AnchoredPosition = new Vector2(20, -30);
        // The anchored offset has y up, so -30 moves the box down. Halved, the offset is 10 and 15
        // pixels and the size 100 by 50.
        VectorAssert.Near(new Rect(10, 15, 100, 50), corner.GetScreenRect());

        // Stretched over the whole canvas less 40 units a side.
        var panel = UiScene.Rect("panel", canvas, Vector2.Zero);
        panel.StretchToParent(40);
        VectorAssert.Near(new Rect(20, 20, 500, 920), panel.GetScreenRect());

        // Bottom-centre of the panel, pivot at the element's bottom.
        var footer = UiScene.Rect("footer", panel, new Vector2(300, 80));
        footer.AnchorMin = footer.AnchorMax = new Vector2(0.5f, 0);
        footer.Pivot = new Vector2(0.5f, 0);
        footer.AnchoredPosition = new Vector2(0, 10);
        // The panel ends at screen y 940. Ten units up is 5 pixels, which puts the footer's bottom
        // at 935 and its top at 935 - 40 = 895. Its x is 270 - 75 = 195.
        VectorAssert.Near(new Rect(195, 895, 150, 40), footer.GetScreenRect());

        // A horizontal stretch inside the footer: width follows the parent, height from the size delta.
        var bar = UiScene.Rect("bar", footer, new Vector2(-20, 10));
        bar.AnchorMin = new Vector2(0, 0.5f);
        bar.AnchorMax = new Vector2(1, 0.5f);
        // On a stretched axis the size delta is added to the anchor span, so the width is 300 - 20
        // = 280. On the y axis both anchors coincide and the delta is the height itself.
        Assert.Equal(new Vector2(280, 10), bar.Size);
        VectorAssert.Near(new Rect(200, 912.5f, 140, 5), bar.GetScreenRect());
    }

    [Fact]
    public void Pivot_with_stretch_keeps_an_even_inset()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.AddCanvas();
        var panel = UiScene.Rect("panel", canvas, Vector2.Zero);
        // The pivot is moved off centre before the stretch. The inset must still be even, so the
        // anchored position has to allow for the pivot; the expected rectangle is the same as for
        // a centred pivot.
        panel.Pivot = new Vector2(0, 1);
        panel.StretchToParent(40);
        VectorAssert.Near(new Rect(20, 20, 500, 920), panel.GetScreenRect());
    }

    [Fact]
    public void Transform_scale_and_rotation_turn_about_the_pivot()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.AddCanvas();
        var box = UiScene.Rect("box", canvas, new Vector2(200, 100));
        box.Pivot = new Vector2(0, 0);

        // The pivot sits at (270, 480). Doubled, the box is 400 by 200 units, or 200 by 100
        // pixels, reaching up from y 480 to 380.
        box.Transform.LocalScale = new Vector3(2, 2, 1);
        // Pivot (bottom-left) stays at the screen centre; the box grows up and right.
        VectorAssert.Near(new Rect(270, 380, 200, 100), box.GetScreenRect());

        box.Transform.LocalScale = Vector3.One;
        box.Transform.LocalEulerZ = 90f;
        var quad = box.GetScreenQuad();
        // A quarter turn counter-clockwise: the x axis now points up the screen.
        Assert.Equal(-90f, quad.RotationDegrees, 3);
        // The pivot corner does not move, and the 200 unit bottom edge now runs 100 pixels up to y
        // 380. The angle is -90 because screen y points down, which turns the sign of a
        // counter-clockwise rotation. Width and Height are measured along the box's own axes, so
        // they stay 100 and 50.
        VectorAssert.Near(new Vector2(270, 480), quad.BottomLeft);
        VectorAssert.Near(new Vector2(270, 380), quad.BottomRight);
        Assert.Equal(100f, quad.Width, 3);
        Assert.Equal(50f, quad.Height, 3);
        // The turned box covers x 220 to 270 and y 380 to 480, left of its pivot, so 250 is inside
        // and 290 is outside.
        Assert.True(box.ContainsScreenPoint(new Vector2(250, 400)));
        Assert.False(box.ContainsScreenPoint(new Vector2(290, 400)));
    }

    [Fact]
    public void A_direct_move_of_the_transform_becomes_the_anchored_position_and_holds_through_a_resize()
    {
        using var ui = new UiScene(540, 960);
        var canvas = ui.AddCanvas(match: 1f);
        var badge = UiScene.Rect("badge", canvas, new Vector2(100, 100));
        badge.AnchorMin = badge.AnchorMax = new Vector2(1, 1);

        // A tween or the game moves the transform itself.
        badge.Transform.LocalPosition = new Vector3(100, 100, 0);
        // The anchor is the top-right corner, at (540, 960) from the canvas centre, so local (100,
        // 100) reads back as (100 - 540, 100 - 960).
        Assert.Equal(new Vector2(-440, -860), badge.AnchoredPosition);
        // The second read guards against a getter that takes up the move again and shifts the
        // value.
        Assert.Equal(new Vector2(-440, -860), badge.AnchoredPosition);

        var before = badge.GetScreenRect();
        VectorAssert.Near(new Rect(295, 405, 50, 50), before);

        // A wider window: the canvas grows in units, and the badge keeps its distance from the top-right corner.
        ui.World.Screen.SetSize(810, 960);
        // With match 1 only the height counts, so the scale stays 0.5 and the canvas widens from
        // 1080 to 1620 units. The right edge is now 810 units from the centre, which puts the
        // badge at 810 - 440 = 370 units, or 405 + 185 = 590 pixels.
        Assert.Equal(new Vector2(-440, -860), badge.AnchoredPosition);
        VectorAssert.Near(new Rect(295 + 270, 405, 50, 50), badge.GetScreenRect());
        // Already in place in the frame of the resize, before any listing or hit test.
        Assert.Equal(590f, badge.Transform.Position.X, 3);
    }

    [Fact]
    public void Ui_world_space_is_shared_screen_pixels_so_positions_carry_across_canvases()
    {
        using var ui = new UiScene(540, 960);
        var scaled = ui.AddCanvas("Scaled");
        var constant = ui.AddCanvas("Constant");
        constant.ScaleMode = CanvasScaleMode.ConstantPixelSize;

        var target = UiScene.Rect("target", scaled, new Vector2(40, 40), new Vector2(300, -500));
        var flyer = UiScene.Rect("flyer", constant, new Vector2(20, 20));

        // The two canvases have scales 0.5 and 1, so copying a local or anchored position would
        // land elsewhere. World positions are in pixels, which lets the copy work unchanged.
        flyer.Transform.Position = target.Transform.Position;
        VectorAssert.Near(target.GetScreenQuad().Center, flyer.GetScreenQuad().Center);
        VectorAssert.Near(new Vector2(270 + 150, 480 + 250), flyer.GetScreenQuad().Center);
        // UI world y runs up from the bottom of the screen, so a screen y is turned over with the
        // screen height, here 960.
        Assert.Equal(new Vector3(420, 960 - 730, 0), ui.World.Canvases.ScreenToUIWorld(new Vector2(420, 730)));
    }

    [Fact]
    public void Screen_and_world_points_convert_through_the_canvas()
    {
        using var ui = new UiScene(540, 960);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = 8f;
        var canvas = ui.AddCanvas();

        VectorAssert.Near(Vector2.Zero, canvas.ScreenToCanvasPoint(new Vector2(270, 480)));
        // The screen's top-left corner is half a canvas left of the centre and half a canvas above
        // it.
        VectorAssert.Near(new Vector2(-540, 960), canvas.ScreenToCanvasPoint(Vector2.Zero));
        VectorAssert.Near(new Vector2(135, 240), canvas.CanvasToScreenPoint(new Vector2(-270, 480)));

        VectorAssert.Near(Vector2.Zero, canvas.WorldToCanvasPoint(camera, Vector3.Zero));
        // The top-right corner of the camera's view is the canvas's top-right corner.
        VectorAssert.Near(canvas.Size / 2, canvas.WorldToCanvasPoint(camera, new Vector3(camera.HalfWidth, 8f, 0)), 0.01f);
        // An off-centre point with unlike, signed coordinates shows up a swapped axis or a lost
        // sign. The view is 16 world units high over 1920 canvas units, so y -2.25 becomes -270 on
        // the way.
        var world = new Vector3(1.5f, -2.25f, 0);
        var back = canvas.CanvasToWorldPoint(camera, canvas.WorldToCanvasPoint(camera, world));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
    }

    [Fact]
    public void A_layout_group_lines_up_active_children()
    {
        using var ui = new UiScene(1080, 1920);
        var canvas = ui.AddCanvas();
        var row = UiScene.Rect("row", canvas, new Vector2(600, 100));
        var layout = row.GameObject.AddComponent<LayoutGroup>();
        layout.Spacing = 10;
        var a = UiScene.Rect("a", row, new Vector2(100, 50));
        var hidden = UiScene.Rect("hidden", row, new Vector2(100, 50));
        var b = UiScene.Rect("b", row, new Vector2(100, 50));
        hidden.GameObject.SetActive(false);

        // Positions are read after a frame has run, with the middle child already inactive. If it
        // still took a slot, the content would be 320 wide and the first box would start at 380
        // instead of 435.
        ui.Step();

        // Two boxes and one gap (210 wide), centred in a 600-wide row centred on a 1080 screen.
        VectorAssert.Near(new Rect(435, 935, 100, 50), a.GetScreenRect());
        VectorAssert.Near(new Rect(545, 935, 100, 50), b.GetScreenRect());
    }
}
