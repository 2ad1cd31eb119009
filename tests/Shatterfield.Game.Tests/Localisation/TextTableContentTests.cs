/*
 * Checks each language's pair of text tables, picked by a bool, against the English pair.
 * Languages() feeds the theories, and Read loads one table: it returns null when the file can't be
 * read and fails the test when the text doesn't parse. An absent table is reported by the first
 * theory, so the key and format checks skip it, while the font check fails on it. A separate fact
 * gathers the keys that code and game data use and looks them up in English, and the last theory
 * pins how a data name becomes a key.
 */
using System.Reflection;
using System.Text.RegularExpressions;
using Quarrin.Localisation;
using Shatterfield.Content.GameUI;
using Shatterfield.Content.Ships;
using Shatterfield.Content.Worlds;
using Shatterfield.Engine.Core;
using Shatterfield.Engine.Storage;
using Shatterfield.Engine.Text;

namespace Shatterfield.Game.Tests.Localisation;

/// <summary>The shipped text tables: every language complete, consistent with English, and drawable.</summary>
[Collection("Engine")]
public sealed partial class TextTableContentTests
{
    private static readonly ContentFiles Content = ContentFiles.BesideExecutable();

    public static TheoryData<Language> Languages() => [.. LanguageNames.All];

    /// <summary>
    /// Keeps two failures apart: an unreadable file gives null, which callers may skip, but a file
    /// that is there and doesn't parse fails the test at once with the path and the parser's
    /// reason.
    /// </summary>
    private static Dictionary<string, string>? Read(Language language, bool app)
    {
        if (!Content.TryReadText(LocalisationController.TablePath(language, app), out string text, out _)) return null;
        Assert.True(LocalisationController.TryParse(text, out Dictionary<string, string>? table, out string why), $"{LocalisationController.TablePath(language, app)}: {why}");
        return table;
    }

    /// <summary>
    /// English is the yardstick for the other languages, so its absence throws here instead of
    /// being skipped.
    /// </summary>
    private static Dictionary<string, string> English(bool app) => Read(Language.English, app) ?? throw new InvalidOperationException("the English tables are missing");

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_language_has_both_tables_and_they_parse(Language language)
    {
        Assert.True(Content.Exists(LocalisationController.TablePath(language, false)), $"no {LocalisationController.TablePath(language, false)}");
        Assert.True(Content.Exists(LocalisationController.TablePath(language, true)), $"no {LocalisationController.TablePath(language, true)}");
        Assert.NotNull(Read(language, false));
        Assert.NotNull(Read(language, true));
    }

