using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Raylib_cs;
using EngineColor = Quadrille.Engine.Core.Color;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Text in real TrueType fonts (a regular and a bold face), rasterised once at a large size and drawn scaled down
/// with trilinear filtering; Raylib's own font when the machine has no TrueType font.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Rasterised size: large so the biggest numbers stay sharp.</summary>
    public const int AtlasSize = 112;

    /// <summary>Where the baseline sits in a line box, as a share of the font size (Raylib puts the ascent on top).</summary>
    public const float BaselineShare = 0.8f;

    private readonly List<Font> _owned = [];
    private readonly Font _regular;
    private readonly Font _bold;
    private readonly bool _builtIn;

    public TextRenderer(string? regularFile, string? boldFile)
        : this(Rasterise(regularFile), Rasterise(boldFile), regularFile, boldFile)
    {
    }

    /// <summary>The faces rasterised beforehand (<see cref="Rasterise"/>, on any thread); this uploads them.</summary>
    public TextRenderer(RasterisedFont? regular, RasterisedFont? bold, string? regularFile, string? boldFile)
    {
        var regularFont = Load(regular, regularFile);
        var boldFont = Load(bold, boldFile);
        if (regularFont is null && boldFont is null)
        {
            Log.Warning("No TrueType font found; using the built-in font.");
            _builtIn = true;
            _regular = _bold = Raylib.GetFontDefault();
            return;
        }
        _regular = regularFont ?? boldFont!.Value;
        _bold = boldFont ?? regularFont!.Value;
        Log.Info($"Fonts: {regularFile ?? boldFile} and {boldFile ?? regularFile}");
    }

    /// <summary>The glyphs of a face at the atlas size: pixel work only, which start-up does on a worker.</summary>
    public static RasterisedFont? Rasterise(string? file) => RasterisedFont.Of(file, AtlasSize, Codepoints());

    public Font Face(bool bold) => bold ? _bold : _regular;

    /// <summary>Letter spacing in pixels for a size: a little air for the built-in pixel font only.</summary>
    public float Spacing(float size) => _builtIn ? size / 10f : 0f;

    public float Measure(string text, float size, bool bold) => Raylib.MeasureTextEx(Face(bold), text, size, Spacing(size)).X;

    /// <summary>Draws text with its line box's top-left at <paramref name="topLeft"/>, turned about that point.</summary>
    public void Draw(string text, Vector2 topLeft, float size, EngineColor color, bool bold = false, float rotationDegrees = 0f)
    {
        if (color.A <= 0f || text.Length == 0) return;
        Raylib.DrawTextPro(Face(bold), text, topLeft, Vector2.Zero, rotationDegrees, size, Spacing(size), ToRaylib(color));
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c)
        => new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(Math.Clamp(c.A, 0f, 1f)));

    private Font? Load(RasterisedFont? face, string? file)
    {
        if (file is null) return null;
        if (face is null)
        {
            Log.Warning($"Could not load the font {file}.");
            return null;
        }
        var font = face.Upload(AtlasSize);
        if (font.Texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            Log.Warning($"Could not load the font {file}.");
            return null;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        _owned.Add(font);
        return font;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x221E, 0x20AC]);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var f in _owned) Raylib.UnloadFont(f);
        _owned.Clear();
    }
}
