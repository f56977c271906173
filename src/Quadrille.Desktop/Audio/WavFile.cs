/*
 * Lays out a 44-byte header and the samples in one array; WavWriter passes no samples to get its
 * opening header.
 */
namespace Quadrille.Desktop.Audio;

/// <summary>The bytes of a mono 16-bit PCM WAV file.</summary>
public static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<short> pcm, int sampleRate)
    {
        var dataBytes = pcm.Length * 2;
        var bytes = new byte[44 + dataBytes];
        // The stream writes straight into the fixed-size array, so the fields must add up to
        // exactly its length.
        using var w = new BinaryWriter(new MemoryStream(bytes));
        w.Write("RIFF"u8);
        // Size of all that follows this field, 44 - 8 = 36 plus data; WavWriter.Flush rewrites it
        // at offset 4.
        w.Write(36 + dataBytes);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(sampleRate);
        w.Write(sampleRate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(dataBytes);
        foreach (var sample in pcm) w.Write(sample);
        return bytes;
    }
}
