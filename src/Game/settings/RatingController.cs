using System.Collections;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.Ratings;

/// <summary>
/// Asks the player for a store review at world resets: every request is counted under "TimesLoaded", and
/// from the second one on the store's review flow runs, until one dialog has shown without error
/// ("ReviewLeft" = 1), after which the game never asks again. A platform with a store only has to hand
/// in its <see cref="IReviewService"/>; the desktop build's says it has none.
/// </summary>
[InstanceScope(StaticScope.Run)]
public sealed class RatingController : Singleton<RatingController>
{
    public const string TimesLoadedKey = "TimesLoaded";
    public const string ReviewLeftKey = "ReviewLeft";

    public int amountOfTimesToOpenAppBeforeReviewRequest = 2;

    /// <summary>The outcome of the running review flow.</summary>
    public bool reviewRequestSuccessful;

    /// <summary>The store's review service.</summary>
    public IReviewService service = new NoReviewService();

    private bool _unavailableReported;

    protected override void OnCreated()
    {
        base.OnCreated();
        if (ReferenceEquals(instance, this)) SceneObject.KeepAcrossLoads();
    }

    /// <summary>Whether a review dialog has been shown once.</summary>
    public bool ReviewLeft() => Settings()?.GetInt(ReviewLeftKey) is int left && left != 0;

    /// <summary>Counts a request and, once enough have come, runs the review flow.</summary>
    public void RequestRating()
    {
        StoredSettings? settings = Settings();
        if (settings == null)
        {
            Log.Warning("A review request was not counted: this run has no stored settings.");
            return;
        }
        settings.SetInt(TimesLoadedKey, settings.GetInt(TimesLoadedKey) + 1);
        settings.Save();
        int count = settings.GetInt(TimesLoadedKey);
        if (count >= amountOfTimesToOpenAppBeforeReviewRequest && !ReviewLeft()) StartSequence(RequestGoogleReview());
    }

    private IEnumerator RequestGoogleReview()
    {
        reviewRequestSuccessful = true;
        ReviewOperation request = Ask(static s => s.RequestReviewFlow());
        yield return Wait.Until(() => request.IsDone);
        if (request.Error != null)
        {
            Failed(request.Error);
            yield break;
        }
        object? info = request.Result;
        ReviewOperation launch = Ask(s => s.LaunchReviewFlow(info));
        yield return Wait.Until(() => launch.IsDone);
        if (launch.Error != null)
        {
            Failed(launch.Error);
            yield break;
        }
        if (!reviewRequestSuccessful) yield break;
        StoredSettings? settings = Settings();
        if (settings == null) yield break;
        settings.SetInt(ReviewLeftKey, 1);
        settings.Save();
    }

    // A service that throws is a failed step, never a broken reset.
    private ReviewOperation Ask(Func<IReviewService, ReviewOperation> step)
    {
        try
        {
            return step(service) ?? ReviewOperation.Failed("the review service returned nothing");
        }
        catch (Exception e)
        {
            return ReviewOperation.Failed(e.Message);
        }
    }

    private void Failed(string error)
    {
        reviewRequestSuccessful = false;
        // Without a store this fails on every reset from the second on: once a run is enough to say why.
        if (service is NoReviewService)
        {
            if (!_unavailableReported) Log.Info($"No review is asked for: {error}.");
            _unavailableReported = true;
            return;
        }
        Log.Warning($"The review request failed: {error}.");
    }

    private StoredSettings? Settings() => Engine.GetSystem<StorageSystem>()?.Settings;
}
