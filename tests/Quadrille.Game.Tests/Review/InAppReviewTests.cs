/*
 * Follows the in-app review from a main menu load to the store and back, in a ReviewWorld with a
 * chosen platform and review service. The flow starts only at saved level 3 and runs in two steps:
 * it requests a token, holds it in the static PendingReviewInfo, and launches with it after a
 * short wait in game time. Tests read the steps from the log lines and from the call counts of the
 * store. Failures are set up through preset result codes, and slow answers through a store whose
 * tasks the test completes itself.
 */
using Quadrille.Engine.Platform;
using Quadrille.Game.Managers;
using Quadrille.Game.Tarnwick;
using TarnwickReview = Quadrille.Game.Tarnwick.Tarnwick;

namespace Quadrille.Game.Tests.Review;

public class InAppReviewTests
{
    /// <summary>
    /// The log of a complete run in order. NoError is the result of the request, while the launch
    /// reports success with the last line.
    /// </summary>
    private static readonly string[] FullFlow =
        ["rate", "android", "Initializing in-app review request flow", "NoError", "In-app review launch is done!"];

    /// <summary>
    /// Keeps only the lines of the review flow, in the order logged. Any error code name passes the
    /// filter, so an unexpected result shows up in the comparison instead of being dropped.
    /// </summary>
    private static List<string> ReviewLines(ReviewWorld w)
        => w.Infos.Where(m => m is "rate" or "android" or "Initializing in-app review request flow" or "In-app review launch is done!"
                              || Enum.TryParse<ReviewErrorCode>(m, out _)).ToList();

