/*
 * Stands in for the GPU with plain objects: handles are NullMesh, NullProgram and NullTarget, the
 * last serving both textures and render targets. Uploads and creations raise counters, and
 * releases lower the live ones once per handle. BeginPass chooses the target that Clear fills,
 * SetClip sets the rectangle that recorded draws carry, and EndPass drops both. Draws never touch
 * pixels, so a target reads back as its last clear colour.
 */
using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// A backend that does everything but draw: it keeps track of meshes, textures, targets, shaders,
/// uploads and draw calls in counters that tests read, so the whole game runs headless. Shader sources
/// get a structural check (version line, entry point, balanced brackets) in place of a GPU compile.
/// Render targets hold their clear colour, so reading one back gives a real image of the right size.
/// </summary>
public sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>
    /// Target of the current pass; null while drawing to the window and between passes.
    /// </summary>
    private NullTarget? _pass;

    public int WindowWidth { get; set; } = 1920;

    public int WindowHeight { get; set; } = 1080;

    public int FramesBegun { get; private set; }

    public int FramesEnded { get; private set; }

    /// <summary>
    /// Counts attempts, including failed ones, so successes are this minus ShaderCompileFailures.
    /// </summary>
    public int ShaderCompiles { get; private set; }

    public int ShaderCompileFailures { get; private set; }

    public int LiveShaders { get; private set; }

    /// <summary>
    /// Counts first uploads and refills alike, unlike LiveMeshes, which rises only for a new
    /// handle.
    /// </summary>
    public int MeshUploads { get; private set; }

    /// <summary>Meshes with a GPU copy right now.</summary>
    public int LiveMeshes { get; private set; }

    /// <summary>16-bit-indexed pieces held for all live meshes.</summary>
    public int LiveMeshPieces { get; private set; }

    public int TextureUploads { get; private set; }

    public int SamplerUpdates { get; private set; }

    /// <summary>
    /// Render targets count here too, since ReleaseTexture takes back both kinds.
    /// </summary>
    public int LiveTextures { get; private set; }

    public int RenderTargetsCreated { get; private set; }

    public int Passes { get; private set; }

    public int Clears { get; private set; }

    public int DrawCalls { get; private set; }

    /// <summary>When on, every draw is written to <see cref="Draws"/> (with a copy of its uniforms).</summary>
    public bool RecordDraws { get; set; }

    public List<NullDrawRecord> Draws { get; } = new();

    public void BeginFrame() => FramesBegun++;

    public void EndFrame() => FramesEnded++;

    public object? CompileShader(string name, string vertexSource, string fragmentSource, out ShaderStage failedStage, out string error)
    {
        ShaderCompiles++;
        // The vertex stage is checked first, so when both sources are broken only the vertex error
        // is reported.
        if (!GlslSourceCheck.Check(vertexSource, out error))
        {
            failedStage = ShaderStage.Vertex;
            ShaderCompileFailures++;
            return null;
        }
        if (!GlslSourceCheck.Check(fragmentSource, out error))
        {
            failedStage = ShaderStage.Fragment;
            ShaderCompileFailures++;
            return null;
        }
        failedStage = ShaderStage.None;
        error = "";
        LiveShaders++;
        return new NullProgram(name);
    }

    public void ReleaseShader(object program)
    {
        var gpu = (NullProgram)program;
        // A repeated release returns early; otherwise the live count would drop twice for one
        // program.
        if (gpu.Released) return;
        gpu.Released = true;
        LiveShaders--;
    }

    public object UploadMesh(Mesh mesh, MeshPartition partition, object? existing)
    {
        var gpu = existing as NullMesh;
        if (gpu == null)
        {
            gpu = new NullMesh(mesh);
            LiveMeshes++;
        }
        // Adds only the difference, so it must run before Pieces is overwritten. A refill from 2
        // pieces to 5 adds 3; a new handle starts at 0 and adds them all.
        LiveMeshPieces += partition.PieceCount - gpu.Pieces;
        gpu.Pieces = partition.PieceCount;
        gpu.Uploads++;
        MeshUploads++;
        return gpu;
    }

    public void ReleaseMesh(object gpuMesh)
    {
        var gpu = (NullMesh)gpuMesh;
        if (gpu.Released) return;
        gpu.Released = true;
        LiveMeshes--;
        LiveMeshPieces -= gpu.Pieces;
    }

    public object UploadTexture(Texture2D texture, object? existing)
    {
        var gpu = existing as NullTarget;
        if (gpu == null)
        {
            gpu = new NullTarget(texture.Width, texture.Height, hdr: false);
            LiveTextures++;
        }
        // A refill may come from a texture whose size has changed, so the handle is resized before
        // the pixels are copied.
        gpu.Resize(texture.Width, texture.Height);
        texture.Pixels.CopyTo(gpu.Pixels);
        TextureUploads++;
        return gpu;
    }

    public void ApplySampler(Texture texture, object gpuTexture) => SamplerUpdates++;

    public object CreateRenderTarget(RenderTarget target)
    {
        LiveTextures++;
        RenderTargetsCreated++;
        return new NullTarget(target.Width, target.Height, target.IsHdr);
    }

    public void ReleaseTexture(object gpuTexture)
    {
        var gpu = (NullTarget)gpuTexture;
        if (gpu.Released) return;
        gpu.Released = true;
        LiveTextures--;
    }

    public void ReadPixels(object gpuTarget, int width, int height, Span<Colour32> into)
    {
        var gpu = (NullTarget)gpuTarget;
        // The shorter length bounds the copy: with 64 pixels held and room for 100, the last 36
        // entries of the caller's span stay as they were.
        int count = Math.Min(into.Length, gpu.Pixels.Length);
        gpu.Pixels.AsSpan(0, count).CopyTo(into);
    }

    public void BeginPass(object? gpuTarget, int width, int height)
    {
        Passes++;
        _pass = gpuTarget as NullTarget;
    }

    public void Clear(Colour colour)
    {
        Clears++;
        // In a window pass there are no pixels to fill, so only the counter moves.
        _pass?.Pixels.AsSpan().Fill(colour.ToColour32());
    }

    public void DrawMesh(object gpuMesh, object program, in Matrix4x4 mvp, in Matrix4x4 model, BlendMode blend, ReadOnlySpan<ShaderProperty> uniforms)
    {
        DrawCalls++;
        // The draw is already counted by now; with recording off, nothing is allocated.
        if (!RecordDraws) return;
        var values = new Dictionary<string, ShaderProperty>(StringComparer.Ordinal);
        // The span cannot outlive the call, so its values are copied. If a name occurs twice the
        // later value wins, and names differing in case stay separate.
        foreach (ShaderProperty p in uniforms) values[p.Name] = p;
        Draws.Add(new NullDrawRecord(((NullMesh)gpuMesh).Source, ((NullProgram)program).Name, mvp, model, blend, values, Clip));
    }

    /// <summary>The clip rectangle in force, or null.</summary>
    public RectF? Clip { get; private set; }

    public void SetClip(RectF? pixels) => Clip = pixels;

    public void EndPass()
    {
        _pass = null;
        // Lifts the clip with the pass, so a rectangle left set does not show up in draws of the
        // next one.
        Clip = null;
    }

    /// <summary>
    /// Leaves the live counts alone, because they describe handles still held: zeroing them would
    /// make later releases push them below zero. RecordDraws and the clip stay too, and Draws is
    /// emptied in place, so a reference to the list taken earlier sees it empty.
    /// </summary>
    public void ResetCounters()
    {
        FramesBegun = FramesEnded = ShaderCompiles = ShaderCompileFailures = MeshUploads = TextureUploads = 0;
        SamplerUpdates = RenderTargetsCreated = Passes = Clears = DrawCalls = 0;
        Draws.Clear();
    }
}
