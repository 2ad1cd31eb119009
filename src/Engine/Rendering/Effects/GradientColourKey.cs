namespace Shatterfield.Engine.Rendering;

/// <summary>A colour (alpha ignored) at a position 0..1 along a gradient.</summary>
public readonly record struct GradientColourKey(Colour Colour, float Time);
