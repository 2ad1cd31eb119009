using Quarrin.Utilities;
using System.Text.Json;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.Weapons;

/// <summary>
/// Reads weapon tuning from content/data/weapons/&lt;kind&gt;.json. A file that is missing, is not a JSON
/// object, or holds a field of the wrong kind or out of range is reported with the file and the field,
/// and that weapon is left out; the other weapons still load.
/// </summary>
public static class WeaponDataFiles
{
    public const string Folder = "data/weapons";

    public static string PathOf(string kind) => $"{Folder}/{kind}.json";

    /// <summary>Loads every kind that loads cleanly, keyed by kind; the rest are logged and left out.</summary>
    public static Dictionary<string, WeaponData> LoadAll(ContentFiles content, IEnumerable<string> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var loaded = new Dictionary<string, WeaponData>(StringComparer.Ordinal);
        foreach (string kind in kinds)
            if (TryLoad(content, kind, out WeaponData data)) loaded[kind] = data;
        return loaded;
    }

    public static bool TryLoad(ContentFiles content, string kind, out WeaponData data)
    {
        ArgumentNullException.ThrowIfNull(content);
        data = new WeaponData();
        string path = PathOf(kind);
        if (!content.Exists(path))
        {
            Log.Error($"Weapon data file '{path}' is missing; the weapon '{kind}' is left out.");
            return false;
        }
        if (!content.TryReadText(path, out string json, out string problem))
        {
            Log.Error($"Weapon data file '{path}' could not be read: {problem}; the weapon '{kind}' is left out.");
            return false;
        }
        return TryParse(json, path, out data);
    }

    /// <summary>Parses one file's text; <paramref name="fileName"/> names it in the messages.</summary>
    public static bool TryParse(string json, string fileName, out WeaponData data)
    {
        data = new WeaponData();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Weapon data file '{fileName}' is not valid JSON ({e.Message}); the weapon is left out.");
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Weapon data file '{fileName}' must hold a JSON object of fields, not {JsonValues.Describe(document.RootElement)}; the weapon is left out.");
                return false;
            }
            bool ok = true;
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Name.StartsWith('_')) continue;
                WeaponDataField? field = WeaponDataField.Find(property.Name);
                if (field == null)
                {
                    Log.Warning($"Weapon data file '{fileName}': field '{property.Name}' is not a weapon field and is ignored.");
                    continue;
                }
                if (!field.TryApply(property.Value, data, out string problem))
                {
                    Log.Error($"Weapon data file '{fileName}': field '{property.Name}' {problem}; the weapon is left out.");
                    ok = false;
                }
            }
            if (!ok) data = new WeaponData();
            return ok;
        }
    }
}
