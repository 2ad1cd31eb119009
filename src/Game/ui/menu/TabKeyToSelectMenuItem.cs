using Shatterfield.Engine.Core;
using Shatterfield.Engine.Input;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// With nothing selected in the UI, Tab or an arrow key selects the menu's entry point, so a keyboard
/// player can start using a menu that opened under the mouse.
/// </summary>
public class TabKeyToSelectMenuItem : SceneBehaviour
{
    /// <summary>The entry the keyboard lands on first.</summary>
    public UIMenuItem? onTabSelectMenuItem;

    [NotCloned] private SceneObject? _madeFirst;

    protected override void OnEnabled()
    {
        // The UI answers Tab before any behaviour runs; tell it where the keyboard lands.
        UISystem? ui = Engine.GetSystem<UISystem>();
        if (ui == null || onTabSelectMenuItem == null || !Exists(onTabSelectMenuItem)) return;
        ui.FirstSelected = onTabSelectMenuItem.SceneObject;
        _madeFirst = onTabSelectMenuItem.SceneObject;
    }

    protected override void OnDisabled()
    {
        UISystem? ui = Engine.GetSystem<UISystem>();
        if (ui != null && _madeFirst != null && ui.FirstSelected == _madeFirst) ui.FirstSelected = null;
        _madeFirst = null;
    }

    protected override void OnFrame()
    {
        UISystem? ui = Engine.GetSystem<UISystem>();
        InputSystem? input = Engine.GetSystem<InputSystem>();
        if (ui == null || input == null || ui.Selected != null) return;
        if (onTabSelectMenuItem == null || !Exists(onTabSelectMenuItem) || !onTabSelectMenuItem.SceneObject.ActiveInHierarchy) return;
        InputState state = input.State;
        bool asked = state.GetKeyDown(Key.Tab) || state.GetKey(Key.Left) || state.GetKey(Key.Right) || state.GetKey(Key.Up) || state.GetKey(Key.Down);
        if (asked) ui.SetSelected(onTabSelectMenuItem.SceneObject);
    }
}
