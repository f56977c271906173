/*
 * Covers the timer that measures time spent in the game scene and the LeftGameWhilePlay event it
 * leads to. Each test boots the full game, lets game time pass, and then either loads the scene
 * again or disposes the world. An exit during play must report the timer's whole seconds once,
 * while an exit after a win or loss must report nothing.
 */
using Quadrille.Engine.Input;
using Quadrille.Engine.Platform;
using Quadrille.Game.GamePlay.Analytics;
using Quadrille.Game.Managers;
using Quadrille.Game.SaveSystem;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Analytics;

public class AnalyticsTimerTests
{
    private static GameHarness Boot()
    {
        AnalyticsApp.ResetStatics();
        return GameHarness.BootGame(seed: 3);
    }

    /// <summary>
    /// Level events have no name, so the null-conditional call yields null for them and the
    /// comparison with true filters them out.
    /// </summary>
    private static IEnumerable<AnalyticsEvent> LeftEvents(GameHarness h)
        => Assert.IsType<DesktopAnalytics>(h.World.Platform.Analytics).Events
            .Where(e => e.Name?.StartsWith("LeftGameWhilePlay", StringComparison.Ordinal) == true);

    [Fact]
    public void The_timer_counts_game_seconds_from_the_building_of_the_game_scene()
    {
        using var h = Boot();
        try
        {
            var timer = h.Find<AnalyticsTimerController>();
            Assert.Same(h.ActiveScene, timer.GameObject.Scene);
            // Boot may already have run some frames in the scene, so later readings are compared
            // with this value and not with zero.
            var start = timer.Timer;

            h.Seconds(2f);
            Assert.Equal(start + 2f, timer.Timer, 0.02f);

            // Game time, not the wall clock: a slowed game counts slower.
            h.World.Clock.TimeScale = 0.5f;
            // Two seconds at half speed add one, so the total is the start plus 2 plus 1.
            h.Seconds(2f);
            Assert.Equal(start + 3f, timer.Timer, 0.02f);
        }
        finally
        {
            AnalyticsApp.ResetStatics();
        }
    }

    [Fact]
    public void Leaving_the_scene_during_play_reports_the_whole_seconds_spent_in_it()
    {
        using var h = Boot();
        try
        {
            var level = SaveData.Instance.Level + 1;
            h.Seconds(4.5f);
            var timer = h.Find<AnalyticsTimerController>();
            // Read before the load, because the load replaces the timer. The cast drops the
            // fraction, so 4.9 would be reported as 4. The range allows for time already counted
            // during boot.
            var seconds = (int)timer.Timer;
            Assert.InRange(seconds, 4, 15);

            h.LoadScene(SceneController.GameSceneName);

            var e = Assert.Single(LeftEvents(h));
            Assert.Equal($"LeftGameWhilePlay:Level {level}:Time", e.Name);
            Assert.Equal(seconds, e.Value);
            Assert.Contains($"Game left while play in Level {level} at {seconds} seconds", h.Log.Messages(Engine.Diagnostics.LogLevel.Info));
            // The new scene has a timer of its own, from zero.
            Assert.NotSame(timer, h.Find<AnalyticsTimerController>());
            Assert.Equal(0f, h.Find<AnalyticsTimerController>().Timer);
        }
        finally
        {
            AnalyticsApp.ResetStatics();
        }
    }

    [Fact]
    public void Closing_the_application_during_play_reports_it()
    {
        // There is no using here, because the test disposes the world itself and the finally block
        // disposes the harness afterwards. The analytics object and file path are fetched first so
        // that they can be read once the world is gone.
        var h = Boot();
        var analytics = Assert.IsType<DesktopAnalytics>(h.World.Platform.Analytics);
        var file = Path.Combine(h.DataDirectory, PlatformServices.AnalyticsFileName);
        var linesBefore = File.ReadAllLines(file).Length;
        try
        {
            h.Seconds(2f);
            var seconds = (int)h.Find<AnalyticsTimerController>().Timer;
            Assert.InRange(seconds, 2, 12);
            h.World.Dispose();
            var left = Assert.Single(analytics.Events, e => e.Name?.StartsWith("LeftGameWhilePlay", StringComparison.Ordinal) == true);
            Assert.Equal(seconds, left.Value);
            // Exactly one extra line shows that the event reached the file during shutdown, not
            // just the list in memory.
            Assert.Equal(linesBefore + 1, File.ReadAllLines(file).Length);
        }
        finally
        {
            h.Dispose();
            AnalyticsApp.ResetStatics();
        }
    }

    [Theory]
    [InlineData(GameStates.Win)]
    [InlineData(GameStates.Lost)]
    public void Leaving_from_the_win_or_lost_state_reports_nothing(GameStates end)
    {
        using var h = Boot();
        try
        {
            // The win is forced through the manager and the loss comes from the F key. The state
            // is checked after a second so that the scene is known to be left from the intended
            // end state.
            if (end == GameStates.Win) h.Resolve<GameManager>().Win();
            else h.PressKey(Key.F);
            h.Seconds(1f);
            Assert.Equal(end, h.Resolve<GameManager>().GameState);

            h.LoadScene(SceneController.GameSceneName);
            h.Frame(2);

            Assert.Empty(LeftEvents(h));
        }
        finally
        {
            AnalyticsApp.ResetStatics();
        }
    }
}
