/*
 * Turns a PNG file into RGBA bytes that tests can inspect pixel by pixel. Decode walks the chunks,
 * collects the compressed data, inflates it in one go, undoes the row filters and finally widens
 * RGB to RGBA. Formats outside the supported subset throw InvalidDataException instead of yielding
 * a wrong picture.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quadrille.Desktop.Tests.Support;

/// <summary>A decoded picture: RGBA8, top row first.</summary>
public sealed record RgbaImage(int Width, int Height, byte[] Pixels)
{
    public (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        // Four bytes per pixel, rows without padding: in a picture 10 wide, (3, 2) starts at byte
        // 92. x must stay below Width, as a larger one lands in a later row.
        var i = (y * Width + x) * 4;
        return (Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    /// <summary>Perceived brightness 0..255.</summary>
    public float Brightness(int x, int y)
    {
        // The weights add up to 1, so white gives 255; alpha is ignored.
        var (r, g, b, _) = At(x, y);
        return 0.299f * r + 0.587f * g + 0.114f * b;
    }
}

/// <summary>Just enough of PNG for the program's screenshots: 8-bit RGB or RGBA, not interlaced.</summary>
public static class PngReader
{
    public static RgbaImage Load(string path) => Decode(File.ReadAllBytes(path));

    public static RgbaImage Decode(byte[] file)
    {
        ReadOnlySpan<byte> signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (file.Length < 8 || !file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        int width = 0, height = 0, colourType = -1;
        using var compressed = new MemoryStream();
        // Start of the current chunk, first just past the signature. A chunk is a 4-byte length, a
        // 4-byte type, the data and a 4-byte checksum.
        var at = 8;
        while (at + 8 <= file.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(data);
                    height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                    if (data[8] != 8) throw new InvalidDataException($"bit depth {data[8]} not supported");
                    colourType = data[9];
                    if (colourType is not (2 or 6)) throw new InvalidDataException($"colour type {colourType} not supported");
                    if (data[12] != 0) throw new InvalidDataException("interlaced PNG not supported");
                    break;
                // One zlib stream may be split over several IDAT chunks, so the pieces are joined
                // in file order before inflating.
                case "IDAT":
                    compressed.Write(data);
                    break;
            }
            // The 12 covers length, type and checksum, which is skipped unverified: a 13-byte IHDR
            // at 8 puts the next chunk at 33.
            at += 12 + length;
            if (type == "IEND") break;
        }
        var channels = colourType == 6 ? 4 : 3;
        var stride = width * channels;
        // Each row is preceded by one filter byte, so an RGBA row of 100 pixels takes 401 bytes
        // here and 400 in rows.
        var raw = new byte[(stride + 1) * height];
        compressed.Position = 0;
        using (var z = new ZLibStream(compressed, CompressionMode.Decompress)) z.ReadExactly(raw);

        var rows = new byte[stride * height];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            var src = raw.AsSpan(y * (stride + 1) + 1, stride);
            var row = rows.AsSpan(y * stride, stride);
            var prior = y > 0 ? rows.AsSpan((y - 1) * stride, stride) : default;
            for (var i = 0; i < stride; i++)
            {
                // Neighbours are the same channel to the left, above, and above left, counted as 0
                // outside the picture. They are read from decoded bytes, which is why rows go top
                // down and bytes left to right.
                int a = i >= channels ? row[i - channels] : 0;
                int b = y > 0 ? prior[i] : 0;
                int c = i >= channels && y > 0 ? prior[i - channels] : 0;
                var predictor = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"bad filter {filter}"),
                };
                // The cast wraps modulo 256, as the filters require: 200 + 100 gives 44.
                row[i] = (byte)(src[i] + predictor);
            }
        }

        var pixels = new byte[width * height * 4];
        for (var p = 0; p < width * height; p++)
        {
            pixels[p * 4] = rows[p * channels];
            pixels[p * 4 + 1] = rows[p * channels + 1];
            pixels[p * 4 + 2] = rows[p * channels + 2];
            pixels[p * 4 + 3] = channels == 4 ? rows[p * channels + 3] : (byte)255;
        }
        return new RgbaImage(width, height, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        // Picks the neighbour nearest to a + b - c, with ties going to a, then b. For a = 10, b =
        // 20, c = 12 the estimate is 18, the distances are 8, 2 and 6, and b wins.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
