/*
 * Turns faction files into Faction objects, accepting a file only if all its recognised fields
 * pass. LoadAll walks the folder, hands each text to TryParse and keeps a faction if no earlier
 * accepted one holds its number. TryParse sends each top-level field to a small reader; Ships does
 * the same one level down, looking ship fields up in s_shipFields. Readers check a value, store it
 * only when it is good and otherwise return a problem text, which Fail logs while clearing the
 * shared ok flag. Parsing goes on after a failure, so one load can report several bad fields of
 * the same file.
 */
using System.Numerics;
using System.Text.Json;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Physics;
using Shatterfield.Engine.Rendering;
using Shatterfield.Engine.Storage;

namespace Quarrin.AI;

/// <summary>
/// Reads factions from content/data/factions/*.json: the faction's number, name and colour, and its ship
/// types with their outlines, muzzle and trail points, colours and tuning. A file that is not valid JSON or
/// holds a field of the wrong kind or out of range is reported with the file and the field, and that
/// faction is left out; the other factions still load. So is a faction whose number an earlier file (in
/// file-name order) already gave, named with that file. The art and the weapons are attached by the content.
/// </summary>
public static class FactionFiles
{
    public const string Folder = "data/factions";

    /// <summary>Greatest number of outline, muzzle or trail points a ship type may list.</summary>
    public const int MaximumPoints = 64;

    /// <summary>Greatest distance of any ship-local point from the ship's centre, world units.</summary>
    public const float MaximumExtent = 50f;

    /// <summary>Least area a hull outline must enclose, square world units.</summary>
    public const float MinimumHullArea = 0.01f;

    /// <summary>
    /// A reader returns true once it has stored its value in the ship type. On false, the problem
    /// text must be a phrase that reads on after "field 'x'", because Fail builds its message that
    /// way.
    /// </summary>
    private delegate bool Reader(JsonElement value, ShipData data, out string problem);

    /// <summary>
    /// Each row ties a JSON field name to the reader that checks and stores it, so a new ship field
    /// needs only a new row here. In the hull row the &amp;&amp; matters: Encloses measures the
    /// outline only after Points has accepted it.
    /// </summary>
    [NotGameState("a lookup table, never written")]
    private static readonly (string Name, Reader Read)[] s_shipFields =
    [
        ("name", (JsonElement v, ShipData d, out string p) => Text(v, s => d.name = s, out p)),
        ("weapon", (JsonElement v, ShipData d, out string p) => Text(v, s => d.weapon = s, out p)),
        ("hull", (JsonElement v, ShipData d, out string p) => Points(v, d.polygonPoints, 3, out p) && Encloses(d.polygonPoints, out p)),
        ("shootPoints", (JsonElement v, ShipData d, out string p) => Points(v, d.shootPoints, 0, out p)),
        ("trailPoints", (JsonElement v, ShipData d, out string p) => Points(v, d.trailPoints, 0, out p)),
        ("shieldColour", (JsonElement v, ShipData d, out string p) => ColourOf(v, c => d.shieldColour = c, out p)),
        ("trailColour", (JsonElement v, ShipData d, out string p) => GradientOf(v, g => d.trailColour = g, out p)),
        ("sensorLayers", (JsonElement v, ShipData d, out string p) => Layers(v, m => d.sensorLayers = m, out p)),
        Number("repathRate", 0.02f, 60f, (d, x) => d.repathRate = x),
        Number("rotationSpeed", 0f, 10000f, (d, x) => d.rotationSpeed = x),
        Number("movementSpeed", 0f, 1000f, (d, x) => d.movementSpeed = x),
        Number("sensorPingRate", 0.02f, 60f, (d, x) => d.sensorPingRate = x),
        Number("alertStatePeriod", 0f, 3600f, (d, x) => d.alertStatePeriod = x),
        Number("angleBeforeFiring", 0f, 180f, (d, x) => d.angleBeforeFiring = x),
        Number("firingRange", 0f, 1000f, (d, x) => d.firingRange = x),
        Number("maxHealth", 0.001f, 1000000f, (d, x) => d.maxHealth = x),
        Number("maxShield", 0f, 1000000f, (d, x) => d.maxShield = x),
        Number("EvasiveSphereRadius", 0f, 1000f, (d, x) => d.EvasiveSphereRadius = x),
        Number("EvasiveTargetSphereRadius", 0f, 1000f, (d, x) => d.EvasiveTargetSphereRadius = x),
        Number("objectInFrontDistanceBeforeReverse", 0f, 1000f, (d, x) => d.objectInFrontDistanceBeforeReverse = x),
    ];

