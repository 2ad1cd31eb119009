using System.Numerics;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, set by pressing or dragging along the slider and, while
/// selected, by the arrow keys of its axis. The fill and handle rectangles follow the value.
/// </summary>
public sealed class Slider : Selectable, IPointerDragReceiver
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private float _keyboardStep = float.NaN;
    private Vector2 _grabOffset;

    /// <summary>Raised with the new value each time it changes (not by <see cref="SetValueWithoutNotify"/>).</summary>
    public event Action<float>? ValueChanged;

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    /// <summary>Stretched from the start of the slide area to the value.</summary>
    public UIRect? FillRect { get; set; }

    /// <summary>Placed at the value across the slide area; its parent is the area the pointer slides along.</summary>
    public UIRect? HandleRect { get; set; }

    public float MinValue
    {
        get => _min;
        set
        {
            _min = Finite(value, nameof(MinValue));
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = Finite(value, nameof(MaxValue));
            Set(_value, notify: true);
        }
    }

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a share of the range, 0..1.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set => Value = _min + (_max - _min) * Math.Clamp(Finite(value, nameof(NormalizedValue)), 0f, 1f);
    }

    /// <summary>
    /// How far one arrow press moves the value: a tenth of the range (1 for whole numbers) unless set.
    /// 0 keeps the arrows of its axis on the slider without moving it, for code that moves it itself.
    /// </summary>
    public float KeyboardStep
    {
        get => float.IsNaN(_keyboardStep) ? (_wholeNumbers ? 1f : (_max - _min) * 0.1f) : _keyboardStep;
        set => _keyboardStep = float.IsFinite(value) ? Math.Abs(value) : float.NaN;
    }

    public bool IsHorizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;

    private bool IsReversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    /// <summary>Sets the value without telling the listeners.</summary>
    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public override void OnPointerDown(PointerEvent pointerEvent)
    {
        base.OnPointerDown(pointerEvent);
        if (pointerEvent.Button != PointerButton.Left || !IsInteractable) return;
        pointerEvent.UseDragThreshold = false;
        _grabOffset = Vector2.Zero;
        UIRect area = SlideArea;
        // Grabbing the handle itself keeps it where it was grabbed instead of jumping to the pointer.
        if (HandleRect != null && Exists(HandleRect) && HandleRect.ContainsScreenPoint(pointerEvent.Position)
            && area.ScreenToLocal(pointerEvent.Position, out Vector2 pointerLocal)
            && area.ScreenToLocal(HandleRect.ScreenRect.Centre, out Vector2 handleLocal))
        {
            _grabOffset = pointerLocal - handleLocal;
        }
        else
        {
            FollowPointer(pointerEvent.Position);
        }
    }

    public void OnBeginDrag(PointerEvent pointerEvent) { }

    public void OnDrag(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left && IsInteractable) FollowPointer(pointerEvent.Position);
    }

    public void OnEndDrag(PointerEvent pointerEvent) { }

    public override void OnMove(MoveDirection direction)
    {
        bool alongAxis = IsHorizontal
            ? direction is MoveDirection.Left or MoveDirection.Right
            : direction is MoveDirection.Up or MoveDirection.Down;
        if (!alongAxis || Navigation == NavigationMode.Explicit && ExplicitTarget(direction) != null)
        {
            base.OnMove(direction);
            return;
        }
        if (!IsInteractable) return;
        bool towardsEnd = direction is MoveDirection.Right or MoveDirection.Up;
        if (IsReversed) towardsEnd = !towardsEnd;
        float step = KeyboardStep;
        if (step > 0f) Value = _value + (towardsEnd ? step : -step);
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        UpdateVisuals();
    }

    private Selectable? ExplicitTarget(MoveDirection direction) => direction switch
    {
        MoveDirection.Up => SelectOnUp,
        MoveDirection.Down => SelectOnDown,
        MoveDirection.Left => SelectOnLeft,
        _ => SelectOnRight,
    };

    private UIRect SlideArea
    {
        get
        {
            UIRect? area = ParentRect(HandleRect) ?? ParentRect(FillRect);
            return area ?? Rect;
        }
    }

    private static UIRect? ParentRect(UIRect? child)
    {
        if (child == null || !Exists(child)) return null;
        return child.SceneObject.Parent?.GetBehaviour<UIRect>();
    }

    private void FollowPointer(Vector2 screenPoint)
    {
        UIRect area = SlideArea;
        if (!area.ScreenToLocal(screenPoint, out Vector2 local)) return;
        RectF rect = area.LocalRect;
        local -= _grabOffset;
        float t = IsHorizontal
            ? (rect.Width > 0f ? (local.X - rect.X) / rect.Width : 0f)
            : (rect.Height > 0f ? (local.Y - rect.Y) / rect.Height : 0f);
        if (IsReversed) t = 1f - t;
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        value = Finite(value, nameof(Value));
        float low = Math.Min(_min, _max), high = Math.Max(_min, _max);
        value = Math.Clamp(value, low, high);
        if (_wholeNumbers) value = MathF.Round(value);
        if (value == _value)
        {
            UpdateVisuals();
            return;
        }
        _value = value;
        UpdateVisuals();
        if (!notify) return;
        try
        {
            ValueChanged?.Invoke(value);
        }
        catch (Exception e)
        {
            Log.Error($"A change handler of slider \"{Name}\" failed: {e}");
        }
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (IsReversed) n = 1f - n;
        bool horizontal = IsHorizontal;
        if (FillRect != null && Exists(FillRect))
        {
            // The fill always runs from the slider's start to the value.
            Vector2 from = IsReversed ? (horizontal ? new Vector2(n, 0f) : new Vector2(0f, n)) : Vector2.Zero;
            Vector2 to = IsReversed ? Vector2.One : (horizontal ? new Vector2(n, 1f) : new Vector2(1f, n));
            FillRect.AnchorMin = from;
            FillRect.AnchorMax = to;
        }
        if (HandleRect != null && Exists(HandleRect))
        {
            HandleRect.AnchorMin = horizontal ? new Vector2(n, 0f) : new Vector2(0f, n);
            HandleRect.AnchorMax = horizontal ? new Vector2(n, 1f) : new Vector2(1f, n);
        }
    }

    private static float Finite(float value, string name)
    {
        if (!float.IsFinite(value)) throw new ArgumentOutOfRangeException(name, value, $"A slider's {name} must be a finite number.");
        return value;
    }
}
