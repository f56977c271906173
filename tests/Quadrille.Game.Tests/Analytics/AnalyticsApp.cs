using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Analytics;

/// <summary>
/// The game installed in a fresh world (no scene loaded): the analytics manager the bootstrap makes, the scene
/// switcher of the application container, and the desktop analytics with its file. The save record starts fresh.
/// </summary>
internal sealed class AnalyticsApp : IDisposable
{
    public AnalyticsApp()
    {
        ResetStatics();
        Harness = GameHarness.Boot();
    }

    public GameHarness Harness { get; }
    public AnalyticsManager Manager => AnalyticsManager.instance;
    public SceneController Scenes => Harness.World.AppServices.GetRequiredService<SceneController>();
    public DesktopAnalytics Platform => Assert.IsType<DesktopAnalytics>(Harness.World.Platform.Analytics);
    public string FilePath => Path.Combine(Harness.DataDirectory, PlatformServices.AnalyticsFileName);

    public IEnumerable<string> Infos => Harness.Log.Messages(LogLevel.Info);

    /// <summary>A level start in this mode at this saved level, then the record of events and the log emptied.</summary>
    public void StartLevel(LevelMode mode, int savedLevel)
    {
        Scenes.LevelMode = mode;
        SaveData.Instance.Level = savedLevel;
        Manager.FireLevelStart();
        Harness.Log.Clear();
    }

    public void Dispose()
    {
        try
        {
            Harness.Dispose();
        }
        finally
        {
            ResetStatics();
        }
    }

    internal static void ResetStatics()
    {
        SaveData.ClearInstance();
        MonoSingleton<AnalyticsManager>.ClearInstance();
    }
}
