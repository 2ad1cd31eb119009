using System.Text.Json;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.AI;

/// <summary>
/// Reads a world's starting opinions from content/data/opinions/&lt;world&gt;.json: a list of entries, each a
/// faction and its opinions of other factions. A file that is not JSON or holds no list of entries is
/// reported and gives no opinions (every pair then starts at 0). An entry with a bad field (a faction that
/// is no number, an opinion out of range) is reported with the file, the entry, the field, its value and
/// what it must be, and only that entry is skipped; an entry naming a faction that did not load is skipped
/// with a warning.
/// </summary>
public static class OpinionFiles
{
    public const string Folder = "data/opinions";

    public static string PathOf(string world) => $"{Folder}/{world}.json";

    public static List<FactionOpinions> Load(ContentFiles content, string world, IReadOnlyList<Faction> factions)
    {
        ArgumentNullException.ThrowIfNull(content);
        string path = PathOf(world);
        if (!content.TryReadText(path, out string json, out string problem))
        {
            Log.Warning($"Opinion file '{path}' could not be read: {problem}; every pair of factions starts at 0.");
            return new List<FactionOpinions>();
        }
        TryParse(json, path, factions, out List<FactionOpinions> opinions);
        return opinions;
    }

    public static bool TryParse(string json, string fileName, IReadOnlyList<Faction> factions, out List<FactionOpinions> opinions)
    {
        opinions = new List<FactionOpinions>();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Opinion file '{fileName}' is not valid JSON ({e.Message}); every pair of factions starts at 0.");
            return false;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("opinions", out JsonElement list) || list.ValueKind != JsonValueKind.Array)
                return Fail(fileName, "opinions", "must be a list of entries", opinions);
            bool whole = true;
            int i = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                string where = $"opinions[{i++}]";
                if (entry.ValueKind != JsonValueKind.Object || !TryFaction(entry, factions, out Faction? outer, out bool known))
                {
                    whole = Skip(fileName, where, "faction", entry, "a faction number", "its opinions are skipped");
                    continue;
                }
                if (!entry.TryGetProperty("factions", out JsonElement others) || others.ValueKind != JsonValueKind.Array)
                {
                    whole = Skip(fileName, where, "factions", entry, "a list of opinions", "its opinions are skipped");
                    continue;
                }
                var record = new FactionOpinions { faction = outer };
                int j = 0;
                foreach (JsonElement other in others.EnumerateArray())
                {
                    string inner = $"{where}.factions[{j++}]";
                    if (other.ValueKind != JsonValueKind.Object || !TryFaction(other, factions, out Faction? faction, out bool innerKnown))
                    {
                        whole = Skip(fileName, inner, "faction", other, "a faction number", "that opinion is skipped");
                        continue;
                    }
                    if (!other.TryGetProperty("opinion", out JsonElement value) || value.ValueKind != JsonValueKind.Number
                        || !value.TryGetDouble(out double opinion) || opinion < AllegianceManager.LowestOpinion || opinion > AllegianceManager.HighestOpinion)
                    {
                        whole = Skip(fileName, inner, "opinion", other, $"a number from {AllegianceManager.LowestOpinion:0} to {AllegianceManager.HighestOpinion:0}", "that opinion is skipped");
                        continue;
                    }
                    if (!innerKnown)
                    {
                        Log.Warning($"Opinion file '{fileName}': field '{inner}.faction' names a faction that is not loaded; the opinion is skipped.");
                        continue;
                    }
                    record.factions.Add(new IndividualFactionOpinions { faction = faction, opinion = (float)opinion });
                }
                if (!known)
                {
                    Log.Warning($"Opinion file '{fileName}': field '{where}.faction' names a faction that is not loaded; its opinions are skipped.");
                    continue;
                }
                opinions.Add(record);
            }
            return whole;
        }
    }

    /// <summary>
    /// Reports one entry left out for a bad field, naming the file, the entry, the field, the value found and
    /// what it must be; the other entries stand, so one slip does not leave a world at peace.
    /// </summary>
    private static bool Skip(string fileName, string entry, string field, JsonElement holder, string mustBe, string consequence)
    {
        string found = holder.ValueKind == JsonValueKind.Object && holder.TryGetProperty(field, out JsonElement value)
            ? value.GetRawText()
            : "missing";
        Log.Error($"Opinion file '{fileName}': entry '{entry}' has '{field}' {found}, which must be {mustBe}; {consequence}, the rest of the file stands.");
        return false;
    }

    private static bool TryFaction(JsonElement entry, IReadOnlyList<Faction> factions, out Faction? faction, out bool known)
    {
        faction = null;
        known = false;
        if (!entry.TryGetProperty("faction", out JsonElement id) || id.ValueKind != JsonValueKind.Number || !id.TryGetInt32(out int number)) return false;
        foreach (Faction f in factions)
        {
            if (f.ID != number) continue;
            faction = f;
            known = true;
            break;
        }
        return true;
    }

    private static bool Fail(string fileName, string field, string problem, List<FactionOpinions> opinions)
    {
        Log.Error($"Opinion file '{fileName}': field '{field}' {problem}; every pair of factions starts at 0.");
        opinions.Clear();
        return false;
    }
}
