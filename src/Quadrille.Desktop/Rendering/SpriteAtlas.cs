using Quadrille.Engine.Diagnostics;
using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// The textures behind the sprite ids the game uses, generated once at start-up. An id with no drawing of
/// its own is drawn as a white rounded rectangle, so nothing the game shows ever disappears.
/// </summary>
public sealed class SpriteAtlas : IDisposable
{
    /// <summary>Joint ids share one prefix; any "joint…" id is a joint dot unless it names a ring.</summary>
    public const string JointPrefix = "joint";

    private const string JointDrawing = "joint";
    private const string JointRingDrawing = "joint ring";
    private const string FallbackDrawing = "rounded rectangle";

    /// <summary>A panel's corner band: about 18 pixels in the default window.</summary>
    public const float PanelBorderCanvasUnits = 36f;
    public const float PanelBorderWorldUnits = 0.3f;

    /// <summary>The focus ring's corner band: its line about 4 pixels wide in the default window, on a button or on the board.</summary>
    public const float FocusBorderCanvasUnits = 40f;
    public const float FocusBorderWorldUnits = 0.32f;

    /// <summary>A big button's corner band: round enough to read as a button, not a panel.</summary>
    public const float ButtonBorderCanvasUnits = 54f;

    /// <summary>One picture, the share of it kept unstretched at its edges, and the sprite ids drawn with it.</summary>
    private sealed record Drawing(string Name, Func<PixelImage> Paint, float Slice, params string[] Ids)
    {
        public float BorderCanvasUnits { get; init; }
        public float BorderWorldUnits { get; init; }

        /// <summary>Tiles: the texture wraps instead of stretching its edge pixels.</summary>
        public bool Repeat { get; init; }
    }

