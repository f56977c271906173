using System.Numerics;
using Quadrille.Engine.Core;
using Quadrille.Engine.Rendering;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GridSystem;
using Quadrille.Game.ShapeEditor;

namespace Quadrille.Game.Content;

/// <summary>
/// The shipped palette and sprite sets. Sprites are ids the desktop host draws procedurally: "pin", "road",
/// "stick_h", "stick_v", "box", "background", "background2", and "joint_" followed by the letters of the
/// directions that meet (U, D, L, R, in that order), e.g. "joint_DR". The festive set has ids of its own
/// ("festive_…"), drawn in their own colours, since the sticks and boxes are tinted white in that theme.
/// </summary>
public static class ThemeContent
{
    // The interface's own colours (buttons, captions, the logo); the sticks and the colour wheel take StickPalette's.
    public static readonly Color Green = Color.FromBytes(0x5B, 0xD2, 0x7A);
    public static readonly Color Orange = Color.FromBytes(0xFF, 0x9F, 0x43);
    public static readonly Color Pink = Color.FromBytes(0xFF, 0x6B, 0x9A);
    public static readonly Color Cyan = Color.FromBytes(0x3F, 0xD0, 0xE0);
    public static readonly Color Gold = Color.FromBytes(0xF5, 0xC5, 0x42);
    public static readonly Color White = Color.FromBytes(0xF2, 0xF4, 0xF8);

    /// <summary>Pins with no stick on them: plainly there on the board's panel, yet well under a stick's green.</summary>
    public static readonly Color PinDefault = Color.FromBytes(0x8E, 0x99, 0xBF);

    /// <summary>The roads between pins: a guide for the eye, fainter than the pins.</summary>
    public static readonly Color InnerLines = Color.FromBytes(0x56, 0x62, 0x8A);

    /// <summary>The keyboard's focus: a warm light that reads over every palette, and its muted red where a shape cannot go.</summary>
    public static readonly Color FocusColor = Color.FromBytes(0xFF, 0xE2, 0x7A);
    public static readonly Color FocusRefusedColor = Color.FromBytes(0xE8, 0x7A, 0x7A);

    /// <summary>A rounded frame, drawn nine-sliced so its line keeps one width around any size of button or shape.</summary>
    public const string FocusRingSpriteId = "focus_ring";

    public const string PinSpriteId = "pin";
    public const string RoadSpriteId = "road";
    public const string StickHorizontalSpriteId = "stick_h";
    public const string StickVerticalSpriteId = "stick_v";
    public const string BoxSpriteId = "box";
    public const string BackgroundSpriteId = "background";
    public const string Background2SpriteId = "background2";
    public const string PanelSpriteId = "panel";
    public const string JointSpritePrefix = "joint_";

    /// <summary>A pin's drawing at scale 1, in world units (one cell is one unit).</summary>
    public const float PinSize = 0.3f;

    /// <summary>Roads run the length of a cell and are thin.</summary>
    public static readonly Vector3 RoadScale = new(1f, 0.08f, 1f);

    public const float StickLength = 1f;
    public const float StickThickness = 0.16f;
    public const float JointSize = 0.24f;
    public const float BoxSize = 0.86f;

    public static ColorsSO Palette() => new()
    {
        colors =
        [
            new(StickPalette.Green, ColorsSO.ColorNames.Green),
            new(StickPalette.Orange, ColorsSO.ColorNames.Orange),
            new(StickPalette.Pink, ColorsSO.ColorNames.Pink),
            new(StickPalette.Cyan, ColorsSO.ColorNames.Cyan),
            new(StickPalette.Gold, ColorsSO.ColorNames.Gold),
            new(StickPalette.White, ColorsSO.ColorNames.White),
        ],
    };

    public static Dictionary<Theme, SpriteContainer> SpriteSets() => new()
    {
        [Theme.Normal] = Normal(),
        [Theme.Chrismas] = Chrismas(),
    };

    // ---- the festive set ----

