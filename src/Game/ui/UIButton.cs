using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.UI;

/// <summary>
/// The base of every button of the game: it sits next to an engine button and turns its clicks (mouse,
/// touch, Enter) into <see cref="OnButtonPressed"/>, and announces every press, and every switch of a toggle
/// on the same object, through <see cref="onUIButtonPressedE"/> (the click sound listens).
/// </summary>
public class UIButton : SceneBehaviour
{
    public delegate void UIButtonPressedHandler();

    /// <summary>Raised on every press of any button and on every switch of a toggle that carries one.</summary>
    public static event UIButtonPressedHandler? onUIButtonPressedE;

    static UIButton() => StaticState.Register(StaticScope.Scene, typeof(UIButton), static () => onUIButtonPressedE = null, nameof(onUIButtonPressedE));

    /// <summary>The engine button on the same object, or null.</summary>
    protected Button? btn;

    private Toggle? _toggle;
    private readonly Action _clicked;
    private readonly Action<bool> _switched;

    public UIButton()
    {
        _clicked = PressFromWidget;
        _switched = static _ => RaiseButtonPressed();
    }

    /// <summary>The press action; overrides run this base first, which raises <see cref="onUIButtonPressedE"/>.</summary>
    public virtual void OnButtonPressed() => RaiseButtonPressed();

    protected override void OnCreated()
    {
        btn = SceneObject.GetBehaviour<Button>();
        if (btn != null) btn.Clicked += _clicked;
        _toggle = SceneObject.GetBehaviour<Toggle>();
        if (_toggle != null) _toggle.ValueChanged += _switched;
    }

    protected override void OnDestroyed()
    {
        if (btn != null) btn.Clicked -= _clicked;
        if (_toggle != null) _toggle.ValueChanged -= _switched;
    }

    /// <summary>Tells every listener of <see cref="onUIButtonPressedE"/>; a failing listener is reported and the others still hear it.</summary>
    protected static void RaiseButtonPressed()
    {
        UIButtonPressedHandler? handlers = onUIButtonPressedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((UIButtonPressedHandler)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"A listener of button presses failed: {e}");
            }
        }
    }

    private void PressFromWidget()
    {
        try
        {
            OnButtonPressed();
        }
        catch (Exception e)
        {
            Log.Error($"{GetType().Name} on \"{Name}\" failed when pressed: {e}");
        }
    }
}
