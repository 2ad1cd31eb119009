using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;

namespace Quarrin.Weapons;

/// <summary>
/// A charge laid at the touched point. The detonation sequence or any contact sets it off: an explosion
/// crater in every world piece within its radius, then it leaves play.
/// </summary>
public class C4 : Weapon
{
    /// <summary>
    /// Physics layer of laid charges. Charges rest against intact planet pieces without touching them,
    /// so a charge laid on a planet waits for its detonation; everything else still sets it off.
    /// </summary>
    public const int ChargeLayer = 12;

    /// <summary>How far behind the placement point a charge is drawn.</summary>
    public const float DepthBehind = 20f;

    private bool _spent;

    protected override void OnCreated()
    {
        base.OnCreated();
        PhysicsWorld? world = PhysicsWorld.Of(Engine);
        if (world != null && world.LayersCollide(ChargeLayer, VoxelSpawner.VoxelLayer)) world.SetLayersCollide(ChargeLayer, VoxelSpawner.VoxelLayer, false);
    }

    public override void OnInitialiseWeapon(PlacementHit hit)
    {
        SceneObject.Rotation = SceneObject.FromAngleZ(GameRandom.Range(0, 360));
        SceneObject.Position = hit.Point - new Vector3(0f, 0f, DepthBehind);
    }

    /// <summary>The detonation: the explosion crater, the blast effect where set, then the charge leaves play. Only once.</summary>
    public override void OnUseWeapon()
    {
        // A charge another weapon has already sent out of play still goes off when that weapon touches it.
        if (_spent) return;
        _spent = true;
        Vector3 at = SceneObject.Position;
        if (data.ImpactEffect != null) Poolable.TryGetPoolable(data.ImpactEffect).Position = at;
        VoxelExplode(new Vector2(at.X, at.Y), true);
        OnExitWeapon();
    }

    protected override void OnContactBegin(Contact2D contact)
    {
        if (_spent) return;
        base.OnContactBegin(contact);
        OnUseWeapon();
    }
}