    private static readonly Drawing[] Drawings =
    [
        new("capsule", () => ProceduralImages.Capsule(), 0.5f, "road", "stick_h", "stick_v", "stick"),
        new("soft dot", () => ProceduralImages.SoftDot(), 0f, "pin"),
        new(JointDrawing, () => ProceduralImages.Disc(), 0f, JointPrefix, "circle"),
        new(JointRingDrawing, () => ProceduralImages.Ring(), 0f, "ring"),
        new(FallbackDrawing, () => ProceduralImages.RoundedRect(0.15f), 0.2f),
        new("white", () => ProceduralImages.Solid(), 0f, "white"),
        new("ellipse", () => ProceduralImages.Capsule(), 0f),
        new("box", () => ProceduralImages.Box(), 0.25f, "box"),
        new("glow", () => ProceduralImages.SoftCapsule(), 0.5f, "glow"),
        new("particle", () => ProceduralImages.SoftSpot(), 0f, "particle"),
        new("background", () => ProceduralImages.VerticalGradient(), 0f, "background"),
        new("background2", () => ProceduralImages.RadialGradient(), 0f, "background2"),
        // Panels keep one corner radius whatever their size: a board panel and a thin bar look of a kind.
        new("panel", () => ProceduralImages.RoundedRect(0.3f, topLight: 0.05f), 0.35f, "panel")
        {
            BorderCanvasUnits = PanelBorderCanvasUnits,
            BorderWorldUnits = PanelBorderWorldUnits,
        },
        // The keyboard's focus ring: one line width around a button or a shape's target, whatever their size.
        new("focus ring", () => ProceduralImages.RoundedFrame(0.3f, 0.085f), 0.35f, Game.Content.ThemeContent.FocusRingSpriteId)
        {
            BorderCanvasUnits = FocusBorderCanvasUnits,
            BorderWorldUnits = FocusBorderWorldUnits,
        },
        // The menus and overlays.
        new("gear", () => ScreenImages.Gear(), 0f, "icon_gear"),
        new("home", () => ScreenImages.Home(), 0f, "icon_home"),
        new("replay", () => ScreenImages.Replay(), 0f, "icon_replay"),
        new("close", () => ScreenImages.Close(), 0f, "icon_close"),
        new("back", () => ScreenImages.Back(), 0f, "icon_back"),
        new("star", () => ScreenImages.Star(), 0f, "star"),
        new("skulls", () => PatternImages.SkullTile(), 0f, Game.HardLevelCanvas.HardLevelSkullAnimation.SkullSpriteId) { Repeat = true },
        .. ShapeIcons(),
        new("switch", () => ProceduralImages.Capsule(), 0.5f, "switch_on", "switch_off"),
        new("button", () => ScreenImages.ButtonFace(), 0.4f, "button") { BorderCanvasUnits = ButtonBorderCanvasUnits },
        new("shine", () => ScreenImages.Shine(), 0.5f, "shine"),
        new("gem round", () => GemImages.Round(), 0f, "gem_round"),
        new("gem square", () => GemImages.Square(), 0f, "gem_square"),
        new("gem diamond", () => GemImages.Diamond(), 0f, "gem_diamond"),
        new("gem hexagon", () => GemImages.Hexagon(), 0f, "gem_hexagon"),
        new("gem triangle", () => GemImages.Triangle(), 0f, "gem_triangle"),
        new("gem star mark", () => GemImages.StarMark(), 0f, "gem_mark_star"),
        new("gem ring mark", () => GemImages.RingMark(), 0f, "gem_mark_ring"),
        new("hand", () => HandImages.Pointing(), 0f, Game.Scenes.Parts.TutorialSetup.HandSpriteId),
        new("hand pressing", () => HandImages.Pressing(), 0f, Game.Scenes.Parts.TutorialSetup.HandPressSpriteId),
        .. Enumerable.Range(0, CreatureImages.FrameCount).Select(i => new Drawing("frog " + i, () => CreatureImages.Frog(i), 0f, "frog_" + i)),
        new("coin", () => CoinImages.Coin(), 0f, "coin"),
        new("booster bomb", () => BoosterImages.Bomb(), 0f, "powerup_bomb"),
        new("booster fireworks", () => BoosterImages.Fireworks(), 0f, "powerup_fireworks"),
        new("booster shuffle", () => BoosterImages.Shuffle(), 0f, "powerup_shuffle"),
        new("booster undo", () => BoosterImages.Undo(), 0f, "powerup_undo"),
        new("booster lock", () => BoosterImages.Lock(), 0f, "powerup_lock"),
        new("booster plus", () => BoosterImages.Plus(), 0f, "powerup_plus"),
        new("booster coin", () => BoosterImages.Coin(), 0f, "powerup_coin"),
        new("booster halo", () => BoosterImages.Halo(), 0f, "powerup_halo"),
        new("wheel pointer", () => FestiveImages.Pointer(), 0f, Game.Scenes.Parts.ColorWheelSetup.PointerSpriteId),
        // The festive theme's own set.
        new("candy cane across", () => FestiveImages.Stick(horizontal: true), 0f, Game.Content.ThemeContent.FestiveStickHorizontalSpriteId),
        new("candy cane upright", () => FestiveImages.Stick(horizontal: false), 0f, Game.Content.ThemeContent.FestiveStickVerticalSpriteId),
        new("peppermint", () => FestiveImages.Joint(), 0f, Game.Content.ThemeContent.FestiveJointSpriteId),
        new("snowflake", () => FestiveImages.Snowflake(), 0f, Game.Content.ThemeContent.FestivePinSpriteId),
        new("gift", () => FestiveImages.Gift(), 0f, Game.Content.ThemeContent.FestiveBoxSpriteId),
        new("festive panel", () => FestiveImages.Panel(), 0f, Game.Content.ThemeContent.FestivePanelSpriteId),
        new("snowy night", () => FestiveImages.Background(), 0f, Game.Content.ThemeContent.FestiveBackgroundSpriteId),
    ];

    /// <summary>An icon for each shape the feature table unlocks, drawn from its template.</summary>
    private static IEnumerable<Drawing> ShapeIcons()
    {
        var shapes = Game.Content.ShapeTemplates.Parse(Game.Content.ShapeTemplates.ReadShippedFile(), Game.Content.ShapeTemplates.FileName);
        var features = Game.Content.NewShapeFeatures.Parse(Game.Content.NewShapeFeatures.ReadShippedFile(), Game.Content.NewShapeFeatures.FileName, shapes);
        return features.newShapeFeatures.Select(f => shapes.First(s => s.Name == f.newFeatureName))
            .Select(shape => new Drawing("shape icon " + shape.Name, () => PatternImages.ShapeIcon(shape), 0f,
                Game.Content.NewShapeFeatures.IconSpriteId(shape.Name)));
    }

