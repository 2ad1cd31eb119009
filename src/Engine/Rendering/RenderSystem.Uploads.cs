/*
 * Keeps GPU copies of meshes, textures and render targets in step with their CPU side, and issues
 * the draw calls that use them. DrawMesh calls EnsureMesh, then GatherUniforms, which sends each
 * texture through EnsureTexture before it is bound. A copy has one owning system: the Ensure
 * methods dispose a copy owned by another system and register a new one through Hold, which the
 * release methods depend on. _partition and _uniforms are shared scratch space, so two draws must
 * not overlap.
 */
using System.Numerics;

namespace Shatterfield.Engine.Rendering;

// One mesh drawn with a material: what changed is uploaded first, then the material's and the global uniforms are gathered.
public sealed partial class RenderSystem
{
    private readonly MeshPartition _partition = new();
    private ShaderProperty[] _uniforms = new ShaderProperty[16];
    private ShaderProperty _whiteProperty = new()
    {
        Name = Material.MainTextureProperty,
        Kind = ShaderPropertyKind.Texture,
        TexelSizeName = Material.MainTextureProperty + "_TexelSize",
    };

    /// <summary>Uploads what changed and draws one mesh with a material (also used by the screen drawer).</summary>
    internal void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, in Matrix4x4 mvp)
    {
        object? gpuMesh = EnsureMesh(mesh);
        if (gpuMesh == null) return;
        CompiledShader shader = Shaders.Get(material.ShaderName);
        object? program = shader.Program;
        // Without a program nothing is drawn, and the uniforms need not be gathered.
        if (program == null) return;
        int count = GatherUniforms(material);
        Backend.DrawMesh(gpuMesh, program, mvp, model, material.Blend, new ReadOnlySpan<ShaderProperty>(_uniforms, 0, count));
        _current.DrawCalls++;
    }

    private int GatherUniforms(Material material)
    {
        int count = 0;
        ReadOnlySpan<ShaderProperty> own = material.Properties.Items;
        for (int i = 0; i < own.Length; i++) count = AddUniform(own[i], count);
        // Globals fill in the names the material does not set, so a material's own value takes
        // precedence.
        ReadOnlySpan<ShaderProperty> globals = ShaderGlobals.Store.Items;
        for (int i = 0; i < globals.Length; i++)
            if (!material.Properties.Contains(globals[i].Name)) count = AddUniform(globals[i], count);
        if (!material.Properties.Contains(Material.MainTextureProperty) && !ShaderGlobals.Store.Contains(Material.MainTextureProperty))
        {
            // Shaders multiply by their main texture; without one they sample white rather than an unbound unit.
            _whiteProperty.Texture ??= new Texture2D(1, 1, Colour32.White) { Name = "White", Filter = TextureFilter.Point };
            count = AddUniform(_whiteProperty, count);
        }
        return count;
    }

    private int AddUniform(in ShaderProperty property, int count)
    {
        if (property.Kind == ShaderPropertyKind.Texture)
        {
            // A texture with nothing to bind is left out, and the unchanged count lets the next
            // uniform take its slot.
            if (property.Texture == null || EnsureTexture(property.Texture) == null) return count;
        }
        if (count == _uniforms.Length) Array.Resize(ref _uniforms, count * 2);
        _uniforms[count] = property;
        return count + 1;
    }

    internal object? EnsureMesh(Mesh mesh)
    {
        // Reuse needs all three: a copy exists, this system owns it, and the mesh has not changed
        // since. A mesh that produced no pieces gives null, so callers skip it without uploading
        // again.
        if (mesh.GpuData != null && mesh.GpuOwner == this && mesh.UploadedVersion == mesh.Version)
            return mesh.UploadedPieces == 0 ? null : mesh.GpuData;
        if (mesh.GpuOwner != null && mesh.GpuOwner != this) mesh.Dispose();
        _partition.Build(mesh);
        object? existing = mesh.GpuData;
        object gpu = Backend.UploadMesh(mesh, _partition, existing);
        // Hold records the owner and adds the mesh to the live set, which a first copy needs; a
        // later upload just replaces the handle.
        if (existing == null) Hold(mesh, gpu);
        else mesh.GpuData = gpu;
        // Noted after the upload, so one that throws is tried again at the next draw.
        mesh.UploadedVersion = mesh.Version;
        mesh.UploadedPieces = _partition.PieceCount;
        _current.MeshUploads++;
        return mesh.UploadedPieces == 0 ? null : mesh.GpuData;
    }

    internal object? EnsureTexture(Texture texture)
    {
        // Another system's copy is given up first, so that it is not mistaken for one made here.
        if (texture.GpuOwner != null && texture.GpuOwner != this) texture.Dispose();
        if (texture is Texture2D t2)
        {
            if (t2.GpuData == null || t2.UploadedVersion != t2.AppliedVersion)
            {
                object? existing = t2.GpuData;
                object gpu = Backend.UploadTexture(t2, existing);
                if (existing == null) Hold(t2, gpu);
                else t2.GpuData = gpu;
                t2.UploadedVersion = t2.AppliedVersion;
                // Marks the sampler as out of date, so the check below applies it to the new data.
                t2.UploadedSamplerVersion = -1;
                _current.TextureUploads++;
            }
        }
        else if (texture is RenderTarget rt)
        {
            EnsureTarget(rt);
        }
        // For a render target EnsureTarget has already matched the versions, so the sampler is not
        // applied twice.
        if (texture.GpuData != null && texture.UploadedSamplerVersion != texture.SamplerVersion)
        {
            Backend.ApplySampler(texture, texture.GpuData);
            texture.UploadedSamplerVersion = texture.SamplerVersion;
        }
        return texture.GpuData;
    }

    /// <summary>
    /// Returns a usable handle, creating the image on first use. Callers need it before BeginPass,
    /// and changed sampler settings are applied without making a new image.
    /// </summary>
    private object EnsureTarget(RenderTarget target)
    {
        if (target.GpuOwner != null && target.GpuOwner != this) target.Dispose();
        object? gpu = target.GpuData;
        if (gpu == null)
        {
            gpu = Backend.CreateRenderTarget(target);
            Hold(target, gpu);
            target.UploadedSamplerVersion = -1;
        }
        if (target.UploadedSamplerVersion != target.SamplerVersion)
        {
            Backend.ApplySampler(target, gpu);
            target.UploadedSamplerVersion = target.SamplerVersion;
        }
        return gpu;
    }
}
