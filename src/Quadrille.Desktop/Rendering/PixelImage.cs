namespace Quadrille.Desktop.Rendering;

/// <summary>An RGBA8 picture in memory, top row first, straight (not premultiplied) alpha.</summary>
public sealed class PixelImage
{
    public PixelImage(int width, int height)
    {
        Width = width;
        Height = height;
        Rgba = new byte[width * height * 4];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    public void Set(int x, int y, float luminance, float alpha)
    {
        var i = (y * Width + x) * 4;
        var l = ToByte(luminance);
        Rgba[i] = l;
        Rgba[i + 1] = l;
        Rgba[i + 2] = l;
        Rgba[i + 3] = ToByte(alpha);
    }

    /// <summary>A pixel in its own colour (channels 0..1), for pictures the game does not tint.</summary>
    public void Set(int x, int y, System.Numerics.Vector3 rgb, float alpha)
    {
        var i = (y * Width + x) * 4;
        Rgba[i] = ToByte(rgb.X);
        Rgba[i + 1] = ToByte(rgb.Y);
        Rgba[i + 2] = ToByte(rgb.Z);
        Rgba[i + 3] = ToByte(alpha);
    }

    public float Alpha(int x, int y) => Rgba[(y * Width + x) * 4 + 3] / 255f;
    /// <summary>
    /// Reads red alone, which is the grey level only where all three channels match, as Set leaves
    /// them.
    /// </summary>
    public float Luminance(int x, int y) => Rgba[(y * Width + x) * 4] / 255f;

    /// <summary>
    /// Clamping before the cast stores 1.2 (306) as 255 instead of wrapping to 50.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
