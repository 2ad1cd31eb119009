namespace Shatterfield.Engine.Rendering;

/// <summary>Something drawn in window pixels after the world (UI, on-screen text, debug shapes).</summary>
public interface IScreenOverlay
{
    /// <summary>Overlays draw in increasing order; equal orders keep the order they were added in.</summary>
    int OverlayOrder { get; }

    void DrawOverlay(ScreenDrawer drawer);
}
