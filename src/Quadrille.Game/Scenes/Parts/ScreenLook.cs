using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Input;
using Quadrille.Engine.UI;
using Quadrille.Game.Content;
using Quadrille.Game.UI;

namespace Quadrille.Game.Scenes.Parts;

/// <summary>The colours of one kind of button: its face, the darker lip under it, and its caption or icon.</summary>
public sealed record ButtonStyle(Color Face, Color Lip, Color Text, float Shine = ScreenLook.ShineAlpha);

/// <summary>
/// The look shared by the menus and overlays, and the pieces they are built of: the portrait column every screen
/// lives in, dimmed backdrops, cards, big buttons with a lip and a top light, icon buttons, the coin pill and
/// on/off switches. Canvas units of the 1080×1920 reference, y up.
/// </summary>
public static class ScreenLook
{
    // ---- sprites (drawn by the host) ----
    public const string ButtonSpriteId = "button";
    public const string ShineSpriteId = "shine";
    public const string CoinSpriteId = "coin";
    public const string GearSpriteId = "icon_gear";
    public const string HomeSpriteId = "icon_home";
    public const string ReplaySpriteId = "icon_replay";
    public const string CloseSpriteId = "icon_close";
    public const string BackSpriteId = "icon_back";
    public const string StarSpriteId = "star";
    public const string SwitchOnSpriteId = "switch_on";
    public const string SwitchOffSpriteId = "switch_off";
    public const string KnobSpriteId = "circle";
    public const string WhiteSpriteId = "white";
    public const string PinSpriteId = ThemeContent.PinSpriteId;

    // ---- colours ----
    public static readonly Color Night = Color.FromBytes(0x14, 0x17, 0x26);
    public static readonly Color Backdrop = Color.FromBytes(0x1C, 0x21, 0x36);
    public static readonly Color CardColor = Color.FromBytes(0x2B, 0x32, 0x50);
    public static readonly Color CardShadow = Color.FromBytes(0x0A, 0x0C, 0x16, 0x90);
    public static readonly Color Well = Color.FromBytes(0x20, 0x26, 0x3E);
    public static readonly Color Pill = Color.FromBytes(0x26, 0x2C, 0x46);
    public static readonly Color Text = ThemeContent.White;
    public static readonly Color Mist = Color.FromBytes(0x8C, 0x95, 0xB5);
    public static readonly Color Gold = ThemeContent.Gold;
    public static readonly Color Coral = Color.FromBytes(0xF0, 0x60, 0x6E);
    public static readonly Color Dim = Night.WithAlpha(0.8f);
    public static readonly Color SwitchOff = Color.FromBytes(0x1C, 0x21, 0x36);

    public static readonly ButtonStyle Primary = new(ThemeContent.Green, Color.FromBytes(0x37, 0x94, 0x52), Color.FromBytes(0x0E, 0x2A, 0x18));
    public static readonly ButtonStyle Hard = new(Coral, Color.FromBytes(0xAE, 0x3B, 0x48), ThemeContent.White);
    // A dark face needs less light on top to look lit, not glazed.
    public static readonly ButtonStyle Secondary = new(Color.FromBytes(0x3A, 0x43, 0x66), Color.FromBytes(0x24, 0x2A, 0x44), ThemeContent.White, 0.07f);
    public static readonly ButtonStyle Quiet = new(Color.FromBytes(0x2C, 0x33, 0x52), Color.FromBytes(0x1A, 0x1F, 0x33), Mist, 0.06f);

    // ---- sizes ----
    public const float ColumnWidth = 1080f;
    public const float LipDepth = 14f;
    public const float ShineInset = 22f;
    public const float ShineHeightShare = 0.26f;
    public const float ShineAlpha = 0.16f;
    public const float ShadowDrop = 18f;
    public const float IconShare = 0.52f;
    public const float SwitchWidth = 190f;
    public const float SwitchHeight = 92f;
    public const float KnobSize = 76f;
    public const float SwitchFontSize = 30f;

    /// <summary>Where a switch's knob sits when on and when off (local x).</summary>
    public const float KnobOnX = (SwitchWidth - SwitchHeight) / 2f;
    public const float KnobOffX = -KnobOnX;

