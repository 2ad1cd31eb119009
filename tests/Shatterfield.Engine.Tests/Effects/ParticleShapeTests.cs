/*
 * Checks where the emission shapes place new particles and which way they send them, and whether
 * particles follow their object afterwards. Emitter moves and turns the object, runs a frame and
 * emits 300 particles. Its tests read them without stepping again, so positions and velocities are
 * the starting values. The simulation space test spawns its own effect with resting particles, so
 * that a shift can come from the object alone.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.Tests.Effects;

[Collection(EffectsCollection.Name)]
public sealed class ParticleShapeTests : IDisposable
{
    private readonly EffectScene _scene = new();

    public void Dispose() => _scene.Dispose();

    private ParticleEffect Emitter(ParticleShape shape, float radius, float facingDegrees, Vector3 position)
    {
        var effect = _scene.Spawn<ParticleEffect>(e =>
        {
            e.EmissionRate = 0f;
            e.StartLifetime = 10f;
            e.StartSpeed = 2f;
            e.Shape = shape;
            e.ShapeRadius = radius;
            e.ConeAngle = 20f;
        });
        // Position and angle are set before the particles are emitted, since these shape their
        // starting values.
        effect.SceneObject.Position = position;
        effect.SceneObject.AngleZ = facingDegrees;
        _scene.Frame();
        effect.Emit(300);
        return effect;
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors slightly past 1, where Acos returns
    /// NaN, hence the clamp. Neither vector may be zero, as it has no direction to normalise.
    /// </summary>
    private static float AngleBetween(Vector2 a, Vector2 b) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(Vector2.Normalize(a), Vector2.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Cone_sends_particles_within_its_angle_of_the_facing()
    {
        ParticleEffect effect = Emitter(ParticleShape.Cone, 0f, 90f, new Vector3(5f, 5f, 0f));
        float widest = 0f;
        foreach (Particle p in effect.Particles)
        {
            Assert.Equal(2f, p.Velocity.Length(), 3);
            // A facing of 90 degrees points along +Y, so the angle is measured from there.
            // ConeAngle is the limit to either side, not the full opening.
            float off = AngleBetween(new Vector2(p.Velocity.X, p.Velocity.Y), Vector2.UnitY);
            Assert.True(off <= 20.01f, $"{off} degrees off the facing");
            widest = Math.Max(widest, off);
            Assert.Equal(new Vector3(5f, 5f, 0f), p.Position);
        }
        // Without this lower bound, a cone that sent everything straight ahead would pass too.
        Assert.True(widest > 15f, "the cone should be used to its edge");
    }

    [Fact]
    public void Edge_lays_particles_across_the_facing_and_sends_them_along_it()
    {
        ParticleEffect effect = Emitter(ParticleShape.Edge, 3f, 0f, new Vector3(1f, 1f, 0f));
        foreach (Particle p in effect.Particles)
        {
            Assert.Equal(1f, p.Position.X, 4);
            // The edge reaches ShapeRadius to both sides of the object: 1 - 3 = -2 to 1 + 3 = 4.
            // With a facing of 0 it lies along Y and the particles leave along +X.
            Assert.InRange(p.Position.Y, -2f, 4f);
            Assert.Equal(new Vector3(2f, 0f, 0f), p.Velocity);
        }
    }

    [Fact]
    public void Circle_starts_particles_inside_its_radius_heading_outward()
    {
        ParticleEffect effect = Emitter(ParticleShape.Circle, 2f, 0f, new Vector3(-4f, 0f, 0f));
        foreach (Particle p in effect.Particles)
        {
            // Adding 4 takes off the centre's X of -4, leaving the offset from the centre.
            Vector2 offset = new(p.Position.X + 4f, p.Position.Y);
            Assert.True(offset.Length() <= 2.0001f);
            // Very close to the centre the offset is too short to give a reliable direction.
            if (offset.Length() > 0.01f) Assert.True(AngleBetween(offset, new Vector2(p.Velocity.X, p.Velocity.Y)) < 0.5f);
        }
    }

    [Fact]
    public void Point_sends_particles_every_way()
    {
        ParticleEffect effect = Emitter(ParticleShape.Point, 0f, 0f, Vector3.Zero);
        Vector3 sum = Vector3.Zero;
        foreach (Particle p in effect.Particles)
        {
            Assert.Equal(Vector3.Zero, p.Position);
            sum += p.Velocity;
        }
        // Velocities of length 2 in random directions nearly cancel out: the mean of 300 is
        // typically about 2 / sqrt(300) = 0.12, while a single shared direction would give 2.
        Assert.True((sum / effect.ParticleCount).Length() < 0.4f, "directions should spread all round");
    }

    [Theory]
    [InlineData(ParticleSpace.World, 0f)]
    [InlineData(ParticleSpace.Local, 10f)]
    public void Simulation_space_decides_whether_particles_follow_their_object(ParticleSpace space, float expectedShift)
    {
        var effect = _scene.Spawn<ParticleEffect>(e =>
        {
            e.EmissionRate = 0f;
            e.StartSpeed = 0f;
            e.StartLifetime = 10f;
            e.SimulationSpace = space;
        });
        _scene.Frame();
        effect.Emit(3);
        Vector3 startWorld = WorldOf(effect, effect.Particles[0]);

        effect.SceneObject.Position = new Vector3(10f, 0f, 0f);
        _scene.Frames(5);

        // Moving the object by 10 leaves world space particles where they were and carries local
        // ones along, both measured in world coordinates.
        Assert.Equal(expectedShift, WorldOf(effect, effect.Particles[0]).X - startWorld.X, 4);
    }

    /// <summary>
    /// Local particles store positions relative to their object, so they need its current transform
    /// before they can be compared.
    /// </summary>
    private static Vector3 WorldOf(ParticleEffect effect, Particle p) =>
        effect.SimulationSpace == ParticleSpace.World ? p.Position : effect.SceneObject.TransformPoint(p.Position);
}
