namespace Quarrin.Ratings;

/// <summary>The review service of a build with no store behind it (the desktop game): every step fails at once, so no dialog shows.</summary>
public sealed class NoReviewService : IReviewService
{
    public const string Reason = "this build has no store review service";

    public ReviewOperation RequestReviewFlow() => ReviewOperation.Failed(Reason);

    public ReviewOperation LaunchReviewFlow(object? reviewInfo) => ReviewOperation.Failed(Reason);
}
