/*
 * Checks how an Asteroid loses health to contacts and direct damage, and what it leaves behind
 * when it breaks. Each test sets up its own AsteroidField, places asteroids and bodies in it, and
 * steps frames so that contacts and destruction take effect. Debris is counted through the static
 * list AsteroidShatter.Shatters.
 */
using System.Numerics;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>
/// Classes in one xUnit collection do not run in parallel, which matters here because the debris
/// list is static.
/// </summary>
[Collection("Engine")]
public class AsteroidBreakingTests
{
    /// <summary>
    /// A bare debris template: its AsteroidShatter is enough for a break to show up in the Shatters
    /// list.
    /// </summary>
    private static Template Marker(string name) => new(name, root => root.AddBehaviour<AsteroidShatter>());

    /// <summary>
    /// Health starts at 10. Two hits of 4 leave 2, and a third leaves -2, so health is not clamped
    /// at zero. Exactly 0 counts as broken. A weapon of intensity 0 costs nothing, with no minimum
    /// damage applied.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, false, 6f)]
    [InlineData(4f, 2, false, 2f)]
    [InlineData(4f, 3, true, -2f)]
    [InlineData(10f, 1, true, 0f)]
    [InlineData(0f, 2, false, 10f)]
    public void Weapon_bodies_wear_an_asteroid_down_by_their_intensity(float intensity, int hits, bool broken, float health)
    {
        using var field = new AsteroidField();
        Asteroid asteroid = field.Asteroid(Vector2.Zero, Marker("Debris"));
        // One projectile at a time, each vanishing on its contact, so every hit is one contact.
        for (int i = 0; i < hits; i++)
        {
            // Starts 6 units away at 40 units a second, so it arrives within 0.15 s; the 15 frames
            // of 1/50 s below last 0.3 s.
            field.Weapon(new Vector2(-6f, 0f), new Vector2(40f, 0f), intensity);
            field.Frames(15);
        }
        Assert.Equal(health, asteroid.Health, 3);
        Assert.Equal(broken, asteroid.IsBroken);
        Assert.Equal(broken, asteroid.SceneObject.IsDestroyed);
        Assert.Equal(broken ? 1 : 0, AsteroidShatter.Shatters.Count);
    }

    [Fact]
    public void A_rock_resting_against_an_asteroid_still_costs_it_the_least_damage()
    {
        using var field = new AsteroidField();
        Asteroid asteroid = field.Asteroid(Vector2.Zero);
        // Touching from the first step, at no speed at all.
        field.Body(new Vector2(2.45f, 0f), Vector2.Zero, radius: 0.5f);
        field.Frames(3);
        // Three frames of touching cost one minimum, so the damage is charged per contact and not
        // per frame.
        Assert.Equal(10f - Asteroid.MinimumContactDamage, asteroid.Health, 4);
    }

    [Fact]
    public void A_rock_striking_an_asteroid_costs_it_twice_the_frame_step_times_the_striking_speed()
    {
        using var field = new AsteroidField();
        // The huge mass against the rock's 0.01 keeps the asteroid practically still, so the
        // striking speed is the rock's own.
        Asteroid asteroid = field.Asteroid(Vector2.Zero, mass: 1e6f);
        PhysicsBody rock = field.Body(new Vector2(-4f, 0f), new Vector2(25f, 0f), mass: 0.01f);
        field.Frames(10);
        // At 25 units a second the loss is 2 x 0.02 x 25 = 1. The range of 0.8 to 1.04 allows for
        // some speed lost before the measurement.
        float lost = 10f - asteroid.Health;
        // The speed is measured as the two meet; the frame step is 1/50 s.
        Assert.InRange(lost, 2f * (float)AsteroidField.Step * 20f, 2f * (float)AsteroidField.Step * 26f);
        Assert.False(asteroid.IsBroken);
        // An ordinary rock survives its hit, unlike a weapon body.
        Assert.True(SceneObject.Exists(rock.SceneObject));
    }

