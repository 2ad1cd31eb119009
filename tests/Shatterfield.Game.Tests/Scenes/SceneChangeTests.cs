/*
 * Follows a scene change from the button press to the arrival in the new scene: a cover closes,
 * the scene loads behind it, and the cover opens again. Each test drives its own SceneChangeStage
 * frame by frame and reads the lists Heard, Announced and Built beside the static
 * SceneChangeStage.Controller. The constructor loads Menu and then empties Heard and Announced, so
 * those two start blank, while Built still counts that first Menu. A change takes about two
 * seconds, so tests that need a finished one press a button and let 2.2 seconds pass.
 */
using Quarrin.SceneManagement;
using Shatterfield.Content.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Scenes;

/// <summary>
/// Classes in one xUnit collection do not run at the same time. That matters here because the
/// controller and the scene events are reached through static members.
/// </summary>
[Collection("Engine")]
public sealed class SceneChangeTests : IDisposable
{
    private readonly SceneChangeStage _stage = new();

    /// <summary>
    /// Keeps the announcement made during the first load, which the constructor then wipes from the
    /// shared list.
    /// </summary>
    private readonly List<(SceneController.SceneName Scene, int Frame)> _announcedOnCreation;

    public SceneChangeTests()
    {
        _stage.Engine.LoadSceneNow("Menu");
        // Copied with ToList before the Clear below, since a mere reference to the list would be
        // emptied along with it.
        _announcedOnCreation = _stage.Announced.ToList();
        _stage.Announced.Clear();
        _stage.Heard.Clear();
    }

    public void Dispose() => _stage.Dispose();

    [Fact]
    public void A_scene_button_closes_the_cover_loads_the_scene_and_announces_it_in_order()
    {
        _stage.Heard.Clear();
        _stage.Press(SceneChangeStage.GoName);
        // Checked before any time is let pass, so the sound may not wait for the cover to finish
        // closing.
        Assert.True(_stage.Playing(TransitionSounds.Closing), "the closing sound starts with the cover");
        // At 50 frames a second this is 110 frames: about 100 for the change and 10 to spare.
        _stage.Seconds(2.2);

        // The loading entry still names Menu as the place it was heard in and the active entry
        // names Game, so the first has to go out before the load and the second after it.
        Assert.Equal(["button pressed", "scene button Game", "loading Game in Menu", "active Game in Game"], _stage.Heard);
        // Announced in the first frame the new scene runs, not in the frame it was built.
        Assert.Equal(_stage.Built.Last(b => b.Scene == "Game").Frame + 1, _stage.Announced.Single().Frame);
        Assert.Equal(SceneController.SceneName.Game, SceneChangeStage.Controller.ActiveScene);
        Assert.False(SceneChangeStage.CoverShown);
        Assert.Empty(_stage.Stage.problems);
    }

    [Fact]
    public void The_controller_says_it_is_in_the_new_scene_from_the_moment_the_load_is_issued()
    {
        _stage.Press(SceneChangeStage.GoName);
        // Before each frame of the closing the controller must still report Menu. The loop ends in
        // the frame that issues the load, which is the moment the checks below look at.
        while (SceneChangeStage.Controller.IsClosing)
        {
            Assert.Equal(SceneController.SceneName.Menu, SceneChangeStage.Controller.ActiveScene);
            _stage.Frames(1);
        }
        Assert.Equal(SceneController.SceneName.Game, SceneChangeStage.Controller.ActiveScene);
        Assert.Equal("Game", _stage.Engine.ActiveSceneName);
        // The announcement comes one frame after the scene is built, so at this point it must
        // still be missing.
        Assert.DoesNotContain(_stage.Announced, a => a.Scene == SceneController.SceneName.Game);
    }

    [Fact]
    public void The_opening_sound_plays_at_the_end_of_the_frame_the_new_scene_is_announced()
    {
        _stage.Press(SceneChangeStage.GoName);
        while (_stage.Announced.Count == 0) _stage.Frames(1);
        // The loop stops after the very frame that added the announcement, so a sound started one
        // frame later would fail here.
        Assert.True(_stage.Playing(TransitionSounds.Opening));
    }

