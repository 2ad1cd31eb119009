using System.Text.Json;
using Quarrin.Utilities;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;

namespace Quarrin.External;

/// <summary>
/// Reads the outside addresses from content/data/external-links.json: one text field per address, each
/// either an https address or a file inside the content folder; an empty or absent field leaves that
/// link without an address (its buttons hide). A bad file is logged and leaves every link without one.
/// </summary>
public static class ExternalLinkFile
{
    public const string DefaultFile = "data/external-links.json";

    /// <summary>The file's field names, in the order of <see cref="ExternalLink"/>, then the Apple store's page.</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly IReadOnlyList<string> FieldNames =
    [
        "playStoreUrl", "discordUrl", "privacyUrl", "twitterUrl", "youtubeTolvaneUrl", "youtubeMarrowickUrl", "youtubeQuarrinUrl", "appleStoreUrl",
    ];

    /// <summary>Fills <paramref name="controller"/>'s addresses from the file; false (logged) when the file is missing or bad.</summary>
    public static bool Load(ContentFiles content, string file, ExternalController controller)
    {
        if (!content.TryReadText(file, out string text, out string problem))
        {
            Log.Error($"The external links file \"{file}\" could not be read: {problem}; the link buttons stay hidden.");
            return false;
        }
        try
        {
            using JsonDocument document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"The external links file \"{file}\" must hold an object, not {JsonValues.Describe(document.RootElement)}; the link buttons stay hidden.");
                return false;
            }
            var found = new string[FieldNames.Count];
            foreach (JsonProperty field in document.RootElement.EnumerateObject())
            {
                int index = IndexOf(field.Name);
                if (index < 0)
                {
                    Log.Warning($"The external links file \"{file}\" has an unknown field \"{field.Name}\"; it is ignored.");
                    continue;
                }
                if (field.Value.ValueKind != JsonValueKind.String)
                {
                    Log.Error($"The external links file \"{file}\": \"{field.Name}\" must be a text, not {JsonValues.Describe(field.Value)}; the link buttons stay hidden.");
                    return false;
                }
                found[index] = field.Value.GetString() ?? "";
            }
            controller.playStoreUrl = found[0] ?? "";
            controller.discordUrl = found[1] ?? "";
            controller.privacyUrl = found[2] ?? "";
            controller.twitterUrl = found[3] ?? "";
            controller.youtubeTolvaneUrl = found[4] ?? "";
            controller.youtubeMarrowickUrl = found[5] ?? "";
            controller.youtubeQuarrinUrl = found[6] ?? "";
            controller.appleStoreUrl = found[7] ?? "";
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"The external links file \"{file}\" is not valid JSON ({e.Message.TrimEnd('.')}); the link buttons stay hidden.");
            return false;
        }
    }

    private static int IndexOf(string name)
    {
        for (int i = 0; i < FieldNames.Count; i++)
            if (string.Equals(FieldNames[i], name, StringComparison.Ordinal)) return i;
        return -1;
    }
}
