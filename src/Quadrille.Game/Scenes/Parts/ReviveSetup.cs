/*
 * Builds the revive offer's object tree in code and hands back its controller. Build works from
 * the outside in: a canvas with a stretched root, a dim layer, a centred card, then the three
 * choices on that card. The ReviveController is added to the root partway through, and each later
 * step stores into it the button or label it has just made, so it is fully wired only when Build
 * returns. Nothing here reacts to a press; that is left to the controller.
 */
using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.GamePlay;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// Builds the revive offer: a card over the lost screen with the coin revive (its price beside a coin), the video
/// revive and a quiet way to decline. Canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class ReviveSetup
{
    /// <summary>Over the lost screen, under the video screen.</summary>
    public const int SortingOrder = ScreensSetup.ReviveOfferSortingOrder;

    public const string Title = "OUT OF MOVES";
    public const string Question = "Clear the board and keep your score?";
    public const string CoinCaption = "REVIVE";
    public const string VideoCaption = "WATCH VIDEO";
    public const string DeclineCaption = "No thanks";
    public const string CoinSpriteId = EndlessSetup.CoinSpriteId;

    public static readonly Color Dim = Color.FromBytes(0x0B, 0x0D, 0x18).WithAlpha(0.86f);
    /// <summary>
    /// Also painted inside the box icon, where matching the card makes the frame look hollow; keep
    /// the two the same.
    /// </summary>
    public static readonly Color Card = Color.FromBytes(0x2B, 0x32, 0x50);
    public static readonly Color Gold = Color.FromBytes(0xFF, 0xD1, 0x5C);
    public static readonly Color GoldLip = Color.FromBytes(0xD9, 0x9A, 0x2B);
    public static readonly Color Ink = Color.FromBytes(0x3A, 0x24, 0x08);
    public static readonly Color Slate = Color.FromBytes(0x22, 0x28, 0x42);
    public static readonly Color SlateLip = Color.FromBytes(0x17, 0x1B, 0x2E);
    public static readonly Color Mist = Color.FromBytes(0x9A, 0xA3, 0xC4);

    /// <summary>
    /// The two button centres are 0.16 of the card's 1080 apart, 172.8 units, so a height of 170
    /// leaves under 3 units between them. A taller button needs new anchors.
    /// </summary>
    public static readonly Vector2 WideButtonSize = new(700, 170);

    /// <summary>
    /// Each call makes another canvas and controller; nothing existing is looked up or reused.
    /// </summary>
    public static ReviveController Build()
    {
        var canvas = UiFactory.Canvas("ReviveCanvas", SortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, "Revive");
        var group = root.GameObject.AddComponent<CanvasGroup>();
        // As a raycast target over the whole screen, this layer catches taps that miss the card,
        // so they don't reach the lost screen showing through it.
        UiFactory.Image(root, ThemeContent.BackgroundSpriteId, Dim, raycastTarget: true);

        var card = UiFactory.Element(root.Transform, "Card", new Vector2(0.5f, 0.5f), new Vector2(880, 1080));
        UiFactory.Image(card, ThemeContent.PanelSpriteId, Card);
        UiFactory.Label(UiFactory.Element(card.Transform, "Title", new Vector2(0.5f, 0.86f), new Vector2(800, 120)),
            Title, 84f, ThemeContent.White, bold: true);
        UiFactory.Label(UiFactory.Element(card.Transform, "Question", new Vector2(0.5f, 0.76f), new Vector2(800, 80)),
            Question, 42f, Mist);
        BoxIcon(card.Transform);

        var controller = root.GameObject.AddComponent<ReviveController>();
        controller.group = group;

        var coin = ScreenLook.ChunkyButton(card.Transform, "ReviveButtonCoin", new Vector2(0.5f, 0.36f), WideButtonSize, Gold, GoldLip, lightHeight: 26f);
        UiFactory.Label(UiFactory.Element(coin.Transform, "Caption", new Vector2(0.36f, 0.55f), new Vector2(360, 100)),
            CoinCaption, 62f, Ink, bold: true);
        // Across the 700-unit button the coin spans 399 to 469 and the price box 479 to 669, so a
        // wider price box would soon meet the coin.
        var glyph = UiFactory.Element(coin.Transform, "Coin", new Vector2(0.62f, 0.55f), new Vector2(70, 70));
        UiFactory.Image(glyph, CoinSpriteId, Color.FromBytes(0xFF, 0xF0, 0xB8));
        // The price is taken from the controller's own ReviveCoin, so the label has no second copy
        // of the number to keep in step.
        controller.reviveCoinText = UiFactory.Label(UiFactory.Element(coin.Transform, "Price", new Vector2(0.82f, 0.55f), new Vector2(190, 100)),
            ReviveController.ReviveCoin.ToString(), 62f, Ink, bold: true);
        controller.reviveButtonCoin = ScreenLook.Pressable(coin);

        var video = ScreenLook.ChunkyButton(card.Transform, "ReviveButtonRv", new Vector2(0.5f, 0.2f), WideButtonSize, Slate, SlateLip, lightHeight: 26f);
        UiFactory.Label(UiFactory.Element(video.Transform, "Caption", new Vector2(0.5f, 0.55f), new Vector2(640, 100)),
            VideoCaption, 58f, ThemeContent.White, bold: true);
        controller.reviveButtonRv = ScreenLook.Pressable(video);

        var decline = UiFactory.Element(card.Transform, "Decline", new Vector2(0.5f, 0.07f), new Vector2(400, 90));
        // Fully transparent, yet a raycast target: it gives the bare words a 400×90 area to press.
        UiFactory.Image(decline, ThemeContent.PanelSpriteId, Color.White.WithAlpha(0f), raycastTarget: true);
        UiFactory.Label(UiFactory.Stretched(decline.Transform, "Caption"), DeclineCaption, 44f, Mist);
        controller.declineButton = ScreenLook.Pressable(decline);
        return controller;
    }

    // A closed box with its four pins: what the revive gives back room for.
    private static void BoxIcon(Transform parent)
    {
        var icon = UiFactory.Element(parent, "Box", new Vector2(0.5f, 0.6f), new Vector2(150, 150));
        UiFactory.Image(icon, ThemeContent.PanelSpriteId, ThemeContent.Green);
        // Later siblings draw on top, so order matters: this inset leaves a green frame 14 units
        // thick, and the fill after it leaves a 10-unit gap.
        UiFactory.Image(UiFactory.Stretched(icon.Transform, "Inside", 14f), ThemeContent.PanelSpriteId, Card);
        UiFactory.Image(UiFactory.Stretched(icon.Transform, "Fill", 24f), ThemeContent.PanelSpriteId, ThemeContent.Green.WithAlpha(0.55f));
        // Each pin is centred on a corner, so it sticks out 15 units and the icon measures 180
        // across.
        foreach (var corner in new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, 1), new Vector2(1, 1) })
            UiFactory.Image(UiFactory.Element(icon.Transform, "Pin", corner, new Vector2(30, 30)), "circle", ThemeContent.White);
    }
}
