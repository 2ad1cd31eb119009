using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Scene;

/// <summary>A child of a ship that turns to face a target point each frame, reading its world placement.</summary>
public sealed class Turret : SceneBehaviour
{
    public Vector2 Target { get; set; }

    protected override void OnFrame()
    {
        Vector2 from = SceneObject.Position2D;
        Vector2 to = Target - from;
        float worldAngle = MathF.Atan2(to.Y, to.X) * (180f / MathF.PI);
        float parentAngle = SceneObject.Parent?.AngleZ ?? 0f;
        SceneObject.LocalAngleZ = worldAngle - parentAngle;
    }
}
