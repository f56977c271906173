using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>Uploads generated pictures as mipmapped, smoothly filtered textures.</summary>
internal static class TextureFactory
{
    public static Texture2D Upload(PixelImage picture)
    {
        var texture = default(Texture2D);
        Use(picture, image => texture = Raylib.LoadTextureFromImage(image));
        Raylib.GenTextureMipmaps(ref texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>Lends the picture to Raylib as an image for the length of one call (the pixels are not copied).</summary>
    public static unsafe void Use(PixelImage picture, Action<Image> use)
    {
        fixed (byte* data = picture.Rgba)
        {
            use(new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            });
        }
    }
}
