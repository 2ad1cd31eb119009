namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Draws a mesh with a material, in its object's local space unless told otherwise. The renderer owns its
/// mesh's GPU copy and releases it when destroyed; a mesh shared with renderers still drawing is simply
/// uploaded again by the next one drawn.
/// </summary>
public class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }

    public MeshSpace Space { get; set; } = MeshSpace.Local;

    protected override void OnDestroyed() => Mesh?.Dispose();

    protected internal override Mesh? GetMesh(out MeshSpace space)
    {
        space = Space;
        return Mesh;
    }
}
