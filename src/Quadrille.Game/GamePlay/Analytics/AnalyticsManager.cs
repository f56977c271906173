/*
 * Turns calls from the game into platform analytics events and log lines. Level and booster events
 * carry a level number worked out at the moment of the call, from the saved level and from the
 * level mode that FireLevelStart copies from the SceneController. A level start therefore has to
 * be reported before the other events of that level, or they use the mode of the previous one.
 * AnalyticsLevelReports forwards level starts and ends here, and AnalyticsTimerController reports
 * a game left during play.
 */
using System.Globalization;
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Injection;
using Quadrille.Engine.Platform;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;

namespace Quadrille.Game.GamePlay.Analytics;

/// <summary>
/// The game's only caller of the platform's analytics: level starts and ends for the publisher service, named design
/// events (some with a number) for the analytics service, each also written to the log. Lives across scene loads.
/// </summary>
public sealed class AnalyticsManager : MonoSingleton<AnalyticsManager>, IInjectable
{
    public const string LevelStartLog = "Start Level {0}";
    public const string LevelWinLog = "Win Level {0}";
    public const string LevelLostLog = "Lost Level {0}";

    /// <summary>
    /// In the booster event names {0} is the booster and {1} the level; the matching log texts take
    /// the level first. The argument order of each Format call follows its own text, so the two
    /// can't be swapped.
    /// </summary>
    public const string RVClickedEvent = "FakeRV:RVClicked:{0}:Level {1}";
    public const string RVClickedLog = "RV Clicked In Level {0} :{1}";
    public const string RVCancelledTimeLeftEvent = "FakeRV:Close:{0}:Level {1}:TimeLeft";
    public const string RVCancelledEvent = "FakeRV:Close:{0}:Level {1}";
    public const string RVCancelledLog = "RV Closed Without Completing in Level {0} at {1} seconds:{2}";
    public const string RVClaimedEvent = "FakeRV:RVSpent:{0}:Level {1}";
    public const string CoinClaimedEvent = "FakeRV:CoinSpent:{0}:Level {1}";
    public const string CoinClaimedLog = "RV Claimed With Coin in Level {0}:{1}";
    public const string BoosterUsedEvent = "Booster:Used:{0}:Level {1}";
    public const string BoosterUsedLog = "booster used in {0} : {1}";
    public const string GameLeftWhilePlayEvent = "LeftGameWhilePlay:Level {0}:Time";
    public const string GameLeftWhilePlayLog = "Game left while play in Level {0} at {1} seconds";
    public const string SoundChangeEvent = "SoundChangedTo:{0}";
    public const string SoundChangeLog = "Sound changed event fired: {0}";
    public const string MusicChangeEvent = "MusicChangedTo:{0}";
    public const string MusicChangeLog = "Music changed event fired: {0}";
    public const string ColorChangeEvent = "ColorChangedTo:{0}";
    public const string ColorChangeLog = "Color changed event fired: {0}";

    /// <summary>The level number sent for every event of endless play.</summary>
    public const int InfiniteLevel = -1;

    private SceneController? _sceneController;
    /// <summary>
    /// Only FireLevelStart changes this, so events sent before the first level start are numbered
    /// as mission levels.
    /// </summary>
    private LevelMode _currentLevelMode = LevelMode.Misson;

    /// <summary>The player-facing level of the last level start: -1 in endless play.</summary>
    private int _currentLevel => _currentLevelMode == LevelMode.Infinite ? InfiniteLevel : SaveData.Instance.Level + 1;

    public int CurrentLevel => _currentLevel;

    public LevelMode CurrentLevelMode => _currentLevelMode;

    /// <summary>
    /// Keeps a controller found earlier when this container has none, so a later injection can't
    /// clear it.
    /// </summary>
    public void Inject(IServiceProvider services) => _sceneController = services.GetService<SceneController>() ?? _sceneController;

    // The application container may be built after this object; the scene switcher is looked up when first needed.
    private SceneController? Scenes => _sceneController ??= World.AppServices.GetService<SceneController>();

    /// <summary>
    /// Read from the platform on each use rather than stored, so this object holds no reference of
    /// its own to the service.
    /// </summary>
    private IAnalytics Services => World.Platform.Analytics;

