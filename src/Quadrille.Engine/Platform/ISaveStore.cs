using System.Buffers;

namespace Quadrille.Engine.Platform;

/// <summary>
/// Where the game keeps its save documents. A document is replaced whole or not at all: a reader sees the old one or
/// the new one, never a part of one, and never one that another writer was halfway through.
/// </summary>
public interface ISaveStore
{
    /// <summary>The document at a path: missing, longer than <paramref name="maxBytes"/> (then not read), or its bytes.</summary>
    SaveStoreRead Read(string path, long maxBytes);

    /// <summary>
    /// As <see cref="Read"/>, into <paramref name="into"/> (emptied first) instead of new memory, for a caller that
    /// reads after every write. <paramref name="length"/> is as <see cref="SaveStoreRead.Length"/>.
    /// </summary>
    SaveStoreReadKind ReadInto(string path, long maxBytes, ArrayBufferWriter<byte> into, out long length)
    {
        var read = Read(path, maxBytes);
        into.ResetWrittenCount();
        if (read.Kind == SaveStoreReadKind.Whole) into.Write(read.Bytes);
        length = read.Length;
        return read.Kind;
    }

    /// <summary>
    /// Replaces the document at a path with this one, making its folder if need be; durable once it returns. The
    /// document is not kept: the caller may reuse its memory at once.
    /// </summary>
    void Write(string path, ReadOnlySpan<byte> document);

    /// <summary>Moves a document that could not be used out of the way, to the first free name with the suffix; where it went.</summary>
    string KeepAside(string path, string suffix);

    /// <summary>Removes what writers that no longer run left half-done for this path; how many went.</summary>
    int RemoveStaleTemporaries(string path);
}

public enum SaveStoreReadKind { Missing, Whole, TooLarge }

/// <summary>What a read found. <see cref="Length"/> is the document's size (for a too large one, at least that much).</summary>
public readonly record struct SaveStoreRead(SaveStoreReadKind Kind, byte[] Bytes, long Length)
{
    public static SaveStoreRead Missing => new(SaveStoreReadKind.Missing, [], 0);

    public static SaveStoreRead Whole(byte[] bytes) => new(SaveStoreReadKind.Whole, bytes, bytes.Length);

    public static SaveStoreRead TooLarge(long length) => new(SaveStoreReadKind.TooLarge, [], length);
}
