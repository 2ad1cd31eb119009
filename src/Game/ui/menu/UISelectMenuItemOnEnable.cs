using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>Selects its menu entry a moment after the entry appears, so a menu opens with its first entry lit.</summary>
public class UISelectMenuItemOnEnable : SceneBehaviour
{
    /// <summary>Real seconds between appearing and being selected.</summary>
    public const float Delay = 0.6f;

    [NotCloned] private readonly RealTimeDelay _selectLater;

    public UISelectMenuItemOnEnable() => _selectLater = new RealTimeDelay(this, TriggerOnEnableEvent);

    /// <summary>Selects this entry in the UI and shows it selected.</summary>
    public void TriggerOnEnableEvent()
    {
        Engine.GetSystem<UISystem>()?.SetSelected(SceneObject);
        SceneObject.GetBehaviour<UIMenuItem>()?.OnSelect();
    }

    protected override void OnEnabled() => _selectLater.Start(Delay);

    protected override void OnDisabled() => _selectLater.Cancel();
}
