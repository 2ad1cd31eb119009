using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>One named value of a material or of the globals, as the backend binds it to a uniform.</summary>
public struct ShaderProperty
{
    public string Name;
    public ShaderPropertyKind Kind;

    /// <summary>The float in X, or the colour / vector in all four.</summary>
    public Vector4 Value;
    public Texture? Texture;

    /// <summary>Name of the companion uniform "{Name}_TexelSize" = (1/width, 1/height, width, height) of a texture value.</summary>
    public string TexelSizeName;
}
