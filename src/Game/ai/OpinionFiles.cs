using System.Text.Json;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.AI;

/// <summary>
/// Reads a world's starting opinions from content/data/opinions/&lt;world&gt;.json: a list of entries, each a
/// faction and its opinions of other factions. A file that is broken is reported with the file and the
/// field and gives no opinions (every pair then starts at 0); an entry naming a faction that did not load
/// is reported and skipped.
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
        return TryParse(json, path, factions, out List<FactionOpinions> opinions) ? opinions : new List<FactionOpinions>();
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
            int i = 0;
            foreach (JsonElement entry in list.EnumerateArray())
            {
                string where = $"opinions[{i++}]";
                if (entry.ValueKind != JsonValueKind.Object || !TryFaction(entry, factions, out Faction? outer, out bool known))
                    return Fail(fileName, $"{where}.faction", "must be a faction number", opinions);
                if (!entry.TryGetProperty("factions", out JsonElement others) || others.ValueKind != JsonValueKind.Array)
                    return Fail(fileName, $"{where}.factions", "must be a list of opinions", opinions);
                var record = new FactionOpinions { faction = outer };
                int j = 0;
                foreach (JsonElement other in others.EnumerateArray())
                {
                    string inner = $"{where}.factions[{j++}]";
                    if (other.ValueKind != JsonValueKind.Object || !TryFaction(other, factions, out Faction? faction, out bool innerKnown))
                        return Fail(fileName, $"{inner}.faction", "must be a faction number", opinions);
                    if (!other.TryGetProperty("opinion", out JsonElement value) || value.ValueKind != JsonValueKind.Number
                        || !value.TryGetDouble(out double opinion) || opinion < AllegianceManager.LowestOpinion || opinion > AllegianceManager.HighestOpinion)
                        return Fail(fileName, $"{inner}.opinion", "must be a number from -100 to 100", opinions);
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
            return true;
        }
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
