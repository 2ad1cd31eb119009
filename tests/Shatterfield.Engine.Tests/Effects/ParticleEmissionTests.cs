/*
 * Checks when and how many particles an effect emits, and how they age, change colour and size,
 * slow down and die. Quiet spawns an effect with no emission rate and long-lived particles, so
 * ParticleCount equals the number emitted unless a test shortens the lifetime, clears the effect
 * or reaches the cap. Tests then advance the scene by frames or seconds, at 60 frames per second
 * unless they pass a step, and compare counts or particle values with figures worked out by hand.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class ParticleEmissionTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    /// <summary>An effect whose particles outlive the test, emitting nothing unless told to.</summary>
    private ParticleEffect Quiet(Action<ParticleEffect>? configure = null) => _scene.Spawn<ParticleEffect>(e =>
    {
        e.EmissionRate = 0f;
        e.StartLifetime = 100f;
        e.MaxParticles = 10000;
        // Runs after the defaults, so a test can replace them.
        configure?.Invoke(e);
    });

    [Theory]
    [InlineData(0f, 7)]
    [InlineData(0.5f, 12)]
    [InlineData(1.2f, 1)]
    public void Burst_emits_exactly_its_count_at_its_time(float at, int count)
    {
        ParticleEffect effect = Quiet(e => e.Bursts.Add(new ParticleBurst(at, count)));

        // Up to the frame before the burst's time: nothing.
        int framesBefore = (int)MathF.Floor(at / EffectScene.Step - 1e-3f);
        // A burst at 0.5 is due in frame 30; taking 1e-3 off before flooring gives 29 even if the
        // division rounds to a whole number or just above. At time 0 the result is -1, which has
        // to step no frames.
        _scene.Frames(framesBefore);
        Assert.Equal(0, effect.ParticleCount);

        _scene.Frame();
        Assert.Equal(count, effect.ParticleCount);

        // Two more seconds must add nothing, which shows that the burst is not fired again.
        _scene.Run(2f);
        Assert.Equal(count, effect.ParticleCount);
    }

    /// <summary>
    /// Columns are bursts, duration, looping, seconds run and expected count. The first row fires
    /// at 0, 0.25, 0.5 and 0.75 for 4 * 3 = 12. The second fires at 0, 0.5, 1 and 1.5 but not at
    /// its end, 2, for 8. The third fires at 0.2, 1.2 and 2.2 for 15. The last gives 4 + 6 = 10.
    /// </summary>
    public static TheoryData<ParticleBurst[], float, bool, float, int> BurstSchedules => new()
    {
        // Four cycles a quarter second apart.
        { new[] { new ParticleBurst(0f, 3, Cycles: 4, Interval: 0.25f) }, 5f, true, 1.1f, 12 },
        // Endless cycles stop at the end of a non-looping duration.
        { new[] { new ParticleBurst(0f, 2, Cycles: 0, Interval: 0.5f) }, 2f, false, 5f, 8 },
        // A looping effect repeats its burst every cycle.
        { new[] { new ParticleBurst(0.2f, 5) }, 1f, true, 2.5f, 15 },
        // Two bursts in one cycle, a non-looping effect fires each once.
        { new[] { new ParticleBurst(0.1f, 4), new ParticleBurst(0.3f, 6) }, 1f, false, 3f, 10 },
    };

    [Theory]
    [MemberData(nameof(BurstSchedules))]
    public void Burst_cycles_and_loops_add_up(ParticleBurst[] bursts, float duration, bool looping, float seconds, int expected)
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.Duration = duration;
            e.Looping = looping;
            e.Bursts.AddRange(bursts);
        });

        _scene.Run(seconds);

        Assert.Equal(expected, effect.ParticleCount);
    }

    /// <summary>
    /// Most rows emit a fraction of a particle per frame, such as 33 / 60 = 0.55, so the remainder
    /// has to carry over to the next frame. Dropping it would lose particles, and rounding it up
    /// would add too many.
    /// </summary>
    [Theory]
    [InlineData(10f, 2f, 1f / 60f, 20)]
    [InlineData(33f, 3f, 1f / 60f, 99)]
    [InlineData(10f, 2f, 1f / 50f, 20)]
    [InlineData(7f, 1f, 0.1f, 7)]
    [InlineData(240f, 0.5f, 1f / 30f, 120)]
    public void Emission_rate_over_a_span_gives_rate_times_seconds(float rate, float seconds, float step, int expected)
    {
        ParticleEffect effect = Quiet(e => e.EmissionRate = rate);

        _scene.Run(seconds, step);

        Assert.Equal(expected, effect.ParticleCount);
    }

    [Fact]
    public void Playing_again_while_emitting_changes_nothing_but_after_a_stop_restarts_the_cycle()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.Duration = 2f;
            e.Looping = false;
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });
        _scene.Run(0.5f);

        // Had this restarted the cycle, the burst would fire again for 10 particles and CycleTime
        // would read 0.5 instead of 1.
        effect.Play();
        _scene.Run(0.5f);
        Assert.Equal(5, effect.ParticleCount);
        Assert.Equal(1f, effect.CycleTime, 2);

        effect.Stop();
        effect.Play();
        _scene.Frame();
        // Stop without an argument leaves live particles alone, so the 5 old ones are joined by 5
        // from the restarted cycle's burst.
        Assert.Equal(10, effect.ParticleCount);
        Assert.True(effect.CycleTime < 0.1f);
    }

    [Fact]
    public void Non_looping_effect_stops_emitting_after_its_duration()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.Duration = 1f;
            e.Looping = false;
            e.EmissionRate = 10f;
        });

        _scene.Run(3f);

        Assert.Equal(10, effect.ParticleCount);
        Assert.False(effect.IsEmitting);
        // Emission ends after one second with 10 particles, but they live for 100 seconds, and an
        // effect with live particles still counts as playing.
        Assert.True(effect.IsPlaying);
    }

    [Fact]
    public void Particles_die_when_their_lifetime_ends()
    {
        ParticleEffect effect = Quiet(e => e.StartLifetime = 1f);
        _scene.Frame();
        effect.Emit(5);

        _scene.Run(0.9f);
        Assert.Equal(5, effect.ParticleCount);
        // This brings the total to 1.05 seconds, just past the lifetime of 1.
        _scene.Run(0.15f);
        Assert.Equal(0, effect.ParticleCount);
    }

    [Fact]
    public void Lifetime_range_spreads_the_deaths()
    {
        ParticleEffect effect = Quiet(e => e.StartLifetime = new FloatRange(1f, 2f));
        _scene.Frame();
        effect.Emit(200);

        _scene.Run(1.5f);
        // Lifetimes spread evenly over 1 to 2 seconds leave about 100 of 200 alive at 1.5; the
        // wide band allows for chance. The survivors must have drawn a lifetime of at least 1.5.
        Assert.InRange(effect.ParticleCount, 60, 140);
        foreach (Particle p in effect.Particles) Assert.InRange(p.Lifetime, 1.5f, 2f);
    }

    [Fact]
    public void Max_particles_caps_rate_bursts_and_direct_emission()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.MaxParticles = 50;
            e.EmissionRate = 1000f;
            // The burst alone asks for twice the cap, and the rate would go on adding more.
            e.Bursts.Add(new ParticleBurst(0f, 100));
        });

        _scene.Run(1f);
        Assert.Equal(50, effect.ParticleCount);
        effect.Emit(10);
        Assert.Equal(50, effect.ParticleCount);

        effect.MaxParticles = 20;
        // Lowering the cap trims the live particles at once, without waiting for a frame.
        Assert.Equal(20, effect.ParticleCount);
    }

    [Fact]
    public void Colour_over_life_is_evaluated_at_each_particles_age()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.StartLifetime = 2f;
            e.StartColour = new Colour(1f, 1f, 1f, 0.5f);
            e.ColourOverLifetime = new Gradient(Colour.Red, Colour.Blue.WithAlpha(0f));
        });
        _scene.Frame();
        effect.Emit(1);

        _scene.Frames(30);

        Particle p = effect.Particles[0];
        Assert.Equal(0.5f, p.Age, 3);
        Colour c = effect.ColourOf(p);
        // Thirty frames are 0.5 of 2 seconds, a quarter of the life, so red has fallen to 0.75 and
        // blue risen to 0.25. The gradient's alpha of 0.75 multiplies the start colour's 0.5.
        Assert.Equal(0.75f, c.R, 3);
        Assert.Equal(0.25f, c.B, 3);
        Assert.Equal(0.5f * 0.75f, c.A, 3);
    }

    [Fact]
    public void Size_over_life_scales_the_start_size()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.StartLifetime = 1f;
            e.StartSize = 2f;
            e.SizeOverLifetime = Curve.Linear(0f, 1f, 1f, 0f);
        });
        _scene.Frame();
        effect.Emit(1);

        _scene.Frames(15);

        // Fifteen frames are a quarter of the life, where the curve stands at 0.75, and 0.75 * 2 =
        // 1.5.
        Assert.Equal(1.5f, effect.SizeOf(effect.Particles[0]), 3);
    }

    [Fact]
    public void Velocity_damping_slows_particles_by_its_rate_per_second()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.StartSpeed = 10f;
            e.VelocityDamping = 0.5f;
        });
        _scene.Frame();
        effect.Emit(1);

        _scene.Frames(60);

        // Damping is exponential: after one second at a rate of 0.5 the speed is 10 * e^-0.5,
        // about 6.07.
        Assert.Equal(10f * MathF.Exp(-0.5f), effect.Particles[0].Velocity.Length(), 2);
    }

    [Fact]
    public void Time_scale_zero_freezes_particles()
    {
        ParticleEffect effect = Quiet(e => e.EmissionRate = 30f);
        _scene.Run(0.5f);
        // Copied, so that later steps cannot alter what is compared.
        Particle[] before = effect.Particles.ToArray();

        _scene.Engine.Time.TimeScale = 0f;
        _scene.Run(1f);

        Assert.Equal(before, effect.Particles.ToArray());
        _scene.Engine.Time.TimeScale = 1f;
        _scene.Run(0.2f);
        Assert.True(effect.ParticleCount > before.Length);
    }

    [Fact]
    public void Same_seed_gives_the_same_particles()
    {
        Particle[] RunOnce()
        {
            // Each run gets its own scene with the same seed, so the second cannot continue the
            // random sequence of the first.
            using var scene = new EffectScene(seed: 99);
            var effect = scene.Spawn<ParticleEffect>(e =>
            {
                e.StartSpeed = new FloatRange(1f, 4f);
                e.StartSize = new FloatRange(0.1f, 0.5f);
                e.StartColour = new ColourRange(Colour.Red, Colour.Yellow);
                e.Shape = ParticleShape.Circle;
                e.ShapeRadius = 2f;
                e.EmissionRate = 50f;
            });
            scene.Run(1f);
            return effect.Particles.ToArray();
        }

        Particle[] first = RunOnce();
        // Two empty arrays would compare as equal and prove nothing.
        Assert.NotEmpty(first);
        Assert.Equal(first, RunOnce());
    }

    [Fact]
    public void Played_effect_bursts_from_where_it_was_moved_to_in_that_frame()
    {
        // A pooled effect is handed out (and plays on enable) before its user moves it to the hit point.
        ParticleEffect effect = Quiet(e => e.Bursts.Add(new ParticleBurst(0f, 4)));
        // No frame has run since the spawn, so the burst due at time 0 is still to come and must
        // use this position.
        effect.SceneObject.Position = new Vector3(30f, -5f, 0f);

        _scene.Frame();

        foreach (Particle p in effect.Particles) Assert.Equal(new Vector3(30f, -5f, 0f), p.Position);
    }

    [Fact]
    public void Moving_emitter_spreads_a_frames_particles_along_its_path()
    {
        ParticleEffect effect = Quiet(e =>
        {
            e.EmissionRate = 600f;
            e.StartSpeed = 0f;
        });
        // This frame makes the origin the start of the path, and Clear then drops the particles it
        // emitted.
        _scene.Frame();
        effect.Clear();
        effect.SceneObject.Position = new Vector3(10f, 0f, 0f);

        _scene.Frame();

        float[] xs = effect.Particles.ToArray().Select(p => p.Position.X).Order().ToArray();
        Assert.Equal(10, xs.Length);
        // At 600 per second a frame emits 10 particles, laid out one unit apart along the 10 units
        // moved: the first at 1, the last at the emitter's new position. Sorting keeps the check
        // independent of storage order.
        Assert.Equal(1f, xs[0], 3);
        Assert.Equal(10f, xs[^1], 3);
    }
}
