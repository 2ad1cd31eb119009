/*
 * Fills one parent object with rocks drawn from a single seeded generator, so the order of the
 * draws is part of the layout: adding, dropping or moving one changes what a given seed produces.
 */
using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Content.Worlds;

/// <summary>Rocks scattered evenly round a band about the centre, each turning slowly, drawn from a seed.</summary>
public static class AsteroidBelt
{
    public static SceneObject Create(SceneObject world, string name, int count, float innerRadius, float outerRadius, int seed, float spin = 30f)
    {
        var belt = new SceneObject(world.Engine, name);
        belt.SetParent(world, keepWorldPlacement: false);
        var random = new Random(seed);
        for (int i = 0; i < count; i++)
        {
            // Each rock stays within the first 70 percent of its own slot, so neighbours keep at
            // least 0.3 of a slot between their angles: with 84 rocks a slot is about 4.3 degrees
            // and the gap at least 1.3.
            float angle = MathF.Tau * (i + 0.7f * (float)random.NextDouble()) / count;
            float distance = innerRadius + (outerRadius - innerRadius) * (float)random.NextDouble();
            var position = new Vector3(MathF.Cos(angle) * distance, MathF.Sin(angle) * distance, 0f);
            Template rock = AsteroidTemplates.Rock(random.Next(AsteroidTemplates.ShapeCount));
            SceneObject asteroid = rock.Instantiate(world.Engine, belt, null, null);
            asteroid.Position = position;
            asteroid.AngleZ = 360f * (float)random.NextDouble();
            PhysicsBody? body = asteroid.GetBehaviour<PhysicsBody>();
            if (body != null) body.AngularVelocity = ((float)random.NextDouble() - 0.5f) * spin;
        }
        return belt;
    }
}