    private static readonly Dictionary<string, Drawing> ById = Drawings
        .SelectMany(d => d.Ids.Select(id => (id, d)))
        .ToDictionary(e => e.id, e => e.d, StringComparer.Ordinal);

    private readonly Dictionary<string, SpriteStyle> _styles = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteStyle> _byDrawing = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = [];
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly SpriteStyle _fallback;

    /// <summary>
    /// Paints every picture of the atlas at once, spread over the cores: pure pixel work, which the program starts
    /// before it opens its window. Only the upload into textures needs the window.
    /// </summary>
    public static Task<Painted[]> PaintAsync()
        // One job each, all queued at once, so that a long one never waits behind others. Queuing them is itself
        // queued: the first touch of the drawings' table costs the main thread tens of milliseconds before the window.
        => Task.Run(() => Task.WhenAll(Drawings.Select(drawing => Task.Run(() => Painted.Of(drawing.Paint())))));

    /// <summary>A picture of the atlas with its smaller levels.</summary>
    public sealed record Painted(PixelImage Picture, MipChain Levels)
    {
        public static Painted Of(PixelImage picture) => new(picture, MipChain.Of(picture));
    }

    /// <summary>Uploads the atlas's pictures, painted beforehand by <see cref="PaintAsync"/> or now, one after another.</summary>
    public SpriteAtlas(IReadOnlyList<Painted>? painted = null)
    {
        if (painted is not null && painted.Count != Drawings.Length)
            throw new ArgumentException($"{painted.Count} pictures for {Drawings.Length} drawings.", nameof(painted));
        for (var i = 0; i < Drawings.Length; i++)
        {
            var drawing = Drawings[i];
            var style = Make(drawing.Name, painted?[i] ?? Painted.Of(drawing.Paint()), drawing.Slice) with
            {
                BorderCanvasUnits = drawing.BorderCanvasUnits,
                BorderWorldUnits = drawing.BorderWorldUnits,
            };
            if (drawing.Repeat) Raylib.SetTextureWrap(style.Texture, TextureWrap.Repeat);
            _byDrawing[drawing.Name] = style;
            foreach (var id in drawing.Ids) _styles[id] = style;
        }
        _fallback = _byDrawing[FallbackDrawing];
        White = _byDrawing["white"];
        Ellipse = _byDrawing["ellipse"];
    }

    /// <summary>The ids named in the atlas itself; joints answer to any id starting with <see cref="JointPrefix"/>.</summary>
    public static IEnumerable<string> NamedIds => ById.Keys;

    /// <summary>True when an id has a drawing of its own rather than the fallback rectangle.</summary>
    public static bool HasDrawing(string id) => DrawingFor(id) is not null;

    /// <summary>The picture an id is drawn with, or none for an id drawn as the fallback.</summary>
    public static PixelImage? Picture(string id) => DrawingFor(id)?.Paint();

    public SpriteStyle White { get; }

    /// <summary>A filled ellipse over its whole quad, for round spotlight holes.</summary>
    public SpriteStyle Ellipse { get; }

    /// <summary>The style for a sprite id; unknown ids get the rounded rectangle (reported once each).</summary>
    public SpriteStyle Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return White;
        if (_styles.TryGetValue(id, out var style)) return style;
        if (DrawingFor(id) is { } drawing) style = _byDrawing[drawing.Name];
        else
        {
            style = _fallback;
            if (_reportedUnknown.Add(id)) Log.Info($"No drawing for sprite '{id}': drawn as a rounded rectangle.");
        }
        _styles[id] = style;
        return style;
    }

    private static Drawing? DrawingFor(string id)
    {
        if (ById.TryGetValue(id, out var drawing)) return drawing;
        if (!id.StartsWith(JointPrefix, StringComparison.Ordinal)) return null;
        var ring = id.Contains("ring", StringComparison.Ordinal) || id.Contains("outline", StringComparison.Ordinal);
        return Drawings.First(d => d.Name == (ring ? JointRingDrawing : JointDrawing));
    }

    private SpriteStyle Make(string name, Painted painted, float slice)
    {
        var texture = TextureFactory.Upload(painted.Picture, painted.Levels);
        _textures.Add(texture);
        return new SpriteStyle(name, texture, slice);
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
