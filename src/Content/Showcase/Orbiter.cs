using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Content.Showcase;

/// <summary>Moves its object round a centre on an ellipse, a full turn every <see cref="period"/> seconds.</summary>
public sealed class Orbiter : SceneBehaviour
{
    public Vector2 centre { get; set; }
    public Vector2 radii { get; set; } = new(10f, 6f);
    public float period { get; set; } = 6f;
    public float phase { get; set; }

    protected override void OnFrame()
    {
        float angle = phase + Time.Time / period * MathF.Tau;
        SceneObject.Position = new Vector3(centre.X + MathF.Cos(angle) * radii.X, centre.Y + MathF.Sin(angle) * radii.Y, SceneObject.Position.Z);
        SceneObject.AngleZ = angle * (180f / MathF.PI) + 90f;
    }
}
