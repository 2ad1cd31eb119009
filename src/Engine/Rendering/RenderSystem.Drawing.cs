/*
 * Draws the scene's cameras and overlays to the window, to off-screen targets or into a
 * screenshot. OnRender and TakeScreenshot both go through RenderFrame, while RenderCamera and
 * CaptureCamera draw a single camera on demand. Each of these first calls PrepareRenderers and
 * SortRenderers, because DrawCamera walks the _drawOrder they leave behind. From there
 * DrawRenderer culls and DrawMesh uploads what is out of date, gathers uniforms and calls the
 * backend. Counters gather in _current and become LastFrame when OnRender finishes.
 */
using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

public sealed partial class RenderSystem
{
    /// <summary>
    /// Lower bound of ResolutionScale: a 1920 pixel wide window never has its world drawn narrower
    /// than 480.
    /// </summary>
    public const float MinimumResolutionScale = 0.25f;

    /// <summary>
    /// Scratch space refilled by each mesh upload, so its piece count has to be read before the
    /// next Build.
    /// </summary>
    private readonly MeshPartition _partition = new();
    /// <summary>
    /// Sorted copy of _cameras, rebuilt by SortCameras, so the registration list keeps its own
    /// order.
    /// </summary>
    private readonly List<Camera> _cameraOrder = new();
    private readonly List<IScreenOverlay> _overlays = new();
    /// <summary>
    /// Sorted copy that is walked while drawing, so an overlay may add or remove overlays without
    /// disturbing the loop.
    /// </summary>
    private readonly List<IScreenOverlay> _overlayOrder = new();
    /// <summary>
    /// Valid for the first _drawCount entries. It is always allocated together with _sortKeys at
    /// the same length, so one length check covers both.
    /// </summary>
    private Renderer[] _drawOrder = Array.Empty<Renderer>();
    private DrawSortKey[] _sortKeys = Array.Empty<DrawSortKey>();
    private int _drawCount;
    /// <summary>
    /// Refilled from index 0 for each draw; entries past the returned count are leftovers and are
    /// not handed to the backend.
    /// </summary>
    private ShaderProperty[] _uniforms = new ShaderProperty[16];
    private readonly Material _defaultMaterial = new(Material.DefaultShader) { Name = "Default" };
    private Material? _presentMaterial;
    private Material? _tonemapMaterial;
    private Mesh? _fullScreenQuad;
    /// <summary>
    /// Exists while Hdr is on or the scale is below 1, and is remade when the size or the colour
    /// format no longer matches.
    /// </summary>
    private RenderTarget? _worldTarget;
    private ScreenDrawer? _screenDrawer;
    private float _resolutionScale = 1f;
    /// <summary>
    /// Reset at the start of OnRender. Draws made between two OnRender calls count here too, but
    /// the next reset wipes them before they reach LastFrame.
    /// </summary>
    private RenderStatistics _current;
    /// <summary>
    /// Starts at a value no ordinary frame count has, so the first frame is prepared even when its
    /// number is 0.
    /// </summary>
    private int _preparedFrame = int.MinValue;
    private ShaderProperty _whiteProperty = new()
    {
        Name = Material.MainTextureProperty,
        Kind = ShaderPropertyKind.Texture,
        TexelSizeName = Material.MainTextureProperty + "_TexelSize",
    };

