namespace Shatterfield.Engine.Rendering;

/// <summary>Where particles start and which way they leave, in the effect's own space (facing = local x).</summary>
public enum ParticleShape
{
    /// <summary>From the effect's position in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a disc of the shape radius, outward from its centre.</summary>
    Circle,

    /// <summary>Along the facing, spread up to the cone angle either side, from a base as wide as twice the radius.</summary>
    Cone,

    /// <summary>From a segment across the facing, twice the radius long, straight along the facing.</summary>
    Edge,
}
