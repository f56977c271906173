using System.Buffers;
using System.Text.Json;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>
/// Writes save documents for one save of one world, off the main loop. Writes run one after another in request
/// order, and a write takes the newest document waiting, so an older document can never land after a newer one. The
/// store replaces the document whole. A document that reads back from the store and loads cleanly then becomes the
/// backup beside it.
/// </summary>
/// <remarks>
/// A save is asked for after every placement, so a request makes no garbage: the document is written into one of the
/// writer's own buffers, and the writer puts itself on the thread pool only when it is not running already. A
/// buffer is either being filled by the main loop, waiting, being written, or free; it changes hands only under the
/// gate, so the background never reads a buffer the main loop is filling.
/// </remarks>
internal sealed class SaveFileWriter : IThreadPoolWorkItem
{
    private readonly object _gate = new();
    private readonly string _backupPath;
    private readonly LogHub _log;
    private readonly Writers _writers;

    // Guarded by _gate.
    private readonly Stack<ArrayBufferWriter<byte>> _free = new(3);
    private Utf8JsonWriter? _json;
    private ArrayBufferWriter<byte>? _waiting;
    private ISaveStore? _waitingStore;
    private bool _running;
    private TaskCompletionSource? _batch;
    private ExecutionContext? _context;

    // Touched by the background only, one run at a time.
    private ArrayBufferWriter<byte>? _writing;
    private ISaveStore? _writingStore;
    private int _attempt;
    private readonly ArrayBufferWriter<byte> _readBack = new();

    private SaveFileWriter(string path, LogHub log, Writers writers)
    {
        Path = path;
        _writers = writers;
        _backupPath = path + SerializationManager.BackupSuffix;
        _log = log;
    }

    /// <summary>The save file this writer replaces.</summary>
    public string Path { get; }

    // The writers of one world, by save name. Each world has its own, so two games in one process never share a
    // queue or a buffer.
    private sealed class Writers
    {
        public readonly Dictionary<string, SaveFileWriter> ByName = new(StringComparer.Ordinal);

        // Read by the main loop every frame, written by the background writes.
        public volatile string? Failure;
    }

    /// <summary>The writer of a save in a world; its path is made the first time the save is asked for.</summary>
    public static SaveFileWriter For(World world, string saveName)
    {
        var writers = world.Singletons.GetOrAdd(static () => new Writers());
        lock (writers)
        {
            if (!writers.ByName.TryGetValue(saveName, out var writer))
                writers.ByName[saveName] = writer = new SaveFileWriter(SerializationManager.GetSavePath(world, saveName), world.Log, writers);
            return writer;
        }
    }

    private static SaveFileWriter[] AllIn(World world)
    {
        if (world.Singletons.GetOrNull<Writers>() is not { } writers) return [];
        lock (writers) return [.. writers.ByName.Values];
    }

    /// <summary>Completes when every write requested so far in this world, to any path, has ended.</summary>
    public static Task WhenIdle(World world)
    {
        var writers = AllIn(world);
        if (writers.Length == 1) return writers[0].Tail;
        return Task.WhenAll(writers.Select(w => w.Tail));
    }

    /// <summary>The error of the last save in this world that failed with none landing since, or none.</summary>
    public static string? FailureIn(World world) => world.Singletons.GetOrNull<Writers>()?.Failure;

    private Task Tail
    {
        get
        {
            lock (_gate) return _batch?.Task ?? Task.CompletedTask;
        }
    }

