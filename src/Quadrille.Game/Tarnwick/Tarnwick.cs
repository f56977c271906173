using Quadrille.Engine.Core;
using Quadrille.Engine.Diagnostics;
using Quadrille.Engine.Platform;
using Quadrille.Engine.Tasks;

namespace Quadrille.Game.Tarnwick;

/// <summary>
/// Asks the app store for its in-app rating dialog: a review flow is requested, and on success launched with the
/// token it gave. Each step runs on by itself once started and never retries.
/// </summary>
public static class Tarnwick
{
    public const string UnsupportedWarning = "In-App Review is only available on Android or ios.";
    public const string AndroidLog = "android";
    public const string RequestLog = "Initializing in-app review request flow";
    public const string LaunchDoneLog = "In-app review launch is done!";

    /// <summary>Seconds between a granted request and the launch.</summary>
    public const float LaunchDelay = 0.1f;

    // What a request left for its launch, kept with the world that asked.
    private sealed class Flow
    {
        public ReviewInfo? PlayReviewInfo;
        public IReviewService? ReviewManager;
    }

    private static Flow FlowOf(World world) => world.Singletons.GetOrAdd(static () => new Flow());

    /// <summary>The token of the last granted request, until it is launched.</summary>
    public static ReviewInfo? PendingReviewInfo => World.HasCurrent ? World.Current.Singletons.GetOrNull<Flow>()?.PlayReviewInfo : null;

    public static void RequestReview()
    {
        var platform = World.Current.Platform;
        switch (platform.Kind)
        {
            case PlatformKind.Android:
                Log.Info(AndroidLog);
                Routines.Run(RequestReviewFlow, name: "In-app review request");
                break;
            case PlatformKind.IPhone:
                break;
            default:
                Log.Warning(UnsupportedWarning);
                break;
        }
    }

    private static async Task RequestReviewFlow(CancellationToken token)
    {
        Log.Info(RequestLog);
        var client = World.Current.Platform.Review;
        var flow = FlowOf(World.Current);
        flow.ReviewManager = client;
        var request = client.RequestReviewFlowAsync(token);
        // A store answers when it likes; the routine picks the answer up on the main thread, at a frame boundary.
        if (!request.IsCompleted) await Wait.Until(() => request.IsCompleted, token);
        var result = await request;
        Log.Info(result.Error.ToString());
        if (result.Error != ReviewErrorCode.NoError) return;
        flow.PlayReviewInfo = result.Info;
        Routines.Run(LaunchReviewFlow, name: "In-app review launch");
    }

    private static async Task LaunchReviewFlow(CancellationToken token)
    {
        await Wait.Seconds(LaunchDelay, token);
        var flow = FlowOf(World.Current);
        if (flow.PlayReviewInfo is not { } info || flow.ReviewManager is not { } client) return;
        ReviewErrorCode error;
        try
        {
            var launch = client.LaunchReviewFlowAsync(info, token);
            if (!launch.IsCompleted) await Wait.Until(() => launch.IsCompleted, token);
            error = await launch;
        }
        finally
        {
            // A token is good for one launch, whatever became of it.
            flow.PlayReviewInfo = null;
        }
        if (error == ReviewErrorCode.NoError) Log.Info(LaunchDoneLog);
    }
}
