using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Bench.Scene;

/// <summary>Drifts and spins across the play area, wrapping at its edges, like loose debris.</summary>
public sealed class Drifter : SceneBehaviour
{
    public Vector2 Velocity { get; set; }

    /// <summary>Degrees per second.</summary>
    public float Spin { get; set; }

    /// <summary>Half the width and height of the area the drifter wraps within.</summary>
    public float Extent { get; set; } = 100f;

    private float _angle;

    protected override void OnFrame()
    {
        float dt = Time.DeltaTime;
        Vector3 p = SceneObject.LocalPosition;
        p.X = Wrap(p.X + Velocity.X * dt);
        p.Y = Wrap(p.Y + Velocity.Y * dt);
        SceneObject.LocalPosition = p;
        _angle = (_angle + Spin * dt) % 360f;
        SceneObject.LocalRotation = SceneObject.FromAngleZ(_angle);
    }

    private float Wrap(float v)
    {
        if (v > Extent) return v - 2f * Extent;
        if (v < -Extent) return v + 2f * Extent;
        return v;
    }
}
