/*
 * Fills two tables owned by the caller, both indexed by layer: a mask of the layers each one
 * collides with, and its optional name. TryParse starts from everything colliding, has ReadNames
 * fill the names, then turns each side of a pair into a mask with ReadLayers and clears the
 * matching bits. Bad content returns false with a message, while null text or a table of the wrong
 * length throws. After a false result the tables may be partly filled, so only a true result makes
 * them usable.
 */
using System.Text.Json;

namespace Shatterfield.Engine.Physics;

/// <summary>
/// Reads the layer collision matrix: every layer collides with every layer except the listed pairs.
/// <code>
/// {
///   "layers": { "3": "Voxel", "5": "UI" },
///   "doNotCollide": [ ["UI", "*"], [3, 11] ]
/// }
/// </code>
/// A pair names two layers by number, by a name from "layers", or "*" for every layer. Keys starting with
/// "_" are comments. Anything else is an error, so that a typo never silently changes the game.
/// </summary>
public static class LayerMatrixFile
{
    /// <summary>Largest file read; a matrix of 31 layers is a few kilobytes.</summary>
    public const int MaxBytes = 256 * 1024;

    public static bool TryParse(string json, int[] collidesWith, string?[] names, out string error)
    {
        ArgumentNullException.ThrowIfNull(json);
        if (collidesWith.Length != LayerMask.LayerCount || names.Length != LayerMask.LayerCount)
            throw new ArgumentException($"Both tables need {LayerMask.LayerCount} entries.");
        // Whatever the tables held before is discarded here, before parsing, so a second call does
        // not add to the first.
        Array.Fill(collidesWith, LayerMask.All);
        Array.Clear(names);
        try
        {
            using JsonDocument document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                error = "the top level must be an object with \"layers\" and \"doNotCollide\"";
                return false;
            }
            // A default element has kind Undefined, which below means the entry was absent. An
            // explicit null has kind Null instead and is rejected as not being a list.
            JsonElement pairs = default;
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name.StartsWith('_')) continue;
                if (property.Name == "layers")
                {
                    if (!ReadNames(property.Value, names, out error)) return false;
                }
                else if (property.Name == "doNotCollide")
                {
                    // Only remembered here, because pairs may use names and "layers" can come
                    // later in the text. The element reads from the document, so it has to be used
                    // before the document is disposed.
                    pairs = property.Value;
                }
                else
                {
                    error = $"unknown entry \"{property.Name}\" (expected \"layers\" and \"doNotCollide\")";
                    return false;
                }
            }
            if (pairs.ValueKind == JsonValueKind.Undefined)
            {
                error = string.Empty;
                return true;
            }
            if (pairs.ValueKind != JsonValueKind.Array)
            {
                error = "\"doNotCollide\" must be a list of layer pairs";
                return false;
            }
            int index = 0;
            foreach (JsonElement pair in pairs.EnumerateArray())
            {
                if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                {
                    error = $"\"doNotCollide\" entry {index} must be a list of two layers";
                    return false;
                }
                // The second layer is read only if the first succeeded, so error holds the message
                // of the side that failed, and the entry's zero-based index is put in front of it.
                if (!ReadLayers(pair[0], names, out int maskA, out error) || !ReadLayers(pair[1], names, out int maskB, out error))
                {
                    error = $"\"doNotCollide\" entry {index}: {error}";
                    return false;
                }
                // With UI as layer 5, ["UI", "*"] gives maskA 32 and maskB All: row 5 ends at 0
                // and every other row loses bit 5.
                for (int a = 0; a < LayerMask.LayerCount; a++)
                {
                    if ((maskA & (1 << a)) == 0) continue;
                    for (int b = 0; b < LayerMask.LayerCount; b++)
                    {
                        if ((maskB & (1 << b)) == 0) continue;
                        // Both directions are cleared to keep the matrix symmetric: [3, 11] takes
                        // bit 11 from row 3 and bit 3 from row 11. Clearing a bit twice is
                        // harmless, so repeated or overlapping pairs are fine.
                        collidesWith[a] &= ~(1 << b);
                        collidesWith[b] &= ~(1 << a);
                    }
                }
                index++;
            }
            error = string.Empty;
            return true;
        }
        catch (JsonException e)
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
    }

    private static bool ReadNames(JsonElement element, string?[] names, out string error)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            error = "\"layers\" must map layer numbers to names";
            return false;
        }
        foreach (JsonProperty entry in element.EnumerateObject())
        {
            if (!int.TryParse(entry.Name, out int layer) || !LayerMask.IsValidLayer(layer))
            {
                error = $"\"layers\" key \"{entry.Name}\" is not a layer number from 0 to 30";
                return false;
            }
            // The kind is tested first because GetString throws on numbers, objects and the like.
            // "*" is refused as a name since ReadLayers takes it to mean every layer.
            if (entry.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.Value.GetString()) || entry.Value.GetString() == "*")
            {
                error = $"layer {layer} needs a name";
                return false;
            }
            string name = entry.Value.GetString()!;
            for (int other = 0; other < names.Length; other++)
            {
                // Names must be unique, or a lookup by name would find only the lowest layer that
                // has it. The layer's own slot is left out, so a repeated key may give the same
                // name again or replace it.
                if (other != layer && names[other] == name)
                {
                    error = $"the name \"{name}\" is given to layers {other} and {layer}";
                    return false;
                }
            }
            names[layer] = name;
        }
        error = string.Empty;
        return true;
    }

    /// <summary>
    /// Resolves one side of a pair to a mask: one bit for a number or name, all 31 for "*". On
    /// failure the mask stays 0 and error says why.
    /// </summary>
    private static bool ReadLayers(JsonElement element, string?[] names, out int mask, out string error)
    {
        mask = 0;
        error = string.Empty;
        if (element.ValueKind == JsonValueKind.Number)
        {
            // TryGetInt32 returns false for a fraction such as 3.5 or a number too large for an
            // int, so both get the same message as 31 or -1.
            if (element.TryGetInt32(out int layer) && LayerMask.IsValidLayer(layer))
            {
                mask = 1 << layer;
                return true;
            }
            error = $"{element.GetRawText()} is not a layer from 0 to 30";
            return false;
        }
        if (element.ValueKind == JsonValueKind.String)
        {
            string text = element.GetString()!;
            if (text == "*")
            {
                mask = LayerMask.All;
                return true;
            }
            // The match is exact, including case, and unnamed layers are null so they cannot
            // match. A quoted "3" is looked up as a name, not as layer 3.
            int found = Array.IndexOf(names, text);
            if (found >= 0)
            {
                mask = 1 << found;
                return true;
            }
            error = $"\"{text}\" is not a layer named in \"layers\"";
            return false;
        }
        error = $"{element.GetRawText()} is neither a layer number nor a layer name";
        return false;
    }
}
