using System.Text.Json;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Rendering;

namespace Quarrin.Core;

/// <summary>
/// The eleven colours of the user interface as read from a palette file: a JSON object whose keys are
/// the colour names and whose values are "#RRGGBB" or "#RRGGBBAA" texts. Keys starting with "_" are notes.
/// </summary>
public sealed class ColourPalette
{
    /// <summary>The first words of every message about a palette that could not be read.</summary>
    public const string LoadFailurePrefix = "The UI palette could not be read: ";

    private const string Consequence = "the UI keeps the colours it has.";

    /// <summary>The colour names, in the order <see cref="Colours"/> holds them.</summary>
    [NotGameState("a lookup table, never written")]
    public static readonly string[] Names =
    {
        "hoverAndSelectedBtnColour",
        "hoverBtnColour",
        "selectedColour",
        "selectedIconColour",
        "defaultColour",
        "defaultIconColour",
        "allyColour",
        "neutralColour",
        "enemyColour",
        "visibleArrowColour",
        "invisibleArrowColour",
    };

    // The shipped palette's colours, in the order of Names: what the UI wears when no palette file can be read.
    [NotGameState("The shipped colours, read and never changed.")]
    private static readonly string[] s_builtIn =
    [
        "#FFB347FF", "#3D5A80FF", "#F28C28FF", "#1B1B2FFF", "#1E2A3ACC", "#E0E6EEFF",
        "#4CC9F0FF", "#F1E05AFF", "#E63946FF", "#FFFFFFCC", "#FFFFFF00",
    ];

    /// <summary>The colours of the palette shipped with the game, for a game whose palette file is missing or broken.</summary>
    public static ColourPalette BuiltIn()
    {
        var palette = new ColourPalette();
        for (int i = 0; i < Names.Length; i++) palette.Colours[i] = Colour.FromHex(s_builtIn[i]);
        return palette;
    }

    /// <summary>One colour per entry of <see cref="Names"/>.</summary>
    public Colour[] Colours { get; } = new Colour[Names.Length];

    /// <summary>The palette shipped with the game.</summary>
    public static string DefaultFile => Path.Combine(AppContext.BaseDirectory, "content", "data", "palette", "ui-palette.json");

    /// <summary>The colour of a name from <see cref="Names"/>.</summary>
    public Colour this[string name]
    {
        get
        {
            int index = Array.IndexOf(Names, name);
            if (index < 0) throw new ArgumentException($"\"{name}\" is not a palette colour.", nameof(name));
            return Colours[index];
        }
    }

    /// <summary>Reads a palette file; on failure logs why and returns false.</summary>
    public static bool TryLoad(string path, out ColourPalette palette)
    {
        palette = new ColourPalette();
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            Log.Error(LoadFailurePrefix + $"\"{path}\" is missing; {Consequence}");
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(LoadFailurePrefix + $"\"{path}\" cannot be opened ({LogText.Clause(e.Message)}); {Consequence}");
            return false;
        }
        return TryParse(text, path, out palette);
    }

    /// <summary>Reads palette JSON; <paramref name="source"/> names it in messages. On failure logs why and returns false.</summary>
    public static bool TryParse(string json, string source, out ColourPalette palette)
    {
        palette = new ColourPalette();
        if (!TryRead(json, palette, out string? problem))
        {
            Log.Error(LoadFailurePrefix + $"{source}: {problem}; {Consequence}");
            return false;
        }
        return true;
    }

    private static bool TryRead(string json, ColourPalette palette, out string? problem)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            problem = $"it is not valid JSON ({e.Message})";
            return false;
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                problem = "it must be a JSON object of colour names and \"#RRGGBBAA\" texts";
                return false;
            }
            var found = new bool[Names.Length];
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Name.StartsWith('_')) continue;
                int index = Array.IndexOf(Names, property.Name);
                if (index < 0)
                {
                    problem = $"\"{property.Name}\" is not a palette colour (the colours are {string.Join(", ", Names)})";
                    return false;
                }
                string? value = property.Value.ValueKind == JsonValueKind.String ? property.Value.GetString() : null;
                if (!Colour.TryParseHex(value, out Colour colour))
                {
                    problem = $"\"{property.Name}\" must be a colour text like \"#3A7BD5FF\", not {property.Value.GetRawText()}";
                    return false;
                }
                palette.Colours[index] = colour;
                found[index] = true;
            }
            int missing = Array.IndexOf(found, false);
            if (missing >= 0)
            {
                problem = $"the colour \"{Names[missing]}\" is missing";
                return false;
            }
        }
        problem = null;
        return true;
    }
}
