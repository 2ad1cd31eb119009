using System.Numerics;

namespace Shatterfield.Engine.Rendering;

// The frame: cameras with targets first, then the world into the window (or off-screen and presented), then the overlays.
public sealed partial class RenderSystem
{
    public const float MinimumResolutionScale = 0.25f;

    private Material? _presentMaterial;
    private Material? _tonemapMaterial;
    private Mesh? _fullScreenQuad;
    private RenderTarget? _worldTarget;
    private float _resolutionScale = 1f;
    private RenderStatistics _current;

    /// <summary>Fraction of the window's resolution the world is drawn at (0.25..1), then stretched to the window.</summary>
    public float ResolutionScale
    {
        get => _resolutionScale;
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

    protected internal override void OnRender()
    {
        _current = default;
        ShaderGlobals.SetFloat("_Time", Engine.Time.Time);
        Backend.BeginFrame();
        try
        {
            RenderFrame(null, ScreenWidth, ScreenHeight);
        }
        finally
        {
            Backend.EndFrame();
        }
        LastFrame = _current;
    }

    private void RenderFrame(object? windowTarget, int width, int height)
    {
        PrepareRenderers();
        SortRenderers();
        SortCameras();

        for (int i = 0; i < _cameraOrder.Count; i++)
        {
            Camera camera = _cameraOrder[i];
            if (camera.TargetTexture != null) DrawCameraIntoTarget(camera, camera.TargetTexture);
        }

        bool offscreen = Hdr || _resolutionScale < 1f;
        if (offscreen)
        {
            int w = Math.Max(1, (int)MathF.Round(width * _resolutionScale));
            int h = Math.Max(1, (int)MathF.Round(height * _resolutionScale));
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

            Backend.BeginPass(windowTarget, width, height);
            Present(_worldTarget, width, height);
        }
        else
        {
            if (_worldTarget != null)
            {
                _worldTarget.Dispose();
                _worldTarget = null;
            }
            Backend.BeginPass(windowTarget, width, height);
            DrawWindowCameras(width, height);
        }
        DrawOverlays(width, height);
        Backend.EndPass();
    }

    private void Present(RenderTarget world, int width, int height)
    {
        Material material;
        if (world.IsHdr)
        {
            _tonemapMaterial ??= new Material("tonemap") { Name = "Tone map", Blend = BlendMode.Opaque };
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
        quad.SetVertices(new Vector3[] { new(-1, -1, 0), new(1, -1, 0), new(1, 1, 0), new(-1, 1, 0) });
        quad.SetUV(new Vector2[] { new(0, 0), new(1, 0), new(1, 1), new(0, 1) });
        quad.SetTriangles(new[] { 0, 1, 2, 0, 2, 3 });
        return quad;
    }

    protected internal override void OnShutdown()
    {
        _worldTarget?.Dispose();
        _worldTarget = null;
        _fullScreenQuad?.Dispose();
        _screenDrawer?.Dispose();
        _whiteProperty.Texture?.Dispose();
        ReleaseAllCopies();
        Shaders.ReleaseAll();
        for (int i = _renderers.Count - 1; i >= 0; i--)
        {
            _renderers[i].RenderSlot = -1;
            _renderers[i].LeaveSystem();
        }
        _renderers.Clear();
        _cameras.Clear();
    }
}