    /// <summary>
    /// Writes <paramref name="data"/> as it is now, on the calling thread, and queues the document. The task
    /// completes once this document, or a newer one, has been dealt with: all the requests that meet a running
    /// writer share one task, which completes when it has nothing left to write.
    /// </summary>
    public Task Write(SaveData data, ISaveStore store)
    {
        ArrayBufferWriter<byte> buffer;
        Utf8JsonWriter? json;
        lock (_gate)
        {
            buffer = _free.Count > 0 ? _free.Pop() : new ArrayBufferWriter<byte>();
            // Two threads asking at once (never in play) each get a writer of their own.
            json = _json;
            _json = null;
        }
        try
        {
            buffer.ResetWrittenCount();
            if (json is null) json = SaveJson.NewWriter(buffer);
            else json.Reset(buffer);
            SaveJson.Serialize(data, json);
        }
        catch
        {
            lock (_gate)
            {
                _free.Push(buffer);
                // A writer stopped halfway is reset before its next use.
                _json ??= json;
            }
            throw;
        }

        lock (_gate)
        {
            _json ??= json;
            // The document still waiting is older than this one and will never be written.
            if (_waiting is { } superseded) _free.Push(superseded);
            _waiting = buffer;
            _waitingStore = store;
            if (_running) return _batch!.Task;
            _running = true;
            _batch = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            var batch = _batch.Task;
            // The run goes on in the requester's context, so that the world is current there as on the main loop.
            // Taking the context makes nothing.
            _context = ExecutionContext.Capture();
            // The background writer is the one piece of the game that runs off the main loop.
            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
            return batch;
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        if (_context is { } context) ExecutionContext.Run(context, static writer => ((SaveFileWriter)writer!).Run(), this);
        else Run();
    }

    // Writes documents until none waits; a failed attempt leaves the run to be taken up again after the delay.
    private void Run()
    {
        while (true)
        {
            if (_writing is null)
            {
                TaskCompletionSource? done = null;
                lock (_gate)
                {
                    if (_waiting is null)
                    {
                        _running = false;
                        done = _batch;
                        _batch = null;
                    }
                    else
                    {
                        _writing = _waiting;
                        _writingStore = _waitingStore;
                        _waiting = null;
                        _waitingStore = null;
                        _attempt = 1;
                    }
                }
                if (done is not null)
                {
                    done.TrySetResult();
                    return;
                }
            }

            if (!TryWriting())
            {
                _attempt++;
                Task.Delay(SerializationManager.DelayBetweenRetries)
                    .ContinueWith(static (_, writer) => ((SaveFileWriter)writer!).RetryAfterDelay(), this, TaskScheduler.Default);
                return;
            }
            Release();
        }
    }

    private void RetryAfterDelay()
    {
        lock (_gate)
        {
            // A document requested while we waited is newer than the one that failed: retry with that one.
            if (_waiting is { } newer)
            {
                _free.Push(_writing!);
                _writing = newer;
                _writingStore = _waitingStore;
                _waiting = null;
                _waitingStore = null;
            }
        }
        Run();
    }

    private void Release()
    {
        lock (_gate) _free.Push(_writing!);
        _writing = null;
        _writingStore = null;
    }

    /// <summary>One attempt at the document being written: false if it is to be tried again after the delay.</summary>
    private bool TryWriting()
    {
        var document = _writing!.WrittenMemory;
        var store = _writingStore!;
        try
        {
            store.Write(Path, document.Span);
        }
        // A read-only folder or a file where the folder should be is as much a failed write as a full disk.
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_attempt < SerializationManager.MaxRetries) return false;
            _log.Write(LogLevel.Error, "Save failed after maximum retries: " + e.Message);
            SetFailure(e.Message);
            return true;
        }
        catch (Exception e)
        {
            _log.Write(LogLevel.Error, "Save of " + Path + " failed: " + e);
            SetFailure(e.Message);
            return true;
        }
        SetFailure(null);
        KeepAsBackupIfSound(document, store);
        return true;
    }

    private void SetFailure(string? message) => _writers.Failure = message;

    // The backup is only ever a document known to be whole on the disk and readable by the game.
    private void KeepAsBackupIfSound(ReadOnlyMemory<byte> document, ISaveStore store)
    {
        try
        {
            var back = store.ReadInto(Path, SerializationManager.MaxSaveFileBytes, _readBack, out _);
            if (back != SaveStoreReadKind.Whole || !_readBack.WrittenSpan.SequenceEqual(document.Span)) return;
            if (!SaveDocumentReader.LoadsCleanly(document)) return;
            store.Write(_backupPath, document.Span);
        }
        catch (Exception e)
        {
            // The save itself landed; a backup that could not follow waits for the next one.
            _log.Write(LogLevel.Warning, "The backup save could not be written: " + e.Message);
        }
    }
}
