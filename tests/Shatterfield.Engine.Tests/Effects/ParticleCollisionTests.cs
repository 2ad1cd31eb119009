/*
 * Checks how a ParticleEffect treats hits reported by its CollisionTest delegate. Beam spawns an
 * effect that fires 20 particles along +X, Wall answers the collision queries as a wall at x = 5,
 * and the ParticleCollided handler collects the hits in _hits. At 10 units per second the
 * particles reach the wall after half a second, so a run of one second covers the strike and what
 * follows.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class ParticleCollisionTests : IDisposable
{
    private readonly EffectScene _scene = new();
    private readonly SceneObject _planet;
    private readonly List<ParticleCollision> _hits = new();
    private int _askedMask;

    public ParticleCollisionTests() => _planet = _scene.Spawn("Planet");

    public void Dispose() => _scene.Dispose();

    /// <summary>A wall across x = 5, facing back towards the effect.</summary>
    private bool Wall(Vector2 from, Vector2 to, int layerMask, out ParticleCollision hit)
    {
        _askedMask = layerMask;
        hit = default;
        // A hit needs a crossing from below 5 to 5 or beyond, so particles on their way back pass
        // freely, and the division below has a positive divisor.
        if (!(from.X < 5f && to.X >= 5f)) return false;
        float t = (5f - from.X) / (to.X - from.X);
        // The velocity is left at zero here, yet the tests expect 10 in the reported hit, so the
        // effect itself has to fill it in.
        hit = new ParticleCollision(_planet, Vector2.Lerp(from, to, t), -Vector2.UnitX, Vector2.Zero);
        return true;
    }

    private ParticleEffect Beam(Action<ParticleEffect>? configure = null)
    {
        var effect = _scene.Spawn<ParticleEffect>(e =>
        {
            e.EmissionRate = 0f;
            e.Shape = ParticleShape.Edge;
            e.ShapeRadius = 1f;
            e.StartSpeed = 10f;
            e.StartLifetime = 5f;
            e.CollisionTest = Wall;
            e.CollidesWith = 1 << 3;
            e.ParticleCollided += (_, hit) => _hits.Add(hit);
            // Runs last, so a test can override the settings above, and a handler it adds is
            // called after the hit has been recorded.
            configure?.Invoke(e);
        }, "Planet killer beam");
        _scene.Frame();
        effect.Emit(20);
        return effect;
    }

    [Fact]
    public void Particles_that_strike_report_the_object_and_point_and_end_there()
    {
        ParticleEffect effect = Beam();

        _scene.Run(1f);

        Assert.Equal(20, _hits.Count);
        Assert.Equal(0, effect.ParticleCount);
        // The effect must hand its CollidesWith mask to the collision test unchanged.
        Assert.Equal(1 << 3, _askedMask);
        foreach (ParticleCollision hit in _hits)
        {
            Assert.Same(_planet, hit.Other);
            Assert.Equal(5f, hit.Point.X, 4);
            Assert.InRange(hit.Point.Y, -1f, 1f);
            Assert.Equal(10f, hit.Velocity.X, 3);
        }
    }

    [Fact]
    public void Surviving_particles_bounce_off_the_surface()
    {
        ParticleEffect effect = Beam(e =>
        {
            e.CollisionLifetimeLoss = 0f;
            e.CollisionBounce = 0.5f;
        });

        _scene.Run(1f);

        Assert.Equal(20, _hits.Count);
        Assert.Equal(20, effect.ParticleCount);
        foreach (Particle p in effect.Particles)
        {
            Assert.True(p.Position.X < 5f);
            // A bounce of 0.5 turns a speed of 10 into -5, and with no lifetime loss the particles
            // outlive the hit.
            Assert.Equal(-5f, p.Velocity.X, 3);
        }
    }

    [Fact]
    public void Hit_handler_may_clear_the_effect_in_the_middle_of_its_step()
    {
        ParticleEffect effect = Beam(e => e.ParticleCollided += (fx, _) => fx.Stop(ParticleStopBehaviour.StopEmittingAndClear));

        _scene.Run(1f);

        // The 20 particles start level and move equally fast, so they reach the wall in the same
        // step. Clearing on the first hit must end the reports for the rest.
        Assert.Single(_hits);
        Assert.Equal(0, effect.ParticleCount);
        Assert.True(effect.IsStopped);
    }

    [Fact]
    public void Local_space_particles_do_not_collide()
    {
        ParticleEffect effect = Beam(e => e.SimulationSpace = ParticleSpace.Local);

        _scene.Run(1f);

        Assert.Empty(_hits);
        // After a second the particles are well past x = 5 and, with a lifetime of 5, still alive.
        Assert.Equal(20, effect.ParticleCount);
    }
}
