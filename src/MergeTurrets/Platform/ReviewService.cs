using MergeTurrets.Engine.Services;

namespace MergeTurrets.Platform;

/// <summary>
/// The in-app review facade. There is no store on a desktop: a request is logged and counted,
/// and the flow "completes" at once without error. The line is for developers (debug level): on a
/// desktop it means nothing to the player.
/// </summary>
public static class ReviewService
{
    public static int RequestCount { get; private set; }

    /// <summary>Asks for the review flow and launches it when the request succeeds.</summary>
    public static void RequestReviewFlow()
    {
        RequestCount++;
        Log.Debug("in-app review requested");
    }

    internal static void ResetForTests() => RequestCount = 0;
}
