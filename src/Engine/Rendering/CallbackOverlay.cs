/*
 * Adapts a delegate to IScreenOverlay, so drawing code can join the overlays with an order value
 * and no class of its own.
 */
namespace Shatterfield.Engine.Rendering;

/// <summary>An overlay made from a drawing callback.</summary>
internal sealed class CallbackOverlay : IScreenOverlay
{
    private readonly Action<ScreenDrawer> _draw;

    public CallbackOverlay(int order, Action<ScreenDrawer> draw)
    {
        OverlayOrder = order;
        _draw = draw;
    }

    public int OverlayOrder { get; }

    public void DrawOverlay(ScreenDrawer drawer) => _draw(drawer);
}