    public const string FestiveStickHorizontalSpriteId = "festive_stick_h";
    public const string FestiveStickVerticalSpriteId = "festive_stick_v";
    public const string FestiveJointSpriteId = "festive_joint";
    public const string FestivePinSpriteId = "festive_pin";
    public const string FestiveBoxSpriteId = "festive_box";
    public const string FestivePanelSpriteId = "festive_panel";
    public const string FestiveBackgroundSpriteId = "festive_background";

    /// <summary>Snowflake pins with no stick on them: frost on the pine-green panel.</summary>
    public static readonly Color FestivePinDefault = Color.FromBytes(0xB4, 0xD6, 0xE6);

    /// <summary>The roads of the festive board: a faint frost line.</summary>
    public static readonly Color FestiveInnerLines = Color.FromBytes(0x5E, 0x8C, 0x7E);

    /// <summary>The snowflake is drawn a little larger than a dot so its arms read.</summary>
    public const float FestivePinSize = 0.36f;

    /// <summary>
    /// Candy-cane sticks with peppermint joints, snowflake pins, gift boxes, a pine-green panel under snow and a
    /// snowy night behind it. One joint drawing serves every meeting of directions: a round sweet has no corners.
    /// </summary>
    public static SpriteContainer Chrismas()
    {
        var joint = new Sprite(FestiveJointSpriteId, JointSize, JointSize);
        return Set(new SetIds(FestiveStickHorizontalSpriteId, FestiveStickVerticalSpriteId, FestiveBoxSpriteId, FestivePanelSpriteId,
            FestiveBackgroundSpriteId, FestivePinSpriteId), FestivePinSize, FestivePinDefault, FestiveInnerLines, _ => joint);
    }

    public static SpriteContainer Normal()
        => Set(new SetIds(StickHorizontalSpriteId, StickVerticalSpriteId, BoxSpriteId, PanelSpriteId, BackgroundSpriteId, PinSpriteId),
            PinSize, PinDefault, InnerLines, key => new Sprite(JointSpriteId(key), JointSize, JointSize));

    private sealed record SetIds(string StickHorizontal, string StickVertical, string Box, string Panel, string Background, string Pin);

    /// <summary>A sprite set in the shared sizes: every set draws on the same board, only the pictures differ.</summary>
    private static SpriteContainer Set(SetIds ids, float pinSize, Color pinDefault, Color innerLines, Func<List<Directions>, Sprite> joint)
    {
        var set = new SpriteContainer
        {
            defaultSpriteHorizontal = new Sprite(ids.StickHorizontal, StickLength, StickThickness),
            defaultSpriteVertical = new Sprite(ids.StickVertical, StickThickness, StickLength),
            roadSprite = new Sprite(RoadSpriteId, 1f, 1f),
            roadScale = RoadScale,
            boxSprite = new Sprite(ids.Box, BoxSize, BoxSize),
            bgSprite = new Sprite(ids.Panel, 1f, 1f),
            bgSprite2 = new Sprite(ids.Background, 1f, 1f),
            pinSprite = new Sprite(ids.Pin, pinSize, pinSize),
            defaultColor = pinDefault,
            colorForInnerLines = innerLines,
        };
        foreach (var key in AllDirectionSets()) set.Sprites.Add(new(key, joint(key)));
        return set;
    }

    public static string JointSpriteId(IEnumerable<Directions> directions)
        => JointSpritePrefix + string.Concat(directions.Distinct().Order().Select(d => d switch
        {
            Directions.Up => "U",
            Directions.Down => "D",
            Directions.Left => "L",
            Directions.Right => "R",
            _ => "",
        }));

    /// <summary>Every non-empty set of the four directions, smallest first.</summary>
    public static IEnumerable<List<Directions>> AllDirectionSets()
    {
        Directions[] four = [Directions.Up, Directions.Down, Directions.Left, Directions.Right];
        return Enumerable.Range(1, 15)
            .Select(mask => four.Where((_, i) => (mask & (1 << i)) != 0).ToList())
            .OrderBy(set => set.Count);
    }
}