    /// <summary>Fraction of the window's resolution the world is drawn at (0.25..1), then stretched to the window.</summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
        // NaN and infinities fall back to full resolution, as Math.Clamp would let NaN through;
        // 0.1 becomes 0.25 and 3 becomes 1.
        set => _resolutionScale = float.IsFinite(value) ? Math.Clamp(value, MinimumResolutionScale, 1f) : 1f;
    }

    /// <summary>High dynamic range: the world is drawn in floating-point colour and tone-mapped to the window.</summary>
    public bool Hdr { get; set; }

    /// <summary>Exposure applied by the tone map while <see cref="Hdr"/> is on.</summary>
    public float Exposure { get; set; } = 1f;

    /// <summary>What the last finished frame did.</summary>
    public RenderStatistics LastFrame { get; private set; }

    /// <summary>The off-screen image the world was last drawn into (null while drawn straight to the window).</summary>
    public RenderTarget? WorldTarget => _worldTarget;

    public void AddOverlay(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        // Adding the same overlay again is ignored, otherwise it would be drawn twice a frame.
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    /// <summary>Adds a drawing callback as an overlay; keep the returned overlay to remove it again.</summary>
    public IScreenOverlay AddOverlay(int order, Action<ScreenDrawer> draw)
    {
        // A new overlay is made for each call, so the same callback added twice is drawn twice and
        // each is removed separately.
        var overlay = new CallbackOverlay(order, draw ?? throw new ArgumentNullException(nameof(draw)));
        _overlays.Add(overlay);
        return overlay;
    }

    /// <summary>
    /// False when the overlay was not in the list. Drawing works on a copy, so a removal made while
    /// overlays are drawn shows from the next draw on.
    /// </summary>
    public bool RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

    protected internal override void OnRender()
    {
        _current = default;
        // Set before anything is drawn, so draws of this frame see the same time unless a material
        // has its own _Time.
        ShaderGlobals.SetFloat("_Time", Engine.Time.Time);
        Backend.BeginFrame();
        try
        {
            // A null target stands for the window itself.
            RenderFrame(null, ScreenWidth, ScreenHeight);
        }
        finally
        {
            // Closes the backend's frame even when drawing throws; the exception then travels on
            // and LastFrame keeps the previous frame's numbers.
            Backend.EndFrame();
        }
        LastFrame = _current;
    }

    /// <summary>Draws the scene through one camera into its target now.</summary>
    public void RenderCamera(Camera camera)
    {
        // Preparing is skipped when this frame has already done it, but sorting runs again, so
        // depth or visibility changed since then is respected.
        PrepareRenderers();
        SortRenderers();
        if (camera.TargetTexture != null) DrawCameraIntoTarget(camera, camera.TargetTexture);
        else
        {
            // Straight to the window at its full size: no resolution scale, tone map or overlays
            // on this path.
            Backend.BeginPass(null, ScreenWidth, ScreenHeight);
            DrawCamera(camera, ScreenWidth, ScreenHeight);
            Backend.EndPass();
        }
    }

    /// <summary>
    /// Writes the window's picture as a PNG: the frame is drawn once more, exactly as the window shows it
    /// (world, tone map, overlays), into an 8-bit image and encoded. False (logged) when it cannot be written.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        int width = ScreenWidth, height = ScreenHeight;
        var shot = new RenderTarget(width, height) { Name = "Screenshot" };
        try
        {
            // The GPU image has to exist before RenderFrame, which takes its handle in place of
            // the window.
            object handle = EnsureTarget(shot);
            // Cameras with their own target texture are drawn again as well, since this is the
            // complete frame path.
            RenderFrame(handle, width, height);
            shot.ContentVersion++;
            using var image = new Texture2D(width, height);
            shot.ReadPixels(image);
            // The window shows every pixel opaque, whatever coverage the blending left in alpha.
            Span<Colour32> pixels = image.EditPixels();
            for (int i = 0; i < pixels.Length; i++) pixels[i].A = 255;
            bool written = image.SavePng(path);
            if (written) Log.Info($"Screenshot written to {path} ({width} x {height}).");
            return written;
        }
        finally
        {
            shot.Dispose();
        }
    }

    /// <summary>
    /// Draws a complete frame into windowTarget, or into the window when that is null; width and
    /// height are the size of that destination.
    /// </summary>
    private void RenderFrame(object? windowTarget, int width, int height)
    {
        PrepareRenderers();
        SortRenderers();
        SortCameras();

        // Cameras with a target texture go first, so a window camera that shows such a texture
        // gets this frame's picture and not the last one.
        for (int i = 0; i < _cameraOrder.Count; i++)
        {
            Camera camera = _cameraOrder[i];
            if (camera.TargetTexture != null) DrawCameraIntoTarget(camera, camera.TargetTexture);
        }

        bool offscreen = Hdr || _resolutionScale < 1f;
        if (offscreen)
        {
            // 1366 x 768 at scale 0.5 gives 683 x 384. A 1 pixel side at 0.25 rounds to 0, which
            // Max lifts to 1 so the target keeps a valid size.
            int w = Math.Max(1, (int)MathF.Round(width * _resolutionScale));
            int h = Math.Max(1, (int)MathF.Round(height * _resolutionScale));
            // Size and HDR format are fixed when a target is made, so a change in either needs a
            // new one; the old one is disposed first to free its GPU image.
            if (_worldTarget == null || _worldTarget.Width != w || _worldTarget.Height != h || _worldTarget.IsHdr != Hdr)
            {
                _worldTarget?.Dispose();
                _worldTarget = new RenderTarget(w, h, Hdr) { Name = "World", Filter = TextureFilter.Bilinear };
            }
            object handle = EnsureTarget(_worldTarget);
            Backend.BeginPass(handle, w, h);
            DrawWindowCameras(w, h);
            Backend.EndPass();
            _worldTarget.ContentVersion++;

            // The world pass has ended by now, as its image is about to be sampled and cannot be
            // drawn into at the same time.
            Backend.BeginPass(windowTarget, width, height);
            Present(_worldTarget, width, height);
        }
        else
        {
            // Drawing straight to the window needs no world image, so it is released and
            // WorldTarget reads null again.
            if (_worldTarget != null)
            {
                _worldTarget.Dispose();
                _worldTarget = null;
            }
            Backend.BeginPass(windowTarget, width, height);
            DrawWindowCameras(width, height);
        }
        // Drawn in the window's own pass after the tone map, so overlays keep full window
        // resolution and are untouched by Exposure.
        DrawOverlays(width, height);
        Backend.EndPass();
    }

    /// <summary>
    /// Draws the cameras without a target texture into the pass already open, lowest Depth first,
    /// each over the one before.
    /// </summary>
    private void DrawWindowCameras(int width, int height)
    {
        bool any = false;
        for (int i = 0; i < _cameraOrder.Count; i++)
        {
            Camera camera = _cameraOrder[i];
            if (camera.TargetTexture != null) continue;
            // If the first camera does not clear, the pass starts from black, or whatever the
            // target held before would show through. Later cameras that do not clear keep the
            // picture beneath them.
            if (!any && !camera.ClearsBackground) Backend.Clear(Colour.Black);
            any = true;
            DrawCamera(camera, width, height);
        }
        // With no window camera the result is plain black and not stale pixels.
        if (!any) Backend.Clear(Colour.Black);
    }

    /// <summary>
    /// Draws one camera into <paramref name="target"/> now and reads the picture back into <paramref name="into"/>
    /// (of the target's size): an off-screen capture such as a save slot's preview. The null backend draws nothing,
    /// so the pixels stay as they were.
    /// </summary>
    public void CaptureCamera(Camera camera, RenderTarget target, Texture2D into)
    {
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(into);
        PrepareRenderers();
        SortRenderers();
        // Draws into the given target even when the camera has a TargetTexture of its own, which
        // is left alone.
        DrawCameraIntoTarget(camera, target);
        target.ReadPixels(into);
    }

    /// <summary>
    /// Runs a whole pass of its own, so it must be called while no other pass is open.
    /// ContentVersion goes up once the new picture is complete.
    /// </summary>
    private void DrawCameraIntoTarget(Camera camera, RenderTarget target)
    {
        object handle = EnsureTarget(target);
        Backend.BeginPass(handle, target.Width, target.Height);
        DrawCamera(camera, target.Width, target.Height);
        Backend.EndPass();
        target.ContentVersion++;
    }

    /// <summary>
    /// Needs an open pass and a fresh _drawOrder. Camera values are read once here and shared by
    /// all renderers of the pass.
    /// </summary>
    private void DrawCamera(Camera camera, int width, int height)
    {
        _current.CameraPasses++;
        if (camera.ClearsBackground) Backend.Clear(camera.BackgroundColour);
        Matrix4x4 viewProjection = camera.ViewProjection;
        RectF visible = camera.VisibleWorldRect;
        Vector3 cameraPosition = camera.SceneObject.Position;
        Vector3 forward = camera.Forward;
        for (int i = 0; i < _drawCount; i++)
        {
            Renderer renderer = _drawOrder[i];
            // Layer 3 is bit 8, so a CullingMask of 7 skips it. The & 31 keeps the shift within
            // the mask's 32 bits.
            if (((1 << (renderer.SceneObject.Layer & 31)) & camera.CullingMask) == 0) continue;
            try
            {
                // Caught per renderer, so one that throws does not cost the camera the renderers
                // after it.
                DrawRenderer(renderer, visible, cameraPosition, forward, camera, viewProjection);
            }
            catch (Exception e)
            {
                ReportFailure(renderer, "drawing", e);
            }
        }
    }

    private void DrawRenderer(Renderer renderer, RectF visible, Vector3 cameraPosition, Vector3 forward, Camera camera, in Matrix4x4 viewProjection)
    {
        Mesh? mesh = renderer.GetMesh(out MeshSpace space);
        // Fewer than three indices cannot form a triangle. These renderers leave before the bounds
        // test and are not counted as culled.
        if (mesh == null || mesh.VertexCount == 0 || mesh.IndexCount < 3) return;
        Bounds bounds = renderer.WorldBounds;
        if (!bounds.Intersects2D(visible) || !InDepthRange(bounds, cameraPosition, forward, camera))
        {
            _current.CulledRenderers++;
            return;
        }
        // System.Numerics multiplies row vectors from the left, so model * viewProjection applies
        // the model transform first; swapping them would misplace the mesh.
        Matrix4x4 model = renderer.ModelMatrix(space);
        DrawMesh(mesh, renderer.Material ?? _defaultMaterial, model, model * viewProjection);
    }

    /// <summary>A renderer that throws is reported once and skipped for the frame; the rest of the scene still draws.</summary>
    private static void ReportFailure(Renderer renderer, string what, Exception e)
    {
        // The flag is shared by preparing and drawing, so a renderer failing in both, or frame
        // after frame, does not flood the log.
        if (renderer.ReportedFailure) return;
        renderer.ReportedFailure = true;
        Log.Error($"{renderer.GetType().Name} on \"{renderer.SceneObject.Name}\" failed while {what}: {e}");
    }

    /// <summary>
    /// Tests whether the bounds overlap the camera's near to far range along z. The threshold of
    /// 0.9999 allows a unit forward vector to tilt by about 0.8 degrees.
    /// </summary>
    private static bool InDepthRange(Bounds bounds, Vector3 cameraPosition, Vector3 forward, Camera camera)
    {
        // Exact for the usual unrotated-in-depth camera; a tilted camera keeps everything (no false culls).
        if (MathF.Abs(forward.Z) < 0.9999f) return true;
        // Distance in front of the camera: the sign flips z for one looking towards negative z.
        // From z 10 looking that way, bounds from 0 to 2 give 10 and 8, which the Min and Max
        // below put in order.
        float near = (bounds.Min.Z - cameraPosition.Z) * MathF.Sign(forward.Z);
        float far = (bounds.Max.Z - cameraPosition.Z) * MathF.Sign(forward.Z);
        float lo = MathF.Min(near, far), hi = MathF.Max(near, far);
        // Partial overlap is enough to keep a renderer: 8 to 10 passes a clip range of 9 to 100.
        return hi >= camera.NearClip && lo <= camera.FarClip;
    }

    /// <summary>Uploads what changed and draws one mesh with a material (also used by the screen drawer).</summary>
    internal void DrawMesh(Mesh mesh, Material material, in Matrix4x4 model, in Matrix4x4 mvp)
    {
        object? gpuMesh = EnsureMesh(mesh);
        // Null means the mesh has no pieces to draw.
        if (gpuMesh == null) return;
        CompiledShader shader = Shaders.Get(material.ShaderName);
        object? program = shader.Program;
        // A shader without a program draws nothing and does not count as a draw call.
        if (program == null) return;
        // Gathering may upload textures and apply samplers, so it is finished before the draw is
        // issued.
        int count = GatherUniforms(material);
        Backend.DrawMesh(gpuMesh, program, mvp, model, material.Blend, new ReadOnlySpan<ShaderProperty>(_uniforms, 0, count));
        _current.DrawCalls++;
    }

    /// <summary>
    /// Fills _uniforms and returns how many are valid. The material's own values go in first and a
    /// global of the same name is left out, so the material wins.
    /// </summary>
    private int GatherUniforms(Material material)
    {
        int count = 0;
        ReadOnlySpan<ShaderProperty> own = material.Properties.Items;
        for (int i = 0; i < own.Length; i++) count = AddUniform(own[i], count);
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

    /// <summary>
    /// Returns the new count, or the same count when a texture has no GPU copy to bind, so the next
    /// uniform takes that slot.
    /// </summary>
    private int AddUniform(in ShaderProperty property, int count)
    {
        if (property.Kind == ShaderPropertyKind.Texture)
        {
            if (property.Texture == null || EnsureTexture(property.Texture) == null) return count;
        }
        // Doubles when full, from 16 to 32 and so on; Resize keeps the uniforms already gathered.
        if (count == _uniforms.Length) Array.Resize(ref _uniforms, count * 2);
        _uniforms[count] = property;
        return count + 1;
    }

    internal object? EnsureMesh(Mesh mesh)
    {
        // The copy is reused while it belongs to this backend and the mesh's Version has not moved
        // since the upload.
        if (mesh.GpuData != null && mesh.GpuBackend == Backend && mesh.UploadedVersion == mesh.Version)
            return mesh.UploadedPieces == 0 ? null : mesh.GpuData;
        // A handle made by another backend means nothing to this one, so that copy is given up
        // before uploading.
        if (mesh.GpuBackend != null && mesh.GpuBackend != Backend) mesh.Dispose();
        _partition.Build(mesh);
        mesh.GpuData = Backend.UploadMesh(mesh, _partition, mesh.GpuData);
        mesh.GpuBackend = Backend;
        // Recorded after the upload, so a mesh whose upload threw still counts as out of date and
        // is tried again.
        mesh.UploadedVersion = mesh.Version;
        mesh.UploadedPieces = _partition.PieceCount;
        _current.MeshUploads++;
        return mesh.UploadedPieces == 0 ? null : mesh.GpuData;
    }

    internal object? EnsureTexture(Texture texture)
    {
        if (texture.GpuBackend != null && texture.GpuBackend != Backend) texture.Dispose();
        if (texture is Texture2D t2)
        {
            if (t2.GpuData == null || t2.UploadedVersion != t2.AppliedVersion)
            {
                t2.GpuData = Backend.UploadTexture(t2, t2.GpuData);
                t2.GpuBackend = Backend;
                t2.UploadedVersion = t2.AppliedVersion;
                // Forces the sampler check below to run, so new GPU data gets its filter settings.
                t2.UploadedSamplerVersion = -1;
                _current.TextureUploads++;
            }
        }
        else if (texture is RenderTarget rt)
        {
            EnsureTarget(rt);
        }
        if (texture.GpuData != null && texture.UploadedSamplerVersion != texture.SamplerVersion)
        {
            Backend.ApplySampler(texture, texture.GpuData);
            texture.UploadedSamplerVersion = texture.SamplerVersion;
        }
        return texture.GpuData;
    }

    private object EnsureTarget(RenderTarget target)
    {
        // Render targets have no CPU pixels to upload, so just a missing image or a different
        // backend leads to a new one.
        if (target.GpuData == null || target.GpuBackend != Backend)
        {
            target.GpuData = Backend.CreateRenderTarget(target);
            target.GpuBackend = Backend;
            target.UploadedSamplerVersion = -1;
        }
        if (target.UploadedSamplerVersion != target.SamplerVersion)
        {
            Backend.ApplySampler(target, target.GpuData);
            target.UploadedSamplerVersion = target.SamplerVersion;
        }
        return target.GpuData;
    }

    /// <summary>
    /// Draws the world image over the whole of the open pass: tone-mapped when it is HDR, otherwise
    /// merely stretched. Both materials are opaque, so the image's alpha cannot let the window's
    /// old content through.
    /// </summary>
    private void Present(RenderTarget world, int width, int height)
    {
        Material material;
        if (world.IsHdr)
        {
            _tonemapMaterial ??= new Material("tonemap") { Name = "Tone map", Blend = BlendMode.Opaque };
            // Set on each call because Exposure may have changed while the material is kept
            // between frames.
            _tonemapMaterial.SetFloat("_Exposure", Exposure);
            material = _tonemapMaterial;
        }
        else
        {
            _presentMaterial ??= new Material(Material.DefaultShader) { Name = "Present", Blend = BlendMode.Opaque };
            material = _presentMaterial;
        }
        material.MainTexture = world;
        _fullScreenQuad ??= BuildFullScreenQuad();
        // The quad spans clip space directly: no camera, no model transform.
        DrawMesh(_fullScreenQuad, material, Matrix4x4.Identity, Matrix4x4.Identity);
    }

    private static Mesh BuildFullScreenQuad()
    {
        var quad = new Mesh("Full-screen quad");
        // Corners run from -1 to 1, the extent of clip space, and pair with UVs from 0 to 1, so
        // (-1, -1) samples (0, 0). The two triangles share the diagonal from corner 0 to corner 2.
        quad.SetVertices(new Vector3[] { new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0) });
        quad.SetUV(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return quad;
    }

    private void DrawOverlays(int width, int height)
    {
        if (_overlays.Count == 0) return;
        _screenDrawer ??= new ScreenDrawer(this);
        _overlayOrder.Clear();
        _overlayOrder.AddRange(_overlays);
        // Insertion sort keeps equal orders in the order they were added, and allocates nothing.
        for (int i = 1; i < _overlayOrder.Count; i++)
        {
            IScreenOverlay item = _overlayOrder[i];
            int j = i - 1;
            // The strict comparison stops at equal orders: 5, 1, 5 becomes 1, 5, 5 with the two
            // fives as they were added.
            while (j >= 0 && _overlayOrder[j].OverlayOrder > item.OverlayOrder)
            {
                _overlayOrder[j + 1] = _overlayOrder[j];
                j--;
            }
            _overlayOrder[j + 1] = item;
        }
        _screenDrawer.Begin(width, height);
        for (int i = 0; i < _overlayOrder.Count; i++)
        {
            try
            {
                // A failing overlay is logged on each draw, and the ones after it still run.
                _overlayOrder[i].DrawOverlay(_screenDrawer);
            }
            catch (Exception e)
            {
                Log.Error($"Screen overlay {_overlayOrder[i].GetType().Name} failed: {e}");
            }
        }
        _screenDrawer.End();
        _current.OverlayDraws += _screenDrawer.DrawCalls;
    }

    private void PrepareRenderers()
    {
        // Once per frame, however many cameras, screenshots or on-demand renders follow.
        int frame = Engine.Time.FrameCount;
        if (frame == _preparedFrame) return;
        // Set before the loop, so an OnBeforeRender that itself asks for a render returns above
        // instead of preparing everything again.
        _preparedFrame = frame;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            // A renderer made visible later in the same frame is not prepared until the next one.
            if (!r.Visible) continue;
            try
            {
                r.OnBeforeRender();
            }
            catch (Exception e)
            {
                ReportFailure(r, "preparing to draw", e);
            }
        }
    }

    /// <summary>Far to near by z (larger z first), then by sorting order, then by registration: a total order, so the sort is stable.</summary>
    private void SortRenderers()
    {
        if (_sortKeys.Length < _renderers.Count)
        {
            // Grows to at least double, so adding renderers one by one seldom reallocates. Nothing
            // is copied over, as both arrays are refilled below.
            int size = Math.Max(_renderers.Count, _sortKeys.Length * 2);
            _sortKeys = new DrawSortKey[size];
            _drawOrder = new Renderer[size];
        }
        int count = 0;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
            if (!r.Visible) continue;
            float depth = r.SortDepth;
            // NaN compares false with everything and would break the ordering, so it sorts as
            // depth 0.
            _sortKeys[count++] = new DrawSortKey(float.IsNaN(depth) ? 0f : depth, r.SortingOrder, r.RegistrationOrder, r);
        }
        new Span<DrawSortKey>(_sortKeys, 0, count).Sort(DrawSortKey.Comparison);
        for (int i = 0; i < count; i++)
        {
            _drawOrder[i] = _sortKeys[i].Renderer;
            // Cleared so the scratch array does not keep removed renderers alive.
            _sortKeys[i] = default;
        }
        // Drops references left from a longer list: after 10 entries and now 7, slots 7 to 9 are
        // emptied.
        for (int i = count; i < _drawCount; i++) _drawOrder[i] = null!;
        _drawCount = count;
    }

    /// <summary>
    /// Insertion sort by ascending Depth, so higher depths are drawn later and end up on top; equal
    /// depths keep their order in _cameras.
    /// </summary>
    private void SortCameras()
    {
        _cameraOrder.Clear();
        _cameraOrder.AddRange(_cameras);
        for (int i = 1; i < _cameraOrder.Count; i++)
        {
            Camera item = _cameraOrder[i];
            int j = i - 1;
            while (j >= 0 && _cameraOrder[j].Depth > item.Depth)
            {
                _cameraOrder[j + 1] = _cameraOrder[j];
                j--;
            }
            _cameraOrder[j + 1] = item;
        }
    }

    /// <summary>Draw order of the last frame (the first <see cref="DrawOrderCount"/> entries), for inspection.</summary>
    public ReadOnlySpan<Renderer> DrawOrder => new(_drawOrder, 0, _drawCount);

    public int DrawOrderCount => _drawCount;

    protected internal override void OnShutdown()
    {
        _worldTarget?.Dispose();
        _worldTarget = null;
        _fullScreenQuad?.Dispose();
        _screenDrawer?.Dispose();
        _whiteProperty.Texture?.Dispose();
        Shaders.ReleaseAll();
        // Walked from the end, so entries still to be visited keep their index if the tail
        // shrinks. RenderSlot is cleared first, so LeaveSystem runs on a renderer that no longer
        // claims a slot.
        for (int i = _renderers.Count - 1; i >= 0; i--)
        {
            _renderers[i].RenderSlot = -1;
            _renderers[i].LeaveSystem();
        }
        _renderers.Clear();
        _cameras.Clear();
    }
}
