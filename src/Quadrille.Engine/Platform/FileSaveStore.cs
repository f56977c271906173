using System.Buffers;
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Microsoft.Win32.SafeHandles;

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

    // What a write to a path needs beyond the path, worked out once: the same few paths are written all run long.
    private readonly ConcurrentDictionary<string, Target> _targets = new(StringComparer.Ordinal);

    private sealed class Target(string temporary, string? folder)
    {
        public readonly string Temporary = temporary;
        public readonly string? Folder = string.IsNullOrEmpty(folder) ? null : folder;

        // Set once a write made sure of the folder; a write that finds it gone makes it again.
        public volatile bool FolderMade = string.IsNullOrEmpty(folder);
    }

    /// <param name="openTemporaryFile">Opens the temporary file for writing; a test hands in one that fails or stalls.</param>
    public FileSaveStore(Func<string, Stream>? openTemporaryFile = null)
    {
        _openTemporaryFile = openTemporaryFile ?? OpenTemporaryFile;
        // Two copies of the game on one folder, or two worlds in one process, must never write into each other's file.
        _temporaryTag = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "." + Guid.NewGuid().ToString("N")[..12];
    }

    /// <summary>The temporary file this store writes a document for <paramref name="path"/> through.</summary>
    public string TemporaryPathFor(string path) => TargetFor(path).Temporary;

    private Target TargetFor(string path)
        => _targets.GetOrAdd(path, static (path, tag) => new Target(path + "." + tag + TemporaryExtension, Path.GetDirectoryName(path)), _temporaryTag);

    public SaveStoreRead Read(string path, long maxBytes)
    {
        var into = new ArrayBufferWriter<byte>();
        return ReadInto(path, maxBytes, into, out var length) switch
        {
            SaveStoreReadKind.Missing => SaveStoreRead.Missing,
            SaveStoreReadKind.TooLarge => SaveStoreRead.TooLarge(length),
            _ => SaveStoreRead.Whole(into.WrittenSpan.ToArray()),
        };
    }

    public SaveStoreReadKind ReadInto(string path, long maxBytes, ArrayBufferWriter<byte> into, out long length)
    {
        into.ResetWrittenCount();
        // A missing file is the usual first start: asked first, since the exception alone costs milliseconds.
        if (!File.Exists(path))
        {
            length = 0;
            return SaveStoreReadKind.Missing;
        }
        SafeFileHandle file;
        try
        {
            file = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            length = 0;
            return SaveStoreReadKind.Missing;
        }
        using (file)
        {
            length = RandomAccess.GetLength(file);
            if (length > maxBytes) return SaveStoreReadKind.TooLarge;
            var bytes = into.GetSpan((int)length)[..(int)length];
            for (var done = 0; done < bytes.Length;)
            {
                var read = RandomAccess.Read(file, bytes[done..], done);
                if (read == 0) throw new EndOfStreamException("The file became shorter while it was read.");
                done += read;
            }
            into.Advance(bytes.Length);
            // A file that grew while it was read is never taken in past the bound.
            Span<byte> next = stackalloc byte[1];
            if (RandomAccess.Read(file, next, length) > 0)
            {
                into.ResetWrittenCount();
                length++;
                return SaveStoreReadKind.TooLarge;
            }
            return SaveStoreReadKind.Whole;
        }
    }

    public void Write(string path, ReadOnlySpan<byte> document)
    {
        var target = TargetFor(path);
        try
        {
            using (var stream = OpenTemporary(target))
            {
                stream.Write(document);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(target.Temporary, path, overwrite: true);
        }
        catch
        {
            TryDelete(target.Temporary);
            throw;
        }
        if (target.Folder is not null) FolderSync.Sync(target.Folder);
    }

    private Stream OpenTemporary(Target target)
    {
        if (!target.FolderMade)
        {
            Directory.CreateDirectory(target.Folder!);
            target.FolderMade = true;
            return _openTemporaryFile(target.Temporary);
        }
        try
        {
            return _openTemporaryFile(target.Temporary);
        }
        catch (DirectoryNotFoundException)
        {
            // The folder went since the last write (the player cleared it): make it again.
            target.FolderMade = false;
            return OpenTemporary(target);
        }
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
