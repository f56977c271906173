namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>
/// Stands in for the save writer's temporary file: writes through to the real file, and can wait before writing or
/// break off part-way with an error, as a full disk or a killed writer would.
/// </summary>
internal sealed class FaultyFileStream(string path, int failAfterBytes = -1, Exception? error = null, int delayMilliseconds = 0)
    : Stream
{
    private readonly FileStream _inner = new(path, FileMode.Create, FileAccess.Write, FileShare.None);

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => _inner.Length;
    public override long Position { get => _inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (delayMilliseconds > 0) Thread.Sleep(delayMilliseconds);
        if (failAfterBytes >= 0 && _inner.Position + buffer.Length > failAfterBytes)
        {
            var part = (int)Math.Max(0, failAfterBytes - _inner.Position);
            _inner.Write(buffer[..part]);
            _inner.Flush();
            throw error ?? new IOException("No space left on device");
        }
        _inner.Write(buffer);
    }

    public override void Flush() => _inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }
}
