namespace Shatterfield.Engine.Rendering;

/// <summary>How a material's output is combined with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Source over destination by source alpha (the default).</summary>
    Alpha,

    /// <summary>Source times its alpha added to the destination (glows, sparks).</summary>
    Additive,

    /// <summary>Destination multiplied by the source colour.</summary>
    Multiply,

    /// <summary>Colour already multiplied by alpha, then over the destination.</summary>
    Premultiplied,

    /// <summary>Overwrites the destination, alpha included.</summary>
    Opaque,
}
