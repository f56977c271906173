using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.UI;
using Quadrille.Game.GamePlay;
using Quadrille.Game.UI;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>
/// The colour row of the settings card: a caption and, where the switches sit, the wheel of the palette's colours
/// under a fixed pointer at its top. Canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class ColorWheelSetup
{
    public const string Caption = "Colour";
    public const string PointerSpriteId = "wheel_pointer";
    public const string DiscSpriteId = "circle";

    // Larger than a switch: the card has the room, and on a small window the colours still read as sectors.
    public const float RowHeight = 200f;
    public const float RimSize = 200f;
    public const float WheelSize = 174f;
    public const float HubSize = 56f;
    public const float SpokeWidth = 6f;
    public static readonly Vector2 PointerSize = new(48f, 40f);

    /// <summary>The wheel sits where a switch sits, so its middle is this far in from the row's right end.</summary>
    public const float RightInset = ScreenLook.SwitchWidth / 2f;

    public static readonly Color Rim = Color.FromBytes(0x1A, 0x1F, 0x33);

    public static ColorWheel Build(Transform card, float y, float width)
    {
        var row = ScreenLook.FromTop(card, "ColorRow", y, new Vector2(width, RowHeight));
        UiFactory.Label(UiFactory.Element(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(width - ScreenLook.SwitchWidth, RowHeight),
            new Vector2((width - ScreenLook.SwitchWidth) / 2f, 0f)), Caption, 54f, ScreenLook.Text, bold: true, alignment: TextAlignment.Left);

        var holder = UiFactory.Element(row.Transform, nameof(ColorWheel), new Vector2(1f, 0.5f), new Vector2(RimSize), new Vector2(-RightInset, 0f));
        var rim = UiFactory.Image(holder, DiscSpriteId, Rim, raycastTarget: true);
        var wheel = UiFactory.Element(holder.Transform, "Wheel", new Vector2(0.5f), new Vector2(WheelSize));
        var palette = ThemeColorController.instance.colorsSo;
        var angle = ColorWheel.AnglePerColor(palette.Colors.Count);
        for (var i = 0; i < palette.Colors.Count; i++) Sector(wheel.Transform, palette.Colors[i], i, angle, palette.Colors.Count);
        for (var i = 0; i < palette.Colors.Count; i++) Spoke(wheel.Transform, 90f + 180f / palette.Colors.Count - i * angle);
        UiFactory.Image(UiFactory.Element(wheel.Transform, "Hub", new Vector2(0.5f), new Vector2(HubSize)), DiscSpriteId, Rim);
        UiFactory.Image(UiFactory.Element(holder.Transform, "Pointer", new Vector2(0.5f, 1f), PointerSize, new Vector2(0f, -4f)),
            PointerSpriteId, ScreenLook.Text);

        var component = holder.GameObject.AddComponent<ColorWheel>();
        component.wheel = wheel.Transform;
        component.colorsSo = palette;
        var button = holder.GameObject.AddComponent<Button>();
        button.TargetGraphic = rim;
        button.OnClick.AddListener(component.OnSetRandomColor);
        // The squeeze of every button; the wheel pulses itself, and only for a press it takes.
        var feel = holder.GameObject.AddComponent<MyButton>();
        feel.button = button;
        feel.selectionPulse = false;
        return component;
    }

    /// <summary>A thin dark line out from the middle along a sector's edge, so that neighbours read apart.</summary>
    private static void Spoke(Transform wheel, float degrees)
    {
        var spoke = UiFactory.Element(wheel, "Spoke", new Vector2(0.5f), new Vector2(WheelSize / 2f, SpokeWidth));
        spoke.Pivot = new Vector2(0f, 0.5f);
        spoke.AnchoredPosition = Vector2.Zero;
        spoke.Transform.LocalEulerZ = degrees;
        UiFactory.Image(spoke, ScreenLook.WhiteSpriteId, Rim);
    }

    /// <summary>
    /// Entry <paramref name="index"/> centred <paramref name="index"/> steps clockwise from the top, so that turning
    /// the wheel that many steps back brings it under the pointer.
    /// </summary>
    private static void Sector(Transform wheel, ColorsSO.ColorData entry, int index, int anglePerColor, int count)
    {
        var image = UiFactory.Image(UiFactory.Element(wheel, entry.colorName.ToString(), new Vector2(0.5f), new Vector2(WheelSize)), DiscSpriteId, entry.color);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = FillOrigin.RadialTop;
        image.FillClockwise = true;
        image.FillAmount = 1f / count;
        image.Transform.LocalEulerZ = 180f / count - index * anglePerColor;
    }
}
