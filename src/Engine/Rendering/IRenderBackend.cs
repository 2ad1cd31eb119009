using System.Numerics;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// The GPU side of drawing. The render system decides what, when and in which order; a backend only
/// holds GPU copies and carries out passes and draws. Handles are the backend's own objects.
/// </summary>
public interface IRenderBackend
{
    /// <summary>Size of the window's drawable area in pixels.</summary>
    int WindowWidth { get; }

    int WindowHeight { get; }

    /// <summary>Starts a frame of the window.</summary>
    void BeginFrame();

    /// <summary>Ends the frame and shows it.</summary>
    void EndFrame();

    /// <summary>Compiles and links a program; null with the failing stage and the reason when it does not build.</summary>
    object? CompileShader(string name, string vertexSource, string fragmentSource, out ShaderStage failedStage, out string error);

    void ReleaseShader(object program);

    /// <summary>Creates or refills the GPU copy of a mesh from its partition into 16-bit-indexed pieces; returns the handle.</summary>
    object UploadMesh(Mesh mesh, MeshPartition partition, object? existing);

    void ReleaseMesh(object gpuMesh);

    /// <summary>Creates or refills the GPU copy of a texture's pixels; returns the handle.</summary>
    object UploadTexture(Texture2D texture, object? existing);

    /// <summary>Applies filter and wrap to an uploaded texture or render target.</summary>
    void ApplySampler(Texture texture, object gpuTexture);

    /// <summary>Creates the GPU image and framebuffer of a render target; returns the handle.</summary>
    object CreateRenderTarget(RenderTarget target);

    void ReleaseTexture(object gpuTexture);

    /// <summary>Copies a render target's pixels (row 0 at the bottom) into <paramref name="into"/>.</summary>
    void ReadPixels(object gpuTarget, int width, int height, Span<Colour32> into);

    /// <summary>Directs the following draws into a render target's handle, or into the window when null.</summary>
    void BeginPass(object? gpuTarget, int width, int height);

    void Clear(Colour colour);

    /// <summary>
    /// Draws every piece of an uploaded mesh with a program. <paramref name="mvp"/> and <paramref name="model"/>
    /// use System.Numerics' row-vector convention. <paramref name="uniforms"/> are set where the program declares them.
    /// </summary>
    void DrawMesh(object gpuMesh, object program, in Matrix4x4 mvp, in Matrix4x4 model, BlendMode blend, ReadOnlySpan<ShaderProperty> uniforms);

    /// <summary>Limits the following draws to a pixel rectangle of the current pass (origin bottom-left), or lifts the limit when null.</summary>
    void SetClip(RectF? pixels);

    void EndPass();
}
