using Korvessa.Engine;

namespace Korvessa.Game;

/// <summary>
/// The store's in-app review flow. A desktop has no store: the request answers a review handle (or the
/// error code tests set) at the next frame, and the launch is one log line.
/// </summary>
public sealed class ReviewManager
{
    public const string LogPrefix = "Review> ";

    static ReviewManager() => EngineLoop.AddResetHandler(() => RequestErrorCode = 0);

    /// <summary>What the next review requests answer; 0 is no error.</summary>
    public static int RequestErrorCode { get; set; }

    public ReviewOperation<ReviewInfo> RequestReviewFlow()
    {
        var error = RequestErrorCode;
        return new ReviewOperation<ReviewInfo>(error, error == 0 ? new ReviewInfo() : null);
    }

    public ReviewOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        Log.Info(LogPrefix + "the store's review sheet would open now for " + Application.productName + " " + Application.version);
        return new ReviewOperation<ReviewInfo>(0, info);
    }
}

/// <summary>The handle a review request gives, which the launch takes.</summary>
public sealed class ReviewInfo;

/// <summary>An operation of the review flow: done from the frame after it was made, with its error code (0 for none).</summary>
public sealed class ReviewOperation<T>(int error, T? result) where T : class
{
    private readonly int _madeOnFrame = Time.frameCount;

    public bool IsDone => Time.frameCount > _madeOnFrame;

    public int Error => error;

    public T? GetResult() => result;
}
