namespace Shatterfield.Engine.Rendering;

public sealed partial class RenderSystem
{
    private readonly HashSet<Mesh> _liveMeshes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<Texture> _liveTextures = new(ReferenceEqualityComparer.Instance);

    /// <summary>Meshes whose GPU copy this system holds right now, whatever the backend.</summary>
    public int LiveMeshes => _liveMeshes.Count;

    /// <summary>Textures and render targets whose GPU copy this system holds right now.</summary>
    public int LiveTextures => _liveTextures.Count;

    /// <summary>The live GPU copies by name and count ("Sprite x3, Trail"), most first, for messages about what was left behind.</summary>
    public string DescribeLiveCopies()
    {
        var byName = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (Mesh mesh in _liveMeshes) Tally(byName, "mesh " + mesh.Name);
        foreach (Texture texture in _liveTextures) Tally(byName, (texture is RenderTarget ? "target " : "texture ") + texture.Name);
        return string.Join(", ", byName
            .OrderByDescending(p => p.Value)
            .ThenBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => p.Value == 1 ? p.Key : $"{p.Key} x{p.Value}"));
    }

    internal void Release(Mesh mesh)
    {
        if (mesh.GpuData != null && _liveMeshes.Remove(mesh)) Backend.ReleaseMesh(mesh.GpuData);
    }

    internal void Release(Texture texture)
    {
        if (texture.GpuData != null && _liveTextures.Remove(texture)) Backend.ReleaseTexture(texture.GpuData);
    }

    private void Hold(Mesh mesh, object gpu)
    {
        mesh.GpuData = gpu;
        mesh.GpuOwner = this;
        _liveMeshes.Add(mesh);
    }

    private void Hold(Texture texture, object gpu)
    {
        texture.GpuData = gpu;
        texture.GpuOwner = this;
        _liveTextures.Add(texture);
    }

    /// <summary>
    /// At shutdown, whatever still has a GPU copy (art kept in caches that outlive the scene, or a copy whose
    /// owner forgot it) is released while the backend can still do so; the CPU data stays for another engine.
    /// </summary>
    private void ReleaseAllCopies()
    {
        foreach (Mesh mesh in _liveMeshes)
        {
            if (mesh.GpuData != null) Backend.ReleaseMesh(mesh.GpuData);
            mesh.GpuData = null;
            mesh.GpuOwner = null;
            mesh.UploadedVersion = -1;
        }
        _liveMeshes.Clear();
        foreach (Texture texture in _liveTextures)
        {
            if (texture.GpuData != null) Backend.ReleaseTexture(texture.GpuData);
            texture.GpuData = null;
            texture.GpuOwner = null;
            texture.UploadedVersion = -1;
            texture.UploadedSamplerVersion = -1;
        }
        _liveTextures.Clear();
    }

    private static void Tally(Dictionary<string, int> counts, string name) =>
        counts[name] = counts.TryGetValue(name, out int n) ? n + 1 : 1;
}
