using Quadrille.Engine.Diagnostics;

namespace Quadrille.Engine.Platform;

/// <summary>Error codes of the store's review service: 0 is no error.</summary>
public enum ReviewErrorCode { NoError = 0, ErrorRequestFlow = 1, ErrorLaunchFlow = 2, PlayStoreNotFound = 3, NetworkError = 4 }

/// <summary>The token a successful review request gives, to launch the dialog with.</summary>
public sealed record ReviewInfo(int Id);

public readonly record struct ReviewFlowResult(ReviewErrorCode Error, ReviewInfo? Info);

/// <summary>The app store's in-app review: ask once, or run its two steps (request a flow, then launch it).</summary>
public interface IReviewService
{
    void RequestReview();

    Task<ReviewFlowResult> RequestReviewFlowAsync(CancellationToken token = default);

    Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info, CancellationToken token = default);
}

/// <summary>No store on a desktop: requests are logged and counted; the steps answer at once with the set codes.</summary>
public sealed class DesktopReviewService : IReviewService
{
    private int _nextInfo = 1;

    public int RequestCount { get; private set; }
    public int FlowRequestCount { get; private set; }
    public int LaunchCount { get; private set; }

    /// <summary>What the request step answers (a test may make it fail).</summary>
    public ReviewErrorCode RequestResult { get; set; } = ReviewErrorCode.NoError;

    public ReviewErrorCode LaunchResult { get; set; } = ReviewErrorCode.NoError;

    public void RequestReview()
    {
        RequestCount++;
        Log.Info("Review requested (no store on this platform).");
    }

    public Task<ReviewFlowResult> RequestReviewFlowAsync(CancellationToken token = default)
    {
        token.ThrowIfCancellationRequested();
        FlowRequestCount++;
        Log.Info($"Review flow requested: {RequestResult}");
        var info = RequestResult == ReviewErrorCode.NoError ? new ReviewInfo(_nextInfo++) : null;
        return Task.FromResult(new ReviewFlowResult(RequestResult, info));
    }

    public Task<ReviewErrorCode> LaunchReviewFlowAsync(ReviewInfo info, CancellationToken token = default)
    {
        ArgumentNullException.ThrowIfNull(info);
        token.ThrowIfCancellationRequested();
        LaunchCount++;
        Log.Info($"Review flow launched: {LaunchResult}");
        return Task.FromResult(LaunchResult);
    }
}
