using System.Numerics;
using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

/// <summary>A HUD icon that belongs to a weapon: its faction image turns with the weapon.</summary>
public interface IWeaponIndicatorIcon
{
    SceneObject SceneObject { get; }

    /// <summary>Rotation of the icon's faction image.</summary>
    Quaternion FactionRotation { set; }
}
