namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>
/// Stands in for the save writer's temporary file: writes through to the real file, and can wait before writing or
/// break off part-way with an error, as a full disk or a killed writer would.
/// </summary>
internal sealed class FaultyFileStream(string path, int failAfterBytes = -1, Exception? error = null, int delayMilliseconds = 0)
    : WriteThroughStream(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None))
{
    public override void Write(ReadOnlySpan<byte> buffer)
    {
        if (delayMilliseconds > 0) Thread.Sleep(delayMilliseconds);
        if (failAfterBytes >= 0 && Inner.Position + buffer.Length > failAfterBytes)
        {
            var part = (int)Math.Max(0, failAfterBytes - Inner.Position);
            Inner.Write(buffer[..part]);
            Inner.Flush();
            throw error ?? new IOException("No space left on device");
        }
        Inner.Write(buffer);
    }
}
