namespace Shatterfield.Engine.Rendering;

/// <summary>Whether a renderer's mesh vertices are in its object's local space or already in world space.</summary>
public enum MeshSpace
{
    Local,
    World,
}
