/*
 * Checks how buttons answer presses, both on a single button in a bare test world and across the
 * real menu and game scenes. Most tests get their button from OneButton, which hands the world
 * over to the caller for disposal, and then click, tap or press a key and step frames. Results are
 * read from listener calls, haptic pulses and the button's scale. The key tests add the rule that
 * a key acts only where a tap would reach.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Scenes;
using Quadrille.Game.Scenes.Parts;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.UI;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Screens;

/// <summary>The press feel of every button and the desktop keys that press them.</summary>
public class ButtonTests
{
    /// <summary>
    /// The scene callback fills in the button, and one frame is stepped before it is returned so
    /// that the button has started up. The caller owns the world and must dispose it.
    /// </summary>
    private static (TestWorld T, Button Button) OneButton(Key key = Key.None)
    {
        var t = new TestWorld();
        Button? button = null;
        t.LoadScene("Buttons", _ =>
        {
            var canvas = UiFactory.Canvas("Canvas");
            button = ScreenLook.BigButton(canvas.Transform, "Button", new Vector2(0.5f), new Vector2(400f, 150f), Vector2.Zero, "GO",
                ScreenLook.Primary, key: key);
        });
        t.Step();
        return (t, button!);
    }

    /// <summary>
    /// Counts the selection pulses played so far in this world, so a test expecting one must not
    /// have pressed anything earlier.
    /// </summary>
    private static int SelectionPulses(TestWorld t)
        => ((DesktopHaptics)t.World.Platform.Haptics).Played.Count(p => p.Kind == HapticFeedback.Selection);

    /// <summary>
    /// Each switch-on could add another click listener. After five rounds on the object and one on
    /// the component, a leak would show as several listeners and several pulses for one tap.
    /// </summary>
    [Fact]
    public void A_button_switched_off_and_on_again_many_times_answers_a_press_once()
    {
        var (t, button) = OneButton();
        using var _ = t;
        for (var i = 0; i < 5; i++)
        {
            button.GameObject.SetActive(false);
            t.Step();
            button.GameObject.SetActive(true);
            t.Step();
        }
        var myButton = button.GetComponent<MyButton>()!;
        myButton.Enabled = false;
        myButton.Enabled = true;

        Assert.Equal(1, button.OnClick.ListenerCount);
        t.Harness.TapButton(button);
        Assert.Equal(1, SelectionPulses(t));
    }

    [Fact]
    public void Every_button_of_the_menu_and_the_game_has_the_press_feel()
    {
        using var h = ScreenSession.ToLevelScreen();
        var menu = h.ActiveScene.FindObjectsOfType<Button>(includeInactive: true).ToList();
        // A minimum count is needed because a check over an empty list would pass without testing
        // anything.
        Assert.True(menu.Count >= 5, $"{menu.Count} menu buttons");
        // Fails both when a button has no MyButton and when that component points at some other
        // button.
        Assert.All(menu, b => Assert.Same(b, b.GetComponent<MyButton>()?.button));
        ScreenSession.Play(h);
        var game = h.ActiveScene.FindObjectsOfType<Button>(includeInactive: true).ToList();
        Assert.True(game.Count >= 9, $"{game.Count} game buttons");
        Assert.All(game, b => Assert.Same(b, b.GetComponent<MyButton>()?.button));
    }

    [Fact]
    public void A_press_squeezes_the_button_to_nine_tenths_and_back_within_a_tenth_of_a_second()
    {
        var (t, button) = OneButton();
        using var _ = t;
        var scales = new List<float>();
        button.Click();
        for (var i = 0; i < 9; i++)
        {
            t.Step();
            scales.Add(button.Transform.LocalScale.X);
        }
        // The scale is sampled once a frame and can miss its lowest point, so the upper side
        // allows 0.03 while the lower side is tight.
        Assert.InRange(scales.Min(), MyButton.PressScale - 0.001f, MyButton.PressScale + 0.03f);
        Assert.Equal(1f, scales[^1], 3);

        // A second press mid-squeeze starts from the button's own size, so presses never shrink it for good.
        button.Click();
        // Two frames in, the button is still squeezed. If the second press took that size as its
        // base, the button would end up smaller than 1.
        t.Step(2);
        button.Click();
        t.Step(12);
        Assert.Equal(1f, button.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void With_haptics_switched_off_a_press_sends_no_pulse()
    {
        var (t, button) = OneButton();
        using var _ = t;
        SaveData.Instance.Taptic = false;
        button.Click();
        Assert.Equal(0, SelectionPulses(t));
    }

    [Fact]
    public void A_key_presses_only_a_button_a_tap_on_its_middle_would_reach()
    {
        var (t, button) = OneButton(Key.Enter);
        using var _ = t;
        var clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        t.Harness.PressKey(Key.Enter);
        Assert.Equal(1, clicks);

        // Each obstacle is tried alone: the button is made interactable again before the cover
        // goes up, so the count staying at 1 speaks for both cases.
        button.Interactable = false;
        t.Harness.PressKey(Key.Enter);
        button.Interactable = true;
        // Covered by a screen over it.
        var cover = UiFactory.Canvas("Cover", 10);
        ScreenLook.Dimmer(cover.Transform);
        t.Step();
        t.Harness.PressKey(Key.Enter);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Both buttons listen to Escape, and the lower one lies under the panel. The first press may
    /// only close the panel; the second, with the panel gone, reaches the button beneath.
    /// </summary>
    [Fact]
    public void A_key_that_closes_a_panel_does_not_also_press_the_button_the_panel_uncovers()
    {
        var t = new TestWorld();
        using var _ = t;
        Button? under = null, close = null;
        GameObject? panel = null;
        t.LoadScene("Panel", _ =>
        {
            // The panel is made first, so its key is looked at before the one of the button under it.
            var top = UiFactory.Canvas("Top", 10);
            var root = UiFactory.Stretched(top.Transform, "Panel");
            ScreenLook.Dimmer(root.Transform);
            close = ScreenLook.BigButton(root.Transform, "Close", new Vector2(0.5f), new Vector2(300f, 150f), Vector2.Zero, "X", ScreenLook.Quiet,
                key: Key.Escape);
            panel = root.GameObject;
            var bottom = UiFactory.Canvas("Bottom");
            under = ScreenLook.BigButton(bottom.Transform, "Open", new Vector2(0.5f), new Vector2(300f, 150f), new Vector2(0f, 400f), "O",
                ScreenLook.Quiet, key: Key.Escape);
        });
        // Hides the panel during the press itself, so the lower button is uncovered within the
        // very frame in which Escape went down. That is the moment when one press could count
        // twice.
        close!.OnClick.AddListener(() => panel!.SetActive(false));
        var opened = 0;
        under!.OnClick.AddListener(() => opened++);
        t.Step();

        t.Harness.PressKey(Key.Escape);
        Assert.False(panel!.ActiveSelf);
        Assert.Equal(0, opened);
        t.Harness.PressKey(Key.Escape);
        Assert.Equal(1, opened);
    }
}