    [Fact]
    public void A_broken_asteroid_leaves_its_debris_where_it_was_unrotated_and_plays_its_sound_there()
    {
        using var field = new AsteroidField(withAudio: true);
        AudioClip crack = ClipBuilder.Sine("crack", 0.5, 440f);
        Asteroid asteroid = field.Asteroid(new Vector2(7f, -3f), Marker("Debris"), crack);
        // Turned on purpose: debris that copied the asteroid's rotation would read 70 instead of 0
        // below.
        asteroid.SceneObject.AngleZ = 70f;
        field.Frames(1);
        asteroid.DamageObject(20f);
        // The break needs a frame to be carried out before the asteroid counts as destroyed.
        field.Frames(1);

        Assert.True(asteroid.SceneObject.IsDestroyed);
        AsteroidShatter debris = Assert.Single(AsteroidShatter.Shatters);
        Assert.Equal(new Vector3(7f, -3f, 0f), debris.SceneObject.Position);
        Assert.Equal(0f, debris.SceneObject.AngleZ, 3);
        var sources = new List<AudioSource>();
        field.engine.FindBehaviours(sources);
        // The asteroid is gone by now, so the sound must come from a source that outlives it,
        // placed where it stood.
        AudioSource playing = Assert.Single(sources, s => s.IsPlaying);
        Assert.Same(crack, playing.Clip);
        Assert.Equal(7f, playing.SceneObject.Position.X, 3);
        Assert.Empty(field.errors);
    }

    [Fact]
    public void An_asteroid_without_an_effect_or_a_sound_breaks_quietly()
    {
        using var field = new AsteroidField(withAudio: true);
        Asteroid asteroid = field.Asteroid(Vector2.Zero);
        field.Frames(1);
        asteroid.DamageObject(10f);
        field.Frames(1);
        Assert.True(asteroid.SceneObject.IsDestroyed);
        Assert.Empty(AsteroidShatter.Shatters);
        Assert.Empty(field.errors);
    }

    [Fact]
    public void Hits_after_the_breaking_one_in_the_same_frame_leave_no_second_debris()
    {
        using var field = new AsteroidField();
        Asteroid asteroid = field.Asteroid(Vector2.Zero, Marker("Debris"));
        field.Frames(1);
        // Takes health to exactly 0 and breaks the asteroid. The hit and the Destroy call below
        // come before the next frame, while the object can still be called, and must not spawn
        // debris again.
        asteroid.DamageObject(10f);
        asteroid.DamageObject(3f);
        asteroid.Destroy();
        field.Frames(1);
        Assert.Single(AsteroidShatter.Shatters);
    }

    [Fact]
    public void A_ring_asteroid_breaks_into_chunks_that_fly_apart_and_a_world_change_sweeps_them_all_away()
    {
        using var field = new AsteroidField();
        var asteroids = new List<SceneObject>();
        // Uses the real rock templates, 20 units apart to keep the three groups of chunks
        // separate.
        for (int i = 0; i < 3; i++)
            asteroids.Add(AsteroidTemplates.Rock(i).Instantiate(field.engine, null, new Vector3(i * 20f, 0f, 0f), Quaternion.Identity));
        field.Frames(1);
        foreach (SceneObject rock in asteroids) rock.GetBehaviour<Asteroid>()!.DamageObject(100f);
        // Gives the chunks time to move off their centres, so that the outward direction below is
        // well defined.
        field.Frames(20);

        Assert.Equal(3, AsteroidShatter.Shatters.Count);
        var chunks = new List<PhysicsBody>();
        // Results are added to the list, so it gathers the chunks of all three asteroids.
        foreach (AsteroidShatter debris in AsteroidShatter.Shatters) debris.SceneObject.GetBehavioursInChildren(chunks);
        Assert.Equal(3 * AsteroidTemplates.DebrisChunks, chunks.Count);
        foreach (PhysicsBody chunk in chunks)
        {
            Vector3 centre = chunk.SceneObject.Parent!.Position;
            // Points from the debris centre to the chunk. A positive dot product with the velocity
            // means the chunk is moving away: outward (1, 0) with velocity (3, 1) gives 3.
            Vector2 outward = chunk.Position - new Vector2(centre.X, centre.Y);
            Assert.True(Vector2.Dot(chunk.Velocity, outward) > 0f, "a chunk flies back into the middle");
        }

        AsteroidShatter.DestroyAsteroidShatters();
        // The list empties at once, while the objects themselves go with the next frame. It is
        // checked again afterwards, to show that their destruction leaves it empty.
        Assert.Empty(AsteroidShatter.Shatters);
        field.Frames(1);
        Assert.All(chunks, c => Assert.True(c.SceneObject.IsDestroyed));
        Assert.Empty(AsteroidShatter.Shatters);
        Assert.Empty(field.errors);
    }
}
