using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.Text;

namespace Quarrin.Localisation;

/// <summary>
/// Holds the chosen language's texts: its main table with its game table merged in, read when the
/// controller is created (the stored "USER_LOCALE", English the first time) and again whenever a
/// language button is pressed. Every <see cref="UILocalisedText"/> rereads its text when
/// <see cref="onLanguageChangedE"/> is raised. A key the table lacks shows the English text, then the key.
/// </summary>
public partial class LocalisationController : Singleton<LocalisationController>
{
    public delegate void LanguageChangedEventHandler();

    /// <summary>Raised after every table that loads, once the language is stored.</summary>
    public static event LanguageChangedEventHandler? onLanguageChangedE;

    /// <summary>The stored setting holding the last loaded language's name.</summary>
    public const string UserLocaleKey = "USER_LOCALE";

    /// <summary>Where the tables lie among the packaged resources.</summary>
    public const string TableFolder = "Localisation/";

    /// <summary>The game table's file name: the language's name and this.</summary>
    public const string AppTableSuffix = "_APP";

    public const Language DEFAULT_LANGUAGE = Language.English;

    static LocalisationController()
    {
        StaticState.Register(StaticScope.Scene, typeof(LocalisationController), static () => onLanguageChangedE = null, nameof(onLanguageChangedE));
        StaticState.Register(StaticScope.Run, typeof(LocalisationController), static () =>
        {
            s_reportedMissing.Clear();
            s_reportedClashes.Clear();
        }, nameof(s_reportedMissing), nameof(s_reportedClashes));
    }

    /// <summary>The active table: the main table of <see cref="currentLanguage"/> with its game table merged in.</summary>
    public Dictionary<string, string>? localisedTexts;

    /// <summary>The game table as last loaded.</summary>
    public Dictionary<string, string>? appTexts;

    /// <summary>English's merged table, read once: what a key missing from another language shows.</summary>
    private Dictionary<string, string>? _englishTexts;

    /// <summary>The language whose table was last loaded.</summary>
    public Language currentLanguage = DEFAULT_LANGUAGE;

    /// <summary>The current language is written right to left; set only once its table has loaded.</summary>
    public bool RightToLeftLanguage;

    /// <summary>Set once the start-up language has been applied.</summary>
    public bool Initialised { get; private set; }

    /// <summary>A table was loaded in the current <see cref="SetLocalisation"/> call.</summary>
    private bool languageChanged;

    [NotCloned] private readonly UIButtonLocalisation.LanguageSelectedHandler _selected;

    public LocalisationController() => _selected = SetLocalisation;

    /// <summary>The fontconfig tag of the current language, for the widgets that draw its texts.</summary>
    public string? FontTag => LanguageNames.FontTag(currentLanguage);

    protected override void OnCreated()
    {
        base.OnCreated();
        if (!ReferenceEquals(instance, this)) return;
        Initialised = false;
        ApplyStoredLanguage();
        PrepareOwnNames();
        Initialised = true;
    }

    // The language menu writes every language in its own script; its fonts are found with the tables'.
    private static void PrepareOwnNames()
    {
        foreach (Language language in LanguageNames.All)
            FontLibrary.Shared.Prepare(LanguageNames.OwnName(language), LanguageNames.FontTag(language));
    }

    protected override void OnEnabled() => UIButtonLocalisation.onLanguageSelectedE += _selected;

    protected override void OnDisabled() => UIButtonLocalisation.onLanguageSelectedE -= _selected;

    /// <summary>Loads and applies <paramref name="selectedLanguage"/>; a table that cannot be read keeps the current one.</summary>
    public void SetLocalisation(Language selectedLanguage) => TryLoad(selectedLanguage);

    /// <summary>
    /// The text for <paramref name="identifier"/>: the current table's, else English's, else the key itself,
    /// so a widget never goes blank. A missing key is logged once per language, not once a frame.
    /// </summary>
    public string GetText(string identifier)
    {
        ArgumentNullException.ThrowIfNull(identifier);
        if (localisedTexts != null && localisedTexts.TryGetValue(identifier, out string? text)) return text;
        ReportMissing(identifier);
        if (_englishTexts != null && _englishTexts.TryGetValue(identifier, out string? english)) return english;
        return identifier;
    }

    /// <summary>Whether the current table, or English's, holds <paramref name="identifier"/>.</summary>
    public bool HasText(string identifier) =>
        localisedTexts?.ContainsKey(identifier) == true || _englishTexts?.ContainsKey(identifier) == true;

    /// <summary>Stores the language and tells every localised text.</summary>
    protected virtual void OnLanguageChanged()
    {
        StoredSettings? settings = Engine.GetSystem<StorageSystem>()?.Settings;
        if (settings != null)
        {
            settings.SetString(UserLocaleKey, currentLanguage.ToString());
            // A failed write is logged by the settings themselves; the choice still holds for this run.
            settings.Save();
        }
        LanguageChangedEventHandler? handlers = onLanguageChangedE;
        if (handlers == null) return;
        foreach (Delegate handler in handlers.GetInvocationList())
        {
            try
            {
                ((LanguageChangedEventHandler)handler)();
            }
            catch (Exception e)
            {
                Log.Error($"A text failed to follow the change to {currentLanguage}: {e}");
            }
        }
    }

    private void ApplyStoredLanguage()
    {
        StoredSettings? settings = Engine.GetSystem<StorageSystem>()?.Settings;
        Language chosen = DEFAULT_LANGUAGE;
        if (settings != null && settings.HasKey(UserLocaleKey))
        {
            string stored = settings.GetString(UserLocaleKey);
            bool known = false;
            foreach (Language language in LanguageNames.All)
            {
                if (!string.Equals(language.ToString(), stored, StringComparison.Ordinal)) continue;
                chosen = language;
                known = true;
                break;
            }
            if (!known) Log.Warning($"The stored language \"{stored}\" is not one the game knows; {DEFAULT_LANGUAGE} is used.");
        }
        if (TryLoad(chosen) || chosen == DEFAULT_LANGUAGE) return;
        Log.Error($"The {chosen} texts could not be loaded; the game starts in {DEFAULT_LANGUAGE}.");
        TryLoad(DEFAULT_LANGUAGE);
    }

    private bool TryLoad(Language selectedLanguage)
    {
        languageChanged = false;
        ContentFiles? content = Engine.GetSystem<StorageSystem>()?.Content;
        if (content == null)
        {
            Log.Error($"No packaged resources are open, so no text table can be read; texts show their keys.");
            return false;
        }
        _englishTexts ??= ReadEnglish(content);
        if (!TryReadTable(content, selectedLanguage, app: false, out Dictionary<string, string>? main)) return false;
        appTexts = TryReadTable(content, selectedLanguage, app: true, out Dictionary<string, string>? app) ? app : null;
        if (appTexts != null) Merge(selectedLanguage, main!, appTexts);
        localisedTexts = main;
        currentLanguage = selectedLanguage;
        RightToLeftLanguage = LanguageNames.IsRightToLeft(selectedLanguage);
        languageChanged = true;
        PrepareFonts(main!, LanguageNames.FontTag(selectedLanguage));
        Log.Info($"Texts are in {selectedLanguage}.");
        if (languageChanged) OnLanguageChanged();
        return true;
    }

    // Every fallback font the table's texts need is found now, not in the frame that first draws them.
    private static void PrepareFonts(Dictionary<string, string> texts, string? fontTag)
    {
        FontLibrary fonts = FontLibrary.Shared;
        foreach (string text in texts.Values) fonts.Prepare(text, fontTag);
    }
}
