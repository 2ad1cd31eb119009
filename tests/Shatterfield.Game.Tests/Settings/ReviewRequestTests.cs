/*
 * Drives RatingController.RequestRating against a StandInStore that answers, fails, throws or
 * stays silent as a test chooses. The store notes each step it is asked for, and the tests run
 * some frames after a request so the flow can go as far as it will. They then compare the steps
 * with the two stored values, the number of requests and whether a review was left, and with what
 * was logged.
 */
using Quarrin.Ratings;
using Shatterfield.Engine.Core;

namespace Shatterfield.Game.Tests.Settings;

/// <summary>When a review is asked for, what is counted and stored, and what a failing or missing store service leaves behind.</summary>
[Collection("Engine")]
public sealed class ReviewRequestTests
{
    /// <summary>How the stand-in store answers each step.</summary>
    public enum Store
    {
        Works,
        RequestFails,
        LaunchFails,
        /// <summary>
        /// Throws from the call itself, so the controller gets no operation to wait on, unlike
        /// RequestFails, which returns one that has failed.
        /// </summary>
        RequestThrows,
        /// <summary>
        /// The operation is returned but neither succeeds nor fails, so the flow stays waiting.
        /// </summary>
        NeverAnswers,
    }

    private sealed class StandInStore(Store behaviour) : IReviewService
    {
        public readonly List<string> Steps = new();
        /// <summary>
        /// A fresh object known only to this store; comparing it by reference shows the controller
        /// passes on the very result of the request step.
        /// </summary>
        private readonly object _info = new();

        public ReviewOperation RequestReviewFlow()
        {
            // Noted before the throw, so a call that throws still counts as a step.
            Steps.Add("request");
            if (behaviour == Store.RequestThrows) throw new InvalidOperationException("store gone");
            var operation = new ReviewOperation();
            if (behaviour == Store.RequestFails) operation.Fail("no flow");
            else if (behaviour != Store.NeverAnswers) operation.Succeed(_info);
            return operation;
        }

        public ReviewOperation LaunchReviewFlow(object? reviewInfo)
        {
            Steps.Add(ReferenceEquals(reviewInfo, _info) ? "launch with the flow's information" : "launch with something else");
            var operation = new ReviewOperation();
            if (behaviour == Store.LaunchFails) operation.Fail("dialog refused");
            else operation.Succeed();
            return operation;
        }
    }

    /// <summary>
    /// The first request only counts: null becomes 1 with no steps. From the second on the flow
    /// runs, and a failure at any step still raises the count, 4 to 5, but leaves "ReviewLeft" at
    /// 0.
    /// </summary>
    public static TheoryData<int?, Store, int, int, string> Requests => new()
    {
        // stored "TimesLoaded" (null: none), the store → "TimesLoaded" after, "ReviewLeft" after, steps run
        { null, Store.Works, 1, 0, "" },
        { 1, Store.Works, 2, 1, "request, launch with the flow's information" },
        { 9, Store.Works, 10, 1, "request, launch with the flow's information" },
        { 4, Store.RequestFails, 5, 0, "request" },
        { 4, Store.LaunchFails, 5, 0, "request, launch with the flow's information" },
        { 4, Store.RequestThrows, 5, 0, "request" },
        { 4, Store.NeverAnswers, 5, 0, "request" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_request_counts_and_from_the_second_on_runs_the_review_flow(int? timesLoaded, Store behaviour, int countAfter, int reviewLeftAfter, string steps)
    {
        using var stage = new SettingsStage(s =>
        {
            if (timesLoaded is int n) s.SetInt(RatingController.TimesLoadedKey, n);
        });
        var store = new StandInStore(behaviour);
        RatingController rating = new SceneObject(stage.Engine, "Rating").AddBehaviour<RatingController>(r => r.service = store);

        rating.RequestRating();
        stage.Frames(5);

        Assert.Equal(countAfter, stage.OnDisk.GetInt(RatingController.TimesLoadedKey));
        Assert.Equal(reviewLeftAfter, stage.OnDisk.GetInt(RatingController.ReviewLeftKey));
        Assert.Equal(reviewLeftAfter == 1, rating.ReviewLeft());
        Assert.Equal(steps, string.Join(", ", store.Steps));
        Assert.Empty(stage.Log.Errors);
        // NeverAnswers is left out because an operation that is still waiting has not failed; for
        // that case only the absence of errors is checked.
        if (behaviour is Store.RequestFails or Store.LaunchFails or Store.RequestThrows)
            Assert.Single(stage.Log.Warnings, w => w.Contains("review request failed", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failed_flow_is_tried_again_at_the_next_request_and_a_shown_dialog_ends_the_asking()
    {
        using var stage = new SettingsStage(s => s.SetInt(RatingController.TimesLoadedKey, 3));
        var failing = new StandInStore(Store.LaunchFails);
        RatingController rating = new SceneObject(stage.Engine, "Rating").AddBehaviour<RatingController>(r => r.service = failing);
        rating.RequestRating();
        stage.Frames(3);
        Assert.False(rating.ReviewLeft());

        var working = new StandInStore(Store.Works);
        // Swapped on the same controller, so the second try comes from the state the failure left
        // behind and not from a new start.
        rating.service = working;
        rating.RequestRating();
        stage.Frames(3);
        Assert.True(rating.ReviewLeft());

        rating.RequestRating();
        stage.Frames(3);
        // Both steps, request and launch, belong to the second request; the third added none.
        Assert.Equal(2, working.Steps.Count);
        // 3 stored plus three requests. RequestRating keeps counting after the dialog was shown
        // and only stops running the flow.
        Assert.Equal(6, stage.OnDisk.GetInt(RatingController.TimesLoadedKey));
    }

    [Fact]
    public void Without_a_store_the_desktop_build_counts_shows_nothing_and_says_why_once_a_run()
    {
        using var stage = new SettingsStage();
        RatingController rating = new SceneObject(stage.Engine, "Rating").AddBehaviour<RatingController>();
        Assert.IsType<NoReviewService>(rating.service);
        // The first request only counts and the other three reach the missing store, so logging
        // the reason once is a real limit.
        for (int i = 0; i < 4; i++)
        {
            rating.RequestRating();
            stage.Frames(2);
        }
        Assert.Equal(4, stage.OnDisk.GetInt(RatingController.TimesLoadedKey));
        Assert.False(rating.ReviewLeft());
        Assert.Single(stage.Log.Infos, i => i.Contains(NoReviewService.Reason, StringComparison.Ordinal));
        Assert.Empty(stage.Log.Problems);
    }
}
