/*
 * Checks when an effect raises Stopped, and that one play brings at most one report. Watched
 * spawns an effect and logs its state in _notices at the moment of the event. Tests then let the
 * effect run out, stop it, or switch its object off, and count the notices. Two conditions have to
 * meet for a report: emission has ended and no particle is left.
 */
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class ParticleStopTests : IDisposable
{
    private readonly EffectScene _scene = new();
    private readonly List<(int Frame, int Particles, bool Emitting)> _notices = new();

    public void Dispose() => _scene.Dispose();

    private ParticleEffect Watched(Action<ParticleEffect> configure)
    {
        var effect = _scene.Spawn<ParticleEffect>(e =>
        {
            e.EmissionRate = 0f;
            configure(e);
            // The values are read inside the event, so they show the effect as its listeners see
            // it. This handler is added at spawn and so runs before one a test adds later.
            e.Stopped += stopped => _notices.Add((_scene.Engine.Time.FrameCount, stopped.ParticleCount, stopped.IsEmitting));
        });
        return effect;
    }

    [Fact]
    public void Non_looping_effect_reports_its_stop_once_after_the_last_particle_died()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.Duration = 1f;
            e.Looping = false;
            e.StartLifetime = 2f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
        });

        // The duration ended at 1 second, but the burst's particles live until 2, which holds the
        // report back.
        _scene.Run(1.9f);
        Assert.Empty(_notices);
        Assert.Equal(3, effect.ParticleCount);

        _scene.Run(3f);
        (int frame, int particles, bool emitting) = Assert.Single(_notices);
        Assert.Equal(0, particles);
        Assert.False(emitting);
        // Two seconds at 60 frames per second make 120 frames; the range allows for a step or so
        // either way.
        Assert.InRange(frame, 119, 122);
        Assert.True(effect.IsStopped);
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Non_looping_effect_whose_particles_die_early_reports_at_the_end_of_its_duration()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.Duration = 1f;
            e.Looping = false;
            e.StartLifetime = 0.1f;
            e.Bursts.Add(new ParticleBurst(0f, 3));
        });

        _scene.Run(0.9f);
        Assert.Empty(_notices);
        Assert.Equal(0, effect.ParticleCount);
        // The particles are gone after 0.1 seconds, but the effect still counts as emitting until
        // its duration of 1 second is over, so having no particles is not enough for a report.
        Assert.True(effect.IsEmitting);

        _scene.Run(0.2f);
        Assert.Single(_notices);
    }

    [Fact]
    public void Stop_lets_live_particles_fade_before_reporting()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.EmissionRate = 20f;
            e.StartLifetime = 1f;
        });
        _scene.Run(2f);

        effect.Stop();
        Assert.False(effect.IsEmitting);
        Assert.False(effect.IsStopped);
        Assert.Empty(_notices);

        int before = effect.ParticleCount;
        _scene.Run(0.5f);
        // About 20 particles are alive at the stop, with ages spread over their one second of
        // life, so half a second later some have died and some remain. At 1.1 seconds none can be
        // left.
        Assert.InRange(effect.ParticleCount, 1, before - 1);
        _scene.Run(0.6f);
        Assert.Single(_notices);
        Assert.Equal(0, _notices[0].Particles);
    }

    [Fact]
    public void Stop_and_clear_reports_at_once()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.EmissionRate = 20f;
            e.StartLifetime = 5f;
        });
        _scene.Run(1f);

        effect.Stop(ParticleStopBehaviour.StopEmittingAndClear);

        // No frame has run since the call, so the report must come from within Stop itself.
        Assert.Single(_notices);
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsStopped);
        _scene.Run(1f);
        Assert.Single(_notices);
    }

    [Fact]
    public void Each_play_earns_one_report()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.Duration = 0.2f;
            e.Looping = false;
            e.StartLifetime = 0.1f;
            e.Bursts.Add(new ParticleBurst(0f, 2));
        });

        _scene.Run(1f);
        // The effect has already run out and reported by now, so this stop must not add a second
        // notice.
        effect.Stop();
        _scene.Run(0.2f);
        Assert.Single(_notices);

        effect.Play();
        _scene.Run(1f);
        Assert.Equal(2, _notices.Count);
    }

    [Fact]
    public void Effect_that_never_played_reports_nothing_on_stop()
    {
        // With no play begun, there is nothing for a stop to report, even one that clears.
        ParticleEffect effect = Watched(e => e.PlayOnEnable = false);
        _scene.Frame();

        effect.Stop(ParticleStopBehaviour.StopEmittingAndClear);

        Assert.Empty(_notices);
        Assert.True(effect.IsStopped);
    }

    [Fact]
    public void Switching_the_object_off_clears_silently_and_on_again_plays_anew()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.EmissionRate = 10f;
            e.StartLifetime = 5f;
        });
        _scene.Run(1f);

        effect.SceneObject.SetActive(false);
        // Switching off removes the particles at once and, unlike Stop with clearing, raises no
        // event.
        Assert.Equal(0, effect.ParticleCount);
        Assert.Empty(_notices);

        effect.SceneObject.SetActive(true);
        Assert.True(effect.IsPlaying);
        _scene.Run(1f);
        // One second at 10 per second gives 10; particles from before the switch would still be
        // alive with a lifetime of 5, so a larger count would mean they had been kept.
        Assert.Equal(10, effect.ParticleCount);
    }

    [Fact]
    public void Pool_can_take_the_effect_back_from_its_stop_report()
    {
        ParticleEffect effect = Watched(e =>
        {
            e.Duration = 0.5f;
            e.Looping = false;
            e.StartLifetime = 0.25f;
            e.Bursts.Add(new ParticleBurst(0f, 5));
        });
        // Switches the object off from inside the effect's own report. That must neither break the
        // step in progress nor lead to a second notice.
        effect.Stopped += stopped => stopped.SceneObject.SetActive(false);

        _scene.Run(2f);

        Assert.False(effect.SceneObject.ActiveSelf);
        Assert.Single(_notices);
    }
}
