using System.Buffers;

namespace Quadrille.Engine.Platform;

/// <summary>
/// Save documents kept in memory, for tests and tools: nothing touches the disk. A fault can be put in the way of
/// writes (a read-only folder, a full disk) to see how the game copes.
/// </summary>
public sealed class MemorySaveStore : ISaveStore
{
    private readonly Dictionary<string, byte[]> _documents = new(StringComparer.Ordinal);
    private readonly object _gate = new();
    private int _writes;

    /// <summary>Asked before every write with the target path: an error to raise instead, or none to let it through.</summary>
    public Func<string, Exception?>? WriteFault { get; set; }

    /// <summary>Writes that went through.</summary>
    public int Writes
    {
        get { lock (_gate) return _writes; }
    }

    public IReadOnlyList<string> Paths
    {
        get { lock (_gate) return [.. _documents.Keys]; }
    }

    /// <summary>The document at a path, or none; setting none removes it.</summary>
    public byte[]? this[string path]
    {
        get
        {
            lock (_gate) return _documents.TryGetValue(path, out var bytes) ? bytes : null;
        }
        set
        {
            lock (_gate)
            {
                if (value is null) _documents.Remove(path);
                else _documents[path] = [.. value];
            }
        }
    }

    public SaveStoreRead Read(string path, long maxBytes)
    {
        lock (_gate)
        {
            if (!_documents.TryGetValue(path, out var bytes)) return SaveStoreRead.Missing;
            return bytes.Length > maxBytes ? SaveStoreRead.TooLarge(bytes.Length) : SaveStoreRead.Whole([.. bytes]);
        }
    }

    public SaveStoreReadKind ReadInto(string path, long maxBytes, ArrayBufferWriter<byte> into, out long length)
    {
        into.ResetWrittenCount();
        lock (_gate)
        {
            if (!_documents.TryGetValue(path, out var bytes))
            {
                length = 0;
                return SaveStoreReadKind.Missing;
            }
            length = bytes.Length;
            if (bytes.Length > maxBytes) return SaveStoreReadKind.TooLarge;
            into.Write(bytes);
            return SaveStoreReadKind.Whole;
        }
    }

    public void Write(string path, ReadOnlySpan<byte> document)
    {
        if (WriteFault?.Invoke(path) is { } fault) throw fault;
        lock (_gate)
        {
            _documents[path] = document.ToArray();
            _writes++;
        }
    }

    public string KeepAside(string path, string suffix)
    {
        lock (_gate)
        {
            if (!_documents.Remove(path, out var bytes)) throw new FileNotFoundException("No document to keep aside.", path);
            var target = path + suffix;
            for (var n = 1; _documents.ContainsKey(target); n++) target = path + suffix + n;
            _documents[target] = bytes;
            return target;
        }
    }

    public int RemoveStaleTemporaries(string path) => 0;
}
