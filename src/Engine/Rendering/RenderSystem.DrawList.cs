using Shatterfield.Engine.Core;

namespace Shatterfield.Engine.Rendering;

// The draw list: renderers prepared once a frame and sorted far to near, and how a failing one is reported.
public sealed partial class RenderSystem
{
    private Renderer[] _drawOrder = Array.Empty<Renderer>();
    private DrawSortKey[] _sortKeys = Array.Empty<DrawSortKey>();
    private int _drawCount;
    private int _preparedFrame = int.MinValue;

    /// <summary>Draw order of the last frame (the first <see cref="DrawOrderCount"/> entries), for inspection.</summary>
    public ReadOnlySpan<Renderer> DrawOrder => new(_drawOrder, 0, _drawCount);

    public int DrawOrderCount => _drawCount;

    private void PrepareRenderers()
    {
        // Once per frame, however many cameras, screenshots or on-demand renders follow.
        int frame = Engine.Time.FrameCount;
        if (frame == _preparedFrame) return;
        _preparedFrame = frame;
        for (int i = 0; i < _renderers.Count; i++)
        {
            Renderer r = _renderers[i];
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
            _sortKeys[count++] = new DrawSortKey(float.IsNaN(depth) ? 0f : depth, r.SortingOrder, r.RegistrationOrder, r);
        }
        new Span<DrawSortKey>(_sortKeys, 0, count).Sort(DrawSortKey.Comparison);
        for (int i = 0; i < count; i++)
        {
            _drawOrder[i] = _sortKeys[i].Renderer;
            _sortKeys[i] = default;
        }
        for (int i = count; i < _drawCount; i++) _drawOrder[i] = null!;
        _drawCount = count;
    }

    /// <summary>A renderer that throws is reported once and skipped for the frame; the rest of the scene still draws.</summary>
    private static void ReportFailure(Renderer renderer, string what, Exception e)
    {
        if (renderer.ReportedFailure) return;
        renderer.ReportedFailure = true;
        Log.Error($"{renderer.GetType().Name} on \"{renderer.SceneObject.Name}\" failed while {what}: {e}");
    }
}
