using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Shatterfield.Game.Tests.Voxel;

/// <summary>Stands in for a weapon's body: an intensity, whether the border may push it, and a projectile's habit of vanishing on its first contact.</summary>
internal sealed class FakeWeaponBody : SceneBehaviour, IWeaponBody
{
    public float intensity;
    public bool pushedByBorders;
    public bool vanishOnContact = true;

    public float Intensity => intensity;

    public bool IsPushedByBorders => pushedByBorders;

    protected override void OnContactBegin(Contact2D contact)
    {
        if (vanishOnContact) SceneObject.Destroy(SceneObject);
    }
}
