using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>
/// Writes save documents for one path of one world, off the main loop. Writes run one after another in request
/// order, and a write takes the newest document waiting, so an older document can never land after a newer one. The
/// store replaces the document whole. A document that reads back from the store and loads cleanly then becomes the
/// backup beside it.
/// </summary>
internal sealed class SaveFileWriter
{
    private readonly object _gate = new();
    private readonly string _path;
    private readonly string _backupPath;
    private readonly LogHub _log;
    private readonly Writers _writers;
    private (byte[] Document, ISaveStore Store)? _waiting;
    private Task _tail = Task.CompletedTask;

    private SaveFileWriter(string path, LogHub log, Writers writers)
    {
        _path = path;
        _writers = writers;
        _backupPath = path + SerializationManager.BackupSuffix;
        _log = log;
    }

    // The writers of one world, by path. Each world has its own, so two games in one process never share a queue.
    private sealed class Writers
    {
        public readonly Dictionary<string, SaveFileWriter> ByPath = new(StringComparer.Ordinal);

        // Read by the main loop every frame, written by the background writes.
        public volatile string? Failure;
    }

    public static SaveFileWriter For(World world, string path)
    {
        var writers = world.Singletons.GetOrAdd(static () => new Writers());
        lock (writers)
        {
            if (!writers.ByPath.TryGetValue(path, out var writer)) writers.ByPath[path] = writer = new SaveFileWriter(path, world.Log, writers);
            return writer;
        }
    }

    private static SaveFileWriter[] AllIn(World world)
    {
        if (world.Singletons.GetOrNull<Writers>() is not { } writers) return [];
        lock (writers) return [.. writers.ByPath.Values];
    }

    /// <summary>Completes when every write requested so far in this world, to any path, has ended.</summary>
    public static Task WhenIdle(World world) => Task.WhenAll(AllIn(world).Select(w => w.Tail));

    /// <summary>The error of the last save in this world that failed with none landing since, or none.</summary>
    public static string? FailureIn(World world) => world.Singletons.GetOrNull<Writers>()?.Failure;

    private Task Tail
    {
        get { lock (_gate) return _tail; }
    }

    /// <summary>Queues a document; the task completes once this document, or a newer one, has been dealt with.</summary>
    public Task Write(byte[] document, ISaveStore store)
    {
        lock (_gate)
        {
            _waiting = (document, store);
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

    private (byte[] Document, ISaveStore Store)? TakeWaiting()
    {
        lock (_gate)
        {
            var waiting = _waiting;
            _waiting = null;
            return waiting;
        }
    }

    private async Task WriteWaitingAsync()
    {
        // An earlier write may already have taken this request's document or a newer one.
        if (TakeWaiting() is not { } waiting) return;
        var (document, store) = waiting;
        for (var attempt = 1; ; attempt++)
        {
            try
            {
                store.Write(_path, document);
                break;
            }
            // A read-only folder or a file where the folder should be is as much a failed write as a full disk.
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (attempt >= SerializationManager.MaxRetries)
                {
                    _log.Write(LogLevel.Error, "Save failed after maximum retries: " + e.Message);
                    SetFailure(e.Message);
                    return;
                }
            }
            catch (Exception e)
            {
                _log.Write(LogLevel.Error, "Save of " + _path + " failed: " + e);
                SetFailure(e.Message);
                return;
            }
            await Task.Delay(SerializationManager.DelayBetweenRetries).ConfigureAwait(false);
            // A document requested while we waited is newer than the one that failed: retry with that one.
            if (TakeWaiting() is { } newer) (document, store) = newer;
        }
        SetFailure(null);
        KeepAsBackupIfSound(document, store);
    }

    private void SetFailure(string? message) => _writers.Failure = message;

    // The backup is only ever a document known to be whole on the disk and readable by the game.
    private void KeepAsBackupIfSound(byte[] document, ISaveStore store)
    {
        try
        {
            var back = store.Read(_path, SerializationManager.MaxSaveFileBytes);
            if (back.Kind != SaveStoreReadKind.Whole || !back.Bytes.AsSpan().SequenceEqual(document)) return;
            if (!SaveDocumentReader.LoadsCleanly(document)) return;
            store.Write(_backupPath, document);
        }
        catch (Exception e)
        {
            // The save itself landed; a backup that could not follow waits for the next one.
            _log.Write(LogLevel.Warning, "The backup save could not be written: " + e.Message);
        }
    }
}
