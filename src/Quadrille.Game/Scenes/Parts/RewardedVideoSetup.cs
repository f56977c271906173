using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.Video;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// Builds a scene's rewarded-video screen: a dark full-screen layer over everything but the loading cover, the
/// hopping creature, the message, and the close button ringed by the time left. Canvas units of the 1080×1920
/// reference, y up.
/// </summary>
public static class RewardedVideoSetup
{
    public const int SortingOrder = 80;
    public const int ClaimSecond = 5;
    public const float GifSpeed = 0.12f;

    /// <summary>The creature's frames, drawn by the program; at least six make a smooth hop.</summary>
    public const int FrameCount = 8;
    public const string FramePrefix = "frog_";
    public const string RingSpriteId = "ring";
    public const string CloseCaption = "X";
    public const string HackCaption = "»";

    public static readonly Color Backdrop = Color.FromBytes(0x0B, 0x0D, 0x18);
    public static readonly Color Card = Color.FromBytes(0x1D, 0x22, 0x36);
    public static readonly Color Mist = Color.FromBytes(0xB8, 0xC0, 0xD8);

    public static string FrameSpriteId(int frame) => FramePrefix + frame;

    public static FakeRV Build()
    {
        var canvas = UiFactory.Canvas("FakeRVCanvas", SortingOrder);
        var screen = UiFactory.Stretched(canvas.Transform, "FakeRV");
        var rv = screen.GameObject.AddComponent<FakeRV>();
        rv.claimSecond = ClaimSecond;

        var layer = UiFactory.Stretched(screen.Transform, "Layer");
        rv.canvasGroup = layer.GameObject.AddComponent<CanvasGroup>();
        rv.canvasGroup.Alpha = 0f;
        UiFactory.Image(layer, ThemeContent.BackgroundSpriteId, Backdrop, raycastTarget: true);

        var card = UiFactory.Element(layer.Transform, "Card", new Vector2(0.5f, 0.52f), new Vector2(880, 1100));
        UiFactory.Image(card, ThemeContent.PanelSpriteId, Card);

        var frogRect = UiFactory.Element(card.Transform, "Frog", new Vector2(0.5f, 0.62f), new Vector2(560, 560));
        var gif = frogRect.GameObject.AddComponent<FrogGifController>();
        gif.image = UiFactory.Image(frogRect, FrameSpriteId(0), Color.White);
        gif.image.Enabled = false;
        gif.gifSpeed = GifSpeed;
        for (var i = 0; i < FrameCount; i++) gif.FrogGifList.Add(new Sprite(FrameSpriteId(i)));
        rv.frogGif = gif;

        rv.mainText = UiFactory.Label(UiFactory.Element(card.Transform, "Message", new Vector2(0.5f, 0.2f), new Vector2(780, 220)),
            FakeRV.WatchText, 46f, Mist);

        // The close button sits top right, its ring emptying with the time left and the seconds in its middle.
        var close = UiFactory.Element(layer.Transform, "CloseButton", new Vector2(1f, 1f), new Vector2(150, 150), new Vector2(-110, -130));
        UiFactory.Image(UiFactory.Stretched(close.Transform, "Track"), RingSpriteId, Color.White.WithAlpha(0.18f));
        var ring = UiFactory.Image(close, RingSpriteId, ThemeContent.Green, raycastTarget: true);
        ring.Type = ImageType.Filled;
        ring.FillMethod = FillMethod.Radial360;
        ring.FillOrigin = FillOrigin.RadialTop;
        ring.FillClockwise = false;
        ring.FillAmount = 1f;
        rv.CloseButton = ScreenLook.Pressable(close);
        rv.timerText = UiFactory.Label(UiFactory.Stretched(close.Transform, "Timer"), ClaimSecond.ToString(), 64f, ThemeContent.White, bold: true);

        // A developer's short cut, kept small and faint in the corner.
        var hack = UiFactory.Element(layer.Transform, "HackButton", new Vector2(0f, 1f), new Vector2(110, 110), new Vector2(90, -130));
        UiFactory.Image(hack, ThemeContent.PanelSpriteId, Color.White.WithAlpha(0.06f), raycastTarget: true);
        UiFactory.Label(UiFactory.Stretched(hack.Transform, "Caption"), HackCaption, 56f, Mist.WithAlpha(0.35f));
        rv.HackButton = ScreenLook.Pressable(hack);
        return rv;
    }
}
