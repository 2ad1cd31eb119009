/*
 * Plays the real "Game" scene headless and resets its world to see what RatingController counts
 * and logs. The constructor clears the statics, loads the scene and runs a few frames; Reset()
 * asks for a world reset and runs three more, after which the tests read the counters from the
 * engine's own StoredSettings.
 */
using Quarrin.Ratings;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Game.Tests.Showcase;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Settings;

/// <summary>World resets in the real game scene asking the review controller, which the game keeps for the whole run.</summary>
[Collection("Engine")]
public sealed class ReviewRequestAtWorldResetTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor's body, so messages from building the game are
    /// recorded too.
    /// </summary>
    private readonly LogRecorder _log = new();
    private readonly HeadlessGame _game;

    public ReviewRequestAtWorldResetTests()
    {
        StaticState.ResetAll();
        _game = new HeadlessGame(5, "Game");
        _game.Frames(3);
    }

    public void Dispose()
    {
        _game.Dispose();
        _log.Dispose();
        StaticState.ResetAll();
    }

    private StoredSettings Settings => _game.Engine.GetSystem<StorageSystem>()!.Settings;

    private void Reset()
    {
        GameSceneController.ResetScene();
        _game.Frames(3);
    }

    [Fact]
    public void Each_world_reset_counts_once_and_the_desktop_build_shows_no_dialog()
    {
        RatingController rating = RatingController.instance!;
        Reset();
        Assert.Equal(1, Settings.GetInt(RatingController.TimesLoadedKey));
        // The first reset is only counted. The second and third both ask for a review, yet the
        // reason is logged once.
        Assert.DoesNotContain(_log.Infos, i => i.Contains(NoReviewService.Reason, StringComparison.Ordinal));
        Reset();
        Reset();
        Assert.Equal(3, Settings.GetInt(RatingController.TimesLoadedKey));
        Assert.Equal(0, Settings.GetInt(RatingController.ReviewLeftKey));
        Assert.Single(_log.Infos, i => i.Contains(NoReviewService.Reason, StringComparison.Ordinal));
        Assert.Same(rating, RatingController.instance);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Once_a_review_was_left_a_world_reset_no_longer_counts()
    {
        // A count of 4 is past the point where asking starts, so only the stored review can hold
        // it at 4.
        Settings.SetInt(RatingController.ReviewLeftKey, 1);
        Settings.SetInt(RatingController.TimesLoadedKey, 4);
        Reset();
        Reset();
        Assert.Equal(4, Settings.GetInt(RatingController.TimesLoadedKey));
    }
}
