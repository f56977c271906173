using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>
/// A TrueType face rasterised into its glyph atlas, with the atlas's smaller levels: all of it pixel work that needs
/// no window, so start-up does it on a worker while the window opens. <see cref="Upload"/> makes the font on the
/// thread that owns the window; a face never uploaded frees its glyphs with <see cref="Dispose"/>.
/// </summary>
public sealed unsafe class RasterisedFont : IDisposable
{
    /// <summary>The room around each glyph in the atlas, as Raylib's own loader leaves.</summary>
    public const int GlyphPadding = 4;

    private GlyphInfo* _glyphs;
    private Rectangle* _recs;

    private RasterisedFont(string file, GlyphInfo* glyphs, Rectangle* recs, int count, int width, int height, MipChain levels)
    {
        File = file;
        _glyphs = glyphs;
        _recs = recs;
        GlyphCount = count;
        Width = width;
        Height = height;
        Levels = levels;
    }

    public string File { get; }
    public int GlyphCount { get; }

    /// <summary>The atlas's size in pixels.</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>
    /// The atlas as Raylib makes it, grey (always white) and alpha, with its smaller levels: half the bytes of a colour
    /// picture to upload while the game starts, and drawn the same.
    /// </summary>
    public MipChain Levels { get; }

    /// <summary>The face in <paramref name="file"/> at <paramref name="size"/> pixels, or null when it cannot be read.</summary>
    public static RasterisedFont? Of(string? file, int size, int[] codepoints)
    {
        if (file is null) return null;
        byte[] bytes;
        try
        {
            bytes = System.IO.File.ReadAllBytes(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        GlyphInfo* glyphs;
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            glyphs = Raylib.LoadFontData(data, bytes.Length, size, points, codepoints.Length, FontType.Default);
        if (glyphs is null) return null;
        Rectangle* recs = null;
        var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        if (image.Data is null || recs is null)
        {
            Raylib.UnloadFontData(glyphs, codepoints.Length);
            return null;
        }
        try
        {
            if (image.Format != PixelFormat.UncompressedGrayAlpha) Raylib.ImageFormat(&image, PixelFormat.UncompressedGrayAlpha);
            var pixels = new ReadOnlySpan<byte>(image.Data, image.Width * image.Height * 2);
            return new RasterisedFont(file, glyphs, recs, codepoints.Length, image.Width, image.Height, MipChain.Of(pixels, image.Width, image.Height, 2));
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>On the window's thread: the font, owning the glyphs from now on (unloading it frees them).</summary>
    public Font Upload(int size)
    {
        if (_glyphs is null) throw new InvalidOperationException("The font was uploaded already.");
        var font = new Font
        {
            BaseSize = size,
            GlyphCount = GlyphCount,
            GlyphPadding = GlyphPadding,
            Texture = TextureFactory.Upload(Width, Height, Levels),
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _glyphs = null;
        _recs = null;
        return font;
    }

    public void Dispose()
    {
        if (_glyphs is not null) Raylib.UnloadFontData(_glyphs, GlyphCount);
        if (_recs is not null) Raylib.MemFree(_recs);
        _glyphs = null;
        _recs = null;
    }
}
