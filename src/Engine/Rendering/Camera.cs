using System.Numerics;
using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

/// <summary>
/// An orthographic camera at its object's position, looking along +z, rotated by its object's rotation.
/// <see cref="OrthographicSize"/> is half the visible height in world units (the zoom). Screen points are
/// pixels with the origin at the bottom-left, viewport points run 0..1; the z of either is the distance
/// in front of the camera.
/// </summary>
public sealed class Camera : SceneBehaviour
{
    /// <summary>Pixel size used when no render system is there to ask (a camera outside any running window).</summary>
    public const int FallbackPixelWidth = 1920;
    public const int FallbackPixelHeight = 1080;

    private RenderSystem? _system;
    private float _orthographicSize = 5f;

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize
    {
        get => _orthographicSize;
        set => _orthographicSize = float.IsFinite(value) && value > 1e-6f ? value : _orthographicSize;
    }

    public Colour BackgroundColour { get; set; } = new(0.02f, 0.02f, 0.05f, 1f);

    /// <summary>Whether the camera clears its target to <see cref="BackgroundColour"/> before drawing.</summary>
    public bool ClearsBackground { get; set; } = true;

    /// <summary>Cameras draw in increasing depth; a later one draws over an earlier one.</summary>
    public float Depth { get; set; }

    /// <summary>Off-screen target to draw into; null draws into the window.</summary>
    public RenderTarget? TargetTexture { get; set; }

    /// <summary>Bit per object layer (0..30) that this camera draws; all layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Nearest distance drawn in front of the camera.</summary>
    public float NearClip { get; set; } = 0.3f;

    /// <summary>Farthest distance drawn in front of the camera.</summary>
    public float FarClip { get; set; } = 1000f;

    /// <summary>The main camera of the current engine (tag "MainCamera", else the first enabled camera).</summary>
    public static Camera? Main => GameEngine.Current?.GetSystem<RenderSystem>()?.MainCamera;

    public int PixelWidth => TargetTexture?.Width ?? System?.ScreenWidth ?? FallbackPixelWidth;

    public int PixelHeight => TargetTexture?.Height ?? System?.ScreenHeight ?? FallbackPixelHeight;

    /// <summary>Width over height of the camera's target.</summary>
    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>The world rectangle the camera sees, in the plane (x, y); rotated cameras give the box around it.</summary>
    public RectF VisibleWorldRect
    {
        get
        {
            Vector3 a = ViewportToWorldPoint(new Vector3(0, 0, 0));
            Vector3 b = ViewportToWorldPoint(new Vector3(1, 0, 0));
            Vector3 c = ViewportToWorldPoint(new Vector3(0, 1, 0));
            Vector3 d = ViewportToWorldPoint(new Vector3(1, 1, 0));
            var min = new Vector2(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)));
            var max = new Vector2(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
            return RectF.FromMinMax(min, max);
        }
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 local = Vector3.Transform(world - SceneObject.Position, Quaternion.Conjugate(SceneObject.Rotation));
        float halfHeight = _orthographicSize;
        float halfWidth = halfHeight * Aspect;
        return new Vector3(local.X / (2f * halfWidth) + 0.5f, local.Y / (2f * halfHeight) + 0.5f, local.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float halfHeight = _orthographicSize;
        float halfWidth = halfHeight * Aspect;
        var local = new Vector3((viewport.X - 0.5f) * 2f * halfWidth, (viewport.Y - 0.5f) * 2f * halfHeight, viewport.Z);
        return SceneObject.Position + Vector3.Transform(local, SceneObject.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * PixelWidth, v.Y * PixelHeight, v.Z);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z));

    public Vector3 ScreenToViewportPoint(Vector3 screen) => new(screen.X / PixelWidth, screen.Y / PixelHeight, screen.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewport) => new(viewport.X * PixelWidth, viewport.Y * PixelHeight, viewport.Z);

    /// <summary>A ray from the camera's near plane through a screen point, along the camera's view direction.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 origin = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, NearClip));
        return new Ray(origin, Forward);
    }

    /// <summary>The view direction in world space (+z for an unrotated camera).</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, SceneObject.Rotation);

    /// <summary>World to clip space (System.Numerics row-vector convention), for the camera's current target size.</summary>
    public Matrix4x4 ViewProjection
    {
        get
        {
            Matrix4x4 view = Matrix4x4.CreateTranslation(-SceneObject.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(SceneObject.Rotation));
            return view * Projection;
        }
    }

    /// <summary>Camera space (x right, y up, z forward) to clip space.</summary>
    public Matrix4x4 Projection
    {
        get
        {
            float halfHeight = _orthographicSize;
            float halfWidth = halfHeight * Aspect;
            float near = NearClip, far = MathF.Max(FarClip, NearClip + 1e-3f);
            return new Matrix4x4(
                1f / halfWidth, 0, 0, 0,
                0, 1f / halfHeight, 0, 0,
                0, 0, 2f / (far - near), 0,
                0, 0, -(far + near) / (far - near), 1);
        }
    }

    /// <summary>Draws the scene through this camera into its target now (save previews use it).</summary>
    public void Render()
    {
        RenderSystem? system = System;
        if (system == null)
        {
            Log.Warning($"Camera \"{Name}\" cannot render: the engine has no render system.");
            return;
        }
        system.RenderCamera(this);
    }

    private RenderSystem? System => _system ?? SceneObject.Engine.GetSystem<RenderSystem>();

    protected override void OnEnabled()
    {
        _system = Engine.GetSystem<RenderSystem>();
        _system?.Register(this);
    }

    protected override void OnDisabled()
    {
        _system?.Unregister(this);
        _system = null;
    }

    internal void JoinSystem(RenderSystem system)
    {
        if (_system != null) return;
        _system = system;
        system.Register(this);
    }
}
