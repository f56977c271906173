/*
 * Base for test streams that alter bytes on their way to a file. Array writes are passed to the
 * abstract span overload, so a derived stream makes its change in one place and hands Inner
 * whatever should land. Position can be read but not set, and reading, seeking and resizing throw.
 * Disposing this stream closes Inner.
 */
namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>A write-only stream over a file, for the test streams that change what reaches the save file.</summary>
internal abstract class WriteThroughStream(FileStream inner) : Stream
{
    protected FileStream Inner { get; } = inner;

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => Inner.Length;
    public override long Position { get => Inner.Position; set => throw new NotSupportedException(); }

    public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

    public abstract override void Write(ReadOnlySpan<byte> buffer);

    public override void Flush() => Inner.Flush();
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) Inner.Dispose();
        base.Dispose(disposing);
    }
}
