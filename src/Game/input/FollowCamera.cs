using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

/// <summary>
/// Keeps a camera on one body in a scene without the game's camera control: eased every frame toward
/// where the body is now (its stepped place carried on over the time not yet stepped).
/// </summary>
public sealed class FollowCamera : SceneBehaviour
{
    public SceneObject? target;
    public float easing = 6f;

    protected override void OnAfterFrame()
    {
        if (target == null || !SceneObject.Exists(target)) return;
        Vector3 goal = target.Position;
        if (target.GetBehaviour<PhysicsBody>() is { } body) goal += new Vector3(body.Velocity * Time.FixedStepLag, 0f);
        Vector3 at = SceneObject.Position;
        float k = Math.Clamp(Time.DeltaTime * easing, 0f, 1f);
        SceneObject.Position = new Vector3(at.X + (goal.X - at.X) * k, at.Y + (goal.Y - at.Y) * k, at.Z);
    }
}
