using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Game.UI;

namespace Quadrille.Game.GamePlay.PowerUps;

/// <summary>
/// The boosters from the keyboard: Shift with 1 to 4 presses the boosters of the row from left to right (the
/// digits alone are left to the offered shapes), Escape cancels a selected booster or the purchase offer.
/// </summary>
public sealed class PowerUpKeys : Component
{
    public const Key CancelKey = Key.Escape;

    /// <summary>The boosters in row order (set by the scene).</summary>
    public List<PowerUp> powerUps = [];

    public PowerUpPurchasePopupController? purchasePopup;

    private static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4];

    protected override void Update()
    {
        var input = World.Input;
        if (input.IsKeyHeld(Key.LeftShift) || input.IsKeyHeld(Key.RightShift))
            for (var i = 0; i < Digits.Length && i < powerUps.Count; i++)
                if (input.WasKeyPressedThisFrame(Digits[i]))
                    powerUps[i].button?.Click();
        var claims = KeyClaims.For(World);
        if (!input.WasKeyPressedThisFrame(CancelKey) || claims.IsClaimed(CancelKey)) return;
        if (purchasePopup is { IsOpen: true })
        {
            claims.TryClaim(CancelKey);
            purchasePopup.ClosePopup();
            return;
        }
        foreach (var powerUp in powerUps)
            if (powerUp.IsCancellable)
            {
                claims.TryClaim(CancelKey);
                powerUp.Close();
                return;
            }
    }
}