    public void FireLevelStart()
    {
        // Without a scene controller the mode stays as it was. The mode must be set before
        // _currentLevel is read on the next line, because the number depends on it: a saved level
        // of 4 gives 5 in mission play and -1 in endless play.
        if (Scenes is { } scenes) _currentLevelMode = scenes.LevelMode;
        var level = _currentLevel;
        Services.LevelStarted(level);
        Log.Info(Format(LevelStartLog, level));
    }

    public void FireLevelWin(int scoreValue)
    {
        // The number comes from the save data at this moment. If the saved level is raised before
        // this call, the win is reported under the next level's number; FireLevelLost depends on
        // the same order.
        var level = _currentLevel;
        Services.LevelFinished(true, scoreValue, level);
        Log.Info(Format(LevelWinLog, level));
    }

    public void FireLevelLost(int scoreValue)
    {
        var level = _currentLevel;
        Services.LevelFinished(false, scoreValue, level);
        Log.Info(Format(LevelLostLog, level));
    }

    public void FireRVClickedEvent(string whichBooster)
    {
        // Read once, so that the event name, the event value and the log line agree on the level.
        var level = _currentLevel;
        Services.DesignEvent(Format(RVClickedEvent, whichBooster, level), level);
        Log.Info(Format(RVClickedLog, level, whichBooster));
    }

    public void FireRVCancelledEvent(float timeLeft, string whichBooster)
    {
        var level = _currentLevel;
        // Sends two events, because each carries a single number: the first the time left, the
        // second the level. For booster "X" in level 3 with 4.5 left, they are
        // "FakeRV:Close:X:Level 3:TimeLeft" with 4.5 and "FakeRV:Close:X:Level 3" with 3.
        Services.DesignEvent(Format(RVCancelledTimeLeftEvent, whichBooster, level), timeLeft);
        Services.DesignEvent(Format(RVCancelledEvent, whichBooster, level), level);
        Log.Info(Format(RVCancelledLog, level, timeLeft, whichBooster));
    }

    public void FireRVClaimed(string whichBooster)
    {
        var level = _currentLevel;
        Services.DesignEvent(Format(RVClaimedEvent, whichBooster, level), level);
    }

    public void FireCoinClaimed(string whichBooster)
    {
        var level = _currentLevel;
        Services.DesignEvent(Format(CoinClaimedEvent, whichBooster, level), level);
        Log.Info(Format(CoinClaimedLog, level, whichBooster));
    }

    public void FireBoosterUsed(string whichBooster)
    {
        var level = _currentLevel;
        Services.DesignEvent(Format(BoosterUsedEvent, whichBooster, level), level);
        Log.Info(Format(BoosterUsedLog, level, whichBooster));
    }

    public void FireGameLeftWhilePlayEvent(int levelTimer)
    {
        var level = _currentLevel;
        // The value is the whole seconds played, not the level, which appears only in the name.
        // AnalyticsTimerController cuts the fraction off before the call, so 42.9 seconds arrive
        // as 42.
        Services.DesignEvent(Format(GameLeftWhilePlayEvent, level), levelTimer);
        Log.Info(Format(GameLeftWhilePlayLog, level, levelTimer));
    }

    /// <param name="value">Whether sound is muted now, after the switch.</param>
    public void FireSoundChangeEvent(bool value)
    {
        // The flag becomes part of the name and no number is sent: muting gives
        // "SoundChangedTo:True".
        Services.DesignEvent(Format(SoundChangeEvent, value));
        Log.Info(Format(SoundChangeLog, value));
    }

    /// <param name="value">Whether music is muted now, after the switch.</param>
    public void FireMusicChangeEvent(bool value)
    {
        Services.DesignEvent(Format(MusicChangeEvent, value));
        Log.Info(Format(MusicChangeLog, value));
    }

    public void FireColorChangeEvent(ColorsSO.ColorNames colorName)
    {
        // The enum member's name goes into the event name, so renaming a colour starts a new event
        // in the reports.
        Services.DesignEvent(Format(ColorChangeEvent, colorName));
        Log.Info(Format(ColorChangeLog, colorName));
    }

    protected override void Awake()
    {
        Register();
        // Register can leave this object destroyed, and such an object must not be kept across
        // scenes.
        if (IsDestroyed) return;
        // Only a root object can be kept across scene loads; under a parent, this one shares the
        // parent's lifetime.
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
    }

    // Event names are read by the analytics back end: the same text whatever the machine's culture.
    private static string Format(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