    /// <summary>
    /// The portrait column of a canvas: the reference width, the whole height, centred. With a canvas that expands
    /// (<see cref="UiFactory.Canvas"/>) it always fits the window; a wide window shows the background beside it.
    /// </summary>
    public static RectTransform Column(Transform canvas, string name = "Column")
    {
        var obj = new GameObject(name, canvas);
        var rect = obj.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0.5f, 0f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(ColumnWidth, 0f);
        rect.AnchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>An element placed by its centre, measured from the top-left corner of its parent (x right, y down).</summary>
    public static RectTransform FromTopLeft(Transform parent, string name, float x, float y, Vector2 size)
        => UiFactory.Element(parent, name, new Vector2(0f, 1f), size, new Vector2(x, -y));

    /// <summary>An element placed by its centre, measured from the top middle of its parent (y down).</summary>
    public static RectTransform FromTop(Transform parent, string name, float y, Vector2 size, float x = 0f)
        => UiFactory.Element(parent, name, new Vector2(0.5f, 1f), size, new Vector2(x, -y));

    /// <summary>A cover over the whole canvas that dims what is under it and keeps the pointer from reaching it.</summary>
    public static Image Dimmer(Transform canvas, string name = "Dim", Color? color = null)
        => UiFactory.Image(UiFactory.Stretched(canvas, name), WhiteSpriteId, color ?? Dim, raycastTarget: true);

    /// <summary>A card lighter than the background, with a soft shadow under it.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        var card = UiFactory.Element(parent, name, anchor, size, position);
        var shadow = UiFactory.Element(card.Transform, "Shadow", new Vector2(0.5f), size + new Vector2(12f), new Vector2(0f, -ShadowDrop));
        UiFactory.Image(shadow, ThemeContent.PanelSpriteId, CardShadow);
        UiFactory.Image(UiFactory.Stretched(card.Transform, "Face"), ThemeContent.PanelSpriteId, CardColor, raycastTarget: true);
        return card;
    }

    /// <summary>A big button: a face over a darker lip with a faint light along its top, a caption, and its press feel.</summary>
    public static Button BigButton(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string caption,
        ButtonStyle style, float fontSize = 64f, Key key = Key.None)
    {
        var button = ButtonBase(parent, name, anchor, size, position, style, key, out var face);
        UiFactory.Label(UiFactory.Stretched(face.Transform, "Caption"), caption, fontSize, style.Text, bold: true);
        return button;
    }

    /// <summary>A square button with a drawn icon in the middle.</summary>
    public static Button IconButton(Transform parent, string name, Vector2 anchor, float size, Vector2 position, string iconSpriteId,
        ButtonStyle style, Key key = Key.None)
    {
        var button = ButtonBase(parent, name, anchor, new Vector2(size), position, style, key, out var face);
        var icon = UiFactory.Image(UiFactory.Element(face.Transform, "Icon", new Vector2(0.5f), new Vector2(size * IconShare)), iconSpriteId, style.Text);
        icon.PreserveAspect = true;
        return button;
    }

    private static Button ButtonBase(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, ButtonStyle style,
        Key key, out RectTransform face)
    {
        var root = UiFactory.Element(parent, name, anchor, size, position);
        var lip = UiFactory.Element(root.Transform, "Lip", new Vector2(0.5f), size, new Vector2(0f, -LipDepth));
        UiFactory.Image(lip, ButtonSpriteId, style.Lip);
        face = UiFactory.Stretched(root.Transform, "Face");
        var faceImage = UiFactory.Image(face, ButtonSpriteId, style.Face, raycastTarget: true);
        var shineHeight = size.Y * ShineHeightShare;
        var shine = UiFactory.Element(face.Transform, "Shine", new Vector2(0.5f, 1f), new Vector2(size.X - 2f * ShineInset, shineHeight),
            new Vector2(0f, -ShineInset * 0.6f - shineHeight / 2f));
        UiFactory.Image(shine, ShineSpriteId, Color.White.WithAlpha(style.Shine));

        var button = root.GameObject.AddComponent<Button>();
        button.TargetGraphic = faceImage;
        root.GameObject.AddComponent<MyButton>().button = button;
        if (key != Key.None)
        {
            var shortcut = root.GameObject.AddComponent<ButtonKey>();
            shortcut.key = key;
            shortcut.button = button;
        }
        return button;
    }

    /// <summary>Makes an element a button, with its press feel.</summary>
    public static Button Pressable(RectTransform rect)
    {
        var button = rect.GameObject.AddComponent<Button>();
        rect.GameObject.AddComponent<MyButton>().button = button;
        return button;
    }

    /// <summary>A rounded button with a darker lip under it and a faint light across its top; the face is returned.</summary>
    public static RectTransform ChunkyButton(Transform parent, string name, Vector2 anchor, Vector2 size, Color face, Color lip,
        float light = 0.16f, float lightHeight = 24f)
    {
        var holder = UiFactory.Element(parent, name, anchor, size);
        UiFactory.Image(UiFactory.Element(holder.Transform, "Lip", new Vector2(0.5f, 0.45f), size - new Vector2(0f, 10f)), ThemeContent.PanelSpriteId, lip);
        var faceRect = UiFactory.Element(holder.Transform, "Face", new Vector2(0.5f, 0.53f), size - new Vector2(0f, 15f));
        UiFactory.Image(faceRect, ThemeContent.PanelSpriteId, face, raycastTarget: true);
        UiFactory.Image(UiFactory.Element(faceRect.Transform, "Light", new Vector2(0.5f, 0.86f), new Vector2(size.X - 60f, lightHeight)),
            ThemeContent.PanelSpriteId, Color.White.WithAlpha(light));
        return faceRect;
    }

    /// <summary>A second desktop key on a button that has one already (or none).</summary>
    public static void AddKey(Button button, Key key)
    {
        var shortcut = button.GameObject.AddComponent<ButtonKey>();
        shortcut.key = key;
        shortcut.button = button;
    }

