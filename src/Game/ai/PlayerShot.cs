using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.AI;

/// <summary>
/// The keyboard ship's shot: flies along its facing, knocks a point off what it strikes, and leaves play
/// when it strikes or its lifetime runs out, so a held trigger never piles up shots.
/// </summary>
public sealed class PlayerShot : SceneBehaviour
{
    public float speed = 80f;
    public float lifetime = 1.5f;
    public float damage = 1f;

    private float _left;

    protected override void OnFirstFrame()
    {
        _left = lifetime;
        if (SceneObject.GetBehaviour<PhysicsBody>() is { } body) body.Velocity = SceneObject.Facing * speed;
    }

    protected override void OnFrame()
    {
        _left -= Time.DeltaTime;
        if (_left <= 0f) SceneObject.Destroy(SceneObject);
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (SceneObject.IsDestroyPending) return;
        contact.OtherObject.GetBehaviour<PlayerTarget>()?.Hit(damage);
        SceneObject.Destroy(SceneObject);
    }
}
