using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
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

    /// <summary>The splash of a table-marked hard level: over the board, under the target popup that waits for it.</summary>
    public const int SplashSortingOrder = 29;

    public const string SplashText = "HARD LEVEL";
    public const string SplashMark = "!";
    public static readonly Color Wash = Color.FromBytes(0x2A, 0x12, 0x1E, 0xE6);

    /// <summary>The skull wallpaper: among the world's drawing, over the board's halo and under its panel.</summary>
    public const int SkullsSortingOrder = GameSceneBuilder.PanelSortingOrder - 5;

    public static readonly Color SkullTint = ScreenLook.Coral.WithAlpha(0.1f);

    public static HardLevelSkullAnimation BuildSkulls()
    {
        var canvas = UiFactory.Canvas("HardLevelBackgroundCanvas", SkullsSortingOrder);
        canvas.RenderMode = CanvasRenderMode.ScreenSpaceCamera;
        // Sized by the animation to a square over the canvas.
        var rect = UiFactory.Element(canvas.Transform, nameof(HardLevelSkullAnimation), new Vector2(0.5f), Canvas.DefaultReferenceResolution);
        var image = rect.GameObject.AddComponent<RawImage>();
        image.Texture = new Sprite(HardLevelSkullAnimation.SkullSpriteId);
        image.Color = SkullTint;
        image.RaycastTarget = false;
        return rect.GameObject.AddComponent<HardLevelSkullAnimation>();
    }

    public static HardLevelCanvasController BuildSplash()
    {
        var canvas = UiFactory.Canvas("HardLevelCanvas", SplashSortingOrder);
        var root = UiFactory.Stretched(canvas.Transform, nameof(HardLevelCanvasController));
        var splash = root.GameObject.AddComponent<HardLevelCanvasController>();
        var group = UiFactory.Stretched(root.Transform, "Splash");
        splash.canvasGroup = group.GameObject.AddComponent<CanvasGroup>();
        // Inside the group, so the wash fades out with the words.
        splash.background = UiFactory.Image(UiFactory.Stretched(group.Transform, "Background"), ThemeContent.BackgroundSpriteId, Wash);
        var column = ScreenLook.Column(group.Transform);
        var logo = UiFactory.Element(column.Transform, "HardLogo", new Vector2(0.5f, 0.56f), new Vector2(220f, 220f));
        splash.hardLogo = UiFactory.Image(logo, ThemeContent.PanelSpriteId, ScreenLook.Coral);
        UiFactory.Label(UiFactory.Stretched(logo.Transform, "Mark"), SplashMark, 160f, ScreenLook.Text, bold: true);
        splash.hardLevelText = UiFactory.Label(UiFactory.Element(column.Transform, "HardLevelText", new Vector2(0.5f, 0.44f), new Vector2(900f, 160f)),
            SplashText, 120f, ScreenLook.Text, bold: true);
        return splash;
    }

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
