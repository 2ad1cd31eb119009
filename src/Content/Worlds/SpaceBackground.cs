using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Content.Worlds;

/// <summary>
/// The quad far behind the play area that the parallax space shader paints. The camera scales it by
/// half its zoom, so at its local size it covers the view from any anchor and aspect ratio.
/// </summary>
public static class SpaceBackground
{
    public const string ShaderName = "space-background";

    /// <summary>Local edge length: at scale h/2 it spans 20 h, wider than a 3:1 view offset by the anchor's range at the closest zoom.</summary>
    public const float QuadSize = 40f;

    /// <summary>Depth behind the play area, within the camera's far clip at every zoom.</summary>
    public const float Depth = 500f;

    public static SceneObject Create(GameEngine engine)
    {
        var background = new SceneObject(engine, "Space Background") { Position = new Vector3(0f, 0f, Depth), Layer = 2 };
        background.AddBehaviour<MeshRenderer>(r =>
        {
            r.Mesh = Quad();
            r.Material = new Material(ShaderName) { Name = "Space background", Blend = BlendMode.Opaque };
            r.SortingOrder = -1000;
        });
        return background;
    }

    private static Mesh Quad()
    {
        float h = QuadSize / 2f;
        var mesh = new Mesh("Space background quad");
        mesh.SetVertices(new[] { new Vector3(-h, -h, 0f), new Vector3(h, -h, 0f), new Vector3(h, h, 0f), new Vector3(-h, h, 0f) });
        mesh.SetUV(new[] { new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(0f, 1f) });
        mesh.SetTriangles(new[] { 0, 2, 1, 0, 3, 2 });
        mesh.RecalculateBounds();
        return mesh;
    }
}
