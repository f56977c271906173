/*
 * Follows one rewarded video from opening to early closing and checks the events, callbacks, log
 * line and haptic pulse it causes. The game boots with saved level 6, so events read level 7. The
 * test opens the video through FakeRV, waits until three seconds are left, taps the close button,
 * and lets the fade finish before checking.
 */
using Quadrille.Engine.Platform;
using Quadrille.Engine.UI;
using Quadrille.Game.SaveSystem;
using Quadrille.Game.Tests.Support;
using Quadrille.Game.Video;
using Quadrille.Testing;

namespace Quadrille.Game.Tests.Analytics;

/// <summary>The rewarded video of a game in play, opened for the bomb on mission level 7, as the analytics hear it.</summary>
public sealed class AnalyticsVideoTests : IDisposable
{
    private readonly SavedLevelGame _game;

    public AnalyticsVideoTests()
    {
        AnalyticsApp.ResetStatics();
        _game = SavedLevelGame.Boot(savedLevel: 6, seed: 3);
    }

    public void Dispose()
    {
        try
        {
            _game.Dispose();
        }
        finally
        {
            AnalyticsApp.ResetStatics();
        }
    }

    private GameHarness H => _game.H;
    private DesktopAnalytics Analytics => Assert.IsType<DesktopAnalytics>(H.World.Platform.Analytics);
    private DesktopHaptics Haptics => Assert.IsType<DesktopHaptics>(H.World.Platform.Haptics);

    /// <summary>
    /// Taps the centre of the button's rect on screen, so the press takes the real input path
    /// instead of calling a handler.
    /// </summary>
    private void Press(Button? button) => H.Tap(button!.GetComponent<RectTransform>()!.GetScreenRect().Center);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_the_video_with_three_seconds_left_sends_the_two_close_events_in_order_after_the_click(bool haptics)
    {
        SaveData.Instance.Taptic = haptics;
        // Counted before the video opens, so the click event sent on opening is part of the
        // comparison.
        var before = Analytics.Events.Count;
        var video = FakeRV.Instance!;
        var granted = 0;
        var refused = 0;
        video.Initialize(FakeRV.RVType.PurchasePowerUp, () => granted++, () => refused++, "Bomb");
        // Waits out the fade and just over two seconds of countdown; the extra 0.05 keeps the
        // check clear of the tick itself.
        H.Seconds(FakeRV.FadeSeconds + 2.05f);
        Assert.Equal(3, video.timer);
        // Earlier pulses are discarded, so only those from closing are compared.
        Haptics.Clear();

        Press(video.CloseButton);
        H.Seconds(FakeRV.FadeSeconds + 0.05f);

        Assert.Equal(
            ["FakeRV:RVClicked:Bomb:Level 7 = 7", "FakeRV:Close:Bomb:Level 7:TimeLeft = 3", "FakeRV:Close:Bomb:Level 7 = 7"],
            Analytics.Events.Skip(before).Select(AnalyticsEventTests.Describe));
        // Closing early must refuse exactly once and grant nothing.
        Assert.Equal((0, 1), (granted, refused));
        Assert.Contains("RV Closed Without Completing in Level 7 at 3 seconds:Bomb", H.Log.Messages(Engine.Diagnostics.LogLevel.Info));
        // The close button's pulse, behind the player's switch like every other.
        Assert.Equal(haptics ? [HapticFeedback.MediumImpact] : [], Haptics.Played.Select(p => p.Kind));
    }
}
