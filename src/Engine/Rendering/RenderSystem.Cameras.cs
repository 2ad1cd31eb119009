/*
 * Draws the scene through cameras, into the window or an off-screen target. RenderCamera and
 * CaptureCamera prepare and sort the renderers first, because DrawCamera only walks _drawOrder up
 * to _drawCount. DrawWindowCameras does neither and relies on the order SortCameras left in
 * _cameraOrder. A renderer must pass a layer test, then DrawRenderer's bounds and depth tests,
 * before its mesh is drawn.
 */
using System.Numerics;

namespace Shatterfield.Engine.Rendering;

// Cameras in depth order, each drawing the sorted renderers it sees into the window or its own target.
public sealed partial class RenderSystem
{
    private readonly List<Camera> _cameraOrder = new();
    private readonly Material _defaultMaterial = new(Material.DefaultShader) { Name = "Default" };

    /// <summary>Draws the scene through one camera into its target now.</summary>
    public void RenderCamera(Camera camera)
    {
        PrepareRenderers();
        SortRenderers();
        if (camera.TargetTexture != null) DrawCameraIntoTarget(camera, camera.TargetTexture);
        else
        {
            Backend.BeginPass(null, ScreenWidth, ScreenHeight);
            DrawCamera(camera, ScreenWidth, ScreenHeight);
            Backend.EndPass();
        }
    }

    private void SortCameras()
    {
        _cameraOrder.Clear();
        // Sorting works on a copy, so _cameras keeps its own order.
        _cameraOrder.AddRange(_cameras);
        for (int i = 1; i < _cameraOrder.Count; i++)
        {
            Camera item = _cameraOrder[i];
            int j = i - 1;
            // The strict comparison keeps cameras of equal depth in their _cameras order: A at 1,
            // B at 0 and C at 1 become B, A, C.
            while (j >= 0 && _cameraOrder[j].Depth > item.Depth)
            {
                _cameraOrder[j + 1] = _cameraOrder[j];
                j--;
            }
            _cameraOrder[j + 1] = item;
        }
    }

    /// <summary>
    /// Expects an open window pass, since it neither begins nor ends one.
    /// </summary>
    private void DrawWindowCameras(int width, int height)
    {
        bool any = false;
        for (int i = 0; i < _cameraOrder.Count; i++)
        {
            Camera camera = _cameraOrder[i];
            if (camera.TargetTexture != null) continue;
            // Only the first window camera gets this black clear; a later one that does not clear
            // draws over the earlier pictures.
            if (!any && !camera.ClearsBackground) Backend.Clear(Colour.Black);
            any = true;
            DrawCamera(camera, width, height);
        }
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
        DrawCameraIntoTarget(camera, target);
        target.ReadPixels(into);
    }

    private void DrawCameraIntoTarget(Camera camera, RenderTarget target)
    {
        object handle = EnsureTarget(target);
        Backend.BeginPass(handle, target.Width, target.Height);
        DrawCamera(camera, target.Width, target.Height);
        Backend.EndPass();
        target.ContentVersion++;
    }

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
            // Layer 3 tests bit 8 of the mask. The & 31 keeps the shift in range, so layer 35
            // counts as 3.
            if (((1 << (renderer.SceneObject.Layer & 31)) & camera.CullingMask) == 0) continue;
            // The catch sits inside the loop so that one failing renderer is reported and the rest
            // still draw.
            try
            {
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
        // Fewer than three indices make no triangle; such meshes are skipped without counting as
        // culled.
        if (mesh == null || mesh.VertexCount == 0 || mesh.IndexCount < 3) return;
        Bounds bounds = renderer.WorldBounds;
        if (!bounds.Intersects2D(visible) || !InDepthRange(bounds, cameraPosition, forward, camera))
        {
            _current.CulledRenderers++;
            return;
        }
        Matrix4x4 model = renderer.ModelMatrix(space);
        // System.Numerics uses row vectors, so the model matrix comes first in the product.
        DrawMesh(mesh, renderer.Material ?? _defaultMaterial, model, model * viewProjection);
    }

    private static bool InDepthRange(Bounds bounds, Vector3 cameraPosition, Vector3 forward, Camera camera)
    {
        // Exact for the usual unrotated-in-depth camera; a tilted camera keeps everything (no false culls).
        if (MathF.Abs(forward.Z) < 0.9999f) return true;
        // The sign turns Z offsets into distances ahead of the camera. Facing -Z from Z 0, bounds
        // from -5 to -2 give 5 and 2, which is why the two are ordered afterwards.
        float near = (bounds.Min.Z - cameraPosition.Z) * MathF.Sign(forward.Z);
        float far = (bounds.Max.Z - cameraPosition.Z) * MathF.Sign(forward.Z);
        float lo = MathF.Min(near, far), hi = MathF.Max(near, far);
        // Bounds partly within the clip range are kept; only those wholly before or beyond it are
        // culled.
        return hi >= camera.NearClip && lo <= camera.FarClip;
    }
}
