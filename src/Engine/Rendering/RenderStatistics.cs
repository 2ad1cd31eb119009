namespace Shatterfield.Engine.Rendering;

/// <summary>What the render system did in one frame.</summary>
public struct RenderStatistics
{
    public int DrawCalls;
    public int MeshUploads;
    public int TextureUploads;
    public int CulledRenderers;
    public int CameraPasses;
    public int OverlayDraws;
}
