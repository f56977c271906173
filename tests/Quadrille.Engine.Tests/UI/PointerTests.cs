/*
 * Checks how pointer input drives buttons and sliders, from press to click, drag or tint. The
 * tests feed moves, presses and releases through UiScene, or straight into the world's input, and
 * then read click counts, selection states or slider values. A press goes to the topmost graphic
 * and is worked by the button or slider at or above it. That control stays held until the release,
 * even while the pointer is elsewhere. Interactable flags, on the control or on a group above it,
 * stop the action without letting the pointer through.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;
using Xunit;

namespace Quadrille.Engine.Tests.UI;

public class PointerTests
{
    private static readonly Vector2 Centre = new(270, 480);
    /// <summary>
    /// Near the top-left corner, clear of the centred controls these tests build.
    /// </summary>
    private static readonly Vector2 Outside = new(40, 40);

    [Fact]
    public void A_button_clicks_only_when_press_and_release_are_both_on_it()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var button = UiScene.Button("button", canvas, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        ui.Tap(Centre);
        Assert.Equal(1, clicks);

        // A press that ends elsewhere and a press that starts elsewhere must both leave the count
        // at 1, so neither half of a click is enough alone.
        ui.Press(Centre);
        ui.Release(Outside);
        Assert.Equal(1, clicks);

        ui.Press(Outside);
        ui.Release(Centre);
        Assert.Equal(1, clicks);

        // Out and back in before letting go still clicks.
        ui.Press(Centre);
        ui.MoveTo(Outside);
        ui.MoveTo(Centre + new Vector2(10, 0));
        ui.Release(Centre + new Vector2(10, 0));
        Assert.Equal(2, clicks);
    }

    [Fact]
    public void Press_and_release_within_one_frame_is_a_click_where_each_happened()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var button = UiScene.Button("button", canvas, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // Both button changes are queued before a single frame runs. Reading only the button's
        // state at the frame would find it up and miss the click, so the changes have to be
        // handled one by one.
        ui.World.Input.FeedPointerPosition(Centre);
        ui.World.Input.FeedPointerButton(true);
        ui.World.Input.FeedPointerButton(false);
        ui.Step();
        Assert.Equal(1, clicks);

        // Pressed on it, released off it, all between two frames: no click.
        ui.World.Input.FeedPointerPosition(Centre);
        ui.World.Input.FeedPointerButton(true);
        // The position changes between press and release, so each event has to be judged at the
        // place the pointer had when it was fed.
        ui.World.Input.FeedPointerPosition(Outside);
        ui.World.Input.FeedPointerButton(false);
        ui.Step();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_button_that_cannot_interact_still_takes_the_pointer_but_never_clicks()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        // The larger button lies under the smaller one and would count a click if the locked
        // button let the pointer through.
        var below = UiScene.Button("below", canvas, new Vector2(400, 400));
        var button = UiScene.Button("button", canvas, new Vector2(200, 100));
        int clicks = 0, belowClicks = 0;
        button.OnClick.AddListener(() => clicks++);
        below.OnClick.AddListener(() => belowClicks++);

        button.Interactable = false;
        ui.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(0, belowClicks);
        Assert.True(ui.World.Canvases.IsPointerOverUI(Centre));
        Assert.Equal(SelectionState.Disabled, button.State);

        // A click made from code obeys the same flag as one from the pointer.
        button.Click();
        Assert.Equal(0, clicks);
        button.Interactable = true;
        button.Click();
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_group_that_is_not_interactable_locks_the_buttons_under_it()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var screen = UiScene.Rect("screen", canvas, new Vector2(600, 600));
        var group = screen.GameObject.AddComponent<CanvasGroup>();
        var button = UiScene.Button("button", screen, new Vector2(200, 100));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        group.Interactable = false;
        ui.Tap(Centre);
        Assert.Equal(0, clicks);
        Assert.False(button.IsInteractable());

        // A group that is switched off has no say.
        group.Enabled = false;
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void The_pressed_state_shows_while_held_over_the_button()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var button = UiScene.Button("button", canvas, new Vector2(200, 100));
        var image = button.GetComponent<Image>()!;
        // A green of 0.5 shows that the pressed tint multiplies the image's colour rather than
        // replacing it: 0.78 * 0.5 = 0.39.
        image.Color = new Color(1, 0.5f, 0.5f);

        ui.MoveTo(Centre);
        Assert.Equal(SelectionState.Highlighted, button.State);
        ui.Press(Centre);
        Assert.True(button.IsPressed);
        Assert.Same(button, ui.World.Canvases.PressedSelectable);
        Assert.Equal(0.78f * 0.5f, image.EffectiveColor.G, 3);

        ui.MoveTo(Outside);
        // IsPressed needs the pointer over the button, while IsHeld lasts until the release. This
        // is what lets a pointer that comes back in still click.
        Assert.False(button.IsPressed);
        Assert.True(button.IsHeld);
        Assert.Equal(SelectionState.Normal, button.State);

        ui.Release(Outside);
        Assert.False(button.IsHeld);
        Assert.Null(ui.World.Canvases.PressedSelectable);
        // The tint goes into EffectiveColor only. The image's own Color is left alone, so nothing
        // has to be restored after the release.
        Assert.Equal(image.Color, image.EffectiveColor);
    }

    [Fact]
    public void A_button_added_before_its_image_still_tints_it()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var rect = UiScene.Rect("button", canvas, new Vector2(200, 100));
        // The button has no graphic yet when it is added, so its target has to be found later than
        // that. The halved alpha then shows that the disabled tint reaches the image.
        var button = rect.GameObject.AddComponent<Button>();
        var image = rect.GameObject.AddComponent<Image>();
        Assert.Same(image, button.TargetGraphic);
        button.Interactable = false;
        Assert.Equal(0.5f, image.EffectiveAlpha, 3);
    }

    [Fact]
    public void A_press_on_a_child_graphic_works_the_button_above_it()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var button = UiScene.Button("button", canvas, new Vector2(200, 100));
        var icon = UiScene.Image("icon", button, new Vector2(50, 50));
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The hit is the icon, which has no click handling of its own, so the press has to be
        // passed up the tree to the button.
        Assert.Same(icon, ui.World.Canvases.HitTest(Centre));
        ui.Tap(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Listeners_can_be_bound_once_and_a_failing_one_does_not_stop_the_rest()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var button = UiScene.Button("button", canvas, new Vector2(200, 100));
        var clicks = 0;
        void OnClick() => clicks++;

        // Adding and removing in pairs must leave nothing behind. The count of 2 below is the
        // faulty listener and the one good one.
        for (var i = 0; i < 3; i++)
        {
            button.OnClick.AddListener(OnClick);
            button.OnClick.RemoveListener(OnClick);
        }
        // The faulty listener is added first, so the good one runs only if the exception is caught
        // per listener.
        button.OnClick.AddListener(() => throw new InvalidOperationException("listener fault"));
        button.OnClick.AddListener(OnClick);
        Assert.Equal(2, button.OnClick.ListenerCount);

        var capture = new Diagnostics.CaptureLogSink();
        // Sinks are registered on the static Log, beyond this scene, so the finally block must
        // take this one off even when the tap throws.
        Diagnostics.Log.AddSink(capture);
        try
        {
            ui.Tap(Centre);
        }
        finally
        {
            Diagnostics.Log.RemoveSink(capture);
        }
        Assert.Equal(1, clicks);
        Assert.True(capture.Contains("listener fault", Diagnostics.LogLevel.Error));
    }

    [Fact]
    public void A_slider_follows_a_drag_along_its_track()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        // 400 units wide at half scale: the track runs from x = 170 to 370 on screen.
        var slider = UiScene.Rect("slider", canvas, new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        // The slider sits on a bare rectangle, and hit tests return graphics, so this image gives
        // the track something to press.
        slider.GameObject.AddComponent<Image>();
        var fill = UiScene.Image("fill", slider, Vector2.Zero).RectTransform;
        slider.FillRect = fill;
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // A press sets the value at once, before any drag: (220 - 170) / 200 = 0.25. The move to
        // 330 gives 160 / 200 = 0.8.
        ui.Press(new Vector2(220, 480));
        Assert.Equal(0.25f, slider.Value, 3);
        ui.MoveTo(new Vector2(330, 480));
        Assert.Equal(0.8f, slider.Value, 3);
        // The fill stretches from the left edge to the value.
        VectorAssert.Near(new Rect(170, 470, 160, 20), fill.GetScreenRect());
        // The pointer is past the end of the track. The drag goes on because the slider is held,
        // and the value stops at 1.
        ui.MoveTo(new Vector2(500, 480));
        Assert.Equal(1f, slider.Value);
        ui.Release(new Vector2(500, 480));
        ui.MoveTo(new Vector2(200, 480));
        Assert.Equal(1f, slider.Value);

        // Only real changes are reported: the release at 1 and the move after it add no entry.
        Assert.Equal(new[] { 0.25f, 0.8f, 1f }, values.Select(v => MathF.Round(v, 3)));
    }

    [Fact]
    public void A_whole_number_slider_snaps_and_a_locked_one_does_not_move()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var slider = UiScene.Rect("slider", canvas, new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        slider.GameObject.AddComponent<Image>();
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;

        // 0.34 of the range 0 to 10 is 3.4, which snaps to 3, and 0.66 gives 6.6, which snaps to
        // 7. The snap goes to the nearest whole number, not down.
        ui.Press(new Vector2(170 + 200 * 0.34f, 480));
        Assert.Equal(3f, slider.Value);
        ui.MoveTo(new Vector2(170 + 200 * 0.66f, 480));
        Assert.Equal(7f, slider.Value);
        ui.Release(new Vector2(170 + 200 * 0.66f, 480));

        // Values set from code are snapped and held to the range as well, so 4.4 becomes 4 and -3
        // becomes 0.
        slider.Value = 4.4f;
        Assert.Equal(4f, slider.Value);
        slider.Value = -3f;
        Assert.Equal(0f, slider.Value);

        slider.Interactable = false;
        // This press is near the right end of the track, so a slider that was not locked would
        // jump far from 0.
        ui.Press(new Vector2(360, 480));
        ui.MoveTo(new Vector2(365, 480));
        Assert.Equal(0f, slider.Value);
    }

    [Fact]
    public void A_filled_image_as_slider_fill_gets_the_fill_amount()
    {
        using var ui = new UiScene();
        var canvas = ui.AddCanvas();
        var slider = UiScene.Rect("slider", canvas, new Vector2(400, 40)).GameObject.AddComponent<Slider>();
        var bar = UiScene.Image("bar", slider, Vector2.Zero);
        bar.Type = ImageType.Filled;
        slider.FillRect = bar.RectTransform;
        slider.Value = 0.3f;
        Assert.Equal(0.3f, bar.FillAmount, 4);
        // The track is 200 pixels wide and 0.3 of it is 60. The value must cut the image only
        // once: if the rectangle were shortened as well, just 0.3 * 0.3 * 200 = 18 pixels would
        // show.
        VectorAssert.Near(new Rect(170, 470, 60, 20), bar.GetFillScreenQuad().Bounds);
    }
}
