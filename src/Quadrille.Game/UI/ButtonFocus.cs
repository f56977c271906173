using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.Scenes;

namespace Quadrille.Game.UI;

/// <summary>
/// The screens' buttons from the keyboard: Tab moves a ring from button to button in reading order (Shift+Tab goes
/// back), over the buttons a tap could press now, and Enter presses the one with the ring. The first Tab lands on the
/// screen's main button (the one Enter presses anyway) when it has one. A press of the pointer, or the button going
/// out of reach (its screen closed or covered), takes the ring away. While the board takes keys, Tab is the board's
/// (it claims the key first) and picks the next shape. One per world, outliving every scene.
/// </summary>
public sealed class ButtonFocus : Component
{
    public const Key NextKey = Key.Tab;
    public const Key PressKey = Key.Enter;
    public const string PressActionName = "UI.Press";

    /// <summary>How far the ring stands off the button's edge, in canvas units.</summary>
    public const float RingPad = 16f;

    /// <summary>Buttons whose middles are this close in height (canvas pixels of the screen) read as one row.</summary>
    public const float RowTolerance = 24f;

    private PlayerInput? _input;
    private Button? _focused;
    private GameObject? _ring;
    private bool _pressPending;

    /// <summary>The button with the ring, or none.</summary>
    public Button? Focused => _focused is { IsDestroyed: false } ? _focused : null;

    /// <summary>The ring drawn round the focused button, or none.</summary>
    public Image? Ring => _ring is { IsDestroyed: false } ring ? ring.GetComponent<Image>() : null;

    public static ButtonFocus? Of(World world) => world.Scenes.PersistentScene.FindObjectOfType<ButtonFocus>();

    /// <summary>Takes the ring away (the board took the keys).</summary>
    public static void Clear(World world) => Of(world)?.Unfocus();

    protected override void Awake()
    {
        // Heard as input is dispatched, before any button's shortcut runs: Enter on a focused button claims the key,
        // so the screen's main button does not take the same press.
        var press = new InputAction(PressActionName, InputBinding.Key, PressKey);
        press.Started += _ =>
        {
            if (Focused is not { } button || !ButtonKey.IsReachable(button) || !KeyClaims.For(World).TryClaim(PressKey)) return;
            _pressPending = true;
        };
        press.Enable();
        _input = new PlayerInput(World.Input, press);
    }

    protected override void OnDestroy() => _input?.Dispose();

    protected override void Update()
    {
        if (World.Input.Pointer.WasPressedThisFrame) Unfocus();
        if (Focused is { } focused && !ButtonKey.IsReachable(focused)) Unfocus();
        if (_pressPending)
        {
            _pressPending = false;
            if (Focused is { } button && ButtonKey.IsReachable(button)) button.Click();
        }
        var input = World.Input;
        if (!input.WasKeyPressedThisFrame(NextKey) || !KeyClaims.For(World).TryClaim(NextKey)) return;
        var back = input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift);
        if (Next(back) is { } next) FocusOn(next);
    }

    /// <summary>Puts the ring on a button.</summary>
    public void FocusOn(Button button)
    {
        if (ReferenceEquals(Focused, button) && Ring is not null) return;
        Unfocus();
        _focused = button;
        // The ring is the button's own child, drawn over it, so it moves, squeezes and fades with the button.
        var ring = UiFactory.Stretched(button.Transform, "FocusRing", -RingPad);
        UiFactory.Image(ring, ThemeContent.FocusRingSpriteId, ThemeContent.FocusColor);
        _ring = ring.GameObject;
    }

    public void Unfocus()
    {
        _focused = null;
        _pressPending = false;
        if (_ring is { IsDestroyed: false } ring) GameObject.Destroy(ring);
        _ring = null;
    }

    /// <summary>The buttons a tap could press now, top to bottom, and left to right within a row.</summary>
    public IReadOnlyList<Button> ReachableButtons()
    {
        var scenes = new[] { World.Scenes.ActiveScene, World.Scenes.PersistentScene };
        var found = scenes.Where(s => s is not null).SelectMany(s => s!.FindObjectsOfType<Button>())
            .Where(ButtonKey.IsReachable)
            .Select(b => (Button: b, Middle: (b.TargetGraphic ?? b.GetComponent<Graphic>())!.GetScreenRect().Center))
            .OrderBy(b => b.Middle.Y)
            .ToList();
        var rows = new List<List<(Button Button, System.Numerics.Vector2 Middle)>>();
        foreach (var b in found)
        {
            if (rows.Count > 0 && b.Middle.Y - rows[^1][0].Middle.Y <= RowTolerance) rows[^1].Add(b);
            else rows.Add([b]);
        }
        return rows.SelectMany(r => r.OrderBy(b => b.Middle.X)).Select(b => b.Button).ToList();
    }

    private Button? Next(bool back)
    {
        var buttons = ReachableButtons();
        if (buttons.Count == 0) return null;
        var at = Focused is { } focused ? IndexOf(buttons, focused) : -1;
        if (at < 0) return MainButton(buttons) ?? (back ? buttons[^1] : buttons[0]);
        return buttons[((at + (back ? -1 : 1)) % buttons.Count + buttons.Count) % buttons.Count];
    }

    private static int IndexOf(IReadOnlyList<Button> buttons, Button button)
    {
        for (var i = 0; i < buttons.Count; i++)
            if (ReferenceEquals(buttons[i], button)) return i;
        return -1;
    }

    /// <summary>The button Enter presses on this screen without a ring, if it is among those in reach.</summary>
    private static Button? MainButton(IReadOnlyList<Button> buttons)
    {
        foreach (var button in buttons)
            if (button.GameObject.GetComponents<ButtonKey>().Any(k => k.key == PressKey && ReferenceEquals(k.button, button)))
                return button;
        return null;
    }
}
