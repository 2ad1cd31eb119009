namespace Shatterfield.Engine.Rendering;

/// <summary>What a texture read outside 0..1 (or outside the pixel grid) returns.</summary>
public enum TextureWrap
{
    Clamp,
    Repeat,
}
