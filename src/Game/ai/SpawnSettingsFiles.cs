using Quarrin.Utilities;
using System.Numerics;
using System.Text.Json;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.AI;

/// <summary>
/// Reads a world's fleet tuning from content/data/fleets/&lt;world&gt;.json: "spawnSettings", a list of
/// { "faction", "from", "to" } entries whose inclusive ranges of draw values pick the faction of each
/// arriving ship (the draw runs from 0 to one below the last entry's "to"; the first entry holding the value
/// wins), and optionally "spawnEvery" ([lower, upper] seconds between arrivals, 5 to 15 when absent) and
/// "shipsPerGate" (10 when absent) and "stayFor" ([lower, upper] seconds an arriving ship stays before it
/// heads for its way out, 120 to 300 when absent). Every problem is logged with the file and the field, and the world
/// still gets a usable tuning whenever any faction is loaded:
/// <list type="bullet">
/// <item>A missing or unreadable file, text that is not JSON, or a table with a field of the wrong kind, a
/// negative or reversed range, or a draw value in no entry's range: every loaded faction numbered 1 or more
/// (every loaded faction, when only the player's side is) gets an equal share of arrivals, in load order.</item>
/// <item>A broken "spawnEvery", "shipsPerGate" or "stayFor": that value alone keeps its default.</item>
/// <item>An entry naming a faction that is not loaded: the entry is left out and the remaining entries keep
/// the shares of the draw they won in the file, laid end to end in file order, so the loaded factions keep
/// their weights relative to one another. When no remaining entry ever won a draw, the equal shares above apply.</item>
/// </list>
/// With no faction loaded at all, the table is empty and no ship comes through the gates.
/// </summary>
public static class SpawnSettingsFiles
{
    public const string Folder = "data/fleets";

    public const string TableField = "spawnSettings";
    public const string SpawnEveryField = "spawnEvery";
    public const string ShipsPerGateField = "shipsPerGate";
    public const string StayForField = "stayFor";

    /// <summary>Greatest "from" or "to" a table may name; keeps every share's sum well inside an int.</summary>
    public const int HighestDrawValue = 1_000_000;

    public const int HighestFactionNumber = 1000;

    /// <summary>Shortest pause between arrivals a file may ask for, seconds; shorter would flood the gates in a few frames.</summary>
    public const float ShortestPause = 0.1f;

    public const float LongestPause = 3600f;

    public const int MostShipsPerGate = 1000;

    /// <summary>Draw values each faction gets when the file's table cannot be used.</summary>
    public const int FallbackShareSize = 100;

    private readonly record struct Entry(int Index, int Faction, int From, int To);

    public static string PathOf(string world) => $"{Folder}/{world}.json";

