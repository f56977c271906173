using System.Buffers;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>
/// Reads and writes the save file: the persistent data folder + "/saves/" + name + ".save", through the world's save
/// store. The last document that was written and read back cleanly is kept beside it as the backup.
/// </summary>
public static class SerializationManager
{
    public const int MaxRetries = 3;

    /// <summary>Milliseconds between write attempts.</summary>
    public const int DelayBetweenRetries = 100;

    public const string SaveFolder = "/saves/";
    public const string SaveExtension = ".save";

    /// <summary>Added to the name of a file that could not be used, which is kept aside instead of being overwritten.</summary>
    public const string CorruptSuffix = ".corrupt";

    /// <summary>Added to the save's name for the last good document.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>
    /// No real save comes near this (a full board with every booster is a few tens of kilobytes): a larger file is
    /// damage or a prank, and is kept aside without being parsed.
    /// </summary>
    public const int MaxSaveFileBytes = 1 << 20;

    public static string GetSaveFolder() => GetSaveFolder(World.Current);

    public static string GetSaveFolder(World world) => world.Platform.PersistentDataPath + SaveFolder;

    public static string GetSavePath(string saveName) => GetSavePath(World.Current, saveName);

    public static string GetSavePath(World world, string saveName) => GetSaveFolder(world) + saveName + SaveExtension;

    public static string GetBackupPath(string saveName) => GetSavePath(saveName) + BackupSuffix;

    /// <summary>
    /// Serialises <see cref="SaveData.Instance"/> now, on the calling (main) thread, and writes it in the background.
    /// The task completes when the file work for this document (or a newer one) is done.
    /// </summary>
    public static Task Save(string saveName)
    {
        try
        {
            var world = World.Current;
            return SaveFileWriter.For(world, saveName).Write(SaveData.Instance, world.Platform.SaveStore);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Save of '" + saveName + "' failed");
            return Task.CompletedTask;
        }
    }

    /// <summary>
    /// Reads the save file into <see cref="SaveData.Instance"/>. A file that cannot be used as it stands is kept
    /// aside, and play starts from the backup if that is sound, else from what could be read, else from what is in
    /// memory. The file is small and read on the calling thread, so the returned task has already completed.
    /// </summary>
    public static Task Load(string saveName)
    {
        var store = World.Current.Platform.SaveStore;
        var path = GetSavePath(saveName);
        var backup = GetBackupPath(saveName);
        RemoveStaleTemporaries(store, path);
        RemoveStaleTemporaries(store, backup);

        var live = Read(store, path);
        if (live is null)
        {
            Log.Warning("Save file not found at " + path);
            return Task.CompletedTask;
        }
        if (live.IsSound)
        {
            SaveData.Instance = live.Data!;
            return Task.CompletedTask;
        }

        Report(live, path);
        KeepAside(store, path);
        if (Read(store, backup) is { IsSound: true } good)
        {
            SaveData.Instance = good.Data!;
            Log.Warning("Play starts from the backup save at " + backup + ".");
            // The live file was moved aside: put the record back at once, not at the next save.
            Save(saveName);
        }
        else if (live.Data is { } mended)
        {
            SaveData.Instance = mended;
            if (live.Problems.Any) Save(saveName);
        }
        else if (live.IsNull)
        {
            // No record at all: the next access makes the defaults.
            SaveData.ClearInstance();
        }
        return Task.CompletedTask;
    }

    /// <summary>
    /// Produces one document and drops it. The first document of a process costs about 50 ms (the serialiser's code
    /// is compiled then); start-up pays it behind the loading cover so that the first save in play does not stall.
    /// </summary>
    public static void WarmUp()
    {
        try
        {
            SaveJson.Serialize(SaveData.Instance, SaveJson.NewWriter(new ArrayBufferWriter<byte>()));
        }
        catch (Exception e)
        {
            Log.Exception(e, "Preparing the save serialiser");
        }
    }

    /// <summary>Completes when every background write of the current world requested so far has ended.</summary>
    public static Task WhenWritesDone() => World.HasCurrent ? SaveFileWriter.WhenIdle(World.Current) : Task.CompletedTask;

    /// <summary>Waits for the background writes; false if they did not end in time.</summary>
    public static bool WaitForPendingWrites(TimeSpan timeout) => WhenWritesDone().Wait(timeout);

    /// <summary>Why the saves of the current world fail (the last error), or none while they land.</summary>
    public static string? SaveFailure => World.HasCurrent ? SaveFileWriter.FailureIn(World.Current) : null;

    /// <summary>The document at a path, read and checked; none if there is no file.</summary>
    private static SaveDocumentRead? Read(ISaveStore store, string path)
    {
        SaveStoreRead found;
        try
        {
            found = store.Read(path, MaxSaveFileBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return new SaveDocumentRead { Failure = e.Message };
        }
        return found.Kind switch
        {
            SaveStoreReadKind.Missing => null,
            SaveStoreReadKind.TooLarge => new SaveDocumentRead
            {
                Failure = $"the file holds {found.Length} bytes or more, and no save is larger than {MaxSaveFileBytes}",
            },
            _ => SaveDocumentReader.Read(found.Bytes),
        };
    }

    private static void Report(SaveDocumentRead read, string path)
    {
        if (read.Failure is { } failure) Log.Error("Load failed: " + failure);
        if (read.IsNull) Log.Warning("The save file at " + path + " holds null instead of a record.");
        if (read.IsEmpty) Log.Warning("The save file at " + path + " holds an empty record.");
        foreach (var line in read.Problems.Lines()) Log.Warning(line);
    }

    // The next save would replace a file that could not be used as it stands, and with it the player's progress.
    // Move it out of the way first so that it can still be looked at or mended.
    private static void KeepAside(ISaveStore store, string path)
    {
        try
        {
            Log.Warning("The damaged save file was kept at " + store.KeepAside(path, CorruptSuffix));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The damaged save file could not be kept aside: " + e.Message);
        }
    }

    private static void RemoveStaleTemporaries(ISaveStore store, string path)
    {
        try
        {
            var removed = store.RemoveStaleTemporaries(path);
            if (removed > 0) Log.Info($"Removed {removed} temporary save file(s) left by a writer that was stopped");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Temporary save files could not be removed: " + e.Message);
        }
    }
}
