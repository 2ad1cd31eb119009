namespace Shatterfield.Engine.Rendering;

/// <summary>The kind of a named shader value: a number, colour and vector become GLSL float / vec4 / vec4, texture a sampler2D.</summary>
public enum ShaderPropertyKind
{
    Number,
    Colour,
    Vector,
    Texture,
}
