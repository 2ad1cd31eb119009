using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// Draws the world through the cameras and then the screen overlays, once per frame. Renderers and
/// cameras join it when enabled and leave when disabled, so no frame walks the scene.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "An engine system releases its render targets when the engine shuts it down.")]
public sealed partial class RenderSystem : EngineSystem
{
    public const string MainCameraTag = "MainCamera";

    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private long _nextRegistration;

    public RenderSystem(IRenderBackend backend, string? shaderFolder = null)
    {
        Backend = backend ?? throw new ArgumentNullException(nameof(backend));
        ShaderFolder = shaderFolder ?? Path.Combine(AppContext.BaseDirectory, "content", "shaders");
        Shaders = new ShaderLibrary(this);
    }

    public IRenderBackend Backend { get; }

    /// <summary>Folder holding NAME.vs and NAME.fs for each shader name.</summary>
    public string ShaderFolder { get; }

    internal ShaderLibrary Shaders { get; }

    /// <summary>Enabled renderers, in registration order until the next sort.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;

    /// <summary>Enabled cameras in the order they were enabled.</summary>
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>Width of the window in pixels (screen coordinates run 0..ScreenWidth).</summary>
    public int ScreenWidth => Math.Max(1, Backend.WindowWidth);

    public int ScreenHeight => Math.Max(1, Backend.WindowHeight);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < _cameras.Count; i++)
                if (_cameras[i].SceneObject.Tag == MainCameraTag) return _cameras[i];
            return _cameras.Count > 0 ? _cameras[0] : null;
        }
    }

    internal void Register(Renderer renderer)
    {
        if (renderer.RenderSlot >= 0) return;
        renderer.RenderSlot = _renderers.Count;
        renderer.RegistrationOrder = _nextRegistration++;
        _renderers.Add(renderer);
    }

    internal void Unregister(Renderer renderer)
    {
        int slot = renderer.RenderSlot;
        if (slot < 0 || slot >= _renderers.Count || _renderers[slot] != renderer) return;
        int last = _renderers.Count - 1;
        if (slot != last)
        {
            Renderer moved = _renderers[last];
            _renderers[slot] = moved;
            moved.RenderSlot = slot;
        }
        _renderers.RemoveAt(last);
        renderer.RenderSlot = -1;
    }

    internal void Register(Camera camera)
    {
        if (!_cameras.Contains(camera)) _cameras.Add(camera);
    }

    internal void Unregister(Camera camera) => _cameras.Remove(camera);

    protected internal override void OnAttached()
    {
        // Behaviours enabled before the system existed join now, once.
        var renderers = new List<Renderer>();
        Engine.FindBehaviours(renderers);
        foreach (Renderer r in renderers)
            if (r.IsActiveAndEnabled) r.JoinSystem(this);
        var cameras = new List<Camera>();
        Engine.FindBehaviours(cameras);
        foreach (Camera c in cameras)
            if (c.IsActiveAndEnabled) c.JoinSystem(this);
    }
}