    /// <summary>Loads every file of the folder that loads cleanly, in file-name order; the rest are logged and left out.</summary>
    public static List<Faction> LoadAll(ContentFiles content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var loaded = new List<Faction>();
        // Maps each accepted number to the file that gave it. Only factions that parsed are
        // entered, so a broken file does not reserve its number and a later file may still use it.
        var fileOf = new Dictionary<int, string>();
        foreach (string path in content.List(Folder, "*.json"))
        {
            if (!content.TryReadText(path, out string json, out string problem))
            {
                Log.Error($"Faction file '{path}' could not be read: {problem}; the faction is left out.");
                continue;
            }
            // TryParse has already logged the reason when it returns false, so nothing is logged
            // again here.
            if (!TryParse(json, path, out Faction faction)) continue;
            // Fleets, opinions and placed ships find a faction by its number, so a second one would never be reached.
            if (fileOf.TryGetValue(faction.ID, out string? first))
            {
                Log.Error($"Faction file '{path}': field 'ID' is {faction.ID}, the number of the faction in '{first}'; the faction is left out.");
                continue;
            }
            fileOf.Add(faction.ID, path);
            loaded.Add(faction);
        }
        if (loaded.Count == 0) Log.Warning($"No faction loaded from '{Folder}': no ships can be placed or spawned.");
        return loaded;
    }

