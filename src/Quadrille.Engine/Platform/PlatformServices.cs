using Quadrille.Engine.Core;

namespace Quadrille.Engine.Platform;

public enum PlatformKind { Desktop, Android, IPhone, Editor }

/// <summary>
/// The services a phone would give the game, in their desktop form. Each is an interface a test or host may replace.
/// </summary>
public sealed class PlatformServices
{
    public const string AnalyticsFileName = "analytics.jsonl";

    private IHaptics _haptics;
    private IAnalytics _analytics;
    private IReviewService _review;
    private IDebugConsole _debugConsole;
    private ISaveStore _saveStore;
    private DesktopPreferences? _preferences;

    public PlatformServices(string dataDirectory, PlatformKind kind)
    {
        PersistentDataPath = dataDirectory;
        Kind = kind;
        _haptics = new DesktopHaptics(Now);
        _analytics = new DesktopAnalytics(Path.Combine(dataDirectory, AnalyticsFileName), Now);
        _review = new DesktopReviewService();
        _debugConsole = new DesktopDebugConsole();
        _saveStore = new FileSaveStore();
    }

    /// <summary>The persistent data folder: saves, the log and analytics live here.</summary>
    public string PersistentDataPath { get; }

    public PlatformKind Kind { get; }

    public bool IsMobile => Kind is PlatformKind.Android or PlatformKind.IPhone;

    public IHaptics Haptics
    {
        get => _haptics;
        set => _haptics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IAnalytics Analytics
    {
        get => _analytics;
        set => _analytics = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IReviewService Review
    {
        get => _review;
        set => _review = value ?? throw new ArgumentNullException(nameof(value));
    }

    public IDebugConsole DebugConsole
    {
        get => _debugConsole;
        set => _debugConsole = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Where save documents are read and written: files in the data folder, or memory in a test.</summary>
    public ISaveStore SaveStore
    {
        get => _saveStore;
        set => _saveStore = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The desktop player's own choices, read through the save store the first time they are asked for.</summary>
    public DesktopPreferences Preferences => _preferences ??= DesktopPreferences.Load(_saveStore, PersistentDataPath);

    /// <summary>Game time and frame of the world now running, for stamping records (never the wall clock).</summary>
    internal static PlatformStamp Now()
        => World.HasCurrent ? new PlatformStamp(World.Current.Clock.Time, World.Current.Clock.FrameCount) : default;
}

/// <summary>When something happened: game-clock seconds and frame number.</summary>
public readonly record struct PlatformStamp(double Time, long Frame);
