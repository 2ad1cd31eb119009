using Quarrin.UI.Menu;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.UI;

namespace Quarrin.Localisation;

/// <summary>
/// Lights the language menu's button of the language in use a moment after the menu opens, and again
/// when the language changes; the button's object is named after its language.
/// </summary>
public sealed class UIHighlightUsedLanguage : SceneBehaviour
{
    /// <summary>Game seconds between the button appearing and lighting.</summary>
    public const float Delay = 0.3f;

    [NotCloned] private readonly Action _highlight;
    [NotCloned] private readonly LocalisationController.LanguageChangedEventHandler _changed;

    public UIHighlightUsedLanguage()
    {
        _highlight = HighlightSelectedLanguage;
        _changed = HighlightSelectedLanguage;
    }

    protected override void OnEnabled()
    {
        Schedule(nameof(HighlightSelectedLanguage), Delay, _highlight);
        LocalisationController.onLanguageChangedE += _changed;
    }

    protected override void OnDisabled() => LocalisationController.onLanguageChangedE -= _changed;

    /// <summary>Gives this button its selected look and the UI's selection if it names the language in use.</summary>
    public void HighlightSelectedLanguage()
    {
        LocalisationController? controller = LocalisationController.instance;
        if (controller == null) return;
        if (!string.Equals(controller.currentLanguage.ToString(), Name, StringComparison.OrdinalIgnoreCase)) return;
        SceneObject.GetBehaviour<UIMenuItem>()?.OnSelect();
        Engine.GetSystem<UISystem>()?.SetSelected(SceneObject);
    }
}
