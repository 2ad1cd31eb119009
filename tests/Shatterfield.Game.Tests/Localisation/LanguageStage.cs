using Quarrin.Localisation;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.UI;
using Shatterfield.Game.Tests.Settings;
using Shatterfield.Testing;

namespace Shatterfield.Game.Tests.Localisation;

/// <summary>
/// A settings stage with small text tables of its own: English, French and Hebrew unless a test writes
/// others; <see cref="Start"/> brings up the controller and a few keyed labels as a scene would.
/// </summary>
internal sealed class LanguageStage : IDisposable
{
    public const string EnglishMain = """{ "PLAY": "Play", "BACK": "Back", "SLOT": "Slot {0}" }""";
    public const string EnglishApp = """{ "METEOR": "Meteor", "ONLY_IN_ENGLISH": "English only" }""";

    public LanguageStage(Action<StoredSettings>? stored = null)
    {
        Stage = new SettingsStage(stored);
        Table(Language.English, EnglishMain, EnglishApp);
        Table(Language.French, """{ "PLAY": "Jouer", "BACK": "Retour", "SLOT": "Emplacement {0}" }""", """{ "METEOR": "Météore" }""");
        Table(Language.Hebrew, """{ "PLAY": "שחק", "BACK": "חזרה", "SLOT": "משבצת {0}" }""", """{ "METEOR": "מטאור" }""");
    }

    public SettingsStage Stage { get; }

    public LogRecorder Log => Stage.Log;

    public GameEngine Engine => Stage.Engine;

    public static LocalisationController Controller => LocalisationController.instance!;

    public List<Label> Labels { get; } = new();

    /// <summary>Writes a language's two tables; null leaves that file out.</summary>
    public void Table(Language language, string? main, string? app)
    {
        string mainPath = Path.Combine(Stage.ContentRoot, "Localisation", language + ".json");
        string appPath = Path.Combine(Stage.ContentRoot, "Localisation", language + "_APP.json");
        if (main != null) Stage.WriteContent(Path.Combine("Localisation", language + ".json"), main);
        else File.Delete(mainPath);
        if (app != null) Stage.WriteContent(Path.Combine("Localisation", language + "_APP.json"), app);
        else File.Delete(appPath);
    }

    /// <summary>The controller first, then a label for each key (authored "authored"), and one frame.</summary>
    public void Start(params string[] keys)
    {
        new SceneObject(Engine, "Localisation").AddBehaviour<LocalisationController>();
        foreach (string key in keys) Labels.Add(AddLabel(key));
        Stage.Frames(1);
    }

    public Label AddLabel(string key, params string[] values)
    {
        var o = new SceneObject(Engine, "Text " + key);
        Label label = o.AddBehaviour<Label>(l => l.Text = "authored");
        o.AddBehaviour<UILocalisedText>(t =>
        {
            t.jsonKey = key;
            t.arguments = values.Length > 0 ? values : null;
        });
        return label;
    }

    /// <summary>A language button as the menu builds it, pressed.</summary>
    public void Press(Language language)
    {
        var o = new SceneObject(Engine, language.ToString());
        o.AddBehaviour<Button>();
        o.AddBehaviour<UIButtonLocalisation>(b => b.selectedLanguage = language).OnButtonPressed();
        SceneObject.Destroy(o);
    }

    public void Dispose() => Stage.Dispose();
}
