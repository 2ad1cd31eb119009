namespace Shatterfield.Engine.Rendering.Raylib;

/// <summary>The GPU copy of one mesh: one vertex array per 16-bit-indexed piece.</summary>
internal sealed class GlMesh
{
    public readonly List<GlPiece> Pieces = new();
}
