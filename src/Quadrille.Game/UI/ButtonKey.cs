using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;

namespace Quadrille.Game.UI;

/// <summary>
/// A desktop key for a button: the key presses the button as a tap on its middle would, so it does nothing while the
/// button is hidden, locked or covered by another screen. One key presses one button a frame, so a key that closes a
/// panel does not also reopen it through the button the panel was covering.
/// </summary>
public sealed class ButtonKey : Component
{
    public Key key;
    public Button? button;

    protected override void Awake() => button ??= GetComponent<Button>();

    protected override void Update()
    {
        if (key == Key.None || button is null || !World.Input.WasKeyPressedThisFrame(key)) return;
        var claims = KeyClaims.For(World);
        if (claims.IsClaimed(key) || !IsReachable(button)) return;
        claims.TryClaim(key);
        button.Click();
    }

    /// <summary>Whether a tap on the middle of the button would land on it now.</summary>
    public static bool IsReachable(Button button)
    {
        if (!button.IsInteractable()) return false;
        var graphic = button.TargetGraphic ?? button.GetComponent<Graphic>();
        if (graphic is null) return false;
        var middle = graphic.GetScreenRect().Center;
        return ReferenceEquals(CanvasRegistry.SelectableFor(button.World.Canvases.HitTest(middle)), button);
    }
}
