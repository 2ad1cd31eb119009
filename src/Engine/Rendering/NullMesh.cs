namespace Shatterfield.Engine.Rendering;

/// <summary>A mesh's GPU copy as the null backend holds it: how many pieces and uploads.</summary>
internal sealed class NullMesh
{
    public NullMesh(Mesh source) => Source = source;

    public Mesh Source { get; }

    public int Pieces;
    public int Uploads;
    public bool Released;
}
