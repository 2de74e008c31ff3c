namespace Hardpoint.Platform;

/// <summary>A handle to the review service: request the review flow, then launch it with the token.</summary>
public abstract class ReviewManager
{
    /// <summary>Asks whether a review prompt may be shown; ends with a token or an error code.</summary>
    public abstract ServiceOperation<ReviewInfo> RequestReviewFlow();

    /// <summary>Shows the prompt for the token; ends when it is done (the game never learns the rating).</summary>
    public abstract ServiceOperation<ReviewInfo> LaunchReviewFlow(ReviewInfo info);
}
