using System.Diagnostics;
using System.Globalization;

namespace Quadrille.Engine.Platform;

/// <summary>
/// Save documents as files. A write goes to a temporary file beside the target, named for this store alone (process
/// and a random tag), is flushed to the disk, renamed over the target, and the folder is synced so that the rename
/// itself survives a power cut.
/// </summary>
public sealed class FileSaveStore : ISaveStore
{
    public const string TemporaryExtension = ".tmp";

    private readonly Func<string, Stream> _openTemporaryFile;
    private readonly string _temporaryTag;

    /// <param name="openTemporaryFile">Opens the temporary file for writing; a test hands in one that fails or stalls.</param>
    public FileSaveStore(Func<string, Stream>? openTemporaryFile = null)
    {
        _openTemporaryFile = openTemporaryFile ?? OpenTemporaryFile;
        // Two copies of the game on one folder, or two worlds in one process, must never write into each other's file.
        _temporaryTag = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..12];
    }

    /// <summary>The temporary file this store writes a document for <paramref name="path"/> through.</summary>
    public string TemporaryPathFor(string path) => path + "." + _temporaryTag + TemporaryExtension;

    public SaveStoreRead Read(string path, long maxBytes)
    {
        // A missing file is the usual first start: asked first, since the exception alone costs milliseconds.
        if (!File.Exists(path)) return SaveStoreRead.Missing;
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            return SaveStoreRead.Missing;
        }
        using (stream)
        {
            var length = stream.Length;
            if (length > maxBytes) return SaveStoreRead.TooLarge(length);
            var bytes = new byte[length];
            stream.ReadExactly(bytes);
            // A file that grew while it was read is never taken in past the bound.
            if (stream.ReadByte() >= 0) return SaveStoreRead.TooLarge(length + 1);
            return SaveStoreRead.Whole(bytes);
        }
    }

    public void Write(string path, byte[] document)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = TemporaryPathFor(path);
        try
        {
            using (var stream = _openTemporaryFile(temporary))
            {
                stream.Write(document);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
        if (!string.IsNullOrEmpty(folder)) FolderSync.Sync(folder);
    }

    public string KeepAside(string path, string suffix)
    {
        var target = path + suffix;
        for (var n = 1; File.Exists(target); n++) target = path + suffix + n.ToString(CultureInfo.InvariantCulture);
        File.Move(path, target);
        return target;
    }

    public int RemoveStaleTemporaries(string path)
    {
        var folder = Path.GetDirectoryName(path);
        var name = Path.GetFileName(path);
        if (string.IsNullOrEmpty(folder) || !Directory.Exists(folder)) return 0;
        var removed = 0;
        foreach (var file in Directory.EnumerateFiles(folder, name + "*" + TemporaryExtension))
        {
            var middle = Path.GetFileName(file)[name.Length..^TemporaryExtension.Length];
            if (!IsStale(middle)) continue;
            if (TryDelete(file)) removed++;
        }
        return removed;
    }

    // "" is the fixed name older versions used; ".<pid>.<tag>" belongs to a writer that runs while its process does.
    // Anything else is the temporary file of another path (such as the backup beside the save).
    private static bool IsStale(string middle)
    {
        if (middle.Length == 0) return true;
        var parts = middle.Split('.');
        if (parts.Length != 3 || parts[0].Length != 0 || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var pid))
            return false;
        return !IsRunning(pid);
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId) return true;
        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    private static Stream OpenTemporaryFile(string path)
        => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    private static bool TryDelete(string path)
    {
        try
        {
            File.Delete(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: it is removed at the next start.
            return false;
        }
    }
}
