/*
 * Tests the Animator's named parameters and its per-frame animation callbacks. Parameters can be
 * set without being declared, or declared with a fixed kind that converts later writes. Triggers
 * stay set until consumed or withdrawn. Animations, added as callbacks or by overriding Animate,
 * run after the frame updates, so they see values set in the same frame. Each test gets its own
 * scene and log recorder, both released in Dispose.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Testing;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class AnimatorParameterTests : IDisposable
{
    private readonly EffectScene _scene = new();
    private readonly LogRecorder _log = new();

    public void Dispose()
    {
        _log.Dispose();
        _scene.Dispose();
    }

    [Fact]
    public void Parameters_read_back_what_was_set()
    {
        var animator = _scene.Spawn<Animator>(name: "Planet killer");
        animator.SetBool("OpenBlades", true);
        animator.SetFloat("SpinSpeed", 2.5f);
        animator.SetInteger("Stage", 3);

        Assert.True(animator.GetBool("OpenBlades"));
        Assert.Equal(2.5f, animator.GetFloat("SpinSpeed"));
        Assert.Equal(3, animator.GetInteger("Stage"));

        animator.SetBool("OpenBlades", false);
        Assert.False(animator.GetBool("OpenBlades"));
    }

    [Fact]
    public void Trigger_is_consumed_exactly_once_per_set()
    {
        var animator = _scene.Spawn<Animator>();
        animator.SetTrigger("Bite");

        // Looking at a trigger leaves it set; only consuming clears it.
        Assert.True(animator.IsTriggerSet("Bite"));
        Assert.True(animator.ConsumeTrigger("Bite"));
        Assert.False(animator.ConsumeTrigger("Bite"));
        Assert.False(animator.IsTriggerSet("Bite"));

        animator.SetTrigger("Bite");
        // A trigger is a flag and not a counter, so two sets before a consume still give one.
        animator.SetTrigger("Bite");
        Assert.True(animator.ConsumeTrigger("Bite"));
        Assert.False(animator.ConsumeTrigger("Bite"));
    }

    [Fact]
    public void Reset_trigger_withdraws_it_before_it_is_consumed()
    {
        var animator = _scene.Spawn<Animator>();
        animator.SetTrigger("Bite");
        animator.ResetTrigger("Bite");
        Assert.False(animator.ConsumeTrigger("Bite"));
    }

    [Fact]
    public void Unknown_names_read_as_zero_and_warn_once_per_name()
    {
        var animator = _scene.Spawn<Animator>();

        Assert.Equal(0f, animator.GetFloat("Missing"));
        Assert.False(animator.GetBool("Missing"));
        Assert.Equal(0, animator.GetInteger("Missing"));
        Assert.False(animator.ConsumeTrigger("Missing"));
        Assert.Equal(0f, animator.GetFloat("Other"));

        // Five reads but two warnings: the four reads of "Missing" through different getters share
        // one, since warnings are tracked by name and not by kind.
        Assert.Equal(2, _log.Warnings.Count);
        Assert.Contains("Missing", _log.Warnings[0]);
        Assert.Contains("Other", _log.Warnings[1]);
    }

    [Fact]
    public void Declared_parameter_keeps_its_kind_when_set_as_another()
    {
        var animator = _scene.Spawn<Animator>();
        animator.AddParameter("Stage", AnimatorParameterKind.WholeNumber, 2f);
        animator.AddParameter("Open", AnimatorParameterKind.Bool);

        Assert.Equal(2, animator.GetInteger("Stage"));
        animator.SetFloat("Stage", 4.7f);
        // A whole-number parameter drops the fraction, so 4.7 becomes 4 where rounding would give
        // 5.
        Assert.Equal(4f, animator.GetFloat("Stage"));
        animator.SetFloat("Open", 0.3f);
        // A Bool parameter stores any such non-zero write as 1, so 0.3 is not kept.
        Assert.Equal(1f, animator.GetFloat("Open"));
        Assert.Equal(AnimatorParameterKind.WholeNumber, animator.KindOf("Stage"));
        // KindOf answers null for an unknown name without a warning, unlike the getters.
        Assert.Null(animator.KindOf("Nothing"));
        Assert.Empty(_log.Warnings);
    }

    [Fact]
    public void Animations_react_each_frame_after_the_frame_updates()
    {
        var driver = _scene.Spawn<SpinDriver>(name: "Blades");
        var animator = driver.SceneObject.AddBehaviour<Animator>();
        float angle = 0f;
        float seenSpin = -1f;
        animator.AddAnimation(a =>
        {
            seenSpin = a.GetFloat("SpinSpeed");
            angle += seenSpin * a.DeltaTime;
        });

        _scene.Frames(30);

        // The driver sets the speed in its per-frame update; the animation sees it in the same frame.
        Assert.Equal(driver.Spin, seenSpin);
        // 30 frames of 1/60 second at speed 3 add up to 1.5. Had the first frame missed the
        // driver's value, the total would be 1.45 and fail at three decimals.
        Assert.Equal(0.5f * 3f, angle, 3);
    }

    [Fact]
    public void Animator_speed_zero_holds_the_animation_and_a_failing_one_spares_the_rest()
    {
        Log.WriteToStandardError = false;
        var animator = _scene.Spawn<Animator>();
        float moved = 0f;
        // Added ahead of the working animation, so that one moves only if the exception is caught
        // per animation.
        animator.AddAnimation(_ => throw new InvalidOperationException("broken clip"));
        animator.AddAnimation(a => moved += a.DeltaTime);

        _scene.Frames(10);
        Assert.True(moved > 0f);

        float held = moved;
        // With speed zero, ten more frames must add nothing to moved, whether by a zero DeltaTime
        // or by skipping the callbacks.
        animator.Speed = 0f;
        _scene.Frames(10);
        Assert.Equal(held, moved);
    }

    [Fact]
    public void Subclass_animation_runs_each_frame()
    {
        var blink = _scene.Spawn<BlinkAnimator>();
        blink.SetTrigger("Blink");
        _scene.Frames(3);
        // Three frames call Animate, but the single trigger is consumed by the first call, so the
        // count stays at 1.
        Assert.Equal(1, blink.Blinks);
    }

    public sealed class SpinDriver : SceneBehaviour
    {
        public float Spin { get; private set; }

        protected override void OnFrame()
        {
            Spin = 3f;
            // Null-conditional because the Animator is added to the object after this behaviour.
            SceneObject.GetBehaviour<Animator>()?.SetFloat("SpinSpeed", Spin);
        }
    }

    public sealed class BlinkAnimator : Animator
    {
        public int Blinks { get; private set; }

        protected override void Animate()
        {
            if (ConsumeTrigger("Blink")) Blinks++;
        }
    }
}
