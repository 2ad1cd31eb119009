using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

public sealed partial class UISystem
{
    private Vector2 _layoutScreen;

    /// <summary>
    /// Lays out every active canvas now, in drawing order: canvases by sort order, then each tree
    /// parents before children and siblings in order. Runs by itself before input and before drawing.
    /// </summary>
    public void UpdateLayout()
    {
        _entryCount = 0;
        _selectables.Clear();
        _layoutScreen = ScreenSize;
        SortCanvases();
        for (int i = 0; i < _canvasOrder.Count; i++)
        {
            UICanvas canvas = _canvasOrder[i];
            if (!canvas.IsActiveAndEnabled || HasCanvasAbove(canvas.SceneObject)) continue;
            VisitCanvas(canvas, canvas.SceneObject, 1f, true);
        }
    }

    /// <summary>The top element under a window pixel that catches the pointer, or null.</summary>
    public SceneObject? CastTop(Vector2 screenPoint)
    {
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref UIElementEntry entry = ref _entries[i];
            if (IsHit(entry, screenPoint)) return entry.Rect.SceneObject;
        }
        return null;
    }

    /// <summary>Appends every element under a window pixel that catches the pointer, top first; returns how many.</summary>
    public int CastAll(Vector2 screenPoint, List<UIHit> results)
    {
        ArgumentNullException.ThrowIfNull(results);
        int found = 0;
        for (int i = _entryCount - 1; i >= 0; i--)
        {
            ref UIElementEntry entry = ref _entries[i];
            if (!IsHit(entry, screenPoint)) continue;
            results.Add(new UIHit(entry.Rect.SceneObject, entry.Rect.Graphic!, screenPoint));
            found++;
        }
        return found;
    }

    /// <summary>
    /// The control nearest in a direction from a rectangle: among controls that can be navigated to and
    /// whose centre lies beyond the rectangle's edge that way, the one whose nearest point is closest,
    /// counting distance off to the side twice.
    /// </summary>
    public Selectable? FindNearest(UIRect from, MoveDirection direction, Selectable? exclude = null)
    {
        ArgumentNullException.ThrowIfNull(from);
        Vector2 dir = direction switch
        {
            MoveDirection.Left => -Vector2.UnitX,
            MoveDirection.Right => Vector2.UnitX,
            MoveDirection.Up => Vector2.UnitY,
            _ => -Vector2.UnitY,
        };
        RectF start = from.ScreenRect;
        Vector2 edge = start.Centre + dir * (start.Size * 0.5f);
        Selectable? best = null;
        float bestScore = float.PositiveInfinity;
        for (int i = 0; i < _selectables.Count; i++)
        {
            Selectable candidate = _selectables[i];
            if (candidate == exclude || candidate.Rect == from || !Exists(candidate) || !candidate.CanBeNavigatedTo) continue;
            RectF target = candidate.Rect.ScreenRect;
            if (Vector2.Dot(dir, target.Centre - edge) <= 0f) continue;
            Vector2 nearest = Vector2.Clamp(edge, target.Min, target.Max);
            Vector2 to = nearest - edge;
            float along = Math.Max(Vector2.Dot(dir, to), 0f);
            float across = MathF.Abs(Vector2.Dot(new Vector2(-dir.Y, dir.X), to));
            // Straight ahead beats close but off to the side.
            float score = along + 2f * across;
            if (score < bestScore)
            {
                bestScore = score;
                best = candidate;
            }
        }
        return best;
    }

    /// <summary>Controls laid out at the last pass, in drawing order (the Tab order).</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    void IScreenOverlay.DrawOverlay(ScreenDrawer drawer)
    {
        PrepareFrame();
        for (int i = 0; i < _entryCount; i++)
        {
            ref UIElementEntry entry = ref _entries[i];
            UIGraphic? graphic = entry.Rect.Graphic;
            if (graphic == null || !graphic.IsActiveAndEnabled || entry.Alpha <= 0f) continue;
            try
            {
                graphic.Draw(drawer, entry, this);
            }
            catch (Exception e)
            {
                Log.Error($"Drawing {graphic.GetType().Name} on \"{graphic.Name}\" failed: {e}");
            }
        }
    }

    /// <summary>Lays out once more and brings text up to date for the frame's drawing.</summary>
    private void PrepareFrame()
    {
        if (_preparedFrame == Engine.Time.FrameCount) return;
        _preparedFrame = Engine.Time.FrameCount;
        UpdateLayout();
        for (int i = 0; i < _entryCount; i++)
        {
            ref UIElementEntry entry = ref _entries[i];
            UIGraphic? graphic = entry.Rect.Graphic;
            // Text under a fully faded group waits until it shows before it is drawn.
            if (graphic == null || !graphic.IsActiveAndEnabled || entry.Alpha <= 0f) continue;
            try
            {
                graphic.Prepare(entry);
            }
            catch (Exception e)
            {
                Log.Error($"Preparing {graphic.GetType().Name} on \"{graphic.Name}\" failed: {e}");
            }
        }
    }

    private static bool IsHit(in UIElementEntry entry, Vector2 screenPoint)
    {
        UIGraphic? graphic = entry.Rect.Graphic;
        if (graphic == null || !graphic.CatchesPointer || !entry.BlocksPointer) return false;
        if (!graphic.IsActiveAndEnabled || !entry.Rect.IsActiveAndEnabled) return false;
        return entry.Contains(screenPoint);
    }

    private static bool Exists(SceneBehaviour behaviour) => SceneBehaviour.Exists(behaviour);

    private void SortCanvases()
    {
        _canvasOrder.Clear();
        _canvasOrder.AddRange(_canvases);
        // Insertion sort: stable for equal sort orders and free of allocation.
        for (int i = 1; i < _canvasOrder.Count; i++)
        {
            UICanvas item = _canvasOrder[i];
            int j = i - 1;
            while (j >= 0 && Before(item, _canvasOrder[j]))
            {
                _canvasOrder[j + 1] = _canvasOrder[j];
                j--;
            }
            _canvasOrder[j + 1] = item;
        }
    }

    private static bool Before(UICanvas a, UICanvas b) =>
        a.SortOrder < b.SortOrder || a.SortOrder == b.SortOrder && a.RegistrationOrder < b.RegistrationOrder;

    private static bool HasCanvasAbove(SceneObject obj)
    {
        for (SceneObject? node = obj.Parent; node != null; node = node.Parent)
        {
            UICanvas? canvas = node.GetBehaviour<UICanvas>();
            if (canvas != null && canvas.IsActiveAndEnabled) return true;
        }
        return false;
    }

    private void VisitCanvas(UICanvas canvas, SceneObject obj, float alpha, bool blocks)
    {
        UIRect.CanvasPlacement(canvas, _layoutScreen, out RectF rect, out Matrix3x2 toScreen, out float scale);
        ApplyGroups(obj, ref alpha, ref blocks);
        VisitChildren(obj, rect, toScreen, scale, alpha, blocks);
    }

    private void VisitChildren(SceneObject obj, in RectF rect, in Matrix3x2 toScreen, float scale, float alpha, bool blocks)
    {
        IReadOnlyList<SceneObject> children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            SceneObject child = children[i];
            if (child.ActiveInHierarchy) Visit(child, rect, toScreen, scale, alpha, blocks);
        }
    }

    private void Visit(SceneObject obj, in RectF parentRect, in Matrix3x2 parentToScreen, float scale, float alpha, bool blocks)
    {
        UICanvas? nested = obj.GetBehaviour<UICanvas>();
        if (nested != null && nested.IsActiveAndEnabled)
        {
            VisitCanvas(nested, obj, alpha, blocks);
            return;
        }
        ApplyGroups(obj, ref alpha, ref blocks);
        UIRect? rect = obj.GetBehaviour<UIRect>();
        if (rect == null || !rect.IsActiveAndEnabled)
        {
            // A plain object in a UI tree passes its parent's rectangle on to its children.
            VisitChildren(obj, parentRect, parentToScreen, scale, alpha, blocks);
            return;
        }
        rect.PlaceIn(parentRect, parentToScreen, out RectF own, out Matrix3x2 toScreen);
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        ref UIElementEntry entry = ref _entries[_entryCount++];
        entry.Rect = rect;
        entry.LocalRect = own;
        entry.ToScreen = toScreen;
        entry.Invertible = Matrix3x2.Invert(toScreen, out entry.FromScreen);
        entry.Alpha = alpha;
        entry.BlocksPointer = blocks;
        entry.CanvasScale = scale;
        if (rect.Selectable != null && rect.Selectable.IsActiveAndEnabled) _selectables.Add(rect.Selectable);
        VisitChildren(obj, own, toScreen, scale, alpha, blocks);
    }

    /// <summary>Opacity and pointer blocking of the groups on an object; interaction is asked of the groups by each control.</summary>
    private static void ApplyGroups(SceneObject obj, ref float alpha, ref bool blocks)
    {
        IReadOnlyList<SceneBehaviour> behaviours = obj.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is not UIGroup group || !group.IsActiveAndEnabled) continue;
            if (group.IgnoreParentGroups)
            {
                alpha = group.Alpha;
                blocks = group.BlocksPointer;
            }
            else
            {
                alpha *= group.Alpha;
                blocks &= group.BlocksPointer;
            }
        }
    }
}
