using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;

namespace Quarrin.AI;

/// <summary>
/// The look and tuning of one ship type. Field defaults are those a new record starts with; the numbers
/// come from the faction's file under content/data/factions, the art and the weapon from the content
/// that builds the faction.
/// </summary>
public sealed class ShipData
{
    /// <summary>The type's name as its faction file gives it.</summary>
    public string name = "";

    /// <summary>Ship-type icon for menus.</summary>
    public Sprite? icon;

    /// <summary>Hull picture set when a ship of this type starts.</summary>
    public Sprite? shipSprite;

    /// <summary>Outline of the hull's collider, ship-local.</summary>
    public List<Vector2> polygonPoints = new();

    /// <summary>The pooled weapon fired per shot.</summary>
    public Template? fireObject;

    /// <summary>The kind of weapon the content builds <see cref="fireObject"/> from, by name ("bolt", "beam").</summary>
    public string weapon = "bolt";

    public Colour shieldColour = new(0.4f, 0.7f, 1f, 1f);

    /// <summary>Muzzle points, ship-local, used in turn.</summary>
    public List<Vector2> shootPoints = new();

    /// <summary>Ship-local positions of the engine trails, one trail per point.</summary>
    public List<Vector2> trailPoints = new();

    public Gradient trailColour = new(Colour.White, Colour.White.WithAlpha(0f));

    /// <summary>Seconds between routine path requests.</summary>
    public float repathRate = 0.5f;

    /// <summary>Steering gain.</summary>
    public float rotationSpeed = 1.5f;

    /// <summary>Cruise speed, world units per second.</summary>
    public float movementSpeed = 10f;

    /// <summary>Physics layers seen by the sensor ping and by the sight cast.</summary>
    public int sensorLayers = LayerMask.Of(8);

    /// <summary>Seconds between sensor pings.</summary>
    public float sensorPingRate = 0.5f;

    /// <summary>Limit of the alert timer.</summary>
    public float alertStatePeriod = 5f;

    /// <summary>Effect cloned where a ship of this type is destroyed.</summary>
    public Template? destroyedEffect;

    /// <summary>Largest angle in degrees between facing and target direction at which the ship fires.</summary>
    public float angleBeforeFiring = 20f;

    /// <summary>Length of the sight cast and largest firing distance.</summary>
    public float firingRange = 30f;

    public float maxHealth = 100f;

    public float maxShield = 100f;

    /// <summary>Radius of the obstacle search.</summary>
    public float EvasiveSphereRadius = 18.5f;

    /// <summary>Repulsion radius around obstacle outlines, and the radius around the target inside which it is no obstacle.</summary>
    public float EvasiveTargetSphereRadius = 15.5f;

    /// <summary>Look-ahead distance for reversing while evading.</summary>
    public float objectInFrontDistanceBeforeReverse = 16f;

    /// <summary>A copy sharing the art, the weapon and the gradient, for content that tunes one field.</summary>
    public ShipData Copy()
    {
        var copy = (ShipData)MemberwiseClone();
        copy.polygonPoints = new List<Vector2>(polygonPoints);
        copy.shootPoints = new List<Vector2>(shootPoints);
        copy.trailPoints = new List<Vector2>(trailPoints);
        return copy;
    }
}
