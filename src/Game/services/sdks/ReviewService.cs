using Engine.Core;
using Engine.Platform;

namespace Qorv;

/// <summary>
/// The in-app review service of this desktop build. A request flow and a launch each complete in
/// the frame after they were asked; the launch writes one log line, since a desktop has no review
/// dialog to open. One per running game; main thread only.
/// </summary>
public sealed class ReviewService
{
    public static ReviewService Current => Runtime.Current.Service<ReviewService>();

    /// <summary>Reviews launched in this run.</summary>
    public int LaunchCount { get; private set; }

    /// <summary>Asks for a review ticket; the operation is done by the next frame.</summary>
    public ReviewOperation<ReviewInfo> RequestReviewFlow() => new(new ReviewInfo(), error: null);

    /// <summary>Launches the review with its ticket; the operation is done by the next frame.</summary>
    public ReviewOperation<bool> LaunchReviewFlow(ReviewInfo info)
    {
        ArgumentNullException.ThrowIfNull(info);
        LaunchCount++;
        Log.Info("Review requested: the desktop has no review dialog; the request is recorded.");
        return new ReviewOperation<bool>(true, error: null);
    }
}

/// <summary>The ticket of one review request.</summary>
public sealed class ReviewInfo
{
}

/// <summary>A review step under way: done from the frame after it was asked, with its result or its error.</summary>
public sealed class ReviewOperation<T>
{
    private readonly int _doneFrame;

    internal ReviewOperation(T result, string? error)
    {
        Result = result;
        Error = error;
        _doneFrame = Engine.Core.Runtime.Current.Clock.FrameCount + 1;
    }

    public bool IsDone => Engine.Core.Runtime.Current.Clock.FrameCount >= _doneFrame;

    public T Result { get; }

    /// <summary>Null when the step succeeded.</summary>
    public string? Error { get; }
}
