namespace Quadrille.Desktop.Audio;

/// <summary>
/// A mono 16-bit PCM WAV file written as it grows. The header's sizes are brought up to date every quarter second
/// of sound, so a file read while the program runs (or left by a program that was killed) plays up to that point.
/// </summary>
public sealed class WavWriter : IDisposable
{
    private const int HeaderBytes = 44;

    private readonly FileStream _stream;
    private readonly byte[] _buffer = new byte[8192];
    private readonly int _headerEvery;
    private int _buffered;
    private long _sinceHeader;

    public WavWriter(string path, int sampleRate)
    {
        Path = path;
        SampleRate = sampleRate;
        _headerEvery = Math.Max(1, sampleRate / 4);
        var directory = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(directory)) Directory.CreateDirectory(directory);
        _stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read);
        _stream.Write(WavFile.Encode([], sampleRate));
    }

    public string Path { get; }
    public int SampleRate { get; }
    public long SampleCount { get; private set; }
    public double Seconds => SampleCount / (double)SampleRate;

    public void Write(short sample)
    {
        if (_buffered + 2 > _buffer.Length) FlushBuffer();
        _buffer[_buffered++] = (byte)sample;
        _buffer[_buffered++] = (byte)(sample >> 8);
        SampleCount++;
        if (++_sinceHeader >= _headerEvery) Flush();
    }

    /// <summary>Writes what is buffered and sets the header to the samples written so far.</summary>
    public void Flush()
    {
        FlushBuffer();
        _sinceHeader = 0;
        var end = _stream.Position;
        var dataBytes = (int)Math.Min(int.MaxValue - HeaderBytes, SampleCount * 2);
        Span<byte> size = stackalloc byte[4];
        _stream.Position = 4;
        BitConverter.TryWriteBytes(size, HeaderBytes - 8 + dataBytes);
        _stream.Write(size);
        _stream.Position = 40;
        BitConverter.TryWriteBytes(size, dataBytes);
        _stream.Write(size);
        _stream.Position = end;
        _stream.Flush();
    }

    public void Dispose()
    {
        Flush();
        _stream.Dispose();
    }

    private void FlushBuffer()
    {
        if (_buffered == 0) return;
        _stream.Write(_buffer, 0, _buffered);
        _buffered = 0;
    }
}
