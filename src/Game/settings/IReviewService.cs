namespace Quarrin.Ratings;

/// <summary>
/// A store's in-app review service: two operations that finish later. The service decides whether a
/// dialog really shows; the game sees only whether each step worked.
/// </summary>
public interface IReviewService
{
    /// <summary>Asks the store for a review flow; the finished operation carries the flow's information.</summary>
    ReviewOperation RequestReviewFlow();

    /// <summary>Launches the flow the store handed out.</summary>
    ReviewOperation LaunchReviewFlow(object? reviewInfo);
}
