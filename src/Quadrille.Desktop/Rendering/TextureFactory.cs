/*
 * Turns a generated RGBA picture into a GPU texture ready for scaled drawing; SpriteAtlas uploads
 * each drawing through it and unloads the textures itself.
 */
using Raylib_cs;

namespace Quadrille.Desktop.Rendering;

/// <summary>Uploads generated pictures as mipmapped, smoothly filtered textures.</summary>
internal static class TextureFactory
{
    public static unsafe Texture2D Upload(PixelImage picture)
    {
        fixed (byte* data = picture.Rgba)
        {
            // The native image holds a raw pointer into the managed array, so the upload must
            // finish inside this pinned block.
            var image = new Image
            {
                Data = data,
                Width = picture.Width,
                Height = picture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var texture = Raylib.LoadTextureFromImage(image);
            Raylib.GenTextureMipmaps(ref texture);
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
            return texture;
        }
    }
}
