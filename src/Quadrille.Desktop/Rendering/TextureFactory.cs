using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>Uploads generated pictures as mipmapped, smoothly filtered textures.</summary>
internal static class TextureFactory
{
    /// <summary>Uploads a picture with its levels made beforehand (<see cref="MipChain"/>); the driver makes none.</summary>
    public static Texture2D Upload(PixelImage picture, MipChain levels) => Upload(picture.Width, picture.Height, levels);

    /// <summary>Uploads a chain whose top level is <paramref name="width"/> × <paramref name="height"/>, colour or grey and alpha.</summary>
    public static unsafe Texture2D Upload(int width, int height, MipChain levels)
    {
        fixed (byte* data = levels.Data)
        {
            var texture = Raylib.LoadTextureFromImage(new Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = levels.Levels,
                Format = levels.Channels == 2 ? PixelFormat.UncompressedGrayAlpha : PixelFormat.UncompressedR8G8B8A8,
            });
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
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
