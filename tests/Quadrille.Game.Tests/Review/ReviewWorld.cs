using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Utility;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Review;

/// <summary>
/// The game installed in a world that believes it runs on the given platform, with a main menu to arrive at
/// (a bare one while the real menu is not there) and the store's review service as the platform gives it.
/// </summary>
internal sealed class ReviewWorld : IDisposable
{
    private readonly string _dataDirectory = GameHarness.NewDataDirectory();

    public ReviewWorld(PlatformKind kind, IReviewService? review = null)
    {
        SaveData.ClearInstance();
        Directory.CreateDirectory(_dataDirectory);
        World = new World(new WorldOptions { Seed = 1, DataDirectory = _dataDirectory, Platform = kind });
        World.Log.AddSink(LogCapture);
        if (review is not null) World.Platform.Review = review;
        GameBootstrap.Install(World);
        if (!World.Scenes.HasScene(SceneController.MainMenuSceneName))
            World.Scenes.Register(new LambdaScene(SceneController.MainMenuSceneName, _ => new GameObject("Menu")));
    }

    public World World { get; }
    public CaptureLogSink LogCapture { get; } = new();
    public SceneController Scenes => World.AppServices.GetRequiredService<SceneController>();
    public DesktopReviewService Store => Assert.IsType<DesktopReviewService>(World.Platform.Review);

    public IEnumerable<string> Infos => LogCapture.Messages(LogLevel.Info);
    public IEnumerable<string> Warnings => LogCapture.Messages(LogLevel.Warning);

    /// <summary>Arrives at the main menu at this saved level and lets a second of menu time pass.</summary>
    public void OpenMainMenu(int savedLevel)
    {
        SaveData.Instance.Level = savedLevel;
        Scenes.LoadMainMenu(false);
        Frames(60);
        Assert.Equal(SceneController.MainMenuSceneName, World.Scenes.ActiveScene?.Name);
    }

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++) World.Step(1f / 60f);
    }

    public void Dispose()
    {
        try
        {
            World.Dispose();
        }
        finally
        {
            World.Log.RemoveSink(LogCapture);
            SaveData.ClearInstance();
            MonoSingleton<Quadrille.Game.GamePlay.Analytics.AnalyticsManager>.ClearInstance();
            try
            {
                Directory.Delete(_dataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
