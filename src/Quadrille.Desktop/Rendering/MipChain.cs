namespace Quadrille.Desktop.Rendering;

/// <summary>
/// A picture with every smaller level down to one pixel, each the 2×2 average of the one above (an odd last row or
/// column folds into its neighbour), laid end to end as the window library takes them. Made on a worker: a driver
/// that makes mipmaps itself may do it on the CPU, and slowly, in the middle of start-up.
/// </summary>
public sealed class MipChain
{
    private MipChain(byte[] data, int levels, int channels)
    {
        Data = data;
        Levels = levels;
        Channels = channels;
    }

    public byte[] Data { get; }
    public int Levels { get; }

    /// <summary>Bytes a pixel: 4 for colour pictures, 2 for the fonts' grey and alpha.</summary>
    public int Channels { get; }

    /// <summary>The number of levels of a full chain: halving (rounded down, never below 1) until both sides are 1.</summary>
    public static int LevelCount(int width, int height)
    {
        var levels = 1;
        for (var side = Math.Max(width, height); side > 1; side /= 2) levels++;
        return levels;
    }

    public static MipChain Of(PixelImage picture) => Of(picture.Rgba, picture.Width, picture.Height, 4);

    /// <summary>The chain of <paramref name="width"/> × <paramref name="height"/> pixels of <paramref name="channels"/> bytes each.</summary>
    public static MipChain Of(ReadOnlySpan<byte> pixels, int width, int height, int channels)
    {
        var levels = LevelCount(width, height);
        var total = 0;
        for (int i = 0, w = width, h = height; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) total += w * h * channels;
        var data = new byte[total];
        pixels[..(width * height * channels)].CopyTo(data);
        var from = 0;
        var to = width * height * channels;
        for (var level = 1; level < levels; level++)
        {
            int w = Math.Max(1, width / 2), h = Math.Max(1, height / 2);
            Halve(data, from, width, height, to, w, h, channels);
            from = to;
            to += w * h * channels;
            width = w;
            height = h;
        }
        return new MipChain(data, levels, channels);
    }

    /// <summary>Levels of at least this many pixels halve their rows over the cores.</summary>
    public const int ParallelPixels = 1 << 16;

    private static void Halve(byte[] data, int from, int width, int height, int to, int w, int h, int channels)
    {
        if (w * h >= ParallelPixels) Parallel.For(0, h, y => HalveRow(data, from, width, height, to, w, h, channels, y));
        else
            for (var y = 0; y < h; y++) HalveRow(data, from, width, height, to, w, h, channels, y);
    }

    private static void HalveRow(byte[] data, int from, int width, int height, int to, int w, int h, int channels, int y)
    {
        // The rows (and below, the columns) this pixel averages: two, or three where an odd side ends.
        int y0 = Math.Min(2 * y, height - 1), y1 = Math.Min(2 * y + (y == h - 1 ? height - 2 * y : 2), height);
        for (var x = 0; x < w; x++)
        {
            int x0 = Math.Min(2 * x, width - 1), x1 = Math.Min(2 * x + (x == w - 1 ? width - 2 * x : 2), width);
            for (var c = 0; c < channels; c++)
            {
                int sum = 0, count = 0;
                for (var sy = y0; sy < Math.Max(y1, y0 + 1); sy++)
                for (var sx = x0; sx < Math.Max(x1, x0 + 1); sx++)
                {
                    sum += data[from + (sy * width + sx) * channels + c];
                    count++;
                }
                data[to + (y * w + x) * channels + c] = (byte)((sum + count / 2) / count);
            }
        }
    }
}
