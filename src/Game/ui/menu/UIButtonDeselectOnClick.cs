using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// Clears the UI's selection when its button is clicked: a button left selected would keep catching
/// Enter and the arrows, and block touches meant for the world.
/// </summary>
public class UIButtonDeselectOnClick : SceneBehaviour, IPointerClickReceiver
{
    private Button? _button;
    private readonly Action _clicked;

    public UIButtonDeselectOnClick() => _clicked = DeselectGameObject;

    public void DeselectGameObject() => Engine.GetSystem<UISystem>()?.ClearSelection();

    public void OnPointerClick(PointerEvent pointerEvent) => DeselectGameObject();

    protected override void OnCreated()
    {
        _button = SceneObject.GetBehaviour<Button>();
        if (_button != null) _button.Clicked += _clicked;
    }

    protected override void OnDestroyed()
    {
        if (_button != null) _button.Clicked -= _clicked;
    }
}