    /// <summary>The tuning of <paramref name="world"/> (a plain name such as "star-system") among the loaded <paramref name="factions"/>.</summary>
    public static FleetTuning Load(ContentFiles content, string world, IReadOnlyList<Faction> factions)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(factions);
        if (string.IsNullOrWhiteSpace(world) || world.Contains('/') || world.Contains('\\') || world.Contains("..", StringComparison.Ordinal))
        {
            Log.Error($"Fleet file name '{world}' is not a plain world name; {FallbackConsequence}.");
            return Fallback(world, factions);
        }
        string path = PathOf(world);
        if (!content.TryReadText(path, out string json, out string problem))
        {
            Log.Error($"Fleet file '{path}' could not be read: {problem}; {FallbackConsequence}, with the default pause and ships per gate.");
            return Fallback(path, factions);
        }
        TryParse(json, path, factions, out FleetTuning tuning);
        return tuning;
    }

    /// <summary>
    /// Parses one file's text; <paramref name="fileName"/> names it in the messages. The tuning is always
    /// usable; the result is false when any part of it had to fall back.
    /// </summary>
    public static bool TryParse(string json, string fileName, IReadOnlyList<Faction> factions, out FleetTuning tuning)
    {
        ArgumentNullException.ThrowIfNull(factions);
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Fleet file '{fileName}' is not valid JSON ({e.Message}); {FallbackConsequence}, with the default pause and ships per gate.");
            tuning = Fallback(fileName, factions);
            return false;
        }
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Fleet file '{fileName}' must hold a JSON object, not {JsonValues.Describe(root)}; {FallbackConsequence}, with the default pause and ships per gate.");
                tuning = Fallback(fileName, factions);
                return false;
            }
            bool ok = true, sawTable = false;
            List<AIManager.SpawnSettings>? table = null;
            Vector2 every = FleetTuning.DefaultSpawnEvery;
            int perGate = FleetTuning.DefaultShipsPerGate;
            Vector2 stay = FleetTuning.DefaultStayFor;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name.StartsWith('_')) continue;
                switch (property.Name)
                {
                    case TableField:
                        sawTable = true;
                        table = Table(property.Value, fileName, factions, ref ok);
                        break;
                    case SpawnEveryField:
                        if (!TryPause(property.Value, SpawnEveryField, out every, out string field, out string problem))
                        {
                            Fail(fileName, field, problem, $"the pause between arrivals stays {FleetTuning.DefaultSpawnEvery.X:0.##} to {FleetTuning.DefaultSpawnEvery.Y:0.##} s", ref ok);
                            every = FleetTuning.DefaultSpawnEvery;
                        }
                        break;
                    case ShipsPerGateField:
                        if (!TryWhole(property.Value, 0, MostShipsPerGate, out perGate, out string wrong))
                        {
                            Fail(fileName, ShipsPerGateField, wrong, $"each gate allows {FleetTuning.DefaultShipsPerGate} ships", ref ok);
                            perGate = FleetTuning.DefaultShipsPerGate;
                        }
                        break;
                    case StayForField:
                        if (!TryPause(property.Value, StayForField, out stay, out string stayField, out string stayProblem))
                        {
                            Fail(fileName, stayField, stayProblem, $"arriving ships stay {FleetTuning.DefaultStayFor.X:0.##} to {FleetTuning.DefaultStayFor.Y:0.##} s", ref ok);
                            stay = FleetTuning.DefaultStayFor;
                        }
                        break;
                    default:
                        Log.Warning($"Fleet file '{fileName}': field '{property.Name}' is not a fleet field and is ignored.");
                        break;
                }
            }
            if (!sawTable) Fail(fileName, TableField, "is missing", FallbackConsequence, ref ok);
            table ??= EqualShares(fileName, factions);
            tuning = new FleetTuning(table, every, perGate) { StayFor = stay };
            return ok;
        }
    }

    /// <summary>
    /// Each loaded faction numbered 1 or more (all loaded factions when only the player's side is) with
    /// <see cref="FallbackShareSize"/> draw values, in the order given; empty when none is loaded.
    /// </summary>
    public static List<AIManager.SpawnSettings> EqualShares(IReadOnlyList<Faction> factions)
    {
        var sides = new List<(Faction, int)>();
        foreach (Faction faction in factions)
            if (faction != null && faction.ID >= 1) sides.Add((faction, FallbackShareSize));
        if (sides.Count == 0)
            foreach (Faction faction in factions)
                if (faction != null) sides.Add((faction, FallbackShareSize));
        return EndToEnd(sides);
    }

    private const string FallbackConsequence = "every loaded faction gets an equal share of arrivals";

    private static FleetTuning Fallback(string fileName, IReadOnlyList<Faction> factions) =>
        new(EqualShares(fileName, factions), FleetTuning.DefaultSpawnEvery, FleetTuning.DefaultShipsPerGate);

    private static List<AIManager.SpawnSettings> EqualShares(string fileName, IReadOnlyList<Faction> factions)
    {
        List<AIManager.SpawnSettings> shares = EqualShares(factions);
        if (shares.Count == 0) Log.Error($"Fleet file '{fileName}': no faction is loaded, so no ship comes through the gates.");
        else Log.Warning($"Fleet file '{fileName}': arrivals come in equal shares from factions {string.Join(", ", shares.Select(s => s.faction!.ID))}.");
        return shares;
    }

    /// <summary>Consecutive ranges of the given widths from 0; the last reaches one further, as its top is the draw's exclusive end.</summary>
    /// <summary>
    /// Shares of the given widths laid end to end from draw value 0; the last entry's top is the draw's
    /// exclusive end, so it reaches one further to keep every share whole.
    /// </summary>
    public static List<AIManager.SpawnSettings> EndToEnd(List<(Faction Faction, int Width)> shares)
    {
        var settings = new List<AIManager.SpawnSettings>(shares.Count);
        int from = 0;
        foreach ((Faction faction, int width) in shares)
        {
            settings.Add(new AIManager.SpawnSettings(faction, from, from + width - 1));
            from += width;
        }
        if (settings.Count > 0) settings[^1].spawnRange = settings[^1].spawnRange with { y = from };
        return settings;
    }

    /// <summary>The table as the game uses it, or null when the file's table is broken (already reported).</summary>
    private static List<AIManager.SpawnSettings>? Table(JsonElement value, string fileName, IReadOnlyList<Faction> factions, ref bool ok)
    {
        if (!TryEntries(value, fileName, out List<Entry> entries, out string field, out string problem)
            || !TryCoverage(entries, out long[] won, out field, out problem))
        {
            Fail(fileName, field, problem, FallbackConsequence, ref ok);
            return null;
        }
        int end = entries[^1].To;
        var kept = new List<(Faction Faction, int Width)>();
        var asWritten = new List<AIManager.SpawnSettings>();
        bool leftOut = false;
        foreach (Entry entry in entries)
        {
            string where = $"{TableField}[{entry.Index}]";
            Faction? faction = FactionOf(factions, entry.Faction);
            if (faction == null)
            {
                Fail(fileName, $"{where}.faction", $"is {entry.Faction}, a faction that is not loaded", "the entry is left out", ref ok);
                leftOut = true;
                continue;
            }
            if (won[entry.Index] == 0)
                Log.Warning($"Fleet file '{fileName}': field '{where}' is never drawn: "
                    + (entry.From >= end ? $"it starts at or above the draw's end {end}." : "earlier entries already hold its whole range."));
            else kept.Add((faction, (int)won[entry.Index]));
            asWritten.Add(new AIManager.SpawnSettings(faction, entry.From, entry.To));
        }
        if (!leftOut) return asWritten;
        if (kept.Count == 0)
        {
            Log.Error($"Fleet file '{fileName}': no loaded faction is left in field '{TableField}'; {FallbackConsequence}.");
            return EqualShares(fileName, factions);
        }
        List<AIManager.SpawnSettings> rebuilt = EndToEnd(kept);
        Log.Warning($"Fleet file '{fileName}': without the factions that are not loaded, arrivals keep the remaining shares: "
            + string.Join(", ", kept.Select(k => $"faction {k.Faction.ID} {k.Width}")) + $" of {rebuilt[^1].spawnRange.y}.");
        return rebuilt;
    }

    private static bool TryEntries(JsonElement value, string fileName, out List<Entry> entries, out string field, out string problem)
    {
        entries = new List<Entry>();
        field = TableField;
        problem = "";
        if (value.ValueKind != JsonValueKind.Array)
        {
            problem = $"must be a list of {{ \"faction\", \"from\", \"to\" }} entries, not {JsonValues.Describe(value)}";
            return false;
        }
        if (value.GetArrayLength() == 0)
        {
            problem = "is empty: it needs at least one faction's range";
            return false;
        }
        int index = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            string where = $"{TableField}[{index}]";
            field = where;
            if (item.ValueKind != JsonValueKind.Object)
            {
                problem = $"must be an object with \"faction\", \"from\" and \"to\", not {JsonValues.Describe(item)}";
                return false;
            }
            int faction = 0, from = 0, to = 0;
            foreach ((string name, int max) in new[] { ("faction", HighestFactionNumber), ("from", HighestDrawValue), ("to", HighestDrawValue) })
            {
                field = $"{where}.{name}";
                if (!item.TryGetProperty(name, out JsonElement number))
                {
                    problem = "is missing";
                    return false;
                }
                if (!TryWhole(number, 0, max, out int read, out problem)) return false;
                if (name == "faction") faction = read;
                else if (name == "from") from = read;
                else to = read;
            }
            if (to < from)
            {
                field = $"{where}.to";
                problem = $"is {to}, below the entry's \"from\" {from}: a range runs from its lowest draw value to its highest";
                return false;
            }
            foreach (JsonProperty other in item.EnumerateObject())
                if (other.Name is not ("faction" or "from" or "to") && !other.Name.StartsWith('_'))
                    Log.Warning($"Fleet file '{fileName}': field '{where}.{other.Name}' is not an entry field and is ignored.");
            entries.Add(new Entry(index, faction, from, to));
            index++;
        }
        if (entries[^1].To == 0)
        {
            field = $"{TableField}[{entries.Count - 1}].to";
            problem = "is 0: the last entry's \"to\" ends the draw (the draw never reaches it), so it must be at least 1";
            return false;
        }
        return true;
    }

    /// <summary>
    /// Checks that every draw value from 0 to one below the last entry's "to" lies in some entry's range, and
    /// counts for each entry the values it wins (held by no earlier entry).
    /// </summary>
    private static bool TryCoverage(List<Entry> entries, out long[] won, out string field, out string problem)
    {
        won = new long[entries.Count];
        field = TableField;
        problem = "";
        int last = entries[^1].To - 1;
        // Disjoint, sorted ranges already held by earlier entries, clipped to the draw.
        var held = new List<(int From, int To)>();
        foreach (Entry entry in entries)
        {
            int from = entry.From, to = Math.Min(entry.To, last);
            if (from > to) continue;
            long overlap = 0;
            foreach ((int a, int b) in held) overlap += Math.Max(0L, Math.Min(b, to) - (long)Math.Max(a, from) + 1L);
            won[entry.Index] = to - (long)from + 1L - overlap;
            held.Add((from, to));
            Merge(held);
        }
        if (held.Count > 0 && held[0].From == 0 && held[0].To == last) return true;
        int gapFrom = held.Count > 0 && held[0].From == 0 ? held[0].To + 1 : 0;
        int gapTo = held.Count == 0 ? last : held[0].From > 0 ? held[0].From - 1 : held.Count > 1 ? held[1].From - 1 : last;
        problem = (gapFrom == gapTo ? $"leaves the draw value {gapFrom}" : $"leaves the draw values {gapFrom} to {gapTo}")
            + $" in no entry's range: every value from 0 to {last} (one below the last entry's \"to\") must be covered";
        return false;
    }

    /// <summary>Sorts the ranges and joins those that overlap or touch.</summary>
    private static void Merge(List<(int From, int To)> ranges)
    {
        ranges.Sort((p, q) => p.From.CompareTo(q.From));
        int kept = 0;
        for (int i = 1; i < ranges.Count; i++)
        {
            if (ranges[i].From <= ranges[kept].To + 1L) ranges[kept] = (ranges[kept].From, Math.Max(ranges[kept].To, ranges[i].To));
            else ranges[++kept] = ranges[i];
        }
        ranges.RemoveRange(kept + 1, ranges.Count - kept - 1);
    }

    /// <summary>A [lower, upper] span of seconds under <paramref name="name"/>, each bound within the shortest and longest pause.</summary>
    private static bool TryPause(JsonElement value, string name, out Vector2 pause, out string field, out string problem)
    {
        pause = default;
        field = name;
        problem = "";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2)
        {
            problem = $"must be a list of two numbers [lower, upper] in seconds, not {JsonValues.Describe(value)}";
            return false;
        }
        var bounds = new float[2];
        for (int i = 0; i < 2; i++)
        {
            JsonElement item = value[i];
            field = $"{name}[{i}]";
            if (!JsonValues.TryNumber(item, ShortestPause, LongestPause, out double x, out problem, "a number of seconds", " seconds")) return false;
            bounds[i] = (float)x;
        }
        if (bounds[0] > bounds[1])
        {
            field = name;
            problem = $"has its lower bound {bounds[0]} above its upper bound {bounds[1]}";
            return false;
        }
        pause = new Vector2(bounds[0], bounds[1]);
        return true;
    }

    private static bool TryWhole(JsonElement value, int min, int max, out int number, out string problem)
    {
        number = 0;
        if (!JsonValues.TryWholeNumber(value, out double x, out problem)) return false;
        if (x < min)
        {
            problem = min == 0 ? $"is {value.GetRawText()}, negative" : $"is {value.GetRawText()}, below {min}";
            return false;
        }
        if (x > max)
        {
            problem = $"is {value.GetRawText()}, above the highest allowed {max}";
            return false;
        }
        number = (int)x;
        return true;
    }

    private static Faction? FactionOf(IReadOnlyList<Faction> factions, int id)
    {
        foreach (Faction faction in factions)
            if (faction != null && faction.ID == id) return faction;
        return null;
    }

    private static void Fail(string fileName, string field, string problem, string consequence, ref bool ok)
    {
        Log.Error($"Fleet file '{fileName}': field '{field}' {problem}; {consequence}.");
        ok = false;
    }
}
