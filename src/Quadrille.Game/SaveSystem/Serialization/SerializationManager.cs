using System.Text;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;

namespace Quadrille.Game.SaveSystem.Serialization;

/// <summary>Reads and writes the save file: the persistent data folder + "/saves/" + name + ".save".</summary>
public static class SerializationManager
{
    public const int MaxRetries = 3;

    /// <summary>Milliseconds between write attempts.</summary>
    public const int DelayBetweenRetries = 100;

    public const string SaveFolder = "/saves/";
    public const string SaveExtension = ".save";

    /// <summary>Added to the name of a file that could not be read, which is kept aside instead of being overwritten.</summary>
    public const string CorruptSuffix = ".corrupt";

    public static string GetSaveFolder() => World.Current.Platform.PersistentDataPath + SaveFolder;

    public static string GetSavePath(string saveName) => GetSaveFolder() + saveName + SaveExtension;

    /// <summary>
    /// Serialises <see cref="SaveData.Instance"/> now, on the calling (main) thread, and writes it in the background.
    /// The task completes when the file work for this document (or a newer one) is done.
    /// </summary>
    public static Task Save(string saveName)
    {
        string path;
        byte[] document;
        try
        {
            path = GetSavePath(saveName);
            document = SaveJson.Serialize(SaveData.Instance);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Save of '" + saveName + "' failed");
            return Task.CompletedTask;
        }
        return SaveFileWriter.For(path).Write(document);
    }

    /// <summary>
    /// Reads the save file into <see cref="SaveData.Instance"/>. The file is small and read on the calling thread, so
    /// the returned task has already completed.
    /// </summary>
    public static Task Load(string saveName)
    {
        var path = GetSavePath(saveName);
        if (!File.Exists(path))
        {
            Log.Warning("Save file not found at " + path);
            return Task.CompletedTask;
        }
        try
        {
            string text;
            using (var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete))
            using (var reader = new StreamReader(stream, Encoding.UTF8, detectEncodingFromByteOrderMarks: true))
                text = reader.ReadToEnd();
            var data = SaveJson.Deserialize(text);
            if (data is null) SaveData.ClearInstance();
            else SaveData.Instance = data;
        }
        catch (Exception e)
        {
            Log.Error("Load failed: " + e.Message);
            KeepAside(path);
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
            SaveJson.Serialize(SaveData.Instance);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Preparing the save serialiser");
        }
    }

    /// <summary>Completes when every background write requested so far has ended. For quitting and for tests.</summary>
    public static Task WhenWritesDone() => SaveFileWriter.WhenIdle();

    /// <summary>Waits for the background writes; false if they did not end in time.</summary>
    public static bool WaitForPendingWrites(TimeSpan timeout) => WhenWritesDone().Wait(timeout);

    // The next save would replace a file that could not be read, and with it the player's progress. Move it out of
    // the way first so that it can still be looked at or mended.
    private static void KeepAside(string path)
    {
        try
        {
            var target = path + CorruptSuffix;
            for (var n = 1; File.Exists(target); n++) target = path + CorruptSuffix + n;
            File.Move(path, target);
            Log.Warning("The unreadable save file was kept at " + target);
        }
        catch (Exception e)
        {
            Log.Warning("The unreadable save file could not be kept aside: " + e.Message);
        }
    }
}
