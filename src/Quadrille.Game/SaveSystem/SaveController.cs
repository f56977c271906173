using System.Numerics;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Tasks;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem.Serialization;
using Quadrille.Game.UI;
using Quadrille.Game.Utility;

namespace Quadrille.Game.SaveSystem;

/// <summary>
/// Loads the save file once when it is created, lives on across scene loads, and writes the file whenever asked,
/// in particular on every coin change. Every part of the game that wants its state kept asks through
/// <see cref="RequestSave"/>. When saves stop reaching the disk the player is told once, quietly.
/// </summary>
public sealed class SaveController : MonoSingleton<SaveController>, IInjectable
{
    public const string SaveName = "save";

    /// <summary>How long quitting waits for a write still in flight.</summary>
    public static readonly TimeSpan QuitFlushTimeout = TimeSpan.FromSeconds(3);

    // Set in a world once its file was read, so a controller made again in that world does not read it twice.
    private sealed class LoadedMark;

    private MoneyManager? _moneyManager;
    private bool _registered;

    /// <summary>False while the start-up load runs, true once it has ended (also after a failed load).</summary>
    public bool LoadingDone { get; set; }

    public void Inject(IServiceProvider services) => _moneyManager = services.GetService<MoneyManager>();

    /// <summary>True while the saves of this run do not reach the disk (the last one failed).</summary>
    public bool SaveFailing { get; private set; }

    /// <summary>Raised on the main loop when <see cref="SaveFailing"/> changes.</summary>
    public event Action<bool>? SaveFailingChanged;

    /// <summary>The one way the game asks for its state to be kept: a save of the whole record, written in the background.</summary>
    public static void RequestSave() => instance.Save(Vector2.Zero, false);

    /// <summary>Starts a save of the current <see cref="SaveData"/> and returns at once. The arguments are
    /// those of <see cref="MoneyManager.MoneyChanged"/> and are not used.</summary>
    public void Save(Vector2 position, bool flag) => SerializationManager.Save(SaveName);

    /// <summary>Completes when the writes requested so far have reached the file.</summary>
    public static Task FlushAsync() => SerializationManager.WhenWritesDone();

    /// <summary>Waits for the writes requested so far; false if they did not end in time.</summary>
    public static bool WaitForPendingWrites(TimeSpan timeout) => SerializationManager.WaitForPendingWrites(timeout);

    protected override void Awake()
    {
        Register();
        if (IsDestroyed) return;
        _registered = true;
        // The file is read once per run. A controller made again later (on the spot, by a use of the static instance
        // after the first one went) arrives after the game has run on the record: reading the file then would throw
        // away changes not saved yet.
        if (LoadedInThisRun()) LoadingDone = true;
        else StartLoading();
        GameObject.DontDestroyOnLoad(GameObject);
        // Made outside a scene build (nothing injected): take the coin service from the application container.
        _moneyManager ??= World.AppServices.GetService<MoneyManager>();
        if (_moneyManager is not null) _moneyManager.MoneyChanged += Save;
    }

    protected override void Update()
    {
        var failure = SerializationManager.SaveFailure;
        if ((failure is not null) == SaveFailing) return;
        SaveFailing = failure is not null;
        if (SaveFailing)
        {
            var folder = SerializationManager.GetSaveFolder();
            Log.Warning("Progress cannot be saved to " + folder + ": " + failure);
            SaveFailureNotice.Show(folder);
        }
        SaveFailingChanged?.Invoke(SaveFailing);
    }

    protected override void OnDestroy()
    {
        if (!_registered) return;
        if (_moneyManager is not null) _moneyManager.MoneyChanged -= Save;
        // The application is ending: let the last requested document reach the file.
        WaitForPendingWrites(QuitFlushTimeout);
    }

    private bool LoadedInThisRun() => World.Singletons.TryGet<LoadedMark>(out _);

    private void StartLoading()
    {
        World.Singletons.Set(new LoadedMark());
        LoadingDone = false;
        var load = SerializationManager.Load(SaveName);
        if (load.IsCompleted)
        {
            SerializationManager.WarmUp();
            LoadingDone = true;
            return;
        }
        RunAsync(async token =>
        {
            await Wait.Until(() => load.IsCompleted, token);
            SerializationManager.WarmUp();
            LoadingDone = true;
        }, "Save file load");
    }
}
