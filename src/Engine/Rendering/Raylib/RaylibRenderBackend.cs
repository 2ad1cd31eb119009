/*
 * Carries out rendering work on the GPU: compiles programs, uploads meshes and textures, builds
 * render targets and draws. Upload and create calls hand back GlMesh, GlTexture or GlProgram as
 * plain objects, which the caller passes in again to reuse, draw or release. Drawing happens in
 * passes, opened by BeginPass and closed by EndPass, with Clear, SetClip and DrawMesh between
 * them. Mesh uploads share one set of staging arrays, which Stage fills and GlPiece.Fill reads at
 * once. A zero id marks a program or texture that failed or was released, and DrawMesh skips it.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using Shatterfield.Engine.Core;
using RL = Raylib_cs.Raylib;

namespace Shatterfield.Engine.Rendering.Raylib;

/// <summary>
/// Draws through raylib's rlgl layer with our own vertex arrays, programs and framebuffers. The window
/// must already be open (the shell opens it); frames are bracketed by BeginDrawing / EndDrawing.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    internal const int GlFloat = 0x1406;
    internal const int GlUnsignedByte = 0x1401;
    private const int GlVertexShader = 0x8B31;
    private const int GlFragmentShader = 0x8B30;
    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlDstColor = 0x0306, GlFuncAdd = 0x8006;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlRepeat = 0x2901, GlClampToEdge = 0x812F;
    /// <summary>
    /// These are rlgl's own uniform type codes, not GL enums like the constants above.
    /// </summary>
    private const int UniformFloat = 0, UniformVec4 = 3, UniformInt = 4;
    /// <summary>
    /// The slots follow rlgl's default attribute locations, where 4 belongs to tangents. A number
    /// changed here would cut that channel off from the shader inputs rlgl binds by name.
    /// </summary>
    internal const int AttributePosition = 0, AttributeUv = 1, AttributeNormal = 2, AttributeColour = 3, AttributeUv2 = 5;

    /// <summary>
    /// The five arrays share one index and one length; Stage grows them together, and their front
    /// part holds the last staged piece.
    /// </summary>
    internal Vector3[] StagePositions = new Vector3[1024];
    internal Vector3[] StageNormals = new Vector3[1024];
    internal Vector2[] StageUv = new Vector2[1024];
    internal Vector2[] StageUv2 = new Vector2[1024];
    internal Colour32[] StageColours = new Colour32[1024];

    public RaylibRenderBackend()
    {
        if (!RL.IsWindowReady()) throw new InvalidOperationException("The raylib window must be open before the raylib render backend is created.");
    }

    public int WindowWidth => RL.GetRenderWidth();

    public int WindowHeight => RL.GetRenderHeight();

    public void BeginFrame()
    {
        RL.BeginDrawing();
    }

    public void EndFrame()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndDrawing();
    }

    public object? CompileShader(string name, string vertexSource, string fragmentSource, out ShaderStage failedStage, out string error)
    {
        byte[] vs = NullTerminated(vertexSource);
        byte[] fs = NullTerminated(fragmentSource);
        uint id;
        fixed (byte* v = vs)
        fixed (byte* f = fs)
        {
            id = Rlgl.LoadShaderCode((sbyte*)v, (sbyte*)f);
        }
        // rlgl can hand back its default program's id when the given sources fail, so that id
        // counts as a failure as well as zero.
        if (id != 0 && id != Rlgl.GetShaderIdDefault())
        {
            failedStage = ShaderStage.None;
            error = "";
            return new GlProgram(id);
        }
        // Find out which file was at fault, for the message; the driver's log went to raylib's output.
        fixed (byte* v = vs)
        {
            // Each stage is compiled alone: a zero here blames the vertex source, and if both
            // stages pass, the fault is put down to linking them.
            uint stage = Rlgl.CompileShader((sbyte*)v, GlVertexShader);
            failedStage = stage == 0 ? ShaderStage.Vertex : ShaderStage.Fragment;
        }
        if (failedStage == ShaderStage.Fragment)
        {
            fixed (byte* f = fs)
            {
                if (Rlgl.CompileShader((sbyte*)f, GlFragmentShader) != 0) failedStage = ShaderStage.Link;
            }
        }
        error = "the GPU's compiler rejected it (its messages are in the raylib log)";
        return null;
    }

    public void ReleaseShader(object program)
    {
        var p = (GlProgram)program;
        if (p.Id == 0) return;
        // After the window closed the GL context is gone with everything in it.
        if (RL.IsWindowReady()) Rlgl.UnloadShaderProgram(p.Id);
        // The zero makes a second release return early and makes DrawMesh ignore the program.
        p.Id = 0;
    }

    public object UploadMesh(Mesh mesh, MeshPartition partition, object? existing)
    {
        // An earlier handle is refilled and returned. Going from three pieces to one releases the
        // last two and refills the first.
        var gpu = existing as GlMesh ?? new GlMesh();
        // The index buffer binding is part of whichever vertex array is bound, so none may be
        // bound while buffers are updated below.
        Rlgl.DisableVertexArray();
        while (gpu.Pieces.Count > partition.PieceCount)
        {
            gpu.Pieces[^1].Release();
            gpu.Pieces.RemoveAt(gpu.Pieces.Count - 1);
        }
        for (int i = 0; i < partition.PieceCount; i++)
        {
            MeshPiece piece = partition.GetPiece(i);
            // Staging and filling must alternate piece by piece, as each Stage overwrites the one
            // before.
            Stage(mesh, piece);
            if (i == gpu.Pieces.Count) gpu.Pieces.Add(new GlPiece());
            gpu.Pieces[i].Fill(this, piece);
        }
        return gpu;
    }

    public void ReleaseMesh(object gpuMesh)
    {
        var gpu = (GlMesh)gpuMesh;
        // Pieces go with their first release, so a second one finds nothing to unload.
        if (RL.IsWindowReady())
            foreach (GlPiece piece in gpu.Pieces) piece.Release();
        gpu.Pieces.Clear();
    }

    public object UploadTexture(Texture2D texture, object? existing)
    {
        var gpu = existing as GlTexture;
        fixed (Colour32* pixels = texture.Pixels)
        {
            // With an unchanged size the pixels are overwritten in place and the GL id stays.
            // Otherwise the old texture is freed, but the same GlTexture object takes the new id,
            // so holders of the handle keep a valid one.
            if (gpu != null && gpu.Id != 0 && gpu.Width == texture.Width && gpu.Height == texture.Height)
            {
                Rlgl.UpdateTexture(gpu.Id, 0, 0, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, pixels);
                return gpu;
            }
            if (gpu != null && gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
            gpu ??= new GlTexture();
            // The new GL texture starts with rlgl's default filter and wrap, so ApplySampler has
            // to run after this.
            gpu.Id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, PixelFormat.UncompressedR8G8B8A8, 1);
            gpu.Width = texture.Width;
            gpu.Height = texture.Height;
        }
        // The handle is returned even after a failure; its zero id makes ApplySampler and DrawMesh
        // pass over it.
        if (gpu.Id == 0) Log.Error($"Texture \"{texture.Name}\" ({texture.Width} x {texture.Height}) could not be created on the GPU.");
        return gpu;
    }

    public void ApplySampler(Texture texture, object gpuTexture)
    {
        var gpu = (GlTexture)gpuTexture;
        if (gpu.Id == 0) return;
        // Textures are loaded with a single mip level, so one filter serves for both magnifying
        // and minifying.
        int filter = texture.Filter == TextureFilter.Point ? GlNearest : GlLinear;
        int wrap = texture.Wrap == TextureWrap.Repeat ? GlRepeat : GlClampToEdge;
        Rlgl.TextureParameters(gpu.Id, GlTextureMagFilter, filter);
        Rlgl.TextureParameters(gpu.Id, GlTextureMinFilter, filter);
        Rlgl.TextureParameters(gpu.Id, GlTextureWrapS, wrap);
        Rlgl.TextureParameters(gpu.Id, GlTextureWrapT, wrap);
    }

    public object CreateRenderTarget(RenderTarget target)
    {
        var gpu = new GlTexture { Width = target.Width, Height = target.Height };
        if (target.IsHdr)
        {
            // Half floats are tried first, then full floats. A failed attempt leaves the handle
            // untouched, so the next can start from it.
            if (!TryBuildTarget(gpu, PixelFormat.UncompressedR16G16B16A16) && !TryBuildTarget(gpu, PixelFormat.UncompressedR32G32B32A32))
            {
                Log.Warning($"Render target \"{target.Name}\": this GPU cannot draw into floating-point colour; using 8-bit colour.");
                TryBuildTarget(gpu, PixelFormat.UncompressedR8G8B8A8);
            }
        }
        else if (!TryBuildTarget(gpu, PixelFormat.UncompressedR8G8B8A8))
        {
            Log.Error($"Render target \"{target.Name}\" ({target.Width} x {target.Height}) could not be created on the GPU.");
        }
        return gpu;
    }

    public void ReleaseTexture(object gpuTexture)
    {
        var gpu = (GlTexture)gpuTexture;
        // After the window closed the GL context is gone with everything in it.
        if (RL.IsWindowReady())
        {
            // As raylib's own UnloadRenderTexture does: unloading a framebuffer deletes only a depth
            // attachment, so a render target's colour image is unloaded by itself first.
            if (gpu.Id != 0) Rlgl.UnloadTexture(gpu.Id);
            if (gpu.Framebuffer != 0) Rlgl.UnloadFramebuffer(gpu.Framebuffer);
        }
        // Cleared ids make a second release do nothing, even when the window has closed.
        gpu.Framebuffer = 0;
        gpu.Id = 0;
    }

    public void ReadPixels(object gpuTarget, int width, int height, Span<Colour32> into)
    {
        var gpu = (GlTexture)gpuTarget;
        if (gpu.Id == 0)
        {
            into.Clear();
            return;
        }
        // Geometry still waiting in rlgl's batch would otherwise be missing from the picture.
        Rlgl.DrawRenderBatchActive();
        void* data = Rlgl.ReadTexturePixels(gpu.Id, gpu.Width, gpu.Height, PixelFormat.UncompressedR8G8B8A8);
        if (data == null)
        {
            into.Clear();
            return;
        }
        // The smaller size bounds the copy. A 64 x 64 target has 4096 pixels, so a span of 1000
        // gets the first 1000, and a span of 5000 keeps its last 904 as they were.
        int count = Math.Min(into.Length, gpu.Width * gpu.Height);
        new ReadOnlySpan<Colour32>(data, count).CopyTo(into);
        // The block comes from raylib's native allocator, which the garbage collector does not
        // manage.
        RL.MemFree(data);
    }

    public void BeginPass(object? gpuTarget, int width, int height)
    {
        // Waiting geometry belongs to the framebuffer bound so far, so it is drawn before the
        // switch.
        Rlgl.DrawRenderBatchActive();
        var gpu = gpuTarget as GlTexture;
        // A null handle, or one without a framebuffer, selects the window.
        if (gpu != null && gpu.Framebuffer != 0) Rlgl.EnableFramebuffer(gpu.Framebuffer);
        else Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DisableBackfaceCulling();
        // Without a depth test, the order of the draws alone decides what ends up on top.
        Rlgl.DisableDepthTest();
    }

    public void Clear(Colour colour)
    {
        Colour32 c = colour.ToColour32();
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        // A GL clear obeys the scissor rectangle, so a clip set earlier in the pass limits it too.
        Rlgl.ClearScreenBuffers();
    }

    public void DrawMesh(object gpuMesh, object program, in Matrix4x4 mvp, in Matrix4x4 model, BlendMode blend, ReadOnlySpan<ShaderProperty> uniforms)
    {
        var mesh = (GlMesh)gpuMesh;
        var p = (GlProgram)program;
        if (p.Id == 0 || mesh.Pieces.Count == 0) return;
        // Blending is set before the program is enabled, because a mode change can make rlgl flush
        // its batch, which binds and unbinds a program of its own.
        ApplyBlend(blend);
        Rlgl.EnableShader(p.Id);
        // raylib matrices are column-vector; System.Numerics is row-vector: hand over the transpose.
        if (p.Mvp >= 0) Rlgl.SetUniformMatrix(p.Mvp, Matrix4x4.Transpose(mvp));
        if (p.Model >= 0) Rlgl.SetUniformMatrix(p.Model, Matrix4x4.Transpose(model));
        // Counts the texture units taken, which only textures with a sampler in the program use
        // up. Two such textures take units 0 and 1, and the loop at the end unbinds 1, then 0.
        int unit = 0;
        for (int i = 0; i < uniforms.Length; i++)
        {
            ref readonly ShaderProperty u = ref uniforms[i];
            int location = p.Location(u.Name);
            if (u.Kind == ShaderPropertyKind.Texture)
            {
                // A texture without a usable GPU copy is left out together with its size uniform,
                // and takes no unit.
                if (u.Texture?.GpuHandle is not GlTexture texture || texture.Id == 0) continue;
                if (location >= 0)
                {
                    Rlgl.ActiveTextureSlot(unit);
                    Rlgl.EnableTexture(texture.Id);
                    // The sampler uniform wants the unit number, not the texture id.
                    int slot = unit++;
                    Rlgl.SetUniform(location, &slot, UniformInt, 1);
                }
                // The size has its own lookup, so a shader that declares only the size still
                // receives it. A 256 x 128 texture gives (1/256, 1/128, 256, 128).
                int sizeLocation = p.Location(u.TexelSizeName);
                if (sizeLocation >= 0)
                {
                    Vector4 size = new(1f / texture.Width, 1f / texture.Height, texture.Width, texture.Height);
                    Rlgl.SetUniform(sizeLocation, &size, UniformVec4, 1);
                }
                continue;
            }
            if (location < 0) continue;
            Vector4 value = u.Value;
            // Only one float is read for a number, which is the vector's X.
            if (u.Kind == ShaderPropertyKind.Number) Rlgl.SetUniform(location, &value, UniformFloat, 1);
            else Rlgl.SetUniform(location, &value, UniformVec4, 1);
        }
        foreach (GlPiece piece in mesh.Pieces)
        {
            if (piece.IndexCount == 0 || !Rlgl.EnableVertexArray(piece.Vao)) continue;
            // With a null pointer the indices come from the element buffer that the vertex array
            // remembers.
            Rlgl.DrawVertexArrayElements(0, piece.IndexCount, null);
        }
        Rlgl.DisableVertexArray();
        for (int u = unit - 1; u >= 0; u--)
        {
            Rlgl.ActiveTextureSlot(u);
            Rlgl.DisableTexture();
        }
        // Unit 0 and no program are what raylib's own drawing expects to find.
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableShader();
    }

    public void SetClip(RectF? pixels)
    {
        if (pixels is RectF r)
        {
            // Edges round outwards so that partly covered pixels stay: X 10.4 and XMax 20.2 give x
            // 10 and w 11. GL's scissor counts from the lower-left corner as RectF does, so y
            // needs no flip.
            int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
            // GL rejects a negative size, so an inverted rectangle becomes an empty one, which
            // clips everything away.
            int w = Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), h = Math.Max(0, (int)MathF.Ceiling(r.YMax) - y);
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x, y, w, h);
        }
        else
        {
            Rlgl.DisableScissorTest();
        }
    }

    /// <summary>
    /// Drops a clip left on and returns to the window's framebuffer, full viewport, alpha blending
    /// and culling, so that raylib's own drawing finds its usual state.
    /// </summary>
    public void EndPass()
    {
        Rlgl.DisableScissorTest();
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, RL.GetRenderWidth(), RL.GetRenderHeight());
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    private static void ApplyBlend(BlendMode blend)
    {
        // In each call the first two factors weight source and target colour, the next two their
        // alpha. Zero and one for alpha leave the target's alpha as it was.
        switch (blend)
        {
            case BlendMode.Additive:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            case BlendMode.Multiply:
                // The result is target x (source + 1 - source alpha): an opaque source multiplies,
                // and black with zero alpha changes nothing.
                Rlgl.SetBlendFactorsSeparate(GlDstColor, GlOneMinusSrcAlpha, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                break;
            case BlendMode.Premultiplied:
                Rlgl.SetBlendFactorsSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                break;
            case BlendMode.Opaque:
                Rlgl.SetBlendFactorsSeparate(GlOne, GlZero, GlOne, GlZero, GlFuncAdd, GlFuncAdd);
                break;
            // Source alpha 0.5 over target alpha 0.5 gives 0.5 + 0.5 x 0.5 = 0.75; over 1 it stays
            // 1.
            default:
                // Alpha over, with the target's alpha accumulating as coverage (previews keep an opaque background opaque).
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                break;
        }
        // The factors above are only stored; selecting the custom mode applies them, so this comes
        // last.
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.CustomSeparate);
    }

    /// <summary>
    /// Writes to the handle only on success and frees what a failed attempt made, which lets
    /// CreateRenderTarget try several formats on one handle.
    /// </summary>
    private static bool TryBuildTarget(GlTexture gpu, PixelFormat format)
    {
        uint texture = Rlgl.LoadTexture(null, gpu.Width, gpu.Height, format, 1);
        if (texture == 0) return false;
        uint framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            Rlgl.UnloadTexture(texture);
            return false;
        }
        // A colour image is enough, as BeginPass turns the depth test off.
        Rlgl.FramebufferAttach(framebuffer, texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            // The framebuffer's unload would leave its colour image behind.
            Rlgl.UnloadTexture(texture);
            Rlgl.UnloadFramebuffer(framebuffer);
            return false;
        }
        Rlgl.DisableFramebuffer();
        gpu.Id = texture;
        gpu.Framebuffer = framebuffer;
        return true;
    }

    /// <summary>Puts one piece's vertices, with short channels padded, into the staging arrays.</summary>
    private void Stage(Mesh mesh, MeshPiece piece)
    {
        int n = piece.VertexCount;
        if (StagePositions.Length < n)
        {
            // From 1024, a piece of 1500 vertices gives 2048 and one of 5000 gives 5000. Old
            // contents need no copying, because the loop below writes every entry the piece uses.
            int size = Math.Max(n, StagePositions.Length * 2);
            StagePositions = new Vector3[size];
            StageNormals = new Vector3[size];
            StageUv = new Vector2[size];
            StageUv2 = new Vector2[size];
            StageColours = new Colour32[size];
        }
        ReadOnlySpan<Vector3> vertices = mesh.Vertices;
        ReadOnlySpan<Vector3> normals = mesh.Normals;
        ReadOnlySpan<Vector2> uv = mesh.UV;
        ReadOnlySpan<Vector2> uv2 = mesh.UV2;
        ReadOnlySpan<Colour32> colours = mesh.Colours;
        var towardsCamera = new Vector3(0, 0, -1);
        for (int i = 0; i < n; i++)
        {
            // Maps the piece's vertex to the mesh's. Padding goes by the mesh index: with four
            // vertices but two colours, vertices 2 and 3 turn white.
            int s = piece.SourceVertex(i);
            StagePositions[i] = vertices[s];
            StageNormals[i] = s < normals.Length ? normals[s] : towardsCamera;
            StageUv[i] = s < uv.Length ? uv[s] : Vector2.Zero;
            StageUv2[i] = s < uv2.Length ? uv2[s] : Vector2.Zero;
            StageColours[i] = s < colours.Length ? colours[s] : Colour32.White;
        }
    }

    /// <summary>
    /// The extra byte stays zero from the array's creation and ends the C string that rlgl reads,
    /// so "mvp" takes four bytes.
    /// </summary>
    internal static byte[] NullTerminated(string text)
    {
        int count = Encoding.UTF8.GetByteCount(text);
        var bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        return bytes;
    }
}
