using Quarrin.Core;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.UI;

/// <summary>
/// Fades most of the game UI out and back in over half a second of real time. Groups stay usable while
/// fading out and become usable again only once fully back; a request during a fade is ignored.
/// </summary>
public sealed class UIHideElements : SceneBehaviour
{
    public enum UILayout
    {
        Default = 0,
        Hide = 1,
    }

    /// <summary>Fade progress per real second.</summary>
    public const float FadeSpeed = 2f;

    /// <summary>The live instance, or null.</summary>
    public static UIHideElements? instance;

    static UIHideElements() => StaticState.Register(StaticScope.Scene, typeof(UIHideElements), static () => instance = null, nameof(instance));

    /// <summary>The groups that fade out and in.</summary>
    public UIGroup[] _objectsToFade = Array.Empty<UIGroup>();

    /// <summary>The hide button's own group; its image and its first child's image (the icon) are coloured.</summary>
    public UIGroup? _uiHideButton;

    private UILayout _currentLayout = UILayout.Default;
    private UILayout _targetLayout = UILayout.Default;
    private float _transition;
    private readonly UIButtonHideElements.UIButtonHideElementsPressedHandler _pressed;

    public UIHideElements() => _pressed = SetLayout;

    /// <summary>The layout shown (or being left while a fade runs).</summary>
    public UILayout CurrentLayout => _currentLayout;

    /// <summary>The layout being faded to; equal to <see cref="CurrentLayout"/> at rest.</summary>
    public UILayout TargetLayout => _targetLayout;

    /// <summary>A fade is running.</summary>
    public bool IsInTransition() => _currentLayout != _targetLayout;

    /// <summary>Layout 0 toggles between shown and hidden; any other index changes nothing.</summary>
    public void SetLayout(int layoutIndex)
    {
        if (IsInTransition()) return;
        _transition = 0f;
        if (layoutIndex != 0) return;
        if (_currentLayout == UILayout.Hide)
        {
            _targetLayout = UILayout.Default;
            PaintButton(ColourController.DefaultColour, ColourController.DefaultIconColour);
        }
        else
        {
            _targetLayout = UILayout.Hide;
            PaintButton(ColourController.SelectedColour, ColourController.SelectedIconColour);
        }
    }

    protected override void OnCreated() => instance = this;

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    protected override void OnEnabled() => UIButtonHideElements.onButtonPressedE += _pressed;

    protected override void OnDisabled() => UIButtonHideElements.onButtonPressedE -= _pressed;

    protected override void OnFrame()
    {
        if (!IsInTransition()) return;
        float step = Time.RealDeltaTime;
        _transition = Math.Clamp(_transition + FadeSpeed * (float.IsFinite(step) && step > 0f ? step : 0f), 0f, 1f);
        if (_targetLayout == UILayout.Hide)
        {
            SetAlpha(1f - _transition);
            if (_transition < 1f) return;
            SetUsable(false);
            _transition = 0f;
            _currentLayout = UILayout.Hide;
            return;
        }
        SetAlpha(_transition);
        UIGroup? button = Live(_uiHideButton);
        if (button != null && button.Alpha < 1f) button.Alpha = _transition;
        if (_transition < 1f) return;
        SetUsable(true);
        if (button != null)
        {
            button.BlocksPointer = true;
            button.Interactable = true;
        }
        _transition = 0f;
        _currentLayout = UILayout.Default;
    }

    private void SetAlpha(float alpha)
    {
        for (int i = 0; i < _objectsToFade.Length; i++)
        {
            UIGroup? group = Live(_objectsToFade[i]);
            if (group != null) group.Alpha = alpha;
        }
    }

    private void SetUsable(bool usable)
    {
        for (int i = 0; i < _objectsToFade.Length; i++)
        {
            UIGroup? group = Live(_objectsToFade[i]);
            if (group == null) continue;
            group.BlocksPointer = usable;
            group.Interactable = usable;
        }
    }

    private void PaintButton(Colour colour, Colour iconColour)
    {
        UIGroup? button = Live(_uiHideButton);
        if (button == null) return;
        Image? image = button.SceneObject.GetBehaviour<Image>();
        if (image != null) image.Colour = colour;
        IReadOnlyList<SceneObject> children = button.SceneObject.Children;
        Image? icon = children.Count > 0 ? children[0].GetBehaviour<Image>() : null;
        if (icon != null) icon.Colour = iconColour;
    }

    private static UIGroup? Live(UIGroup? group) => group != null && Exists(group) ? group : null;
}
