using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

// Screen overlays, drawn over the world in their order (equal orders as added).
public sealed partial class RenderSystem
{
    private readonly List<IScreenOverlay> _overlays = new();
    private readonly List<IScreenOverlay> _overlayOrder = new();
    private ScreenDrawer? _screenDrawer;

    public void AddOverlay(IScreenOverlay overlay)
    {
        ArgumentNullException.ThrowIfNull(overlay);
        if (!_overlays.Contains(overlay)) _overlays.Add(overlay);
    }

    /// <summary>Adds a drawing callback as an overlay; keep the returned overlay to remove it again.</summary>
    public IScreenOverlay AddOverlay(int order, Action<ScreenDrawer> draw)
    {
        var overlay = new CallbackOverlay(order, draw ?? throw new ArgumentNullException(nameof(draw)));
        _overlays.Add(overlay);
        return overlay;
    }

    public bool RemoveOverlay(IScreenOverlay overlay) => _overlays.Remove(overlay);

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
}
