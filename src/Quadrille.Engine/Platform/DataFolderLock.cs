namespace Quadrille.Engine.Platform;

public enum DataFolderLockState
{
    /// <summary>This process holds the folder until the lock is disposed.</summary>
    Held,

    /// <summary>Another live process holds the folder.</summary>
    InUse,

    /// <summary>No lock could be made there (a read-only folder, say); nobody holds it.</summary>
    Unavailable,
}

/// <summary>
/// Keeps a second copy of the game off a data folder that one copy is using: the lock file is opened for this
/// process alone and held for its life. The operating system lets go of an open file however a process ends, a kill
/// included, so a lock file left behind by a dead copy blocks nobody: only a live holder does.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "quadrille.lock";

    private FileStream? _stream;

    private DataFolderLock(string path, DataFolderLockState state, FileStream? stream, string? reason)
    {
        Path = path;
        State = state;
        _stream = stream;
        Reason = reason;
    }

    public string Path { get; }

    public DataFolderLockState State { get; }

    /// <summary>Why the lock is not held, in words for a log line; none when it is.</summary>
    public string? Reason { get; }

    public static string PathIn(string dataDirectory) => System.IO.Path.Combine(dataDirectory, FileName);

    /// <summary>Takes the folder's lock if nobody else holds it; never throws for a file fault.</summary>
    public static DataFolderLock Acquire(string dataDirectory)
    {
        var path = PathIn(dataDirectory);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return new DataFolderLock(path, DataFolderLockState.InUse, null, "another process has it open");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return new DataFolderLock(path, DataFolderLockState.Unavailable, null, e.Message);
        }

        try
        {
            // Only for a person looking at the folder: which process holds it.
            stream.SetLength(0);
            var id = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
            stream.Write(id);
            stream.Flush();
        }
        catch (IOException)
        {
            // The lock is the open file, not its contents.
        }
        return new DataFolderLock(path, DataFolderLockState.Held, stream, null);
    }

    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        stream?.Dispose();
    }

    // The open with FileShare.None fails this way only when another handle holds the file: a sharing or lock
    // violation on Windows, a refused exclusive flock (EWOULDBLOCK) on Linux and macOS.
    private static bool IsHeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException)) return false;
        if (OperatingSystem.IsWindows()) return (e.HResult & 0xFFFF) is 32 or 33;
        return e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);
    }
}
