using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.Rendering;

namespace Shatterfield.Engine.UI;

/// <summary>
/// A control the player can point at, press and reach with the keyboard: it tints its target graphic
/// for its state (fading over <see cref="TintFadeSeconds"/> of real time) and moves the selection on
/// arrow keys by its <see cref="Navigation"/>.
/// </summary>
public abstract class Selectable : SceneBehaviour, IPointerHoverReceiver, IPointerPressReceiver
{
    private UIRect? _rect;
    [NotCloned] private int _hoverCount;
    [NotCloned] private int _pressCount;
    private Colour _tint = Colour.White;
    private Colour _fadeFrom = Colour.White;
    private Colour _fadeTo = Colour.White;
    private float _fadeElapsed;
    private bool _tintStarted;

    /// <summary>Off, the control ignores input and shows its disabled tint.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted for the state; the graphic on the same object unless set.</summary>
    public UIGraphic? TargetGraphic { get; set; }

    public Colour NormalTint { get; set; } = Colour.White;

    public Colour HighlightedTint { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Colour PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    public Colour SelectedTint { get; set; } = new(0.96f, 0.96f, 0.96f, 1f);

    public Colour DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Real seconds a tint change takes; 0 switches at once.</summary>
    public float TintFadeSeconds { get; set; } = 0.1f;

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;

    public Selectable? SelectOnUp { get; set; }

    public Selectable? SelectOnDown { get; set; }

    public Selectable? SelectOnLeft { get; set; }

    public Selectable? SelectOnRight { get; set; }

    public UIRect Rect => _rect ??= SceneObject.GetBehaviour<UIRect>() ?? SceneObject.AddBehaviour<UIRect>();

    /// <summary>Enabled, interactable and inside groups that allow interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && UIGroup.AllowsInteraction(SceneObject);

    /// <summary>A pointer is over the control.</summary>
    public bool IsHovered => _hoverCount > 0;

    /// <summary>A pointer went down on the control and has not gone up yet.</summary>
    public bool IsPressed => _pressCount > 0;

    /// <summary>The control is the UI's selection.</summary>
    public bool IsSelected => Engine.GetSystem<UISystem>()?.Selected == SceneObject;

    public SelectableState CurrentState
    {
        get
        {
            if (!IsInteractable) return SelectableState.Disabled;
            if (IsPressed && IsHovered) return SelectableState.Pressed;
            if (IsHovered) return SelectableState.Highlighted;
            if (IsSelected) return SelectableState.Selected;
            return SelectableState.Normal;
        }
    }

    /// <summary>The tint the state asks for.</summary>
    public Colour TintFor(SelectableState state) => state switch
    {
        SelectableState.Highlighted => HighlightedTint,
        SelectableState.Pressed => PressedTint,
        SelectableState.Selected => SelectedTint,
        SelectableState.Disabled => DisabledTint,
        _ => NormalTint,
    };

    /// <summary>Makes this control the UI's selection.</summary>
    public void Select() => Engine.GetSystem<UISystem>()?.SetSelected(SceneObject);

    /// <summary>Whether Tab and the arrows may land on this control now.</summary>
    public bool CanBeNavigatedTo => Navigation != NavigationMode.None && IsInteractable;

    /// <summary>The control an arrow key leads to from here, or null.</summary>
    public Selectable? FindSelectable(MoveDirection direction)
    {
        switch (Navigation)
        {
            case NavigationMode.None:
                return null;
            case NavigationMode.Explicit:
                Selectable? target = direction switch
                {
                    MoveDirection.Up => SelectOnUp,
                    MoveDirection.Down => SelectOnDown,
                    MoveDirection.Left => SelectOnLeft,
                    _ => SelectOnRight,
                };
                return target != null && Exists(target) && target.CanBeNavigatedTo ? target : null;
            case NavigationMode.Horizontal when direction is MoveDirection.Up or MoveDirection.Down:
            case NavigationMode.Vertical when direction is MoveDirection.Left or MoveDirection.Right:
                return null;
        }
        return Engine.GetSystem<UISystem>()?.FindNearest(Rect, direction, this);
    }

    /// <summary>An arrow key while this control is selected: moves the selection; sliders take their own axis.</summary>
    public virtual void OnMove(MoveDirection direction)
    {
        Selectable? next = FindSelectable(direction);
        if (next != null) next.Select();
    }

    public virtual void OnPointerEnter(PointerEvent pointerEvent) => _hoverCount++;

    public virtual void OnPointerExit(PointerEvent pointerEvent) => _hoverCount = Math.Max(0, _hoverCount - 1);

    public virtual void OnPointerDown(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left) _pressCount++;
    }

    public virtual void OnPointerUp(PointerEvent pointerEvent)
    {
        if (pointerEvent.Button == PointerButton.Left) _pressCount = Math.Max(0, _pressCount - 1);
    }

    protected override void OnCreated()
    {
        TargetGraphic ??= SceneObject.GetBehaviour<UIGraphic>();
    }

    protected override void OnEnabled()
    {
        Rect.Selectable = this;
        _tintStarted = false;
        UpdateTint();
    }

    protected override void OnDisabled()
    {
        if (_rect != null && _rect.Selectable == this) _rect.Selectable = null;
        _hoverCount = 0;
        _pressCount = 0;
        if (TargetGraphic != null) TargetGraphic.StateTint = Colour.White;
    }

    protected override void OnFrame() => UpdateTint();

    private void UpdateTint()
    {
        Colour wanted = TintFor(CurrentState);
        if (!_tintStarted || TintFadeSeconds <= 0f)
        {
            _tintStarted = true;
            _tint = _fadeFrom = _fadeTo = wanted;
            _fadeElapsed = 0f;
        }
        else
        {
            if (wanted != _fadeTo)
            {
                _fadeFrom = _tint;
                _fadeTo = wanted;
                _fadeElapsed = 0f;
            }
            if (_tint != _fadeTo)
            {
                _fadeElapsed += Time.RealDeltaTime;
                _tint = _fadeElapsed >= TintFadeSeconds ? _fadeTo : Colour.Lerp(_fadeFrom, _fadeTo, _fadeElapsed / TintFadeSeconds);
            }
        }
        if (TargetGraphic != null) TargetGraphic.StateTint = _tint;
    }
}
