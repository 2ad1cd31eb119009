using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// Swaps one menu panel for another (the title column for the settings screen and back) and hands the
/// keyboard selection to the first control of the panel that opens, so the arrows keep working.
/// </summary>
public sealed class UIButtonShowPanel : UIButton
{
    /// <summary>The panel this button opens.</summary>
    public SceneObject? show;

    /// <summary>The panel this button closes.</summary>
    public SceneObject? hide;

    /// <summary>Selected once the panel is open; null leaves nothing selected.</summary>
    public SceneObject? select;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        Swap();
    }

    /// <summary>The press without its click, for Escape and other authored callbacks.</summary>
    public void Swap()
    {
        if (hide != null && SceneObject.Exists(hide)) hide.SetActive(false);
        if (show != null && SceneObject.Exists(show)) show.SetActive(true);
        UISystem? ui = Engine.GetSystem<UISystem>();
        if (ui == null) return;
        // The selection's own notifications colour the menu items, old and new.
        ui.SetSelected(select != null && SceneObject.Exists(select) && select.ActiveInHierarchy ? select : null);
    }
}
