using Quarrin.UI;
using Shatterfield.Engine.Core;

namespace Quarrin.Localisation;

/// <summary>A language menu button: a press switches the game to <see cref="selectedLanguage"/>.</summary>
public sealed class UIButtonLocalisation : UIButton
{
    public delegate void LanguageSelectedHandler(Language language);

    /// <summary>Raised after every press with the button's language (the localisation controller listens).</summary>
    public static event LanguageSelectedHandler? onLanguageSelectedE;

    static UIButtonLocalisation() => StaticState.Register(StaticScope.Scene, typeof(UIButtonLocalisation), static () => onLanguageSelectedE = null, nameof(onLanguageSelectedE));

    public Language selectedLanguage;

    public override void OnButtonPressed()
    {
        base.OnButtonPressed();
        LanguageSelectedHandler? handlers = onLanguageSelectedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((LanguageSelectedHandler)handler)(selectedLanguage);
            }
            catch (Exception e)
            {
                Log.Error($"A listener of the language button \"{Name}\" failed: {e}");
            }
        }
    }
}
