using System.Numerics;

namespace Quarrin.Weapons;

/// <summary>An AI ship as weapons hit it; the ship behaviour implements this so weapons need not know it.</summary>
public interface IShipHittable
{
    /// <summary>Hull damage at a world point; the ship's shield takes it first while it holds.</summary>
    void ImpactShip(Vector2 point, float force);

    /// <summary>An EMP: the ship stops working for a while (battleships ignore it).</summary>
    void EMPDisableShip();
}
