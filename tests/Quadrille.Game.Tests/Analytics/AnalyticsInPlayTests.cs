/*
 * Boots the full game into a level and checks which level events its own flow reports, without
 * calling the analytics manager directly. Tests set a score over the bus, end the game through its
 * controllers or the F key, and compare the events recorded since boot. Static instances are
 * cleared before each boot and after each disposal, so a save record or manager from one test does
 * not reach the next.
 */
using Microsoft.Extensions.DependencyInjection;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Game.GamePlay;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Injection;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Analytics;

/// <summary>The whole program booted into a level: what the game's own flow reports.</summary>
public sealed class AnalyticsInPlayTests : IDisposable
{
    private readonly GameHarness _h;

    public AnalyticsInPlayTests()
    {
        AnalyticsApp.ResetStatics();
        _h = GameHarness.BootGame(seed: 5);
    }

    public void Dispose()
    {
        try
        {
            _h.Dispose();
        }
        finally
        {
            // Runs even if disposing the harness throws, so a failed shutdown does not leave stale
            // instances for later tests.
            AnalyticsApp.ResetStatics();
        }
    }

    private DesktopAnalytics Platform => Assert.IsType<DesktopAnalytics>(_h.World.Platform.Analytics);
    private List<string> Sent => Platform.Events.Select(AnalyticsEventTests.Describe).ToList();
    private SceneController Scenes => _h.World.AppServices.GetRequiredService<SceneController>();

    /// <summary>
    /// The bus is looked up at each call, because a restart replaces it.
    /// </summary>
    private void SetScore(int score) => _h.Bus.Fire(new SetScore { Score = score });

    [Fact]
    public void Entering_play_reports_the_start_of_the_player_facing_level_once()
    {
        Assert.Equal([$"LevelStarted {SaveData.Instance.Level + 1}"], Sent);
        Assert.Equal(1, _h.Log.Messages(LogLevel.Info).Count(m => m == $"Start Level {SaveData.Instance.Level + 1}"));
        var line = Assert.Single(File.ReadAllLines(Path.Combine(_h.DataDirectory, PlatformServices.AnalyticsFileName)));
        Assert.Contains("\"kind\":\"LevelStarted\"", line);
    }

    [Fact]
    public void A_win_is_reported_once_with_the_score_and_the_level_it_was_won_in()
    {
        // Read before the win, since the saved level rises shortly afterwards while the report
        // must carry the level that was played.
        var level = SaveData.Instance.Level + 1;
        var win = _h.Resolve<WinController>();
        SetScore(4321);
        win.CheckWin();
        // The level rises 0.1 s later; whatever ends the game again must not report it twice.
        _h.Seconds(0.5f);
        // Four more attempts to end the game follow, by win and by loss; the event list must still
        // hold one start and one finish.
        win.CheckWin();
        _h.Resolve<GameManager>().Win();
        _h.Resolve<GameManager>().Lost();
        _h.PressKey(Key.F);

        Assert.Equal([$"LevelStarted {level}", $"LevelFinished True 4321 {level}"], Sent);
        Assert.Single(_h.Log.Messages(LogLevel.Info), m => m == $"Win Level {level}");
    }

    [Fact]
    public void A_loss_is_reported_once_with_the_score()
    {
        var level = SaveData.Instance.Level + 1;
        SetScore(137);
        // The first F loses the game and sends the report. The second press and the direct Lost
        // and Win calls must add nothing.
        _h.PressKey(Key.F);
        _h.PressKey(Key.F);
        _h.Resolve<GameManager>().Lost();
        _h.Resolve<GameManager>().Win();

        Assert.Equal([$"LevelStarted {level}", $"LevelFinished False 137 {level}"], Sent);
        Assert.Single(_h.Log.Messages(LogLevel.Info), m => m == $"Lost Level {level}");
    }

    [Fact]
    public void Endless_play_reports_minus_one_for_every_level_event()
    {
        // The mode is only picked up at a level start, so the game is restarted after setting it.
        Scenes.LevelMode = LevelMode.Infinite;
        _h.Bus.Fire(new Restart());
        var firstBus = _h.Bus;
        // A different bus shows that the game was rebuilt, and the GamePlay state shows that the
        // new one is running. Checking the state alone could succeed on the old game.
        Assert.True(_h.RunUntil(() => !ReferenceEquals(_h.Bus, firstBus)
                                       && _h.Resolve<GameManager>().GameState == GameStates.GamePlay, 5f));
        var startsBefore = Platform.Events.Count;
        SetScore(90);
        _h.PressKey(Key.F);

        Assert.Equal(["LevelFinished False 90 -1"], Platform.Events.Skip(startsBefore).Select(AnalyticsEventTests.Describe));
        // The event just before the count is the restarted level's start, which confirms that the
        // new mode reached the manager before the loss.
        Assert.Equal("LevelStarted -1", AnalyticsEventTests.Describe(Platform.Events[startsBefore - 1]));
        Assert.Contains(_h.Log.Messages(LogLevel.Info), m => m == "Lost Level -1");
    }
}
