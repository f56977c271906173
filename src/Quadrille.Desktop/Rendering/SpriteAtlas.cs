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

    private readonly Dictionary<string, SpriteStyle> _styles = new(StringComparer.Ordinal);
    private readonly List<Texture2D> _textures = [];
    private readonly HashSet<string> _reportedUnknown = new(StringComparer.Ordinal);
    private readonly SpriteStyle _fallback;
    private readonly SpriteStyle _joint;
    private readonly SpriteStyle _jointRing;

    public SpriteAtlas()
    {
        var capsule = Make("capsule", ProceduralImages.Capsule(), 0.5f);
        var dot = Make("soft dot", ProceduralImages.SoftDot(), 0f);
        _joint = Make("joint", ProceduralImages.Disc(), 0f);
        _jointRing = Make("joint ring", ProceduralImages.Ring(), 0f);
        _fallback = Make("rounded rectangle", ProceduralImages.RoundedRect(0.15f), 0.2f);
        White = Make("white", ProceduralImages.Solid(), 0f);
        Ellipse = Make("ellipse", ProceduralImages.Capsule(), 0f);

        _styles["pin"] = dot;
        _styles["road"] = capsule;
        _styles["stick_h"] = capsule;
        _styles["stick_v"] = capsule;
        _styles["stick"] = capsule;
        _styles[JointPrefix] = _joint;
        _styles["box"] = Make("box", ProceduralImages.Box(), 0.25f);
        _styles["glow"] = Make("glow", ProceduralImages.SoftCapsule(), 0.5f);
        _styles["particle"] = Make("particle", ProceduralImages.SoftSpot(), 0f);
        _styles["background"] = Make("background", ProceduralImages.VerticalGradient(), 0f);
        _styles["background2"] = Make("background2", ProceduralImages.RadialGradient(), 0f);
        // Panels keep one corner radius whatever their size: a board panel and a thin bar look of a kind.
        _styles["panel"] = Make("panel", ProceduralImages.RoundedRect(0.3f, topLight: 0.05f), 0.35f) with
        {
            BorderCanvasUnits = PanelBorderCanvasUnits,
            BorderWorldUnits = PanelBorderWorldUnits,
        };
        _styles["circle"] = _joint;
        _styles["white"] = White;
    }

    /// <summary>A panel's corner band: about 18 pixels in the default window.</summary>
    public const float PanelBorderCanvasUnits = 36f;
    public const float PanelBorderWorldUnits = 0.3f;

    public SpriteStyle White { get; }

    /// <summary>A filled ellipse over its whole quad, for round spotlight holes.</summary>
    public SpriteStyle Ellipse { get; }

    /// <summary>The style for a sprite id; unknown ids get the rounded rectangle (reported once each).</summary>
    public SpriteStyle Get(string? id)
    {
        if (string.IsNullOrEmpty(id)) return White;
        if (_styles.TryGetValue(id, out var style)) return style;
        if (id.StartsWith(JointPrefix, StringComparison.Ordinal))
            style = id.Contains("ring", StringComparison.Ordinal) || id.Contains("outline", StringComparison.Ordinal) ? _jointRing : _joint;
        else
        {
            style = _fallback;
            if (_reportedUnknown.Add(id)) Log.Info($"No drawing for sprite '{id}': drawn as a rounded rectangle.");
        }
        _styles[id] = style;
        return style;
    }

    private SpriteStyle Make(string name, PixelImage picture, float slice)
    {
        var texture = TextureFactory.Upload(picture);
        _textures.Add(texture);
        return new SpriteStyle(name, texture, slice);
    }

    public void Dispose()
    {
        foreach (var t in _textures) Raylib.UnloadTexture(t);
        _textures.Clear();
    }
}