    // A language not written yet is the case above's failure, not these.
    [Theory]
    [MemberData(nameof(Languages))]
    public void Each_table_holds_exactly_the_keys_of_Englishs_with_no_empty_text_and_shares_none_with_its_twin(Language language)
    {
        // Both tables are read up front because the last assertion compares the two with each
        // other.
        Dictionary<string, string>? main = Read(language, false), app = Read(language, true);
        foreach ((Dictionary<string, string>? table, bool isApp) in new[] { (main, false), (app, true) })
        {
            if (table == null) continue;
            string name = LocalisationController.TablePath(language, isApp);
            Dictionary<string, string> english = English(isApp);
            // Keys are sorted first, so their order in the file doesn't matter. With A and B in
            // English and B and C in the table, the message says it lacks [A] and has extra [C].
            Assert.True(english.Keys.Order().SequenceEqual(table.Keys.Order()),
                $"{name}: lacks [{string.Join(", ", english.Keys.Except(table.Keys))}], has extra [{string.Join(", ", table.Keys.Except(english.Keys))}]");
            Assert.All(table, entry => Assert.False(string.IsNullOrWhiteSpace(entry.Value), $"{name}: \"{entry.Key}\" is empty"));
        }
        if (main != null && app != null) Assert.Empty(main.Keys.Intersect(app.Keys));
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void Format_items_are_those_of_the_English_text(Language language)
    {
        foreach (bool isApp in new[] { false, true })
        {
            Dictionary<string, string>? table = Read(language, isApp);
            if (table == null) continue;
            foreach ((string key, string english) in English(isApp))
            {
                // A key missing from the translation is the key comparison's failure, so it isn't
                // reported a second time here.
                if (!table.TryGetValue(key, out string? text)) continue;
                // Compares sorted lists, so a translation may move its items: "{0} of {1}" agrees
                // with "{1}: {0}". Dropping or repeating an item fails, and so does changing
                // "{0:0.0}" to "{0}".
                Assert.True(FormatItems(english).SequenceEqual(FormatItems(text)), $"{LocalisationController.TablePath(language, isApp)}: \"{key}\" has format items [{string.Join(' ', FormatItems(text))}], English [{string.Join(' ', FormatItems(english))}]");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void An_installed_font_draws_every_character_of_every_text(Language language)
    {
        var texts = new List<string>();
        foreach (bool isApp in new[] { false, true })
            texts.AddRange((Read(language, isApp) ?? throw new Xunit.Sdk.XunitException($"no {LocalisationController.TablePath(language, isApp)}")).Values);
        // The language's own name comes from LanguageNames and not from the tables just read, so
        // it has to be added by hand.
        texts.Add(LanguageNames.OwnName(language));
        string? tag = LanguageNames.FontTag(language);
        string[] undrawable = texts.Where(t => !FontLibrary.Shared.CanDraw(t, tag)).ToArray();

        Assert.True(undrawable.Length == 0, $"{language}: no font draws all of \"{string.Join("\", \"", undrawable)}\"");
    }

    [Fact]
    public void Every_key_the_code_and_templates_show_is_in_the_English_tables()
    {
        var used = new List<string>();
        // Reads the constants by reflection, so a new one is covered without touching this test.
        // Those ending in an underscore, such as "WEAPON_", are prefixes for building keys and
        // have no text themselves.
        foreach (FieldInfo field in typeof(LocalisationKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
            if (field.IsLiteral && field.GetRawConstantValue() is string key && !key.EndsWith('_')) used.Add(key);
        used.AddRange(CreationToolsBuilder.HelpPages);
        Log.WriteToStandardError = false;
        // Keys built from data names have no constant to find, so the names of weapons, factions
        // and worlds are turned into keys here.
        foreach (Template weapon in GameScene.CreateWeaponTemplates(Content).Values) used.Add(LocalisationKeys.Weapon(weapon.Name));
        foreach (Quarrin.AI.Faction faction in ShipFactions.Load(Content)) used.Add(LocalisationKeys.Faction(faction.name));
        foreach (GameWorld world in GameWorlds.Offered) used.Add(LocalisationKeys.World(world.Name));
        // Pools both English tables, since a key may sit in either; the ordinal comparer makes a
        // difference in case count as missing.
        var english = new HashSet<string>(English(false).Keys.Concat(English(true).Keys), StringComparer.Ordinal);

        string[] missing = [.. used.Where(k => !english.Contains(k))];
        Assert.True(missing.Length == 0, $"not in the English tables: {string.Join(", ", missing)}");
    }

    /// <summary>
    /// The cases fix the rules: spaces and underscores separate words, a capital after a small
    /// letter starts a new one, outer spaces go and a double space gives one underscore. "C4" stays
    /// whole.
    /// </summary>
    [Theory]
    [InlineData("WEAPON_", "Energy Orb", "WEAPON_ENERGY_ORB")]
    [InlineData("WEAPON_", "Controllable_Ship", "WEAPON_CONTROLLABLE_SHIP")]
    [InlineData("WEAPON_", "C4", "WEAPON_C4")]
    [InlineData("WORLD_", "PaintPlanet", "WORLD_PAINT_PLANET")]
    [InlineData("WORLD_", "Machine World", "WORLD_MACHINE_WORLD")]
    [InlineData("FACTION_", " Ember  Covenant ", "FACTION_EMBER_COVENANT")]
    public void Names_from_data_key_as_upper_snake_case(string prefix, string name, string key) =>
        Assert.Equal(key, LocalisationKeys.Named(prefix, name));

    private static List<string> FormatItems(string text) => [.. FormatItemPattern().Matches(text).Select(m => m.Value).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Matches an item with its alignment or format, such as "{0}", "{1,5}" or "{0:0.0}". The
    /// lookbehind rejects a brace that follows another, so the escaped "{{0}}" yields nothing.
    /// </summary>
    [GeneratedRegex(@"(?<!\{)\{\d+(?:[,:][^}]*)?\}")]
    private static partial Regex FormatItemPattern();
}
