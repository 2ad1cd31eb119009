using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>How one kind of body is drawn: its size, layers, surface noise, craters and the colours its material shades with.</summary>
public sealed record PlanetStyle
{
    public required string Name { get; init; }
    public required int Size { get; init; }

    /// <summary>Width of the soft rim in pixels: the band over which density falls from solid to nothing.</summary>
    public float RimWidth { get; init; } = 2.5f;

    /// <summary>How far the outline wanders in and out, as a share of the radius.</summary>
    public float Roughness { get; init; } = 0.05f;

    /// <summary>Outer edges of the core and the mantle, as shares of the radius.</summary>
    public float CoreRadius { get; init; } = 0.3f;
    public float MantleRadius { get; init; } = 0.62f;

    /// <summary>Radius of an empty hollow at the centre, as a share of the radius; 0 for a solid body.</summary>
    public float HollowRadius { get; init; }

    /// <summary>Share of the crust raised into continents.</summary>
    public float ContinentShare { get; init; } = 0.45f;
    public float ContinentScale { get; init; } = 40f;

    public int CraterCount { get; init; } = 14;
    public float CraterMinRadius { get; init; } = 3f;
    public float CraterMaxRadius { get; init; } = 14f;

    // Colours the surface material maps the authored shade onto, from the core outwards.
    public Colour CoreColour { get; init; } = Colour.FromHex("#FFB040");
    public Colour MantleColour { get; init; } = Colour.FromHex("#B2482A");
    public Colour CrustLowColour { get; init; } = Colour.FromHex("#5A5048");
    public Colour CrustHighColour { get; init; } = Colour.FromHex("#8C8270");

    /// <summary>Colour of heat and damage in fresh craters (may exceed 1 for a bright glow).</summary>
    public Colour GlowColour { get; init; } = new(2.4f, 0.9f, 0.25f, 1f);
}
