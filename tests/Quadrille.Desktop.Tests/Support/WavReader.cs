/*
 * Reads 16-bit sound, from a WAV file or from headerless bytes, into floats that tests can
 * measure. Decode walks the chunks, takes the format from "fmt " and returns at the first "data"
 * chunk; FromRaw has no header to read, so its caller supplies rate and channels.
 */
using System.Text;

namespace Quadrille.Desktop.Tests.Support;

/// <summary>A 16-bit PCM WAV file read back: its rate, channels and samples (-1..1, channels interleaved).</summary>
public sealed record WavSound(int SampleRate, int Channels, float[] Samples)
{
    /// <summary>
    /// Samples counts every channel, so 88200 samples in stereo at 44100 Hz last one second.
    /// </summary>
    public double Seconds => Samples.Length / (double)Channels / SampleRate;

    /// <summary>The index of the first sample at or after this time (of channel 0 when interleaved).</summary>
    public int At(double seconds) => (int)Math.Round(seconds * SampleRate) * Channels;

    public static WavSound Read(string path) => Decode(File.ReadAllBytes(path));

    public static WavSound Decode(byte[] bytes)
    {
        if (Encoding.ASCII.GetString(bytes, 0, 4) != "RIFF" || Encoding.ASCII.GetString(bytes, 8, 4) != "WAVE")
            throw new InvalidDataException("not a WAV file");
        int rate = 0, channels = 0, bits = 0;
        var offset = 12;
        while (offset + 8 <= bytes.Length)
        {
            var id = Encoding.ASCII.GetString(bytes, offset, 4);
            var size = BitConverter.ToInt32(bytes, offset + 4);
            var body = offset + 8;
            if (id == "fmt ")
            {
                channels = BitConverter.ToInt16(bytes, body + 2);
                rate = BitConverter.ToInt32(bytes, body + 4);
                bits = BitConverter.ToInt16(bytes, body + 14);
            }
            else if (id == "data")
            {
                // The format chunk has to come before the data; without it bits is still 0 and
                // this throws.
                if (bits != 16) throw new InvalidDataException($"{bits}-bit samples");
                // Capped by the bytes present, so a declared size beyond the end of the file
                // yields the samples that are there.
                var count = Math.Min(size, bytes.Length - body) / 2;
                var samples = new float[count];
                for (var i = 0; i < count; i++) samples[i] = BitConverter.ToInt16(bytes, body + 2 * i) / (float)short.MaxValue;
                return new WavSound(rate, channels, samples);
            }
            // Chunks are padded to an even length: a body of 5 bytes advances by 6.
            offset = body + size + (size & 1);
        }
        throw new InvalidDataException("no data chunk");
    }

    /// <summary>Raw interleaved 16-bit samples (as parec writes them).</summary>
    public static WavSound FromRaw(byte[] bytes, int sampleRate, int channels)
    {
        // A trailing odd byte is dropped by the integer division.
        var samples = new float[bytes.Length / 2];
        for (var i = 0; i < samples.Length; i++) samples[i] = BitConverter.ToInt16(bytes, 2 * i) / (float)short.MaxValue;
        return new WavSound(sampleRate, channels, samples);
    }
}
