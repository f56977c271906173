using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Utility;

namespace Quadrille.Game.Tests.SaveSystem;

/// <summary>
/// A world with its own data folder and its own save store, with the save record and the save controller's instance
/// reset before and after, and the background writes awaited before the folder goes.
/// </summary>
internal sealed class SaveTestWorld : IDisposable
{
    public static readonly TimeSpan WriteTimeout = TimeSpan.FromSeconds(10);

    private readonly TestWorld _world;

    public SaveTestWorld()
    {
        ResetStatics();
        _world = new TestWorld(withSaveController: false);
    }

    public World World => _world.World;
    public CaptureLogSink Log => _world.LogCapture;
    public string SaveFolder => SerializationManager.GetSaveFolder();
    public string SavePath => SerializationManager.GetSavePath(SaveController.SaveName);
    public string BackupPath => SerializationManager.GetBackupPath(SaveController.SaveName);

    /// <summary>Puts a file store whose temporary files open through <paramref name="open"/> under this world's saves.</summary>
    public FileSaveStore UseFileStore(Func<string, Stream> open)
    {
        var store = new FileSaveStore(open);
        World.Platform.SaveStore = store;
        return store;
    }

    /// <summary>Every write stalls this long before its first byte, as a slow disk would.</summary>
    public FileSaveStore SlowWrites(int milliseconds) => UseFileStore(path => new FaultyFileStream(path, delayMilliseconds: milliseconds));

    /// <summary>The temporary files lying in the save folder.</summary>
    public string[] TemporaryFiles()
        => Directory.Exists(SaveFolder) ? Directory.GetFiles(SaveFolder, "*" + FileSaveStore.TemporaryExtension) : [];

    /// <summary>Whether a temporary path is the live save's (not the backup's).</summary>
    public bool IsLiveTemporary(string temporaryPath) => !temporaryPath.StartsWith(BackupPath, StringComparison.Ordinal);

    public void Step(int frames = 1) => _world.Step(frames);

    public void StepSeconds(float seconds) => _world.StepSeconds(seconds);

    public Scene LoadScene(string name, Action<SceneBuildContext> build) => _world.LoadScene(name, build);

    /// <summary>A save controller made in a loading scene, with a coin service handed to it.</summary>
    public SaveController CreateController(MoneyManager? money = null)
    {
        SaveController? controller = null;
        LoadScene("Loading", ctx =>
        {
            if (money is not null) ctx.Bindings.Instance(money);
            controller = new GameObject("SaveController").AddComponent<SaveController>();
        });
        return controller!;
    }

    public void WriteSaveFile(string text)
    {
        Directory.CreateDirectory(SaveFolder);
        File.WriteAllText(SavePath, text);
    }

    public string ReadSaveFile() => File.ReadAllText(SavePath);

    public void Flush() => Assert.True(SerializationManager.WaitForPendingWrites(WriteTimeout), "the save writes did not end");

    public void Dispose()
    {
        try
        {
            SerializationManager.WaitForPendingWrites(WriteTimeout);
            _world.Dispose();
        }
        finally
        {
            ResetStatics();
        }
    }

    private static void ResetStatics()
    {
        SerializationManager.WaitForPendingWrites(WriteTimeout);
        SaveData.ClearInstance();
        MonoSingleton<SaveController>.ClearInstance();
    }
}
