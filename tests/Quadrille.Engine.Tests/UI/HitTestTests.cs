/*
 * Checks which graphic the pointer hits, mostly by building small canvases and asking for the hit
 * at a screen point. Draw order and hit order are tested together because the graphic drawn last
 * should be hit first, except where a graphic is drawn but takes no pointer, or takes it without
 * being drawn. Later tests cover spotlight masks, whose holes let the pointer through, and the
 * flags that tell game input whether a press landed on the UI. Sizes are in canvas units, which by
 * default come out at half that many pixels here.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Xunit;

namespace Quadrille.Engine.Tests.UI;

public class HitTestTests
{
    /// <summary>
    /// The middle of the screen in pixels, where images given no offset are centred.
    /// </summary>
    private static readonly Vector2 Centre = new(270, 480);

    [Fact]
    public void The_canvas_with_the_higher_sorting_order_is_on_top_whatever_order_they_came_in()
    {
        using var ui = new UiScene();
        // The top canvas is added first, so creation order alone would give the wrong result.
        var top = ui.AddCanvas("Top", sortingOrder: 5);
        var bottom = ui.AddCanvas("Bottom", sortingOrder: 1);
        var upper = UiScene.Image("upper", top, new Vector2(200, 200));
        var lower = UiScene.Image("lower", bottom, new Vector2(400, 400));

        Assert.Same(upper, ui.World.Canvases.HitTest(Centre));
        // Outside the small one, the big one below is hit.
        Assert.Same(lower, ui.World.Canvases.HitTest(Centre + new Vector2(80, 0)));
        // Hits are listed from the top down, the reverse of the draw order below.
        Assert.Equal(new[] { upper, lower }, ui.World.Canvases.HitTestAll(Centre));

        var drawn = ui.World.Canvases.InDrawOrder();
        Assert.Equal(new Graphic[] { lower, upper }, drawn);
        Assert.True(upper.DrawOrder > lower.DrawOrder);
    }

    [Fact]
    public void A_camera_canvas_lies_under_every_overlay_whatever_its_sorting_order()
    {
        using var ui = new UiScene();
        var overlay = ui.AddCanvas("Overlay", sortingOrder: -10);
        var behind = ui.AddCanvas("Behind", sortingOrder: 20);
        // The render mode outranks the sorting order: 20 on a camera canvas still lies under -10
        // on an overlay.
        behind.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        var front = UiScene.Image("front", overlay, new Vector2(200, 200));
        var back = UiScene.Image("back", behind, new Vector2(400, 400));

        Assert.Equal(new Graphic[] { back, front }, ui.World.Canvases.InDrawOrder());
        Assert.Same(front, ui.World.Canvases.HitTest(Centre));
    }

    [Fact]
    public void Later_siblings_and_children_are_on_top_of_earlier_ones()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var first = UiScene.Image("first", canvas, new Vector2(200, 200));
        var child = UiScene.Image("child", first, new Vector2(100, 100));
        var second = UiScene.Image("second", canvas, new Vector2(200, 200));

        Assert.Same(second, ui.World.Canvases.HitTest(Centre));
        Assert.Equal(new Graphic[] { first, child, second }, ui.World.Canvases.InDrawOrder());

        // Moving the second image to index 0 puts it under the first. The child is drawn after its
        // parent, so it is now on top.
        second.Transform.SetSiblingIndex(0);
        Assert.Same(child, ui.World.Canvases.HitTest(Centre));
    }

    [Fact]
    public void Inactive_disabled_and_non_target_graphics_let_the_pointer_through()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        // The larger image is at the bottom. Each of the others would cover the centre if it were
        // not switched off in its own way.
        var below = UiScene.Image("below", canvas, new Vector2(400, 400));
        var hidden = UiScene.Image("hidden", canvas, new Vector2(200, 200));
        var switchedOff = UiScene.Image("off", canvas, new Vector2(200, 200));
        var decoration = UiScene.Image("decoration", canvas, new Vector2(200, 200));
        var holder = UiScene.Rect("holder", canvas, new Vector2(200, 200));
        var underInactiveParent = UiScene.Image("deep", holder, new Vector2(200, 200));

        hidden.GameObject.SetActive(false);
        switchedOff.Enabled = false;
        decoration.RaycastTarget = false;
        holder.GameObject.SetActive(false);

        Assert.Same(below, ui.World.Canvases.HitTest(Centre));
        Assert.DoesNotContain(underInactiveParent, ui.World.Canvases.InDrawOrder());
        // A graphic that is no raycast target is still drawn; it only lets the pointer through.
        Assert.Contains(decoration, ui.World.Canvases.InDrawOrder());

        // A switched-off canvas takes nothing.
        canvas.Enabled = false;
        Assert.Null(ui.World.Canvases.HitTest(Centre));
        Assert.False(ui.World.Canvases.IsPointerOverUI(Centre));
    }

    [Fact]
    public void A_group_that_does_not_block_raycasts_lets_the_pointer_reach_what_is_below()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var below = UiScene.Image("below", canvas, new Vector2(400, 400));
        var popup = UiScene.Rect("popup", canvas, new Vector2(300, 300));
        // The group sits on the parent, so its settings must reach the panel inside it.
        var group = popup.GameObject.AddComponent<CanvasGroup>();
        UiScene.Image("panel", popup, new Vector2(300, 300));

        group.BlocksRaycasts = false;
        Assert.Same(below, ui.World.Canvases.HitTest(Centre));

        // Faded out but still blocking: an invisible popup still stops the pointer, as the engine it mirrors does.
        group.BlocksRaycasts = true;
        group.Alpha = 0f;
        Assert.NotSame(below, ui.World.Canvases.HitTest(Centre));
        // At zero alpha the panel is left out of the draw order, though it still takes the hit, so
        // hit testing cannot rely on what is drawn.
        Assert.DoesNotContain(ui.World.Canvases.InDrawOrder(), g => g.Name == "panel");
    }

    [Fact]
    public void A_spotlight_passes_the_pointer_through_its_holes_only()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        // The button comes before the mask, so the mask covers it and a click can reach it only
        // through the hole.
        var button = UiScene.Button("button", canvas, new Vector2(200, 200));
        var mask = UiScene.Rect("mask", canvas, Vector2.Zero).GameObject.AddComponent<SpotlightMask>();
        mask.RectTransform.StretchToParent();
        mask.Holes.Add(SpotlightHole.Circle(Vector2.Zero, 100));

        Assert.Same(button.GetComponent<Graphic>(), ui.World.Canvases.HitTest(Centre));
        // The button's corner lies outside the round hole, under the cover.
        Assert.Same(mask, ui.World.Canvases.HitTest(Centre + new Vector2(45, 45)));
        Assert.Same(mask, ui.World.Canvases.HitTest(new Vector2(10, 10)));

        var holes = mask.GetScreenHoles();
        var hole = Assert.Single(holes);
        Assert.Equal(HoleShape.Ellipse, hole.Shape);
        // A radius of 100 canvas units is 50 pixels, so the bounds are a 100-pixel square around
        // 270, 480.
        VectorAssert.Near(new Rect(220, 430, 100, 100), hole.Quad.Bounds);

        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        ui.Tap(Centre);
        ui.Tap(Centre + new Vector2(45, 45));
        // The second tap lands on the mask, so only the first one clicks.
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_cutout_image_anywhere_on_the_overlay_makes_a_hole_while_it_is_on()
    {
        using var ui = new UiScene();
        var maskCanvas = ui.AddCanvas("Mask", sortingOrder: 10);
        var holeCanvas = ui.AddCanvas("Holes");
        // One unit is one pixel on this canvas, so the 100 by 60 cutout, moved 50 to the right,
        // spans x 270 to 370 and y 450 to 510.
        holeCanvas.ScaleMode = CanvasScaleMode.ConstantPixelSize;
        var board = UiScene.Image("board", holeCanvas, new Vector2(400, 400));
        var mask = UiScene.Rect("mask", maskCanvas, Vector2.Zero).GameObject.AddComponent<SpotlightMask>();
        mask.RectTransform.StretchToParent();
        var cutout = UiScene.Rect("hole", holeCanvas, new Vector2(100, 60), new Vector2(50, 0)).GameObject.AddComponent<CutoutImage>();

        // The cutout lies on another canvas than the mask and still opens it. At x 310 the board
        // is hit through the hole; at x 200 the board is there too, but the mask covers it.
        Assert.Same(board, ui.World.Canvases.HitTest(new Vector2(310, 480)));
        Assert.Same(mask, ui.World.Canvases.HitTest(new Vector2(200, 480)));
        Assert.DoesNotContain(cutout, ui.World.Canvases.InDrawOrder());
        var hole = Assert.Single(mask.GetScreenHoles());
        VectorAssert.Near(new Rect(270, 450, 100, 60), hole.Quad.Bounds);

        cutout.GameObject.SetActive(false);
        // Holes follow the cutout's active state, so switching it off closes the mask again at the
        // same point.
        Assert.Empty(mask.GetScreenHoles());
        Assert.Same(mask, ui.World.Canvases.HitTest(new Vector2(310, 480)));
    }

    [Fact]
    public void The_ui_press_flag_is_known_to_game_input_handlers_as_the_press_is_dispatched()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var header = UiScene.Image("header", canvas, new Vector2(1080, 200));
        // Anchor and pivot at the top edge make the header cover the top 100 pixels, so a tap at y
        // 50 hits it and one at y 600 misses.
        header.RectTransform.AnchorMin = header.RectTransform.AnchorMax = new Vector2(0.5f, 1);
        header.RectTransform.Pivot = new Vector2(0.5f, 1);

        var click = new InputAction("Click", InputBinding.PointerButton);
        click.Enable();
        var player = new PlayerInput(ui.World.Input, click);
        var seen = new List<bool>();
        // Reads the flag inside the handler, since it must already be right while the press is
        // being dispatched and not only after the frame.
        click.Started += _ => seen.Add(ui.World.Canvases.PressBeganOnUI);

        ui.Tap(new Vector2(270, 50));
        Assert.True(ui.World.Canvases.ConsumedThisFrame);
        ui.Tap(new Vector2(270, 600));
        Assert.False(ui.World.Canvases.ConsumedThisFrame);

        Assert.Equal(new[] { true, false }, seen);
        player.Release();
    }
}
