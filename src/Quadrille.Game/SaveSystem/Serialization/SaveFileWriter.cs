using Quadrille.Engine.Diagnostics;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>
/// Writes save documents to one file, off the main loop. Writes run one after another in request order, and a
/// write takes the newest document waiting, so an older document can never land after a newer one. Each write goes
/// to a temporary file beside the save and then replaces it, so the file holds either the old or the new document,
/// never a part of one.
/// </summary>
internal sealed class SaveFileWriter
{
    private static readonly Dictionary<string, SaveFileWriter> Writers = new(StringComparer.Ordinal);

    private readonly object _gate = new();
    private readonly string _path;
    private byte[]? _waiting;
    private Task _tail = Task.CompletedTask;

    private SaveFileWriter(string path) => _path = path;

    /// <summary>Opens the temporary file for writing. Tests put a failing stream here.</summary>
    internal static Func<string, Stream> OpenTemporaryFile { get; set; } = DefaultOpenTemporaryFile;

    internal const string TemporarySuffix = ".tmp";

    public static SaveFileWriter For(string path)
    {
        lock (Writers)
        {
            if (!Writers.TryGetValue(path, out var writer)) Writers[path] = writer = new SaveFileWriter(path);
            return writer;
        }
    }

    /// <summary>Completes when every write requested so far, to any file, has ended.</summary>
    public static Task WhenIdle()
    {
        Task[] tails;
        lock (Writers) tails = Writers.Values.Select(w => w.Tail).ToArray();
        return Task.WhenAll(tails);
    }

    private Task Tail
    {
        get { lock (_gate) return _tail; }
    }

    /// <summary>Queues a document; the task completes once this document, or a newer one, has been dealt with.</summary>
    public Task Write(byte[] document)
    {
        lock (_gate)
        {
            _waiting = document;
            var previous = _tail;
            // The background writer is the one piece of the game that runs off the main loop.
            _tail = Task.Run(async () =>
            {
                try
                {
                    await previous.ConfigureAwait(false);
                }
                catch (Exception)
                {
                    // Already reported by the write it belongs to; this write goes ahead regardless.
                }
                await WriteWaitingAsync().ConfigureAwait(false);
            });
            return _tail;
        }
    }

    private byte[]? TakeWaiting()
    {
        lock (_gate)
        {
            var document = _waiting;
            _waiting = null;
            return document;
        }
    }

    private async Task WriteWaitingAsync()
    {
        // An earlier write may already have taken this request's document or a newer one.
        var document = TakeWaiting();
        if (document is null) return;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                WriteReplacing(document);
                return;
            }
            catch (IOException e)
            {
                if (attempt >= SerializationManager.MaxRetries)
                {
                    Log.Error("Save failed after maximum retries: " + e.Message);
                    return;
                }
            }
            catch (Exception e)
            {
                Log.Exception(e, "Save of " + _path + " failed");
                return;
            }
            await Task.Delay(SerializationManager.DelayBetweenRetries).ConfigureAwait(false);
            // A document requested while we waited is newer than the one that failed: retry with that one.
            document = TakeWaiting() ?? document;
        }
    }

    private void WriteReplacing(byte[] document)
    {
        var folder = Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var temporary = _path + TemporarySuffix;
        try
        {
            using (var stream = OpenTemporaryFile(temporary))
            {
                stream.Write(document);
                if (stream is FileStream file) file.Flush(flushToDisk: true);
                else stream.Flush();
            }
            File.Move(temporary, _path, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    internal static Stream DefaultOpenTemporaryFile(string path)
        => new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 1, FileOptions.None);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception)
        {
            // A leftover temporary file is harmless: the next write truncates it.
        }
    }
}
