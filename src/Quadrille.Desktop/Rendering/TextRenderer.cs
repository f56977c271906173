using System.Numerics;
using Quadrille.Engine.Diagnostics;
using Raylib_cs;
using EngineColor = Quadrille.Engine.Core.Color;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// Text in a real TrueType font, rasterised once at a large size and drawn scaled down with trilinear
/// filtering; Raylib's own font when the machine has no TrueType font.
/// </summary>
public sealed class TextRenderer : IDisposable
{
    /// <summary>Rasterised size: large so the biggest numbers stay sharp.</summary>
    public const int AtlasSize = 96;

    private readonly bool _owned;

    public TextRenderer(string? fontFile)
    {
        if (fontFile is not null)
        {
            var codepoints = Codepoints();
            var font = Raylib.LoadFontEx(fontFile, AtlasSize, codepoints, codepoints.Length);
            if (font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                var texture = font.Texture;
                Raylib.GenTextureMipmaps(ref texture);
                font.Texture = texture;
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                FontFile = fontFile;
                Log.Info($"Font: {fontFile}");
                return;
            }
            Log.Warning($"Could not load the font {fontFile}; using the built-in font.");
        }
        else Log.Warning("No TrueType font found; using the built-in font.");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }
    public string? FontFile { get; }

    /// <summary>Letter spacing in pixels for a size: a little air for the built-in pixel font only.</summary>
    public float Spacing(float size) => _owned ? 0f : size / 10f;

    public Vector2 Measure(string text, float size) => Raylib.MeasureTextEx(Font, text, size, Spacing(size));

    public void Draw(string text, Vector2 topLeft, float size, EngineColor color)
        => Raylib.DrawTextEx(Font, text, topLeft, size, Spacing(size), ToRaylib(color));

    public void DrawCodepoint(int codepoint, Vector2 topLeft, float size, EngineColor color)
        => Raylib.DrawTextCodepoint(Font, codepoint, topLeft, size, ToRaylib(color));

    /// <summary>The advance of one character at a size, as Raylib lays text out.</summary>
    public unsafe float Advance(int codepoint, float size)
    {
        var index = Raylib.GetGlyphIndex(Font, codepoint);
        var glyph = Font.Glyphs[index];
        var scale = size / Font.BaseSize;
        return (glyph.AdvanceX != 0 ? glyph.AdvanceX : Font.Recs[index].Width) * scale + Spacing(size);
    }

    public static Raylib_cs.Color ToRaylib(EngineColor c)
        => new(EngineColor.ToByte(c.R), EngineColor.ToByte(c.G), EngineColor.ToByte(c.B), EngineColor.ToByte(c.A));

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++) list.Add(c);
        for (var c = 160; c < 256; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2190, 0x2192, 0x2605, 0x2713, 0x2715, 0x221E]);
        return list.ToArray();
    }

    public void Dispose()
    {
        if (_owned) Raylib.UnloadFont(Font);
    }
}
