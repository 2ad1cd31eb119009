using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>A colour picked between two colours (one random blend of both); a colour converts to a constant range.</summary>
public readonly record struct ColourRange(Colour Min, Colour Max)
{
    public static implicit operator ColourRange(Colour colour) => new(colour, colour);

    public bool IsConstant => Min == Max;

    /// <summary>A blend of the two at a random point; a constant draws nothing from the random generator.</summary>
    public Colour Pick() => Min == Max ? Min : Colour.Lerp(Min, Max, GameRandom.Value);
}
