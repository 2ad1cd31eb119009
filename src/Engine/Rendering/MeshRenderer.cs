namespace Shatterfield.Engine.Rendering;

/// <summary>Draws a mesh with a material, in its object's local space unless told otherwise.</summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public MeshSpace Space { get; set; } = MeshSpace.Local;

    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = Space;
        return Mesh;
    }
}
