using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.UI.Menu;

/// <summary>
/// Lights the world menu's entry of the world that is open, a moment after the menu appears: entries are
/// named after their worlds ("Star System", "PaintPlanet"); the others rest in their own colours.
/// </summary>
public sealed class UISelectMenuItemWhenSceneNameMatches : SceneBehaviour
{
    /// <summary>Game seconds between the entry appearing and lighting.</summary>
    public const float Delay = 0.4f;

    [NotCloned] private readonly Action _highlight;

    public UISelectMenuItemWhenSceneNameMatches() => _highlight = HighlightMenuItem;

    protected override void OnEnabled() => Schedule(nameof(HighlightMenuItem), Delay, _highlight);

    /// <summary>Selects this entry when it names the open world; otherwise puts its resting colours back.</summary>
    public void HighlightMenuItem()
    {
        UIMenuItem? item = SceneObject.GetBehaviour<UIMenuItem>();
        SceneObject? world = GameSceneController.ActiveScene;
        if (world != null && SceneObject.Exists(world) && string.Equals(world.Name, Name, StringComparison.Ordinal))
        {
            Engine.GetSystem<UISystem>()?.SetSelected(SceneObject);
            item?.OnSelect();
        }
        else item?.RestoreColours();
    }
}
