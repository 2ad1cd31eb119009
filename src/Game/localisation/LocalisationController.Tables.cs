using System.Text.Json;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.Localisation;

// Reading a language's two tables and merging them.
public partial class LocalisationController
{
    /// <summary>Tables refuse files bigger than this; ours are a few KiB.</summary>
    public const int MaxTableCharacters = 1 << 20;

    // Once a run: a key missing from a language, or in both its tables, is told once, however often it is drawn or reloaded.
    private static readonly HashSet<(Language, string)> s_reportedMissing = new();
    private static readonly HashSet<(Language, string)> s_reportedClashes = new();

    /// <summary>The packaged-resource path of a language's main table, or of its game table.</summary>
    public static string TablePath(Language language, bool app) => TableFolder + language.ToString() + (app ? AppTableSuffix : "");

    /// <summary>
    /// Reads one table: a JSON object whose members are all strings. A missing main table, or any
    /// malformed one, is logged as an error; a missing game table only as a warning, since its texts
    /// then come from English.
    /// </summary>
    public static bool TryReadTable(ContentFiles content, Language language, bool app, out Dictionary<string, string>? table)
    {
        table = null;
        string path = TablePath(language, app);
        if (!content.TryReadText(path, out string text, out string problem))
        {
            if (app) Log.Warning($"The {language} game texts '{path}' cannot be used: {problem}; they show in English.");
            else Log.Error($"The {language} texts '{path}' cannot be used: {problem}; the texts shown stay as they are.");
            return false;
        }
        if (!TryParse(text, out table, out string why))
        {
            Log.Error($"The {language} texts '{path}' are not a table of texts: {why}.");
            return false;
        }
        return true;
    }

    /// <summary>Parses a table's JSON; false with the reason when it is not one object of strings.</summary>
    public static bool TryParse(string json, out Dictionary<string, string>? table, out string why)
    {
        table = null;
        why = "";
        if (json.Length > MaxTableCharacters)
        {
            why = $"it holds {json.Length} characters, more than the {MaxTableCharacters} a table may";
            return false;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(json);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = $"it is a JSON {document.RootElement.ValueKind.ToString().ToLowerInvariant()}, not an object";
                return false;
            }
            var parsed = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (JsonProperty member in document.RootElement.EnumerateObject())
            {
                if (member.Value.ValueKind != JsonValueKind.String)
                {
                    why = $"\"{member.Name}\" is a {member.Value.ValueKind.ToString().ToLowerInvariant()}, not a text";
                    return false;
                }
                if (!parsed.TryAdd(member.Name, member.Value.GetString()!))
                {
                    why = $"\"{member.Name}\" is given twice";
                    return false;
                }
            }
            table = parsed;
            return true;
        }
        catch (JsonException e)
        {
            why = LogText.Clause(e.Message);
            return false;
        }
    }

    /// <summary>
    /// Adds the game table's texts to the main table. A key in both keeps the main table's text, and the
    /// rest still merges: one slip in a translation must not blank every text after it.
    /// </summary>
    public static void Merge(Language language, Dictionary<string, string> main, Dictionary<string, string> app)
    {
        foreach (KeyValuePair<string, string> entry in app)
        {
            if (main.TryAdd(entry.Key, entry.Value)) continue;
            if (s_reportedClashes.Add((language, entry.Key)))
                Log.Warning($"\"{entry.Key}\" is in both {language} tables, '{TablePath(language, false)}' and '{TablePath(language, true)}'; the main table's text is used.");
        }
    }

    private static Dictionary<string, string>? ReadEnglish(ContentFiles content)
    {
        if (!TryReadTable(content, DEFAULT_LANGUAGE, app: false, out Dictionary<string, string>? main)) return null;
        if (TryReadTable(content, DEFAULT_LANGUAGE, app: true, out Dictionary<string, string>? app)) Merge(DEFAULT_LANGUAGE, main!, app!);
        return main;
    }

    private void ReportMissing(string identifier)
    {
        if (!s_reportedMissing.Add((currentLanguage, identifier))) return;
        string shown = _englishTexts != null && _englishTexts.ContainsKey(identifier) ? "the English text" : "the key itself";
        Log.Error($"Invalid Key: {identifier} ({Name}: the {currentLanguage} texts have no \"{identifier}\"; {shown} shows instead).");
    }
}
