using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors (shares of the
/// parent, 0..1 from its lower-left corner), a pivot (share of its own rectangle), a position of the
/// pivot from the anchors' reference point and a size added to the anchors' span, all in canvas units.
/// Its object's local scale and z rotation scale and turn it, and its children, about the pivot; the
/// object's position is not used. Screen results are pixels with the origin bottom-left, y up.
/// </summary>
public sealed class UIRect : SceneBehaviour
{
    /// <summary>The physics layer UI objects live on, so pointer casts can tell them from the world.</summary>
    public const int UILayer = 5;

    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);

    // Set by the graphic and the control while they are enabled, so a copy starts without them.
    [NotCloned] internal UIGraphic? Graphic;
    [NotCloned] internal Selectable? Selectable;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = Finite(value, nameof(AnchorMin));
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = Finite(value, nameof(AnchorMax));
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = Finite(value, nameof(Pivot));
    }

    /// <summary>Where the pivot sits relative to the anchors' reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = Finite(value, nameof(AnchoredPosition));
    }

    /// <summary>Canvas units added to the span between the anchors (the whole size when they meet).</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = Finite(value, nameof(SizeDelta));
    }

    /// <summary>Puts a new UI element with a rectangle under <paramref name="parent"/>.</summary>
    public static UIRect Create(SceneObject parent, string name, Action<UIRect>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new SceneObject(parent.Engine, name);
        obj.SetParent(parent, keepWorldPlacement: false);
        return obj.AddBehaviour(configure);
    }

    /// <summary>Anchors at both corners of the parent: the element covers it, less <paramref name="inset"/> on every side.</summary>
    public void Stretch(float inset = 0f)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = new Vector2(-2f * inset, -2f * inset);
    }

    /// <summary>Anchors and pivot at one point of the parent, the element of a fixed size at an offset from it.</summary>
    public void Place(Vector2 anchor, Vector2 size, Vector2 offset = default, Vector2? pivot = null)
    {
        _anchorMin = _anchorMax = Finite(anchor, nameof(anchor));
        _pivot = Finite(pivot ?? anchor, nameof(pivot));
        _sizeDelta = Finite(size, nameof(size));
        _anchoredPosition = Finite(offset, nameof(offset));
    }

    /// <summary>The rectangle in its parent's canvas units.</summary>
    public RectF LocalRect
    {
        get
        {
            GetPlacement(out RectF rect, out _);
            return rect;
        }
    }

    /// <summary>The element's size in canvas units; setting it keeps the anchors and changes <see cref="SizeDelta"/>.</summary>
    public Vector2 Size
    {
        get => LocalRect.Size;
        set
        {
            GetParentPlacement(out RectF parent, out _);
            _sizeDelta = Finite(value, nameof(Size)) - (_anchorMax - _anchorMin) * parent.Size;
        }
    }

    /// <summary>The smallest window-pixel rectangle holding the element (turned or not).</summary>
    public RectF ScreenRect
    {
        get
        {
            GetPlacement(out RectF rect, out Matrix3x2 toScreen);
            return Bounds(rect, toScreen);
        }
    }

    /// <summary>The pivot's place in window pixels.</summary>
    public Vector2 ScreenPosition
    {
        get
        {
            GetPlacement(out RectF rect, out Matrix3x2 toScreen);
            return Vector2.Transform(rect.Min + rect.Size * _pivot, toScreen);
        }
    }

    /// <summary>Moves the element so its pivot sits on a window pixel, by changing <see cref="AnchoredPosition"/>.</summary>
    public void SetScreenPosition(Vector2 screenPoint)
    {
        GetParentPlacement(out RectF parent, out Matrix3x2 parentToScreen);
        if (!Matrix3x2.Invert(parentToScreen, out Matrix3x2 toParent)) return;
        Vector2 local = Vector2.Transform(screenPoint, toParent);
        Vector2 aMin = parent.Min + parent.Size * _anchorMin;
        Vector2 aMax = parent.Min + parent.Size * _anchorMax;
        AnchoredPosition = local - Vector2.Lerp(aMin, aMax, _pivot);
    }

    /// <summary>A window pixel in the element's own canvas units (its rectangle's space); false when it is scaled to nothing.</summary>
    public bool ScreenToLocal(Vector2 screenPoint, out Vector2 local)
    {
        GetPlacement(out _, out Matrix3x2 toScreen);
        if (!Matrix3x2.Invert(toScreen, out Matrix3x2 inverse))
        {
            local = default;
            return false;
        }
        local = Vector2.Transform(screenPoint, inverse);
        return true;
    }

    /// <summary>Whether a window pixel lies on the element as laid out now.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        GetPlacement(out RectF rect, out _);
        return ScreenToLocal(screenPoint, out Vector2 local) && rect.Contains(local);
    }

    /// <summary>The nearest canvas above this element, or null when it sits under none.</summary>
    public UICanvas? Canvas
    {
        get
        {
            for (SceneObject? node = SceneObject.Parent; node != null; node = node.Parent)
            {
                UICanvas? canvas = node.GetBehaviour<UICanvas>();
                if (canvas != null) return canvas;
            }
            return null;
        }
    }

    protected override void OnCreated()
    {
        if (SceneObject.Layer == 0) SceneObject.Layer = UILayer;
    }

    /// <summary>This element's rectangle (parent canvas units) and the map from that space to window pixels.</summary>
    public void GetPlacement(out RectF rect, out Matrix3x2 toScreen)
    {
        GetParentPlacement(out RectF parent, out Matrix3x2 parentToScreen);
        PlaceIn(parent, parentToScreen, out rect, out toScreen);
    }

    /// <summary>The rectangle and map of whatever this element is laid out in: its nearest parent element, or its canvas.</summary>
    public void GetParentPlacement(out RectF rect, out Matrix3x2 toScreen)
    {
        for (SceneObject? node = SceneObject.Parent; node != null; node = node.Parent)
        {
            UICanvas? canvas = node.GetBehaviour<UICanvas>();
            if (canvas != null)
            {
                CanvasPlacement(canvas, UISystem.ScreenSizeOf(Engine), out rect, out toScreen, out _);
                return;
            }
            UIRect? parentRect = node.GetBehaviour<UIRect>();
            if (parentRect != null)
            {
                parentRect.GetPlacement(out rect, out toScreen);
                return;
            }
        }
        Vector2 screen = UISystem.ScreenSizeOf(Engine);
        rect = new RectF(0f, 0f, screen.X, screen.Y);
        toScreen = Matrix3x2.Identity;
    }

    internal static void CanvasPlacement(UICanvas canvas, Vector2 screen, out RectF rect, out Matrix3x2 toScreen, out float scale)
    {
        scale = canvas.ScaleFor(screen.X, screen.Y);
        rect = new RectF(0f, 0f, screen.X / scale, screen.Y / scale);
        toScreen = Matrix3x2.CreateScale(scale);
    }

    /// <summary>Lays this element out inside a parent rectangle whose space maps to the window by <paramref name="parentToScreen"/>.</summary>
    internal void PlaceIn(in RectF parent, in Matrix3x2 parentToScreen, out RectF rect, out Matrix3x2 toScreen)
    {
        Vector2 aMin = parent.Min + parent.Size * _anchorMin;
        Vector2 aMax = parent.Min + parent.Size * _anchorMax;
        Vector2 size = Vector2.Max(aMax - aMin + _sizeDelta, Vector2.Zero);
        Vector2 pivotAt = Vector2.Lerp(aMin, aMax, _pivot) + _anchoredPosition;
        Vector2 min = pivotAt - size * _pivot;
        rect = new RectF(min.X, min.Y, size.X, size.Y);

        SceneObject obj = SceneObject;
        Vector3 scale = obj.LocalScale;
        float angle = obj.LocalAngleZ;
        Matrix3x2 local = Matrix3x2.Identity;
        if (scale.X != 1f || scale.Y != 1f) local = Matrix3x2.CreateScale(scale.X, scale.Y, pivotAt);
        if (angle != 0f) local *= Matrix3x2.CreateRotation(angle * (MathF.PI / 180f), pivotAt);
        toScreen = local * parentToScreen;
    }

    internal static RectF Bounds(in RectF rect, in Matrix3x2 toScreen)
    {
        Vector2 a = Vector2.Transform(rect.Min, toScreen);
        Vector2 b = Vector2.Transform(new Vector2(rect.XMax, rect.Y), toScreen);
        Vector2 c = Vector2.Transform(rect.Max, toScreen);
        Vector2 d = Vector2.Transform(new Vector2(rect.X, rect.YMax), toScreen);
        Vector2 min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        Vector2 max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return RectF.FromMinMax(min, max);
    }

    private static Vector2 Finite(Vector2 value, string name)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
            throw new ArgumentOutOfRangeException(name, value, $"{name} must be a finite vector.");
        return value;
    }
}
