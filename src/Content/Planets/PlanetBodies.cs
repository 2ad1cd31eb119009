using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Planets;

/// <summary>The bodies of the game's worlds, each drawn from a seed: a rocky planet, its moon, an ice world, a molten world, a desert world and the machine planet.</summary>
public static class PlanetBodies
{
    public static readonly PlanetStyle RockyPlanet = new()
    {
        Name = "Planet",
        Size = 256,
        CraterCount = 16,
        CrustLowColour = Colour.FromHex("#3E6A8A"),
        CrustHighColour = Colour.FromHex("#6E8A4A"),
        MantleColour = Colour.FromHex("#9A4A2C"),
        CoreColour = Colour.FromHex("#FFC25A"),
    };

    public static readonly PlanetStyle Moon = new()
    {
        Name = "Moon",
        Size = 96,
        RimWidth = 2f,
        Roughness = 0.04f,
        CraterCount = 12,
        CraterMinRadius = 2f,
        CraterMaxRadius = 8f,
        ContinentShare = 0.35f,
        ContinentScale = 18f,
        CrustLowColour = Colour.FromHex("#6C6C70"),
        CrustHighColour = Colour.FromHex("#A8A6A0"),
        MantleColour = Colour.FromHex("#6A4E44"),
        CoreColour = Colour.FromHex("#E09A50"),
    };

    public static readonly PlanetStyle IceWorld = new()
    {
        Name = "IceWorld",
        Size = 192,
        Roughness = 0.03f,
        CraterCount = 8,
        ContinentShare = 0.55f,
        ContinentScale = 30f,
        CrustLowColour = Colour.FromHex("#9CC8E8"),
        CrustHighColour = Colour.FromHex("#EEF6FF"),
        MantleColour = Colour.FromHex("#2E5E9A"),
        CoreColour = Colour.FromHex("#7AE0FF"),
        GlowColour = new Colour(0.6f, 1.6f, 2.4f, 1f),
    };

    public static readonly PlanetStyle MoltenWorld = new()
    {
        Name = "MoltenWorld",
        Size = 192,
        Roughness = 0.06f,
        CraterCount = 10,
        ContinentShare = 0.6f,
        ContinentScale = 20f,
        CrustLowColour = Colour.FromHex("#FF6A1A"),
        CrustHighColour = Colour.FromHex("#2A2220"),
        MantleColour = Colour.FromHex("#D8401A"),
        CoreColour = Colour.FromHex("#FFE27A"),
        GlowColour = new Colour(3f, 1.2f, 0.3f, 1f),
    };

    public static readonly PlanetStyle DesertWorld = new()
    {
        Name = "DesertWorld",
        Size = 160,
        RimWidth = 3f,
        Roughness = 0.035f,
        CoreRadius = 0.22f,
        MantleRadius = 0.5f,
        CraterCount = 22,
        CraterMinRadius = 2.5f,
        CraterMaxRadius = 11f,
        ContinentShare = 0.5f,
        ContinentScale = 14f,
        CrustLowColour = Colour.FromHex("#B8864E"),
        CrustHighColour = Colour.FromHex("#E6C88A"),
        MantleColour = Colour.FromHex("#7A3A22"),
        CoreColour = Colour.FromHex("#FF9A3C"),
        GlowColour = new Colour(2.2f, 1.1f, 0.4f, 1f),
    };

    /// <summary>The machine world: a plated shell of grey metal round a hollow core where its generator hangs.</summary>
    public static readonly PlanetStyle MachinePlanet = new()
    {
        Name = "MachinePlanet",
        Size = 224,
        RimWidth = 2f,
        Roughness = 0.015f,
        HollowRadius = 0.3f,
        CoreRadius = 0.38f,
        MantleRadius = 0.55f,
        CraterCount = 6,
        CraterMinRadius = 3f,
        CraterMaxRadius = 9f,
        ContinentShare = 0.5f,
        ContinentScale = 9f,
        CrustLowColour = Colour.FromHex("#4A5560"),
        CrustHighColour = Colour.FromHex("#9AA6B0"),
        MantleColour = Colour.FromHex("#2A3440"),
        CoreColour = Colour.FromHex("#6AE0FF"),
        GlowColour = new Colour(0.5f, 1.8f, 2.6f, 1f),
    };

    /// <summary>The crack picture impacts subtract from crater rims: a fine, broken network at the body's size.</summary>
    public static PlanetPicture Cracks(PlanetStyle style, int seed) =>
        CrackPatternGenerator.Generate(style.Size, style.Size, seed ^ 0x5A17, cellSize: 7f, coreWidth: 0f, lineWidth: 1.2f, strength: 0.6f, texture: 0.6f);

    /// <summary>The crack picture a shattering body breaks along: a few large fragments with cuts wide enough to part them.</summary>
    public static PlanetPicture Shatter(PlanetStyle style, int seed) =>
        CrackPatternGenerator.Generate(style.Size, style.Size, seed ^ 0x3C91, cellSize: MathF.Max(16f, style.Size / 4.5f), coreWidth: 1.6f, lineWidth: 1.2f, strength: 1f, texture: 0f);
}