    /// <summary>A rounded pill with a label in it.</summary>
    public static Label TextPill(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, string text, float fontSize,
        Color textColor, Color? pillColor = null)
    {
        var pill = UiFactory.Element(parent, name, anchor, size, position);
        UiFactory.Image(pill, ThemeContent.PanelSpriteId, pillColor ?? Pill);
        return UiFactory.Label(UiFactory.Stretched(pill.Transform, "Text"), text, fontSize, textColor, bold: true);
    }

    /// <summary>
    /// The coin counter in its pill, with the coins that fly to it on a canvas of their own above every screen.
    /// </summary>
    public static MoneyUI CoinPill(Transform parent, Vector2 anchor, Vector2 size, Vector2 position, int particleCanvasOrder)
    {
        var pill = UiFactory.Element(parent, "MoneyUI", anchor, size, position);
        UiFactory.Image(pill, ThemeContent.PanelSpriteId, Pill);
        var iconSize = size.Y * 0.66f;
        var iconRect = UiFactory.Element(pill.Transform, "Coin", new Vector2(0f, 0.5f), new Vector2(iconSize), new Vector2(size.Y * 0.5f, 0f));
        UiFactory.Image(iconRect, CoinSpriteId, Gold);
        // The amount starts just right of the coin, as a price tag reads.
        var amountWidth = size.X - size.Y - 16f;
        var text = UiFactory.Label(UiFactory.Element(pill.Transform, "Amount", new Vector2(0f, 0.5f), new Vector2(amountWidth, size.Y),
            new Vector2(size.Y + amountWidth / 2f, 0f)), "0", size.Y * 0.46f, Text, bold: true, alignment: TextAlignment.Left);

        var money = pill.GameObject.AddComponent<MoneyUI>();
        money.moneyText = text;
        money.moneyIcon = iconRect.Transform;
        money.coinParticle = CoinParticles(iconRect, iconSize, particleCanvasOrder);
        return money;
    }

    public const int CoinParticleCount = 40;

    private static CoinParticleEmitter CoinParticles(RectTransform target, float coinSize, int canvasOrder)
    {
        var canvas = UiFactory.Canvas("CoinParticleCanvas", canvasOrder);
        var holder = UiFactory.Stretched(canvas.Transform, "CoinParticle");
        var emitter = holder.GameObject.AddComponent<CoinParticleEmitter>();
        emitter.target = target;
        for (var i = 0; i < CoinParticleCount; i++)
            emitter.coins.Add(UiFactory.Image(UiFactory.Element(holder.Transform, "Coin", new Vector2(0.5f), new Vector2(coinSize)), CoinSpriteId, Gold));
        return emitter;
    }

    /// <summary>A row of the settings card: its caption on the left and an on/off switch on the right.</summary>
    public static Button SwitchRow(Transform card, string name, string caption, float y, float width)
    {
        var row = FromTop(card, name + "Row", y, new Vector2(width, SwitchHeight));
        UiFactory.Label(UiFactory.Element(row.Transform, "Caption", new Vector2(0f, 0.5f), new Vector2(width - SwitchWidth, SwitchHeight),
            new Vector2((width - SwitchWidth) / 2f, 0f)), caption, 54f, Text, bold: true, alignment: TextAlignment.Left);

        var switchRect = UiFactory.Element(row.Transform, name, new Vector2(1f, 0.5f), new Vector2(SwitchWidth, SwitchHeight),
            new Vector2(-SwitchWidth / 2f, 0f));
        var track = UiFactory.Image(switchRect, SwitchOnSpriteId, Primary.Face, raycastTarget: true);
        var onLabel = UiFactory.Label(UiFactory.Element(switchRect.Transform, "On", new Vector2(0.5f), new Vector2(SwitchWidth / 2f, SwitchHeight),
            new Vector2(-SwitchWidth / 4f + 6f, 0f)), "ON", SwitchFontSize, Primary.Text, bold: true);
        var offLabel = UiFactory.Label(UiFactory.Element(switchRect.Transform, "Off", new Vector2(0.5f), new Vector2(SwitchWidth / 2f, SwitchHeight),
            new Vector2(SwitchWidth / 4f - 6f, 0f)), "OFF", SwitchFontSize, Mist, bold: true);
        var knob = UiFactory.Element(switchRect.Transform, "Knob", new Vector2(0.5f), new Vector2(KnobSize), new Vector2(KnobOnX, 0f));
        UiFactory.Image(knob, KnobSpriteId, Text);

        var button = switchRect.GameObject.AddComponent<Button>();
        button.TargetGraphic = track;
        // The switch's colour says on or off; a pressed tint would muddle it.
        button.Transition = SelectableTransition.None;
        switchRect.GameObject.AddComponent<MyButton>().button = button;
        var view = switchRect.GameObject.AddComponent<SwitchView>();
        view.track = track;
        view.knob = knob.Transform;
        view.onLabel = onLabel;
        view.offLabel = offLabel;
        view.onColor = Primary.Face;
        view.offColor = SwitchOff;
        return button;
    }
}
