using Quarrin.Weapons;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Weapons;

/// <summary>
/// The worm's jaws as its animator's "Bite" moves them: while it holds they chomp open and shut a few
/// times a second, and otherwise ease back to resting just apart. The jaws show the head's wounds too.
/// </summary>
public sealed class SpacewormJawMotion
{
    private readonly SpriteRenderer _head;
    private readonly SceneObject _upper;
    private readonly SceneObject _lower;
    private readonly SpriteRenderer? _upperLook;
    private readonly SpriteRenderer? _lowerLook;
    private float _phase;
    private float _angle = SpacewormTemplates.JawRestAngle;

    public SpacewormJawMotion(SpriteRenderer head, SceneObject upper, SceneObject lower)
    {
        _head = head;
        _upper = upper;
        _lower = lower;
        _upperLook = upper.GetBehaviourInChildren<SpriteRenderer>();
        _lowerLook = lower.GetBehaviourInChildren<SpriteRenderer>();
    }

    /// <summary>How far each jaw stands open now, in degrees.</summary>
    public float Angle => _angle;

    public void Animate(Animator animator)
    {
        ArgumentNullException.ThrowIfNull(animator);
        float dt = animator.DeltaTime;
        float goal = SpacewormTemplates.JawRestAngle;
        if (animator.GetBool(Spaceworm.BiteParameter))
        {
            _phase = (_phase + dt * SpacewormTemplates.ChompsPerSecond) % 1f;
            float open = 0.5f - 0.5f * MathF.Cos(_phase * MathF.Tau);
            goal = SpacewormTemplates.JawRestAngle + (SpacewormTemplates.JawOpenAngle - SpacewormTemplates.JawRestAngle) * open;
        }
        else
        {
            _phase = 0f;
        }
        _angle += (goal - _angle) * Math.Clamp(dt * 25f, 0f, 1f);
        if (SceneObject.Exists(_upper)) _upper.LocalAngleZ = _angle;
        if (SceneObject.Exists(_lower)) _lower.LocalAngleZ = -_angle;
        float damage = _head.Material?.GetFloat(Spaceworm.DamageProperty) ?? 0f;
        CopyDamage(_upperLook, damage);
        CopyDamage(_lowerLook, damage);
    }

    private static void CopyDamage(SpriteRenderer? look, float damage)
    {
        Material? material = look?.Material;
        if (material != null && material.GetFloat(Spaceworm.DamageProperty) != damage) look!.OwnMaterial!.SetFloat(Spaceworm.DamageProperty, damage);
    }
}
