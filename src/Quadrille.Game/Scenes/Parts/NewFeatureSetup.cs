using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.UI;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// The shapes the levels unlock: the schedule, the popup a level opens on when it unlocks one, and on the win screen
/// the bar towards the next shape with the card that shows it reached. Canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class NewFeatureSetup
{
    /// <summary>The level-start popup: over the target popup and the splash, under the fifth-level popup.</summary>
    public const int PopupSortingOrder = HardLevelSetup.SortingOrder - 1;

    /// <summary>The card of a reached shape: over the win screen and its coins, under the flying coins.</summary>
    public const int UnlockSortingOrder = ScreensSetup.CoinParticleSortingOrder - 1;

    public const string PlayCaption = "PLAY";
    public const string NextShapeCaption = "NEXT SHAPE";
    public const string ReachedTitle = "NEW SHAPE!";
    public const string ReachedText = "It joins your shapes from the next level.";
    public const string ClaimCaption = "CLAIM";
    public const string ClaimedMark = "NEW!";

    public static readonly Vector2 PopupCardSize = new(840f, 980f);
    public static readonly Vector2 BarPanelSize = new(860f, 200f);
    public const float BarPanelY = 250f;
    public static readonly Vector2 BarSize = new(560f, 48f);
    public const float BadgeSize = 150f;
    public const float IconWellSize = 360f;
    public const float BigIconSize = 300f;

    public static void Build(SceneBuildContext context, WinScreen? win)
    {
        var holder = context.World.Resources.Load<NewShapeFeaturesHolderSo>(NewShapeFeatures.ResourcePath) ?? new NewShapeFeaturesHolderSo();
        new GameObject(nameof(NewFeatureController)).AddComponent<NewFeatureController>().newShapeFeaturesHolderSo = holder;
        BuildPopup(holder);
        if (win?.screen is { } screen) BuildSlider(screen.Transform, win);
    }

    private static NewFeaturePopup BuildPopup(NewShapeFeaturesHolderSo holder)
    {
        var canvas = UiFactory.Canvas("NewFeaturePopupCanvas", PopupSortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, nameof(NewFeaturePopup));
        var popup = root.GameObject.AddComponent<NewFeaturePopup>();
        popup.newShapeFeaturesHolderSo = holder;
        popup.backgroundImage = ScreenLook.Dimmer(root.Transform);
        var shown = ScreenLook.Column(root.Transform, "Popup");
        popup.popupObject = shown.GameObject;
        var card = ScreenLook.Card(shown.Transform, "Card", new Vector2(0.5f), PopupCardSize, new Vector2(0f, 40f));
        popup.txtTitle = UiFactory.Label(ScreenLook.FromTop(card.Transform, "Title", 190f, new Vector2(760f, 260f)), NewFeaturePopup.Title,
            ScreensSetup.TitleFontSize + 14f, ScreenLook.Text, bold: true);
        popup.featureIcon = IconWell(card.Transform, 520f);
        popup.closeButton = ScreenLook.BigButton(card.Transform, "Close", new Vector2(0.5f, 0f), ScreensSetup.CardButtonSize, new Vector2(0f, 150f),
            PlayCaption, ScreenLook.Primary, 64f, Key.Enter);
        ScreenLook.AddKey(popup.closeButton, Key.Escape);
        return popup;
    }

    /// <summary>The bar under the win card, and the card it opens when it reaches the shape.</summary>
    private static NewFeatureSlider BuildSlider(Transform winScreen, WinScreen win)
    {
        var column = ScreenLook.Column(winScreen, "NewFeatureColumn");
        var panel = UiFactory.Element(column.Transform, nameof(NewFeatureSlider), new Vector2(0.5f, 0f), BarPanelSize, new Vector2(0f, BarPanelY));
        UiFactory.Image(panel, ThemeContent.PanelSpriteId, ScreenLook.CardColor);
        var slider = panel.GameObject.AddComponent<NewFeatureSlider>();

        var barLeft = 44f;
        UiFactory.Label(UiFactory.Element(panel.Transform, "Caption", new Vector2(0f, 1f), new Vector2(BarSize.X, 60f),
            new Vector2(barLeft + BarSize.X / 2f, -56f)), NextShapeCaption, ScreensSetup.CaptionFontSize, ScreenLook.Mist, bold: true,
            alignment: TextAlignment.Left);
        var track = UiFactory.Element(panel.Transform, "Bar", new Vector2(0f, 0.5f), BarSize, new Vector2(barLeft + BarSize.X / 2f, -26f));
        UiFactory.Image(track, ThemeContent.PanelSpriteId, ScreenLook.Well);
        var fill = UiFactory.Image(UiFactory.Stretched(track.Transform, "Fill"), ThemeContent.PanelSpriteId, ScreenLook.Gold);
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        slider.slider = fill;

        // The badge's disc gives way to the shape itself, in colour, once it is reached.
        var badge = UiFactory.Element(panel.Transform, "Badge", new Vector2(1f, 0.5f), new Vector2(BadgeSize), new Vector2(-40f - BadgeSize / 2f, 0f));
        slider.nextShapeIconBG = UiFactory.Image(badge, ScreenLook.KnobSpriteId, ScreenLook.Well);
        slider.nextShapeIcon = UiFactory.Image(UiFactory.Element(badge.Transform, "NextShapeIcon", new Vector2(0.5f), new Vector2(BadgeSize * 0.72f)),
            ScreenLook.WhiteSpriteId, ScreenLook.Text);
        var claimed = ScreenLook.TextPill(badge.Transform, "Claimed", new Vector2(0.5f, 1f), new Vector2(120f, 50f), new Vector2(0f, 10f),
            ClaimedMark, 32f, ScreenLook.Night, ScreenLook.Gold);
        claimed.Transform.Parent!.GameObject.SetActive(false);
        slider.buttonGoBack = claimed.Transform.Parent.GameObject;

        BuildReached(slider);
        foreach (var item in new[] { win.button?.Transform, win.moneyGroup?.Transform })
            if (item is not null) slider.regrowOnClaim.Add(item);
        return slider;
    }

    private static void BuildReached(NewFeatureSlider slider)
    {
        var canvas = UiFactory.Canvas("NewShapeCanvas", UnlockSortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, nameof(NewShapePanel));
        var panel = root.GameObject.AddComponent<NewShapePanel>();
        var screen = UiFactory.Stretched(root.Transform, "Screen");
        ScreenLook.Dimmer(screen.Transform);
        panel.screen = screen.GameObject;

        var popUp = ScreenLook.Column(root.Transform, "PopUp");
        slider.popUp = popUp.GameObject;
        var card = ScreenLook.Card(popUp.Transform, "Card", new Vector2(0.5f), PopupCardSize, new Vector2(0f, 40f));
        // Thrown as the card opens: the bar filled to the shape.
        slider.confettiParticle = ScreensSetup.Confetti(card.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -60f)).GameObject;
        slider.confettiParticle.SetActive(false);
        UiFactory.Label(ScreenLook.FromTop(card.Transform, "Title", 130f, new Vector2(760f, 110f)), ReachedTitle, ScreensSetup.TitleFontSize,
            ScreenLook.Gold, bold: true);
        slider.popupNextShapeIcon = IconWell(card.Transform, 450f);
        UiFactory.Label(ScreenLook.FromTop(card.Transform, "Text", 690f, new Vector2(720f, 70f)), ReachedText, ScreensSetup.CaptionFontSize,
            ScreenLook.Mist);
        slider.claim = ScreenLook.BigButton(card.Transform, "Claim", new Vector2(0.5f, 0f), ScreensSetup.CardButtonSize, new Vector2(0f, 150f),
            ClaimCaption, ScreenLook.Primary, 64f, Key.Enter);
        panel.button = slider.claim;
        // The bar wakes only with the win screen: until then nothing of this shows.
        screen.GameObject.SetActive(false);
        popUp.GameObject.SetActive(false);
    }

    /// <summary>A shape's icon big in a round well, <paramref name="y"/> below the top of the card.</summary>
    private static Image IconWell(Transform card, float y)
    {
        var well = ScreenLook.FromTop(card, "IconWell", y, new Vector2(IconWellSize));
        UiFactory.Image(well, ScreenLook.KnobSpriteId, ScreenLook.Well);
        return UiFactory.Image(UiFactory.Element(well.Transform, "Icon", new Vector2(0.5f), new Vector2(BigIconSize)), ScreenLook.WhiteSpriteId,
            ScreenLook.Text);
    }
}
