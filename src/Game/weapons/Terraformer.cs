using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

/// <summary>
/// Creation mode's brush: each use paints the player's planet at the touched point with the creation tools'
/// current range, strength and heat setting. Held, it paints along the pointer every frame.
/// </summary>
public class Terraformer : Weapon
{
    public override void OnInitialiseWeapon(PlacementHit hit) =>
        CreationController.PaintCustomPlanet(new System.Numerics.Vector2(hit.Point.X, hit.Point.Y));

    public override void OnUseWeapon()
    {
    }
}