    /// <summary>Parses one file's text; <paramref name="fileName"/> names it in the messages.</summary>
    public static bool TryParse(string json, string fileName, out Faction faction)
    {
        // Assigned before anything can fail, so the caller gets a non-null faction even when the
        // result is false; on failure it is an empty one.
        faction = new Faction();
        JsonDocument document;
        try
        {
            // Comments and trailing commas are accepted although strict JSON forbids them, so
            // hand-edited files may contain both.
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            Log.Error($"Faction file '{fileName}' is not valid JSON ({e.Message}); the faction is left out.");
            return false;
        }
        // Elements read from the document are unusable once it is disposed, so readers must copy
        // out plain values and never keep a JsonElement.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"Faction file '{fileName}' must hold a JSON object, not {JsonValues.Describe(root)}; the faction is left out.");
                return false;
            }
            // The ok flag turns false at the first bad field and never returns to true. The hasId
            // flag is tracked separately because a number left at its default of 0 would look like
            // a real faction 0.
            bool ok = true, hasId = false;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                // A leading underscore marks a field to skip without a warning, which leaves room
                // for notes in the file.
                if (property.Name.StartsWith('_')) continue;
                string problem = "";
                // A lambda cannot capture an out parameter, so the setters below write through
                // this local, which refers to the same object.
                Faction target = faction;
                bool good = property.Name switch
                {
                    "ID" => hasId = Whole(property.Value, 0, 1000, id => target.ID = id, out problem),
                    "name" => Text(property.Value, s => target.name = s, out problem),
                    "colour" => ColourOf(property.Value, c => target.colour = c, out problem),
                    "ships" => Ships(property.Value, fileName, target, ref ok),
                    _ => Unknown(fileName, property.Name),
                };
                // Only the ID, name and colour readers leave their problem to be logged here.
                // Ships and Unknown do their own logging and return true, so their messages do not
                // appear twice.
                if (!good && problem.Length > 0) Fail(fileName, property.Name, problem, ref ok);
            }
            // A rejected ID also leaves hasId false, but it has already cleared ok. Testing ok as
            // well keeps a wrong ID from being reported a second time as missing.
            if (!hasId && ok) Fail(fileName, "ID", "is missing", ref ok);
            // Done after the loop because fields may come in any order and the number is needed: a
            // nameless faction with ID 3 becomes "Faction 3".
            if (ok && faction.name.Length == 0) faction.name = $"Faction {faction.ID}";
            // Throws away the partly filled faction, including ship types that were added before
            // or after the failure.
            if (!ok) faction = new Faction();
            return ok;
        }
    }

    /// <summary>
    /// Reads the list of ship types into the faction. It reports problems itself, with paths such
    /// as ships[1].hull for the second ship, and passes failure back through ok; the return value
    /// is true in every case.
    /// </summary>
    private static bool Ships(JsonElement value, string fileName, Faction faction, ref bool ok)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            Fail(fileName, "ships", $"must be a list of ship types, not {JsonValues.Describe(value)}", ref ok);
            return true;
        }
        int index = 0;
        foreach (JsonElement ship in value.EnumerateArray())
        {
            string where = $"ships[{index}]";
            if (ship.ValueKind != JsonValueKind.Object)
            {
                Fail(fileName, where, $"must be an object of fields, not {JsonValues.Describe(ship)}", ref ok);
                // Counted even for a rejected entry, so the paths of later ships still match their
                // positions in the file.
                index++;
                continue;
            }
            // Fields the file does not list keep the values a new ShipData starts with.
            var data = new ShipData();
            bool hasHull = false;
            foreach (JsonProperty property in ship.EnumerateObject())
            {
                if (property.Name.StartsWith('_')) continue;
                Reader? read = null;
                // Names are compared exactly, including case: "Hull" is not "hull" and would be
                // treated as an unknown field.
                foreach ((string name, Reader reader) in s_shipFields)
                    if (string.Equals(name, property.Name, StringComparison.Ordinal)) read = reader;
                if (read == null)
                {
                    // An unknown field only draws a warning and leaves ok alone, so a misspelt
                    // optional field does not cost the faction.
                    Unknown(fileName, $"{where}.{property.Name}");
                    continue;
                }
                // A hull that is there but wrong is reported by its reader; it is not missing as well.
                if (property.Name == "hull") hasHull = true;
                if (!read(property.Value, data, out string problem)) Fail(fileName, $"{where}.{property.Name}", problem, ref ok);
            }
            if (!hasHull) Fail(fileName, $"{where}.hull", $"is missing: a ship type needs an outline of 3 to {MaximumPoints} points [x, y]", ref ok);
            if (data.name.Length == 0) data.name = $"{faction.name} {index + 1}";
            faction.shipData.Add(data);
            index++;
        }
        return true;
    }

    private static void Fail(string fileName, string field, string problem, ref bool ok)
    {
        Log.Error($"Faction file '{fileName}': field '{field}' {problem}; the faction is left out.");
        ok = false;
    }

    /// <summary>
    /// Returns true so that the switch in TryParse counts an ignored field as good.
    /// </summary>
    private static bool Unknown(string fileName, string field)
    {
        Log.Warning($"Faction file '{fileName}': field '{field}' is not a faction field and is ignored.");
        return true;
    }

    /// <summary>
    /// Builds one table row for a numeric field, with its limits captured in the reader. The setter
    /// runs only after the range check, so a rejected number never reaches the ship type.
    /// </summary>
    private static (string, Reader) Number(string name, float min, float max, Action<ShipData, float> set) =>
        (name, (JsonElement v, ShipData d, out string p) =>
        {
            if (!TryNumber(v, min, max, out float x, out p)) return false;
            set(d, x);
            return true;
        });

    /// <summary>
    /// Checks the range in double precision and only then narrows to float, the type the ship
    /// fields use.
    /// </summary>
    private static bool TryNumber(JsonElement value, double min, double max, out float number, out string problem)
    {
        bool ok = JsonValues.TryNumber(value, min, max, out double x, out problem);
        number = (float)x;
        return ok;
    }

    /// <summary>
    /// Accepts 3 and 3.0 but rejects 2.5. The value passes through a float, which holds whole
    /// numbers exactly only up to 16,777,216; the limit of 1000 used for IDs is far below that.
    /// </summary>
    private static bool Whole(JsonElement value, int min, int max, Action<int> set, out string problem)
    {
        if (!TryNumber(value, min, max, out float x, out problem)) return false;
        if (x != MathF.Floor(x))
        {
            problem = $"must be a whole number, not {value.GetRawText()}";
            return false;
        }
        set((int)x);
        return true;
    }

    /// <summary>
    /// Accepts up to 64 UTF-16 units. An empty text passes too, and for a faction or ship name it
    /// then gives way to the generated default.
    /// </summary>
    private static bool Text(JsonElement value, Action<string> set, out string problem)
    {
        problem = "";
        if (value.ValueKind != JsonValueKind.String)
        {
            problem = $"must be a text, not {JsonValues.Describe(value)}";
            return false;
        }
        string text = value.GetString() ?? "";
        if (text.Length > 64)
        {
            problem = $"is {text.Length} characters long, more than 64";
            return false;
        }
        set(text);
        return true;
    }

    private static bool ColourOf(JsonElement value, Action<Colour> set, out string problem)
    {
        problem = "";
        // The kind is tested first because GetString throws on a number, list or object.
        if (value.ValueKind != JsonValueKind.String || !Colour.TryParseHex(value.GetString(), out Colour colour))
        {
            problem = $"must be a colour written #RRGGBB or #RRGGBBAA, not {JsonValues.Describe(value)}";
            return false;
        }
        set(colour);
        return true;
    }

    private static bool GradientOf(JsonElement value, Action<Gradient> set, out string problem)
    {
        problem = "";
        // GetArrayLength throws on anything but an array, so the kind test must stay first. The
        // minimum of 2 also keeps the division by Count - 1 below from dividing by zero.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() < 2 || value.GetArrayLength() > 8)
        {
            problem = $"must be a list of 2 to 8 colours, not {JsonValues.Describe(value)}";
            return false;
        }
        var colours = new List<Colour>();
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || !Colour.TryParseHex(item.GetString(), out Colour c))
            {
                problem = $"must hold colours written #RRGGBB or #RRGGBBAA, not {JsonValues.Describe(item)}";
                return false;
            }
            colours.Add(c);
        }
        var colourKeys = new GradientColourKey[colours.Count];
        var alphaKeys = new GradientAlphaKey[colours.Count];
        for (int i = 0; i < colours.Count; i++)
        {
            // Spreads the colours evenly from 0 to 1: three colours land at 0, 0.5 and 1.
            float t = i / (float)(colours.Count - 1);
            // Opacity travels in its own key at the same position, so the colour key is made fully
            // opaque.
            colourKeys[i] = new GradientColourKey(colours[i].WithAlpha(1f), t);
            alphaKeys[i] = new GradientAlphaKey(colours[i].A, t);
        }
        set(new Gradient(colourKeys, alphaKeys));
        return true;
    }

    /// <summary>
    /// Combines the listed layers into one mask. Repeating a number changes nothing, and an empty
    /// list gives mask 0, meaning no layers.
    /// </summary>
    private static bool Layers(JsonElement value, Action<int> set, out string problem)
    {
        problem = "";
        if (value.ValueKind != JsonValueKind.Array)
        {
            problem = $"must be a list of physics layer numbers, not {JsonValues.Describe(value)}";
            return false;
        }
        int mask = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // TryGetInt32 throws on a non-number but returns false for a fraction such as 2.5,
            // hence the order of these tests.
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int layer) || !LayerMask.IsValidLayer(layer))
            {
                problem = $"must hold layer numbers 0 to {LayerMask.LayerCount - 1}, not {JsonValues.Describe(item)}";
                return false;
            }
            mask |= LayerMask.Bit(layer);
        }
        set(mask);
        return true;
    }

    // An outline without area gives the ship no collider at all: nothing could hit it.
    private static bool Encloses(List<Vector2> outline, out string problem)
    {
        problem = "";
        // Sums the cross products of neighbouring corners, which gives twice the signed area; the
        // modulo joins the last point to the first. The square (0,0), (1,0), (1,1), (0,1) sums to
        // 2, an area of 1.
        float twiceArea = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            twiceArea += a.X * b.Y - b.X * a.Y;
        }
        // The sign depends only on whether the points run clockwise or anticlockwise, so the
        // absolute value allows both. Both sides are doubled: the sum must reach 0.02 for an area
        // of 0.01.
        if (MathF.Abs(twiceArea) >= 2f * MinimumHullArea) return true;
        problem = $"encloses no area: its {outline.Count} points lie on one line or on top of each other";
        outline.Clear();
        return false;
    }

    /// <summary>
    /// Fills the given list in place instead of using a setter. Clearing it first means a repeated
    /// field replaces the earlier points, and every failure leaves the list empty.
    /// </summary>
    private static bool Points(JsonElement value, List<Vector2> into, int least, out string problem)
    {
        problem = "";
        into.Clear();
        if (value.ValueKind != JsonValueKind.Array)
        {
            problem = $"must be a list of {least} to {MaximumPoints} points [x, y], not {JsonValues.Describe(value)}";
            return false;
        }
        int count = value.GetArrayLength();
        if (count < least)
        {
            // The text can speak of an outline because only the hull asks for a minimum above 0;
            // shoot and trail points pass 0 and may be empty.
            problem = $"has {count} {(count == 1 ? "point" : "points")}: an outline needs at least {least}";
            return false;
        }
        if (count > MaximumPoints)
        {
            problem = $"has {count} points, more than the {MaximumPoints} it may hold";
            return false;
        }
        foreach (JsonElement item in value.EnumerateArray())
        {
            // The length test guards the two index reads after it. The range applies to each
            // coordinate separately, so points lie within a square around the centre, not a
            // circle.
            if (item.ValueKind != JsonValueKind.Array || item.GetArrayLength() != 2
                || !TryNumber(item[0], -MaximumExtent, MaximumExtent, out float x, out _)
                || !TryNumber(item[1], -MaximumExtent, MaximumExtent, out float y, out _))
            {
                problem = $"must hold points [x, y] with both numbers within {MaximumExtent} of the centre, not {JsonValues.Describe(item)}";
                into.Clear();
                return false;
            }
            into.Add(new Vector2(x, y));
        }
        return true;
    }
}
