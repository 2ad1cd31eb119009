using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Bench.Scene;

/// <summary>
/// Five hundred moving circles: either packed into a walled box that a spinning paddle keeps churning,
/// so they are always in contact, or scattered far apart and drifting together, so none ever touch.
/// </summary>
public static class BodyField
{
    public const int BodyCount = 500;
    public const float Radius = 0.5f;
    public const int Columns = 25;
    public const float PackedSpacing = 1.05f;
    public const float ScatteredSpacing = 6f;
    public const float BoxHalfSize = 15f;
    public const float WallThickness = 2f;

    /// <summary>Circles in contact: a grid with almost no room between them, in a box, stirred by a kinematic paddle.</summary>
    public static void BuildPacked(GameEngine engine)
    {
        var random = new Random(77);
        float width = (Columns - 1) * PackedSpacing;
        var origin = new Vector2(-width / 2f, -BoxHalfSize + Radius + 0.1f);
        for (int i = 0; i < BodyCount; i++)
        {
            var at = origin + new Vector2(i % Columns, i / Columns) * PackedSpacing;
            var velocity = new Vector2((float)(random.NextDouble() * 2 - 1), (float)(random.NextDouble() * 2 - 1)) * 6f;
            AddCircle(engine, at, velocity);
        }
        AddWall(engine, new Vector2(0f, BoxHalfSize + WallThickness / 2f), new Vector2(2f * BoxHalfSize + 2f * WallThickness, WallThickness));
        AddWall(engine, new Vector2(0f, -BoxHalfSize - WallThickness / 2f), new Vector2(2f * BoxHalfSize + 2f * WallThickness, WallThickness));
        AddWall(engine, new Vector2(BoxHalfSize + WallThickness / 2f, 0f), new Vector2(WallThickness, 2f * BoxHalfSize));
        AddWall(engine, new Vector2(-BoxHalfSize - WallThickness / 2f, 0f), new Vector2(WallThickness, 2f * BoxHalfSize));

        var paddle = new SceneObject(engine, "Paddle");
        paddle.Position = new Vector3(0f, 0f, 0f);
        paddle.AddBehaviour<PhysicsBody>(b =>
        {
            b.IsKinematic = true;
            b.AngularVelocity = 60f;
        });
        paddle.AddBehaviour<BoxCollider>(c => c.Size = new Vector2(2f * BoxHalfSize * 0.8f, 1f));
    }

    /// <summary>Circles that never touch: far apart on a grid, all drifting with the same velocity.</summary>
    public static void BuildScattered(GameEngine engine)
    {
        var velocity = new Vector2(3f, 1f);
        float width = (Columns - 1) * ScatteredSpacing;
        var origin = new Vector2(-width / 2f, -width / 2f);
        for (int i = 0; i < BodyCount; i++)
            AddCircle(engine, origin + new Vector2(i % Columns, i / Columns) * ScatteredSpacing, velocity);
    }

    private static void AddCircle(GameEngine engine, Vector2 at, Vector2 velocity)
    {
        var circle = new SceneObject(engine, "Circle");
        circle.Position = new Vector3(at, 0f);
        circle.AddBehaviour<PhysicsBody>(b => b.Velocity = velocity);
        circle.AddBehaviour<CircleCollider>(c =>
        {
            c.Radius = Radius;
            c.Bounciness = 0.6f;
            c.Friction = 0.2f;
        });
    }

    private static void AddWall(GameEngine engine, Vector2 centre, Vector2 size)
    {
        var wall = new SceneObject(engine, "Wall");
        wall.Position = new Vector3(centre, 0f);
        wall.AddBehaviour<BoxCollider>(c => c.Size = size);
    }
}
