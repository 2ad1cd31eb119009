/*
 * Tests coroutine-like sequences and named scheduled calls hosted by a behaviour. StartSequence
 * runs an iterator up to its first yield at once, and later frames resume it when the yielded wait
 * is over; a null wait means the next frame. Most tests run the shared Steps iterator and compare
 * the host's journal, whose entries carry the frame number, with the expected order. Frame lengths
 * are passed explicitly where timing matters, so no test depends on the clock.
 */
using System.Collections;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Tests.Core;

[Collection("Engine")]
public class SequenceTests
{
    private sealed class Host : SceneBehaviour
    {
        public readonly List<string> Journal = new();
    }

    /// <summary>
    /// The wait comes as a factory and is called once per step, so each yield gets its own wait
    /// instead of one that has already run out.
    /// </summary>
    private static IEnumerator Steps(Host host, Func<object?> wait, int count)
    {
        for (int i = 0; i < count; i++)
        {
            host.Journal.Add($"step{i}@{host.Engine.Time.FrameCount}");
            yield return wait();
        }
        host.Journal.Add("done");
    }

    [Fact]
    public void A_sequence_runs_to_its_first_wait_at_once_and_resumes_each_frame()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        host.StartSequence(Steps(host, () => null, 2));
        // Frame count is -1 until the first frame runs, which marks this step as having run inside
        // StartSequence.
        Assert.Equal(["step0@-1"], host.Journal);
        f.Frames(3);
        // Frame 0 logs step1, frame 1 ends the loop and logs done, and the third frame adds
        // nothing.
        Assert.Equal(["step0@-1", "step1@0", "done"], host.Journal);
    }

    [Fact]
    public void Game_seconds_pause_with_the_game_and_real_seconds_do_not()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        var game = host.StartSequence(Steps(host, () => Wait.Seconds(0.5f), 1));
        var real = host.StartSequence(Steps(host, () => Wait.RealSeconds(0.5f), 1));
        f.Engine.Time.TimeScale = 0f;
        // 40 frames of 0.02 make 0.8 real seconds, past the 0.5 wait, while game time stands
        // still. The 30 frames after the scale returns to 1 add 0.6 game seconds.
        f.Frames(40, 0.02);
        Assert.True(game.IsRunning);
        Assert.False(real.IsRunning);
        f.Engine.Time.TimeScale = 1f;
        f.Frames(30, 0.02);
        Assert.False(game.IsRunning);
    }

    [Fact]
    public void Until_waits_for_its_condition_and_end_of_frame_runs_after_the_after_frame_callbacks()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        bool open = false;
        var s = host.StartSequence(Steps(host, () => Wait.Until(() => open), 1));
        f.Frames(5);
        Assert.True(s.IsRunning);
        open = true;
        f.Frames(1);
        Assert.False(s.IsRunning);

        var journal = new List<string>();
        var probe = new SceneObject("p").AddBehaviour<CallbackProbe>(p => p.Journal = journal);
        IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            journal.Add("end-of-frame");
        }
        // This frame lets the probe's start-up entries pass, so that after the clear the journal
        // holds a single ordinary frame.
        f.Frames(1);
        journal.Clear();
        probe.StartSequence(EndOfFrame());
        f.Frames(1);
        Assert.Equal(["probe.step", "probe.frame", "probe.after", "end-of-frame"], journal);
    }

    [Fact]
    public void Sequences_stop_when_their_object_is_deactivated_or_destroyed()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        var s = host.StartSequence(Steps(host, () => null, 100));
        host.SceneObject.SetActive(false);
        // Deactivating stops the sequence immediately, and reactivating does not revive it, so a
        // new one is started below. Destruction is only checked after a frame has run.
        Assert.False(s.IsRunning);
        host.SceneObject.SetActive(true);
        var t = host.StartSequence(Steps(host, () => null, 100));
        SceneObject.Destroy(host.SceneObject);
        f.Frames(1);
        Assert.False(t.IsRunning);
    }

    [Fact]
    public void Nested_sequences_run_to_completion_before_the_outer_one_resumes()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        IEnumerator Outer()
        {
            host.Journal.Add("outer-start");
            // Yielding an iterator runs it as a nested sequence. Its first step belongs to the
            // same StartSequence call, hence step0@-1, and outer-end can only follow the inner
            // done.
            yield return Steps(host, () => null, 2);
            host.Journal.Add("outer-end");
        }
        host.StartSequence(Outer());
        f.Frames(4);
        Assert.Equal(["outer-start", "step0@-1", "step1@0", "done", "outer-end"], host.Journal);
    }

    [Fact]
    public void Scheduled_calls_fire_after_their_delay_and_cancel_by_name()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        host.Schedule("Fire", 0.1f, () => host.Journal.Add("fire"));
        host.Schedule("Other", 0.1f, () => host.Journal.Add("other"));
        host.ScheduleRepeating("Tick", 0.05f, 0.05f, () => host.Journal.Add("tick"));
        Assert.True(host.IsScheduled("Fire"));
        host.CancelScheduled("Other");
        Assert.False(host.IsScheduled("Other"));
        // Four frames reach 0.08 seconds, short of the 0.1 delay; two more reach 0.12. By then the
        // repeating call has fired for 0.05 and 0.10, and its next turn would be 0.15.
        f.Frames(4, 0.02);
        Assert.DoesNotContain("fire", host.Journal);
        f.Frames(2, 0.02);
        Assert.Contains("fire", host.Journal);
        Assert.DoesNotContain("other", host.Journal);
        Assert.Equal(2, host.Journal.Count(e => e == "tick"));
        host.CancelAllScheduled();
        f.Frames(10, 0.02);
        Assert.Equal(2, host.Journal.Count(e => e == "tick"));
    }

    [Fact]
    public void Waiting_recycles_its_wait_objects_so_steady_sequences_allocate_nothing()
    {
        using var f = new EngineFixture();
        var host = new SceneObject("h").AddBehaviour<Host>();
        IEnumerator Forever()
        {
            while (true) yield return Wait.Seconds(0.01f);
        }
        host.StartSequence(Forever());
        // Warm-up frames let the wait objects and buffers come into being before measuring. The
        // 0.01 wait is shorter than a 0.02 frame, so the measured frames keep asking for new
        // waits, and a zero count shows that they are reused.
        f.Frames(50, 0.02);
        long before = GC.GetAllocatedBytesForCurrentThread();
        f.Frames(200, 0.02);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
