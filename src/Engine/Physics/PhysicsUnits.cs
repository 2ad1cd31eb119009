using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// The one place where world units meet Aether's units. Aether moves a body at most 2 of its units per
/// step, so at 0.02 s nothing could pass 100 units/s; one Aether unit standing for 5 world units lifts that
/// cap to 500 world units/s while keeping the game's shapes (0.7-unit circles to 100-unit planets) inside the
/// size range the solver handles well.
/// </summary>
internal static class PhysicsUnits
{
    public const float WorldPerPhysics = 5f;
    public const float PhysicsPerWorld = 1f / WorldPerPhysics;
    public const float DegreesPerRadian = 180f / MathF.PI;
    public const float RadiansPerDegree = MathF.PI / 180f;

    public static AVector2 ToPhysics(Vector2 world) => new(world.X * PhysicsPerWorld, world.Y * PhysicsPerWorld);

    public static Vector2 ToWorld(AVector2 physics) => new(physics.X * WorldPerPhysics, physics.Y * WorldPerPhysics);

    public static AVector2 Raw(Vector2 v) => new(v.X, v.Y);

    public static Vector2 Raw(AVector2 v) => new(v.X, v.Y);

    public static float Dot(AVector2 a, AVector2 b) => a.X * b.X + a.Y * b.Y;

    public static float DistanceSquared(AVector2 a, AVector2 b)
    {
        float x = a.X - b.X;
        float y = a.Y - b.Y;
        return x * x + y * y;
    }

    public static AVector2 Min(AVector2 a, AVector2 b) => new(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y));

    public static AVector2 Max(AVector2 a, AVector2 b) => new(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));

    /// <summary>Forces and impulses: mass is shared, lengths shrink.</summary>
    public static AVector2 ForceToPhysics(Vector2 world) => ToPhysics(world);

    /// <summary>Torque and inertia carry length squared.</summary>
    public const float TorqueToPhysics = PhysicsPerWorld * PhysicsPerWorld;

    /// <summary>Density is mass per area; world density d gives the same mass on the smaller Aether area.</summary>
    public const float DensityToPhysics = WorldPerPhysics * WorldPerPhysics;
}
