using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Game.Content;
using Quadrille.Game.HardLevelCanvas;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// Builds the fifth-level popup: a card over the dimmed board with a warning, the share of players who
/// make it, and a button that starts the level. Canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class HardLevelSetup
{
    /// <summary>Over the target popup and the end screens, under the settings panel.</summary>
    public const int SortingOrder = 58;

    public const string Heading = "HARD LEVEL";
    public const string StartCaption = "LET'S GO";
    public static readonly Vector2 CardSize = new(860f, 720f);

    public static HardLevelPopupController Build()
    {
        var canvas = UiFactory.Canvas("HardLevelPopupCanvas", SortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, nameof(HardLevelPopupController));
        var controller = root.GameObject.AddComponent<HardLevelPopupController>();
        var popup = UiFactory.Stretched(root.Transform, "Popup");
        controller.popup = popup.GameObject;
        ScreenLook.Dimmer(popup.Transform);
        var column = ScreenLook.Column(popup.Transform);
        var card = ScreenLook.Card(column.Transform, "Card", new Vector2(0.5f), CardSize, new Vector2(0f, 40f));
        UiFactory.Label(ScreenLook.FromTop(card.Transform, "Heading", 120f, new Vector2(760f, 110f)), Heading,
            ScreensSetup.TitleFontSize, ScreenLook.Coral, bold: true);
        controller.txtTitle = UiFactory.Label(ScreenLook.FromTop(card.Transform, "Title", 330f, new Vector2(720f, 260f)), "",
            52f, ScreenLook.Text);
        controller.closeButton = ScreenLook.BigButton(card.Transform, "Close", new Vector2(0.5f, 0f), new Vector2(520f, 160f),
            new Vector2(0f, 150f), StartCaption, ScreenLook.Hard, 60f, Key.Enter);
        ScreenLook.AddKey(controller.closeButton, Key.Escape);
        return controller;
    }
}