    [Fact]
    public void The_cover_runs_from_0_to_1_covers_the_screen_for_the_load_and_opens_to_2_where_it_hides()
    {
        Assert.False(SceneChangeStage.CoverShown);
        _stage.Press(SceneChangeStage.GoName);
        Assert.True(SceneChangeStage.CoverShown);
        Assert.Equal(0f, SceneChangeStage.CoverAmount);

        var amounts = new List<float>();
        // NaN equals no amount the cover can have, so the check against 1 below also fails if no
        // scene was built at all.
        float amountWhenBuilt = float.NaN;
        while (SceneChangeStage.Controller.IsChangingScene)
        {
            int built = _stage.Built.Count;
            _stage.Frames(1);
            amounts.Add(SceneChangeStage.CoverAmount);
            // Built grows in the frame of the load, so this picks out the cover's amount at the
            // end of that one frame.
            if (_stage.Built.Count > built) amountWhenBuilt = SceneChangeStage.CoverAmount;
            // 200 frames are 4 seconds, twice the length of a change, so one that never ends fails
            // instead of looping on.
            Assert.True(amounts.Count < 200, "the change ends");
        }

        Assert.Equal(1f, amountWhenBuilt);
        // The sorted copy matches the list only if the cover never moves back; equal neighbours
        // are allowed.
        Assert.Equal(amounts.OrderBy(a => a), amounts);
        Assert.Equal(2f, amounts[^1]);
        Assert.False(SceneChangeStage.CoverShown);
        // One second to close and one to open, at 50 frames a second.
        Assert.InRange(amounts.Count(a => a < 1f), 49, 51);
        // Samples of exactly 1, such as the one at the load, count for neither half.
        Assert.InRange(amounts.Count(a => a > 1f), 49, 51);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.125f)]
    [InlineData(1f)]
    public void The_change_takes_the_same_real_time_paused_slowed_or_not_and_the_new_scene_runs_at_normal_speed(float timeScale)
    {
        // A cover driven by game time would fail here: at a scale of 0.125 it would have reached
        // only about 0.24 after 1.9 seconds, and at 0 it would not move.
        _stage.Engine.Time.TimeScale = timeScale;
        _stage.Press(SceneChangeStage.GoName);
        // 95 frames fall late in the opening second; the 10 frames added below carry it past the
        // end.
        _stage.Seconds(1.9);
        Assert.True(SceneChangeStage.Controller.IsOpening);
        _stage.Seconds(0.2);

        Assert.False(SceneChangeStage.Controller.IsChangingScene);
        Assert.Equal("Game", _stage.Engine.ActiveSceneName);
        Assert.Equal(1f, _stage.Engine.Time.TimeScale);
    }

    [Fact]
    public void The_time_control_of_a_paused_game_is_set_back_to_normal_before_the_scene_goes()
    {
        var clock = new SceneObject(_stage.Engine, "Time").AddBehaviour<TimeControl>();
        // Gives the new control a frame to start before it is used.
        _stage.Frames(1);
        // Slowed first and paused second, so merely lifting the pause would leave the scale below
        // 1 and fail the check.
        clock.Slower();
        clock.TogglePause();
        _stage.Press(SceneChangeStage.GoName);
        _stage.Seconds(2.2);
        Assert.Equal(1f, _stage.Engine.Time.TimeScale);
        Assert.Equal("Game", _stage.Engine.ActiveSceneName);
    }

    [Fact]
    public void Pressing_a_scene_button_again_during_a_change_starts_no_second_change()
    {
        _stage.Press(SceneChangeStage.GoName);
        _stage.Frames(1);
        _stage.Press(SceneChangeStage.GoName);
        _stage.Seconds(1.2);
        // Now in the game, while the cover opens: its own button is ignored too.
        _stage.Press(SceneChangeStage.GoName);
        // Long enough for a wrongly started second change to close and load, which would add
        // another loading entry and leave Menu as the active scene.
        _stage.Seconds(2.0);

        Assert.Single(_stage.Heard, h => h.StartsWith("loading", StringComparison.Ordinal));
        Assert.Single(_stage.Built, b => b.Scene == "Game");
        Assert.Equal("Game", _stage.Engine.ActiveSceneName);
    }

    [Fact]
    public void The_controller_and_its_cover_persist_and_the_one_arriving_with_a_new_scene_destroys_itself()
    {
        SceneController first = SceneChangeStage.Controller;
        // Goes from Menu to Game and back, so two more scenes are built while the first controller
        // lives on.
        _stage.Press(SceneChangeStage.GoName);
        _stage.Seconds(2.2);
        _stage.Press(SceneChangeStage.GoName);
        _stage.Seconds(2.2);

        Assert.Equal("Menu", _stage.Engine.ActiveSceneName);
        Assert.Same(first, SceneChangeStage.Controller);
        var controllers = new List<SceneController>();
        // Inactive objects are searched too, so a duplicate that was only switched off would still
        // be found.
        _stage.Engine.FindBehaviours(controllers, includeInactive: true);
        Assert.Same(first, Assert.Single(controllers));
        Assert.Single(_stage.Engine.Objects, o => o.Name == "Cover");
        // Each change was announced once: the duplicates never listened.
        Assert.Equal(new[] { SceneController.SceneName.Game, SceneController.SceneName.Menu }, _stage.Announced.Select(a => a.Scene));
        Assert.Equal(2, _stage.Heard.Count(h => h.StartsWith("loading", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_controller_announces_the_scene_it_starts_in_when_it_is_created()
    {
        // No frame has run since the constructor's load, so the recorded frame must equal the
        // current count.
        Assert.Equal((SceneController.SceneName.Menu, _stage.Engine.Time.FrameCount), _announcedOnCreation.Single());
        _stage.Engine.ClearScene();
        _stage.Engine.LoadSceneNow("Game");
        Assert.Equal(SceneController.SceneName.Game, _stage.Announced.Single().Scene);
    }

    [Fact]
    public void A_frame_longer_than_the_closing_stops_the_cover_at_1_for_the_load_and_opens_from_there()
    {
        _stage.Press(SceneChangeStage.GoName);
        // One step of 5 seconds is longer than the whole change. The value must stop at 1, where
        // the load happens, and the rest of the step is dropped and not carried into the opening.
        SceneChangeStage.Controller.Step(5f);
        Assert.Equal(1f, SceneChangeStage.Controller.TransitionValue);
        Assert.Equal(1f, SceneChangeStage.CoverAmount);
        Assert.True(SceneChangeStage.Controller.IsOpening);
        // 1 + 0.25 gives 1.25, which a float holds exactly, so plain equality works.
        SceneChangeStage.Controller.Step(0.25f);
        Assert.Equal(1.25f, SceneChangeStage.Controller.TransitionValue);
        // 1.25 + 5 would be 6.25; the value stops at 2, where the cover hides.
        SceneChangeStage.Controller.Step(5f);
        Assert.Equal(2f, SceneChangeStage.CoverAmount);
        Assert.False(SceneChangeStage.CoverShown);
    }

    [Fact]
    public void A_reset_in_a_scene_without_worlds_reloads_that_scene_behind_the_cover()
    {
        // Menu has no world switch to rebuild a world with, so the reset has to go through the
        // scene controller.
        var reset = new SceneObject(_stage.Engine, "Reset").AddBehaviour<UIReset>();
        _stage.Frames(1);
        reset.OnButtonClickReset();

        Assert.True(SceneChangeStage.Controller.IsChangingScene);
        Assert.Equal(SceneController.SceneName.Menu, SceneChangeStage.Controller.SceneToLoad);
        _stage.Seconds(2.2);
        // The constructor's load is the first of the two, as Built is not emptied there.
        Assert.Equal(2, _stage.Built.Count(b => b.Scene == "Menu"));
        Assert.Equal(SceneController.SceneName.Menu, _stage.Announced.Single().Scene);
        Assert.False(SceneChangeStage.CoverShown);
    }

    [Fact]
    public void The_exit_button_ends_the_game_without_a_scene_change()
    {
        _stage.Press(SceneChangeStage.QuitName);
        Assert.True(_stage.Engine.QuitRequested);
        Assert.False(SceneChangeStage.Controller.IsChangingScene);
    }

    [Fact]
    public void A_scene_that_never_loads_is_never_announced_and_the_cover_still_opens()
    {
        _stage.Engine.ClearScene();
        _stage.GameSceneName = "Nowhere";
        _stage.Engine.LoadSceneNow("Menu");
        // Emptied after the reload, because loading Menu afresh announces Menu once more.
        _stage.Announced.Clear();
        using var log = new LogRecorder();
        _stage.Press(SceneChangeStage.GoName);
        _stage.Seconds(2.2);

        Assert.Equal("Menu", _stage.Engine.ActiveSceneName);
        Assert.Empty(_stage.Announced);
        Assert.False(SceneChangeStage.CoverShown);
        // The failed load must be reported under the name that was asked for.
        Assert.Contains(log.Problems, p => p.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void A_failing_listener_of_a_scene_change_is_reported_and_the_change_goes_on()
    {
        // Held in a variable so that the same delegate can be removed in the finally block; left
        // on the static event, it would throw in later tests too.
        SceneController.LoadingSceneHandler failing = _ => throw new InvalidOperationException("listener broke");
        SceneController.onLoadingSceneHandlerE += failing;
        try
        {
            _stage.Press(SceneChangeStage.GoName);
            _stage.Seconds(2.2);
        }
        finally
        {
            SceneController.onLoadingSceneHandlerE -= failing;
        }
        Assert.Equal("Game", _stage.Engine.ActiveSceneName);
        Assert.Contains(_stage.Heard, h => h.StartsWith("loading Game", StringComparison.Ordinal));
        // The exception is expected among the stage's problems by its message, and not to come out
        // of Press or Seconds.
        Assert.Contains(_stage.Stage.problems, p => p.Contains("listener broke", StringComparison.Ordinal));
    }
}