    /// <summary>
    /// Levels 2 and 4 stand on either side of 3 to show that the test is for equality and not for a
    /// minimum.
    /// </summary>
    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(4, 0)]
    public void On_android_the_main_menu_at_saved_level_three_requests_and_launches_the_review(int savedLevel, int reviews)
    {
        using var w = new ReviewWorld(PlatformKind.Android);

        w.OpenMainMenu(savedLevel);

        Assert.Equal((reviews, reviews), (w.Store.FlowRequestCount, w.Store.LaunchCount));
        // At other levels not even the first line, rate, is logged.
        Assert.Equal(reviews == 0 ? [] : FullFlow, ReviewLines(w));
        Assert.Null(TarnwickReview.PendingReviewInfo);
        Assert.Equal(0, w.Store.RequestCount);
    }

    /// <summary>
    /// Nothing remembers an earlier review: of the four loads, the three at level 3 run it and the
    /// one at level 4 does not.
    /// </summary>
    [Fact]
    public void Every_main_menu_load_at_level_three_runs_the_whole_flow_again()
    {
        using var w = new ReviewWorld(PlatformKind.Android);

        w.OpenMainMenu(3);
        w.OpenMainMenu(3);
        w.OpenMainMenu(4);
        w.OpenMainMenu(3);

        Assert.Equal((3, 3), (w.Store.FlowRequestCount, w.Store.LaunchCount));
        Assert.Equal(3, w.Infos.Count(m => m == "In-app review launch is done!"));
    }

    [Fact]
    public void The_launch_waits_a_tenth_of_a_second_of_game_time_after_the_granted_request()
    {
        using var w = new ReviewWorld(PlatformKind.Android);
        // The level is set and the menu loaded by hand, so that the frames can be stepped one at a
        // time and the moment of the request caught.
        Quadrille.Game.SaveSystem.SaveData.Instance.Level = 3;
        // A slowed game: the wait is game time, so it takes twice as long on the wall clock.
        w.World.Clock.TimeScale = 0.5f;
        w.Scenes.LoadMainMenu(false);

        // One counter serves both loops as a limit, so a flow that never gets going ends in a
        // failed assert and not in an endless loop.
        var frames = 0;
        while (w.Store.FlowRequestCount == 0 && frames++ < 10) w.Frames(1);
        Assert.Equal(1, w.Store.FlowRequestCount);
        Assert.NotNull(TarnwickReview.PendingReviewInfo);
        // Both clocks are read, since at half speed they drift apart from here on.
        var requestedAt = (w.World.Clock.Time, w.World.Clock.UnscaledTime);

        while (w.Store.LaunchCount == 0 && frames++ < 60) w.Frames(1);
        Assert.Equal(1, w.Store.LaunchCount);
        Assert.InRange(w.World.Clock.Time - requestedAt.Time, TarnwickReview.LaunchDelay, TarnwickReview.LaunchDelay + 1.5 / 60);
        // At a time scale of 0.5 a wait of 0.1 s in game time lasts 0.2 s unscaled. The slack of a
        // few frames is there because the launch can come only on a frame.
        Assert.InRange(w.World.Clock.UnscaledTime - requestedAt.UnscaledTime, 2 * TarnwickReview.LaunchDelay, 2 * TarnwickReview.LaunchDelay + 2.5 / 60);
        Assert.Null(TarnwickReview.PendingReviewInfo);
    }

    /// <summary>
    /// The code is logged by its name, no launch follows, and no token is left pending.
    /// </summary>
    [Fact]
    public void A_failed_request_logs_its_code_by_name_and_launches_nothing()
    {
        using var w = new ReviewWorld(PlatformKind.Android, new DesktopReviewService { RequestResult = ReviewErrorCode.NetworkError });

        w.OpenMainMenu(3);

        Assert.Equal((1, 0), (w.Store.FlowRequestCount, w.Store.LaunchCount));
        Assert.Equal(["rate", "android", "Initializing in-app review request flow", "NetworkError"], ReviewLines(w));
        Assert.Null(TarnwickReview.PendingReviewInfo);
    }

    [Fact]
    public void A_failed_launch_is_silent_apart_from_the_missing_success_line_and_spends_the_token()
    {
        using var w = new ReviewWorld(PlatformKind.Android, new DesktopReviewService { LaunchResult = ReviewErrorCode.ErrorLaunchFlow });

        w.OpenMainMenu(3);

        Assert.Equal((1, 1), (w.Store.FlowRequestCount, w.Store.LaunchCount));
        // The NoError here belongs to the request. The failed launch shows only in the missing
        // last line.
        Assert.Equal(["rate", "android", "Initializing in-app review request flow", "NoError"], ReviewLines(w));
        // The token is cleared although the launch failed, so it is not kept for another try.
        Assert.Null(TarnwickReview.PendingReviewInfo);
        Assert.Empty(w.LogCapture.Messages(Engine.Diagnostics.LogLevel.Error));
    }

    [Theory]
    [InlineData(PlatformKind.Desktop)]
    [InlineData(PlatformKind.Editor)]
    public void Outside_android_and_iphone_the_warning_is_logged_and_nothing_else_happens(PlatformKind kind)
    {
        using var w = new ReviewWorld(kind);

        w.OpenMainMenu(3);
        // The second load, at level 2, adds nothing, so one warning and one rate line are expected
        // from the two loads.
        w.OpenMainMenu(2);

        Assert.Equal(["In-App Review is only available on Android or ios."], w.Warnings);
        // The line rate is logged before the platform is looked at, which is why it appears here
        // without the android line.
        Assert.Equal(["rate"], ReviewLines(w));
        Assert.Equal((0, 0, 0), (w.Store.RequestCount, w.Store.FlowRequestCount, w.Store.LaunchCount));
    }

    /// <summary>
    /// The iPhone gets neither the warning nor a call to the store, so the first log line is the
    /// sole trace.
    /// </summary>
    [Fact]
    public void On_an_iphone_nothing_is_requested()
    {
        using var w = new ReviewWorld(PlatformKind.IPhone);

        w.OpenMainMenu(3);

        Assert.Empty(w.Warnings);
        Assert.Equal(["rate"], ReviewLines(w));
        Assert.Equal((0, 0, 0), (w.Store.RequestCount, w.Store.FlowRequestCount, w.Store.LaunchCount));
    }

    /// <summary>A store that answers only when the test says so.</summary>
    private sealed class SlowStore : IReviewService
    {
        /// <summary>
        /// Completed by the test through SetResult, which throws on a second call, so one instance
        /// serves a single flow.
        /// </summary>
        public TaskCompletionSource<ReviewFlowResult> Request { get; } = new();
        public TaskCompletionSource<ReviewErrorCode> Launch { get; } = new();
        /// <summary>
        /// Counted when the launch is called and not when it is answered, so a launch still waiting
        /// can be seen.
        /// </summary>
        public int Launches;

        /// <summary>
        /// Throws so that a game using the single-call route fails the test loudly.
        /// </summary>
        public void RequestReview() => throw new InvalidOperationException("the game runs the two steps itself");
        public Task<ReviewFlowResult> RequestReviewFlowAsync(CancellationToken token = default) => Request.Task;

        public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info, CancellationToken token = default)
        {
            Launches++;
            return Launch.Task;
        }
    }

    [Fact]
    public void Each_step_waits_for_the_store_to_answer_and_goes_on_by_itself()
    {
        var store = new SlowStore();
        using var w = new ReviewWorld(PlatformKind.Android, store);

        w.OpenMainMenu(3);
        // The store has not answered, so the flow must stand still: no launch and no result in the
        // log.
        Assert.Equal(0, store.Launches);
        Assert.DoesNotContain("NoError", w.Infos);

        store.Request.SetResult(new ReviewFlowResult(ReviewErrorCode.NoError, new ReviewInfo(42)));
        // Twenty frames leave ample time for the short wait between the answer and the launch.
        w.Frames(20);
        Assert.Equal(1, store.Launches);
        // The token stays pending while the launch is unanswered and is cleared once the answer
        // arrives.
        Assert.Equal(new ReviewInfo(42), TarnwickReview.PendingReviewInfo);
        Assert.DoesNotContain("In-app review launch is done!", w.Infos);

        store.Launch.SetResult(ReviewErrorCode.NoError);
        w.Frames(2);
        Assert.Equal(FullFlow, ReviewLines(w));
        Assert.Null(TarnwickReview.PendingReviewInfo);
    }

    /// <summary>
    /// Checks the service registration alone, without loading a menu: asking for IInAppReview must
    /// give the implementation that talks to the store.
    /// </summary>
    [Fact]
    public void The_application_binds_the_store_review_as_the_scene_switchers_request()
    {
        using var w = new ReviewWorld(PlatformKind.Android);
        Assert.IsType<TarnwickInAppReview>(w.World.AppServices.GetService(typeof(IInAppReview)));
    }
}
