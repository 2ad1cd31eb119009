/*
 * Checks the order in which the engine calls behaviours and how frame time turns into physics
 * steps. CallbackProbe instances write to a journal, often a shared one, EngineFixture runs frames
 * of a chosen length, and the journal is compared with the expected sequence. Clearing the journal
 * between phases keeps earlier callbacks out of the next comparison. Frames of 0.001 s are too
 * short for a physics step, so tests use them to leave steps out of the sequence.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class FrameOrderTests
{
    [Fact]
    public void A_new_behaviour_is_created_and_enabled_at_once_then_runs_first_frame_step_frame_after()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var obj = new SceneObject("a");
        obj.AddBehaviour<CallbackProbe>(p => p.Journal = journal);
        Assert.Equal(["probe.created", "probe.enabled"], journal);
        journal.Clear();

        // A frame of 0.02 s is just long enough for one physics step.
        f.Frames(1, 0.02);
        Assert.Equal(["probe.first", "probe.step", "probe.frame", "probe.after"], journal);
        journal.Clear();

        f.Frames(1, 0.02);
        Assert.Equal(["probe.step", "probe.frame", "probe.after"], journal);
    }

    [Fact]
    public void An_object_added_during_a_frame_starts_on_the_next_frame()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        bool spawned = false;
        var parent = new SceneObject("spawner");
        parent.AddBehaviour<CallbackProbe>(p =>
        {
            p.Journal = journal;
            p.Label = "spawner";
            p.OnFrameAction = _ =>
            {
                // The action runs on each frame, so this guard limits it to a single child.
                if (spawned) return;
                spawned = true;
                new SceneObject("child").AddBehaviour<CallbackProbe>(c =>
                {
                    c.Journal = journal;
                    c.Label = "late";
                });
            };
        });
        f.Frames(1, 0.001);
        // The child is created and enabled inside the spawner's OnFrame, but gets no first, frame
        // or after callback until the next frame.
        Assert.Equal(["spawner.created", "spawner.enabled", "spawner.first", "spawner.frame", "late.created", "late.enabled", "spawner.after"], journal);
        journal.Clear();

        f.Frames(1, 0.001);
        // The late first-frame callback comes before the spawner's frame, because pending first
        // frames run before OnFrame is called on any behaviour.
        Assert.Equal(["late.first", "spawner.frame", "late.frame", "spawner.after", "late.after"], journal);
    }

    [Fact]
    public void Configured_values_are_in_place_before_created_runs()
    {
        using var f = new EngineFixture();
        string? seen = null;
        var obj = new SceneObject("x");
        obj.AddBehaviour<CallbackProbe>(p =>
        {
            p.Label = "authored";
            p.Journal = new List<string>();
        });
        // The entry carries the label that was set when OnCreated ran. Had configuration come
        // later, the note would have gone to the default list under "probe".
        seen = obj.GetBehaviour<CallbackProbe>()!.Journal[0];
        Assert.Equal("authored.created", seen);
    }

    [Fact]
    public void Behaviours_on_an_inactive_object_wait_for_activation_and_children_follow_their_parent()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        var parent = new SceneObject("parent");
        // Deactivated before the child is attached, so the child is never active in the hierarchy
        // and its behaviour is not even created during the two frames.
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.SetParent(parent);
        child.AddBehaviour<CallbackProbe>(p => p.Journal = journal);
        f.Frames(2);
        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);

        parent.SetActive(true);
        Assert.Equal(["probe.created", "probe.enabled"], journal);
        journal.Clear();
        parent.SetActive(false);
        Assert.Equal(["probe.disabled"], journal);
    }

    [Fact]
    public void Disabling_a_behaviour_while_the_frame_list_is_walked_is_safe_and_takes_effect_at_once()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        CallbackProbe? second = null;
        var first = new SceneObject("one").AddBehaviour<CallbackProbe>(p =>
        {
            p.Journal = journal;
            p.Label = "one";
            p.OnFrameAction = self =>
            {
                // The variable is assigned only after this lambda is built, which works because
                // the action first runs inside a frame.
                second!.Enabled = false;
                // Clears itself so that the second frame does not disable the other probe again.
                self.OnFrameAction = null;
            };
        });
        second = new SceneObject("two").AddBehaviour<CallbackProbe>(p =>
        {
            p.Journal = journal;
            p.Label = "two";
        });
        f.Frames(1, 0.001);
        Assert.Contains("one.frame", journal);
        // The second probe was due later in the same pass and must be skipped at once.
        Assert.DoesNotContain("two.frame", journal);
        Assert.Contains("two.disabled", journal);
        journal.Clear();
        second.Enabled = true;
        f.Frames(1, 0.001);
        // Enabling is journalled immediately, before the frame. There is no "two.first", since
        // that callback already ran in the first frame and does not repeat.
        Assert.Equal(["two.enabled", "one.frame", "two.frame", "one.after", "two.after"], journal);
    }

    /// <summary>
    /// A step takes 0.02 s. Two frames of 0.01 s add up to one step, 0.05 s gives two with 0.01 s
    /// left over, and 1.0 s would give 50 but is capped at 8.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1, 1)]
    [InlineData(0.01, 2, 1)]
    [InlineData(0.05, 1, 2)]
    [InlineData(1.0, 1, 8)]
    public void Fixed_steps_follow_game_time_capped_per_frame(double frameStep, int frames, int expectedSteps)
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        new SceneObject("s").AddBehaviour<CallbackProbe>(p => p.Journal = journal);
        f.Frames(frames, frameStep);
        Assert.Equal(expectedSteps, journal.Count(e => e == "probe.step"));
    }

    [Fact]
    public void Time_scale_zero_pauses_game_time_and_physics_but_not_real_time()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        new SceneObject("s").AddBehaviour<CallbackProbe>(p => p.Journal = journal);
        f.Engine.Time.TimeScale = 0f;
        f.Frames(10, 0.02);
        Assert.Equal(0f, f.Engine.Time.Time);
        // Ten frames of 0.02 s still add 0.2 s of real time, and OnFrame keeps running while
        // paused.
        Assert.Equal(0.2, f.Engine.Time.RealTimeSinceStart, 6);
        Assert.DoesNotContain("probe.step", journal);
        Assert.Equal(10, journal.Count(e => e == "probe.frame"));
    }

    [Fact]
    public void A_failing_callback_is_logged_and_the_frame_goes_on()
    {
        using var f = new EngineFixture();
        var journal = new List<string>();
        using var log = new LogRecorder();
        // Added before the good probe, so its exception is thrown earlier in the same frame. The
        // log entry must name the object and carry the exception's message.
        new SceneObject("bad").AddBehaviour<CallbackProbe>(p => p.OnFrameAction = _ => throw new InvalidOperationException("boom"));
        new SceneObject("good").AddBehaviour<CallbackProbe>(p => p.Journal = journal);
        f.Frames(1);
        Assert.Contains("probe.frame", journal);
        Assert.Single(log.Errors);
        Assert.Contains("\"bad\"", log.Errors[0]);
        Assert.Contains("boom", log.Errors[0]);
    }
}
