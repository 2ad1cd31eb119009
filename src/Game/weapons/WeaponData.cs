using Shatterfield.Engine.Audio;
using Shatterfield.Engine.Core;

namespace Quarrin.Weapons;

/// <summary>
/// The tuning of one weapon kind. Field defaults are those a new record starts with; the numbers are
/// read from the kind's file under content/data/weapons, the sounds and the effect are set by the kind's template.
/// </summary>
public sealed class WeaponData
{
    /// <summary>Most instances of the kind the player may have at once; −1 for no limit.</summary>
    public int MaximumInstances = 1;

    public bool IsCustomisable;

    /// <summary>Aimed by a drag from a start point to an end point.</summary>
    public bool IsTargettable;

    /// <summary>While inactive, the play-area border pushes the weapon back toward the centre.</summary>
    public bool IsImpactedByBorders;

    /// <summary>Launch or placement sound.</summary>
    public AudioClip? instantiatedAudio;

    /// <summary>Played where the weapon leaves play.</summary>
    public AudioClip? impactedAudio;

    /// <summary>Effect radius in world units: crater range, explosion overlap and spawn test radius.</summary>
    public float Radius = 0.5f;

    /// <summary>Length of a timed effect, seconds.</summary>
    public float Duration;

    /// <summary>Movement gain or speed of the kind.</summary>
    public float Speed;

    /// <summary>Seconds between bursts of a ship or turret that fires this weapon.</summary>
    public float FireRate = 0.5f;

    /// <summary>Shots per burst of a ship that fires this weapon.</summary>
    public int bursts;

    /// <summary>Seconds between the shots of a burst.</summary>
    public float burstDelay;

    /// <summary>Pooled effect placed where the weapon strikes.</summary>
    public Template? ImpactEffect;

    /// <summary>Crater intensity of an explosion; force of hits on ship shields; half the force of hits on gates.</summary>
    public float Force = 100f;

    /// <summary>Damage to ships, crater intensity of direct hits, contact damage read by other bodies.</summary>
    public float Intensity;

    public float MachineWorldShieldForce = 100f;

    /// <summary>Damage of a hit on the machine-world shield.</summary>
    public float MachineWorldShieldIntensity;

    /// <summary>Hull points of the controllable ship.</summary>
    public float maxHull = 10f;

    /// <summary>A copy sharing the sounds and effect, for templates that tune one field.</summary>
    public WeaponData Copy() => (WeaponData)MemberwiseClone();
}
