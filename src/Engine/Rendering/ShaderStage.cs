namespace Shatterfield.Engine.Rendering;

/// <summary>Which file of a shader failed: its vertex or its fragment stage, or the link of both.</summary>
public enum ShaderStage
{
    None,
    Vertex,
    Fragment,
    Link,
}
